using Engine;
using Microsoft.Data.Sqlite;
using MyCommon;

namespace Game.Tests.State;

/// <summary>
/// A fresh persistent data directory for one test. On dispose the process-wide SQLite store is closed, so the
/// next test's <see cref="VxPrefs.Init"/> opens its own file instead of switching from this one.
/// </summary>
sealed class SaveTestDir : IDisposable
{
    public SaveTestDir()
    {
        Root = Directory.CreateTempSubdirectory("save-test-").FullName;
        Application.Configure(persistent: Root);
        SaveCoreSqlite.WriteInterval = TimeSpan.FromHours(1);
        PlayerPrefs.Reload();
    }

    public string Root { get; }

    public string DbPath => Path.Combine(Root, VxPrefs.SavefileSqliteName);

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Closes the store (storing what it queued) and opens it again, as the next launch would.</summary>
    public static void Restart()
    {
        VxPrefs.CloseR7AndBlockSave(null);
        VxPrefs.Init();
    }

    /// <summary>A connection of its own on a database file, outside the store.</summary>
    public static SqliteConnection Raw(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static object? Scalar(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        new SaveCoreSqlite().CloseAndDispose(null);
        PlayerPrefs.Reload();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
