/*
 * Builds a throwaway device on disk for resource tests and runs a resource manager against it.
 * Tests describe bundles as specs; the static helpers turn a spec into bundle bytes, a file with
 * its local entry, or an updatable list, and the path properties say where each list belongs.
 * Bundles and lists must be written before Check, which asks the manager to compare them and steps
 * the frame loop until it answers. The manager moves forward only through the hook that the
 * constructor adds, so work that spans frames needs GameLoop.Step. Dispose ends both the manager
 * and the scope.
 */
using System.Text;
using Engine;
using Framework.Resource;

namespace Framework.Tests.Resource;

/// <summary>
/// A device with a read-only and a read-write folder, bundles written into either, the three version lists, a
/// manager stepped by the real frame loop, and a file reader whose answers a test may hold and release in any order.
/// </summary>
public sealed class ResourceFixture : IDisposable
{
    /// <summary>
    /// Assets maps an asset name to the text stored for it. LoadType is copied into both the local
    /// and the updatable list entries, so it decides how the manager treats the bundle, not how the
    /// bytes are built.
    /// </summary>
    public sealed record BundleSpec(string Name, Dictionary<string, string> Assets, LoadType LoadType = LoadType.LoadFromFile, string? Variant = null)
    {
        public ResourceName ResourceName => new(Name, Variant, "bundle");
    }

    public sealed class HeldReader : IResourceHelper
    {
        /// <summary>
        /// Does the real reading whenever Hold is off.
        /// </summary>
        readonly DefaultResourceHelper inner = new();

        public List<(string Path, Action<byte[]> Success, Action<string> Failure)> Held { get; } = [];

        /// <summary>
        /// Turning this off affects later reads only; those already held stay unanswered until
        /// Release.
        /// </summary>
        public bool Hold { get; set; }

        public void ReadFile(string path, Action<byte[]> success, Action<string> failure)
        {
            if (Hold) Held.Add((path, success, failure));
            else inner.ReadFile(path, success, failure);
        }

        /// <summary>Answers the held read whose path ends with <paramref name="fileName"/>.</summary>
        public void Release(string fileName)
        {
            // Single raises if no held read or more than one matches. The leading slash makes the
            // whole file name count, so "base.bundle" does not match ".../database.bundle".
            var read = Held.Single(h => h.Path.EndsWith("/" + fileName, StringComparison.Ordinal));
            // Removed before it is answered, so a callback that asks for the same file again adds
            // a fresh entry and does not meet the old one.
            Held.Remove(read);
            if (File.Exists(read.Path)) read.Success(File.ReadAllBytes(read.Path));
            else read.Failure("missing " + read.Path);
        }

        public void Update() => inner.Update();
    }

    public ResourceFixture()
    {
        // The scope comes first because the root folder, and so each path below, is taken from it.
        Scope = new TestScope(1.0 / 60.0);
        Root = Scope.DataRoot;
        ReadOnly = Path.Combine(Root, "ro");
        ReadWrite = Path.Combine(Root, "rw");
        Directory.CreateDirectory(ReadOnly);
        Directory.CreateDirectory(ReadWrite);
        Manager = new ResourceManager(Reader);
        Manager.SetResourceMode(ResourceMode.Updatable);
        Manager.SetReadOnlyPath(ReadOnly);
        Manager.SetReadWritePath(ReadWrite);
        // Ties the manager to the frame loop: each GameLoop.Step that reaches this phase updates
        // it once with that frame's times.
        GameLoop.AddHook(FramePhase.FrameworkUpdate, () => Manager.Update(Time.DeltaTime, Time.UnscaledDeltaTime));
    }

    public TestScope Scope { get; }

    public string Root { get; }

    public string ReadOnly { get; }

    public string ReadWrite { get; }

    public string DownloadTemp => Path.Combine(ReadWrite, "DownloadTemp");

    /// <summary>
    /// Set by its initializer, which runs before the constructor body hands it to the manager.
    /// </summary>
    public HeldReader Reader { get; } = new();

    public ResourceManager Manager { get; }

    /// <summary>
    /// Callers build the same spec again to work out lengths, hashes and download bodies, so equal
    /// specs must give equal bytes.
    /// </summary>
    public static byte[] BundleBytes(BundleSpec spec) =>
        AssetBundle.Build(spec.Assets.Select(a => KeyValuePair.Create(a.Key, Encoding.UTF8.GetBytes(a.Value))));

    /// <summary>Writes the bundle into a folder under its full name and answers its local list entry.</summary>
    public static LocalVersionList.Resource WriteBundle(string folder, BundleSpec spec)
    {
        byte[] bytes = BundleBytes(spec);
        string path = Path.Combine(folder, spec.ResourceName.FullName);
        // A bundle name may hold a folder, as "ui/main" does, so the parent folder must exist
        // before the write.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return new LocalVersionList.Resource(spec.ResourceName, spec.LoadType, bytes.Length, Crc32.Compute(bytes), null);
    }

    /// <summary>The updatable list of these bundles; <paramref name="dependencies"/> maps an asset to the assets it needs.</summary>
    public static UpdatableVersionList UpdatableList(int version, IEnumerable<BundleSpec> bundles, Dictionary<string, string[]>? dependencies = null)
    {
        var specs = bundles.ToList();
        // Lists refer to assets by their position here. With bundles main, shared and base of
        // ResourceLoadTests, Main.json is 0, Other.json 1, Atlas.json 2 and Font.json 3, so
        // Main.json's dependencies become [2]. A name that is in no bundle would become -1.
        var assetNames = specs.SelectMany(s => s.Assets.Keys).ToList();
        var assets = assetNames.Select(a => new UpdatableVersionList.Asset(a, (dependencies?.GetValueOrDefault(a) ?? []).Select(d => assetNames.IndexOf(d)).ToArray())).ToArray();
        var resources = specs.Select(s =>
        {
            byte[] bytes = BundleBytes(s);
            byte[] compressed = ResourceCompression.Compress(bytes);
            // Length and hash are recorded twice, for the plain bytes and then for the compressed
            // ones, because downloads travel compressed.
            return new UpdatableVersionList.Resource(s.ResourceName, s.LoadType, bytes.Length, Crc32.Compute(bytes), compressed.Length, Crc32.Compute(compressed), null, s.Assets.Keys.Select(a => assetNames.IndexOf(a)).ToArray());
        }).ToArray();
        return new UpdatableVersionList { ApplicableGameVersion = "1.0", InternalResourceVersion = version, Assets = assets, Resources = resources, Groups = [] };
    }

    public static void WriteList(string path, UpdatableVersionList list)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, VersionListSerializer.Serialize(list));
    }

    public static void WriteList(string path, IEnumerable<LocalVersionList.Resource> resources)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, VersionListSerializer.Serialize(new LocalVersionList { Resources = resources.ToArray() }));
    }

    public string UpdatablePath => Path.Combine(ReadWrite, VersionListFiles.UpdatableVersionListFileName);

    public string ReadOnlyListPath => Path.Combine(ReadOnly, VersionListFiles.ReadOnlyVersionListFileName);

    public string ReadWriteListPath => Path.Combine(ReadWrite, VersionListFiles.ReadWriteVersionListFileName);

    /// <summary>
    /// Count is what the tests read as the number of resources still to download: 0 when each
    /// listed bundle is on disk, 1 when one is absent.
    /// </summary>
    public record struct CheckResult(int Moved, int Removed, int Count, long Length, long CompressedLength);

    /// <summary>Starts a check and steps frames until it answers (at most <paramref name="frames"/>).</summary>
    public CheckResult? Check(bool local, int frames = 5)
    {
        // Stays null if no answer came within the allowed frames; callers that unwrap the result
        // then fail there. An answer given inside the call itself costs no frame.
        CheckResult? result = null;
        Manager.CheckResources((m, r, c, l, cl) => result = new CheckResult(m, r, c, l, cl), local);
        for (int i = 0; i < frames && result is null; i++) GameLoop.Step();
        return result;
    }

    public void Dispose()
    {
        // The manager shuts down while the scope that supplied its folders still stands.
        Manager.Shutdown();
        Scope.Dispose();
    }
}
