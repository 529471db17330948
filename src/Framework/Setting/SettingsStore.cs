using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Framework;

/// <summary>
/// The settings store: named values kept in memory and written to one file only when <see cref="Save"/> is called;
/// a value set and not yet saved is written by whichever save comes next. Values are kept as invariant text and
/// read back as the type asked for (a value that does not read as that type answers the caller's default); objects
/// are kept as their JSON text. The file is a UTF-8 JSON object of names and texts, written through a temporary
/// file that then replaces it, so a save cut short leaves the previous file whole.
/// Safe from any thread; the game uses it from the main thread.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Name of the settings file in the persistent data folder.</summary>
    public const string DefaultFileName = "settings.json";

    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // The file is for this store only (never embedded in a page), so text is written as it is, readable by a developer.
    static readonly JsonSerializerOptions FileOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly object gate = new();
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>A store on <see cref="DefaultFileName"/> in the application's persistent data folder.</summary>
    public SettingsStore()
        : this(System.IO.Path.Combine(Engine.Application.PersistentDataPath, DefaultFileName))
    {
    }

    /// <summary>A store on the file at <paramref name="filePath"/>.</summary>
    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = System.IO.Path.GetFullPath(filePath);
    }

    public string FilePath { get; }

    /// <summary>Number of settings held in memory.</summary>
    public int Count
    {
        get { lock (gate) return values.Count; }
    }

    /// <summary>
    /// Replaces what is in memory with the file's content. A missing file gives an empty store. A file that can't be
    /// parsed is moved aside to <see cref="FilePath"/> + ".corrupt", logged, and the store starts empty; false then.
    /// </summary>
    public bool Load()
    {
        lock (gate)
        {
            values.Clear();
            if (!File.Exists(FilePath)) return true;
            string text;
            try
            {
                text = File.ReadAllText(FilePath, Encoding.UTF8);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                FrameworkLog.Error("Settings file '{0}' can not be read: {1}", FilePath, ex.Message);
                return false;
            }

            try
            {
                var read = JsonSerializer.Deserialize<Dictionary<string, string>>(text)
                    ?? throw new JsonException("the file holds no object");
                foreach (var (name, value) in read)
                {
                    if (value is not null) values[name] = value;
                }

                return true;
            }
            catch (JsonException ex)
            {
                string aside = FilePath + ".corrupt";
                FrameworkLog.Error("Settings file '{0}' is corrupt ({1}); it is kept as '{2}' and the settings start empty.", FilePath, ex.Message, aside);
                try
                {
                    File.Move(FilePath, aside, overwrite: true);
                }
                catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
                {
                    FrameworkLog.Error("Settings file '{0}' can not be moved aside: {1}", FilePath, moveEx.Message);
                }

                return false;
            }
        }
    }

    /// <summary>Writes every setting held in memory to the file. False (and logged) when the file can't be written.</summary>
    public bool Save()
    {
        lock (gate)
        {
            string tmp = FilePath + ".tmp";
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
                var ordered = new SortedDictionary<string, string>(values, StringComparer.Ordinal);
                File.WriteAllText(tmp, JsonSerializer.Serialize(ordered, FileOptions), Utf8NoBom);
                File.Move(tmp, FilePath, overwrite: true);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                FrameworkLog.Error("Settings file '{0}' can not be saved: {1}", FilePath, ex.Message);
                return false;
            }
        }
    }

    /// <summary>Forgets what is in memory; the file stays as last saved. Load again to use the store afterwards.</summary>
    public void Shutdown()
    {
        lock (gate) values.Clear();
    }

    public bool HasSetting(string settingName)
    {
        ArgumentNullException.ThrowIfNull(settingName);
        lock (gate) return values.ContainsKey(settingName);
    }

    /// <summary>Removes a setting; true when it was there.</summary>
    public bool RemoveSetting(string settingName)
    {
        ArgumentNullException.ThrowIfNull(settingName);
        lock (gate) return values.Remove(settingName);
    }

    public void RemoveAllSettings()
    {
        lock (gate) values.Clear();
    }

    /// <summary>The names of every setting, in ordinal order.</summary>
    public string[] GetAllSettingNames()
    {
        lock (gate) return [.. values.Keys.Order(StringComparer.Ordinal)];
    }

    public bool GetBool(string settingName, bool defaultValue = false) =>
        TryGet(settingName, out string text) && bool.TryParse(text, out bool value) ? value : defaultValue;

    public void SetBool(string settingName, bool value) => Set(settingName, value ? "true" : "false");

    public int GetInt(string settingName, int defaultValue = 0) =>
        TryGet(settingName, out string text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : defaultValue;

    public void SetInt(string settingName, int value) => Set(settingName, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string settingName, float defaultValue = 0f) =>
        TryGet(settingName, out string text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : defaultValue;

    public void SetFloat(string settingName, float value) => Set(settingName, value.ToString("R", CultureInfo.InvariantCulture));

    public string GetString(string settingName, string defaultValue = "") => TryGet(settingName, out string text) ? text : defaultValue;

    public void SetString(string settingName, string value) => Set(settingName, value ?? string.Empty);

    /// <summary>The setting read from its JSON text; the default when it is absent or does not read as T (logged).</summary>
    public T? GetObject<T>(string settingName, T? defaultValue = default)
    {
        if (!TryGet(settingName, out string text)) return defaultValue;
        try
        {
            return JsonSerializer.Deserialize<T>(text);
        }
        catch (JsonException ex)
        {
            FrameworkLog.Warning("Setting '{0}' can not be read as '{1}': {2}", settingName, typeof(T).Name, ex.Message);
            return defaultValue;
        }
    }

    /// <summary>Keeps <paramref name="value"/> as its JSON text.</summary>
    public void SetObject<T>(string settingName, T value) => Set(settingName, JsonSerializer.Serialize(value));

    bool TryGet(string settingName, out string text)
    {
        ArgumentNullException.ThrowIfNull(settingName);
        lock (gate) return values.TryGetValue(settingName, out text!);
    }

    void Set(string settingName, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingName);
        lock (gate) values[settingName] = text;
    }
}
