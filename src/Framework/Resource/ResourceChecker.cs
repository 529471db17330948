namespace Framework.Resource;

/// <summary>The check record of one resource: what the updatable list, the read-only list and the read-write list say of it.</summary>
public sealed class CheckInfo
{
    public readonly record struct FileInfo(bool Exist, LoadType LoadType, int Length, int HashCode, string? FileSystemName);

    public readonly record struct RemoteInfo(bool Exist, LoadType LoadType, int Length, int HashCode, int CompressedLength, int CompressedHashCode, string? FileSystemName);

    public CheckInfo(ResourceName resourceName) => ResourceName = resourceName;

    public ResourceName ResourceName { get; }

    public CheckStatus Status { get; private set; }

    /// <summary>The read-write copy is stale or no longer used and goes when the running set is checked.</summary>
    public bool NeedRemove { get; private set; }

    public RemoteInfo VersionInfo { get; private set; }

    public FileInfo ReadOnlyInfo { get; private set; }

    public FileInfo ReadWriteInfo { get; private set; }

    internal static CheckInfo GetOrAdd(Dictionary<ResourceName, CheckInfo> map, ResourceName name)
    {
        if (!map.TryGetValue(name, out var info))
        {
            info = new CheckInfo(name);
            map.Add(name, info);
        }

        return info;
    }

    public void SetVersionInfo(LoadType loadType, int length, int hashCode, int compressedLength, int compressedHashCode, string? fileSystemName)
    {
        VersionInfo = new RemoteInfo(true, loadType, length, hashCode, compressedLength, compressedHashCode, fileSystemName);
    }

    public void SetReadOnlyInfo(LoadType loadType, int length, int hashCode, string? fileSystemName) =>
        ReadOnlyInfo = new FileInfo(true, loadType, length, hashCode, fileSystemName);

    public void SetReadWriteInfo(LoadType loadType, int length, int hashCode, string? fileSystemName) =>
        ReadWriteInfo = new FileInfo(true, loadType, length, hashCode, fileSystemName);

    /// <summary>
    /// The status rule: not in the updatable list: disuse (a read-write copy goes; a copy of another variant stays
    /// when other variants are ignored); of another variant: unavailable; a read-only copy of the same load type,
    /// length and hash code: in read-only (a read-write copy goes); such a read-write copy: in read-write; else
    /// update (a stale read-write copy goes).
    /// </summary>
    public void RefreshStatus(string? currentVariant, bool ignoreOtherVariant)
    {
        bool otherVariant = ResourceName.Variant is not null && ResourceName.Variant != currentVariant;
        if (!VersionInfo.Exist)
        {
            Status = otherVariant && ignoreOtherVariant ? CheckStatus.Unavailable : CheckStatus.Disuse;
            NeedRemove = ReadWriteInfo.Exist && !(otherVariant && ignoreOtherVariant);
            return;
        }

        if (otherVariant)
        {
            Status = CheckStatus.Unavailable;
            NeedRemove = !ignoreOtherVariant && ReadWriteInfo.Exist;
            return;
        }

        if (ReadOnlyInfo.Exist && Matches(ReadOnlyInfo))
        {
            Status = CheckStatus.StorageInReadOnly;
            NeedRemove = ReadWriteInfo.Exist;
            return;
        }

        if (ReadWriteInfo.Exist && Matches(ReadWriteInfo))
        {
            Status = CheckStatus.StorageInReadWrite;
            NeedRemove = false;
            return;
        }

        Status = CheckStatus.Update;
        NeedRemove = ReadWriteInfo.Exist;
    }

    bool Matches(FileInfo info) =>
        info.LoadType == VersionInfo.LoadType && info.Length == VersionInfo.Length && info.HashCode == VersionInfo.HashCode
        && string.Equals(info.FileSystemName, VersionInfo.FileSystemName, StringComparison.Ordinal);
}

/// <summary>A resource of the check needs a download.</summary>
public delegate void ResourceNeedUpdateHandler(ResourceName resourceName, string? fileSystemName, LoadType loadType, int length, int hashCode, int compressedLength, int compressedHashCode);

/// <summary>
/// The resource checker. It reads the three version lists (updatable, read-only, read-write, asked for in that order
/// through the manager's file reader) and applies the status rule to every resource. Until its first check has
/// completed it fills the manager's running set; from then on (<see cref="m_CheckFinished"/>) every check fills
/// <see cref="TempCheckData"/> instead, so a background check never changes what the game runs on. It lives as long
/// as the manager and is reset, not replaced, after each check.
/// </summary>
public sealed class ResourceChecker
{
    readonly ResourceManager manager;
    readonly Dictionary<ResourceName, CheckInfo> m_CheckInfos = [];
    string? m_CurrentVariant;
    bool m_IgnoreOtherVariant;
    bool m_UpdatableVersionListReady;
    bool m_ReadOnlyVersionListReady;
    bool m_ReadWriteVersionListReady;
    bool m_Checking;
    int checkSerial;

    internal ResourceChecker(ResourceManager manager) => this.manager = manager;

    /// <summary>The <c>local</c> argument of the latest check.</summary>
    public bool m_Local { get; private set; }

    /// <summary>Set at the end of the first check that completed on the running set; never cleared.</summary>
    public bool m_CheckFinished { get; private set; }

    /// <summary>The background check's result; one instance for the checker's life.</summary>
    public TempCheckData TempCheckData { get; } = new();

    /// <summary>A check is waiting for list answers.</summary>
    public bool IsChecking => m_Checking;

    /// <summary>The live check records of the check under way (cleared by the reset after each check).</summary>
    public IReadOnlyDictionary<ResourceName, CheckInfo> CheckInfos => m_CheckInfos;

    public event ResourceNeedUpdateHandler? ResourceNeedUpdate;

    public event CheckResourcesCompleteCallback? ResourceCheckComplete;

    /// <summary>The temporary read-write map (what a background check and its downloads put in "DownloadTemp").</summary>
    public IReadOnlyDictionary<ResourceName, ReadWriteResourceInfo> GetReadWriteResourceInfo() => TempCheckData.ReadWriteInfoMap;

    public void CheckResources(string? currentVariant, bool ignoreOtherVariant, bool local)
    {
        if (manager.ResourceHelper is null) throw new FrameworkException("Resource helper is invalid.");
        if (string.IsNullOrEmpty(manager.ReadOnlyPath)) throw new FrameworkException("Read-only path is invalid.");
        if (string.IsNullOrEmpty(manager.ReadWritePath)) throw new FrameworkException("Read-write path is invalid.");
        if (m_Checking) throw new FrameworkException("Resource check is already in progress.");

        m_Local = local;
        m_CurrentVariant = currentVariant;
        m_IgnoreOtherVariant = ignoreOtherVariant;
        m_Checking = true;
        m_UpdatableVersionListReady = m_ReadOnlyVersionListReady = m_ReadWriteVersionListReady = false;

        string updatablePath = local ? manager.LocalUpdatableVersionListPath : manager.BackgroundUpdatableVersionListPath;
        string readOnlyPath = manager.ReadOnlyVersionListPath;
        string readWritePath = local ? manager.ReadWriteVersionListPath : manager.PrepareBackgroundReadWriteVersionList();

        // Answers of a check that failed are dropped when they arrive after it.
        int serial = ++checkSerial;
        manager.ResourceHelper.ReadFile(updatablePath, b => { if (serial == checkSerial) OnUpdatableVersionListRead(b); }, e => { if (serial == checkSerial) OnListFailure("Updatable", updatablePath, e); });
        manager.ResourceHelper.ReadFile(readOnlyPath, b => { if (serial == checkSerial) OnReadOnlyVersionListRead(b); }, e => { if (serial == checkSerial) OnLocalListMissing(readOnly: true); });
        manager.ResourceHelper.ReadFile(readWritePath, b => { if (serial == checkSerial) OnReadWriteVersionListRead(b); }, e => { if (serial == checkSerial) OnLocalListMissing(readOnly: false); });
    }

    /// <summary>Clears the live check records after a check; the checker, its flag and its temporary data stay.</summary>
    public void Reset()
    {
        m_CheckInfos.Clear();
        m_Checking = false;
        m_UpdatableVersionListReady = m_ReadOnlyVersionListReady = m_ReadWriteVersionListReady = false;
    }

    /// <summary>A verified download of the background road: the temporary resource info becomes ready.</summary>
    public void MarkTempResourceReady(ResourceName resourceName)
    {
        if (TempCheckData.ResourceInfoMap.TryGetValue(resourceName, out var info)) info.MarkReady();
    }

    public void AddTempReadWriteResourceInfo(ResourceName resourceName, ReadWriteResourceInfo readWriteInfo) =>
        TempCheckData.ReadWriteInfoMap[resourceName] = readWriteInfo;

    void OnUpdatableVersionListRead(byte[] bytes)
    {
        UpdatableVersionList list;
        try
        {
            list = VersionListSerializer.DeserializeUpdatable(bytes);
        }
        catch (FrameworkException ex)
        {
            OnListFailure("Updatable", "updatable", ex.Message);
            return;
        }

        var target = m_CheckFinished ? (ResourceSet)TempCheckData : manager.Live;
        var records = m_CheckFinished ? TempCheckData.CheckInfoMap : m_CheckInfos;
        target.SetFromVersionList(list);
        var defaultGroup = target.GetOrAddResourceGroup(string.Empty);
        foreach (var r in list.Resources)
        {
            if (r.ResourceName.Variant is not null && r.ResourceName.Variant != m_CurrentVariant) continue;
            var record = CheckInfo.GetOrAdd(records, r.ResourceName);
            record.SetVersionInfo(r.LoadType, r.Length, r.HashCode, r.CompressedLength, r.CompressedHashCode, r.FileSystemName);
            defaultGroup.AddResource(r.ResourceName, r.Length, r.CompressedLength);
        }

        foreach (var g in list.Groups)
        {
            var group = target.GetOrAddResourceGroup(g.Name);
            foreach (int i in g.ResourceIndexes)
            {
                var r = list.Resources[i];
                if ((r.ResourceName.Variant is null || r.ResourceName.Variant == m_CurrentVariant) && !group.HasResource(r.ResourceName))
                {
                    group.AddResource(r.ResourceName, r.Length, r.CompressedLength);
                }
            }
        }

        m_UpdatableVersionListReady = true;
        Refresh();
    }

    void OnReadOnlyVersionListRead(byte[] bytes)
    {
        if (!TryParseLocal(bytes, manager.ReadOnlyVersionListPath, out var list)) return;

        // The running set's records always learn the read-only copies; a background check's records need them too,
        // else every resource the package holds would count as an update.
        foreach (var r in list.Resources)
        {
            CheckInfo.GetOrAdd(m_CheckInfos, r.ResourceName).SetReadOnlyInfo(r.LoadType, r.Length, r.HashCode, r.FileSystemName);
            if (m_CheckFinished) TempCheckData.SetReadOnlyInfo(r.ResourceName, r.LoadType, r.Length, r.HashCode, r.FileSystemName);
        }

        m_ReadOnlyVersionListReady = true;
        Refresh();
    }

    void OnReadWriteVersionListRead(byte[] bytes)
    {
        if (!TryParseLocal(bytes, manager.ReadWriteVersionListPath, out var list)) return;
        var records = m_CheckFinished ? TempCheckData.CheckInfoMap : m_CheckInfos;
        foreach (var r in list.Resources)
        {
            CheckInfo.GetOrAdd(records, r.ResourceName).SetReadWriteInfo(r.LoadType, r.Length, r.HashCode, r.FileSystemName);
        }

        m_ReadWriteVersionListReady = true;
        Refresh();
    }

    bool TryParseLocal(byte[] bytes, string path, out LocalVersionList list)
    {
        try
        {
            list = VersionListSerializer.DeserializeLocal(bytes);
            return true;
        }
        catch (FrameworkException ex)
        {
            list = new LocalVersionList();
            OnListFailure("Local", path, ex.Message);
            return false;
        }
    }

    // A local list that is not there is an empty list: a fresh device has no read-write list.
    void OnLocalListMissing(bool readOnly)
    {
        if (readOnly) m_ReadOnlyVersionListReady = true;
        else m_ReadWriteVersionListReady = true;
        Refresh();
    }

    void OnListFailure(string kind, string path, string errorMessage)
    {
        checkSerial++;
        Reset();
        // The check ends without an answer; the running set stays as it was.
        FrameworkLog.Error("{0} version list '{1}' is invalid, error message is '{2}'.", kind, path, errorMessage);
    }

    void Refresh()
    {
        if (!m_UpdatableVersionListReady || !m_ReadOnlyVersionListReady || !m_ReadWriteVersionListReady) return;
        if (m_CheckFinished) RefreshTempCheckInfoStatus();
        else RefreshCheckInfoStatus();
    }

    /// <summary>The status pass of a background check: fills the temporary set only; nothing is moved, removed or written.</summary>
    public void RefreshTempCheckInfoStatus()
    {
        if (!m_UpdatableVersionListReady || !m_ReadOnlyVersionListReady || !m_ReadWriteVersionListReady) return;
        var totals = new Totals();
        foreach (var record in TempCheckData.CheckInfoMap.Values)
        {
            record.RefreshStatus(m_CurrentVariant, m_IgnoreOtherVariant);
            Apply(record, TempCheckData, ref totals);
        }

        m_UpdatableVersionListReady = m_ReadOnlyVersionListReady = m_ReadWriteVersionListReady = false;
        m_Checking = false;
        ResourceCheckComplete?.Invoke(0, 0, totals.Count, totals.Length, totals.CompressedLength);
    }

    // The status pass of the running set: fills it and removes read-write copies that are stale or unused.
    void RefreshCheckInfoStatus()
    {
        var totals = new Totals();
        int removed = 0;
        foreach (var record in m_CheckInfos.Values)
        {
            record.RefreshStatus(m_CurrentVariant, m_IgnoreOtherVariant);
            Apply(record, manager.Live, ref totals);
            if (record.NeedRemove && manager.RemoveReadWriteFile(record.ResourceName, record.ReadWriteInfo.FileSystemName)) removed++;
        }

        m_UpdatableVersionListReady = m_ReadOnlyVersionListReady = m_ReadWriteVersionListReady = false;
        m_Checking = false;
        m_CheckFinished = true;
        ResourceCheckComplete?.Invoke(0, removed, totals.Count, totals.Length, totals.CompressedLength);
    }

    struct Totals
    {
        public int Count;
        public long Length;
        public long CompressedLength;
    }

    void Apply(CheckInfo record, ResourceSet set, ref Totals totals)
    {
        var v = record.VersionInfo;
        var name = record.ResourceName;
        switch (record.Status)
        {
            case CheckStatus.StorageInReadOnly:
                set.ResourceInfoMap[name] = new ResourceInfo(name, v.FileSystemName, v.LoadType, v.Length, v.HashCode, v.CompressedLength, storageInReadOnly: true, ready: true);
                break;
            case CheckStatus.StorageInReadWrite:
                set.ResourceInfoMap[name] = new ResourceInfo(name, v.FileSystemName, v.LoadType, v.Length, v.HashCode, v.CompressedLength, storageInReadOnly: false, ready: true);
                set.ReadWriteInfoMap[name] = new ReadWriteResourceInfo(v.FileSystemName, v.LoadType, v.Length, v.HashCode);
                break;
            case CheckStatus.Update:
                set.ResourceInfoMap[name] = new ResourceInfo(name, v.FileSystemName, v.LoadType, v.Length, v.HashCode, v.CompressedLength, storageInReadOnly: false, ready: false);
                totals.Count++;
                totals.Length += v.Length;
                totals.CompressedLength += v.CompressedLength;
                ResourceNeedUpdate?.Invoke(name, v.FileSystemName, v.LoadType, v.Length, v.HashCode, v.CompressedLength, v.CompressedHashCode);
                break;
            case CheckStatus.Unavailable:
            case CheckStatus.Disuse:
                break;
            default:
                throw new FrameworkException(Utility.Text.Format("Check resources '{0}' error with unknown status.", name.FullName));
        }
    }
}
