using Engine;
using Microsoft.Data.Sqlite;
using MyCommon;

namespace Game.Tests.State;

/// <summary>
/// One test's fresh process state (see <see cref="TestScope"/>) and persistent data directory, with the save store's
/// writer slowed to an hour so that only the test decides when the queue is stored.
/// </summary>
sealed class SaveTestDir : IDisposable
{
    readonly bool ownsScope;

    public SaveTestDir(double step = TestScope.DefaultStep)
        : this(new TestScope(step)) => ownsScope = true;

    /// <summary>The save folder of a scope another fixture opened (that fixture ends the scope).</summary>
    public SaveTestDir(TestScope scope)
    {
        Scope = scope;
        SaveCoreSqlite.WriteInterval = TimeSpan.FromHours(1);
    }

    public TestScope Scope { get; }

    public string Root => Application.PersistentDataPath;

    public string DbPath => Path.Combine(Root, VxPrefs.SavefileSqliteName);

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>A new process on the same folder: every piece of process state is reset, the files stay.</summary>
    public void NextProcess()
    {
        Scope.Restart();
        SaveCoreSqlite.WriteInterval = TimeSpan.FromHours(1);
    }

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
        if (ownsScope) Scope.Dispose();
    }
}
