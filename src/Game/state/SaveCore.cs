namespace MyCommon;

/// <summary>
/// A backend of the save store <see cref="VxPrefs"/>. The five value types are five independent name spaces
/// (the same key may hold one value of each); keys compare exactly. A backend that cannot perform an
/// operation raises <see cref="NotImplementedException"/>.
/// </summary>
public interface SaveCore
{
    /// <summary>Opens or creates the store; each backend says what it does with the two texts.</summary>
    void Init(string? savefileName, string? password);

    /// <summary>The stored file's bytes as they are on disk.</summary>
    byte[] GetSaveDataRaw();

    void SaveInt(string key, int value);

    void SaveFloat(string key, float value);

    void SaveDouble(string key, double value);

    void SaveLong(string key, long value);

    void SaveString(string key, string? value);

    int GetInt(string key, int defaultValue);

    float GetFloat(string key, float defaultValue);

    double GetDouble(string key, double defaultValue);

    long GetLong(string key, long defaultValue);

    string GetString(string key, string defaultValue);

    /// <summary>The 16 ASCII bytes that mark this backend's file format.</summary>
    byte[] GetMagicHead();

    /// <summary>Whether the backend's own file starts with its head.</summary>
    bool RawSavefileContainsHead();

    /// <summary>Closes the store; a backend with a connection runs <paramref name="disposed"/> once it is disposed, before returning.</summary>
    void CloseAndDispose(EventHandler? disposed);

    /// <summary>An in-memory backend holding the store's values.</summary>
    SaveCoreCache ConvertToCacheFormat();

    /// <summary>Opens the store again after <see cref="CloseAndDispose"/>.</summary>
    void ReOpenR7AndUnblockSave();

    /// <summary>Marks the save for deletion at the next editor run.</summary>
    void ClearDataInEditor();

    /// <summary>Deletes every stored value.</summary>
    void ClearData();
}
