using System.Globalization;
using System.Text;
using Engine;

namespace MyCommon;

/// <summary>
/// The process-wide typed key/value save store of the game: a static facade over one backend. <see cref="Init"/>
/// chooses the backend from the version file "savefile_version.txt" in the persistent data directory; version
/// 3 (the one in use) opens the SQLite store "savefile_sqlite.dat". Main thread only.
/// </summary>
public sealed class VxPrefs
{
    public const int savefileUnknown = 0;
    public const int savefilePlayerPrefs = 1;
    public const int savefileES3 = 2;
    public const int savefileSqlite = 3;
    public const int savefileJson = 4;
    public const int savefileCache = 5;

    /// <summary>File name of the SQLite save database in the persistent data directory.</summary>
    public static readonly string SavefileSqliteName = "savefile_sqlite.dat";

    /// <summary>Settable by the scripts; no operation reads it.</summary>
    public static string Password = "";

    /// <summary>Settable by the scripts; no operation reads it (and it never becomes a path).</summary>
    public static string CurrentFileName = "";

    /// <summary>Set by the cloud download when it installs a downloaded database; the store never consults it.</summary>
    public static bool blockSave;

    const string VersionFileName = "savefile_version.txt";

    static SaveCore? saveCore;
    static bool drainHooked;
    [ProcessLifetime("the end of the process drains the store once, whatever run is current")]
    static bool exitHooked;
    static bool savefileReplaced;

    static VxPrefs() => ProcessState.RegisterInitialValues(typeof(VxPrefs));

    static string savefileVersionPath => Path.Combine(Application.PersistentDataPath, VersionFileName);

    /// <summary>
    /// Why the last <see cref="Init"/> opened no save database (another program holds the file, or it can't be
    /// opened); the file was left untouched and the store runs closed. Null when it opened.
    /// </summary>
    internal static SaveOpenFailure? OpenFailure { get; private set; }

    static SaveCore Core => saveCore ?? throw new InvalidOperationException("VxPrefs.Init has not run");

    /// <summary>Chooses and opens the backend. The password is ignored.</summary>
    public static void Init(string? password = null)
    {
        _ = password;
        // Writes made after a download replaced the file belong to the progress it replaced: they never reach the new file.
        if (savefileReplaced) SaveCoreSqlite.DiscardPendingWrites("the save file was replaced by a download");
        savefileReplaced = false;
        OpenFailure = null;
        int version = ReadOrCreateVersion(savefileVersionPath);
        if (version == savefileSqlite)
        {
            var sqlite = new SaveCoreSqlite();
            saveCore = sqlite;
            sqlite.Init(SavefileSqliteName, null);
            OpenFailure = SaveCoreSqlite.OpenFailure;
        }
        else
        {
            var cache = new SaveCoreCache();
            saveCore = cache;
            cache.Init(null, null);
            Log.Error("未知要加载的存档版本:" + version.ToString(CultureInfo.InvariantCulture));
        }

        HookDrain();
    }

    /// <summary>
    /// Stores every write made so far, now, on the calling thread. The host calls it before the process ends and
    /// before a restart; the application's quit event and the end of the process call it as well.
    /// </summary>
    public static bool Drain() => SaveCoreSqlite.Flush();

    public static int GetSavefileVersion() => savefileSqlite;

    public static void SetSavefileVersion(int newVersion)
    {
        if (newVersion != savefileSqlite) Log.Error("现在存档总是 savefileSqlite, 不再允许设置");
    }

    public static byte[] GetSaveFileRawBytes(string? password = null)
    {
        _ = password;
        return Core.GetSaveDataRaw();
    }

    public static void SaveInt(string key, int value) => Core.SaveInt(key, value);

    public static void SaveFloat(string key, float value) => Core.SaveFloat(key, value);

    public static void SaveDouble(string key, double value) => Core.SaveDouble(key, value);

    public static void SaveLong(string key, long value) => Core.SaveLong(key, value);

    public static void SaveString(string key, string? value) => Core.SaveString(key, value);

    public static int GetInt(string key, int defaultValue) => Core.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => Core.GetFloat(key, defaultValue);

    public static double GetDouble(string key, double defaultValue) => Core.GetDouble(key, defaultValue);

    public static long GetLong(string key, long defaultValue) => Core.GetLong(key, defaultValue);

    public static string GetString(string key, string defaultValue) => Core.GetString(key, defaultValue);

    public static void SaveBool(string key, bool value) => SaveInt(key, value ? 1 : 0);

    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) != 0;

    /// <summary>Stores the ISO 8601 round-trip text: seven fraction digits, then "Z", the local offset, or nothing.</summary>
    public static void SaveDateTime(string key, DateTime value) => SaveString(key, value.ToString("o", CultureInfo.InvariantCulture));

    /// <summary>Empty text answers the default; text that does not parse raises a format error.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        string text = GetString(key, string.Empty);
        return text.Length == 0 ? defaultValue : DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
    }

    /// <summary>Stores the constant-format text: [-][d.]hh:mm:ss[.fffffff].</summary>
    public static void SaveTimeSpan(string key, TimeSpan value) => SaveString(key, value.ToString("c", CultureInfo.InvariantCulture));

    /// <summary>Empty text answers the default; text that does not parse raises a format error.</summary>
    public static TimeSpan GetTimeSpan(string key, TimeSpan defaultValue)
    {
        string text = GetString(key, string.Empty);
        return text.Length == 0 ? defaultValue : TimeSpan.Parse(text, CultureInfo.InvariantCulture);
    }

    /// <summary>Closes the current backend, which stays current: reads answer defaults, writes wait for the reopen.</summary>
    public static void CloseR7AndBlockSave(EventHandler? disposed) => Core.CloseAndDispose(disposed);

    /// <summary>Opens the closed store again; refused once a downloaded database replaced the file (until the next <see cref="Init"/>).</summary>
    public static void ReOpenR7AndUnblockSave()
    {
        if (savefileReplaced)
        {
            Log.Error("存档已被下载的存档替换, 重启前不再打开");
            return;
        }

        Core.ReOpenR7AndUnblockSave();
    }

    /// <summary>
    /// Called once a downloaded database is in place of the closed store: the writes still waiting belong to the
    /// replaced file and are dropped, and the store stays closed until the next <see cref="Init"/> opens the new file.
    /// </summary>
    internal static void MarkSavefileReplaced()
    {
        savefileReplaced = true;
        SaveCoreSqlite.DiscardPendingWrites("the save file was replaced by a download");
    }

    /// <summary>
    /// Until <see cref="UnblockAndDiscardCache"/>, every write lands in memory and every read answers from memory;
    /// the file store is closed (after storing what it had queued).
    /// </summary>
    public static void BlockSaveAndCloseCurrent(EventHandler? disposed)
    {
        var remembered = Core;
        var cache = new SaveCoreCache();
        saveCore = cache;
        cache.Init(null, null);
        remembered.CloseAndDispose(disposed);
    }

    /// <summary>Drops the in-memory values and opens the store named by the version file again.</summary>
    public void UnblockAndDiscardCache() => Init(null);

    public static void WriteFileEditor(string fileName, string content)
    {
    }

    public static string ReadFileEditor(string fileName) => string.Empty;

    /// <summary>
    /// The version in the file; a missing file, or one whose text is not a whole number, is (re)written as "3".
    /// The file is written through a temporary file so a crash never leaves it half written.
    /// </summary>
    static int ReadOrCreateVersion(string path)
    {
        if (File.Exists(path))
        {
            if (int.TryParse(File.ReadAllText(path), NumberStyles.Integer, CultureInfo.InvariantCulture, out int version)) return version;
            Log.Warning("存档版本文件无法解析, 按不存在处理: " + path);
        }

        string tmp = path + ".tmp";
        File.WriteAllText(tmp, savefileSqlite.ToString(CultureInfo.InvariantCulture), new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
        return savefileSqlite;
    }

    static void HookDrain()
    {
        if (!drainHooked)
        {
            drainHooked = true;
            Application.Quitting += () => Drain();
        }

        if (!exitHooked)
        {
            exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Drain();
        }
    }
}
