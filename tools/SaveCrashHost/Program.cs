// A console host of the real save store, for whole-process tests of what survives the end of a process.
//
//   SaveCrashHost crash <dir> <first> <intervalMs>
//       Writes "last" = i, then every 7th i a text "blob_<i>", then "seq_<i>" = i, for i = first, first+1, ...
//       forever; after every 64th i it prints i on standard output (every write up to it has returned).
//   SaveCrashHost graceful <dir> <count> <end>
//       Writes "seq_<i>" = i for i < count and "LastLeaveGame", with a writer interval too long to matter, then
//       ends as <end> says: quit (the quit event), init (the store opened again), close (the store closed),
//       return (Main returns), signal (waits for SIGTERM or SIGINT). After quit, init and close it prints
//       "done" and waits to be killed, so whatever the file holds was stored by that step.
//   SaveCrashHost lock <dir>
//       Another program holding the save: an exclusive transaction on "savefile_sqlite.dat" in <dir>, then
//       "locked"; a line on standard input commits it (it changed nothing), prints "released" and ends.
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Microsoft.Data.Sqlite;
using MyCommon;

string mode = args[0];
if (mode == "lock")
{
    var builder = new SqliteConnectionStringBuilder { DataSource = Path.Combine(args[1], VxPrefs.SavefileSqliteName), Pooling = false };
    using var holder = new SqliteConnection(builder.ToString());
    holder.Open();
    using var command = holder.CreateCommand();
    // An exclusive lock at once: no other connection can read or write the file until the commit.
    command.CommandText = "BEGIN EXCLUSIVE;";
    command.ExecuteNonQuery();
    Console.WriteLine("locked");
    Console.In.ReadLine();
    command.CommandText = "COMMIT;";
    command.ExecuteNonQuery();
    Console.WriteLine("released");
    return 0;
}

Application.Configure(persistent: args[1]);
int number = int.Parse(args[2], CultureInfo.InvariantCulture);

if (mode == "crash")
{
    SaveCoreSqlite.WriteInterval = TimeSpan.FromMilliseconds(int.Parse(args[3], CultureInfo.InvariantCulture));
    VxPrefs.Init();
    Console.WriteLine("ready");
    for (int i = number; ; i++)
    {
        VxPrefs.SaveInt("last", i);
        // The blob goes before its seq, so a file holding seq_i holds every blob up to i (a restart at i + 1
        // never has to write an earlier blob again).
        if (i % 7 == 0) VxPrefs.SaveString("blob_" + i.ToString(CultureInfo.InvariantCulture), new string('x', 100 + i % 4000));
        VxPrefs.SaveInt("seq_" + i.ToString(CultureInfo.InvariantCulture), i);
        if (i % 64 == 0)
        {
            Console.WriteLine(i);
            Thread.Sleep(1); // pace the workload so the writer's batches stay a few thousand writes long
        }
    }
}

SaveCoreSqlite.WriteInterval = TimeSpan.FromHours(1);
VxPrefs.Init();
// The host's own wiring: a termination signal asks the application to quit, which stores the save.
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => Application.RaiseQuitting());
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => Application.RaiseQuitting());
for (int i = 0; i < number; i++) VxPrefs.SaveInt("seq_" + i.ToString(CultureInfo.InvariantCulture), i);
VxPrefs.SaveString("LastLeaveGame", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));

switch (args[3])
{
    case "quit":
        Application.RaiseQuitting();
        break;
    case "init":
        VxPrefs.Init();
        break;
    case "close":
        VxPrefs.CloseR7AndBlockSave(null);
        break;
    case "return":
        return 0;
    case "signal":
        Console.WriteLine("ready");
        Console.In.ReadLine();
        return 0;
    default:
        return 2;
}

Console.WriteLine("done");
Console.In.ReadLine();
return 0;
