using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Engine;

namespace MyCommon;

/// <summary>The values of the JSON backend in memory: five maps, one per name space, keyed by exact text.</summary>
public sealed class SavesJson
{
    public readonly Dictionary<string, int> savesOfInt = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> savesOfFloat = new(StringComparer.Ordinal);
    public readonly Dictionary<string, double> savesOfDouble = new(StringComparer.Ordinal);
    public readonly Dictionary<string, long> savesOfLong = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> savesOfString = new(StringComparer.Ordinal);
}

/// <summary>One stored pair of the JSON file.</summary>
public sealed class SaveValue<T>
{
    public string? name;
    public T? value;
}

/// <summary>The serialised form of <see cref="SavesJson"/>: the five maps as arrays of pairs, in map order.</summary>
public sealed class SavesJsonTmp
{
    public SaveValue<int>[]? savesOfInt = [];
    public SaveValue<float>[]? savesOfFloat = [];
    public SaveValue<double>[]? savesOfDouble = [];
    public SaveValue<long>[]? savesOfLong = [];
    public SaveValue<string>[]? savesOfString = [];
}

/// <summary>
/// A save backend that keeps every value in memory and rewrites the whole store, enciphered, to one file after
/// every change: the 16-byte head "R7Save.V004DATA:", then AES-256 (ECB, PKCS#7) of the UTF-8 JSON of
/// <see cref="SavesJsonTmp"/>, under the SHA-256 of password + salt. The save facade never selects it.
/// </summary>
/// <remarks>
/// The file is replaced through a temporary file and an atomic rename, so a crash leaves the old file or the new
/// one, never a torn one. A file that cannot be read or deciphered is renamed aside, logged, and the store starts
/// empty. The key comes from one hash of a built-in password and the cipher carries no MAC: this obscures the file, it does not protect it.
/// Callers use it from one thread.
/// </remarks>
public sealed class SaveCoreJson : SaveCore
{
    /// <summary>The build setting holding the password used when <see cref="Init"/> is given none.</summary>
    public const string DefaultPasswordSetting = "SaveJsonDefaultPassword";

    /// <summary>The build setting holding the text appended to the password before hashing.</summary>
    public const string SaltSetting = "SaveJsonSalt";

    static readonly byte[] Head = "R7Save.V004DATA:"u8.ToArray();

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    readonly string defaultPassword = BuildSettings.Get(DefaultPasswordSetting);
    string password;
    readonly string salt = BuildSettings.Get(SaltSetting);
    byte[] aesKey;
    string savefileName = "savefile_fernhollow.dat";
    SavesJson saves = new();

    public SaveCoreJson()
    {
        password = defaultPassword;
        aesKey = DeriveKey(password, salt);
    }

    /// <summary>The save file: the persistent data directory and the file name.</summary>
    public string SavefilePath => Path.Combine(Application.PersistentDataPath, savefileName);

    /// <summary>Sets the file and the key, then loads the file when it exists. An unreadable file is kept aside
    /// under a new name and logged; the store then starts empty.</summary>
    public void Init(string? savefileName, string? password)
    {
        SwitchTo(savefileName, password);
        saves = new SavesJson();
        string path = SavefilePath;
        if (!File.Exists(path)) return;
        try
        {
            saves = Decode(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException
                                       or JsonException or ArgumentException or InvalidDataException)
        {
            KeepAside(path, ex);
        }
    }

    /// <summary>Sets the file name and the key; an absent, empty or white-space password takes the default.</summary>
    public void SwitchTo(string? savefileName, string? password)
    {
        ArgumentException.ThrowIfNullOrEmpty(savefileName);
        this.savefileName = savefileName;
        this.password = string.IsNullOrWhiteSpace(password) ? defaultPassword : password;
        aesKey = DeriveKey(this.password, salt);
    }

    /// <summary>The bytes of the file format, built from the values in memory.</summary>
    public byte[] GetSaveDataRaw()
    {
        var tmp = new SavesJsonTmp
        {
            savesOfInt = ToRecords(saves.savesOfInt),
            savesOfFloat = ToRecords(saves.savesOfFloat),
            savesOfDouble = ToRecords(saves.savesOfDouble),
            savesOfLong = ToRecords(saves.savesOfLong),
            savesOfString = ToRecords(saves.savesOfString),
        };
        byte[] plain = StrictUtf8.GetBytes(JsonSerializer.Serialize(tmp, JsonOptions));
        using var aes = CreateCipher();
        return [.. Head, .. aes.EncryptEcb(plain, PaddingMode.PKCS7)];
    }

    /// <summary>Writes the whole store over the file, through a temporary file and an atomic rename. File system
    /// errors reach the caller; the old file then stays as it was.</summary>
    public void Save()
    {
        byte[] bytes = GetSaveDataRaw();
        string path = SavefilePath;
        string temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public void SaveInt(string key, int value)
    {
        CacheInt(key, value);
        Save();
    }

    public void SaveFloat(string key, float value)
    {
        CacheFloat(key, value);
        Save();
    }

    public void SaveDouble(string key, double value)
    {
        CacheDouble(key, value);
        Save();
    }

    public void SaveLong(string key, long value)
    {
        CacheLong(key, value);
        Save();
    }

    public void SaveString(string key, string? value)
    {
        CacheString(key, value);
        Save();
    }

    /// <summary>Sets the value in memory only.</summary>
    public void CacheInt(string key, int value) => saves.savesOfInt[key] = value;

    public void CacheFloat(string key, float value) => saves.savesOfFloat[key] = value;

    public void CacheDouble(string key, double value) => saves.savesOfDouble[key] = value;

    public void CacheLong(string key, long value) => saves.savesOfLong[key] = value;

    /// <summary>A null text is kept as the empty text, the form it reads back as from the file.</summary>
    public void CacheString(string key, string? value) => saves.savesOfString[key] = value ?? string.Empty;

    public int GetInt(string key, int defaultValue) => saves.savesOfInt.GetValueOrDefault(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => saves.savesOfFloat.GetValueOrDefault(key, defaultValue);

    public double GetDouble(string key, double defaultValue) => saves.savesOfDouble.GetValueOrDefault(key, defaultValue);

    public long GetLong(string key, long defaultValue) => saves.savesOfLong.GetValueOrDefault(key, defaultValue);

    public string GetString(string key, string defaultValue) =>
        saves.savesOfString.TryGetValue(key, out string? value) ? value : defaultValue;

    public byte[] GetMagicHead() => (byte[])Head.Clone();

    public bool RawSavefileContainsHead() => true;

    public static bool SavefileContainsHead() => true;

    /// <summary>Nothing to close: every change is already written. The handler runs at once.</summary>
    public void CloseAndDispose(EventHandler? disposed) => disposed?.Invoke(null, EventArgs.Empty);

    public SaveCoreCache ConvertToCacheFormat() => throw new NotImplementedException("the JSON save has no in-memory form");

    public void ReOpenR7AndUnblockSave()
    {
    }

    public void ClearDataInEditor()
    {
    }

    public void ClearData()
    {
    }

    /// <summary>Not supported: logs and keeps every value.</summary>
    public void ClearCurrentData() => Log.Error("清除数据未实现");

    static byte[] DeriveKey(string password, string salt) => SHA256.HashData(Encoding.UTF8.GetBytes(password + salt));

    Aes CreateCipher()
    {
        var aes = Aes.Create();
        aes.Key = aesKey;
        return aes;
    }

    /// <summary>Reads a whole file: the head is skipped unchecked, the rest deciphered and read as JSON.
    /// A name twice in one array fails, since a map holds each name once.</summary>
    SavesJson Decode(byte[] file)
    {
        if (file.Length <= Head.Length) throw new InvalidDataException("the file is no longer than its head");
        using var aes = CreateCipher();
        byte[] plain = aes.DecryptEcb(file.AsSpan(Head.Length), PaddingMode.PKCS7);
        var tmp = JsonSerializer.Deserialize<SavesJsonTmp>(StrictUtf8.GetString(plain), JsonOptions)
                  ?? throw new InvalidDataException("the file holds no save record");
        var result = new SavesJson();
        AddRecords(tmp.savesOfInt, result.savesOfInt);
        AddRecords(tmp.savesOfFloat, result.savesOfFloat);
        AddRecords(tmp.savesOfDouble, result.savesOfDouble);
        AddRecords(tmp.savesOfLong, result.savesOfLong);
        if (tmp.savesOfString is not null)
        {
            foreach (var record in tmp.savesOfString)
                result.savesOfString.Add(NameOf(record), record.value ?? string.Empty);
        }

        return result;
    }

    static void AddRecords<T>(SaveValue<T>[]? records, Dictionary<string, T> map)
        where T : struct
    {
        if (records is null) return;
        foreach (var record in records) map.Add(NameOf(record), record.value);
    }

    static string NameOf<T>(SaveValue<T>? record) =>
        record?.name ?? throw new InvalidDataException("a stored value has no name");

    static SaveValue<T>[] ToRecords<T>(Dictionary<string, T> map) =>
        [.. map.Select(pair => new SaveValue<T> { name = pair.Key, value = pair.Value })];

    static void KeepAside(string path, Exception reason)
    {
        string aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Error("Save file " + path + " cannot be read (" + reason.Message + "); kept as " + aside + ", starting empty");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file " + path + " cannot be read (" + reason.Message + ") nor moved aside (" + ex.Message + "); starting empty");
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot remove the temporary save file " + path + ": " + ex.Message);
        }
    }
}
