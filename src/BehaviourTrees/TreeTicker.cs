using Engine;

namespace BehaviourTrees;

/// <summary>
/// Ticks every running tree once per frame from the frame's behaviour-tree phase, in the order the trees started.
/// A tree started during the phase first ticks in the next frame.
/// </summary>
internal static class TreeTicker
{
    static readonly List<BehaviourTreeComponent> Trees = [];
    static readonly Action Hook = TickAll;
    static BehaviourTreeComponent[] pass = new BehaviourTreeComponent[16];
    static bool ticking;

    static TreeTicker() => ProcessState.Register(typeof(TreeTicker), static () =>
    {
        foreach (var tree in Trees) tree.InTicker = false;
        Trees.Clear();
        pass = new BehaviourTreeComponent[16];
        ticking = false;
    });

    public static int Count => Trees.Count;

    public static void Add(BehaviourTreeComponent tree)
    {
        if (tree.InTicker) return;
        tree.InTicker = true;
        Trees.Add(tree);

        // Put the hook back when the loop was reset (a reset forgets hooks); never while it runs.
        if (!ticking)
        {
            GameLoop.RemoveHook(FramePhase.BehaviourTrees, Hook);
            GameLoop.AddHook(FramePhase.BehaviourTrees, Hook);
        }
    }

    public static void Remove(BehaviourTreeComponent tree)
    {
        if (!tree.InTicker) return;
        tree.InTicker = false;
        Trees.Remove(tree);
    }

    static void TickAll()
    {
        int n = Trees.Count;
        if (pass.Length < n) pass = new BehaviourTreeComponent[Math.Max(n, pass.Length * 2)];
        Trees.CopyTo(pass);
        int frame = Time.FrameCount;
        ticking = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var tree = pass[i];
                if (!tree.InTicker || tree.LastTickFrame == frame) continue;
                if (!EngineObject.IsAlive(tree))
                {
                    Remove(tree);
                    continue;
                }

                if (!tree.IsActiveAndEnabled) continue;
                tree.LastTickFrame = frame;
                try
                {
                    tree.Tick();
                }
                // One tree's fault must not stop the others.
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        finally
        {
            ticking = false;
            Array.Clear(pass, 0, n);
        }
    }
}
