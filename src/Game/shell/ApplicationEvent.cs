using Engine;
using Framework;

namespace MyCommon;

/// <summary>
/// The game's application-wide events: script-environment disposal, the per-frame update with scaled and unscaled
/// delta time, and application focus. Listeners run in the order they were added, on the caller's thread; there is
/// no way to remove one, and a listener added twice runs twice.
/// </summary>
public static class ApplicationEvent
{
    static Action? SOnDisposeTsEnv;
    static Action<float, float>? SOnUpdate;
    static Action<bool>? SOnApplicationFocus;

    // A new run does not hear the listeners of the last run's scripts.
    static ApplicationEvent() => ProcessState.RegisterInitialValues(typeof(ApplicationEvent));

    public static void AddListener_OnDisposeTsEnv(Action listener) => SOnDisposeTsEnv += listener;

    public static void Call_OnDisposeTsEnv() => SOnDisposeTsEnv?.Invoke();

    public static void AddListener_OnUpdate(Action<float, float> listener) => SOnUpdate += listener;

    public static void Call_OnUpdate(float deltaTime, float unscaleTime) => SOnUpdate?.Invoke(deltaTime, unscaleTime);

    public static void AddListener_OnApplicationFocus(Action<bool> listener) => SOnApplicationFocus += listener;

    public static void Call_OnApplicationFocus(bool focus) => SOnApplicationFocus?.Invoke(focus);
}

/// <summary>
/// Raises <see cref="ApplicationEvent"/>'s update once per frame, in the frame's application-event phase (right
/// after the framework update), and its focus event when the application gains or loses focus.
/// </summary>
public sealed class ApplicationEventComponent : FrameworkComponent
{
    readonly Action raiseUpdate = static () => ApplicationEvent.Call_OnUpdate(Time.DeltaTime, Time.UnscaledDeltaTime);

    protected override void OnEnable() => GameLoop.AddHook(FramePhase.ApplicationEvent, raiseUpdate);

    protected override void OnDisable() => GameLoop.RemoveHook(FramePhase.ApplicationEvent, raiseUpdate);

    protected override void OnApplicationFocus(bool hasFocus) => ApplicationEvent.Call_OnApplicationFocus(hasFocus);
}
