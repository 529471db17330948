using System.Diagnostics;
using Engine;
using Engine.Templating;
using Framework.Resource;

namespace Framework;

/// <summary>
/// The editor resource component: loads assets named by their "Assets/..." path straight from the content folder
/// (the asset "Assets/A/B.json" is the file content/Assets/A/B.json). A load asked for in one frame completes in
/// the framework update of a later frame, through the success or the failure callback. An asset is read as a
/// <see cref="TextAsset"/>, as raw bytes when bytes are asked for, or as an <see cref="ObjectTemplate"/> when a
/// template is asked for. No path leaves the content's "Assets" folder.
/// </summary>
public sealed class EditorResourceComponent : FrameworkComponent, IAssetLoader
{
    /// <summary>The prefix every asset name starts with.</summary>
    public const string AssetsPrefix = "Assets/";

    readonly List<Request> requests = [];

    [TemplateField]
    string m_DownloadTempFolder = "DownloadTemp";

    sealed record Request(string AssetName, Type? AssetType, LoadAssetCallbacks Callbacks, object? UserData, int Frame, long Started);

    protected internal override int UpdatePriority => 20;

    /// <summary>Loads still waiting for their frame.</summary>
    public int LoadingAssetCount => requests.Count;

    /// <summary>Asks for an asset; the answer comes in the framework update of a later frame.</summary>
    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData)
    {
        if (string.IsNullOrEmpty(assetName)) throw new FrameworkException("Asset name is invalid.");
        ArgumentNullException.ThrowIfNull(loadAssetCallbacks);
        _ = priority;
        requests.Add(new Request(assetName, assetType, loadAssetCallbacks, userData, Time.FrameCount, Stopwatch.GetTimestamp()));
    }

    public void LoadAsset(string assetName, LoadAssetCallbacks loadAssetCallbacks, object? userData = null) =>
        LoadAsset(assetName, null, 0, loadAssetCallbacks, userData);

    /// <summary>The configured name of the temporary download folder (nothing is downloaded in this mode).</summary>
    public string DownloadTempFolder => m_DownloadTempFolder;

    /// <summary>Nothing is downloaded in this mode, so nothing moves.</summary>
    public void DownloadTempFileMoveToReadWrite()
    {
    }

    /// <summary>Resource checks need the updatable resource mode.</summary>
    public void CheckResources(bool ignoreOtherVariant, CheckResourcesCompleteCallback checkResourcesCompleteCallback, bool local)
    {
        _ = ignoreOtherVariant;
        _ = checkResourcesCompleteCallback;
        _ = local;
        throw new NotSupportedException("CheckResources");
    }

    /// <summary>The synchronous load validates the name and gives nothing: this mode loads asynchronously only.</summary>
    public object? LoadAsset(string assetName, Type? assetType)
    {
        _ = assetType;
        AssetNames.Validate(assetName);
        return null;
    }

    /// <summary>Whether the content folder holds an asset of that name.</summary>
    public static bool HasAsset(string assetName) => ResolveFile(assetName) is { } file && File.Exists(file);

    /// <summary>Reads an asset at once: the asset, or nothing with <paramref name="errorMessage"/> saying why.</summary>
    public static object? LoadFromContent(string assetName, Type? assetType, out LoadResourceStatus status, out string errorMessage)
    {
        string? file = ResolveFile(assetName);
        if (file is null || !File.Exists(file))
        {
            status = LoadResourceStatus.NotExist;
            errorMessage = Utility.Text.Format("Can not load asset '{0}'.", assetName);
            return null;
        }

        try
        {
            object? asset = AssetConverter.Convert(file, File.ReadAllBytes(file), assetType);
            if (asset is null)
            {
                status = LoadResourceStatus.TypeError;
                errorMessage = Utility.Text.Format("Can not load asset '{0}' as '{1}'.", assetName, assetType!.Name);
                return null;
            }

            status = LoadResourceStatus.Success;
            errorMessage = string.Empty;
            return asset;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            status = LoadResourceStatus.AssetError;
            errorMessage = Utility.Text.Format("Can not load asset '{0}': {1}", assetName, ex.Message);
            return null;
        }
    }

    /// <summary>The content file of an asset name, or nothing when the name is not an "Assets/..." path inside the folder.</summary>
    public static string? ResolveFile(string assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        string regular = assetName.Replace('\\', '/');
        if (!regular.StartsWith(AssetsPrefix, StringComparison.Ordinal)) return null;
        string root = Path.GetFullPath(Path.Combine(Application.ContentPath, "Assets"));
        string full = Path.GetFullPath(Path.Combine(Application.ContentPath, regular));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    protected internal override void FrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        // The frame test captures the frame number; kept out of this method so that a frame without requests
        // allocates nothing.
        if (requests.Count > 0) CompleteDue(Time.FrameCount);
    }

    void CompleteDue(int frame)
    {
        var due = requests.Where(r => r.Frame < frame).ToArray();
        requests.RemoveAll(r => r.Frame < frame);
        foreach (var r in due) Complete(r);
    }

    static void Complete(Request r)
    {
        object? asset = LoadFromContent(r.AssetName, r.AssetType, out var status, out string error);
        if (asset is not null)
        {
            float duration = (float)Stopwatch.GetElapsedTime(r.Started).TotalSeconds;
            r.Callbacks.LoadAssetSuccessCallback(r.AssetName, asset, duration, r.UserData);
            return;
        }

        if (r.Callbacks.LoadAssetFailureCallback is { } failure)
        {
            failure(r.AssetName, status, error, r.UserData);
            return;
        }

        FrameworkLog.Error(error);
    }

    /// <summary>Drops the loads that have not completed.</summary>
    protected internal override void Shutdown() => requests.Clear();
}
