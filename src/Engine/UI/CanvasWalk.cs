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
/// </summary>
internal static class CanvasWalk
{
    /// <summary>
    /// The canvases that draw as batches, bottom first: camera-space and world-space canvases before overlay ones,
    /// then by sorting order, then in hierarchy order.
    /// </summary>
    internal static List<Canvas> Batches()
    {
        var list = new List<(Canvas Canvas, int Group, int Order, int[] Key)>();
        foreach (var c in Canvas.AllEnabled)
        {
            if (!c.IsBatch) continue;
            list.Add((c, c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, c.SortingOrder, HierarchyKey(c.Transform)));
        }

        list.Sort(static (a, b) =>
        {
            int d = a.Group.CompareTo(b.Group);
            if (d != 0) return d;
            d = a.Order.CompareTo(b.Order);
            return d != 0 ? d : CompareKeys(a.Key, b.Key);
        });
        return list.ConvertAll(static e => e.Canvas);
    }

    /// <summary>Every graphic on an enabled canvas, bottom first.</summary>
    internal static List<WalkedGraphic> Walk()
    {
        var result = new List<WalkedGraphic>();
        var corners = new Vector3[4];
        var batches = Batches();
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var cam = batch.EventCamera;
            var parent = batch.Transform.Parent;
            var state = new State(CanvasGroup.GetGroupAlpha(parent), CanvasGroup.AllowsRaycasts(parent), null);
            int depth = 0;
            WalkNode(batch.Transform, batch, i, cam, state, ref depth, result, corners);
        }

        return result;
    }

    readonly record struct State(float Alpha, bool Blocks, Rect? Clip);

    static void WalkNode(Transform node, Canvas batch, int batchIndex, Camera? cam, State state, ref int depth, List<WalkedGraphic> result, Vector3[] corners)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf || !node.Alive()) return;
        Rect? ownMask = null;
        bool showMaskGraphic = true;
        foreach (var c in obj.Components)
        {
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

        foreach (var c in obj.Components)
        {
            if (c is not Graphic g || !g.IsActiveAndEnabled || node is not RectTransform rt) continue;
            var screen = RectConversions.ScreenBounds(rt, cam, corners);
            result.Add(new WalkedGraphic(g, batch, batchIndex, depth++, cam, state.Alpha, state.Blocks, state.Clip, screen, ownMask is null || showMaskGraphic));
        }

        if (ownMask is Rect mask) state = state with { Clip = state.Clip is Rect outer ? Intersect(outer, mask) : mask };
        foreach (var child in node.Children) WalkNode(child, batch, batchIndex, cam, state, ref depth, result, corners);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin), yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The scene's place, then the sibling indices from the root down: sorts nodes in hierarchy order.</summary>
    static int[] HierarchyKey(Transform node)
    {
        var path = new List<int>();
        for (var t = node; t is not null; t = t.Parent) path.Add(t.GetSiblingIndex());
        var scenes = World.LoadedScenes;
        int sceneIndex = 0;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (ReferenceEquals(scenes[i], node.SceneObject.Scene)) sceneIndex = i;
        }

        path.Add(sceneIndex);
        path.Reverse();
        return [.. path];
    }

    static int CompareKeys(int[] a, int[] b)
    {
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            int d = a[i].CompareTo(b[i]);
            if (d != 0) return d;
        }

        return a.Length.CompareTo(b.Length);
    }
}
