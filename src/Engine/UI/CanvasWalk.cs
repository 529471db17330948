using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>One graphic as the canvases show it this moment: where, in what colour, how clipped, in what order.</summary>
internal readonly record struct WalkedGraphic(
    Graphic Graphic,
    Canvas Batch,
    int BatchIndex,
    int Depth,
    Camera? Camera,
    float GroupAlpha,
    bool BlocksRaycasts,
    Rect? Clip,
    Rect ScreenRect,
    bool ShownByMask);

/// <summary>
/// Walks the enabled canvases in draw order and, in each, its graphics in hierarchy order (parents before
/// children, siblings in order), carrying the group alpha, raycast blocking and mask clipping down the tree.
/// Reads the scene only; drawing and raycasting both build on it, so what is hit is what is seen on top.
/// One walker keeps its lists from walk to walk, so a steady UI is walked without allocating; each owner (the
/// draw list, a raycaster, the event system) has its own.
/// </summary>
internal sealed class CanvasWalk
{
    readonly List<WalkedGraphic> walked = [];
    readonly List<BatchEntry> batches = [];
    readonly List<int> keys = [];
    readonly Vector3[] corners = new Vector3[4];
    readonly Comparison<BatchEntry> batchOrder;

    // A sort through a comparer struct boxes it on every call; one delegate made here sorts without allocating.
    public CanvasWalk() => batchOrder = CompareBatches;

    /// <summary>A canvas with its sort key: overlay group, sorting order, and where its hierarchy key lies in <see cref="keys"/>.</summary>
    readonly record struct BatchEntry(Canvas Canvas, int Group, int Order, int KeyStart, int KeyLength);

    /// <summary>
    /// Every graphic on an enabled canvas, bottom first: the batches are the camera-space and world-space canvases
    /// before overlay ones, then by sorting order, then in hierarchy order. The list is this walker's own and is
    /// refilled by its next walk.
    /// </summary>
    internal List<WalkedGraphic> Walk()
    {
        walked.Clear();
        SortBatches();
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i].Canvas;
            var cam = batch.EventCamera;
            var parent = batch.Transform.Parent;
            var state = new State(CanvasGroup.GetGroupAlpha(parent), CanvasGroup.AllowsRaycasts(parent), null);
            int depth = 0;
            WalkNode(batch.Transform, batch, i, cam, state, ref depth);
        }

        return walked;
    }

    void SortBatches()
    {
        batches.Clear();
        keys.Clear();
        var enabled = Canvas.AllEnabled;
        for (int i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.IsBatch) continue;
            int start = keys.Count;
            AddHierarchyKey(c.Transform);
            batches.Add(new BatchEntry(c, c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, c.SortingOrder, start, keys.Count - start));
        }

        batches.Sort(batchOrder);
    }

    int CompareBatches(BatchEntry a, BatchEntry b)
    {
        int d = a.Group.CompareTo(b.Group);
        if (d != 0) return d;
        d = a.Order.CompareTo(b.Order);
        if (d != 0) return d;
        var all = CollectionsMarshal.AsSpan(keys);
        return all.Slice(a.KeyStart, a.KeyLength).SequenceCompareTo(all.Slice(b.KeyStart, b.KeyLength));
    }

    readonly record struct State(float Alpha, bool Blocks, Rect? Clip);

    void WalkNode(Transform node, Canvas batch, int batchIndex, Camera? cam, State state, ref int depth)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf || !node.Alive()) return;
        Rect? ownMask = null;
        bool showMaskGraphic = true;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Canvas canvas when !ReferenceEquals(canvas, batch) && canvas.IsBatch:
                    return; // drawn as a batch of its own
                case CanvasGroup g:
                    state = g.IgnoreParentGroups
                        ? state with { Alpha = g.Alpha, Blocks = g.BlocksRaycasts }
                        : state with { Alpha = state.Alpha * g.Alpha, Blocks = state.Blocks && g.BlocksRaycasts };
                    break;
                case Mask m when node is RectTransform rt:
                    ownMask = RectConversions.ScreenBounds(rt, cam, corners);
                    showMaskGraphic = m.ShowMaskGraphic;
                    break;
                case RectMask2D when node is RectTransform rt:
                    ownMask = RectConversions.ScreenBounds(rt, cam, corners);
                    break;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled || node is not RectTransform rt) continue;
            var screen = RectConversions.ScreenBounds(rt, cam, corners);
            walked.Add(new WalkedGraphic(g, batch, batchIndex, depth++, cam, state.Alpha, state.Blocks, state.Clip, screen, ownMask is null || showMaskGraphic));
        }

        if (ownMask is Rect mask) state = state with { Clip = state.Clip is Rect outer ? Intersect(outer, mask) : mask };
        for (int i = 0; i < node.ChildCount; i++) WalkNode(node.GetChild(i), batch, batchIndex, cam, state, ref depth);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin), yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>Adds the scene's place, then the sibling indices from the root down: sorts nodes in hierarchy order.</summary>
    void AddHierarchyKey(Transform node)
    {
        int start = keys.Count;
        for (var t = node; t is not null; t = t.Parent) keys.Add(t.GetSiblingIndex());
        var scenes = World.LoadedScenes;
        int sceneIndex = 0;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (ReferenceEquals(scenes[i], node.SceneObject.Scene)) sceneIndex = i;
        }

        keys.Add(sceneIndex);
        CollectionsMarshal.AsSpan(keys)[start..].Reverse();
    }
}
