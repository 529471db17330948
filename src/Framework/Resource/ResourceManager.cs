using Engine;
namespace Framework.Resource;

/// <summary>
/// The resource manager: resource mode, read-only path (the package's resources) and read-write path (what was
/// unpacked or downloaded), the running resource set, the checker, the updater with its temporary download folder
/// "DownloadTemp" inside the read-write path, and the loader. Main thread only; <see cref="Update"/> drives file
/// reads, downloads and loads.
/// </summary>
public sealed class ResourceManager
{
    readonly Queue<(bool IgnoreOtherVariant, CheckResourcesCompleteCallback Callback)> waitingBackgroundChecks = new();
    CheckResourcesCompleteCallback? m_CheckResourcesCompleteCallback;
    bool m_RefuseSetFlag;
    bool checkingBackground;

    public ResourceManager(IResourceHelper? resourceHelper = null, IResourceDownloader? downloader = null, int loadResourceAgentCount = 3)
    {
        ResourceHelper = resourceHelper ?? new DefaultResourceHelper();
        Downloader = downloader ?? new HttpResourceDownloader();
        BundleAssetLoader = new BundleAssetLoader(this, loadResourceAgentCount);
        DownloadTempFolder = "DownloadTemp";
    }

    public ResourceMode ResourceMode { get; private set; }

    public string ReadOnlyPath { get; private set; } = string.Empty;

    public string ReadWritePath { get; private set; } = string.Empty;

    public string? CurrentVariant { get; private set; }

    /// <summary>The folder inside the read-write path that every download is written to.</summary>
    public string DownloadTempFolder { get; }

    public bool UseTempFolderToDownload => !string.IsNullOrEmpty(DownloadTempFolder);

    /// <summary>The <c>local</c> argument of the latest <see cref="CheckResources"/>; false until the first call.</summary>
    public bool CheckLocal { get; private set; }

    /// <summary>The base address of the remote version list and resources.</summary>
    public string? UpdatePrefixUri { get; set; }

    public IResourceHelper ResourceHelper { get; }

    public IResourceDownloader Downloader { get; }

    /// <summary>The running resource set: what the game loads from.</summary>
    public ResourceSet Live { get; } = new();

    public ResourceChecker? ResourceChecker { get; private set; }

    public ResourceUpdater? ResourceUpdater { get; private set; }

    public BundleAssetLoader BundleAssetLoader { get; }

    public string? ApplicableGameVersion => Live.ApplicableGameVersion;

    public int InternalResourceVersion => Live.InternalResourceVersion;

    public int AssetCount => Live.AssetInfoMap.Count;

    public int ResourceCount => Live.ResourceInfoMap.Count;

    /// <summary>"DownloadTemp" inside the read-write path.</summary>
    public string DownloadTempPath => ResourcePath.Combine(ReadWritePath, DownloadTempFolder);

    public string ReadOnlyVersionListPath => ResourcePath.Combine(ReadOnlyPath, VersionListFiles.ReadOnlyVersionListFileName);

    public string ReadWriteVersionListPath => ResourcePath.Combine(ReadWritePath, VersionListFiles.ReadWriteVersionListFileName);

    /// <summary>
    /// The device's updatable list: the read-write path's, or the one the package carries while nothing was
    /// unpacked or downloaded yet.
    /// </summary>
    public string LocalUpdatableVersionListPath
    {
        get
        {
            string readWrite = ResourcePath.Combine(ReadWritePath, VersionListFiles.UpdatableVersionListFileName);
            string package = ResourcePath.Combine(ReadOnlyPath, VersionListFiles.UpdatableVersionListFileName);
            return File.Exists(readWrite) || !File.Exists(package) ? readWrite : package;
        }
    }

    /// <summary>A background check's updatable list: the downloaded one in "DownloadTemp" when there is one.</summary>
    public string BackgroundUpdatableVersionListPath
    {
        get
        {
            string temp = ResourcePath.Combine(DownloadTempPath, VersionListFiles.UpdatableVersionListFileName);
            return File.Exists(temp) ? temp : LocalUpdatableVersionListPath;
        }
    }

    public event ResourceUpdateStartHandler? ResourceUpdateStart;

    public event ResourceUpdateChangedHandler? ResourceUpdateChanged;

    public event ResourceUpdateSuccessHandler? ResourceUpdateSuccess;

    public event ResourceUpdateFailureHandler? ResourceUpdateFailure;

    public event Action<ResourceGroup, bool>? ResourceUpdateAllComplete;

    // ---------------------------------------------------------------- settings

    public void SetResourceMode(ResourceMode resourceMode)
    {
        if (resourceMode == ResourceMode.Unspecified) throw new FrameworkException("Resource mode is invalid.");
        if (m_RefuseSetFlag) throw new FrameworkException("You can not set resource mode at this time.");
        if (ResourceMode != ResourceMode.Unspecified && ResourceMode != resourceMode) throw new FrameworkException("You can not change resource mode at this time.");
        ResourceMode = resourceMode;
        if (resourceMode is ResourceMode.Updatable or ResourceMode.UpdatableWhilePlaying && ResourceChecker is null)
        {
            ResourceChecker = new ResourceChecker(this);
            ResourceChecker.ResourceNeedUpdate += OnCheckerResourceNeedUpdate;
            ResourceChecker.ResourceCheckComplete += OnCheckerResourceCheckComplete;
            ResourceUpdater = new ResourceUpdater(this);
            ResourceUpdater.ResourceUpdateStart += (a, b, c, d, e, f) => ResourceUpdateStart?.Invoke(a, b, c, d, e, f);
            ResourceUpdater.ResourceUpdateChanged += (a, b, c, d, e) => ResourceUpdateChanged?.Invoke(a, b, c, d, e);
            ResourceUpdater.ResourceUpdateSuccess += (a, b, c, d, e) => ResourceUpdateSuccess?.Invoke(a, b, c, d, e);
            ResourceUpdater.ResourceUpdateFailure += (a, b, c, d, e) => ResourceUpdateFailure?.Invoke(a, b, c, d, e);
            ResourceUpdater.ResourceUpdateAllComplete += (g, r) => ResourceUpdateAllComplete?.Invoke(g, r);
        }
    }

    public void SetReadOnlyPath(string readOnlyPath)
    {
        if (string.IsNullOrEmpty(readOnlyPath)) throw new FrameworkException("Read-only path is invalid.");
        if (m_RefuseSetFlag) throw new FrameworkException("You can not set read-only path at this time.");
        ReadOnlyPath = Utility.Path.GetRegularPath(Path.GetFullPath(readOnlyPath))!;
    }

    public void SetReadWritePath(string readWritePath)
    {
        if (string.IsNullOrEmpty(readWritePath)) throw new FrameworkException("Read-write path is invalid.");
        if (m_RefuseSetFlag) throw new FrameworkException("You can not set read-write path at this time.");
        ReadWritePath = Utility.Path.GetRegularPath(Path.GetFullPath(readWritePath))!;
    }

    public void SetCurrentVariant(string? currentVariant)
    {
        if (m_RefuseSetFlag) throw new FrameworkException("You can not set current variant at this time.");
        CurrentVariant = string.IsNullOrEmpty(currentVariant) ? null : currentVariant;
    }

    public string GetUpdateUri(string remoteName)
    {
        if (string.IsNullOrEmpty(UpdatePrefixUri)) throw new FrameworkException("Update prefix uri is invalid.");
        return Utility.Path.GetRegularPath(UpdatePrefixUri)!.TrimEnd('/') + "/" + remoteName;
    }

    // ---------------------------------------------------------------- per frame

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        _ = elapseSeconds;
        _ = realElapseSeconds;
        ResourceHelper.Update();
        Downloader.Update();
        ResourceUpdater?.Update();
        BundleAssetLoader.Update();
    }

    public void Shutdown()
    {
        BundleAssetLoader.Shutdown();
        (Downloader as IDisposable)?.Dispose();
    }

    // ---------------------------------------------------------------- package mode

    /// <summary>Package mode: takes the package's updatable list from the read-only path as the running set; answers in a later update.</summary>
    public void InitResources(Action initResourcesCompleteCallback)
    {
        ArgumentNullException.ThrowIfNull(initResourcesCompleteCallback);
        if (ResourceMode != ResourceMode.Package) throw new FrameworkException("You can not use InitResources without package resource mode.");
        if (string.IsNullOrEmpty(ReadOnlyPath)) throw new FrameworkException("Read-only path is invalid.");
        m_RefuseSetFlag = true;
        string path = ResourcePath.Combine(ReadOnlyPath, VersionListFiles.UpdatableVersionListFileName);
        ResourceHelper.ReadFile(
            path,
            bytes =>
            {
                var list = VersionListSerializer.DeserializeUpdatable(bytes);
                Live.SetFromVersionList(list);
                var group = Live.GetOrAddResourceGroup(string.Empty);
                foreach (var r in list.Resources)
                {
                    if (r.ResourceName.Variant is not null && r.ResourceName.Variant != CurrentVariant) continue;
                    Live.ResourceInfoMap[r.ResourceName] = new ResourceInfo(r.ResourceName, r.FileSystemName, r.LoadType, r.Length, r.HashCode, r.CompressedLength, storageInReadOnly: true, ready: true);
                    group.AddResource(r.ResourceName, r.Length, r.CompressedLength);
                }

                initResourcesCompleteCallback();
            },
            error => throw new FrameworkException(Utility.Text.Format("Package version list '{0}' is invalid, error message is '{1}'.", path, error)));
    }

    // ---------------------------------------------------------------- checks

    /// <summary>
    /// Checks the resources against the version lists: <paramref name="local"/> true checks the device's lists and
    /// sets up the running set; false is the background check of a downloaded list, which fills only the checker's
    /// <see cref="Resource.TempCheckData"/>. A background check asked for before a check has completed waits for it.
    /// </summary>
    public void CheckResources(bool ignoreOtherVariant, CheckResourcesCompleteCallback checkResourcesCompleteCallback, bool local)
    {
        if (checkResourcesCompleteCallback is null) throw new FrameworkException("Check resources complete callback is invalid.");
        if (ResourceMode == ResourceMode.Unspecified) throw new FrameworkException("You must set resource mode first.");
        if (ResourceMode is not (ResourceMode.Updatable or ResourceMode.UpdatableWhilePlaying)) throw new FrameworkException("You can not use CheckResources without updatable resource mode.");
        if (ResourceChecker is null) throw new FrameworkException("You can not use CheckResources at this time.");

        m_RefuseSetFlag = true;
        if (!local && (!ResourceChecker.m_CheckFinished || ResourceChecker.IsChecking))
        {
            waitingBackgroundChecks.Enqueue((ignoreOtherVariant, checkResourcesCompleteCallback));
            return;
        }

        if (ResourceChecker.IsChecking) throw new FrameworkException("You can not use CheckResources at this time, a check is in progress.");
        StartCheck(ignoreOtherVariant, checkResourcesCompleteCallback, local);
    }

    public void CheckResources(CheckResourcesCompleteCallback checkResourcesCompleteCallback, bool local) => CheckResources(false, checkResourcesCompleteCallback, local);

    void StartCheck(bool ignoreOtherVariant, CheckResourcesCompleteCallback callback, bool local)
    {
        CheckLocal = local;
        checkingBackground = ResourceChecker!.m_CheckFinished;
        m_CheckResourcesCompleteCallback = callback;
        ResourceChecker.CheckResources(CurrentVariant, ignoreOtherVariant, local);
    }

    /// <summary>The version-list check: need-update when the device's updatable list is missing, damaged or of another internal resource version.</summary>
    public CheckVersionListResult CheckVersionList(int latestInternalResourceVersion)
    {
        if (string.IsNullOrEmpty(ReadWritePath)) throw new FrameworkException("Read-write path is invalid.");
        string path = LocalUpdatableVersionListPath;
        if (!File.Exists(path)) return CheckVersionListResult.NeedUpdate;
        try
        {
            var list = VersionListSerializer.DeserializeUpdatable(File.ReadAllBytes(path));
            return list.InternalResourceVersion == latestInternalResourceVersion ? CheckVersionListResult.Updated : CheckVersionListResult.NeedUpdate;
        }
        catch (Exception ex) when (ex is FrameworkException or IOException or UnauthorizedAccessException)
        {
            return CheckVersionListResult.NeedUpdate;
        }
    }

    /// <summary>For a background check: the read-write list in "DownloadTemp", copied there from the read-write path first when absent (a missing source is an empty list).</summary>
    internal string PrepareBackgroundReadWriteVersionList()
    {
        string temp = ResourcePath.Combine(DownloadTempPath, VersionListFiles.ReadWriteVersionListFileName);
        if (!File.Exists(temp) && File.Exists(ReadWriteVersionListPath))
        {
            Directory.CreateDirectory(DownloadTempPath);
            File.Copy(ReadWriteVersionListPath, temp);
        }

        return temp;
    }

    void OnCheckerResourceNeedUpdate(ResourceName resourceName, string? fileSystemName, LoadType loadType, int length, int hashCode, int compressedLength, int compressedHashCode)
    {
        string relative = string.IsNullOrEmpty(fileSystemName) ? resourceName.FullName : fileSystemName;
        string downloadPath = ResourcePath.Combine(DownloadTempPath, relative);
        ResourceUpdater!.AddResourceUpdate(new ResourceUpdater.UpdateInfo(resourceName, fileSystemName, loadType, length, hashCode, compressedLength, compressedHashCode, downloadPath, checkingBackground));
    }

    void OnCheckerResourceCheckComplete(int movedCount, int removedCount, int updateCount, long updateTotalLength, long updateTotalCompressedLength)
    {
        bool background = checkingBackground;
        ResourceChecker!.Reset();
        ResourceUpdater!.CheckResourceComplete(movedCount > 0 || removedCount > 0);
        if (updateCount == 0)
        {
            ResourceUpdater.Reset(background);
            // The running read-write map serves only list writes of a foreground update; none is left to come.
            if (!ResourceUpdater.UpdateCandidates.Values.Any(u => !u.Background)) Live.ReadWriteInfoMap.Clear();
        }

        var callback = m_CheckResourcesCompleteCallback;
        m_CheckResourcesCompleteCallback = null;
        callback?.Invoke(movedCount, removedCount, updateCount, updateTotalLength, updateTotalCompressedLength);

        if (!ResourceChecker.IsChecking && waitingBackgroundChecks.Count > 0)
        {
            var (ignore, next) = waitingBackgroundChecks.Dequeue();
            StartCheck(ignore, next, local: false);
        }
    }

    // ---------------------------------------------------------------- updates

    /// <summary>Downloads the latest check's candidates of all resources (the default group).</summary>
    public void UpdateResources(UpdateResourcesCompleteCallback updateResourcesCompleteCallback) => UpdateResources(string.Empty, updateResourcesCompleteCallback);

    public void UpdateResources(string resourceGroupName, UpdateResourcesCompleteCallback updateResourcesCompleteCallback) =>
        UpdateResources(resourceGroupName, updateResourcesCompleteCallback, background: !CheckLocal);

    /// <summary>
    /// Downloads the candidates of a group of the running set (<paramref name="background"/> false) or of the
    /// background check's set (true), whichever check ran last; a foreground update tried again after a background
    /// check keeps to its own set this way.
    /// </summary>
    public void UpdateResources(string resourceGroupName, UpdateResourcesCompleteCallback updateResourcesCompleteCallback, bool background)
    {
        ArgumentNullException.ThrowIfNull(updateResourcesCompleteCallback);
        if (ResourceUpdater is null) throw new FrameworkException("You can not use UpdateResources at this time.");
        ResourceSet set = background ? ResourceChecker!.TempCheckData : Live;
        var group = set.GetResourceGroup(resourceGroupName ?? string.Empty) ?? throw new FrameworkException(Utility.Text.Format("Can not find resource group '{0}'.", resourceGroupName));
        ResourceUpdater.UpdateResources(group, background, updateResourcesCompleteCallback);
    }

    /// <summary>
    /// Downloads the remote updatable list into "DownloadTemp": checks the compressed length and hash code, unpacks
    /// it, checks length and hash code, and writes it; the callbacks get the written path and the address.
    /// </summary>
    public void UpdateVersionList(int versionListLength, int versionListHashCode, int versionListCompressedLength, int versionListCompressedHashCode, UpdateVersionListCallbacks updateVersionListCallbacks)
    {
        ArgumentNullException.ThrowIfNull(updateVersionListCallbacks);
        if (ResourceUpdater is null) throw new FrameworkException("You can not use UpdateVersionList at this time.");
        string uri = GetUpdateUri(VersionListFiles.GetRemoteVersionListName(versionListHashCode));
        string path = ResourcePath.Combine(DownloadTempPath, VersionListFiles.UpdatableVersionListFileName);
        void Fail(string message)
        {
            if (updateVersionListCallbacks.UpdateVersionListFailureCallback is { } failure) failure(uri, message);
            else FrameworkLog.Error(message);
        }

        Downloader.Download(
            uri,
            _ => { },
            compressed =>
            {
                if (compressed.Length != versionListCompressedLength || Crc32.Compute(compressed) != versionListCompressedHashCode)
                {
                    Fail("Latest version list compressed length or hash code error.");
                    return;
                }

                byte[] bytes;
                try
                {
                    bytes = ResourceCompression.Decompress(compressed);
                }
                catch (InvalidDataException ex)
                {
                    Fail(ex.Message);
                    return;
                }

                if (bytes.Length != versionListLength || Crc32.Compute(bytes) != versionListHashCode)
                {
                    Fail("Latest version list length or hash code error.");
                    return;
                }

                try
                {
                    WriteFileReplacing(path, bytes);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Fail(ex.Message);
                    return;
                }

                updateVersionListCallbacks.UpdateVersionListSuccessCallback(path, uri);
            },
            Fail);
    }

    /// <summary>A download was verified and written: its resource becomes ready in the set its check filled.</summary>
    internal void OnResourceVerified(ResourceUpdater.UpdateInfo info)
    {
        var readWriteInfo = new ReadWriteResourceInfo(info.FileSystemName, info.LoadType, info.Length, info.HashCode);
        if (info.Background)
        {
            ResourceChecker!.MarkTempResourceReady(info.ResourceName);
            ResourceChecker.AddTempReadWriteResourceInfo(info.ResourceName, readWriteInfo);
            return;
        }

        if (Live.ResourceInfoMap.TryGetValue(info.ResourceName, out var resourceInfo)) resourceInfo.MarkReady();
        Live.ReadWriteInfoMap[info.ResourceName] = readWriteInfo;
    }

    /// <summary>
    /// Writes a read-write list after downloads, into "DownloadTemp" (the background set's, or the running set's for
    /// a foreground update, so the list never names files that are not moved into place yet). After removals the
    /// running set's list is written in the read-write path.
    /// </summary>
    internal void GenerateReadWriteVersionList(bool background, bool afterRemoval = false)
    {
        var map = background ? ResourceChecker!.TempCheckData.ReadWriteInfoMap : Live.ReadWriteInfoMap;
        string path = afterRemoval ? ReadWriteVersionListPath : ResourcePath.Combine(DownloadTempPath, VersionListFiles.ReadWriteVersionListFileName);
        var list = new LocalVersionList { Resources = map.Select(p => new LocalVersionList.Resource(p.Key, p.Value.LoadType, p.Value.Length, p.Value.HashCode, p.Value.FileSystemName)).ToArray() };
        WriteFileReplacing(path, VersionListSerializer.Serialize(list));
    }

    /// <summary>Writes a file through a sibling ".tmp" file that replaces it once complete.</summary>
    internal static void WriteFileReplacing(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Deletes a stale or unused read-write copy found by the running set's check.</summary>
    internal bool RemoveReadWriteFile(ResourceName resourceName, string? fileSystemName)
    {
        Live.ReadWriteInfoMap.Remove(resourceName);
        string path = ResourcePath.Combine(ReadWritePath, string.IsNullOrEmpty(fileSystemName) ? resourceName.FullName : fileSystemName);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Warning("Can not remove resource '{0}': {1}", path, ex.Message);
        }

        return true;
    }

    // ---------------------------------------------------------------- the move

    /// <summary>Moves "DownloadTemp" into the read-write path, unless the updater still has candidates to download.</summary>
    public void DownloadTempFileMoveToReadWrite()
    {
        if (ResourceUpdater is not null && ResourceUpdater.UpdateCandidateCount > 0) return;
        string source = DownloadTempPath;
        if (!Directory.Exists(source)) return;
        ContentMove(source, ReadWritePath, true);
    }

    /// <summary>Moves every file below <paramref name="sourceFolder"/> to the same relative place below <paramref name="destinationFolder"/>, replacing same-named files.</summary>
    public static void ContentMove(string sourceFolder, string destinationFolder, bool deleteFolder) =>
        ContentMoveInternal(sourceFolder, [destinationFolder], deleteFolder);

    public static void ContentMoveInternal(string sourceFolder, List<string> destinationPathParts, bool deleteFolder)
    {
        ArgumentNullException.ThrowIfNull(destinationPathParts);
        string target = Path.Combine([.. destinationPathParts]);
        Directory.CreateDirectory(target);
        foreach (string file in Directory.GetFiles(sourceFolder))
        {
            string destination = Path.Combine(target, Path.GetFileName(file));
            if (File.Exists(destination)) File.Delete(destination);
            File.Move(file, destination);
        }

        foreach (string folder in Directory.GetDirectories(sourceFolder))
        {
            destinationPathParts.Add(Path.GetFileName(folder));
            Directory.CreateDirectory(Path.Combine([.. destinationPathParts]));
            ContentMoveInternal(folder, destinationPathParts, deleteFolder);
            destinationPathParts.RemoveAt(destinationPathParts.Count - 1);
        }

        if (deleteFolder) Directory.Delete(sourceFolder, false);
    }

    // ---------------------------------------------------------------- loads

    /// <summary>Synchronous load of one asset (see <see cref="Resource.BundleAssetLoader.LoadAsset(string, Type?)"/>).</summary>
    public object? LoadAsset(string assetName, Type? assetType) => BundleAssetLoader.LoadAsset(assetName, assetType);

    /// <summary>Asynchronous load; unknown, binary and dependency-failing assets are answered before this returns.</summary>
    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData)
    {
        if (string.IsNullOrEmpty(assetName)) throw new FrameworkException("Asset name is invalid.");
        if (loadAssetCallbacks is null) throw new FrameworkException("Load asset callbacks is invalid.");
        BundleAssetLoader.LoadAsset(assetName, assetType, priority, loadAssetCallbacks, userData);
    }

    public void UnloadAsset(object asset)
    {
        if (asset is null) throw new FrameworkException("Asset is invalid.");
        BundleAssetLoader.UnloadAsset(asset);
    }

    /// <summary>Whether the running set knows the asset, and whether it is on the device.</summary>
    public bool HasAsset(string assetName) =>
        Live.AssetInfoMap.TryGetValue(assetName, out var info) && Live.ResourceInfoMap.TryGetValue(info.ResourceName, out var r) && r.Ready;
}
