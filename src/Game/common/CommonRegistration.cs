/*
 * Exposes the shared helper classes to the script binding registry passed in by the caller. Most
 * go in whole by type, while the timer types use narrower calls.
 */
using Scripting;

namespace MyCommon;

/// <summary>The common helpers the scripts reach: timers, object, vector and camera extensions, strings, tweens.</summary>
public static class CommonRegistration
{
    public static void RegisterComponents()
    {
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        registry.RegisterDeclared(typeof(MyCommon.Timer));
        // Passes only AttachTimer by name; nameof turns a rename into a compile error.
        registry.RegisterMembers(typeof(TimerExtensions), null, nameof(TimerExtensions.AttachTimer));
        registry.Register(typeof(SceneObjectUtil));
        registry.Register(typeof(EngineObjectExtension));
        registry.Register(typeof(AnimatorExtension));
        registry.Register(typeof(Vector2Extension));
        registry.Register(typeof(Vector3Extension));
        registry.Register(typeof(RectTransformExtension));
        registry.Register(typeof(CameraExtension));
        registry.Register(typeof(StringExtension));
        registry.Register(typeof(TweenFuns));
        // GetNestedTypes returns public nested types only, so a new public family in TweenFuns is
        // registered without an edit here.
        foreach (var family in typeof(TweenFuns).GetNestedTypes()) registry.Register(family);
    }
}
