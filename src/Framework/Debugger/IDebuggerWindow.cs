namespace Framework;

/// <summary>A window of the debugger console. The debugger component drives the selected window.</summary>
public interface IDebuggerWindow
{
    /// <summary>The window was registered, with the arguments given at registration.</summary>
    void Initialize(params object[] args);

    /// <summary>The window leaves the console (unregistered or the framework shuts down).</summary>
    void Shutdown();

    /// <summary>The window became the selected one.</summary>
    void OnEnter();

    /// <summary>Another window was selected.</summary>
    void OnLeave();

    /// <summary>Once per framework update while the console is active and the window selected.</summary>
    void OnUpdate(float elapseSeconds, float realElapseSeconds);

    /// <summary>Draws the window through <see cref="DebugGui"/>.</summary>
    void OnDraw();
}
