/*
 * Tests how changed resources reach a device: a check finds what is missing, the manager downloads
 * it over HTTP into a temporary folder, and a separate move puts it into the read-write folder.
 * Each test first writes the device's bundles and lists, then fills the served table with
 * compressed bodies under the remote names the manager will ask for, and steps frames until the
 * callback answers. Server and test share the served table and the failure counts, so both are
 * used under one lock. The events list records starts, successes and failures, which makes the
 * retries visible.
 */
using System.Net;
using Engine;
using Framework.Resource;
using static Framework.Tests.Resource.ResourceFixture;

namespace Framework.Tests.Resource;

/// <summary>Updates from a real HTTP server on 127.0.0.1 into "DownloadTemp", and the move into the read-write path.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ResourceUpdateTests : IDisposable
{
    readonly ResourceFixture f = new();
    readonly LoopbackHttpService server;
    readonly Dictionary<string, byte[]> served = new(StringComparer.Ordinal);
    /// <summary>
    /// How many more times a path answers with status 500 before its body is sent; guarded by the
    /// lock on served.
    /// </summary>
    readonly Dictionary<string, int> failuresLeft = new(StringComparer.Ordinal);
    readonly List<string> events = [];

    /// <summary>
    /// InPackage ships in the read-only folder. Animals is only named in the updatable list unless
    /// a test writes its file too, so it is the one to download.
    /// </summary>
    static readonly BundleSpec InPackage = new("ui/forms", new() { ["Assets/UI/Main.json"] = "main" });
    static readonly BundleSpec Animals = new("world/animals", new() { ["Assets/World/Deer.json"] = "deer" });

    public ResourceUpdateTests()
    {
        server = new LoopbackHttpService(Serve);
        // The prefix ends in a backslash while the served paths start with "/res/", so a request
        // finds its body only once the backslash has become a slash.
        f.Manager.UpdatePrefixUri = server.BaseUrl + "/res\\";
        f.Manager.ResourceUpdateStart += (n, _, _, _, _, r) => events.Add($"start {n} {r}");
        f.Manager.ResourceUpdateSuccess += (n, _, _, l, _) => events.Add($"success {n} {l}");
        // Writes the retry count against the limit, such as "1/3" after the first failed try.
        f.Manager.ResourceUpdateFailure += (n, _, r, total, _) => events.Add($"failure {n} {r}/{total}");
    }

    async Task Serve(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        byte[]? body;
        // Requests are handled apart from the test's own thread, so the lookup and the countdown
        // happen in one locked step. The body is written after the lock is left, as C# allows no
        // await inside it.
        lock (served)
        {
            body = served.GetValueOrDefault(path);
            // With one failure set, the first request lowers the count to 0 and gets 500, and the
            // second gets the body. A path that is not served gets 500 as well.
            if (body is not null && failuresLeft.TryGetValue(path, out int left) && left > 0)
            {
                failuresLeft[path] = left - 1;
                body = null;
            }
        }

        context.Response.StatusCode = body is null ? 500 : 200;
        if (body is not null) await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    public void Dispose()
    {
        // The server stops before the fixture ends the manager and its folders.
        server.Dispose();
        f.Dispose();
    }

    void ServeResource(BundleSpec spec, int failures = 0)
    {
        byte[] bytes = BundleBytes(spec);
        // The remote name carries the hash of the plain bytes although the body sent is
        // compressed, so changed content gets a new address.
        string path = "/res/" + VersionListFiles.GetRemoteResourceName(spec.ResourceName, Crc32.Compute(bytes));
        lock (served)
        {
            served[path] = ResourceCompression.Compress(bytes);
            failuresLeft[path] = failures;
        }
    }

    // Frames pass until the condition holds; the downloads themselves run on worker threads.
    static void StepUntil(string description, Func<bool> done) => Frames.UntilWithDeadline(description, done, TimeSpan.FromSeconds(10));

    /// <summary>
    /// Installs InPackage but only lists Animals, so a local check after this counts one resource
    /// to download. There is no read-write list yet.
    /// </summary>
    void PrepareDevice(int version)
    {
        WriteList(f.ReadOnlyListPath, [WriteBundle(f.ReadOnly, InPackage)]);
        WriteList(f.UpdatablePath, UpdatableList(version, [InPackage, Animals]));
    }

    [Fact]
    public void A_foreground_update_downloads_into_the_temporary_folder_and_the_move_puts_it_in_place()
    {
        PrepareDevice(1);
        Assert.Equal(1, f.Check(local: true)!.Value.Count);
        // The first request fails on purpose, so that the update has to retry.
        ServeResource(Animals, failures: 1);
        bool? result = null;
        f.Manager.UpdateResources((_, r) => result = r);
        StepUntil("the update's answer", () => result is not null);

        Assert.True(result);
        // The number after a start is the retry count, and the success reports the plain length,
        // not the compressed one.
        Assert.Equal([$"start {Animals.ResourceName} 0", $"failure {Animals.ResourceName} 1/3", $"start {Animals.ResourceName} 1", $"success {Animals.ResourceName} {BundleBytes(Animals).Length}"], events);
        string downloaded = Path.Combine(f.DownloadTemp, Animals.ResourceName.FullName);
        // Before the move, the file is only in the temporary folder and the read-write list is not
        // written, yet the running set already marks the resource as ready.
        Assert.True(File.Exists(downloaded));
        Assert.False(File.Exists(Path.Combine(f.ReadWrite, Animals.ResourceName.FullName)));
        Assert.False(File.Exists(f.ReadWriteListPath));
        Assert.True(f.Manager.Live.ResourceInfos[Animals.ResourceName].Ready);
        // No partial download may be left behind once the update has answered.
        Assert.Empty(Directory.GetFiles(f.DownloadTemp, "*.tmp", SearchOption.AllDirectories));

        // Brings the file and the read-write list into place together and removes the temporary
        // folder; the load below then reads the moved bundle.
        f.Manager.DownloadTempFileMoveToReadWrite();
        Assert.False(Directory.Exists(f.DownloadTemp));
        Assert.Equal("deer", ((TextAsset)f.Manager.LoadAsset("Assets/World/Deer.json", null)!).Text);
        var list = VersionListSerializer.DeserializeLocal(File.ReadAllBytes(f.ReadWriteListPath));
        // Only the downloaded bundle is listed here; InPackage stays in the read-only list.
        Assert.Equal([Animals.ResourceName], list.Resources.Select(r => r.ResourceName));
    }

    [Fact]
    public void The_background_road_downloads_the_list_and_resources_without_touching_the_running_set()
    {
        PrepareDevice(1);
        // The old Animals bundle is already installed, so the device starts complete at version 1.
        WriteList(f.ReadWriteListPath, [WriteBundle(f.ReadWrite, Animals)]);
        Assert.Equal(0, f.Check(local: true)!.Value.Count);

        // The same bundle name with new content, so its hash differs from that of the installed
        // file.
        var deerV2 = new BundleSpec("world/animals", new() { ["Assets/World/Deer.json"] = "deer v2" });
        byte[] list = VersionListSerializer.Serialize(UpdatableList(2, [InPackage, deerV2]));
        byte[] compressedList = ResourceCompression.Compress(list);
        // The list follows the same scheme as resources: named by its plain hash, sent compressed.
        lock (served) served["/res/" + VersionListFiles.GetRemoteVersionListName(Crc32.Compute(list))] = compressedList;
        ServeResource(deerV2);
        Assert.Equal(CheckVersionListResult.NeedUpdate, f.Manager.CheckVersionList(2));

        string? listPath = null;
        // Length and hash are given for the plain and the compressed list, so the manager can
        // verify the download. A failure ends the test at once with its message.
        f.Manager.UpdateVersionList(list.Length, Crc32.Compute(list), compressedList.Length, Crc32.Compute(compressedList), new UpdateVersionListCallbacks((p, _) => listPath = p, (_, e) => Assert.Fail(e)));
        StepUntil("the version list's download", () => listPath is not null);
        Assert.Equal(Utility.Path.GetRegularPath(Path.Combine(f.DownloadTemp, VersionListFiles.UpdatableVersionListFileName)), listPath);

        // With local off, the check works from the downloaded list and keeps its result apart from
        // the running set. One resource, the new Animals, is missing.
        Assert.Equal(1, f.Check(local: false)!.Value.Count);
        bool? result = null;
        f.Manager.UpdateResources((_, r) => result = r);
        StepUntil("the update's answer", () => result is not null);

        Assert.True(result);
        var temp = f.Manager.ResourceChecker!.TempCheckData;
        // The new version is ready in the temporary data, while the running set stays at version 1
        // and still loads the old text.
        Assert.True(temp.resourceInfos[deerV2.ResourceName].Ready);
        Assert.Equal(1, f.Manager.Live.InternalResourceVersion);
        Assert.Equal("deer", ((TextAsset)f.Manager.LoadAsset("Assets/World/Deer.json", null)!).Text);
        var tempList = VersionListSerializer.DeserializeLocal(File.ReadAllBytes(Path.Combine(f.DownloadTemp, VersionListFiles.ReadWriteVersionListFileName)));
        // The temporary folder has its own read-write list, already describing the new bundle,
        // ready for the move.
        Assert.Equal(BundleBytes(deerV2).Length, tempList.Resources.Single().Length);

        // Next launch: the move brings the new list and resource into place.
        f.Manager.DownloadTempFileMoveToReadWrite();
        // Version 2 was reported as NeedUpdate before; once the new list is in place the same
        // question answers Updated.
        Assert.Equal(CheckVersionListResult.Updated, f.Manager.CheckVersionList(2));
        Assert.Equal(BundleBytes(deerV2), File.ReadAllBytes(Path.Combine(f.ReadWrite, deerV2.ResourceName.FullName)));
    }

    [Fact]
    public void A_download_that_never_verifies_ends_with_errors_and_the_move_waits()
    {
        PrepareDevice(1);
        Assert.Equal(1, f.Check(local: true)!.Value.Count);
        byte[] bytes = BundleBytes(Animals);
        // The body unpacks correctly and is served under the right name, but its content does not
        // match the listed length and hash, so each try fails at verification and not in
        // transport.
        lock (served) served["/res/" + VersionListFiles.GetRemoteResourceName(Animals.ResourceName, Crc32.Compute(bytes))] = ResourceCompression.Compress("tampered"u8);
        bool? result = null;
        f.Manager.UpdateResources((_, r) => result = r);
        StepUntil("the update's answer", () => result is not null);

        Assert.False(result);
        // Three tries are made, which agrees with the limit of 3 in the failure events, and then
        // the update answers false.
        Assert.Equal(3, events.Count(e => e.StartsWith("failure", StringComparison.Ordinal)));
        // Content that failed verification must not stay under the bundle's final name.
        Assert.False(File.Exists(Path.Combine(f.DownloadTemp, Animals.ResourceName.FullName)));
        Directory.CreateDirectory(f.DownloadTemp);
        // A marker file that shows whether the move ran: it would leave this folder if it did.
        // After a failed update the move does nothing, so a partly updated set does not reach the
        // read-write folder.
        File.WriteAllText(Path.Combine(f.DownloadTemp, "left.txt"), "x");
        f.Manager.DownloadTempFileMoveToReadWrite();
        Assert.True(File.Exists(Path.Combine(f.DownloadTemp, "left.txt")));
    }

    [Fact]
    public void Content_move_replaces_same_named_files_creates_folders_and_deletes_the_source()
    {
        // Covers the three cases of the move: top.txt is in both folders, a/b/deep.txt needs new
        // folders in the target, and keep.txt is only in the target.
        Directory.CreateDirectory(Path.Combine(f.DownloadTemp, "a", "b"));
        File.WriteAllText(Path.Combine(f.DownloadTemp, "top.txt"), "new top");
        File.WriteAllText(Path.Combine(f.DownloadTemp, "a", "b", "deep.txt"), "deep");
        File.WriteAllText(Path.Combine(f.ReadWrite, "top.txt"), "old top");
        File.WriteAllText(Path.Combine(f.ReadWrite, "keep.txt"), "kept");

        // Called with no check or update before it, so the move acts on whatever files lie in the
        // temporary folder, whether or not a list names them.
        f.Manager.DownloadTempFileMoveToReadWrite();

        Assert.False(Directory.Exists(f.DownloadTemp));
        Assert.Equal("new top", File.ReadAllText(Path.Combine(f.ReadWrite, "top.txt")));
        Assert.Equal("deep", File.ReadAllText(Path.Combine(f.ReadWrite, "a", "b", "deep.txt")));
        // The move merges into the target: a file with no counterpart in the temporary folder is
        // left as it was.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(f.ReadWrite, "keep.txt")));
    }
}
