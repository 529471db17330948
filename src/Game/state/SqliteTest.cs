using System.Globalization;
using Engine;
using Microsoft.Data.Sqlite;
using MyCommon;

/// <summary>
/// Developer component: exercises the save schema and a parameter-bound upsert on the scratch database
/// "savefile_game.db" in the persistent data directory. Acts when it starts and when the application quits.
/// </summary>
public sealed class SqliteTest
{
    /// <summary>A text full of SQL syntax: bound as a parameter, it is stored as it is and runs nothing.</summary>
    internal const string InjectionProbe = "'); DROP TABLE \"savesOfInt\"; --";

    SqliteConnection? connection;

    /// <summary>Runs when the component starts.</summary>
    public void Start()
    {
        string path = Path.Combine(Application.PersistentDataPath, "savefile_game.db");
        Log.Error("数据库路径:" + path);
        connection = SaveSqliteFormat.Open(path);
        Application.Quitting += OnApplicationQuit;
        SaveSqliteFormat.CreateTables(connection);

        for (int i = 0; i < 3; i++)
        {
            using var upsert = connection.CreateCommand();
            upsert.CommandText = "insert into savesOfInt (name,value) values ($name,@value) on conflict(name) do update set value = @value;";
            upsert.Parameters.AddWithValue("$name", "test_int_" + i.ToString(CultureInfo.InvariantCulture));
            upsert.Parameters.AddWithValue("@value", 2 * i);
            upsert.ExecuteNonQuery();
        }

        using (var upsert = connection.CreateCommand())
        {
            upsert.CommandText = "insert into savesOfString (name,value) values ($name,@value) on conflict(name) do update set value = @value;";
            upsert.Parameters.AddWithValue("$name", "test_str_0");
            upsert.Parameters.Add("@value", SqliteType.Text).Value = InjectionProbe;
            upsert.ExecuteNonQuery();
        }

        using (var select = connection.CreateCommand())
        {
            select.CommandText = "select * from savesOfString where name = $name";
            select.Parameters.AddWithValue("$name", "test_str_0");
            using var reader = select.ExecuteReader();
            Log.Error("找到:" + reader.FieldCount.ToString(CultureInfo.InvariantCulture) + "个");
            if (reader.Read())
            {
                Log.Error(reader.GetValue(1).GetType().Name);
                Log.Error(reader.GetString(1));
            }
        }

        using (var select = connection.CreateCommand())
        {
            select.CommandText = "select * from savesOfInt where name = $name";
            select.Parameters.AddWithValue("$name", "test_int_20");
            using var reader = select.ExecuteReader();
            Log.Error("找到:" + reader.FieldCount.ToString(CultureInfo.InvariantCulture) + "个");
            bool found = reader.Read() && !reader.IsDBNull(1);
            if (found) Log.Error(reader.GetValue(1).GetType().Name);
            Log.Error((found ? reader.GetInt32(1) : -1).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Runs when the application quits: closes the scratch connection.</summary>
    public void OnApplicationQuit()
    {
        Application.Quitting -= OnApplicationQuit;
        if (connection is null) return;
        Log.Error("关闭连接");
        connection.Close();
        connection.Dispose();
        connection = null;
    }
}
