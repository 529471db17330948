using System.Globalization;
using System.Text;
using Engine;
using Microsoft.Data.Sqlite;

namespace MyCommon;

/// <summary>
/// The stored form shared by both SQLite save backends: the five name/value tables, their DDL, the value texts
/// written for each type, the conversions applied when reading, and how a database file is opened.
/// Table names are constants of this class; no text from outside ever becomes part of a statement.
/// </summary>
internal static class SaveSqliteFormat
{
    internal const int IntTable = 0;
    internal const int FloatTable = 1;
    internal const int DoubleTable = 2;
    internal const int LongTable = 3;
    internal const int StringTable = 4;

    internal static readonly string[] TableNames = ["savesOfInt", "savesOfFloat", "savesOfDouble", "savesOfLong", "savesOfString"];
    internal static readonly string[] TableValTypes = ["INTEGER", "REAL", "REAL", "INTEGER", ""];

    internal static readonly string CreateTablesText = BuildCreateTablesText();
    internal static readonly string DropTablesText = BuildDropTablesText();

    /// <summary>The head that marks the SQLite save format: "R7Save.V003DATA:".</summary>
    internal static ReadOnlySpan<byte> MagicHead => "R7Save.V003DATA:"u8;

    static string BuildCreateTablesText()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < TableNames.Length; i++)
        {
            sb.Append("create table if not exists \"").Append(TableNames[i]).Append("\" (\n")
                .Append("name TEXT NOT NULL PRIMARY KEY,\n")
                .Append("value ").Append(TableValTypes[i]).Append('\n')
                .Append(");\n");
        }

        return sb.ToString();
    }

    static string BuildDropTablesText()
    {
        var sb = new StringBuilder();
        foreach (string name in TableNames) sb.Append("drop table if exists \"").Append(name).Append("\";\n");
        return sb.ToString();
    }

    // Value texts: culture-independent. The general formats with a fixed digit count ("G7" for floats, "G15" for
    // doubles) are the stored format of existing save files; they are not the shortest round-trip form.
    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    internal static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    internal static string Text(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    internal static string Text(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    internal static string Text(string? value) => value ?? string.Empty;

    // Conversions of a stored value (long, double, text, or blob from a file written elsewhere). Texts in number
    // tables are the non-finite values, which the column type leaves as text.
    internal static double ToDouble(object stored) => stored switch
    {
        long l => l,
        double d => d,
        string s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture),
        byte[] b => double.Parse(Encoding.UTF8.GetString(b), NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException($"cannot read a {stored.GetType().Name} as a number"),
    };

    internal static long ToLong(object stored) => stored switch
    {
        long l => l,
        double d => checked((long)d),
        string s => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
        byte[] b => long.Parse(Encoding.UTF8.GetString(b), NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException($"cannot read a {stored.GetType().Name} as an integer"),
    };

    /// <summary>An integer outside the 32-bit range (possible only in a file written elsewhere) raises an overflow error.</summary>
    internal static int ToInt(object stored) => checked((int)ToLong(stored));

    internal static float ToFloat(object stored) => (float)ToDouble(stored);

    internal static string ToText(object stored) => stored switch
    {
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        byte[] b => Encoding.UTF8.GetString(b),
        _ => Convert.ToString(stored, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    /// <summary>
    /// Opens (creating when missing) the database at <paramref name="path"/>: no connection pool (a pooled
    /// connection keeps the file open after it is closed, and the cloud save copies and replaces this file),
    /// rollback journal, connection string built by the builder so the path cannot add keywords.
    /// </summary>
    internal static SqliteConnection Open(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=DELETE;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the save database at start-up. A file that is not a sound save database of this format (damaged,
    /// truncated, not SQLite at all, or another program's schema) is moved aside, kept under a new name beside
    /// it, logged, and a fresh database opens in its place. Answers null only when even that fails; the store
    /// then runs closed instead of stopping the game.
    /// </summary>
    internal static SqliteConnection? OpenAtStartUp(string path)
    {
        string? problem;
        try
        {
            var connection = Open(path);
            try
            {
                problem = CheckSaveDatabase(connection);
                if (problem is null) return connection;
            }
            catch (SqliteException ex)
            {
                problem = ex.Message;
            }

            connection.Dispose();
        }
        catch (SqliteException ex)
        {
            problem = ex.Message;
        }

        try
        {
            string kept = MoveAside(path);
            Log.Error($"存档数据库损坏, 已移到 {kept}: {problem}");
            return Open(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Error($"存档数据库无法打开: {path}: {problem}; {ex.Message}");
            return null;
        }
    }

    /// <summary>Null when the database holds nothing but this format's tables (some may be missing), else what is wrong.</summary>
    internal static string? CheckSaveDatabase(SqliteConnection connection)
    {
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check;";
            string result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
            if (result != "ok") return "integrity_check: " + result;
        }

        var present = new List<string>();
        using (var master = connection.CreateCommand())
        {
            master.CommandText = "select type, name, tbl_name from sqlite_master;";
            using var reader = master.ExecuteReader();
            while (reader.Read())
            {
                string type = reader.GetString(0), name = reader.GetString(1), table = reader.GetString(2);
                if (type == "table" && Array.IndexOf(TableNames, name) >= 0) present.Add(name);
                else if (type == "index" && name.StartsWith("sqlite_autoindex_", StringComparison.Ordinal) && Array.IndexOf(TableNames, table) >= 0) continue;
                else return $"unexpected {type} \"{name}\"";
            }
        }

        foreach (string table in present)
        {
            using var info = connection.CreateCommand();
            info.CommandText = $"PRAGMA table_info(\"{table}\");";
            using var reader = info.ExecuteReader();
            var columns = new List<(string Name, long Pk)>();
            while (reader.Read()) columns.Add((reader.GetString(1), reader.GetInt64(5)));
            if (columns is not [("name", 1), ("value", 0)]) return $"table \"{table}\" has columns {string.Join(",", columns)}";
        }

        return null;
    }

    /// <summary>Moves the file (or whatever is at the path) and its journal files to a new name; answers that name.</summary>
    static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        MovePath(path, target);
        // A journal left beside the moved file belongs to it; left in place it would be applied to the fresh file.
        foreach (string suffix in (string[])["-journal", "-wal", "-shm"]) MovePath(path + suffix, target + suffix);
        return target;
    }

    static void MovePath(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else if (File.Exists(from)) File.Move(from, to);
    }

    internal static void Execute(SqliteConnection connection, string text)
    {
        using var command = connection.CreateCommand();
        command.CommandText = text;
        command.ExecuteNonQuery();
    }

    internal static void CreateTables(SqliteConnection connection) => Execute(connection, CreateTablesText);

    internal static void DropTables(SqliteConnection connection)
    {
        Log.Error("清除存档");
        Log.Warning(DropTablesText);
        Execute(connection, DropTablesText);
    }

    /// <summary>Marks the save for deletion at the next editor run; nothing in the game reads the tag file.</summary>
    internal static void ClearDataInEditor(string savefileDeleteTag)
    {
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, savefileDeleteTag), "1", Encoding.ASCII);
        Log.Error("存档将在 Editor 接下来的" + "1" + "次运行游戏时删除");
    }

    /// <summary>The read query of one table, with the key bound to "$name".</summary>
    internal static SqliteCommand CreateSelect(SqliteConnection connection, int table)
    {
        var command = connection.CreateCommand();
        command.CommandText = "select * from " + TableNames[table] + " where name = $name";
        command.Parameters.Add("$name", SqliteType.Text);
        return command;
    }

    /// <summary>Runs a prepared read; answers the stored value, or null when there is no row or the value is NULL.</summary>
    internal static object? ReadValue(SqliteCommand select, string key)
    {
        select.Parameters[0].Value = key;
        using var reader = select.ExecuteReader();
        if (!reader.Read()) return null;
        int ordinal = reader.GetOrdinal("value");
        return reader.IsDBNull(ordinal) ? null : reader.GetValue(ordinal);
    }

    /// <summary>A new in-memory backend holding every row of the five tables, converted as the reads convert them.</summary>
    internal static SaveCoreCache ReadAll(SqliteConnection connection)
    {
        var core = new SaveCoreCache();
        core.Init(null, null);
        var cache = core.cache!;
        for (int table = 0; table < TableNames.Length; table++)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "select name, value from " + TableNames[table];
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(1)) continue;
                Put(cache, table, reader.GetString(0), reader.GetValue(1));
            }
        }

        return core;
    }

    /// <summary>Sets one stored value into the name space of its table.</summary>
    internal static void Put(SavesCache cache, int table, string key, object stored)
    {
        switch (table)
        {
            case IntTable: cache.savesOfInt[key] = ToInt(stored); break;
            case FloatTable: cache.savesOfFloat[key] = ToFloat(stored); break;
            case DoubleTable: cache.savesOfDouble[key] = ToDouble(stored); break;
            case LongTable: cache.savesOfLong[key] = ToLong(stored); break;
            default: cache.savesOfString[key] = ToText(stored); break;
        }
    }
}
