using Engine;
using Engine.UI;
using Framework;
using Scripting;

namespace MyCommon;

/// <summary>
/// What the scripts can reach: the layers' types the game exposes, with the members the scripts see, then each
/// folder's own script-visible types. Types the game marks itself (<see cref="ScriptVisibleAttribute"/>) are
/// registered as they are; the layers' types, and game types whose visible members are a plain list, with that list.
/// A folder adds its new exposed types to its own registration.
/// </summary>
public static class GameScriptBindings
{
    static readonly object Gate = new();
    [ProcessLifetime("the default registry keeps what was registered into it")]
    static bool defaultRegistered;

    /// <summary>Registers everything with <see cref="BindingRegistry.Default"/> once per process.</summary>
    public static void EnsureDefaultRegistered()
    {
        lock (Gate)
        {
            if (defaultRegistered) return;
            RegisterAll(BindingRegistry.Default);
            defaultRegistered = true;
        }
    }

    /// <summary>Registers every exposed type with <paramref name="registry"/>.</summary>
    public static void RegisterAll(BindingRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        RegisterEngine(registry);
        RegisterFramework(registry);
        ShellRegistration.RegisterScripts(registry);
        StateRegistration.RegisterScripts(registry);
        CommonRegistration.RegisterScripts(registry);
        WorldRegistration.RegisterScripts(registry);
        BehaviourRegistration.RegisterScripts(registry);
        ServicesRegistration.RegisterScripts(registry);
        ViewRegistration.RegisterScripts(registry);
    }

    static void RegisterEngine(BindingRegistry registry)
    {
        // Value types: constructible, with their components and maths.
        foreach (var type in new[]
                 {
                     typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Color32),
                     typeof(Rect), typeof(Vector2Int), typeof(Vector3Int), typeof(RectInt), typeof(Bounds), typeof(BoundsInt),
                     typeof(RangeInt),
                 })
        {
            registry.RegisterDeclared(type);
        }

        registry.RegisterMembers(typeof(Log), null, nameof(Log.Info), nameof(Log.Warning), nameof(Log.Error));
        registry.RegisterMembers(
            typeof(Time), null, nameof(Time.DeltaTime), nameof(Time.UnscaledDeltaTime), nameof(Time.GameTime),
            nameof(Time.RealtimeSinceStartup), nameof(Time.TimeScale), nameof(Time.FrameCount));
        // The engine's one seeded random source, so that a seeded run of the scripts replays too.
        registry.RegisterMembers(typeof(EngineRandom), null, nameof(EngineRandom.Value));
        registry.RegisterDeclared(typeof(PlayerPrefs));
        registry.RegisterMembers(
            typeof(SceneObject), null, nameof(SceneObject.Name), nameof(SceneObject.Transform), nameof(SceneObject.ActiveSelf), nameof(SceneObject.SetActive), nameof(SceneObject.Layer),
            nameof(SceneObject.Find));
        registry.RegisterMembers(typeof(Text), null, nameof(Text.Content), nameof(Text.FontSize), nameof(Text.Alignment), nameof(Text.Color));
        registry.Register(typeof(TextAnchor));
        // A form's objects, for the scripts to reach its children; where a world object stands.
        registry.RegisterMembers(typeof(Transform), null, nameof(Transform.Find), nameof(Transform.SceneObject), nameof(Transform.Position));
        // Removing an object the scripts made (a hunter who has gone home).
        registry.RegisterMembers(typeof(EngineObject), null, nameof(EngineObject.Destroy));
    }

    static void RegisterFramework(BindingRegistry registry)
    {
        // The settings store, as the scripts reach it through GameEntry.Setting.
        registry.RegisterDeclared(typeof(SettingComponent), "GetObject", "SetObject");
        registry.RegisterMembers(typeof(ProcedureComponent), null, nameof(ProcedureComponent.CurrentProcedure), nameof(ProcedureComponent.CurrentProcedureTime));
        registry.RegisterMembers(typeof(BaseComponent), null, nameof(BaseComponent.EditorResourceMode));
    }
}
