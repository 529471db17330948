using Engine;
using MyCommon;

namespace Desktop;

/// <summary>
/// Lays a debug scene over the hunt scene: it waits, frame by frame, until the scripts have loaded the hunt scene, then
/// has the framework's scene component load the debug scene beside it. A debug scene holds what it debugs (the
/// behaviour harness), and uses the hunt scene's world and the scripts' numbers.
/// </summary>
public sealed class DebugSceneLoader : SceneComponent
{
    /// <summary>The scene the scripts load for the hunting grounds.</summary>
    public static string HuntScene => AssetUtility.GetSceneAsset("HuntGrounds");

    /// <summary>The asset name of the debug scene to load.</summary>
    public string? Scene { get; set; }

    bool requested;

    /// <summary>The scene file a debug scene of that name is packed from, in the content's assets.</summary>
    public static string SourceOf(string name) =>
        Path.Combine(Application.ContentPath, "Assets", "_Project_Assets", "Scenes", name + Engine.Scene.FileExtension);

    /// <summary>Starts waiting for the hunt scene, to lay the debug scene <paramref name="name"/> over it.</summary>
    public static DebugSceneLoader Add(string name)
    {
        var loader = new SceneObject(nameof(DebugSceneLoader)).AddComponent<DebugSceneLoader>();
        loader.Scene = AssetUtility.GetSceneAsset(name);
        return loader;
    }

    protected override void Update()
    {
        if (requested || Scene is null || GameEntry.Scene is not { } scenes || !scenes.SceneIsLoaded(HuntScene)) return;
        requested = true;
        scenes.LoadScene(Scene, 0, this);
    }
}
