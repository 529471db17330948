namespace Framework;

/// <summary>Reads dictionary text into the localization component's strings.</summary>
public interface ILocalizationHelper
{
    /// <summary>Adds the strings of <paramref name="dictionaryString"/> through <paramref name="localization"/>; false when the text can't be read.</summary>
    bool ParseData(LocalizationComponent localization, string dictionaryString, object? userData);
}

/// <summary>
/// The localization component: the framework's language and its raw strings by key. Dictionary text is read by the
/// helper the game installs (<see cref="SetLocalizationHelper"/>); without one no dictionary can be parsed.
/// </summary>
public sealed class LocalizationComponent : FrameworkComponent
{
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    ILocalizationHelper? helper;

    /// <summary>The framework's current language name ("English", "ChineseSimplified", ...).</summary>
    public string Language { get; set; } = "Unspecified";

    public int DictionaryCount => strings.Count;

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
#pragma warning disable CA1031 // a failing parse reports false, as the callers expect
        catch (Exception ex)
#pragma warning restore CA1031
        {
            FrameworkLog.Warning("Can not parse dictionary data with exception '{0}'.", ex);
            return false;
        }
    }

    /// <summary>Adds a string; false when the key is already there.</summary>
    public bool AddRawString(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return strings.TryAdd(key, value ?? string.Empty);
    }

    public bool HasRawString(string key) => strings.ContainsKey(key);

    public string? GetRawString(string key) => strings.TryGetValue(key, out string? value) ? value : null;

    public bool RemoveRawString(string key) => strings.Remove(key);

    public void RemoveAllRawStrings() => strings.Clear();
}
