using Engine;

namespace MyCommon;

/// <summary>The five maps of the in-memory backend, one per name space, keyed by exact text.</summary>
public sealed class SavesCache
{
    public readonly Dictionary<string, int> savesOfInt = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> savesOfFloat = new(StringComparer.Ordinal);
    public readonly Dictionary<string, double> savesOfDouble = new(StringComparer.Ordinal);
    public readonly Dictionary<string, long> savesOfLong = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> savesOfString = new(StringComparer.Ordinal);
}

/// <summary>
/// Keeps the values in memory for the life of the object; nothing of it reaches a file. Current while saving is
/// blocked and when the version file names a format other than SQLite.
/// </summary>
public sealed class SaveCoreCache : SaveCore
{
    static readonly byte[] Head = "R7Save.V005DATA:"u8.ToArray();

    /// <summary>The values; made by <see cref="Init"/>.</summary>
    public SavesCache? cache;

    SavesCache Cache => cache ?? throw new InvalidOperationException("SaveCoreCache.Init has not run");

    /// <summary>Makes five new empty maps; both arguments are ignored.</summary>
    public void Init(string? savefileName, string? password) => cache = new SavesCache();

    public byte[] GetSaveDataRaw()
    {
        Log.Error("缓存形式存档无法转换成二进制形式");
        throw new NotImplementedException("the in-memory save has no binary form");
    }

    public void SaveInt(string key, int value) => SaveValue(key, value, Cache.savesOfInt);

    public void SaveFloat(string key, float value) => SaveValue(key, value, Cache.savesOfFloat);

    public void SaveDouble(string key, double value) => SaveValue(key, value, Cache.savesOfDouble);

    public void SaveLong(string key, long value) => SaveValue(key, value, Cache.savesOfLong);

    public void SaveString(string key, string? value) => SaveValue(key, value ?? string.Empty, Cache.savesOfString);

    public int GetInt(string key, int defaultValue) => GetValue(key, defaultValue, Cache.savesOfInt);

    public float GetFloat(string key, float defaultValue) => GetValue(key, defaultValue, Cache.savesOfFloat);

    public double GetDouble(string key, double defaultValue) => GetValue(key, defaultValue, Cache.savesOfDouble);

    public long GetLong(string key, long defaultValue) => GetValue(key, defaultValue, Cache.savesOfLong);

    public string GetString(string key, string defaultValue) => GetValue(key, defaultValue, Cache.savesOfString);

    public byte[] GetMagicHead() => (byte[])Head.Clone();

    public bool RawSavefileContainsHead() => true;

    /// <summary>
    /// Nothing to close. The callback runs at once: callers (the cloud save, a second block) wait for it before
    /// they go on, and an in-memory store is "disposed" as soon as it is asked.
    /// </summary>
    public void CloseAndDispose(EventHandler? disposed) => disposed?.Invoke(null, EventArgs.Empty);

    public SaveCoreCache ConvertToCacheFormat() => this;

    public void ReOpenR7AndUnblockSave()
    {
    }

    public void ClearDataInEditor()
    {
    }

    /// <summary>Keeps every value (use <see cref="ClearCurrentData"/> to drop them).</summary>
    public void ClearData()
    {
    }

    /// <summary>Drops every value.</summary>
    public void ClearCurrentData() => cache = new SavesCache();

    static T GetValue<T>(string key, T defaultValue, Dictionary<string, T> cachesOfType) =>
        cachesOfType.TryGetValue(key, out T? value) ? value : defaultValue;

    static void SaveValue<T>(string key, T value, Dictionary<string, T> cacheOfType) => cacheOfType[key] = value;
}
