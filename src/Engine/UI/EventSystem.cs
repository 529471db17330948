namespace Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a pointer. A graphic is hit when it is a raycast target, every canvas
/// group above it blocks raycasts, the point lies inside every mask above it and inside its own rectangle, and the
/// graphic accepts the location. Graphics belong to their nearest canvas: a nested canvas needs its own raycaster.
/// </summary>
public sealed class GraphicRaycaster : SceneComponent
{
    static readonly List<GraphicRaycaster> EnabledRaycasters = [];

    static GraphicRaycaster() => ProcessState.Register(typeof(GraphicRaycaster), EnabledRaycasters.Clear);

    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>The camera through which this raycaster's canvas sees the screen (none for overlay).</summary>
    public Camera? EventCamera => Canvas?.EventCamera;

    internal static IReadOnlyList<GraphicRaycaster> AllEnabled => EnabledRaycasters;

    protected override void OnEnable() => EnabledRaycasters.Add(this);

    protected override void OnDisable() => EnabledRaycasters.Remove(this);

    /// <summary>Adds the hits of this raycaster's canvas at the pointer to <paramref name="results"/>, topmost first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        Collect(CanvasWalk.WalkRaycastTargets(), eventData.Position, results, r => ReferenceEquals(r, this));
    }

    /// <summary>The hits of every enabled raycaster (filtered by <paramref name="accept"/>) from a walk, topmost first.</summary>
    internal static void Collect(List<WalkedGraphic> walk, Vector2 point, List<RaycastResult> results, Func<GraphicRaycaster, bool> accept)
    {
        for (int i = walk.Count - 1; i >= 0; i--)
        {
            var w = walk[i];
            var g = w.Graphic;
            if (!g.RaycastTarget || !w.BlocksRaycasts) continue;
            if (w.Clip is Rect clip && !clip.Contains(point)) continue;
            var canvas = g.Canvas;
            var module = canvas?.GetComponent<GraphicRaycaster>();
            if (module is null || !module.IsActiveAndEnabled || !accept(module)) continue;
            var rt = g.RectTransform!;
            if (!RectConversions.ScreenPointToWorldPointInRectangle(rt, point, w.Camera, out var world)) continue;
            var local = rt.InverseTransformPoint(world);
            if (!rt.Rect.Contains(new Vector2(local.x, local.y))) continue;
            if (!g.IsRaycastLocationValid(point, w.Camera)) continue;
            results.Add(new RaycastResult
            {
                SceneObject = g.SceneObject,
                Graphic = g,
                Module = module,
                SortingOrder = w.Batch.SortingOrder,
                Depth = w.Depth,
                BatchIndex = w.BatchIndex,
                Distance = w.Camera.Alive() ? Vector3.Distance(w.Camera.Transform.Position, world) : 0f,
                ScreenPosition = point,
                WorldPosition = world,
            });
        }
    }
}

/// <summary>
/// The UI event system: each frame (in the update phase) it reads the touches of <see cref="Input"/> (or, when
/// there are none, the mouse) and sends pointer enter, exit, down, up, click and drag events to the objects under
/// the pointers. A click goes to the object that took the press when the pointer is released over it without
/// having started a drag.
/// </summary>
public sealed class EventSystem : SceneComponent
{
    /// <summary>The pointer id of the mouse's left button.</summary>
    public const int MousePointerId = -1;

    static readonly List<EventSystem> EnabledSystems = [];

    static EventSystem() => ProcessState.Register(typeof(EventSystem), EnabledSystems.Clear);

    readonly Dictionary<int, PointerEventData> pointers = [];
    readonly List<RaycastResult> hits = [];

    /// <summary>The event system in use: the first enabled one.</summary>
    public static EventSystem? Current => EnabledSystems.Count > 0 ? EnabledSystems[0] : null;

    /// <summary>How far (pixels) a pressed pointer moves before it starts a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The object that the last press selected.</summary>
    [Templating.NotInTemplate]
    public SceneObject? CurrentSelectedGameObject { get; private set; }

    protected override void OnEnable() => EnabledSystems.Add(this);

    protected override void OnDisable()
    {
        EnabledSystems.Remove(this);
        foreach (var p in pointers.Values) Release(p, cancelled: true);
        pointers.Clear();
    }

    protected override void Update()
    {
        if (!ReferenceEquals(Current, this)) return;
        Process();
    }

    /// <summary>Every UI hit under the pointer, topmost first: by canvas draw order, then by draw order in the canvas.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        if (GraphicRaycaster.AllEnabled.Count == 0) return;
        GraphicRaycaster.Collect(CanvasWalk.WalkRaycastTargets(), eventData.Position, raycastResults, static _ => true);
    }

    /// <summary>True when the mouse is over a UI object.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(MousePointerId);

    /// <summary>True when the pointer (a touch's finger id, or the mouse) was over a UI object when last processed.</summary>
    public bool IsPointerOverGameObject(int pointerId) =>
        pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast.SceneObject.Alive();

    /// <summary>The pointer data of a pointer id, if that pointer has been seen.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    public void SetSelectedGameObject(SceneObject? obj) => CurrentSelectedGameObject = obj;

    /// <summary>Processes this frame's pointers (the update hook calls it; a host may too).</summary>
    public void Process()
    {
        if (Input.TouchCount > 0)
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                bool pressed = t.Phase == TouchPhase.Began;
                bool released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                ProcessPointer(t.FingerId, t.Position, pressed, released, t.Phase == TouchPhase.Canceled, hover: false);
            }

            return;
        }

        var mouse = Input.MousePosition;
        ProcessPointer(MousePointerId, new Vector2(mouse.x, mouse.y), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), false, hover: true);
    }

    void ProcessPointer(int id, Vector2 position, bool pressed, bool released, bool cancelled, bool hover)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { PointerId = id, Position = position };
            pointers[id] = data;
        }

        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        RaycastAll(data, hits);
        data.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        var over = data.PointerCurrentRaycast.SceneObject;

        if (pressed) Press(data, over);
        if (hover || data.PointerPress.Alive() || data.PointerDrag.Alive()) UpdateHover(data, over);
        Drag(data);
        if (released)
        {
            Release(data, cancelled);
            if (!hover) UpdateHover(data, null);
        }
    }

    void Press(PointerEventData data, SceneObject? over)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        UpdateHover(data, over);

        var press = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        if (press.Alive() && press == data.PointerPress && now - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = press;
        data.RawPointerPress = over;
        CurrentSelectedGameObject = press;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag.Alive()) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    void Drag(PointerEventData data)
    {
        if (!data.PointerDrag.Alive()) return;
        if (!data.Dragging)
        {
            float threshold = PixelDragThreshold;
            if (data.UseDragThreshold && (data.PressPosition - data.Position).SqrMagnitude < threshold * threshold) return;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }

        // A drag that began on another object than the pressed one ends the press without a click.
        if (data.PointerPress.Alive() && data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        if (data.IsPointerMoving()) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    static void Release(PointerEventData data, bool cancelled)
    {
        var over = data.PointerCurrentRaycast.SceneObject;
        if (data.PointerPress.Alive()) ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (!cancelled && data.EligibleForClick && data.PointerPress.Alive() && data.PointerPress == clickHandler)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        if (!cancelled && data.Dragging && over.Alive()) ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
        if (data.Dragging && data.PointerDrag.Alive()) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it entered (the hit and its ancestors).</summary>
    static void UpdateHover(PointerEventData data, SceneObject? over)
    {
        if (over == data.PointerEnter) return;
        var now = new List<SceneObject>();
        for (var t = over.Alive() ? over.Transform : null; t is not null; t = t.Parent) now.Add(t.SceneObject);
        foreach (var old in data.Hovered.ToArray())
        {
            if (!now.Contains(old)) ExecuteEvents.Execute(old, data, ExecuteEvents.PointerExitHandler);
        }

        foreach (var obj in now)
        {
            if (!data.Hovered.Contains(obj)) ExecuteEvents.Execute(obj, data, ExecuteEvents.PointerEnterHandler);
        }

        data.Hovered.Clear();
        data.Hovered.AddRange(now);
        data.PointerEnter = over.OrNull();
    }
}
