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

    /// <summary>
    /// <paramref name="convert"/> of a stored value; a value that can't be read as <typeparamref name="T"/> (text or a
    /// blob that is no number, a number out of range: only a file written elsewhere holds one) answers
    /// <paramref name="defaultValue"/> with an error naming the key and the table. The stored value stays as it is.
    /// </summary>
    internal static T ReadAs<T>(object stored, string key, T defaultValue, int table, Func<object, T> convert)
    {
        try
        {
            return convert(stored);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
        {
            Log.Error($"存档值无法读取, 返回默认值: 表 {TableNames[table]} 键 \"{key}\" ({stored.GetType().Name}): {ex.Message}");
            return defaultValue;
        }
    }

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
    /// rollback journal, connection string built by the builder so the path cannot add keywords. A command that
    /// finds the file locked by another connection retries for <paramref name="busyTimeoutSeconds"/> seconds.
    /// </summary>
    internal static SqliteConnection Open(string path, int busyTimeoutSeconds = BusyTimeoutSeconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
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

    /// <summary>How long a command of an open store retries while another connection holds the file locked.</summary>
    internal const int BusyTimeoutSeconds = 30;

    /// <summary>
    /// Opens the save database at start-up and makes it ready for the writer: the five tables exist, and nothing in
    /// the file changes what the writer's statements do (triggers, views and extra unique indexes are dropped, each
    /// with a warning; other tables and indexes are left alone).
    /// <list type="bullet">
    /// <item>A file that is not a database, fails the integrity check or has an unusable schema is damaged: it is
    /// moved aside, kept under a new name beside it, logged, and a fresh database opens in its place.</item>
    /// <item>A file another program holds locked is waited for, up to <paramref name="busyWait"/> (logged), and then
    /// left as it is.</item>
    /// <item>Any other failure (input/output, full storage, can't open, no permission) leaves the file as it is.</item>
    /// </list>
    /// Answers null with <paramref name="failure"/> set when no database could be opened; a file that was not damaged
    /// is then untouched.
    /// </summary>
    internal static SqliteConnection? OpenAtStartUp(string path, TimeSpan busyWait, out SaveOpenFailure? failure)
    {
        failure = null;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        bool warned = false;
        string damage;
        while (true)
        {
            try
            {
                var problem = TryOpenSave(path, out var connection);
                if (problem is null) return connection;
                damage = problem;
                break;
            }
            catch (SqliteException ex) when (IsBusy(ex))
            {
                if (!warned)
                {
                    Log.Warning($"存档数据库被其他程序占用, 最多等待 {busyWait.TotalSeconds:0.#} 秒: {path}");
                    warned = true;
                }

                if (waited.Elapsed >= busyWait)
                {
                    Log.Error($"存档数据库被其他程序占用, 等待 {waited.Elapsed.TotalSeconds:0.#} 秒后放弃, 文件未改动: {path}: {ex.Message}");
                    failure = new SaveOpenFailure(InUse: true, ex.Message);
                    return null;
                }
            }
            catch (SqliteException ex)
            {
                Log.Error($"存档数据库无法打开, 文件未改动: {path}: {ex.Message}");
                failure = new SaveOpenFailure(InUse: false, ex.Message);
                return null;
            }
        }

        try
        {
            string kept = MoveAside(path);
            Log.Error($"存档数据库损坏, 已移到 {kept}: {damage}");
            var fresh = Open(path);
            try
            {
                CreateTables(fresh);
                return fresh;
            }
            catch
            {
                fresh.Dispose();
                throw;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Error($"存档数据库无法打开: {path}: {damage}; {ex.Message}");
            failure = new SaveOpenFailure(ex is SqliteException sqlite && IsBusy(sqlite), ex.Message);
            return null;
        }
    }

    /// <summary>
    /// One attempt of the start-up open. Answers null with the ready connection, or what makes the file damaged.
    /// Throws the <see cref="SqliteException"/> of a failure that is not damage (a busy file included).
    /// </summary>
    static string? TryOpenSave(string path, out SqliteConnection? ready)
    {
        ready = null;
        SqliteConnection? connection = null;
        try
        {
            // One second per command: the caller's loop does the waiting, so it can log it and stop in time.
            connection = Open(path, busyTimeoutSeconds: 1);
            string? problem = PrepareLocalSave(connection);
            if (problem is not null) return problem;
            connection.DefaultTimeout = BusyTimeoutSeconds;
            ready = connection;
            connection = null;
            return null;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return ex.Message;
        }
        finally
        {
            connection?.Dispose();
        }
    }

    static bool IsBusy(SqliteException ex) => ex.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED;

    /// <summary>The errors that say the file itself is bad: not a database, or a damaged one (a malformed schema included).</summary>
    static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT;

    /// <summary>
    /// Checks a local save and repairs what would change the writer's statements. Null when it is ready (the five
    /// tables created where missing), else why the file is damaged.
    /// </summary>
    static string? PrepareLocalSave(SqliteConnection connection)
    {
        if (IntegrityProblem(connection) is { } damaged) return damaged;

        var drops = new List<(string Type, string Name)>();
        var present = new List<string>();
        foreach (var (type, name, table) in SchemaObjects(connection))
        {
            if (type is "trigger" or "view") drops.Add((type, name));
            else if (type == "table" && Array.IndexOf(TableNames, name) >= 0) present.Add(name);
        }

        foreach (string table in present)
        {
            if (UnusableTable(connection, table, drops) is { } problem) return problem;
        }

        if (drops.Count > 0)
        {
            using var transaction = connection.BeginTransaction();
            foreach (var (type, name) in drops)
            {
                Log.Warning($"存档数据库中的 {type} \"{name}\" 会改变存档的写入, 已删除; 数据保留");
                using var drop = connection.CreateCommand();
                drop.Transaction = transaction;
                drop.CommandText = $"drop {type} if exists {QuoteName(name)};";
                drop.ExecuteNonQuery();
            }

            transaction.Commit();
        }

        CreateTables(connection);
        return null;
    }

    /// <summary>Null when the whole file passes SQLite's integrity check, else its report.</summary>
    static string? IntegrityProblem(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check;";
        string result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
        return result == "ok" ? null : "integrity_check: " + result;
    }

    static List<(string Type, string Name, string Table)> SchemaObjects(SqliteConnection connection)
    {
        var objects = new List<(string, string, string)>();
        using var master = connection.CreateCommand();
        master.CommandText = "select type, name, tbl_name from sqlite_master;";
        using var reader = master.ExecuteReader();
        while (reader.Read()) objects.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        return objects;
    }

    /// <summary>
    /// Null when the writer's statements work on <paramref name="table"/>: "name" is its only primary-key column and
    /// holds text, "value" exists, any further column may be left out of an insert, and no unique constraint of the
    /// table definition covers anything but the key. Else what is wrong. Unique indexes made by "create unique
    /// index" would make the writer's inserts fail; they are added to <paramref name="drops"/>.
    /// </summary>
    static string? UnusableTable(SqliteConnection connection, string table, List<(string Type, string Name)> drops)
    {
        bool hasName = false, hasValue = false;
        using (var info = connection.CreateCommand())
        {
            info.CommandText = $"PRAGMA table_info({QuoteName(table)});";
            using var reader = info.ExecuteReader();
            while (reader.Read())
            {
                string column = reader.GetString(1), type = reader.GetString(2);
                bool notNull = reader.GetInt64(3) != 0, hasDefault = !reader.IsDBNull(4);
                long pk = reader.GetInt64(5);
                if (column == "name")
                {
                    // An INTEGER PRIMARY KEY is the row id and refuses text keys.
                    if (pk != 1 || string.Equals(type, "INTEGER", StringComparison.OrdinalIgnoreCase)) return $"table \"{table}\": \"name\" is not its text primary key";
                    hasName = true;
                }
                else if (pk != 0)
                {
                    return $"table \"{table}\": column \"{column}\" is part of the primary key";
                }
                else if (column == "value")
                {
                    hasValue = true;
                }
                else if (notNull && !hasDefault)
                {
                    return $"table \"{table}\": column \"{column}\" needs a value the store does not write";
                }
            }
        }

        if (!hasName || !hasValue) return $"table \"{table}\" lacks the column \"{(hasName ? "value" : "name")}\"";
        using var list = connection.CreateCommand();
        list.CommandText = $"PRAGMA index_list({QuoteName(table)});";
        using var indexes = list.ExecuteReader();
        while (indexes.Read())
        {
            if (indexes.GetInt64(2) == 0) continue;
            string origin = indexes.GetString(3);
            if (origin == "u") return $"table \"{table}\" has a unique constraint besides its key";
            if (origin == "c") drops.Add(("index", indexes.GetString(1)));
        }

        return null;
    }

    static string QuoteName(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// The strict check of a database that is to replace the save: intact, holding nothing but this format's tables
    /// (some may be missing) with exactly their columns. Null when it passes, else what is wrong.
    /// </summary>
    internal static string? CheckSaveDatabase(SqliteConnection connection)
    {
        if (IntegrityProblem(connection) is { } damaged) return damaged;
        var present = new List<string>();
        foreach (var (type, name, table) in SchemaObjects(connection))
        {
            if (type == "table" && Array.IndexOf(TableNames, name) >= 0) present.Add(name);
            else if (type == "index" && name.StartsWith("sqlite_autoindex_", StringComparison.Ordinal) && Array.IndexOf(TableNames, table) >= 0) continue;
            else return $"unexpected {type} \"{name}\"";
        }

        foreach (string table in present)
        {
            using var info = connection.CreateCommand();
            info.CommandText = $"PRAGMA table_info({QuoteName(table)});";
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

    /// <summary>Creates the missing tables in one transaction: one commit to disk instead of one per table.</summary>
    internal static void CreateTables(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = CreateTablesText;
        command.ExecuteNonQuery();
        transaction.Commit();
    }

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
    internal static SaveCoreCache ReadAll(SqliteConnection connection) => ToCache(ReadRows(connection));

    /// <summary>
    /// The stored values of the five tables as they are in the file, by key; rows whose key or value is NULL are left
    /// out (a read answers its default for them), as is a table the file lacks.
    /// </summary>
    internal static Dictionary<string, object>[] ReadRows(SqliteConnection connection)
    {
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (type, name, _) in SchemaObjects(connection))
        {
            if (type == "table") present.Add(name);
        }

        var rows = new Dictionary<string, object>[TableNames.Length];
        for (int table = 0; table < TableNames.Length; table++)
        {
            var values = rows[table] = new Dictionary<string, object>(StringComparer.Ordinal);
            if (!present.Contains(TableNames[table])) continue;
            using var command = connection.CreateCommand();
            command.CommandText = "select name, value from " + TableNames[table];
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
                values[reader.GetString(0)] = reader.GetValue(1);
            }
        }

        return rows;
    }

    /// <summary>A new in-memory backend holding <paramref name="rows"/> (as <see cref="ReadRows"/> gives them), converted as the reads convert them.</summary>
    internal static SaveCoreCache ToCache(Dictionary<string, object>[] rows)
    {
        var core = new SaveCoreCache();
        core.Init(null, null);
        var cache = core.cache!;
        for (int table = 0; table < rows.Length; table++)
        {
            foreach (var (key, value) in rows[table])
            {
                // A value of the wrong shape is left out of the copy (logged), as a read answers its default.
                ReadAs(value, key, false, table, stored =>
                {
                    Put(cache, table, key, stored);
                    return true;
                });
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

/// <summary>Why the save database could not be opened: another program holds it (<paramref name="InUse"/>), or SQLite's own words.</summary>
internal sealed record SaveOpenFailure(bool InUse, string Detail);
