namespace Engine.UI;

/// <summary>Marker of every UI event handler interface; the dispatch constrains on it.</summary>
public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}

/// <summary>What every UI event carries: the event system it came from and whether a handler used it.</summary>
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? EventSystem { get; } = eventSystem;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;
}

/// <summary>One hit of a UI ray: the object, the raycaster that found it and its place in the draw order.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject { get; set; }

    public Graphic? Graphic { get; set; }

    public GraphicRaycaster? Module { get; set; }

    /// <summary>The sorting order of the canvas the hit draws in.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The place of the hit in its canvas's draw order (higher: drawn later, on top).</summary>
    public int Depth { get; set; }

    /// <summary>The place of the hit's canvas batch in the draw order of all canvases (higher: on top).</summary>
    public int BatchIndex { get; set; }

    /// <summary>Distance from the event camera (0 for overlay).</summary>
    public float Distance { get; set; }

    public Vector2 ScreenPosition { get; set; }

    public Vector3 WorldPosition { get; set; }

    public readonly bool IsValid => SceneObject.Alive() && Module.Alive();

    public void Clear() => this = default;

    public override readonly string ToString() => SceneObject.Alive() ? $"{SceneObject.Name} (order {SortingOrder}, depth {Depth})" : "(none)";
}

/// <summary>The pointer that an event is about: where it is, where it was pressed, what it is over, pressing and dragging.</summary>
public class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    /// <summary>The touch's finger id, or <see cref="EventSystem.MousePointerId"/> for the mouse.</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public InputButton Button { get; set; }

    /// <summary>The object under the pointer (the first hit of the last raycast).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (or would receive the click).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object under the pointer when it was pressed, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives drag events.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    public bool Dragging { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>The objects this pointer has entered, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = [];

    public bool IsPointerMoving() => Delta.SqrMagnitude > 0f;
}

/// <summary>
/// Typed dispatch of UI events to the handler components of an object: every active, enabled component of the
/// object that implements the handler interface gets the call. A handler that throws is logged; the others still run.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = static (h, d) => h.OnPointerEnter((PointerEventData)d);

    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = static (h, d) => h.OnPointerExit((PointerEventData)d);

    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = static (h, d) => h.OnPointerDown((PointerEventData)d);

    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = static (h, d) => h.OnPointerUp((PointerEventData)d);

    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = static (h, d) => h.OnPointerClick((PointerEventData)d);

    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag { get; } = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);

    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = static (h, d) => h.OnBeginDrag((PointerEventData)d);

    public static EventFunction<IDragHandler> DragHandler { get; } = static (h, d) => h.OnDrag((PointerEventData)d);

    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = static (h, d) => h.OnEndDrag((PointerEventData)d);

    public static EventFunction<IDropHandler> DropHandler { get; } = static (h, d) => h.OnDrop((PointerEventData)d);

    /// <summary>Calls <paramref name="functor"/> on each handler of <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(functor);
        if (!target.Alive()) return false;
        var handlers = Handlers<T>(target);
        foreach (var h in handlers)
        {
            try
            {
                functor(h, eventData);
            }
            // One handler's fault must not stop the others or the frame.
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        return handlers.Count > 0;
    }

    /// <summary>Runs the event on the first object from <paramref name="root"/> upwards that handles it; gives that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null) Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an active handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root)
        where T : class, IEventSystemHandler
    {
        if (!root.Alive()) return null;
        for (var t = root.Transform; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.SceneObject)) return t.SceneObject;
        }

        return null;
    }

    public static bool CanHandleEvent<T>(SceneObject? target)
        where T : class, IEventSystemHandler
    {
        if (!target.Alive()) return false;
        foreach (var c in target.Components)
        {
            if (c is T && c.IsActiveAndEnabled) return true;
        }

        return false;
    }

    static List<T> Handlers<T>(SceneObject target)
        where T : class
    {
        var list = new List<T>();
        foreach (var c in target.Components)
        {
            if (c is T t && c.IsActiveAndEnabled) list.Add(t);
        }

        return list;
    }
}

/// <summary>The kinds of event an <see cref="EventTrigger"/> entry answers.</summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Drop,
    InitializePotentialDrag,
    BeginDrag,
    EndDrag,
}

/// <summary>A component that passes pointer events to the callbacks of its entries, by event type.</summary>
public sealed class EventTrigger : SceneComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public sealed class Entry
    {
        public EventTriggerType EventId { get; set; }

        public EngineEvent<BaseEventData> Callback { get; } = new();
    }

    [Templating.NotInTemplate]
    public List<Entry> Triggers { get; set; } = [];

    /// <summary>Adds an entry for <paramref name="type"/> calling <paramref name="callback"/>; gives the entry.</summary>
    public Entry Add(EventTriggerType type, Action<BaseEventData> callback)
    {
        var e = new Entry { EventId = type };
        e.Callback.AddListener(callback);
        Triggers.Add(e);
        return e;
    }

    void Run(EventTriggerType type, BaseEventData data)
    {
        foreach (var e in Triggers.ToArray())
        {
            if (e.EventId == type) e.Callback.Invoke(data);
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
}
