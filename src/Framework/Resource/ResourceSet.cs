namespace Framework.Resource;

/// <summary>A resource group: resources of the version list updated and reported together; the default group has the empty name.</summary>
public sealed class ResourceGroup
{
    readonly IReadOnlyDictionary<ResourceName, ResourceInfo> resourceInfos;
    readonly List<ResourceName> resourceNames = [];

    public ResourceGroup(string name, IReadOnlyDictionary<ResourceName, ResourceInfo> resourceInfos)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        this.resourceInfos = resourceInfos ?? throw new ArgumentNullException(nameof(resourceInfos));
    }

    public string Name { get; }

    public IReadOnlyList<ResourceName> ResourceNames => resourceNames;

    public int TotalCount => resourceNames.Count;

    public long TotalLength { get; private set; }

    public long TotalCompressedLength { get; private set; }

    /// <summary>Resources of the group that are on the device.</summary>
    public int ReadyCount => resourceNames.Count(n => resourceInfos.TryGetValue(n, out var info) && info.Ready);

    public bool Ready => ReadyCount == TotalCount;

    internal bool Views(IReadOnlyDictionary<ResourceName, ResourceInfo> map) => ReferenceEquals(resourceInfos, map);

    public bool HasResource(ResourceName resourceName) => resourceNames.Contains(resourceName);

    public void AddResource(ResourceName resourceName, int length, int compressedLength)
    {
        resourceNames.Add(resourceName);
        TotalLength += length;
        TotalCompressedLength += compressedLength;
    }
}

/// <summary>
/// A resource set: what one version list says and where each resource is. The manager keeps the running set; the
/// checker's <see cref="TempCheckData"/> keeps the set a background check found.
/// </summary>
public class ResourceSet
{
    public string? ApplicableGameVersion { get; internal set; }

    public int InternalResourceVersion { get; internal set; }

    internal Dictionary<string, AssetInfo> AssetInfoMap { get; set; } = new(StringComparer.Ordinal);

    internal Dictionary<ResourceName, ResourceInfo> ResourceInfoMap { get; set; } = [];

    internal SortedDictionary<ResourceName, ReadWriteResourceInfo> ReadWriteInfoMap { get; set; } = [];

    internal Dictionary<string, ResourceGroup> GroupMap { get; } = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, AssetInfo> AssetInfos => AssetInfoMap;

    public IReadOnlyDictionary<ResourceName, ResourceInfo> ResourceInfos => ResourceInfoMap;

    public IReadOnlyDictionary<ResourceName, ReadWriteResourceInfo> ReadWriteResourceInfos => ReadWriteInfoMap;

    public IReadOnlyDictionary<string, ResourceGroup> ResourceGroups => GroupMap;

    public ResourceGroup? GetResourceGroup(string name) => GroupMap.GetValueOrDefault(name);

    public ResourceGroup GetOrAddResourceGroup(string name)
    {
        // Groups keep a view of the resource-info map; a group made before the map was replaced is made anew.
        if (!GroupMap.TryGetValue(name, out var group) || !group.Views(ResourceInfoMap))
        {
            group = new ResourceGroup(name, ResourceInfoMap);
            GroupMap[name] = group;
        }

        return group;
    }

    public bool RemoveResourceGroup(string name) => GroupMap.Remove(name);

    /// <summary>Takes version, asset infos and a new empty resource-info and read-write map from an updatable list.</summary>
    internal void SetFromVersionList(UpdatableVersionList list)
    {
        ApplicableGameVersion = list.ApplicableGameVersion;
        InternalResourceVersion = list.InternalResourceVersion;
        AssetInfoMap = new Dictionary<string, AssetInfo>(list.Assets.Count, StringComparer.Ordinal);
        ResourceInfoMap = [];
        ReadWriteInfoMap = [];
        GroupMap.Remove(string.Empty);
        foreach (var resource in list.Resources)
        {
            foreach (int assetIndex in resource.AssetIndexes)
            {
                var asset = list.Assets[assetIndex];
                var dependencies = asset.DependencyAssetIndexes.Select(i => list.Assets[i].Name).ToArray();
                AssetInfoMap[asset.Name] = new AssetInfo(asset.Name, resource.ResourceName, dependencies);
            }
        }
    }
}

/// <summary>
/// What a background check found, kept apart from the running set. Made once with the checker and refilled by each
/// background check (new asset, resource-info and read-write maps and a new default group; check records and named
/// groups are updated in place).
/// </summary>
public sealed class TempCheckData : ResourceSet
{
    internal Dictionary<ResourceName, CheckInfo> CheckInfoMap { get; } = [];

    public string? applicableGameVersion => ApplicableGameVersion;

    public int internalResourceVersion => InternalResourceVersion;

    public IReadOnlyDictionary<string, AssetInfo> assetInfos => AssetInfoMap;

    public IReadOnlyDictionary<ResourceName, ResourceInfo> resourceInfos => ResourceInfoMap;

    public IReadOnlyDictionary<ResourceName, ReadWriteResourceInfo> readWriteResourceInfos => ReadWriteInfoMap;

    public IReadOnlyDictionary<ResourceName, CheckInfo> checkInfos => CheckInfoMap;

    public IReadOnlyDictionary<string, ResourceGroup> m_ResourceGroups => GroupMap;

    public void SetVersionInfo(ResourceName resourceName, LoadType loadType, int length, int hashCode, int compressedLength, int compressedHashCode, string? fileSystemName) =>
        GetOrAddCheckInfo(resourceName).SetVersionInfo(loadType, length, hashCode, compressedLength, compressedHashCode, fileSystemName);

    public void SetReadOnlyInfo(ResourceName resourceName, LoadType loadType, int length, int hashCode, string? fileSystemName) =>
        GetOrAddCheckInfo(resourceName).SetReadOnlyInfo(loadType, length, hashCode, fileSystemName);

    public void SetReadWriteInfo(ResourceName resourceName, LoadType loadType, int length, int hashCode, string? fileSystemName) =>
        GetOrAddCheckInfo(resourceName).SetReadWriteInfo(loadType, length, hashCode, fileSystemName);

    public CheckInfo GetOrAddCheckInfo(ResourceName resourceName) => CheckInfo.GetOrAdd(CheckInfoMap, resourceName);
}
