using System.Globalization;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Game.Tests.State;

/// <summary>
/// The save store in a child process that ends badly (killed) or well (quit, signal, store reopened or closed):
/// what the file holds afterwards.
/// </summary>
[Trait("Category", "Slow")]
public sealed class ProcessEndTests(ITestOutputHelper output)
{
    const int WriterIntervalMs = 50;

    /// <summary>A write that returned this long before the kill must be in the file: one writer cycle and its batch, with room to spare.</summary>
    static readonly TimeSpan LossWindow = TimeSpan.FromSeconds(1);

    [Fact]
    public void A_killed_process_leaves_a_sound_file_holding_a_prefix_of_its_writes()
    {
        string dir = Directory.CreateTempSubdirectory("save-crash-").FullName;
        string db = Path.Combine(dir, "savefile_sqlite.dat");
        var random = new Random(20240229);
        int next = 0;
        for (int round = 0; round < 5; round++)
        {
            using var child = SaveHost.Start("crash", dir, next.ToString(CultureInfo.InvariantCulture), WriterIntervalMs.ToString(CultureInfo.InvariantCulture));
            child.WaitFor(line => line == "ready");
            int target = next + random.Next(40_000, 90_000);
            var reports = new List<(int Seq, TimeSpan At)>();
            while (true)
            {
                var (line, at) = child.Next();
                int seq = int.Parse(line, CultureInfo.InvariantCulture);
                reports.Add((seq, at));
                if (seq >= target) break;
            }

            TimeSpan killedAt = child.Kill();
            int mustHave = reports.Where(r => r.At < killedAt - LossWindow).Select(r => r.Seq).DefaultIfEmpty(next - 1).Max();

            int m = CheckPrefix(db);
            output.WriteLine($"round {round}: wrote from {next}, reported {reports[^1].Seq}, file holds 0..{m}, must hold {mustHave}");
            Assert.True(m >= mustHave, $"the file holds 0..{m} but {mustHave} returned more than {LossWindow} before the kill");
            Assert.True(m >= next - 1);
            next = m + 1;
        }

        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Checks the file is sound and holds exactly the effect of a prefix of the sequence; answers its last seq.</summary>
    static int CheckPrefix(string db)
    {
        using var raw = SaveTestDir.Raw(db);
        Assert.Equal("ok", SaveTestDir.Scalar(raw, "pragma integrity_check"));
        var seqs = Rows(raw, "select name, value from savesOfInt where name like 'seq\\_%' escape '\\'");
        foreach (var (name, value) in seqs) Assert.Equal("seq_" + value.ToString(CultureInfo.InvariantCulture), name);
        int m = seqs.Count - 1;
        if (m >= 0) Assert.Equal(m, seqs.Max(s => s.Value)); // distinct keys 0..max, nothing missing

        long? last = (long?)SaveTestDir.Scalar(raw, "select value from savesOfInt where name = 'last'");
        if (m >= 0) Assert.InRange(last!.Value, m, m + 1); // "last" is written just before each seq

        var blobs = Rows(raw, "select name, length(value) from savesOfString").ToDictionary(b => b.Name, b => b.Value);
        // Every blob up to m is there; the one just after m may be (its seq was cut off); none later.
        for (int i = 0; i <= m; i += 7)
        {
            string key = "blob_" + i.ToString(CultureInfo.InvariantCulture);
            Assert.True(blobs.TryGetValue(key, out long length), $"{key} is missing though seq_{m} is stored");
            Assert.Equal(100 + i % 4000, length);
        }

        Assert.All(blobs.Keys, k => Assert.True(int.Parse(k[5..], CultureInfo.InvariantCulture) <= m + 1));
        return m;
    }

    static List<(string Name, long Value)> Rows(Microsoft.Data.Sqlite.SqliteConnection raw, string sql)
    {
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1)));
        return rows;
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("init")]
    [InlineData("close")]
    [InlineData("return")]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void Every_returned_write_is_stored_when_the_process_ends_well(string end)
    {
        const int Count = 2000;
        string dir = Directory.CreateTempSubdirectory("save-end-").FullName;
        bool signal = end.StartsWith("SIG", StringComparison.Ordinal);
        using (var child = SaveHost.Start("graceful", dir, Count.ToString(CultureInfo.InvariantCulture), signal ? "signal" : end))
        {
            if (signal)
            {
                child.WaitFor(line => line == "ready");
                Assert.Equal(0, Kill(child.Id, end == "SIGTERM" ? 15 : 2));
                child.WaitForExit();
            }
            else if (end == "return")
            {
                child.WaitForExit();
            }
            else
            {
                child.WaitFor(line => line == "done");
                child.Kill(); // whatever is in the file now was stored by the step itself
            }
        }

        using (var raw = SaveTestDir.Raw(Path.Combine(dir, "savefile_sqlite.dat")))
        {
            Assert.Equal((long)Count, SaveTestDir.Scalar(raw, "select count(*) from savesOfInt where name like 'seq\\_%' escape '\\'"));
            Assert.Equal((long)(Count - 1), SaveTestDir.Scalar(raw, "select value from savesOfInt where name = 'seq_1999'"));
            Assert.NotNull(SaveTestDir.Scalar(raw, "select value from savesOfString where name = 'LastLeaveGame'"));
        }

        Directory.Delete(dir, recursive: true);
    }

    // A plain libc call; no strings, no unsafe code.
    [DllImport("libc", EntryPoint = "kill")]
    static extern int Kill(int pid, int signal);
}
