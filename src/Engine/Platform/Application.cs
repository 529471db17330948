using System.Globalization;

namespace Engine;

/// <summary>How the device currently reaches the internet.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The device languages the engine reports, numbered as the engine numbers them.</summary>
public enum SystemLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Hindi = 42,
    Unknown = 43,
}

/// <summary>
/// Platform facts of the running application: its folders, language, network state and screen.
/// The host sets the folders once at start-up (<see cref="Configure"/>); tests point them at temporary folders.
/// </summary>
public static class Application
{
    static string dataPath = AppContext.BaseDirectory;
    static string persistentDataPath = Path.Combine(Path.GetTempPath(), "hunting-grounds", "data");
    static string temporaryCachePath = Path.Combine(Path.GetTempPath(), "hunting-grounds", "cache");
    static string contentPath = Path.Combine(AppContext.BaseDirectory, "content");

    static Application() => ProcessState.RegisterInitialValues(typeof(Application));

    /// <summary>The application package: the folder that holds what the install shipped ("assets/..." inside it).</summary>
    public static string DataPath => dataPath;

    /// <summary>Folder for data that survives restarts (saves, settings, unpacked resources).</summary>
    public static string PersistentDataPath => persistentDataPath;

    /// <summary>Folder for data the game may lose between runs.</summary>
    public static string TemporaryCachePath => temporaryCachePath;

    /// <summary>The shipped content folder (built-in resources live in its "Resources" folder).</summary>
    public static string ContentPath => contentPath;

    /// <summary>The built-in resources folder.</summary>
    public static string BuiltinResourcesPath => Path.Combine(contentPath, "Resources");

    /// <summary>Whether the application runs on a mobile device (never on the desktop).</summary>
    public static bool IsMobilePlatform => false;

    /// <summary>Runs inside an authoring editor: never for this build.</summary>
    public static bool IsEditor => false;

    public static string Version { get; set; } = "1.0.0";

    public static string Identifier { get; set; } = "com.hunting.grounds";

    /// <summary>The network state; the local area network unless a host or a test says otherwise.</summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The device's language; taken from the OS culture unless set.</summary>
    public static SystemLanguage SystemLanguage { get; set; } = LanguageFromCulture(CultureInfo.CurrentUICulture);

    /// <summary>Whether the application currently has focus.</summary>
    public static bool IsFocused { get; internal set; } = true;

    /// <summary>Whether the application is paused (in the background).</summary>
    public static bool IsPaused { get; internal set; }

    /// <summary>Raised once when the application is about to quit (before shutdown hooks of components).</summary>
    public static event Action? Quitting;

    /// <summary>Set by the host: asks the host to end the application.</summary>
    public static Action? QuitHandler { get; set; }

    /// <summary>Name of the temporary cache folder inside the persistent data folder, unless the host names another.</summary>
    public const string CacheFolderName = "cache";

    /// <summary>
    /// Points the application's folders somewhere; each is created if missing. A persistent data folder given without
    /// a cache folder brings its own cache ("cache" inside it), so two runs on different data folders never share one.
    /// </summary>
    public static void Configure(string? persistent = null, string? temporaryCache = null, string? content = null, string? data = null)
    {
        if (persistent is not null)
        {
            persistentDataPath = Path.GetFullPath(persistent);
            temporaryCachePath = Path.Combine(persistentDataPath, CacheFolderName);
        }

        if (temporaryCache is not null) temporaryCachePath = Path.GetFullPath(temporaryCache);
        if (content is not null) contentPath = Path.GetFullPath(content);
        if (data is not null) dataPath = Path.GetFullPath(data);
        Directory.CreateDirectory(persistentDataPath);
        Directory.CreateDirectory(temporaryCachePath);
    }

    /// <summary>Asks the host to quit. The host raises <see cref="Quitting"/> before it stops the loop.</summary>
    public static void Quit() => QuitHandler?.Invoke();

    /// <summary>Raises the quitting event; called by the host's loop once, when it ends.</summary>
    public static void RaiseQuitting() => Quitting?.Invoke();

    /// <summary>Maps an OS culture to the engine's language numbers.</summary>
    public static SystemLanguage LanguageFromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        string name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            bool traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            "iv" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }

    internal static void SetFocus(bool focused) => IsFocused = focused;

    internal static void SetPaused(bool paused) => IsPaused = paused;
}
