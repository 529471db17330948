using Engine;
namespace Framework.Resource;

public delegate void ResourceUpdateStartHandler(ResourceName resourceName, string downloadPath, string downloadUri, int currentLength, int compressedLength, int retryCount);

public delegate void ResourceUpdateChangedHandler(ResourceName resourceName, string downloadPath, string downloadUri, int currentLength, int compressedLength);

public delegate void ResourceUpdateSuccessHandler(ResourceName resourceName, string downloadPath, string downloadUri, int length, int compressedLength);

public delegate void ResourceUpdateFailureHandler(ResourceName resourceName, string downloadUri, int retryCount, int totalRetryCount, string errorMessage);

/// <summary>
/// The resource updater: the update candidates the checks found and their downloads. Every download lands in
/// "DownloadTemp" inside the read-write path, is verified by compressed length and hash code, unpacked and
/// verified again by length and hash code, and only then written. A candidate remembers whether the running set
/// or a background check asked for it, and its verified download is recorded in that set alone.
/// </summary>
public sealed class ResourceUpdater
{
    public sealed record UpdateInfo(ResourceName ResourceName, string? FileSystemName, LoadType LoadType, int Length, int HashCode, int CompressedLength, int CompressedHashCode, string DownloadPath, bool Background)
    {
        public int RetryCount { get; set; }

        public bool Downloading { get; set; }
    }

    readonly ResourceManager manager;
    readonly Dictionary<ResourceName, UpdateInfo> m_UpdateCandidateInfo = [];
    readonly List<(ResourceGroup Group, bool Background, UpdateResourcesCompleteCallback Callback, List<ResourceName> Names)> runs = [];
    readonly HashSet<ResourceName> failed = [];
    long bytesSinceListWrite;

    internal ResourceUpdater(ResourceManager manager) => this.manager = manager;

    /// <summary>How many times a failed download is tried again before it counts as failed.</summary>
    public int RetryCount { get; set; } = 3;

    /// <summary>The read-write list is written again after this many downloaded bytes (and after the last download).</summary>
    public int GenerateReadWriteVersionListLength { get; set; } = 1024 * 1024;

    /// <summary>Downloads running at once.</summary>
    public int DownloadAgentCount { get; set; } = 3;

    public int UpdateCandidateCount => m_UpdateCandidateInfo.Count;

    public IReadOnlyDictionary<ResourceName, UpdateInfo> UpdateCandidates => m_UpdateCandidateInfo;

    public int UpdatingCount => m_UpdateCandidateInfo.Values.Count(u => u.Downloading);

    public bool CheckComplete { get; private set; }

    public event ResourceUpdateStartHandler? ResourceUpdateStart;

    public event ResourceUpdateChangedHandler? ResourceUpdateChanged;

    public event ResourceUpdateSuccessHandler? ResourceUpdateSuccess;

    public event ResourceUpdateFailureHandler? ResourceUpdateFailure;

    public event Action<ResourceGroup, bool>? ResourceUpdateAllComplete;

    internal void AddResourceUpdate(UpdateInfo info) => m_UpdateCandidateInfo[info.ResourceName] = info;

    /// <summary>The check that found the candidates is complete; a check that removed files writes the read-write list anew.</summary>
    internal void CheckResourceComplete(bool needGenerateReadWriteVersionList)
    {
        CheckComplete = true;
        if (needGenerateReadWriteVersionList) manager.GenerateReadWriteVersionList(background: false, afterRemoval: true);
    }

    /// <summary>Forgets the candidates of one kind of check (running set or background) that are not downloading.</summary>
    internal void Reset(bool background)
    {
        foreach (var name in m_UpdateCandidateInfo.Where(p => p.Value.Background == background && !p.Value.Downloading).Select(p => p.Key).ToList())
        {
            m_UpdateCandidateInfo.Remove(name);
        }
    }

    /// <summary>Downloads the candidates of a group (of the set the latest check filled); the callback gets the end.</summary>
    internal void UpdateResources(ResourceGroup group, bool background, UpdateResourcesCompleteCallback callback)
    {
        if (!CheckComplete) throw new FrameworkException("You can not use UpdateResources at this time, check resources first.");
        var names = m_UpdateCandidateInfo.Values.Where(u => u.Background == background && group.HasResource(u.ResourceName)).Select(u => u.ResourceName).ToList();
        runs.Add((group, background, callback, names));
        if (names.Count == 0) FinishRuns();
    }

    internal void Update()
    {
        if (runs.Count == 0) return;
        foreach (var run in runs.ToList())
        {
            foreach (var name in run.Names)
            {
                if (UpdatingCount >= DownloadAgentCount) return;
                if (m_UpdateCandidateInfo.TryGetValue(name, out var info) && !info.Downloading && !failed.Contains(name)) Start(info);
            }
        }
    }

    void Start(UpdateInfo info)
    {
        info.Downloading = true;
        string uri = manager.GetUpdateUri(VersionListFiles.GetRemoteResourceName(info.ResourceName, info.HashCode));
        ResourceUpdateStart?.Invoke(info.ResourceName, info.DownloadPath, uri, 0, info.CompressedLength, info.RetryCount);
        manager.Downloader.Download(
            uri,
            current => ResourceUpdateChanged?.Invoke(info.ResourceName, info.DownloadPath, uri, current, info.CompressedLength),
            bytes => OnDownloaded(info, uri, bytes),
            error => OnFailure(info, uri, error));
    }

    void OnDownloaded(UpdateInfo info, string uri, byte[] compressed)
    {
        if (compressed.Length != info.CompressedLength || Crc32.Compute(compressed) != info.CompressedHashCode)
        {
            OnFailure(info, uri, Utility.Text.Format("Resource compressed length or hash code error, need '{0}' bytes, downloaded '{1}' bytes.", info.CompressedLength, compressed.Length));
            return;
        }

        byte[] bytes;
        try
        {
            bytes = ResourceCompression.Decompress(compressed);
        }
        catch (InvalidDataException ex)
        {
            OnFailure(info, uri, ex.Message);
            return;
        }

        if (bytes.Length != info.Length || Crc32.Compute(bytes) != info.HashCode)
        {
            OnFailure(info, uri, "Resource length or hash code error.");
            return;
        }

        try
        {
            ResourceManager.WriteFileReplacing(info.DownloadPath, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OnFailure(info, uri, ex.Message);
            return;
        }

        m_UpdateCandidateInfo.Remove(info.ResourceName);
        info.Downloading = false;
        manager.OnResourceVerified(info);
        bytesSinceListWrite += info.Length;
        bool last = !m_UpdateCandidateInfo.Values.Any(u => u.Background == info.Background);
        if (last || bytesSinceListWrite >= GenerateReadWriteVersionListLength)
        {
            bytesSinceListWrite = 0;
            manager.GenerateReadWriteVersionList(info.Background);
        }

        ResourceUpdateSuccess?.Invoke(info.ResourceName, info.DownloadPath, uri, info.Length, info.CompressedLength);
        FinishRuns();
    }

    void OnFailure(UpdateInfo info, string uri, string error)
    {
        info.Downloading = false;
        info.RetryCount++;
        ResourceUpdateFailure?.Invoke(info.ResourceName, uri, info.RetryCount, RetryCount, error);
        if (info.RetryCount >= RetryCount) failed.Add(info.ResourceName);
        FinishRuns();
    }

    // A run ends when none of its resources is waiting or downloading; it fails when one failed at the retry limit.
    void FinishRuns()
    {
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            bool open = run.Names.Any(n => m_UpdateCandidateInfo.TryGetValue(n, out var u) && (u.Downloading || !failed.Contains(n)));
            if (open) continue;
            runs.RemoveAt(i--);
            bool result = !run.Names.Any(failed.Contains);
            foreach (var n in run.Names) failed.Remove(n);
            ResourceUpdateAllComplete?.Invoke(run.Group, result);
            run.Callback(run.Group, result);
        }
    }
}
