using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// The tap dispatcher: turns short touches on the world view into calls of the handlers registered for the name of
/// the scene object whose collider was hit. A touch is a tap when it ends within <see cref="maxAnswerDistance"/>
/// pixels of where it began, after at most <see cref="maxAnswerClickTime"/> seconds summed over the frames in which
/// it moved, and not over the UI. Among the registered hits of the tap's ray the highest <see cref="RayPriority"/>
/// wins, and among equals the one the ray cast listed first.
/// </summary>
public sealed class RayManager : SceneComponent
{
    const int HitCapacity = 10;
    const int TouchCapacity = 100;

    /// <summary>The dispatcher: set when a dispatcher is created, replacing any earlier one; never cleared.</summary>
    [ScriptVisible]
    public static RayManager? Instance;

    static RayManager() => ProcessState.RegisterInitialValues(typeof(RayManager));

    /// <summary>Visible to the scripts; the tap test does not read it.</summary>
    [ScriptVisible]
    public float threshold = 0.15f;

    readonly RaycastHit[] _hitResults = new RaycastHit[HitCapacity];

    /// <summary>Collider name → purpose key → handler, each name's handlers in registration order.</summary>
    readonly Dictionary<string, OrderedDictionary<string, Action<Transform>>> _Handlers = new(StringComparer.Ordinal);

    /// <summary>Per touch index: where the touch began (z always 0).</summary>
    [Engine.Templating.NotInTemplate]
    public Vector3[] clickDownPosArray = new Vector3[TouchCapacity];

    /// <summary>Per touch index: the unscaled time summed over the frames in which the touch moved.</summary>
    [Engine.Templating.NotInTemplate]
    public float[] totalPushDownTimeArray = new float[TouchCapacity];

    /// <summary>Longest summed moving time of a tap, seconds (inclusive).</summary>
    [ScriptVisible]
    public float maxAnswerClickTime = 0.5f;

    /// <summary>Greatest distance between press and release of a tap, pixels (inclusive).</summary>
    [ScriptVisible]
    public float maxAnswerDistance = 3f;

    /// <summary>When false, all touches are ignored.</summary>
    [ScriptVisible]
    public bool enable = true;

    readonly List<RaycastResult> uiHits = [];
    PointerEventData? uiPointer;

    /// <summary>Adds <paramref name="handler"/> for the pair; a pair registered already keeps its first handler and logs an error.</summary>
    [ScriptVisible]
    public void Register(string colliderName, string usedFor, Action<Transform> handler)
    {
        ArgumentNullException.ThrowIfNull(colliderName);
        ArgumentNullException.ThrowIfNull(usedFor);
        if (!_Handlers.TryGetValue(colliderName, out var byPurpose))
        {
            byPurpose = new OrderedDictionary<string, Action<Transform>>(StringComparer.Ordinal);
            _Handlers[colliderName] = byPurpose;
        }

        if (!byPurpose.TryAdd(usedFor, handler))
            Log.Error("func Register -> " + colliderName + " - " + usedFor + " same handler exist !");
    }

    /// <summary>Removes the pair's handler. A name never registered is ignored; a missing purpose logs an error. The name's entry stays.</summary>
    [ScriptVisible]
    public void Unregister(string colliderName, string usedFor)
    {
        ArgumentNullException.ThrowIfNull(colliderName);
        ArgumentNullException.ThrowIfNull(usedFor);
        if (!_Handlers.TryGetValue(colliderName, out var byPurpose)) return;
        if (!byPurpose.Remove(usedFor)) Log.Error("RayManager > Unregister > Unregister fail Used For " + usedFor);
    }

    /// <summary>Whether the name has an entry, whether or not it still holds handlers.</summary>
    [ScriptVisible]
    public bool Has(string colliderName) => colliderName is not null && _Handlers.ContainsKey(colliderName);

    /// <summary>
    /// Calls each handler of the name with <paramref name="hit"/>, in registration order. Handlers registered during
    /// the call wait for the next tap; handlers unregistered (or replaced) during the call are skipped; none runs twice.
    /// </summary>
    public void CallBack(string colliderName, Transform hit)
    {
        if (!_Handlers.TryGetValue(colliderName, out var byPurpose)) return;
        foreach (var (key, handler) in byPurpose.ToArray())
        {
            if (_Handlers.TryGetValue(colliderName, out var now) && now.TryGetValue(key, out var current) && ReferenceEquals(current, handler))
                handler(hit);
        }
    }

    /// <summary>True when collider <paramref name="a"/> has a lower priority than <paramref name="b"/> (0 without a <see cref="RayPriority"/>).</summary>
    public static bool CheckPriority(Collider a, Collider b) => PriorityOf(a) < PriorityOf(b);

    static int PriorityOf(Collider c)
    {
        var p = c.GetComponent<RayPriority>();
        return p.Alive() ? p.Priority : 0;
    }

    /// <summary>True when a UI raycast at the pointer hits an object on the layer "UI" or "WorldUI".</summary>
    public bool IsPointerOverUI()
    {
        var system = EventSystem.Current;
        if (system is null) return false;
        if (uiPointer is null || !ReferenceEquals(uiPointer.EventSystem, system)) uiPointer = new PointerEventData(system);
        var pointer = Input.TouchCount > 0 ? Input.GetTouch(0).Position : (Vector2)Input.MousePosition;
        uiPointer.Position = pointer;
        system.RaycastAll(uiPointer, uiHits);
        int ui = Layers.FromName("UI"), worldUI = Layers.FromName("WorldUI");
        foreach (var hit in uiHits)
        {
            if (!hit.SceneObject.Alive()) continue;
            int layer = hit.SceneObject.Layer;
            if ((ui != Layers.NotFound && layer == ui) || (worldUI != Layers.NotFound && layer == worldUI)) return true;
        }

        return false;
    }

    /// <summary>The tap test: released within <see cref="maxAnswerDistance"/> and after at most <see cref="maxAnswerClickTime"/> of moving.</summary>
    public bool WillAnswerClick(Vector3 clickDownPos, float totalPushDownTime, Vector3 currentPos) =>
        Vector3.Distance(clickDownPos, currentPos) <= maxAnswerDistance && totalPushDownTime <= maxAnswerClickTime;

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        int count = Input.TouchCount;
        if (!enable || count == 0 || IsPointerOverUI()) return;
        // Touches beyond the per-index arrays are not followed.
        count = Math.Min(count, TouchCapacity);
        for (int i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Began)
            {
                clickDownPosArray[i] = new Vector3(t.Position.x, t.Position.y, 0f);
                totalPushDownTimeArray[i] = 0f;
            }

            if (t.Phase == TouchPhase.Moved) totalPushDownTimeArray[i] += Time.UnscaledDeltaTime;
        }

        for (int i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase != TouchPhase.Ended) continue;
            var at = new Vector3(t.Position.x, t.Position.y, 0f);
            if (Vector3.Distance(clickDownPosArray[i], at) > maxAnswerDistance || totalPushDownTimeArray[i] > maxAnswerClickTime || IsPointerOverUI()) continue;
            Dispatch(at);
        }
    }

    void Dispatch(Vector3 screenPoint)
    {
        var camera = Camera.Main;
        if (!camera.Alive()) return;
        int hits = Physics.RaycastNonAlloc(camera.ScreenPointToRay(screenPoint), _hitResults, float.PositiveInfinity, Physics.AllLayers);
        int best = -1;
        for (int j = 0; j < hits; j++)
        {
            var collider = _hitResults[j].Collider;
            if (!collider.Alive() || !Has(collider.SceneObject.Name)) continue;
            if (best == -1 || CheckPriority(_hitResults[best].Collider!, collider)) best = j;
        }

        if (best == -1) return;
        var chosen = _hitResults[best].Collider!;
        string name = chosen.SceneObject.Name;
        CallBack(name, chosen.Transform);
        Log.Error("Hit ------ $" + name);
    }
}

/// <summary>Decides between several registered colliders on one tap's ray: the higher priority wins (0 without this component).</summary>
public sealed class RayPriority : SceneComponent
{
    [ScriptVisible]
    public int Priority;
}
