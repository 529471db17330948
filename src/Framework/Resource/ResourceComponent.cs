namespace Framework;

/// <summary>
/// The resource component: loads assets by name. In the base component's editor resource mode it hands loads to
/// the <see cref="EditorResourceComponent"/> of the scene; the updatable resource mode (archives, version lists and
/// downloads) answers every load with a failure until its module is present.
/// </summary>
public sealed class ResourceComponent : FrameworkComponent, IAssetLoader
{
    protected internal override int UpdatePriority => 20;

    /// <summary>Loads an asset; the answer comes through the callbacks.</summary>
    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData)
    {
        ArgumentNullException.ThrowIfNull(loadAssetCallbacks);
        var loader = CurrentLoader();
        if (loader is not null)
        {
            loader.LoadAsset(assetName, assetType, priority, loadAssetCallbacks, userData);
            return;
        }

        string message = Utility.Text.Format("Can not load asset '{0}': the updatable resource mode is not available.", assetName);
        if (loadAssetCallbacks.LoadAssetFailureCallback is { } failure) failure(assetName, LoadResourceStatus.NotReady, message, userData);
        else FrameworkLog.Error(message);
    }

    public void LoadAsset(string assetName, LoadAssetCallbacks loadAssetCallbacks, object? userData = null) =>
        LoadAsset(assetName, null, 0, loadAssetCallbacks, userData);

    static EditorResourceComponent? CurrentLoader()
    {
        var baseComponent = FrameworkComponents.Get<BaseComponent>();
        return baseComponent is not null && baseComponent.EditorResourceMode ? FrameworkComponents.Get<EditorResourceComponent>() : null;
    }
}
