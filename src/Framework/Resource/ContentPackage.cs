namespace Framework.Resource;

/// <summary>
/// Builds the read-only resources from an assets folder: one bundle per folder directly inside it (named after the
/// folder in lower case, extension "bundle"; files lying directly in the assets folder go into "assets.bundle"),
/// each asset named "Assets/" + its path inside the folder; then the read-only version list and the package's
/// updatable version list (the same resources, all load-from-file, without dependencies or groups).
/// </summary>
public static class ContentPackage
{
    public const string BundleExtension = "bundle";

    public sealed record Result(int BundleCount, int AssetCount);

    public static Result Build(string assetsFolder, string outputFolder, int internalResourceVersion, string applicableGameVersion)
    {
        ArgumentNullException.ThrowIfNull(assetsFolder);
        ArgumentNullException.ThrowIfNull(outputFolder);
        Directory.CreateDirectory(outputFolder);
        foreach (string old in Directory.GetFiles(outputFolder, "*." + BundleExtension)) File.Delete(old);

        var groups = new SortedDictionary<string, List<(string AssetName, string File)>>(StringComparer.Ordinal);
        if (Directory.Exists(assetsFolder))
        {
            foreach (string file in Directory.GetFiles(assetsFolder, "*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(assetsFolder, file).Replace('\\', '/');
                int slash = relative.IndexOf('/', StringComparison.Ordinal);
#pragma warning disable CA1308 // bundle names are lower case by rule
                string bundle = slash < 0 ? "assets" : relative[..slash].ToLowerInvariant();
#pragma warning restore CA1308
                if (!groups.TryGetValue(bundle, out var list)) groups[bundle] = list = [];
                list.Add(("Assets/" + relative, file));
            }
        }

        var assets = new List<UpdatableVersionList.Asset>();
        var resources = new List<UpdatableVersionList.Resource>();
        var local = new List<LocalVersionList.Resource>();
        foreach (var (bundle, files) in groups)
        {
            var name = new ResourceName(bundle, null, BundleExtension);
            if (!ResourcePath.IsSafe(name, null)) throw new FrameworkException(Utility.Text.Format("Folder '{0}' can not name a bundle.", bundle));
            files.Sort((a, b) => string.CompareOrdinal(a.AssetName, b.AssetName));
            byte[] bytes = AssetBundle.Build(files.Select(f => KeyValuePair.Create(f.AssetName, File.ReadAllBytes(f.File))));
            File.WriteAllBytes(Path.Combine(outputFolder, name.FullName), bytes);
            byte[] compressed = ResourceCompression.Compress(bytes);
            int hash = Crc32.Compute(bytes);
            var indexes = new List<int>();
            foreach (var f in files)
            {
                indexes.Add(assets.Count);
                assets.Add(new UpdatableVersionList.Asset(f.AssetName, []));
            }

            resources.Add(new UpdatableVersionList.Resource(name, LoadType.LoadFromFile, bytes.Length, hash, compressed.Length, Crc32.Compute(compressed), null, [.. indexes]));
            local.Add(new LocalVersionList.Resource(name, LoadType.LoadFromFile, bytes.Length, hash, null));
        }

        var updatable = new UpdatableVersionList
        {
            ApplicableGameVersion = applicableGameVersion ?? string.Empty,
            InternalResourceVersion = internalResourceVersion,
            Assets = assets,
            Resources = resources,
            Groups = [],
        };
        File.WriteAllBytes(Path.Combine(outputFolder, VersionListFiles.ReadOnlyVersionListFileName), VersionListSerializer.Serialize(new LocalVersionList { Resources = local }));
        File.WriteAllBytes(Path.Combine(outputFolder, VersionListFiles.UpdatableVersionListFileName), VersionListSerializer.Serialize(updatable));
        return new Result(resources.Count, assets.Count);
    }
}
