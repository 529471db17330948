using System.Globalization;
using Engine;

namespace MyCommon;

/// <summary>
/// Keeps the values in the engine's player-preferences store, saved after every write. That store holds one
/// value per key, so the name spaces are not independent: doubles and longs are stored as text and share a
/// key with <see cref="SaveString"/>. Doubles and longs are written and read in the user's culture.
/// </summary>
public sealed class SaveCorePrefs : SaveCore
{
    public void Init(string? savefileName, string? password)
    {
    }

    public byte[] GetSaveDataRaw() => throw new NotImplementedException();

    public void SaveInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    public void SaveFloat(string key, float value)
    {
        PlayerPrefs.SetFloat(key, value);
        PlayerPrefs.Save();
    }

    public void SaveDouble(string key, double value) => SaveString(key, value.ToString("G15", CultureInfo.CurrentCulture));

    public void SaveLong(string key, long value) => SaveString(key, value.ToString(CultureInfo.CurrentCulture));

    public void SaveString(string key, string? value)
    {
        PlayerPrefs.SetString(key, value ?? string.Empty);
        PlayerPrefs.Save();
    }

    public int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);

    // Strict number styles: a text written under another culture ("0,1" from de-DE) answers the default
    // rather than a different number (a thousands separator would make it 1).
    public double GetDouble(string key, double defaultValue) =>
        double.TryParse(PlayerPrefs.GetString(key, string.Empty), NumberStyles.Float, CultureInfo.CurrentCulture, out double value) ? value : defaultValue;

    public long GetLong(string key, long defaultValue) =>
        long.TryParse(PlayerPrefs.GetString(key, string.Empty), NumberStyles.Integer, CultureInfo.CurrentCulture, out long value) ? value : defaultValue;

    public string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);

    public byte[] GetMagicHead() => throw new NotImplementedException();

    public bool RawSavefileContainsHead() => false;

    public void CloseAndDispose(EventHandler? disposed) => throw new NotImplementedException();

    public SaveCoreCache ConvertToCacheFormat() => throw new NotImplementedException();

    public void ReOpenR7AndUnblockSave() => throw new NotImplementedException();

    public void ClearDataInEditor()
    {
    }

    public void ClearData()
    {
    }

    /// <summary>Not supported by the preferences store: logs and clears nothing.</summary>
    public void ClearCurrentData() => Log.Error("清除数据未实现");
}
