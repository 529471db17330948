using Engine.UI;
using Scripting;

namespace MyCommon;

/// <summary>Which font one language code uses.</summary>
public sealed class LocalFontConfig
{
    public string Language = string.Empty;

    public Font? Font;
}

/// <summary>
/// The scene singleton that picks the font of the current language from <see cref="LocalFontConfigs"/>: the first
/// entry whose code equals the current code (exactly). It chooses once, at the first <see cref="GetLocalFont"/> or
/// the first <see cref="LocalizedText"/> that wakes.
/// </summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    [ScriptVisible]
    public List<LocalFontConfig> LocalFontConfigs = [];

    bool _initialized;
    Font? _localFont;

    public bool IsInitialized => _initialized;

    /// <summary>The font of the current language, or nothing when no entry matches.</summary>
    [ScriptVisible]
    public Font? GetLocalFont()
    {
        if (!_initialized) Init();
        return _localFont;
    }

    public void Init()
    {
        string code = LocalizationRead.GetLanguage();
        var match = (LocalFontConfigs ?? []).FirstOrDefault(c => c is not null && string.Equals(c.Language, code, StringComparison.Ordinal));
        if (match is not null) _localFont = match.Font;
        _initialized = true;
    }
}
