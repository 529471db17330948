/*
 * Exercises cloud upload, download and upload records against a local service, with a real save
 * database on disk. Each test writes values through VxPrefs, may plant a file or a fault on the
 * server, runs a transfer and counts its callbacks, of which exactly one must run. The uploaded
 * file is a 16-byte head followed by the database. A good download replaces the live database and
 * blocks saving until RestartApp, while a failed transfer must leave the store open and usable.
 */
using System.Text;
using CloudSaveServer;
using Engine;
using Engine.Networking;
using Microsoft.Data.Sqlite;
using MyCommon;

namespace Game.Tests.State.Cloud;

/// <summary>
/// The tests change process-wide state, such as the download limit, the default timeout and the
/// open store. xUnit doesn't run the tests of one collection in parallel with each other, which
/// keeps them apart.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// The space, &amp; and = break a query string or a form unless the id is escaped, so each
    /// request also tests the escaping.
    /// </summary>
    const string Uid = "player 1&x=2";
    /// <summary>
    /// Exactly 16 ASCII bytes; the slices at 16 in the tests below rely on that length.
    /// </summary>
    static readonly byte[] Head = Encoding.ASCII.GetBytes("R7Save.V003DATA:");
    readonly CloudFixture f = new();

    public void Dispose() => f.Dispose();

    (int Complete, int Failure) Upload(string uid = Uid) => CloudFixture.Run((ok, fail) => f.Cloud.Upload(uid, ok, fail));

    (int Complete, int Failure) Download(string uid = Uid) => CloudFixture.Run((ok, fail) => f.Cloud.Download(uid, ok, fail));

    [Fact]
    public void Upload_then_download_restores_the_uploaded_values_and_keeps_the_replaced_file()
    {
        // The two messages say that a write made while the database is closed is parked in a
        // failure table, and that a replaced save isn't opened again before a restart.
        f.Scope.ExpectLog("临时存储, 数据库还未开启, 临时加入失败表");
        f.Scope.ExpectLog("存档已被下载的存档替换, 重启前不再打开");
        VxPrefs.SaveInt("gold", 100);
        VxPrefs.SaveString("名字", "猎人");
        Assert.Equal((1, 0), Upload());
        Assert.True(SaveCoreSqlite.IsOpen);
        // The local upload copy is the bare database; the head is found in the server's file
        // alone, which the next assertions take apart.
        byte[] uploaded = File.ReadAllBytes(f.PathOf(SaveFileProcesser.UploadSaveName));

        var stored = f.Server.StoredFile(f.Package, Uid)!;
        Assert.Equal(Head.Length + uploaded.Length, stored.Length);
        Assert.Equal(Head, stored[..16]);
        Assert.Equal(uploaded, stored[16..]);
        var put = f.Server.Requests.Single(r => r.Method == "PUT");
        // The debug header belongs to the /v1/ calls; the PUT that sends the file itself must not
        // carry it.
        Assert.False(put.Headers.ContainsKey("debug"));
        Assert.All(f.Server.Requests.Where(r => r.Path.StartsWith("/v1/", StringComparison.Ordinal)), r => Assert.Equal("true", r.Headers["debug"]));
        var ask = f.Server.Requests.First(r => r.Path == "/v1/upload");
        Assert.Equal((f.Package, Uid), (ask.Query["package_name"], ask.Query["uid"]));
        Assert.Equal(Uid, f.Server.Requests.Single(r => r.Path == "/v1/upload/complete").Form["uid"]);

        // Progress after the upload, some of it still queued when the download starts: all of it is replaced.
        VxPrefs.SaveInt("gold", 5);
        // The drain puts gold = 5 into the database file, while the next write may still wait in
        // the queue. That covers both places where newer progress can be.
        VxPrefs.Drain();
        VxPrefs.SaveInt("queued", 1);
        byte[] before = File.ReadAllBytes(f.DbPath);
        Assert.Equal((1, 0), Download());

        // After a good download saving is blocked and the store closed. The live file is the
        // server's file without its head, and the downloaded copy keeps the head.
        Assert.True(VxPrefs.blockSave);
        Assert.False(SaveCoreSqlite.IsOpen);
        Assert.Equal(stored[16..], File.ReadAllBytes(f.DbPath));
        Assert.Equal(stored, File.ReadAllBytes(f.PathOf(SaveFileProcesser.DownloadSaveName)));
        byte[] old = File.ReadAllBytes(f.PathOf(SaveFileProcesser.OldSaveName));
        // The replaced save is kept under its own name and still holds the progress made after the
        // upload.
        Assert.Equal(5, ReadInt(f.PathOf(SaveFileProcesser.OldSaveName), "gold"));
        Assert.NotEqual(before, old); // the queued write was stored into the old file before it was replaced

        // Reopening before the restart is refused, so nothing waiting can reach the new file.
        VxPrefs.SaveInt("after", 1);
        VxPrefs.ReOpenR7AndUnblockSave();
        Assert.False(SaveCoreSqlite.IsOpen);

        // The restart lifts the block and opens the new file: gold is back at the uploaded 100,
        // and the two later keys give the default -1 because nothing carried them over.
        f.Cloud.RestartApp();
        Assert.False(VxPrefs.blockSave);
        Assert.Equal(100, VxPrefs.GetInt("gold", -1));
        Assert.Equal("猎人", VxPrefs.GetString("名字", ""));
        Assert.Equal(-1, VxPrefs.GetInt("queued", -1));
        Assert.Equal(-1, VxPrefs.GetInt("after", -1));
    }

    /// <summary>
    /// The kinds fall into three groups: a file that arrives but is refused, a file transfer that
    /// fails, and an answer from the download call that is unusable.
    /// </summary>
    public static TheoryData<string> BadDownloads =>
    [
        "short", "wrong head", "head and garbage", "trigger", "view", "extra table", "missing table", "huge",
        "file 404", "file 500", "file timeout", "answer 500", "answer not JSON", "answer empty", "code not 0",
        "res null", "res plain http", "res not a URL", "nothing stored",
    ];

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_bad_download_fails_once_and_leaves_the_live_save_untouched(string kind)
    {
        // A file that arrives is refused with its reason; a failed transfer brings none.
        if (kind is "short" or "wrong head" or "head and garbage" or "trigger" or "view" or "extra table" or "missing table" or "huge") f.Scope.ExpectLog(", 未应用");
        VxPrefs.SaveInt("gold", 7);
        // A good save is stored first, so the one thing the switch changes is what makes the
        // download fail. With "nothing stored" the missing file is itself the fault.
        if (kind != "nothing stored") f.Server.Store(f.Package, Uid, [.. Head, .. ValidDatabase(null)], 1);
        switch (kind)
        {
            case "short": f.Server.Store(f.Package, Uid, Head[..10], 1); break;
            case "wrong head": f.Server.Store(f.Package, Uid, [.. "R7Save.V002DATA:"u8, .. ValidDatabase(null)], 1); break;
            // The head is right but 5000 zero bytes follow, so checking the head alone would let
            // this through.
            case "head and garbage": f.Server.Store(f.Package, Uid, [.. Head, .. new byte[5000]], 1); break;
            // The five tables are all there; the trigger would delete string values on each
            // insert, so the schema has to be checked beyond its tables.
            case "trigger": f.Server.Store(f.Package, Uid, [.. Head, .. ValidDatabase("create trigger t after insert on savesOfInt begin delete from savesOfString; end;")], 1); break;
            case "view": f.Server.Store(f.Package, Uid, [.. Head, .. ValidDatabase("create view v as select * from savesOfInt;")], 1); break;
            case "extra table": f.Server.Store(f.Package, Uid, [.. Head, .. ValidDatabase("create table other (x);")], 1); break;
            case "missing table": f.Server.Store(f.Package, Uid, [.. Head, .. ValidDatabase("drop table savesOfLong;")], 1); break;
            // The stored file is the valid one and spans several database pages, so lowering the
            // limit to 4096 bytes is enough to have it refused.
            case "huge": SaveFileProcesser.MaxDownloadBytes = 4096; break;
            case "file 404": f.Server.SetFault("/files/", new ServerFault(404, "gone")); break;
            case "file 500": f.Server.SetFault("/files/", new ServerFault(500, "broken")); break;
            case "file timeout":
                // The server never answers, so the client's limit is cut to half a second, well
                // inside the 10 s that the stepping helper waits.
                HttpRequest.DefaultTimeout = TimeSpan.FromMilliseconds(500);
                f.Server.SetFault("/files/", new ServerFault(Hang: true));
                break;
            // The body claims success with code 0, so the HTTP status has to count before the
            // body.
            case "answer 500": f.Server.SetFault("/v1/download", new ServerFault(500, "{\"code\":0}")); break;
            case "answer not JSON": f.Server.SetFault("/v1/download", new ServerFault(200, "<html>hello</html>")); break;
            case "answer empty": f.Server.SetFault("/v1/download", new ServerFault(200, "")); break;
            // The address points at the test server and would be acceptable, which leaves the code
            // 3 as the reason to fail.
            case "code not 0": f.Server.SetFault("/v1/download", new ServerFault(200, $"{{\"code\":3,\"msg\":\"x\",\"res\":\"{f.Server.BaseUrl}/files/x\"}}")); break;
            case "res null": f.Server.SetFault("/v1/download", new ServerFault(200, "{\"code\":0,\"msg\":\"x\",\"res\":null}")); break;
            // Plain http works for the local server in the good case, so it is the foreign host
            // that makes this address unacceptable.
            case "res plain http": f.Server.SetFault("/v1/download", new ServerFault(200, "{\"code\":0,\"msg\":\"x\",\"res\":\"http://example.com/save\"}")); break;
            case "res not a URL": f.Server.SetFault("/v1/download", new ServerFault(200, "{\"code\":0,\"msg\":\"x\",\"res\":\"save.dat\"}")); break;
        }

        // Reading the live bytes drains the queue first; otherwise the waiting gold = 7 could
        // change the file later and spoil the comparison.
        byte[] live = f.LiveBytes();
        Assert.Equal((0, 1), Download());

        Assert.Equal(live, File.ReadAllBytes(f.DbPath));
        // No old save means that the replacement never began, rather than being undone.
        Assert.False(File.Exists(f.PathOf(SaveFileProcesser.OldSaveName)));
        Assert.False(VxPrefs.blockSave);
        Assert.True(SaveCoreSqlite.IsOpen);
        VxPrefs.SaveInt("gold", 8);
        Assert.Equal(8, VxPrefs.GetInt("gold", -1));
        Assert.False(f.Cloud.IsTransferring);
    }

    /// <summary>
    /// The rows break each step in turn: asking for the address by status and then by code, sending
    /// the file, and reporting completion. An upload whose last report fails counts as failed even
    /// though the file has arrived.
    /// </summary>
    [Theory]
    [InlineData("/v1/upload", 500, "")]
    [InlineData("/v1/upload", 200, "{\"code\":1,\"msg\":\"no\",\"res\":\"https://example.com/x\"}")]
    [InlineData("/files/", 500, "")]
    [InlineData("/v1/upload/complete", 503, "")]
    public void A_failed_upload_fails_once_with_the_store_open(string path, int status, string text)
    {
        VxPrefs.SaveInt("gold", 3);
        f.Server.SetFault(path, new ServerFault(status, text));
        Assert.Equal((0, 1), Upload());
        Assert.True(SaveCoreSqlite.IsOpen);
        Assert.Equal(3, VxPrefs.GetInt("gold", -1));
        VxPrefs.SaveInt("gold", 4);
        VxPrefs.Drain();
        // Read from the file over a separate connection, so the value must have reached the disk
        // and not just memory.
        Assert.Equal(4, ReadInt(f.DbPath, "gold"));
    }

    [Fact]
    public void A_second_transfer_while_one_runs_is_refused_at_once()
    {
        VxPrefs.SaveInt("gold", 1);
        int upComplete = 0, upFailure = 0, downComplete = 0, downFailure = 0;
        f.Cloud.Upload(Uid, () => upComplete++, () => upFailure++);
        // The refusal comes inside the call: its failure callback is asserted before a single
        // frame is stepped.
        f.Cloud.Download(Uid, () => downComplete++, () => downFailure++);
        Assert.Equal((0, 1), (downComplete, downFailure));
        CloudFixture.StepUntil("the end of the upload", () => upComplete + upFailure > 0);
        GameLoop.Run(5);
        // The refused download must not disturb the running upload, and once that has ended the
        // next download is accepted.
        Assert.Equal((1, 0), (upComplete, upFailure));
        Assert.Equal((1, 0), Download());
    }

    [Fact]
    public void The_addresses_follow_the_base_address_setting_and_the_debug_header_is_on_by_default()
    {
        // The fixture points its own component at the local server, so a new one is needed to see
        // the default addresses.
        var fresh = new SceneObject("fresh").AddComponent<SaveFileProcesser>();
        Assert.Equal("https://cloudsave.huntinggrounds.example", SaveFileProcesser.BaseUrl);
        Assert.Equal(
            ["https://cloudsave.huntinggrounds.example/v1/upload", "https://cloudsave.huntinggrounds.example/v1/upload/complete", "https://cloudsave.huntinggrounds.example/v1/download", "https://cloudsave.huntinggrounds.example/v1/get_info"],
            (string[])[fresh.uploadUrl, fresh.uploadReport, fresh.downloadUrl, fresh.recordUrl]);
        Assert.True(fresh.isDebug);
        // The fixture's component was created earlier, so Instance must follow the newest one.
        Assert.Same(fresh, SaveFileProcesser.Instance);
    }

    [Fact]
    public void Without_the_debug_flag_no_request_carries_the_debug_header()
    {
        f.Cloud.isDebug = false;
        Assert.Equal((1, 0), Upload());
        Assert.Equal((1, 0), Download());
        string? record = null;
        f.Cloud.GetUploadRecord(Uid, t => record = t);
        CloudFixture.StepUntil("the record", () => record is not null);
        // The upload makes three requests (ask, PUT, complete), the download two (ask, file) and
        // the record one, six in all.
        Assert.Equal(6, f.Server.Requests.Count);
        Assert.DoesNotContain(f.Server.Requests, r => r.Headers.ContainsKey("debug"));
    }

    /// <summary>
    /// The time is cut to whole seconds and then multiplied: 12.75 gives 12 and so 12000. An error
    /// code comes back as a negative number whatever its sign, so 7 and -7 both give -7, and the
    /// smallest int, which has no positive partner, stays as it is. A missing time gives 0. An
    /// unreadable answer, a time out of range or a failed status gives -1000.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"code\":0,\"msg\":\"\",\"res\":{\"utime\":12.75}}", "12000")]
    [InlineData(200, "{\"code\":7,\"msg\":\"\",\"res\":null}", "-7")]
    [InlineData(200, "{\"code\":-7,\"msg\":\"\",\"res\":null}", "-7")]
    [InlineData(200, "{\"code\":0,\"msg\":\"\",\"res\":{}}", "0")]
    [InlineData(200, "{\"code\":0,\"msg\":\"\",\"res\":{\"utime\":1e300}}", "-1000")]
    [InlineData(200, "{\"code\":-2147483648,\"msg\":\"\"}", "-2147483648")]
    [InlineData(200, "not json", "-1000")]
    [InlineData(200, "", "-1000")]
    [InlineData(500, "{\"code\":0}", "-1000")]
    public void The_upload_record_reports_time_error_code_or_minus_1000(int status, string answer, string expected)
    {
        f.Server.SetFault("/v1/get_info", new ServerFault(status, answer));
        string? got = null;
        f.Cloud.GetUploadRecord(Uid, t => got = t);
        CloudFixture.StepUntil("the answer", () => got is not null);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_record_of_a_real_upload_is_its_time_in_whole_seconds_times_1000()
    {
        // Whole seconds are taken here too, because the record drops the fraction; with
        // milliseconds the lower bound could lie above the result. The upper bound leaves a minute
        // for a slow run.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.Equal((1, 0), Upload());
        string? got = null;
        f.Cloud.GetUploadRecord(Uid, t => got = t);
        CloudFixture.StepUntil("the answer", () => got is not null);
        long ms = long.Parse(got!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(ms, before * 1000, (before + 60) * 1000);
        Assert.Equal(0, ms % 1000);
    }

    /// <summary>The bytes of a save database with the five tables, changed by <paramref name="extra"/>.</summary>
    byte[] ValidDatabase(string? extra)
    {
        // A unique name lets one test build several databases without meeting an earlier file.
        string path = f.PathOf("fixture-" + Guid.NewGuid().ToString("N") + ".db");
        using (var connection = SaveTestDir.Raw(path))
        {
            using var command = connection.CreateCommand();
            // The DELETE journal mode keeps all content in the main file, as that is the one file
            // read below. The 99 differs from the live save's 7, so a wrongly applied download
            // would show.
            command.CommandText = "PRAGMA journal_mode=DELETE;" + SaveSqliteText.CreateTables + "insert into savesOfInt values ('gold', 99);" + (extra ?? "");
            command.ExecuteNonQuery();
        }

        // Read after the connection is disposed, so the writes are finished.
        byte[] bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    static int ReadInt(string path, string key)
    {
        using var connection = SaveTestDir.Raw(path);
        // SQLite hands integers back as 64-bit values, hence the conversion to int.
        return Convert.ToInt32(SaveTestDir.Scalar(connection, "select value from savesOfInt where name = $n", ("$n", key)), System.Globalization.CultureInfo.InvariantCulture);
    }

    static class SaveSqliteText
    {
        /// <summary>
        /// The downloaded save must have exactly these five tables: one more or one fewer is
        /// refused in the tests above. The string table's value column has no declared type.
        /// </summary>
        public const string CreateTables =
            "create table savesOfInt (name TEXT NOT NULL PRIMARY KEY, value INTEGER);" +
            "create table savesOfFloat (name TEXT NOT NULL PRIMARY KEY, value REAL);" +
            "create table savesOfDouble (name TEXT NOT NULL PRIMARY KEY, value REAL);" +
            "create table savesOfLong (name TEXT NOT NULL PRIMARY KEY, value INTEGER);" +
            "create table savesOfString (name TEXT NOT NULL PRIMARY KEY, value);";
    }
}
