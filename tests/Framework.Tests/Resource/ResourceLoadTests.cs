/*
 * Checks how the manager loads assets out of bundles: synchronously, over several frames, with
 * both overlapping on one bundle, and when something is wrong with the bundle or its lists. Most
 * tests call Prepare, which writes bundles and lists and runs a local check, then load by asset
 * name and look at the loader's pools and spawn counts. A chain of three bundles across the two
 * folders gives the dependency cases. Asynchronous loads advance only while a test steps frames,
 * so the place of each GameLoop.Step decides which load gets to a bundle first. The last two tests
 * use the request cache and the bundle format directly.
 */
using Engine;
using Framework.Resource;
using static Framework.Tests.Resource.ResourceFixture;

namespace Framework.Tests.Resource;

/// <summary>
/// The frame loop, the clock and the bundle request cache are static, so these tests share a
/// collection, whose members xUnit does not run in parallel with one another.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ResourceLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with its own folders and
    /// manager.
    /// </summary>
    readonly ResourceFixture f = new();

    // Main (read-only bundle) needs Shared (read-write bundle), which needs Base (read-only bundle).
    static readonly BundleSpec MainBundle = new("ui/main", new() { ["Assets/UI/Main.json"] = "main", ["Assets/UI/Other.json"] = "other" });
    static readonly BundleSpec SharedBundle = new("shared", new() { ["Assets/Shared/Atlas.json"] = "atlas" });
    static readonly BundleSpec BaseBundle = new("base", new() { ["Assets/Base/Font.json"] = "font" });

    /// <summary>
    /// Maps an asset to what it needs directly; the step from Main to Font follows through Atlas.
    /// Other.json has no entry, so it needs only its own bundle.
    /// </summary>
    static readonly Dictionary<string, string[]> Dependencies = new()
    {
        ["Assets/UI/Main.json"] = ["Assets/Shared/Atlas.json"],
        ["Assets/Shared/Atlas.json"] = ["Assets/Base/Font.json"],
    };

    public void Dispose() => f.Dispose();

    void Prepare(params BundleSpec[] extra) => Prepare(true, extra);

    /// <summary>
    /// Writes the three lists from the same specs as the files, so lengths and hashes agree. Extra
    /// bundles go into the read-only folder and follow the standard three in the updatable list,
    /// from index 3. Pass false for check to alter files or lists before the manager reads them.
    /// </summary>
    void Prepare(bool check, params BundleSpec[] extra)
    {
        var readOnly = new List<LocalVersionList.Resource> { WriteBundle(f.ReadOnly, MainBundle), WriteBundle(f.ReadOnly, BaseBundle) };
        var readWrite = new List<LocalVersionList.Resource> { WriteBundle(f.ReadWrite, SharedBundle) };
        foreach (var e in extra) readOnly.Add(WriteBundle(f.ReadOnly, e));
        WriteList(f.ReadOnlyListPath, readOnly);
        WriteList(f.ReadWriteListPath, readWrite);
        WriteList(f.UpdatablePath, UpdatableList(1, [MainBundle, SharedBundle, BaseBundle, .. extra], Dependencies));
        // Zero means that nothing is left to download, so every bundle can be loaded from disk.
        if (check) Assert.Equal(0, f.Check(local: true)!.Value.Count);
    }

    [Fact]
    public void Synchronous_load_opens_bundles_in_both_paths_with_dependencies_and_counts_uses()
    {
        Prepare();
        var main = Assert.IsType<TextAsset>(f.Manager.LoadAsset("Assets/UI/Main.json", null));
        Assert.Equal("main", main.Text);

        var loader = f.Manager.BundleAssetLoader;
        // One request opens the whole chain: the bundles main, shared and base, and the assets
        // Main, Atlas and Font.
        Assert.Equal(3, loader.ResourcePoolCount);
        Assert.Equal(3, loader.AssetPoolCount);
        var mainObject = loader.GetAssetObject("Assets/UI/Main.json")!;
        // Only the direct dependency is listed; Font belongs to Atlas.
        Assert.Equal(["atlas"], mainObject.DependencyAssets.Cast<TextAsset>().Select(a => a.Text));
        Assert.Equal(1, loader.GetAssetObject("Assets/Shared/Atlas.json")!.SpawnCount);
        Assert.Equal(1, loader.GetAssetObject("Assets/Base/Font.json")!.SpawnCount);
        var sharedBundle = loader.GetResourceObject(SharedBundle.ResourceName)!.Bundle!;
        Assert.Contains(sharedBundle, mainObject.Resource.DependencyResources);
        // The bundle's name starts with its path, which shows that it was opened from the
        // read-write folder.
        Assert.StartsWith(f.Manager.ReadWritePath, sharedBundle.Name, StringComparison.Ordinal);

        Assert.Same(main, f.Manager.LoadAsset("Assets/UI/Main.json", null));
        // A repeated load gives the same object and raises its count from 1 to 2, so two unloads
        // are needed to let it go.
        Assert.Equal(2, mainObject.SpawnCount);
        // Asking for byte[] gives raw bytes in place of a TextAsset. This load also keeps the main
        // bundle in use for the end of the test.
        Assert.IsType<byte[]>(f.Manager.LoadAsset("Assets/UI/Other.json", typeof(byte[])));

        // Takes the count from 2 to 1, so all three bundles stay open.
        f.Manager.UnloadAsset(main);
        Assert.Equal(3, loader.ResourcePoolCount);
        // Takes the count to 0. Main lets go of Atlas, Atlas lets go of Font, and the shared and
        // base bundles close, which brings the pool from 3 to 1.
        f.Manager.UnloadAsset(main);
        Assert.Null(loader.GetAssetObject("Assets/Shared/Atlas.json"));
        Assert.Equal(1, loader.ResourcePoolCount); // "Other" still holds its bundle
        Assert.False(sharedBundle.IsLoaded);
    }

    [Fact]
    public void Asynchronous_load_answers_in_a_later_frame_and_failures_of_the_check_at_once()
    {
        Prepare();
        var answers = new List<string>();
        // The frame number is the last word of a success, so that the test can read it back from
        // the text.
        var callbacks = new LoadAssetCallbacks(
            (name, asset, _, data) => answers.Add($"ok {name} {((TextAsset)asset).Text} {data} {Time.FrameCount}"),
            (name, status, message, data) => answers.Add($"fail {name} {status} {message}"));

        // An unknown asset is refused before any work is queued, so the failure callback runs
        // inside this call and no frame is needed.
        f.Manager.LoadAsset("Assets/Nope.json", null, 0, callbacks, null);
        Assert.Equal(["fail Assets/Nope.json NotExist Can not load asset 'Assets/Nope.json'."], answers);
        answers.Clear();

        int frame = Time.FrameCount;
        f.Manager.LoadAsset("Assets/UI/Main.json", null, 0, callbacks, "first");
        f.Manager.LoadAsset("Assets/Base/Font.json", null, 0, callbacks, "second");
        Assert.Empty(answers);
        // Six frames are the upper limit; the loop ends as soon as both answers are in.
        for (int i = 0; i < 6 && answers.Count < 2; i++) GameLoop.Step();

        Assert.Equal(2, answers.Count);
        // Contains is used because the order of the two answers is not fixed here.
        Assert.Contains(answers, a => a.StartsWith("ok Assets/UI/Main.json main first", StringComparison.Ordinal));
        Assert.All(answers, a => Assert.True(int.Parse(a.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture) > frame));
        Assert.Equal(3, f.Manager.BundleAssetLoader.ResourcePoolCount);
        // Font is used twice, by its own request and as a dependency of Atlas, while Atlas is used
        // only by Main.
        Assert.Equal(2, f.Manager.BundleAssetLoader.GetAssetObject("Assets/Base/Font.json")!.SpawnCount);
        Assert.Equal(1, f.Manager.BundleAssetLoader.GetAssetObject("Assets/Shared/Atlas.json")!.SpawnCount);
    }

    [Fact]
    public void A_synchronous_load_takes_the_bundle_of_a_read_under_way()
    {
        Prepare();
        f.Manager.LoadAsset("Assets/Base/Font.json", null, 0, new LoadAssetCallbacks((_, _, _, _) => { }), null);
        GameLoop.Step(); // the agent starts reading the bundle
        // The request cache is keyed by the bundle's full path, so the test needs the loader's own
        // path to find the read under way.
        string path = f.Manager.BundleAssetLoader.GetResourcePath(f.Manager.Live.ResourceInfos[BaseBundle.ResourceName]);
        var request = BundleRequestCache.GetRequest(path);
        Assert.NotNull(request);

        Assert.NotNull(f.Manager.LoadAsset("Assets/Base/Font.json", null));
        // The synchronous load must use the bundle of the pending request and not open the file a
        // second time.
        Assert.Same(request.AssetBundle, f.Manager.BundleAssetLoader.GetResourceObject(BaseBundle.ResourceName)!.Bundle);
        // These frames let the asynchronous load finish, so that its use is counted too.
        GameLoop.Step();
        GameLoop.Step();
        Assert.Equal(1, f.Manager.BundleAssetLoader.ResourcePoolCount);
        // One use for each load, on a single pooled asset and a single bundle.
        Assert.Equal(2, f.Manager.BundleAssetLoader.GetAssetObject("Assets/Base/Font.json")!.SpawnCount);
    }

    [Fact]
    public void An_asynchronous_load_whose_bundle_a_synchronous_load_took_and_closed_reads_it_again()
    {
        Prepare();
        object? answered = null;
        f.Manager.LoadAsset("Assets/Base/Font.json", null, 0, new LoadAssetCallbacks((_, asset, _, _) => answered = asset), null);
        GameLoop.Step();
        // Both calls run between two frames: the load takes the bundle from the pending read, and
        // the unload drops its only use and closes it. The asynchronous load then finds its bundle
        // gone and must read the file again to answer.
        f.Manager.UnloadAsset(f.Manager.LoadAsset("Assets/Base/Font.json", null)!);
        for (int i = 0; i < 5 && answered is null; i++) GameLoop.Step();
        Assert.Equal("font", Assert.IsType<TextAsset>(answered).Text);
        Assert.True(f.Manager.BundleAssetLoader.GetResourceObject(BaseBundle.ResourceName)!.Bundle!.IsLoaded);
    }

    /// <summary>
    /// Pairs an asset name with the exact error messages its load logs, in order. Where a
    /// dependency fails, its own message comes before that of the asset that needed it. The mark
    /// {ro} stands for the read-only folder, which is known only once the fixture exists.
    /// </summary>
    public static TheoryData<string, string[]> SyncFailures() => new()
    {
        { "Assets/Nope.json", ["Can not load asset 'Assets/Nope.json'."] },
        { "Assets/Bin/Blob.bytes", ["Can not load asset 'Assets/Bin/Blob.bytes' which is a binary asset."] },
        { "Assets/Mem/Form.json", ["同步加载只支持LoadFromFile:{ro}/mem.bundle", "同步加载错误,AssetNameAssets/Mem/Form.json"] },
        { "Assets/Missing.json", ["加载资源错误:Assets/Missing.json"] },
        { "Assets/Broken/A.json", ["加载Asset错误,AssetBundle为空,Asset:Assets/Broken/A.json"] },
        { "Assets/NeedsMissing.json", ["加载资源错误:Assets/Missing.json", "依赖没有加载完:Assets/Missing.json"] },
        { "Assets/NeedsBinary.json", ["Can not load dependency asset 'Assets/Bin/Blob.bytes' when load asset 'Assets/NeedsBinary.json'."] },
    };

    [Theory]
    [MemberData(nameof(SyncFailures))]
    public void Each_failure_of_the_synchronous_load_is_logged_and_gives_nothing(string assetName, string[] messages)
    {
        var binary = new BundleSpec("bin", new() { ["Assets/Bin/Blob.bytes"] = "b" }, LoadType.LoadFromBinary);
        var memory = new BundleSpec("mem", new() { ["Assets/Mem/Form.json"] = "m" }, LoadType.LoadFromMemory);
        var broken = new BundleSpec("broken", new() { ["Assets/Broken/A.json"] = "a" });
        var misses = new BundleSpec("misses", new() { ["Assets/Missing.json"] = "x", ["Assets/NeedsMissing.json"] = "y", ["Assets/NeedsBinary.json"] = "z" });
        // The misses bundle is left out here because its file is to differ from what the updatable
        // list says it contains.
        Prepare(false, binary, memory, broken);

        // A bundle file that is not a bundle, and a bundle whose index lacks an asset its list names.
        File.WriteAllText(Path.Combine(f.ReadOnly, broken.ResourceName.FullName), "not a bundle");
        // Order matters below: broken is at index 5 and misses at index 6.
        var list = UpdatableList(1, [MainBundle, SharedBundle, BaseBundle, binary, memory, broken, misses], new() { ["Assets/NeedsMissing.json"] = ["Assets/Missing.json"], ["Assets/NeedsBinary.json"] = ["Assets/Bin/Blob.bytes"] });
        // Has the same bundle name as misses but no Missing.json, so the list promises an asset
        // that the file lacks.
        var lying = new BundleSpec("misses", new() { ["Assets/NeedsMissing.json"] = "y", ["Assets/NeedsBinary.json"] = "z" });
        var entry = WriteBundle(f.ReadOnly, lying);
        // The misses entry takes the length and hash of the file really written, so the check
        // accepts it and the fault shows only at load time.
        WriteList(f.UpdatablePath, new UpdatableVersionList
        {
            InternalResourceVersion = 2, Assets = list.Assets, Groups = [],
            Resources = [.. list.Resources.Take(6), list.Resources[6] with { Length = entry.Length, HashCode = entry.HashCode }],
        });
        var readOnly = VersionListSerializer.DeserializeLocal(File.ReadAllBytes(f.ReadOnlyListPath)).Resources.ToList();
        readOnly.RemoveAll(r => r.ResourceName == broken.ResourceName);
        // Records the length and hash of the good bundle, not of the text now on disk, so that
        // both lists agree about it.
        readOnly.Add(new LocalVersionList.Resource(broken.ResourceName, LoadType.LoadFromFile, list.Resources[5].Length, list.Resources[5].HashCode, null));
        readOnly.Add(entry);
        WriteList(f.ReadOnlyListPath, readOnly);
        // Still zero with a damaged file in place: the bad bundle is found when it is opened, not
        // by this check.
        Assert.Equal(0, f.Check(local: true)!.Value.Count);

        // Opened after the check, so that only errors from the load itself are compared.
        using var log = new LogCapture();
        Assert.Null(f.Manager.LoadAsset(assetName, null));
        var expected = messages.Select(m => m.Replace("{ro}", f.Manager.ReadOnlyPath, StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected, log.Messages(LogType.Error).ToArray());
        foreach (string message in expected) f.Scope.ExpectLog(message);
    }

    [Fact]
    public void An_unknown_load_type_raises()
    {
        // The value 7 has no name in the enum. It passes through the lists and the check
        // unchanged, and the load raises instead of logging and returning null.
        var odd = new BundleSpec("odd", new() { ["Assets/Odd.json"] = "o" }, (LoadType)7);
        Prepare(odd);
        var ex = Assert.Throws<FrameworkException>(() => f.Manager.LoadAsset("Assets/Odd.json", null));
        Assert.Equal("Resource load type '7' is not supported.", ex.Message);
    }

    [Fact]
    public void Bundle_request_cache_keeps_the_first_request_and_logs_repeats_and_misses()
    {
        string file = Path.Combine(f.ReadOnly, "base.bundle");
        File.WriteAllBytes(file, BundleBytes(BaseBundle));
        var first = AssetBundle.LoadFromFileAsync(file);
        using var log = new LogCapture();
        BundleRequestCache.CacheRequest(file, first);
        // The first request for a path wins. This call and the next are each refused with a log
        // line, which is why the repeat message is expected twice.
        BundleRequestCache.CacheRequest(file, AssetBundle.LoadFromFileAsync(file));
        BundleRequestCache.CacheRequest(file, AssetBundle.LoadFromFileAsync(file));
        Assert.Same(first, BundleRequestCache.GetRequest(file));
        Assert.Null(BundleRequestCache.GetRequest("/nowhere"));
        Assert.Equal(["已经存在AssetBundle异步请求:" + file, "已经存在AssetBundle异步请求:" + file, "不存在AssetBundle异步请求:/nowhere"], log.Messages(LogType.Error).ToArray());

        var agent = new LoadResourceAgent();
        // The agent was given no helper, so it logs an error instead of starting a read.
        agent.ReadFile(file);
        Assert.Contains(log.Entries, e => e.Message.EndsWith("Load resource agent helper handler is invalid.", StringComparison.Ordinal));
        f.Scope.ExpectLog("已经存在AssetBundle异步请求:");
        f.Scope.ExpectLog("不存在AssetBundle异步请求:/nowhere");
        f.Scope.ExpectLog("Load resource agent helper handler is invalid.");
    }

    [Fact]
    public void Bundle_format_round_trips_and_refuses_damage()
    {
        var bytes = BundleBytes(MainBundle);
        var bundle = AssetBundle.LoadFromMemory(bytes, "m");
        // Sorted first, so the test does not depend on the order in which the bundle stores its
        // names.
        Assert.Equal(["Assets/UI/Main.json", "Assets/UI/Other.json"], bundle.AssetNames.Order());
        Assert.Equal("other", ((TextAsset)bundle.LoadAsset("Assets/UI/Other.json", null)!).Text);
        // A name missing from a good bundle gives null; only damaged data raises.
        Assert.Null(bundle.LoadAsset("Assets/UI/None.json", null));
        // Two kinds of damage: a good bundle without its last three bytes, then nine bytes that
        // begin with the wrong mark.
        Assert.Throws<FrameworkException>(() => AssetBundle.LoadFromMemory(bytes[..^3], "cut"));
        Assert.Throws<FrameworkException>(() => AssetBundle.LoadFromMemory([.. "HGBX"u8, 1, 0, 0, 0, 0], "magic"));
    }
}
