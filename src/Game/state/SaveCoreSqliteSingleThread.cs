using Engine;
using Microsoft.Data.Sqlite;
using static MyCommon.SaveSqliteFormat;

namespace MyCommon;

/// <summary>
/// A second SQLite backend over the same file format as <see cref="SaveCoreSqlite"/> (either opens the other's
/// file). Every write runs at once on the calling thread with its key and value bound as parameters; the
/// connection belongs to the object. Used from one thread at a time; nothing is locked.
/// </summary>
public sealed class SaveCoreSqliteSingleThread : SaveCore
{
    SqliteConnection? connection;

    public string savefileName = "savefile_game.db";
    public string savefileDeleteTag = "savefile_game_remove.txt";

    string savefilePath => Path.Combine(Application.PersistentDataPath, savefileName);

    /// <summary>Opens the file and creates the tables; the password is ignored.</summary>
    public void Init(string? savefileName, string? password)
    {
        ArgumentNullException.ThrowIfNull(savefileName);
        SwitchTo(savefileName, password);
        CreateTables();
    }

    /// <summary>Opens <paramref name="newName"/>; when another file is open, it is closed and copied over the new one first.</summary>
    void SwitchTo(string newName, string? password)
    {
        _ = password;
        string newPath = Path.Combine(Application.PersistentDataPath, newName);
        if (connection is null)
        {
            savefileName = newName;
            connection = OpenAtStartUp(newPath, SaveCoreSqlite.StartUpBusyWait, out _);
            return;
        }

        string oldPath = savefilePath;
        if (string.Equals(Path.GetFullPath(oldPath), Path.GetFullPath(newPath), StringComparison.Ordinal))
        {
            savefileName = newName;
            return;
        }

        var old = connection;
        connection = null;
        old.Close();
        old.Dispose();
        if (File.Exists(oldPath)) File.Copy(oldPath, newPath, overwrite: true);
        savefileName = newName;
        connection = OpenAtStartUp(newPath, SaveCoreSqlite.StartUpBusyWait, out _);
    }

    void CreateTables()
    {
        if (connection is not null) SaveSqliteFormat.CreateTables(connection);
    }

    public byte[] GetSaveDataRaw() => File.ReadAllBytes(savefilePath);

    public void SaveInt(string key, int value) => SaveValue(key, Text(value), TableNames[IntTable]);

    public void SaveFloat(string key, float value) => SaveValue(key, Text(value), TableNames[FloatTable]);

    public void SaveDouble(string key, double value) => SaveValue(key, Text(value), TableNames[DoubleTable]);

    public void SaveLong(string key, long value) => SaveValue(key, Text(value), TableNames[LongTable]);

    public void SaveString(string key, string? value) => SaveValue(key, Text(value), TableNames[StringTable]);

    public int GetInt(string key, int defaultValue) => GetSavedValue(key, defaultValue, IntTable, ToInt);

    public float GetFloat(string key, float defaultValue) => GetSavedValue(key, defaultValue, FloatTable, ToFloat);

    public double GetDouble(string key, double defaultValue) => GetSavedValue(key, defaultValue, DoubleTable, ToDouble);

    public long GetLong(string key, long defaultValue) => GetSavedValue(key, defaultValue, LongTable, ToLong);

    public string GetString(string key, string defaultValue) => GetSavedValue(key, defaultValue, StringTable, ToText);

    public byte[] GetMagicHead() => SaveSqliteFormat.MagicHead.ToArray();

    public bool RawSavefileContainsHead() => false;

    /// <summary>The SQLite file carries no head of its own.</summary>
    public static bool SavefileContainsHead() => false;

    public void CloseAndDispose(EventHandler? disposed)
    {
        var closed = connection;
        connection = null;
        closed?.Close();
        closed?.Dispose();
        disposed?.Invoke(closed, EventArgs.Empty);
    }

    public SaveCoreCache ConvertToCacheFormat()
    {
        if (connection is null)
        {
            Log.Error("数据库已经关闭, 将返回默认值");
            var empty = new SaveCoreCache();
            empty.Init(null, null);
            return empty;
        }

        return ReadAll(connection);
    }

    public void ReOpenR7AndUnblockSave()
    {
        if (connection is not null)
        {
            Log.Warning("存档数据库已经打开, 忽略重新打开");
            return;
        }

        connection = Open(savefilePath);
    }

    public void ClearDataInEditor() => SaveSqliteFormat.ClearDataInEditor(savefileDeleteTag);

    public void ClearData()
    {
        if (connection is null)
        {
            Log.Error("数据库已经关闭, 存档表未能清除");
            return;
        }

        DropTables(connection);
        SaveSqliteFormat.CreateTables(connection);
    }

    /// <summary>Runs the write at once; while closed the write is dropped after its error log. SQLite errors reach the caller.</summary>
    void SaveValue(string name, string valueConv, string tableName)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (connection is null)
        {
            Log.Error("临时存储, 数据库还未开启");
            return;
        }

        using var command = connection.CreateCommand();
        command.CommandText = "insert or ignore into " + tableName + " (name,value) values ($name,@value); update " + tableName + " set value = @value where name = $name;";
        command.Parameters.Add("$name", SqliteType.Text).Value = name;
        command.Parameters.Add("@value", SqliteType.Text).Value = valueConv;
        command.ExecuteNonQuery();
    }

    T GetSavedValue<T>(string key, T defaultValue, int table, Func<object, T> convert)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (connection is null)
        {
            Log.Error("数据库已经关闭, 将返回默认值");
            return defaultValue;
        }

        using var select = CreateSelect(connection, table);
        object? stored = ReadValue(select, key);
        return stored is null ? defaultValue : ReadAs(stored, key, defaultValue, table, convert);
    }
}
