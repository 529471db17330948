using System.Diagnostics;
using Engine;

namespace Framework.Resource;

/// <summary>An opened resource (bundle) in the resource pool, with its use count.</summary>
public sealed class ResourceObject
{
    readonly HashSet<AssetBundle> dependencyResources = [];

    internal ResourceObject(ResourceName name, string fullPath, AssetBundle? bundle)
    {
        Name = name;
        FullPath = fullPath;
        Bundle = bundle;
    }

    public ResourceName Name { get; }

    public string FullPath { get; }

    public AssetBundle? Bundle { get; }

    /// <summary>Assets loaded from this resource and not unloaded yet.</summary>
    public int SpawnCount { get; internal set; }

    /// <summary>Bundles whose assets the assets of this resource depend on.</summary>
    public IReadOnlyCollection<AssetBundle> DependencyResources => dependencyResources;

    internal void AddDependencyResource(AssetBundle bundle)
    {
        if (!ReferenceEquals(bundle, Bundle)) dependencyResources.Add(bundle);
    }
}

/// <summary>A loaded asset in the asset pool, with its use count.</summary>
public sealed class AssetObject
{
    internal AssetObject(string name, object asset, object[] dependencyAssets, ResourceObject resource)
    {
        Name = name;
        Asset = asset;
        DependencyAssets = dependencyAssets;
        Resource = resource;
    }

    public string Name { get; }

    public object Asset { get; }

    public IReadOnlyList<object> DependencyAssets { get; }

    public ResourceObject Resource { get; }

    /// <summary>Callers holding the asset.</summary>
    public int SpawnCount { get; internal set; }
}

/// <summary>
/// A load-resource agent: reads one resource file at a time for the asynchronous loads. A bundle read is started on
/// a worker thread and registered with <see cref="BundleRequestCache"/>; its result is taken in the manager's
/// update after the one that started it.
/// </summary>
public sealed class LoadResourceAgent
{
    AssetBundleCreateRequest? request;
    Task<byte[]>? bytesTask;
    int startFrame;

    /// <summary>Called with the bundle when a read ended.</summary>
    public Action<AssetBundle>? ReadFileComplete { get; set; }

    /// <summary>Called with the reason when a read failed.</summary>
    public Action<string>? Error { get; set; }

    /// <summary>Decrypts the bytes of a load-from-memory resource; nothing keeps them as they are.</summary>
    public Func<byte[], byte[]>? Decrypt { get; set; }

    public string? FullPath { get; private set; }

    public bool IsFree => FullPath is null;

    /// <summary>Starts reading a bundle file.</summary>
    public void ReadFile(string fullPath)
    {
        if (!Begin(fullPath)) return;
        request = AssetBundle.LoadFromFileAsync(fullPath);
        BundleRequestCache.CacheRequest(fullPath, request);
    }

    /// <summary>Starts reading a resource file's bytes, to open the bundle from memory.</summary>
    public void ReadBytes(string fullPath)
    {
        if (Begin(fullPath)) bytesTask = File.ReadAllBytesAsync(fullPath);
    }

    bool Begin(string fullPath)
    {
        if (ReadFileComplete is null || Error is null)
        {
            FrameworkLog.Fatal("Load resource agent helper handler is invalid.");
            return false;
        }

        FullPath = fullPath;
        startFrame = Time.FrameCount;
        return true;
    }

    internal void Update()
    {
        if (FullPath is null || Time.FrameCount <= startFrame) return;
        string path = FullPath;
        AssetBundle? bundle;
        string? error = null;
        if (request is not null)
        {
            bundle = request.AssetBundle;
            error = request.Error;
            if (bundle is null) BundleRequestCache.Forget(path);
        }
        else
        {
            try
            {
                byte[] bytes = bytesTask!.GetAwaiter().GetResult();
                bundle = AssetBundle.LoadFromMemory(Decrypt is null ? bytes : Decrypt(bytes), path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FrameworkException)
            {
                bundle = null;
                error = ex.Message;
            }
        }

        request = null;
        bytesTask = null;
        FullPath = null;
        if (bundle is not null) ReadFileComplete!(bundle);
        else Error!(error ?? "Can not read '" + path + "'.");
    }
}

/// <summary>
/// The resource manager's loader: asset and resource pools with use counts, asynchronous loads through the
/// load-resource agents (answered in a later frame) and the synchronous load by asset path.
/// </summary>
public sealed class BundleAssetLoader
{
    readonly ResourceManager manager;
    readonly Dictionary<string, AssetObject> assetPool = new(StringComparer.Ordinal);
    readonly Dictionary<object, AssetObject> assetsByObject = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ResourceName, ResourceObject> resourcePool = [];
    readonly Dictionary<object, AssetBundle> m_AssetToResourceMap = new(ReferenceEqualityComparer.Instance);
    readonly List<LoadTask> tasks = [];
    readonly List<LoadResourceAgent> agents = [];
    readonly Dictionary<LoadResourceAgent, ResourceInfo> agentResources = [];

    internal BundleAssetLoader(ResourceManager manager, int agentCount)
    {
        this.manager = manager;
        for (int i = 0; i < agentCount; i++)
        {
            var agent = new LoadResourceAgent();
            agent.ReadFileComplete = bundle => OnAgentComplete(agent, bundle);
            agent.Error = message => OnAgentError(agent, message);
            agents.Add(agent);
        }
    }

    public int AssetPoolCount => assetPool.Count;

    public int ResourcePoolCount => resourcePool.Count;

    /// <summary>Asynchronous loads not answered yet.</summary>
    public int LoadingAssetCount => tasks.Count(t => t.Main);

    public IReadOnlyList<LoadResourceAgent> Agents => agents;

    public AssetObject? GetAssetObject(string assetName) => assetPool.GetValueOrDefault(assetName);

    public ResourceObject? GetResourceObject(ResourceName resourceName) => resourcePool.GetValueOrDefault(resourceName);

    sealed class LoadTask
    {
        public required string AssetName { get; init; }

        public required Type? AssetType { get; init; }

        public required ResourceInfo ResourceInfo { get; init; }

        public required IReadOnlyList<string> DependencyAssetNames { get; init; }

        public required List<LoadTask> Dependencies { get; init; }

        public LoadAssetCallbacks? Callbacks { get; init; }

        public object? UserData { get; init; }

        public bool Main { get; init; }

        public long Started { get; init; }

        public bool Done { get; set; }

        public string? Error { get; set; }
    }

    // ---------------------------------------------------------------- checks

    /// <summary>The framework's asset check: the asset's ready resource and its dependency names.</summary>
    bool CheckAsset(string assetName, out ResourceInfo? resourceInfo, out IReadOnlyList<string> dependencyAssetNames)
    {
        resourceInfo = null;
        dependencyAssetNames = [];
        var set = manager.Live;
        if (!set.AssetInfoMap.TryGetValue(assetName, out var assetInfo)) return false;
        if (!set.ResourceInfoMap.TryGetValue(assetInfo.ResourceName, out var info) || !info.Ready) return false;
        resourceInfo = info;
        dependencyAssetNames = assetInfo.DependencyAssetNames;
        return true;
    }

    // ---------------------------------------------------------------- asynchronous load

    /// <summary>
    /// Loads an asset; the answer comes in a later frame. An unknown asset, a binary asset and a failing dependency
    /// are answered at once, before this returns.
    /// </summary>
    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData)
    {
        ArgumentNullException.ThrowIfNull(loadAssetCallbacks);
        _ = priority;
        var task = MakeTask(assetName, assetType, loadAssetCallbacks, userData, main: true, out var status, out string? error);
        if (task is null)
        {
            Fail(loadAssetCallbacks, assetName, status, error!, userData);
            return;
        }

        Enqueue(task);
    }

    LoadTask? MakeTask(string assetName, Type? assetType, LoadAssetCallbacks? callbacks, object? userData, bool main, out LoadResourceStatus status, out string? error)
    {
        if (!CheckAsset(assetName, out var info, out var dependencyNames))
        {
            status = manager.Live.AssetInfoMap.ContainsKey(assetName) ? LoadResourceStatus.NotReady : LoadResourceStatus.NotExist;
            error = Utility.Text.Format(status == LoadResourceStatus.NotReady ? "Can not load asset '{0}' which is not ready." : "Can not load asset '{0}'.", assetName);
            return null;
        }

        if (info!.LoadType.IsBinary())
        {
            status = LoadResourceStatus.TypeError;
            error = Utility.Text.Format("Can not load asset '{0}' which is a binary asset.", assetName);
            return null;
        }

        var dependencies = new List<LoadTask>();
        foreach (string dependency in dependencyNames)
        {
            var dependencyTask = MakeTask(dependency, null, null, null, main: false, out _, out _);
            if (dependencyTask is null)
            {
                status = LoadResourceStatus.DependencyError;
                error = Utility.Text.Format("Can not load dependency asset '{0}' when load asset '{1}'.", dependency, assetName);
                return null;
            }

            dependencies.Add(dependencyTask);
        }

        status = LoadResourceStatus.Success;
        error = null;
        return new LoadTask
        {
            AssetName = assetName, AssetType = assetType, ResourceInfo = info, DependencyAssetNames = dependencyNames, Dependencies = dependencies,
            Callbacks = callbacks, UserData = userData, Main = main, Started = Stopwatch.GetTimestamp(),
        };
    }

    void Enqueue(LoadTask task)
    {
        foreach (var dependency in task.Dependencies) Enqueue(dependency);
        tasks.Add(task);
    }

    internal void Update()
    {
        foreach (var agent in agents) agent.Update();
        for (int i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (!task.Done) Advance(task);
            if (!task.Done) continue;
            tasks.RemoveAt(i--);
            if (task.Main) Answer(task);
        }
    }

    void Advance(LoadTask task)
    {
        if (task.Dependencies.Any(d => !d.Done)) return;
        if (task.Dependencies.FirstOrDefault(d => d.Error is not null) is { } failed)
        {
            task.Error = Utility.Text.Format("Can not load dependency asset '{0}' when load asset '{1}'.", failed.AssetName, task.AssetName);
            task.Done = true;
            return;
        }

        if (!resourcePool.ContainsKey(task.ResourceInfo.ResourceName) && !assetPool.ContainsKey(task.AssetName))
        {
            if (agentResources.ContainsValue(task.ResourceInfo)) return;
            var agent = agents.FirstOrDefault(a => a.IsFree);
            if (agent is null) return;
            string path = GetResourcePath(task.ResourceInfo);
            agentResources[agent] = task.ResourceInfo;
            if (task.ResourceInfo.LoadType == LoadType.LoadFromFile) agent.ReadFile(path);
            else agent.ReadBytes(path);
            return;
        }

        object? asset = LoadAsset(task.AssetName, task.AssetType, task.ResourceInfo, task.DependencyAssetNames);
        if (asset is null) task.Error = Utility.Text.Format("Can not load asset '{0}' from resource '{1}'.", task.AssetName, task.ResourceInfo.ResourceName.FullName);
        ReleaseHolds(task.DependencyAssetNames);
        task.Done = true;
    }

    void OnAgentComplete(LoadResourceAgent agent, AssetBundle bundle)
    {
        agentResources.Remove(agent, out var info);
        if (info is null) return;
        // A synchronous load may have taken the same read's bundle meanwhile; the pool keeps one object per resource.
        // When that load's asset was handed back already, the bundle is closed and the waiting tasks read it anew.
        if (!resourcePool.ContainsKey(info.ResourceName) && bundle.IsLoaded) resourcePool.Add(info.ResourceName, new ResourceObject(info.ResourceName, GetResourcePath(info), bundle));
    }

    void OnAgentError(LoadResourceAgent agent, string message)
    {
        agentResources.Remove(agent, out var info);
        if (info is null) return;

        // Tasks waiting for the resource fail with the read's reason.
        foreach (var task in tasks.Where(t => !t.Done && t.ResourceInfo.ResourceName == info.ResourceName))
        {
            task.Error = message;
            task.Done = true;
            ReleaseHolds(task.Dependencies.Where(d => d.Error is null).Select(d => d.AssetName));
        }
    }

    // A dependency loaded for an asset is held once by that load until the asset holds it itself.
    void ReleaseHolds(IEnumerable<string> dependencyAssetNames)
    {
        foreach (string name in dependencyAssetNames)
        {
            if (assetPool.TryGetValue(name, out var held)) Unspawn(held.Asset);
        }
    }

    void Answer(LoadTask task)
    {
        if (task.Error is null && assetPool.TryGetValue(task.AssetName, out var assetObject))
        {
            float duration = (float)Stopwatch.GetElapsedTime(task.Started).TotalSeconds;
            task.Callbacks!.LoadAssetSuccessCallback(task.AssetName, assetObject.Asset, duration, task.UserData);
            return;
        }

        Fail(task.Callbacks!, task.AssetName, task.Error is null ? LoadResourceStatus.AssetError : LoadResourceStatus.DependencyError, task.Error ?? "Can not load asset '" + task.AssetName + "'.", task.UserData);
    }

    static void Fail(LoadAssetCallbacks callbacks, string assetName, LoadResourceStatus status, string message, object? userData)
    {
        if (callbacks.LoadAssetFailureCallback is { } failure) failure(assetName, status, message, userData);
        else FrameworkLog.Error(message);
    }

    // ---------------------------------------------------------------- synchronous load

    /// <summary>Loads an asset at once (dependencies first); every failure is logged and answers nothing.</summary>
    public object? LoadAsset(string assetName, Type? assetType)
    {
        if (!CheckAsset(assetName, out var info, out var dependencyAssetNames))
        {
            Log.Error(Utility.Text.Format("Can not load asset '{0}'.", assetName));
            return null;
        }

        if (info!.LoadType.IsBinary())
        {
            Log.Error(Utility.Text.Format("Can not load asset '{0}' which is a binary asset.", assetName));
            return null;
        }

        for (int i = 0; i < dependencyAssetNames.Count; i++)
        {
            if (!LoadDependencyAsset(dependencyAssetNames[i]))
            {
                Log.Error(Utility.Text.Format("Can not load dependency asset '{0}' when load asset '{1}'.", dependencyAssetNames[i], assetName));
                ReleaseHolds(dependencyAssetNames.Take(i));
                return null;
            }
        }

        object? asset = LoadAsset(assetName, assetType, info, dependencyAssetNames);
        ReleaseHolds(dependencyAssetNames);
        return asset;
    }

    /// <summary>
    /// Loads a dependency (and its own, first); false when its check fails or it is binary. A loaded dependency is
    /// held once for the caller, which releases it when its own asset holds it.
    /// </summary>
    public bool LoadDependencyAsset(string assetName)
    {
        if (!CheckAsset(assetName, out var info, out var dependencyAssetNames)) return false;
        if (info!.LoadType.IsBinary()) return false;
        for (int i = 0; i < dependencyAssetNames.Count; i++)
        {
            if (!LoadDependencyAsset(dependencyAssetNames[i]))
            {
                ReleaseHolds(dependencyAssetNames.Take(i));
                return false;
            }
        }

        LoadAsset(assetName, null, info, dependencyAssetNames);
        ReleaseHolds(dependencyAssetNames);
        return true;
    }

    /// <summary>The inner load: from the asset pool, or from the pooled or newly opened resource.</summary>
    public object? LoadAsset(string assetName, Type? assetType, ResourceInfo resourceInfo, IReadOnlyList<string> dependencyAssetNames)
    {
        ArgumentNullException.ThrowIfNull(resourceInfo);
        if (assetPool.TryGetValue(assetName, out var pooled))
        {
            pooled.SpawnCount++;
            return pooled.Asset;
        }

        foreach (string dependency in dependencyAssetNames)
        {
            if (!assetPool.ContainsKey(dependency))
            {
                Log.Error("依赖没有加载完:" + dependency);
                return null;
            }
        }

        if (!resourcePool.TryGetValue(resourceInfo.ResourceName, out var resourceObject))
        {
            string path = GetResourcePath(resourceInfo);
            switch (resourceInfo.LoadType)
            {
                case LoadType.LoadFromMemory:
                case LoadType.LoadFromMemoryAndQuickDecrypt:
                case LoadType.LoadFromMemoryAndDecrypt:
                    Log.Error("同步加载只支持LoadFromFile:" + path);
                    Log.Error("同步加载错误,AssetName" + assetName);
                    return null;
                case LoadType.LoadFromFile when resourceInfo.UseFileSystem:
                    Log.Error("同步加载不支持UseFileSystem:" + path);
                    Log.Error("同步加载错误,AssetName" + assetName);
                    return null;
                case LoadType.LoadFromFile:
                    resourceObject = BundleRequestCache.HasRequest(path)
                        ? new ResourceObject(resourceInfo.ResourceName, path, BundleRequestCache.GetRequest(path)!.AssetBundle)
                        : LoadResourceObjectFromFile(resourceInfo, path);
                    resourcePool.Add(resourceInfo.ResourceName, resourceObject);
                    break;
                default:
                    throw new FrameworkException(Utility.Text.Format("Resource load type '{0}' is not supported.", (int)resourceInfo.LoadType));
            }
        }

        return LoadAssetObjectFromResource(resourceObject, assetName, assetType, dependencyAssetNames);
    }

    /// <summary>Reads a bundle file synchronously and wraps it; a file that can not be read gives a resource object without a bundle.</summary>
    public static ResourceObject LoadResourceObjectFromFile(ResourceInfo resourceInfo, string fullPath)
    {
        ArgumentNullException.ThrowIfNull(resourceInfo);
        AssetBundle? bundle = null;
        try
        {
            bundle = AssetBundle.LoadFromFile(fullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FrameworkException)
        {
            Log.Warning(ex.Message);
        }

        return new ResourceObject(resourceInfo.ResourceName, fullPath, bundle);
    }

    /// <summary>Takes the asset out of the resource's bundle and registers it in the asset pool as in use.</summary>
    public object? LoadAssetObjectFromResource(ResourceObject resourceObject, string assetName, Type? assetType, IReadOnlyList<string> dependencyAssetNames)
    {
        ArgumentNullException.ThrowIfNull(resourceObject);
        ArgumentNullException.ThrowIfNull(dependencyAssetNames);
        var bundle = resourceObject.Bundle;
        if (bundle is null)
        {
            Log.Error("加载Asset错误,AssetBundle为空,Asset:" + assetName);
            DropIfUnused(resourceObject);
            return null;
        }

        if (string.IsNullOrEmpty(assetName))
        {
            Log.Error("加载Asset错误,AssetName为空");
            return null;
        }

        object? asset;
        try
        {
            asset = bundle.LoadAsset(assetName, assetType);
        }
        catch (System.Text.Json.JsonException)
        {
            asset = null;
        }

        if (asset is null)
        {
            Log.Error("加载资源错误:" + assetName);
            DropIfUnused(resourceObject);
            return null;
        }

        var dependencyAssets = new object[dependencyAssetNames.Count];
        for (int i = 0; i < dependencyAssets.Length; i++)
        {
            if (!assetPool.TryGetValue(dependencyAssetNames[i], out var dependency))
            {
                Log.Error("依赖没有加载:" + dependencyAssetNames[i]);
                for (int k = 0; k < i; k++) Unspawn(dependencyAssets[k]);
                DropIfUnused(resourceObject);
                return null;
            }

            dependency.SpawnCount++;
            dependencyAssets[i] = dependency.Asset;
        }

        var assetObject = new AssetObject(assetName, asset, dependencyAssets, resourceObject) { SpawnCount = 1 };
        assetPool.Add(assetName, assetObject);
        assetsByObject.Add(asset, assetObject);
        resourceObject.SpawnCount++;
        m_AssetToResourceMap[asset] = bundle;
        foreach (object dependencyAsset in dependencyAssets)
        {
            if (!m_AssetToResourceMap.TryGetValue(dependencyAsset, out var dependencyBundle)) throw new FrameworkException("Can not find dependency resource.");
            resourceObject.AddDependencyResource(dependencyBundle);
        }

        return asset;
    }

    // ---------------------------------------------------------------- unload

    /// <summary>
    /// Hands an asset back: its use count drops; at zero it leaves the pool with its dependencies' uses, and a
    /// resource with no asset left in use is closed (its bundle unloaded and its cached read forgotten).
    /// </summary>
    public void UnloadAsset(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!assetsByObject.ContainsKey(asset)) throw new FrameworkException("Can not find asset.");
        Unspawn(asset);
    }

    void Unspawn(object asset)
    {
        if (!assetsByObject.TryGetValue(asset, out var assetObject)) return;
        if (--assetObject.SpawnCount > 0) return;
        assetsByObject.Remove(asset);
        assetPool.Remove(assetObject.Name);
        m_AssetToResourceMap.Remove(asset);
        foreach (object dependency in assetObject.DependencyAssets) Unspawn(dependency);
        var resource = assetObject.Resource;
        resource.SpawnCount--;
        DropIfUnused(resource);
    }

    void DropIfUnused(ResourceObject resource)
    {
        if (resource.SpawnCount > 0) return;
        if (resourcePool.TryGetValue(resource.Name, out var pooled) && ReferenceEquals(pooled, resource)) resourcePool.Remove(resource.Name);
        resource.Bundle?.Unload();
        BundleRequestCache.Forget(resource.FullPath);
    }

    /// <summary>Where a resource's file is: the read-only path when it is stored there, else the read-write path.</summary>
    public string GetResourcePath(ResourceInfo resourceInfo)
    {
        ArgumentNullException.ThrowIfNull(resourceInfo);
        string root = resourceInfo.StorageInReadOnly ? manager.ReadOnlyPath : manager.ReadWritePath;
        return ResourcePath.Combine(root, resourceInfo.UseFileSystem ? resourceInfo.FileSystemName! : resourceInfo.ResourceName.FullName);
    }

    /// <summary>Drops every pending load and closes every pooled resource.</summary>
    internal void Shutdown()
    {
        tasks.Clear();
        foreach (var resource in resourcePool.Values)
        {
            resource.Bundle?.Unload();
            BundleRequestCache.Forget(resource.FullPath);
        }

        resourcePool.Clear();
        assetPool.Clear();
        assetsByObject.Clear();
        m_AssetToResourceMap.Clear();
    }
}
