using System.Text.Json;
using Engine;

namespace Framework.Resource;

/// <summary>
/// Builds the resources of a build from an assets folder: one bundle per folder directly inside it (named after the
/// folder in lower case, extension "bundle"; files lying directly in the assets folder go into "assets.bundle"),
/// each asset named "Assets/" + its path inside the folder. Bundles of the folders named read-write go into the
/// built-in archive "assets/assetpack/base.zip" of the package (with the read-write version list and the updatable
/// version list), which the first start unpacks into the read-write path; the others stay read-only in the package
/// folder with the read-only version list and the package's updatable list. Optionally it also writes the
/// object-template packs ("assets/assetpack/Prefabs/NAME.HASH.dat", one per folder of a prefabs folder) and what a
/// resource server offers for this content: the compressed, hash-named version list and bundles and a version record.
/// </summary>
public static class ContentPackage
{
    public const string BundleExtension = "bundle";

    /// <summary>The built-in archive inside the package folder.</summary>
    public const string BaseFileEntry = "assets/assetpack/base.zip";

    /// <summary>The folder of the object-template packs inside the package folder.</summary>
    public const string PrefabsEntry = "assets/assetpack/Prefabs";

    /// <summary>The version record a resource server answers, in its folder.</summary>
    public const string VersionRecordFileName = "version.json";

    static readonly JsonSerializerOptions IndentedJson = new() { WriteIndented = true };

    public sealed record Result(int BundleCount, int AssetCount);

    /// <summary>What else a build writes beside the read-only resources.</summary>
    public sealed class Options
    {
        /// <summary>Top folders of the assets (any case) whose bundles the built-in archive carries instead of the package.</summary>
        public IReadOnlyCollection<string> ReadWriteFolders { get; init; } = [];

        /// <summary>A folder whose sub-folders become object-template packs; nothing writes no packs.</summary>
        public string? PrefabsFolder { get; init; }

        /// <summary>A folder to write the resource server's files into; nothing writes none.</summary>
        public string? RemoteFolder { get; init; }
    }

    public static Result Build(string assetsFolder, string outputFolder, int internalResourceVersion, string applicableGameVersion) =>
        Build(assetsFolder, outputFolder, internalResourceVersion, applicableGameVersion, new Options());

    public static Result Build(string assetsFolder, string outputFolder, int internalResourceVersion, string applicableGameVersion, Options options)
    {
        ArgumentNullException.ThrowIfNull(assetsFolder);
        ArgumentNullException.ThrowIfNull(outputFolder);
        ArgumentNullException.ThrowIfNull(options);
        Directory.CreateDirectory(outputFolder);
        foreach (string old in Directory.GetFiles(outputFolder, "*." + BundleExtension)) File.Delete(old);
        // Bundle names are lower case by rule.
        var readWrite = new HashSet<string>(options.ReadWriteFolders.Select(f => f.ToLowerInvariant()), StringComparer.Ordinal);

        var groups = new SortedDictionary<string, List<(string AssetName, string File)>>(StringComparer.Ordinal);
        if (Directory.Exists(assetsFolder))
        {
            foreach (string file in Directory.GetFiles(assetsFolder, "*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(assetsFolder, file).Replace('\\', '/');
                int slash = relative.IndexOf('/', StringComparison.Ordinal);
                // Bundle names are lower case by rule.
                string bundle = slash < 0 ? "assets" : relative[..slash].ToLowerInvariant();
                if (!groups.TryGetValue(bundle, out var list)) groups[bundle] = list = [];
                list.Add(("Assets/" + relative, file));
            }
        }

        string staging = Path.Combine(Path.GetTempPath(), "content-pack-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(staging);
        try
        {
            var assets = new List<UpdatableVersionList.Asset>();
            var resources = new List<UpdatableVersionList.Resource>();
            var readOnlyList = new List<LocalVersionList.Resource>();
            var readWriteList = new List<LocalVersionList.Resource>();
            var remoteFiles = new List<(string Name, byte[] Bytes)>();
            foreach (var (bundle, files) in groups)
            {
                var name = new ResourceName(bundle, null, BundleExtension);
                if (!ResourcePath.IsSafe(name, null)) throw new FrameworkException(Utility.Text.Format("Folder '{0}' can not name a bundle.", bundle));
                files.Sort((a, b) => string.CompareOrdinal(a.AssetName, b.AssetName));
                foreach (var f in files) CheckAsset(f.AssetName, f.File);
                byte[] bytes = AssetBundle.Build(files.Select(f => KeyValuePair.Create(f.AssetName, File.ReadAllBytes(f.File))));
                bool inArchive = readWrite.Contains(bundle);
                File.WriteAllBytes(Path.Combine(inArchive ? staging : outputFolder, name.FullName), bytes);
                byte[] compressed = ResourceCompression.Compress(bytes);
                int hash = Crc32.Compute(bytes);
                var indexes = new List<int>();
                foreach (var f in files)
                {
                    indexes.Add(assets.Count);
                    assets.Add(new UpdatableVersionList.Asset(f.AssetName, []));
                }

                resources.Add(new UpdatableVersionList.Resource(name, LoadType.LoadFromFile, bytes.Length, hash, compressed.Length, Crc32.Compute(compressed), null, [.. indexes]));
                (inArchive ? readWriteList : readOnlyList).Add(new LocalVersionList.Resource(name, LoadType.LoadFromFile, bytes.Length, hash, null));
                remoteFiles.Add((VersionListFiles.GetRemoteResourceName(name, hash), compressed));
            }

            var updatable = new UpdatableVersionList
            {
                ApplicableGameVersion = applicableGameVersion ?? string.Empty,
                InternalResourceVersion = internalResourceVersion,
                Assets = assets,
                Resources = resources,
                Groups = [],
            };
            byte[] updatableBytes = VersionListSerializer.Serialize(updatable);
            File.WriteAllBytes(Path.Combine(outputFolder, VersionListFiles.ReadOnlyVersionListFileName), VersionListSerializer.Serialize(new LocalVersionList { Resources = readOnlyList }));
            File.WriteAllBytes(Path.Combine(outputFolder, VersionListFiles.UpdatableVersionListFileName), updatableBytes);

            File.WriteAllBytes(Path.Combine(staging, VersionListFiles.UpdatableVersionListFileName), updatableBytes);
            File.WriteAllBytes(Path.Combine(staging, VersionListFiles.ReadWriteVersionListFileName), VersionListSerializer.Serialize(new LocalVersionList { Resources = readWriteList }));
            string baseFile = Path.Combine(outputFolder, BaseFileEntry);
            Directory.CreateDirectory(Path.GetDirectoryName(baseFile)!);
            if (!Utility.Zip.ZipFile(Directory.GetFiles(staging).Order(StringComparer.Ordinal), baseFile))
                throw new FrameworkException(Utility.Text.Format("The built-in archive '{0}' can not be written.", baseFile));

            if (options.PrefabsFolder is { } prefabs) WritePrefabPacks(prefabs, Path.Combine(outputFolder, PrefabsEntry));
            if (options.RemoteFolder is { } remote) WriteRemote(remote, updatable, updatableBytes, remoteFiles);
            return new Result(resources.Count, assets.Count);
        }
        finally
        {
            Directory.Delete(staging, recursive: true);
        }
    }

    /// <summary>The extension of a material asset: its JSON form (shader name, colour, named floats and the rest).</summary>
    public const string MaterialExtension = ".mat";

    // An asset kind the resource manager reads must read: a material that does not parse fails the build, not the game.
    static void CheckAsset(string assetName, string file)
    {
        if (!assetName.EndsWith(MaterialExtension, StringComparison.OrdinalIgnoreCase)) return;
        try
        {
            Material.Parse(File.ReadAllText(file));
        }
        catch (JsonException ex)
        {
            throw new FrameworkException(Utility.Text.Format("Material '{0}' is not valid: {1}", assetName, ex.Message), ex);
        }
    }

    /// <summary>One pack per sub-folder: a bundle of its files as "Assets/" + path, named "FOLDER.HASH.dat".</summary>
    static void WritePrefabPacks(string prefabsFolder, string target)
    {
        Directory.CreateDirectory(target);
        foreach (string old in Directory.GetFiles(target, "*.dat")) File.Delete(old);
        if (!Directory.Exists(prefabsFolder)) return;
        foreach (string folder in Directory.GetDirectories(prefabsFolder).Order(StringComparer.Ordinal))
        {
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => KeyValuePair.Create("Assets/" + Path.GetRelativePath(prefabsFolder, f).Replace('\\', '/'), File.ReadAllBytes(f)))
                .OrderBy(p => p.Key, StringComparer.Ordinal);
            byte[] pack = AssetBundle.Build(files);
            string name = Utility.Text.Format("{0}.{1:x8}.dat", Path.GetFileName(folder), Crc32.Compute(pack));
            File.WriteAllBytes(Path.Combine(target, name), pack);
        }
    }

    /// <summary>The server's files: the compressed list and bundles under their hash names, and the version record.</summary>
    static void WriteRemote(string remoteFolder, UpdatableVersionList list, byte[] listBytes, List<(string Name, byte[] Bytes)> files)
    {
        Directory.CreateDirectory(remoteFolder);
        int listHash = Crc32.Compute(listBytes);
        byte[] compressedList = ResourceCompression.Compress(listBytes);
        File.WriteAllBytes(Path.Combine(remoteFolder, VersionListFiles.GetRemoteVersionListName(listHash)), compressedList);
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(remoteFolder, name), bytes);
        var record = new Dictionary<string, object>
        {
            ["ForceUpdateGame"] = false,
            ["LatestGameVersion"] = list.ApplicableGameVersion,
            ["InternalGameVersion"] = 0,
            ["InternalResourceVersion"] = list.InternalResourceVersion,
            ["UpdatePrefixUri"] = string.Empty,
            ["VersionListLength"] = listBytes.Length,
            ["VersionListHashCode"] = listHash,
            ["VersionListCompressedLength"] = compressedList.Length,
            ["VersionListCompressedHashCode"] = Crc32.Compute(compressedList),
        };
        File.WriteAllText(Path.Combine(remoteFolder, VersionRecordFileName), JsonSerializer.Serialize(record, IndentedJson));
    }
}
