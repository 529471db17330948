using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The engine's small key/value preferences store, kept in "playerprefs.json" in the persistent data folder.
/// Values live in memory; <see cref="Save"/> writes them through a temporary file and an atomic replace.
/// Thread-safe. Keys are case-sensitive; a key holds one value of one kind (int, float or string).
/// </summary>
public static class PlayerPrefs
{
    const string FileName = "playerprefs.json";
    static readonly object Gate = new();
    static Dictionary<string, Entry>? entries;
    static string? loadedFrom;
    static bool dirty;

    // A new run reads the file of its own persistent folder; what the last run did not save is gone, as at a process end.
    static PlayerPrefs() => ProcessState.RegisterInitialValues(typeof(PlayerPrefs));

    enum Kind
    {
        Int,
        Float,
        String,
    }

    readonly record struct Entry(Kind Kind, string Text);

    static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? string.Empty));

    public static int GetInt(string key, int defaultValue = 0)
    {
        var e = Get(key);
        return e is { Kind: Kind.Int } v && int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        var e = Get(key);
        return e is { Kind: Kind.Float } v && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float r) ? r : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        var e = Get(key);
        return e is { Kind: Kind.String } v ? v.Text : defaultValue;
    }

    public static bool HasKey(string key) => Get(key) is not null;

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (Load().Remove(key)) dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Load().Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store to its file when anything changed since the last save.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            var map = Load();
            if (!dirty) return;
            var doc = map.ToDictionary(p => p.Key, p => new[] { p.Value.Kind.ToString(), p.Value.Text }, StringComparer.Ordinal);
            string path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(doc));
            File.Move(tmp, path, overwrite: true);
            dirty = false;
        }
    }

    /// <summary>Forgets what is in memory so the next access reads the file again (a simulated restart).</summary>
    public static void Reload()
    {
        lock (Gate)
        {
            entries = null;
            dirty = false;
        }
    }

    static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Load()[key] = entry;
            dirty = true;
        }
    }

    static Entry? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Load().TryGetValue(key, out var e) ? e : null;
    }

    static Dictionary<string, Entry> Load()
    {
        string path = FilePath;
        if (entries is not null && loadedFrom == path) return entries;
        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        loadedFrom = path;
        dirty = false;
        if (!File.Exists(path)) return entries;
        try
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllText(path));
            foreach (var (key, pair) in doc ?? [])
            {
                if (pair is [var kind, var text] && Enum.TryParse<Kind>(kind, out var k)) entries[key] = new Entry(k, text);
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"PlayerPrefs: could not read {path}: {ex.Message}; starting empty");
        }

        return entries;
    }
}
