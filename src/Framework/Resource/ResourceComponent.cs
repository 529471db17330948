using Engine;
using Engine.Templating;
using Framework.Resource;

namespace Framework;

/// <summary>
/// The resource component: the game's way to the <see cref="Resource.ResourceManager"/>. The read-only path is the
/// content's package folder (bundles and lists the content packer built), the read-write path the persistent data
/// folder. In the base component's editor resource mode every member is answered by the scene's
/// <see cref="EditorResourceComponent"/> instead, which loads straight from the content's "Assets" folder.
/// </summary>
public sealed class ResourceComponent : FrameworkComponent, IAssetLoader
{
    /// <summary>The package folder inside the content folder: the read-only path.</summary>
    public const string DefaultReadOnlyFolder = "Package";

    [TemplateField]
    int m_ResourceMode = (int)ResourceMode.Updatable;

    [TemplateField]
    string m_ReadOnlyFolder = DefaultReadOnlyFolder;

    [TemplateField]
    int m_UpdateRetryCount = 3;

    [TemplateField]
    int m_GenerateReadWriteVersionListLength = 1024 * 1024;

    [TemplateField]
    int m_LoadResourceAgentHelperCount = 3;

    ResourceManager? manager;

    protected internal override int UpdatePriority => 20;

    /// <summary>The manager of the updatable resource mode, made on first use.</summary>
    public ResourceManager ResourceManager => manager ??= CreateManager();

    public bool EditorResourceMode => FrameworkComponents.Get<BaseComponent>() is { } b && b.EditorResourceMode;

    EditorResourceComponent? Editor => EditorResourceMode ? FrameworkComponents.Get<EditorResourceComponent>() : null;

    public ResourceMode ResourceMode => ResourceManager.ResourceMode;

    public string ReadOnlyPath => ResourceManager.ReadOnlyPath;

    public string ReadWritePath => ResourceManager.ReadWritePath;

    /// <summary>The base address of remote lists and resources.</summary>
    public string? UpdatePrefixUri
    {
        get => ResourceManager.UpdatePrefixUri;
        set => ResourceManager.UpdatePrefixUri = value;
    }

    public string DownloadTempFolder => Editor is { } editor ? editor.DownloadTempFolder : ResourceManager.DownloadTempFolder;

    public int UpdateCandidateCount => ResourceManager.ResourceUpdater?.UpdateCandidateCount ?? 0;

    /// <summary>Bytes per second of the downloads now.</summary>
    public float CurrentSpeed => manager?.Downloader.CurrentSpeed ?? 0f;

    ResourceManager CreateManager()
    {
        var m = new ResourceManager(loadResourceAgentCount: Math.Max(1, m_LoadResourceAgentHelperCount));
        m.SetReadOnlyPath(Path.Combine(Application.ContentPath, m_ReadOnlyFolder));
        m.SetReadWritePath(Application.PersistentDataPath);
        m.SetResourceMode((ResourceMode)m_ResourceMode);
        if (m.ResourceUpdater is { } updater)
        {
            updater.RetryCount = m_UpdateRetryCount;
            updater.GenerateReadWriteVersionListLength = m_GenerateReadWriteVersionListLength;
        }

        m.ResourceUpdateStart += (name, path, uri, current, compressed, retry) => Fire(Acquire<ResourceUpdateStartEventArgs>(e =>
        {
            e.Name = name.FullName;
            e.DownloadPath = path;
            e.DownloadUri = uri;
            e.CurrentLength = current;
            e.CompressedLength = compressed;
            e.RetryCount = retry;
        }));
        m.ResourceUpdateChanged += (name, path, uri, current, compressed) => Fire(Acquire<ResourceUpdateChangedEventArgs>(e =>
        {
            e.Name = name.FullName;
            e.DownloadPath = path;
            e.DownloadUri = uri;
            e.CurrentLength = current;
            e.CompressedLength = compressed;
        }));
        m.ResourceUpdateSuccess += (name, path, uri, length, compressed) => Fire(Acquire<ResourceUpdateSuccessEventArgs>(e =>
        {
            e.Name = name.FullName;
            e.DownloadPath = path;
            e.DownloadUri = uri;
            e.Length = length;
            e.CompressedLength = compressed;
        }));
        m.ResourceUpdateFailure += (name, uri, retry, total, message) => Fire(Acquire<ResourceUpdateFailureEventArgs>(e =>
        {
            e.Name = name.FullName;
            e.DownloadUri = uri;
            e.RetryCount = retry;
            e.TotalRetryCount = total;
            e.ErrorMessage = message;
        }));
        return m;
    }

    static T Acquire<T>(Action<T> fill)
        where T : GameEventArgs, new()
    {
        var e = ReferencePool.Acquire<T>();
        fill(e);
        return e;
    }

    void Fire(GameEventArgs e)
    {
        if (FrameworkComponents.Get<EventComponent>() is { } events) events.Fire(this, e);
        else ReferencePool.Release(e);
    }

    /// <summary>Checks the resources (see <see cref="Resource.ResourceManager.CheckResources(bool, CheckResourcesCompleteCallback, bool)"/>).</summary>
    public void CheckResources(CheckResourcesCompleteCallback checkResourcesCompleteCallback, bool local) => CheckResources(false, checkResourcesCompleteCallback, local);

    public void CheckResources(bool ignoreOtherVariant, CheckResourcesCompleteCallback checkResourcesCompleteCallback, bool local)
    {
        if (Editor is { } editor)
        {
            editor.CheckResources(ignoreOtherVariant, checkResourcesCompleteCallback, local);
            return;
        }

        ResourceManager.CheckResources(ignoreOtherVariant, checkResourcesCompleteCallback, local);
    }

    public CheckVersionListResult CheckVersionList(int latestInternalResourceVersion) => ResourceManager.CheckVersionList(latestInternalResourceVersion);

    public void UpdateVersionList(int versionListLength, int versionListHashCode, int versionListCompressedLength, int versionListCompressedHashCode, UpdateVersionListCallbacks updateVersionListCallbacks) =>
        ResourceManager.UpdateVersionList(versionListLength, versionListHashCode, versionListCompressedLength, versionListCompressedHashCode, updateVersionListCallbacks);

    public void UpdateResources(UpdateResourcesCompleteCallback updateResourcesCompleteCallback) => ResourceManager.UpdateResources(updateResourcesCompleteCallback);

    /// <summary>Downloads the candidates of the running set (<paramref name="background"/> false) or of the background check.</summary>
    public void UpdateResources(UpdateResourcesCompleteCallback updateResourcesCompleteCallback, bool background) =>
        ResourceManager.UpdateResources(string.Empty, updateResourcesCompleteCallback, background);

    /// <summary>Moves what the downloads left in "DownloadTemp" into the read-write path (nothing in editor resource mode).</summary>
    public void DownloadTempFileMoveToReadWrite()
    {
        if (Editor is { } editor)
        {
            editor.DownloadTempFileMoveToReadWrite();
            return;
        }

        ResourceManager.DownloadTempFileMoveToReadWrite();
    }

    /// <summary>Synchronous load of an "Assets/..." asset: the asset, or nothing (every failure is logged).</summary>
    public object? LoadAsset(string assetName, Type? assetType = null)
    {
        if (Editor is { } editor) return editor.LoadAsset(assetName, assetType);
        if (!AssetNames.Validate(assetName)) return null;
        return ResourceManager.LoadAsset(assetName, assetType);
    }

    /// <summary>Loads an asset; the answer comes through the callbacks. An invalid name is logged and answered by none.</summary>
    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData)
    {
        ArgumentNullException.ThrowIfNull(loadAssetCallbacks);
        if (!AssetNames.Validate(assetName)) return;
        if (Editor is { } editor)
        {
            editor.LoadAsset(assetName, assetType, priority, loadAssetCallbacks, userData);
            return;
        }

        ResourceManager.LoadAsset(assetName, assetType, priority, loadAssetCallbacks, userData);
    }

    public void LoadAsset(string assetName, LoadAssetCallbacks loadAssetCallbacks, object? userData = null) =>
        LoadAsset(assetName, null, 0, loadAssetCallbacks, userData);

    /// <summary>Hands an asset back (the editor resource mode keeps no pool).</summary>
    public void UnloadAsset(object asset)
    {
        if (EditorResourceMode) return;
        ResourceManager.UnloadAsset(asset);
    }

    public bool HasAsset(string assetName) => Editor is not null ? EditorResourceComponent.HasAsset(assetName) : ResourceManager.HasAsset(assetName);

    protected internal override void FrameworkUpdate(float elapseSeconds, float realElapseSeconds) => manager?.Update(elapseSeconds, realElapseSeconds);

    protected internal override void Shutdown()
    {
        manager?.Shutdown();
        manager = null;
    }
}
