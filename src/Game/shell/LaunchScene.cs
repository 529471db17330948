using Engine;
using Engine.Templating;
using Framework;

namespace MyCommon;

/// <summary>
/// Builds the launch scene from its data, "Scenes/Launch.json" in the content folder: the framework's root with its
/// "Builtin" node and components, the game entry and the game's own components. The window and the headless run
/// (and tests) call <see cref="Build"/> and then step the frame (<see cref="GameLoop.Step"/>); the framework's restart
/// builds the scene again the same way.
/// </summary>
public static class LaunchScene
{
    public const string SceneName = "Launch";

    /// <summary>Templates named by asset fields, parsed, by asset name, with the content folder they came from.</summary>
    static readonly Dictionary<string, (string Content, ObjectTemplate Template)> ParsedTemplates = [];

    static LaunchScene() => ProcessState.Register(typeof(LaunchScene), ParsedTemplates.Clear);

    /// <summary>The scene file in the content folder.</summary>
    public static string ScenePath => Path.Combine(Application.ContentPath, "Scenes", SceneName + ".json");

    /// <summary>
    /// Loads the launch scene in place of the loaded scenes. <paramref name="options"/> overrides values of the scene
    /// data (a host choosing the resource mode, a test a shorter time-out); a restart applies them again.
    /// </summary>
    public static Scene Build(LaunchOptions? options = null)
    {
        // The device log records from the launch on, so a saved log holds the start-up.
        Marrowick.DeviceLog.Install();
        GameComponents.RegisterAll();
        TemplateBuilder.AssetResolver ??= ResolveAsset;
        var templates = ObjectTemplate.ParseScene(File.ReadAllText(ScenePath));
        FrameworkComponents.RestartHandler = () => Build(options);
        // A cloud download asks for an application restart: reopen the store on the new file, then run the launch again.
        SaveFileProcesser.RestartHandler = static () =>
        {
            SaveFileProcesser.RestartSaveStore();
            FrameworkComponents.Shutdown(ShutdownType.Restart);
        };
        return World.LoadScene(SceneName, _ =>
        {
            foreach (var template in templates) EngineObject.Instantiate(template).Name = template.Name;
            Apply(options);
        });
    }

    // The components read these values from the first frame on, after the scene has woken.
    static void Apply(LaunchOptions? options)
    {
        if (options?.EditorResourceMode is bool editor && FrameworkComponents.Get<BaseComponent>() is { } baseComponent)
            baseComponent.EditorResourceMode = editor;
        if (options?.WebRequestTimeout is float timeout && FrameworkComponents.Get<WebRequestComponent>() is { } web)
            web.Timeout = timeout;
    }

    /// <summary>
    /// Ends the run as the host's loop ends: components hear the quit (the framework shuts down, leaving its current
    /// procedure), then the save store stores what it queued and the crash log is written out.
    /// </summary>
    public static void Quit()
    {
        GameLoop.Quit();
        VxPrefs.Drain();
        Sdk.Analytics.CrashReporter.Flush();
    }

    /// <summary>
    /// Asset fields of the scene data: "Assets/..." names come from the content's assets (as the editor resource mode
    /// reads them), any other path is a built-in resource.
    /// </summary>
    internal static object? ResolveAsset(string path, Type type)
    {
        if (path.StartsWith(EditorResourceComponent.AssetsPrefix, StringComparison.Ordinal))
        {
            // A template is read and parsed once per asset of the content folder (objects made from it never change
            // it); a failed read is tried again at its next use.
            bool template = type == typeof(ObjectTemplate);
            string content = Application.ContentPath;
            if (template && ParsedTemplates.TryGetValue(path, out var parsed) && parsed.Content == content) return parsed.Template;
            object? asset = EditorResourceComponent.LoadFromContent(path, type, out _, out string error);
            if (asset is null) Log.Error(error);
            else if (template) ParsedTemplates[path] = (content, (ObjectTemplate)asset);
            return asset;
        }

        if (type == typeof(TextAsset)) return BuiltinResources.LoadText(path);
        Log.Error($"Built-in resource '{path}' can not be read as {type.Name}.");
        return null;
    }
}
