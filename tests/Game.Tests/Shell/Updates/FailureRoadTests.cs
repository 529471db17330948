/*
 * Breaks the start-up's inputs and checks where the chain ends. A bad built-in archive must stop
 * it with a visible failure after a limited number of tries, and hostile archive entries must be
 * skipped while it goes on. A bad server answer, or a prefix that is not allowed, must end only
 * the background update, with the script host still reached. Archives, faults and retry settings
 * are prepared first, and then UpdateFixture.Build starts the chain.
 */
using System.Text;
using Engine;
using Framework;
using ICSharpCode.SharpZipLib.Zip;
using MyCommon;
using ResourceServer;

namespace Game.Tests.Shell.Updates;

/// <summary>Archives and servers that go wrong: the start-up stops visibly or goes on, never waits without end.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class FailureRoadTests : IDisposable
{
    readonly UpdateFixture fx = new();

    public void Dispose() => fx.Dispose();

    string BaseFile => Path.Combine(fx.Package, Framework.Resource.ContentPackage.BaseFileEntry);

    [Theory]
    [InlineData("garbage")]
    [InlineData("missing")]
    public void An_archive_that_can_not_be_unpacked_is_tried_a_bounded_number_of_times_then_the_start_up_stops(string kind)
    {
        fx.Scope.ExpectLog("Start-up stopped: the built-in archive base.zip can not be unpacked");
        // Only an archive that exists gets as far as the unzip helper and its own error; a missing
        // one fails earlier.
        if (kind != "missing") fx.Scope.ExpectLog("[ZipUtility.UnzipFile]: ");
        if (kind == "missing") File.Delete(BaseFile);
        else File.WriteAllText(BaseFile, "this is not a zip archive");
        // Two retries after the first attempt make the three logged attempts counted below.
        UpdateSettings.BaseFileRetryCount = 2;
        UpdateSettings.BaseFileRetryDelaySeconds = 1;
        using var log = new LogCapture();
        UpdateFixture.Build();
        fx.StepUntil("the start-up failure", () => StartupFailure.IsFailed);
        Assert.Equal(3, log.Messages(LogType.Error).Count(m => m.StartsWith("baseZipPath   jar:file://", StringComparison.Ordinal)));
        Assert.StartsWith("Start-up stopped: the built-in archive base.zip can not be unpacked", StartupFailure.Message, StringComparison.Ordinal);
        Assert.IsType<ProcedureUnzipBaseFile>(LaunchFixture.Current);
        // The mark for a finished unpack must not be set, since nothing was unpacked.
        Assert.False(fx.Settings().HasSetting(SettingKey.BaseFileDecompressed));
    }

    [Fact]
    public void Entries_leading_out_of_the_persistent_folder_are_skipped()
    {
        // The block form closes the stream, which completes the archive, before the scene is built
        // and reads it.
        using (var zip = new ZipOutputStream(File.Create(BaseFile)))
        {
            // Two entries climb out with slashes or backslashes and one is absolute. The others
            // are legitimate: a folder, a file with a backslash in its name that must land in that
            // folder, and a non-ASCII name.
            foreach (var (name, text) in new[] { ("../evil.txt", "e"), ("/abs.txt", "a"), ("ok/", ""), ("ok\\fine.txt", "f"), ("ok\\..\\..\\evil2.txt", "e2"), ("名字.txt", "u") })
            {
                zip.PutNextEntry(new ZipEntry(name));
                byte[] bytes = Encoding.UTF8.GetBytes(text);
                zip.Write(bytes, 0, bytes.Length);
            }
        }

        UpdateFixture.Build();
        // Getting past the unzip shows that the bad entries were skipped and did not fail the
        // whole archive.
        fx.StepUntil("a procedure past the launch and the unzip", () => LaunchFixture.Current is not null and not ProcedureLaunch and not ProcedureUnzipBaseFile);
        Assert.Equal("f", File.ReadAllText(fx.PersistentFile("ok/fine.txt")));
        Assert.Equal("u", File.ReadAllText(fx.PersistentFile("名字.txt")));
        Assert.False(File.Exists(Path.Combine(fx.Launch.Root, "evil.txt")));
        Assert.False(File.Exists(Path.Combine(fx.Launch.Root, "evil2.txt")));
        Assert.False(File.Exists("/abs.txt"));
    }

    /// <summary>
    /// A null fault means that the server answers properly and the trouble lies in the prefix
    /// written into its version record.
    /// </summary>
    public static TheoryData<string, ServerFault?, string, string> Answers => new()
    {
        { "garbage", new ServerFault(200, "<html>no record</html>"), "远端版本信息获取失败", "" },
        { "404", new ServerFault(404, "not here"), "Runtime ----------------> Check version failure, error message is 'HTTP/1.1 404 Not Found'.", "" },
        { "never", new ServerFault(Hang: true), "Runtime ----------------> Check version failure, error message is 'Request timeout'.", "" },
        { "foreign prefix", null, "The update prefix 'http://example.com/files' is not allowed; the background update stops.", "http://example.com/files" },
        { "unlisted https", null, "The update prefix 'https://cdn.example.com/' is not allowed; the background update stops.", "https://cdn.example.com/" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_server_that_answers_badly_or_never_ends_only_the_background_road(string kind, ServerFault? fault, string message, string prefix)
    {
        fx.Scope.ExpectLog(message);
        // Only names the case in the test's output.
        _ = kind;
        fx.Server.Folder = fx.Remote2;
        if (fault is not null) fx.Server.SetFault(ResourceService.VersionPath, fault);
        if (prefix.Length > 0)
        {
            // Matches the empty prefix as it is spelled in the record, spacing included; with
            // another spelling the text stays unchanged and the expected refusal would not appear.
            string record = File.ReadAllText(Path.Combine(fx.Remote2, "version.json")).Replace("\"UpdatePrefixUri\": \"\"", $"\"UpdatePrefixUri\": \"{prefix}\"", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(fx.Remote2, "version.json"), record);
        }

        using var log = new LogCapture();
        // A short timeout, so that the case whose server hangs ends soon.
        UpdateFixture.Build(new LaunchOptions { WebRequestTimeout = 1f });
        // The host is reached whatever the server does, and only then is the end of the check
        // awaited.
        fx.RunToScriptHost();
        fx.StepUntil("the end of the version check", () => GameEntry.Procedure!.GetProcedure<ProcedureCheckResources>()!.VersionCheckEnded);
        // Some cases report an error and others a warning, so both levels are searched.
        Assert.Contains(message, log.Messages(LogType.Error).Concat(log.Messages(LogType.Warning)));
        Assert.False(UpdateVersionInfo.GetInstance().m_NeedUpdateVersion);
        Assert.False(fx.Settings().HasSetting(SettingKey.NeedUpdateVersion));
        // The check ended before any content file was requested.
        Assert.DoesNotContain(fx.Server.Requests, r => r.StartsWith(ResourceService.FilesPath, StringComparison.Ordinal));
        // With nothing to download the progress is 0, not the result of dividing zero by zero.
        Assert.Equal(0f, UpdateVersionInfo.Progress(0, 0));
    }
}
