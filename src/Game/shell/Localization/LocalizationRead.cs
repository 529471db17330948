using Engine;
using Scripting;

namespace MyCommon;

/// <summary>
/// The game's text store. It chooses the language code (the override, then the chosen system language, then the
/// device's), reads that language's file — the built-in resource "Localization/" + code, enciphered — once per
/// process at the first lookup, and answers lookups by key. A code names a built-in resource only when it is made of
/// letters; any other code falls back to English as a missing file does. Main thread only.
/// </summary>
public static class LocalizationRead
{
    [ScriptVisible]
    public const string LANGUAGE_CHINESE = "CN";
    [ScriptVisible]
    public const string LANGUAGE_CHINESE_TRADITIONAL = "CT";
    [ScriptVisible]
    public const string LANGUAGE_ENGLISH = "EN";
    [ScriptVisible]
    public const string LANGUAGE_FRENCH = "FR";
    [ScriptVisible]
    public const string LANGUAGE_GERMAN = "GE";
    [ScriptVisible]
    public const string LANGUAGE_ITALY = "IT";
    [ScriptVisible]
    public const string LANGUAGE_JAPANESE = "JP";
    [ScriptVisible]
    public const string LANGUAGE_KOREA = "KR";
    [ScriptVisible]
    public const string LANGUAGE_RUSSIA = "RU";
    [ScriptVisible]
    public const string LANGUAGE_SPANISH = "SP";
    [ScriptVisible]
    public const string LANGUAGE_PORTUGUESE = "PR";
    [ScriptVisible]
    public const string LANGUAGE_INDONESIAN = "ID";
    [ScriptVisible]
    public const string LANGUAGE_THAI = "TH";

    /// <summary>The prefix of the language files among the built-in resources.</summary>
    public const string ResourcePrefix = "Localization/";

    /// <summary>A system-language number that replaces the device language when it is 0 or more.</summary>
    [ScriptVisible]
    public static int languageInEditor = -1;

    /// <summary>A language code that overrides every other choice when it is neither empty nor "NONE".</summary>
    [ScriptVisible]
    public static string languageInEditorStr = string.Empty;

    static Dictionary<string, string> textData = new(StringComparer.Ordinal);
    static Dictionary<string, string>? _textData;
    static bool _initialized;

    static LocalizationRead() => ProcessState.Register(typeof(LocalizationRead), Reset);

    /// <summary>The folder the editor-time tooling reads the language spreadsheets from (not read by the game).</summary>
    internal static string INPUT_CSV_FILE_PATH => Application.DataPath + "/_Project_Assets/EXCEL/Localization/";

    /// <summary>The folder the editor-time tooling writes the language files into (not read by the game).</summary>
    static string OUTPUT_TXT_FILE_PATH => Application.DataPath + "/_Project_Assets/Resources/Localization/";

    /// <summary>The current language code; decided (and logged) anew at every call.</summary>
    [ScriptVisible]
    public static string GetLanguage()
    {
        var system = Application.SystemLanguage;
        if (!string.IsNullOrEmpty(languageInEditorStr) && languageInEditorStr != "NONE")
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GetLanguage : languageInEditorStr :{0} systemLanguage :{1}", languageInEditorStr, system));
            return languageInEditorStr;
        }

        var language = languageInEditor >= 0 ? (SystemLanguage)languageInEditor : system;
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GetLanguage : languageInEditor :{0} systemLanguage :{1}", languageInEditor, system));
        return GetLanguage(language);
    }

    /// <summary>"CN" for Chinese and simplified Chinese, "CT" for traditional Chinese, "EN" for every other language.</summary>
    public static string GetLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => LANGUAGE_CHINESE,
        SystemLanguage.ChineseTraditional => LANGUAGE_CHINESE_TRADITIONAL,
        _ => LANGUAGE_ENGLISH,
    };

    /// <summary>
    /// Reads the file of the current code (English when it is missing or the code is not letters) and answers its
    /// table. It does not change the table the lookups use once that is set. A file that does not decipher or parse
    /// raises its error.
    /// </summary>
    [ScriptVisible]
    public static Dictionary<string, string> ReadData()
    {
        string code = GetLanguage();
        var asset = IsResourceCode(code) ? BuiltinResources.LoadText(ResourcePrefix + code) : null;
        Log.Info("language: " + code + ", tempAsset=" + (asset?.Text ?? string.Empty));
        asset ??= BuiltinResources.LoadText(ResourcePrefix + LANGUAGE_ENGLISH);
        if (asset is null)
        {
            Log.Error("未检测到语言配置文件");
            return textData;
        }

        var data = SaveHelper.LoadData<LanguageData>(asset.Text, isFile: false)
            ?? throw new FormatException("The language file holds no record.");
        textData = data.data;
        return textData;
    }

    /// <summary>Reads the store once; a failed read leaves it unread, so the next lookup tries again.</summary>
    public static void Init()
    {
        if (_initialized) return;
        _textData = ReadData();
        _initialized = true;
    }

    [ScriptVisible]
    public static Dictionary<string, string> GetData()
    {
        Init();
        return _textData!;
    }

    /// <summary>The text of <paramref name="key"/>, or "[NoDefine]" followed by the key.</summary>
    [ScriptVisible]
    public static string GetText(string key)
    {
        Init();
        return key is not null && _textData!.TryGetValue(key, out string? text) ? text : "[NoDefine]" + key;
    }

    /// <summary><see cref="GetText"/> with the escapes backslash-n (line break), then backslash-t (tab) turned into their characters.</summary>
    [ScriptVisible]
    public static string GetMultilineText(string key) => GetText(key).Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal);

    /// <summary>The file the tooling writes for <paramref name="fileName"/>.</summary>
    public static string GetWinSavePath(string fileName) => OUTPUT_TXT_FILE_PATH + fileName + ".txt";

    public static string GetLanguageFive(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => LANGUAGE_CHINESE,
        SystemLanguage.ChineseTraditional => LANGUAGE_CHINESE_TRADITIONAL,
        SystemLanguage.Japanese => LANGUAGE_JAPANESE,
        SystemLanguage.Korean => LANGUAGE_KOREA,
        _ => LANGUAGE_ENGLISH,
    };

    public static string GetLanguageNine(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => LANGUAGE_CHINESE,
        SystemLanguage.ChineseTraditional => LANGUAGE_CHINESE_TRADITIONAL,
        SystemLanguage.French => LANGUAGE_FRENCH,
        SystemLanguage.German => LANGUAGE_GERMAN,
        SystemLanguage.Indonesian => LANGUAGE_INDONESIAN,
        SystemLanguage.Portuguese => LANGUAGE_PORTUGUESE,
        SystemLanguage.Russian => LANGUAGE_RUSSIA,
        SystemLanguage.Spanish => LANGUAGE_SPANISH,
        _ => LANGUAGE_ENGLISH,
    };

    /// <summary>The widest mapping; traditional Chinese reads the simplified file here.</summary>
    public static string GetLanguageAll(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => LANGUAGE_CHINESE,
        SystemLanguage.Japanese => LANGUAGE_JAPANESE,
        SystemLanguage.Korean => LANGUAGE_KOREA,
        SystemLanguage.French => LANGUAGE_FRENCH,
        SystemLanguage.German => LANGUAGE_GERMAN,
        SystemLanguage.Italian => LANGUAGE_ITALY,
        SystemLanguage.Russian => LANGUAGE_RUSSIA,
        SystemLanguage.Spanish => LANGUAGE_SPANISH,
        SystemLanguage.Thai => LANGUAGE_THAI,
        _ => LANGUAGE_ENGLISH,
    };

    /// <summary>Only a code of letters names a built-in resource: nothing else can reach another path.</summary>
    static bool IsResourceCode(string code) => code.Length > 0 && code.All(char.IsAsciiLetter);

    /// <summary>Forgets the store and the choices, as at the start of a process; tests use it to read the files afresh.</summary>
    internal static void Reset()
    {
        languageInEditor = -1;
        languageInEditorStr = string.Empty;
        textData = new Dictionary<string, string>(StringComparer.Ordinal);
        _textData = null;
        _initialized = false;
    }
}
