using Engine;
using Engine.Templating;

namespace Framework;

/// <summary>
/// The framework's scene component: loads scenes by asset name and unloads them by name. A scene asset is a scene
/// file of our template format (a list of root object templates), read through the resource component; it is loaded
/// next to the scenes already there, so the framework's own root stays. The load's answer comes through the event
/// bus: an update event (progress 1) and then success, or failure. Main thread only.
/// </summary>
public sealed class SceneManagerComponent : FrameworkComponent
{
    readonly Dictionary<string, Scene> loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> loadingNames = new(StringComparer.Ordinal);
    readonly LoadAssetCallbacks loadCallbacks;

    public SceneManagerComponent() => loadCallbacks = new LoadAssetCallbacks(LoadSceneSuccess, LoadSceneFailure);

    sealed record LoadInfo(object? UserData);

    public bool SceneIsLoaded(string sceneAssetName) => loaded.TryGetValue(sceneAssetName, out var s) && s.IsLoaded;

    public bool SceneIsLoading(string sceneAssetName) => loadingNames.Contains(sceneAssetName);

    /// <summary>The asset names of the loaded scenes, in load order.</summary>
    public string[] GetLoadedSceneAssetNames()
    {
        foreach (var gone in loaded.Where(p => !p.Value.IsLoaded).Select(p => p.Key).ToArray()) loaded.Remove(gone);
        return [.. loaded.Keys];
    }

    /// <summary>Starts loading a scene; an empty name, or one being loaded or already loaded, raises at once.</summary>
    public void LoadScene(string sceneAssetName, int priority = 0, object? userData = null)
    {
        if (string.IsNullOrEmpty(sceneAssetName)) throw new FrameworkException("Scene asset name is invalid.");
        if (SceneIsLoading(sceneAssetName)) throw new FrameworkException(Utility.Text.Format("Scene asset '{0}' is being loaded.", sceneAssetName));
        if (SceneIsLoaded(sceneAssetName)) throw new FrameworkException(Utility.Text.Format("Scene asset '{0}' is already loaded.", sceneAssetName));
        if (!sceneAssetName.StartsWith(Resource.AssetNames.Prefix, StringComparison.Ordinal))
        {
            // The resource component drops such a name without an answer; answer it here, as a failed load.
            FireFailure(sceneAssetName, Utility.Text.Format("Scene asset name '{0}' is invalid.", sceneAssetName), userData);
            return;
        }

        var resource = FrameworkComponents.Get<ResourceComponent>() ?? throw new FrameworkException("Resource component is invalid.");
        loadingNames.Add(sceneAssetName);
        try
        {
            resource.LoadAsset(sceneAssetName, typeof(TextAsset), priority, loadCallbacks, new LoadInfo(userData));
        }
        catch
        {
            loadingNames.Remove(sceneAssetName);
            throw;
        }
    }

    /// <summary>Unloads a loaded scene at once; a name that is not loaded raises.</summary>
    public void UnloadScene(string sceneAssetName)
    {
        if (string.IsNullOrEmpty(sceneAssetName)) throw new FrameworkException("Scene asset name is invalid.");
        if (!loaded.Remove(sceneAssetName, out var scene) || !scene.IsLoaded) throw new FrameworkException(Utility.Text.Format("Scene asset '{0}' is not loaded.", sceneAssetName));
        World.UnloadScene(scene);
    }

    void LoadSceneSuccess(string assetName, object asset, float duration, object? userData)
    {
        if (!loadingNames.Remove(assetName)) return;
        object? data = (userData as LoadInfo)?.UserData;
        List<ObjectTemplate> templates;
        try
        {
            templates = ObjectTemplate.ParseScene(((TextAsset)asset).Text);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidCastException)
        {
            FireFailure(assetName, Utility.Text.Format("Scene asset '{0}' is not a scene: {1}", assetName, ex.Message), data);
            return;
        }

        var scene = World.LoadSceneAdditive(assetName, _ =>
        {
            foreach (var t in templates) EngineObject.Instantiate(t).Name = t.Name;
        });
        loaded[assetName] = scene;
        FrameworkEvents.Fire(this, FrameworkEvents.Acquire<LoadSceneUpdateEventArgs>(e =>
        {
            e.SceneAssetName = assetName;
            e.Progress = 1f;
            e.UserData = data;
        }));
        FrameworkEvents.Fire(this, FrameworkEvents.Acquire<LoadSceneSuccessEventArgs>(e =>
        {
            e.SceneAssetName = assetName;
            e.Duration = duration;
            e.UserData = data;
        }));
    }

    void LoadSceneFailure(string assetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        if (!loadingNames.Remove(assetName)) return;
        FireFailure(assetName, Utility.Text.Format("Load scene failure, scene asset name '{0}', status '{1}', error message '{2}'.", assetName, status, errorMessage), (userData as LoadInfo)?.UserData);
    }

    void FireFailure(string assetName, string message, object? userData) =>
        FrameworkEvents.Fire(this, FrameworkEvents.Acquire<LoadSceneFailureEventArgs>(e =>
        {
            e.SceneAssetName = assetName;
            e.ErrorMessage = message;
            e.UserData = userData;
        }));

    /// <summary>Forgets the loads under way (their answers are dropped); loaded scenes stay.</summary>
    protected internal override void Shutdown() => loadingNames.Clear();
}
