using BenchmarkDotNet.Attributes;
using Framework.Resource;

namespace Benchmarks;

/// <summary>
/// The resource manager: a synchronous load of an asset already in the asset pool, a synchronous load that opens
/// its bundle file (and closes it again by the unload), and a local check over version lists of 5,000 resources
/// (half in the read-only, half in the read-write path), from the request to the completion callback.
/// </summary>
[MemoryDiagnoser]
public class ResourceBenchmarks
{
    const int CheckedResources = 5000;

    sealed class NoDownloads : IResourceDownloader
    {
        public float CurrentSpeed => 0f;

        public void Download(string uri, Action<int> progress, Action<byte[]> success, Action<string> failure) => failure("no downloads");

        public void Update()
        {
        }
    }

    string root = string.Empty;
    string checkRoot = string.Empty;
    ResourceManager loads = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("resource-bench-").FullName;
        string assets = Path.Combine(root, "Assets");
        for (int b = 0; b < 4; b++)
        {
            Directory.CreateDirectory(Path.Combine(assets, "Folder" + b));
            for (int a = 0; a < 50; a++) File.WriteAllText(Path.Combine(assets, "Folder" + b, $"a{a}.json"), new string('x', 2000));
        }

        ContentPackage.Build(assets, Path.Combine(root, "ro"), 1, "1.0");
        loads = NewManager(Path.Combine(root, "ro"), Path.Combine(root, "rw"));
        Check(loads);
        loads.LoadAsset("Assets/Folder0/a0.json", null); // held for the whole run: stays in the pool
        checkRoot = WriteCheckLists();
    }

    static ResourceManager NewManager(string readOnly, string readWrite)
    {
        var manager = new ResourceManager(downloader: new NoDownloads());
        manager.SetResourceMode(ResourceMode.Updatable);
        manager.SetReadOnlyPath(readOnly);
        manager.SetReadWritePath(readWrite);
        return manager;
    }

    static int Check(ResourceManager manager)
    {
        int updates = -1;
        manager.CheckResources((_, _, count, _, _) => updates = count, true);
        manager.Update(0f, 0f);
        if (updates < 0) throw new InvalidOperationException("The check did not complete.");
        return updates;
    }

    string WriteCheckLists()
    {
        string folder = Path.Combine(root, "check");
        var resources = new List<UpdatableVersionList.Resource>();
        var assets = new List<UpdatableVersionList.Asset>();
        var readOnly = new List<LocalVersionList.Resource>();
        var readWrite = new List<LocalVersionList.Resource>();
        for (int i = 0; i < CheckedResources; i++)
        {
            var name = new ResourceName($"group{i % 50}/resource{i}", null, "bundle");
            assets.Add(new UpdatableVersionList.Asset($"Assets/Group{i % 50}/Asset{i}.json", i > 0 ? [i - 1] : []));
            resources.Add(new UpdatableVersionList.Resource(name, LoadType.LoadFromFile, 1000 + i, i * 31, 900 + i, i * 17, null, [i]));
            (i % 2 == 0 ? readOnly : readWrite).Add(new LocalVersionList.Resource(name, LoadType.LoadFromFile, 1000 + i, i * 31, null));
        }

        Directory.CreateDirectory(Path.Combine(folder, "ro"));
        Directory.CreateDirectory(Path.Combine(folder, "rw"));
        var list = new UpdatableVersionList { ApplicableGameVersion = "1.0", InternalResourceVersion = 1, Assets = assets, Resources = resources, Groups = [] };
        File.WriteAllBytes(Path.Combine(folder, "rw", VersionListFiles.UpdatableVersionListFileName), VersionListSerializer.Serialize(list));
        File.WriteAllBytes(Path.Combine(folder, "ro", VersionListFiles.ReadOnlyVersionListFileName), VersionListSerializer.Serialize(new LocalVersionList { Resources = readOnly }));
        File.WriteAllBytes(Path.Combine(folder, "rw", VersionListFiles.ReadWriteVersionListFileName), VersionListSerializer.Serialize(new LocalVersionList { Resources = readWrite }));
        return folder;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loads.Shutdown();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>The asset is in the pool: one more use, then handed back.</summary>
    [Benchmark]
    public object SyncLoadCachedAsset()
    {
        object asset = loads.LoadAsset("Assets/Folder0/a0.json", null)!;
        loads.UnloadAsset(asset);
        return asset;
    }

    /// <summary>No asset of the bundle is held: the load reads and opens the bundle file; the unload closes it.</summary>
    [Benchmark]
    public object SyncLoadFromUnopenedBundle()
    {
        object asset = loads.LoadAsset("Assets/Folder3/a7.json", null)!;
        loads.UnloadAsset(asset);
        return asset;
    }

    [Benchmark]
    public int LocalCheckOf5000Resources()
    {
        var manager = NewManager(Path.Combine(checkRoot, "ro"), Path.Combine(checkRoot, "rw"));
        return Check(manager);
    }
}
