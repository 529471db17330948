using System.Globalization;
using Framework;
using Scripting;

namespace MyCommon;

/// <summary>
/// Loads and unloads scenes for the scripts, with one set of callbacks for all scene loads: each load replaces the
/// set, so with overlapping loads every event goes to the callbacks given last. Main thread only.
/// </summary>
[ScriptVisible]
public static class SceneLoader
{
    static bool s_IsRegisterEvent;

    // The bus the handlers are on: a framework restart builds a new one, which needs the handlers again.
    static EventComponent? s_Bus;
    static Action<string>? s_Success;
    static Action<string, float>? s_Progress;
    static Action<string, string>? s_Fail;

    static SceneLoader() => Engine.ProcessState.RegisterInitialValues(typeof(SceneLoader));

    /// <summary>The user data of every scene load this class starts.</summary>
    static string s_Sender => "SceneLoader";

    /// <summary>Starts loading a scene; any callback may be absent.</summary>
    public static void LoadScene(string scenePath, Action<string>? success, Action<string, float>? progress, Action<string, string>? fail)
    {
        var events = GameEntry.Event ?? throw new FrameworkException("The event component is missing.");
        var scene = GameEntry.Scene ?? throw new FrameworkException("The scene component is missing.");
        if (!s_IsRegisterEvent || !ReferenceEquals(s_Bus, events))
        {
            events.Subscribe(LoadSceneSuccessEventArgs.EventId, OnLoadSceneSuccess);
            events.Subscribe(LoadSceneFailureEventArgs.EventId, OnLoadSceneFailure);
            events.Subscribe(LoadSceneUpdateEventArgs.EventId, OnLoadSceneUpdate);
            events.Subscribe(LoadSceneDependencyAssetEventArgs.EventId, OnLoadSceneDependencyAsset);
            s_IsRegisterEvent = true;
            s_Bus = events;
        }

        s_Success = success;
        s_Progress = progress;
        s_Fail = fail;
        scene.LoadScene(scenePath, 0, s_Sender);
    }

    /// <summary>Unloads every scene the scene component reports as loaded, in its order.</summary>
    public static void UnloadScenes()
    {
        var scene = GameEntry.Scene ?? throw new FrameworkException("The scene component is missing.");
        foreach (string name in scene.GetLoadedSceneAssetNames()) scene.UnloadScene(name);
    }

    static bool Ours(object? userData) => userData is string s && s == s_Sender;

    static void OnLoadSceneSuccess(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneSuccessEventArgs)e;
        if (!Ours(ne.UserData)) return;
        s_Success?.Invoke(ne.SceneAssetName);
        FrameworkLog.Info("Load scene '{0}' OK.", ne.SceneAssetName);
    }

    static void OnLoadSceneFailure(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneFailureEventArgs)e;
        if (!Ours(ne.UserData)) return;
        s_Fail?.Invoke(ne.SceneAssetName, ne.ErrorMessage);
        FrameworkLog.Error("Load scene '{0}' failure, error message '{1}'.", ne.SceneAssetName, ne.ErrorMessage);
    }

    static void OnLoadSceneUpdate(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneUpdateEventArgs)e;
        if (!Ours(ne.UserData)) return;
        s_Progress?.Invoke(ne.SceneAssetName, ne.Progress);
        FrameworkLog.Info("Load scene '{0}' update, progress '{1}'.", ne.SceneAssetName, ne.Progress.ToString("P2", CultureInfo.InvariantCulture));
    }

    static void OnLoadSceneDependencyAsset(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneDependencyAssetEventArgs)e;
        if (!Ours(ne.UserData)) return;
        FrameworkLog.Info("Load scene '{0}' dependency asset '{1}', count '{2}/{3}'.", ne.SceneAssetName, ne.DependencyAssetName, ne.LoadedCount, ne.TotalCount);
    }
}
