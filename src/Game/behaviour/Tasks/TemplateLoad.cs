using Engine;
using Engine.Templating;
using Framework.Resource;
using MyCommon;

/// <summary>
/// A task's load of an object template whose short name comes from tree data. A name that climbs out of the asset
/// root, or an absolute one, is refused with a warning and then answered as a failed load. Only the answer for the
/// task's current run is handed on: a load that ends after its run ended (or after a newer load began) is dropped.
/// </summary>
sealed class TemplateLoad
{
    internal const string RefusedMessage = "the template name is not a relative name under the asset root";

    readonly string owner;
    readonly Action<string, ObjectTemplate> loaded;
    readonly Action<string, string> failed;
    readonly Action<string, object> onLoaded;
    readonly Action<string, string> onFailed;
    int run;
    int loadingRun = -1;
    string loadingPath = string.Empty;

    /// <param name="owner">The task's name, for the refusal warning.</param>
    /// <param name="loaded">Called with the asset path and the template.</param>
    /// <param name="failed">Called with the asset path and the failure message.</param>
    public TemplateLoad(string owner, Action<string, ObjectTemplate> loaded, Action<string, string> failed)
    {
        this.owner = owner;
        this.loaded = loaded;
        this.failed = failed;
        onLoaded = OnLoaded;
        onFailed = OnFailed;
    }

    /// <summary>Begins a new run and loads the template <paramref name="name"/> for it; <paramref name="detail"/> is
    /// added to a refusal's warning.</summary>
    public void Start(string? name, string detail = "")
    {
        run++;
        name ??= string.Empty;
        string path = AssetUtility.GetTemplateAsset(name);
        if (!ResourcePath.IsSafeRelative(name))
        {
            Log.Warning(owner + ": template name refused: '" + name + "'" + detail);
            failed(path, RefusedMessage);
            return;
        }

        loadingRun = run;
        loadingPath = path;
        ResourceLoader.LoadAsset(path, typeof(ObjectTemplate), onLoaded, onFailed);
    }

    /// <summary>Ends the current run: an answer still on its way is dropped.</summary>
    public void End() => run++;

    void OnLoaded(string assetName, object asset)
    {
        if (!IsCurrent(assetName)) return;
        loadingRun = -1;
        if (asset is ObjectTemplate template) loaded(assetName, template);
        else failed(assetName, "the asset is no object template");
    }

    void OnFailed(string assetName, string message)
    {
        if (!IsCurrent(assetName)) return;
        loadingRun = -1;
        failed(assetName, message);
    }

    bool IsCurrent(string assetName) => loadingRun == run && string.Equals(assetName, loadingPath, StringComparison.Ordinal);
}
