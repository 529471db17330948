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
    // Buffers the walks reuse (main thread only), so that the event system's walk in every frame allocates nothing.
    static readonly List<(Canvas Canvas, int Group, int Order, List<int> Key)> BatchBuffer = [];
    static readonly List<List<int>> KeyPool = [];
    static readonly List<Canvas> BatchList = [];
    static readonly List<WalkedGraphic> RaycastWalk = [];
    static readonly Vector3[] Corners = new Vector3[4];

    // A new run starts with empty buffers: they hold no canvas or graphic of the last run.
    static CanvasWalk() => ProcessState.Register(typeof(CanvasWalk), () =>
    {
        BatchBuffer.Clear();
        KeyPool.Clear();
        BatchList.Clear();
        RaycastWalk.Clear();
    });

    /// <summary>
    /// The canvases that draw as batches, bottom first: camera-space and world-space canvases before overlay ones,
    /// then by sorting order, then in hierarchy order. The list is reused by the next call.
    /// </summary>
    internal static List<Canvas> Batches()
    {
        BatchBuffer.Clear();
        var all = Canvas.AllEnabled;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsBatch) continue;
            if (KeyPool.Count <= BatchBuffer.Count) KeyPool.Add([]);
            var key = KeyPool[BatchBuffer.Count];
            HierarchyKey(c.Transform, key);
            BatchBuffer.Add((c, c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, c.SortingOrder, key));
        }

        BatchBuffer.Sort(static (a, b) =>
        {
            int d = a.Group.CompareTo(b.Group);
            if (d != 0) return d;
            d = a.Order.CompareTo(b.Order);
            return d != 0 ? d : CompareKeys(a.Key, b.Key);
        });
        BatchList.Clear();
        for (int i = 0; i < BatchBuffer.Count; i++) BatchList.Add(BatchBuffer[i].Canvas);
        return BatchList;
    }

    /// <summary>Every graphic on an enabled canvas, bottom first, in a new list.</summary>
    internal static List<WalkedGraphic> Walk()
    {
        var result = new List<WalkedGraphic>();
        Walk(result, raycastTargetsOnly: false);
        return result;
    }

    /// <summary>
    /// The graphics that a raycast may hit (raycast targets on an enabled canvas), bottom first, with the depths of
    /// the full walk. The list is reused by the next call.
    /// </summary>
    internal static List<WalkedGraphic> WalkRaycastTargets()
    {
        Walk(RaycastWalk, raycastTargetsOnly: true);
        return RaycastWalk;
    }

    static void Walk(List<WalkedGraphic> result, bool raycastTargetsOnly)
    {
        result.Clear();
        var batches = Batches();
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var cam = batch.EventCamera;
            var parent = batch.Transform.Parent;
            var state = new State(CanvasGroup.GetGroupAlpha(parent), CanvasGroup.AllowsRaycasts(parent), null);
            int depth = 0;
            WalkNode(batch.Transform, batch, i, cam, state, ref depth, result, raycastTargetsOnly);
        }
    }

    readonly record struct State(float Alpha, bool Blocks, Rect? Clip);

    static void WalkNode(Transform node, Canvas batch, int batchIndex, Camera? cam, State state, ref int depth, List<WalkedGraphic> result, bool raycastTargetsOnly)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf || !node.Alive()) return;
        Rect? ownMask = null;
        bool showMaskGraphic = true;
        var components = obj.Components;
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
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
                    ownMask = RectConversions.ScreenBounds(rt, cam, Corners);
                    showMaskGraphic = m.ShowMaskGraphic;
                    break;
                case RectMask2D when node is RectTransform rt:
                    ownMask = RectConversions.ScreenBounds(rt, cam, Corners);
                    break;
            }
        }

        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is not Graphic g || !g.IsActiveAndEnabled || node is not RectTransform rt) continue;
            int at = depth++;
            if (raycastTargetsOnly && !g.RaycastTarget) continue;
            var screen = RectConversions.ScreenBounds(rt, cam, Corners);
            result.Add(new WalkedGraphic(g, batch, batchIndex, at, cam, state.Alpha, state.Blocks, state.Clip, screen, ownMask is null || showMaskGraphic));
        }

        if (ownMask is Rect mask) state = state with { Clip = state.Clip is Rect outer ? Intersect(outer, mask) : mask };
        var children = node.Children;
        for (int k = 0; k < children.Count; k++) WalkNode(children[k], batch, batchIndex, cam, state, ref depth, result, raycastTargetsOnly);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin), yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The scene's place, then the sibling indices from the root down, into <paramref name="key"/>: sorts nodes in hierarchy order.</summary>
    static void HierarchyKey(Transform node, List<int> key)
    {
        key.Clear();
        for (var t = node; t is not null; t = t.Parent) key.Add(t.GetSiblingIndex());
        var scenes = World.LoadedScenes;
        int sceneIndex = 0;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (ReferenceEquals(scenes[i], node.SceneObject.Scene)) sceneIndex = i;
        }

        key.Add(sceneIndex);
        key.Reverse();
    }

    static int CompareKeys(List<int> a, List<int> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
        {
            int d = a[i].CompareTo(b[i]);
            if (d != 0) return d;
        }

        return a.Count.CompareTo(b.Count);
    }
}
