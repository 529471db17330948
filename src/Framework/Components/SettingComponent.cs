namespace Framework;

/// <summary>
/// The setting component: the framework's <see cref="SettingsStore"/> on the settings file of the persistent data
/// folder, loaded when the component wakes. Values live in memory until <see cref="Save"/>; a value set and not yet
/// saved is written by the next save, whoever makes it.
/// </summary>
public sealed class SettingComponent : FrameworkComponent
{
    SettingsStore store = null!;

    public string FilePath => store.FilePath;

    public int Count => store.Count;

    protected override void Awake()
    {
        base.Awake();
        store = new SettingsStore();
        store.Load();
    }

    public bool Save() => store.Save();

    public bool HasSetting(string settingName) => store.HasSetting(settingName);

    public bool RemoveSetting(string settingName) => store.RemoveSetting(settingName);

    public void RemoveAllSettings() => store.RemoveAllSettings();

    public string[] GetAllSettingNames() => store.GetAllSettingNames();

    public bool GetBool(string settingName, bool defaultValue = false) => store.GetBool(settingName, defaultValue);

    public void SetBool(string settingName, bool value) => store.SetBool(settingName, value);

    public int GetInt(string settingName, int defaultValue = 0) => store.GetInt(settingName, defaultValue);

    public void SetInt(string settingName, int value) => store.SetInt(settingName, value);

    public float GetFloat(string settingName, float defaultValue = 0f) => store.GetFloat(settingName, defaultValue);

    public void SetFloat(string settingName, float value) => store.SetFloat(settingName, value);

    public string GetString(string settingName, string defaultValue = "") => store.GetString(settingName, defaultValue);

    public void SetString(string settingName, string value) => store.SetString(settingName, value);

    public T? GetObject<T>(string settingName, T? defaultValue = default) => store.GetObject(settingName, defaultValue);

    public void SetObject<T>(string settingName, T value) => store.SetObject(settingName, value);

    /// <summary>Forgets what is in memory; the file keeps what was last saved.</summary>
    protected internal override void Shutdown() => store.Shutdown();
}
