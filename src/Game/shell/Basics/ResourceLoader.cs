using Engine;
using Framework;
using Scripting;

namespace MyCommon;

/// <summary>
/// Loads assets by asset path for the scripts and the game. An asynchronous load starts at most one framework load
/// per path at a time: callers that ask for a path already loading wait for that load and are served, in the order
/// of their requests, with its asset (or its failure). Main thread only.
/// </summary>
[ScriptVisible]
public static class ResourceLoader
{
    /// <summary>The user data of every framework load this class starts.</summary>
    public const string Sender = "Customer_ResourceLoader";

    static readonly LoadAssetCallbacks Callbacks = new(LoadAssetSuccessCallback, LoadAssetFailureCallback);

    /// <summary>The waiting callers by asset path. A queue stays in the map, empty between loads, for the rest of the run.</summary>
    static readonly Dictionary<string, Queue<ResourceLoaderCallback>> CallbackDict = new(StringComparer.Ordinal);

    // The resource component the waiting callers' loads went to. A framework restart drops the loads of the old
    // component with it; its waiting callers belong to the run that ended, so their queues are emptied.
    static ResourceComponent? s_LoadsOn;

    static ResourceLoader() => ProcessState.Register(typeof(ResourceLoader), static () =>
    {
        CallbackDict.Clear();
        s_LoadsOn = null;
    });

    /// <summary>One waiting caller: what to call on success (asset name, asset) and on failure (asset name, message).</summary>
    public struct ResourceLoaderCallback
    {
        public Action<string, object>? Success;
        public Action<string, string>? Fail;
    }

    /// <summary>Callers waiting for <paramref name="assetPath"/> (a framework load is under way while there are any).</summary>
    internal static int WaitingCount(string assetPath) => CallbackDict.TryGetValue(assetPath, out var q) ? q.Count : 0;

    /// <summary>
    /// Loads an asset asynchronously; <paramref name="success"/> or <paramref name="fail"/> is called when the load ends
    /// (a load the resource manager refuses at once ends before this returns). A path the resource component would
    /// drop without an answer (empty, or not an "Assets/..." path) fails at once, so nothing waits behind it.
    /// </summary>
    public static void LoadAsset(string assetPath, Type assetType, Action<string, object>? success, Action<string, string>? fail)
    {
        if (string.IsNullOrEmpty(assetPath) || !assetPath.StartsWith(Framework.Resource.AssetNames.Prefix, StringComparison.Ordinal))
        {
            Invoke(fail, assetPath ?? string.Empty, Utility.Text.Format("Asset name '{0}' is invalid.", assetPath));
            return;
        }

        var resource = GameEntry.Resource;
        if (!ReferenceEquals(resource, s_LoadsOn))
        {
            foreach (var q in CallbackDict.Values) q.Clear();
            s_LoadsOn = resource;
        }

        if (!CallbackDict.TryGetValue(assetPath, out var queue))
        {
            queue = new Queue<ResourceLoaderCallback>();
            CallbackDict.Add(assetPath, queue);
        }

        bool idle = queue.Count == 0;
        queue.Enqueue(new ResourceLoaderCallback { Success = success, Fail = fail });
        if (!idle) return;

        if (resource == null)
        {
            LoadAssetFailureCallback(assetPath, LoadResourceStatus.NotReady, "The resource component is missing.", Sender);
            return;
        }

        try
        {
            resource.LoadAsset(assetPath, assetType, 0, Callbacks, Sender);
        }
        catch (Exception ex) when (ex is FrameworkException or ArgumentException)
        {
            // Refused while starting, without a callback: answer every waiting caller so the path is idle again.
            LoadAssetFailureCallback(assetPath, LoadResourceStatus.NotReady, ex.Message, Sender);
        }
    }

    /// <summary>Loads an asset at once: the asset, or nothing (logged).</summary>
    public static object? LoadAsset(string assetPath, Type assetType)
    {
        object? asset = GameEntry.Resource?.LoadAsset(assetPath, assetType);
        if (asset is null) Log.Error("LoadAsset为空:" + assetPath);
        return asset;
    }

    /// <summary>Hands an asset back to the resource component.</summary>
    public static void UnloadAsset(object asset) => GameEntry.Resource?.UnloadAsset(asset);

    static void LoadAssetSuccessCallback(string assetName, object asset, float duration, object? userData)
    {
        if (userData is not string s || s != Sender) return;
        Serve(assetName, c => Invoke(c.Success, assetName, asset));
    }

    static void LoadAssetFailureCallback(string assetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        if (userData is not string s || s != Sender) return;
        Serve(assetName, c => Invoke(c.Fail, assetName, errorMessage));
    }

    /// <summary>Serves the queue until it is empty; callers queued meanwhile (by a callback) are served in this pass.</summary>
    static void Serve(string assetName, Action<ResourceLoaderCallback> call)
    {
        if (!CallbackDict.TryGetValue(assetName, out var queue)) return;
        while (queue.Count > 0) call(queue.Dequeue());
    }

    // One caller's failing callback must not keep the callers behind it waiting for ever.
    static void Invoke<T>(Action<string, T>? callback, string assetName, T value)
    {
        if (callback is null) return;
        try
        {
            callback(assetName, value);
        }
        // The fault is the caller's; it is logged and the queue goes on.
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
