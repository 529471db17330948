using Engine.Templating;

namespace Framework;

/// <summary>
/// The debugger component: the console's windows by path. Registering a window initialises it; selecting one leaves
/// the old window and enters the new one. While the console is active, the selected window is updated in every
/// framework update and drawn by <see cref="DrawSelected"/> (the host's GUI pass). Main thread only.
/// </summary>
public sealed class DebuggerComponent : FrameworkComponent
{
    [TemplateField]
    bool m_ActiveWindow;

    readonly Dictionary<string, IDebuggerWindow> windows = new(StringComparer.Ordinal);

    /// <summary>Whether the console shows (and its selected window runs).</summary>
    public bool ActiveWindow
    {
        get => m_ActiveWindow;
        set => m_ActiveWindow = value;
    }

    public int DebuggerWindowCount => windows.Count;

    public string? SelectedWindowPath { get; private set; }

    public IDebuggerWindow? SelectedWindow => SelectedWindowPath is { } p && windows.TryGetValue(p, out var w) ? w : null;

    /// <summary>Registers and initialises a window; an empty path, a taken path or no window raises.</summary>
    public void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow, params object[] args)
    {
        if (string.IsNullOrEmpty(path)) throw new FrameworkException("Path is invalid.");
        ArgumentNullException.ThrowIfNull(debuggerWindow);
        if (windows.ContainsKey(path)) throw new FrameworkException(Utility.Text.Format("Debugger window has been registered at '{0}'.", path));
        windows.Add(path, debuggerWindow);
        debuggerWindow.Initialize(args ?? []);
    }

    /// <summary>Shuts a window down and forgets it; false when there is none at that path.</summary>
    public bool UnregisterDebuggerWindow(string path)
    {
        if (path is null || !windows.Remove(path, out var window)) return false;
        if (SelectedWindowPath == path)
        {
            window.OnLeave();
            SelectedWindowPath = null;
        }

        window.Shutdown();
        return true;
    }

    public IDebuggerWindow? GetDebuggerWindow(string path) => path is not null && windows.TryGetValue(path, out var w) ? w : null;

    /// <summary>Selects the window at <paramref name="path"/>; false when there is none.</summary>
    public bool SelectDebuggerWindow(string path)
    {
        if (path is null || !windows.TryGetValue(path, out var window)) return false;
        if (SelectedWindowPath == path) return true;
        SelectedWindow?.OnLeave();
        SelectedWindowPath = path;
        window.OnEnter();
        return true;
    }

    /// <summary>Draws the selected window while the console is active: one <see cref="DebugGui"/> pass.</summary>
    public void DrawSelected()
    {
        if (!m_ActiveWindow || SelectedWindow is not { } window) return;
        DebugGui.BeginPass();
        window.OnDraw();
    }

    protected internal override void FrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (m_ActiveWindow) SelectedWindow?.OnUpdate(elapseSeconds, realElapseSeconds);
    }

    protected internal override void Shutdown()
    {
        foreach (var window in windows.Values.ToArray()) window.Shutdown();
        windows.Clear();
        SelectedWindowPath = null;
    }
}
