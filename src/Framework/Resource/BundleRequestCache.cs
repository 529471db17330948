using Engine;

namespace Framework.Resource;

/// <summary>
/// The asynchronous bundle-file reads under way or done, by full file path, so a synchronous load of an asset
/// whose bundle is being read takes that read's bundle instead of reading the file again. The first request
/// stored for a path stays until the bundle of that path is unloaded (<see cref="Forget"/>).
/// </summary>
public static class BundleRequestCache
{
    static readonly Dictionary<string, AssetBundleCreateRequest> _requestCache = new(StringComparer.Ordinal);

    static BundleRequestCache() => ProcessState.Register(typeof(BundleRequestCache), Clear);

    public static int Count => _requestCache.Count;

    public static bool HasRequest(string fullPath) => _requestCache.ContainsKey(fullPath);

    /// <summary>Stores the request for the path; a path that already has one keeps it and the repeat is logged.</summary>
    public static void CacheRequest(string fullPath, AssetBundleCreateRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_requestCache.ContainsKey(fullPath))
        {
            Log.Error("已经存在AssetBundle异步请求:" + fullPath);
            return;
        }

        _requestCache.Add(fullPath, request);
    }

    /// <summary>The stored request, or nothing (logged).</summary>
    public static AssetBundleCreateRequest? GetRequest(string fullPath)
    {
        if (_requestCache.TryGetValue(fullPath, out var request)) return request;
        Log.Error("不存在AssetBundle异步请求:" + fullPath);
        return null;
    }

    /// <summary>Drops the request of a path whose bundle was unloaded, so a later load reads the file anew.</summary>
    public static void Forget(string fullPath) => _requestCache.Remove(fullPath);

    static void Clear() => _requestCache.Clear();
}
