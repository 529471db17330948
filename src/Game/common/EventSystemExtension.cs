using Engine;
using Engine.UI;

namespace MyCommon;

/// <summary>
/// Pointer queries on the UI event system: whether the pointer is over UI (screen UI on layer "UI" or world-space UI
/// on layer "WorldUI"), and passing a pointer event on to every world-space UI object under it.
/// </summary>
public static class EventSystemExtension
{
    /// <summary>The layer of screen-space UI.</summary>
    public const string UILayerName = "UI";

    /// <summary>The layer of UI elements placed in the world.</summary>
    public const string WorldUILayerName = "WorldUI";

    static readonly int UILayer = Layers.FromName(UILayerName);
    static readonly int WorldUILayer = Layers.FromName(WorldUILayerName);

    /// <summary>True when a UI ray cast at the pointer position hits an object on layer "UI" or "WorldUI".</summary>
    public static bool IsPointerOverUIObject(this EventSystem eventSystem)
    {
        foreach (var hit in RaycastAtPointer(eventSystem))
        {
            if (!EngineObject.IsAlive(hit.SceneObject)) continue;
            int layer = hit.SceneObject.Layer;
            if (layer == UILayer || layer == WorldUILayer) return true;
        }

        return false;
    }

    /// <summary>True when a UI ray cast at the pointer position hits <paramref name="uiObject"/>.</summary>
    public static bool IsPointerOverUIObject(this EventSystem eventSystem, SceneObject uiObject)
    {
        if (!EngineObject.IsAlive(uiObject)) return false;
        foreach (var hit in RaycastAtPointer(eventSystem))
        {
            if (ReferenceEquals(hit.SceneObject, uiObject) && EngineObject.IsAlive(hit.SceneObject)) return true;
        }

        return false;
    }

    /// <summary>
    /// Casts <paramref name="data"/> through the UI ray casters of the current event system and runs the handler
    /// <paramref name="function"/> of kind <typeparamref name="T"/> on every hit object on layer "WorldUI", in hit order.
    /// </summary>
    public static void PassEvent<T>(PointerEventData data, ExecuteEvents.EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(function);
        var eventSystem = EventSystem.Current;
        if (!EngineObject.IsAlive(eventSystem)) return;
        var hits = new List<RaycastResult>();
        eventSystem.RaycastAll(data, hits);
        foreach (var hit in hits)
        {
            if (EngineObject.IsAlive(hit.SceneObject) && hit.SceneObject.Layer == WorldUILayer) ExecuteEvents.Execute(hit.SceneObject, data, function);
        }
    }

    static List<RaycastResult> RaycastAtPointer(EventSystem eventSystem)
    {
        var hits = new List<RaycastResult>();
        if (!EngineObject.IsAlive(eventSystem)) return hits;
        var pointer = Input.MousePosition;
        var data = new PointerEventData(eventSystem) { Position = new Vector2(pointer.x, pointer.y) };
        eventSystem.RaycastAll(data, hits);
        return hits;
    }
}

/// <summary>Finds, binds and unbinds the per-event entries of an event-trigger component.</summary>
public static class EventTriggerExtension
{
    /// <summary>The first entry for <paramref name="type"/>, or nothing.</summary>
    public static EventTrigger.Entry? FindEntry(this EventTrigger trigger, EventTriggerType type)
    {
        if (!EngineObject.IsAlive(trigger)) return null;
        foreach (var entry in trigger.Triggers)
        {
            if (entry.EventId == type) return entry;
        }

        return null;
    }

    /// <summary>Adds <paramref name="action"/> to the entry for <paramref name="type"/>, creating the entry when there is none.</summary>
    public static void BindEvent(this EventTrigger trigger, EventTriggerType type, Action<BaseEventData> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!EngineObject.IsAlive(trigger)) return;
        var entry = trigger.FindEntry(type);
        if (entry is null)
        {
            entry = new EventTrigger.Entry { EventId = type };
            trigger.Triggers.Add(entry);
        }

        entry.Callback.AddListener(action);
    }

    /// <summary>Removes <paramref name="action"/> from the entry for <paramref name="type"/>; nothing when there is no such entry.</summary>
    public static void UnbindEvent(this EventTrigger trigger, EventTriggerType type, Action<BaseEventData> action) =>
        trigger.FindEntry(type)?.Callback.RemoveListener(action);
}
