using Engine;

namespace Motion;

/// <summary>
/// The running tweens and the operations on all of them. Tweens advance once per frame in the
/// <see cref="FramePhase.Update"/> phase, after component updates and routines (hook order
/// <see cref="FrameOrder"/>). A tween made before that point of a frame advances in the same frame; one made
/// inside a tween callback waits for the next frame. Main thread only.
/// </summary>
public static class Tweens
{
    /// <summary>The order of the tween update among the hooks of the update phase.</summary>
    public const int FrameOrder = 1000;

    static readonly List<Tween> Running = [];
    static readonly Action UpdateHook = Update;
    static bool attached;

    // The tweens of the last run are killed (without completing) so none acts on the next one.
    static Tweens() => ProcessState.Register(typeof(Tweens), static () =>
    {
        foreach (var t in Running) t.Kill();
        Running.Clear();
        attached = false;
    });

    /// <summary>Tweens that are active and not driven by a sequence.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in Running)
            {
                if (!t.IsKilled && t.Parent is null) n++;
            }

            return n;
        }
    }

    /// <summary>A tween of any float through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new FloatTween(null, FloatChannel.Delegate, endValue, duration) { Getter = getter, Setter = setter };

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new Vector2Tween(null, Vector2Channel.Delegate, endValue, duration) { Getter = getter, Setter = setter };

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new Vector3Tween(null, Vector3Channel.Delegate, endValue, duration) { Getter = getter, Setter = setter };

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ColorTween(null, ColorChannel.Delegate, endValue, duration) { Getter = getter, Setter = setter };

    /// <summary>A new, empty sequence; it starts playing once the frame's tween update reaches it.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every tween whose target is <paramref name="target"/>, completing each first when asked; the number killed.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            if (t.IsKilled || t.Parent is not null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }

        return n;
    }

    /// <summary>Completes every tween whose target is <paramref name="target"/>; the number completed.</summary>
    public static int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            if (t.IsKilled || t.IsComplete || t.Parent is not null || !ReferenceEquals(t.Target, target)) continue;
            t.Complete();
            n++;
        }

        return n;
    }

    /// <summary>Whether an active tween has <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in Running)
        {
            if (!t.IsKilled && t.Parent is null && ReferenceEquals(t.Target, target)) return true;
        }

        return false;
    }

    /// <summary>Kills every tween (without completing them unless asked).</summary>
    public static void KillAll(bool complete = false)
    {
        for (int i = 0; i < Running.Count; i++)
        {
            if (Running[i].Parent is null) Running[i].Kill(complete);
        }
    }

    internal static void Add(Tween tween)
    {
        EnsureAttached();
        Running.Add(tween);
    }

    /// <summary>
    /// Puts the update into the frame. A loop reset forgets every hook; the tweens of that old world are dropped
    /// with it, so they cannot act on a new one.
    /// </summary>
    static void EnsureAttached()
    {
        if (GameLoop.HasHook(FramePhase.Update, UpdateHook)) return;
        if (attached)
        {
            foreach (var t in Running) t.Kill();
            Running.Clear();
        }

        GameLoop.AddHook(FramePhase.Update, UpdateHook, FrameOrder);
        attached = true;
    }

    static void Update()
    {
        float game = Time.DeltaTime;
        float real = Time.UnscaledDeltaTime;
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = Running[i];
            if (t.IsKilled || t.Parent is not null || !t.Playing || t.IsComplete) continue;
            t.Advance(game, real);
        }

        // Drop killed and adopted tweens, keeping the order of the rest (and of any added meanwhile).
        int keep = 0;
        for (int i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            if (t.IsKilled || t.Parent is not null) continue;
            Running[keep++] = t;
        }

        Running.RemoveRange(keep, Running.Count - keep);
    }
}
