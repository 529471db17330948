using System.Globalization;
using Engine;
using Engine.Templating;

namespace Framework;

/// <summary>Reads dictionary text into the localization component's strings.</summary>
public interface ILocalizationHelper
{
    /// <summary>Adds the strings of <paramref name="dictionaryString"/> through <paramref name="localization"/>; false when the text can't be read.</summary>
    bool ParseData(LocalizationComponent localization, string dictionaryString, object? userData);
}

/// <summary>
/// The localization component: the framework's language and its raw strings by key. The language starts as the
/// device's. Dictionary text is read by the helper named in the scene (<see cref="LocalizationHelperTypes"/>; the
/// framework's own XML reader when none is named); <see cref="SetLocalizationHelper"/> replaces it.
/// </summary>
public sealed class LocalizationComponent : FrameworkComponent
{
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    [TemplateField]
    string m_LocalizationHelperTypeName = DefaultLocalizationHelper.TypeName;

    ILocalizationHelper? helper;

    /// <summary>The framework's current language.</summary>
    public Language Language { get; set; } = LanguageOfSystem.From(Application.SystemLanguage);

    /// <summary>The device's language as a framework language.</summary>
    public static Language SystemLanguage => LanguageOfSystem.From(Application.SystemLanguage);

    public int DictionaryCount => strings.Count;

    public ILocalizationHelper? Helper => helper;

    protected override void Awake()
    {
        base.Awake();
        helper = LocalizationHelperTypes.Create(m_LocalizationHelperTypeName);
        if (helper is null) FrameworkLog.Error("Can not find localization helper type '{0}'.", m_LocalizationHelperTypeName);
    }

    public void SetLocalizationHelper(ILocalizationHelper? localizationHelper) => helper = localizationHelper;

    /// <summary>Parses dictionary text through the installed helper; false when there is none or it fails.</summary>
    public bool ParseData(string dictionaryString, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(dictionaryString);
        if (helper is null)
        {
            FrameworkLog.Warning("You must set localization helper first.");
            return false;
        }

        try
        {
            return helper.ParseData(this, dictionaryString, userData);
        }
        // A failing parse reports false, as the callers expect.
        catch (Exception ex)
        {
            FrameworkLog.Warning("Can not parse dictionary data with exception '{0}'.", ex);
            return false;
        }
    }

    /// <summary>
    /// The string of <paramref name="key"/> filled with <paramref name="args"/> (current culture): "&lt;NoKey&gt;" and
    /// the key when no dictionary holds it, "&lt;Error&gt;" with key, value and arguments when the value's format does
    /// not fit them.
    /// </summary>
    public string GetString(string key, params object?[] args)
    {
        string? value = GetRawString(key);
        if (value is null) return Utility.Text.Format("<NoKey>{0}", key);
        if (args is null || args.Length == 0) return value;
        try
        {
            return string.Format(CultureInfo.CurrentCulture, value, args);
        }
        catch (FormatException ex)
        {
            return Utility.Text.Format("<Error>{0},{1},{2},{3}", key, value, string.Join(",", args), ex.Message);
        }
    }

    /// <summary>Adds a string; false when the key is already there.</summary>
    public bool AddRawString(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return strings.TryAdd(key, value ?? string.Empty);
    }

    public bool HasRawString(string key) => key is not null && strings.ContainsKey(key);

    public string? GetRawString(string key) => key is not null && strings.TryGetValue(key, out string? value) ? value : null;

    public bool RemoveRawString(string key) => strings.Remove(key);

    public void RemoveAllRawStrings() => strings.Clear();
}
