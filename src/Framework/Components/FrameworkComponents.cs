using Engine;

namespace Framework;

/// <summary>How the framework ends.</summary>
public enum ShutdownType
{
    /// <summary>Stops the framework's modules and leaves the application running.</summary>
    None,

    /// <summary>Stops the modules and starts the application again in this process, from the launch scene.</summary>
    Restart,

    /// <summary>Stops the modules and ends the application.</summary>
    Quit,
}

/// <summary>
/// The framework's component registry: every <see cref="FrameworkComponent"/> registers here when it wakes, and
/// the game looks components up by type. It also runs the framework's per-frame work (in
/// <see cref="FramePhase.FrameworkUpdate"/>) and its shutdown and in-process restart. Main thread only.
/// </summary>
public static class FrameworkComponents
{
    static readonly List<FrameworkComponent> Components = [];
    static readonly List<FrameworkComponent> UpdateSnapshot = [];
    static readonly Action UpdateHook = RunFrameworkUpdate;
    static bool updating;
    static bool restartPending;

    static FrameworkComponents() => ProcessState.Register(typeof(FrameworkComponents), Reset);

    /// <summary>
    /// Builds the launch scene again after a restart. The composition that built the launch scene sets it; without
    /// it a restart only stops the framework.
    /// </summary>
    public static Action? RestartHandler { get; set; }

    /// <summary>Set once the framework was shut down, until the next launch scene's base component wakes.</summary>
    public static bool IsShutDown { get; private set; }

    /// <summary>Number of live registered components.</summary>
    public static int Count => Components.Count(c => c.Alive());

    /// <summary>The registered component of type T (or derived from it), or nothing.</summary>
    public static T? Get<T>()
        where T : FrameworkComponent => (T?)Get(typeof(T));

    /// <summary>The registered component of <paramref name="type"/> (or derived from it), or nothing.</summary>
    public static FrameworkComponent? Get(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var c in Components)
        {
            if (c.Alive() && type.IsInstanceOfType(c)) return c;
        }

        return null;
    }

    internal static void Register(FrameworkComponent component)
    {
        var type = component.GetType();
        if (Components.Any(c => c.Alive() && c.GetType() == type))
        {
            FrameworkLog.Error("Framework component type '{0}' is already exist.", type.FullName);
            return;
        }

        Components.RemoveAll(c => !c.Alive());
        int i = Components.Count;
        while (i > 0 && Components[i - 1].UpdatePriority > component.UpdatePriority) i--;
        Components.Insert(i, component);
    }

    internal static void Unregister(FrameworkComponent component) => Components.Remove(component);

    /// <summary>
    /// Puts the framework's per-frame work into the frame. Called by the base component when it wakes; calling it
    /// again keeps one hook. A base component that wakes inside the framework update (a restart) finds the hook
    /// running and leaves it where it is.
    /// </summary>
    internal static void AttachToFrame()
    {
        IsShutDown = false;
        if (updating) return;
        GameLoop.RemoveHook(FramePhase.FrameworkUpdate, UpdateHook);
        GameLoop.AddHook(FramePhase.FrameworkUpdate, UpdateHook);
    }

    static void RunFrameworkUpdate()
    {
        updating = true;
        try
        {
            if (restartPending)
            {
                restartPending = false;
                RestartHandler?.Invoke();
                return;
            }

            if (!IsShutDown) UpdateModules();
        }
        finally
        {
            updating = false;
        }
    }

    static void UpdateModules()
    {
        float elapse = Time.DeltaTime;
        float real = Time.UnscaledDeltaTime;
        // The modules of this frame, taken before any of them runs (one may add or remove another); the list is
        // reused, so the frame allocates nothing, and emptied again before the next frame.
        UpdateSnapshot.AddRange(Components);
        try
        {
            for (int i = 0; i < UpdateSnapshot.Count; i++)
            {
                var c = UpdateSnapshot[i];
                if (!c.Alive()) continue;
                try
                {
                    c.FrameworkUpdate(elapse, real);
                }
                // One module's fault must not stop the others.
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        finally
        {
            UpdateSnapshot.Clear();
        }
    }

    /// <summary>
    /// Shuts the framework down: the procedure module first (its current procedure is left as shutting down), then
    /// the other modules in registration order. A restart builds the launch scene again at the start of the next
    /// framework update, so nothing is torn down under the code that asked for it; a quit asks the host to end.
    /// </summary>
    public static void Shutdown(ShutdownType type)
    {
        FrameworkLog.Info("Shutdown Game Framework ({0})...", type);
        ShutdownModules();
        switch (type)
        {
            case ShutdownType.Restart:
                restartPending = true;
                break;
            case ShutdownType.Quit:
                Application.Quit();
                break;
        }
    }

    /// <summary>Stops every module once; later calls do nothing until the framework starts again.</summary>
    internal static void ShutdownModules()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        var ordered = Components.Where(c => c.Alive()).OrderBy(c => c is ProcedureComponent ? 0 : 1).ToArray();
        foreach (var c in ordered)
        {
            try
            {
                c.Shutdown();
            }
            // Every module gets its shutdown even when one fails.
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>Forgets every component and pending restart; for hosts and tests that start over.</summary>
    public static void Reset()
    {
        Components.Clear();
        updating = false;
        restartPending = false;
        IsShutDown = false;
        RestartHandler = null;
    }
}
