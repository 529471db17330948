using Engine;
using Engine.UI;
using Scripting;

namespace MyCommon;

/// <summary>
/// The world camera's controller: holds one current camera strategy, picks a new one when a drag begins or when
/// the scripts ask the camera to follow or move to a target, passes the UI event system's drag events on to it, and
/// runs its per-frame step in the update and its after-update step in the late update. Its scene object must take
/// the event system's click and drag events for the whole world view: a raycast target behind the UI.
/// </summary>
public sealed class CameraMoverAndZoomer : SceneComponent, IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    const string WorldUILayerName = "WorldUI";

    /// <summary>The scene object "CameraLookAtPos", made at the first look-at request.</summary>
    [ScriptVisible]
    public static Transform? LookAtPoint;

    static CameraMoverAndZoomer? _instance;

    /// <summary>Divisor factor of the by-speed <see cref="FollowTarget(Transform?, float, float, bool, bool)"/>.</summary>
    [ScriptVisible]
    public static float SpeedRate = 1f;

    /// <summary>Visible to the scripts; no motion reads it.</summary>
    [ScriptVisible]
    public static float expStatic;

    static CameraMoverAndZoomer() => ProcessState.RegisterInitialValues(typeof(CameraMoverAndZoomer));

    /// <summary>The world camera; when none, the main camera is taken at first use and kept.</summary>
    public Camera? _camera;

    /// <summary>The camera object's animation controller, fetched at first use and kept.</summary>
    public Animator? anim;

    /// <summary>Lower size bound of the plain strategy that a drag with neither one nor two touches installs.</summary>
    public float defaultSize = 60f;

    public float cameraSizeMin = 42f;
    public float cameraSizeMax = 56f;
    public float cameraSizeMinScaling = 27f;
    public float cameraAutoScaleBackDuration = 0.5f;

    /// <summary>Stored by <see cref="Set"/>; no motion reads it.</summary>
    public float cameraMoveSpeedMul = -2.1f;

    /// <summary>Stored by <see cref="Set"/>; no motion reads it.</summary>
    public float inertiaTime = 5f;

    /// <summary>Stored by <see cref="Set"/>; copied into <see cref="expStatic"/> at start.</summary>
    public float exp = 2f;

    /// <summary>The template of the movement range.</summary>
    public CameraMoveRange? rangeObjProto;

    /// <summary>The live copy of that template, made at start.</summary>
    [Engine.Templating.NotInTemplate]
    public CameraMoveRange? rangeObj;

    /// <summary>When false, no strategy limits or eases the orthographic size.</summary>
    [ScriptVisible]
    public bool runCameraClamOrthographicSize = true;

    /// <summary>True while a follow or move-to is in charge; drags are then ignored.</summary>
    public bool followingTarget;

    /// <summary>The strategy that the controller drives.</summary>
    [Engine.Templating.NotInTemplate]
    public DragStrategy currentStrategy = new();

    readonly List<RaycastResult> clickHits = [];

    /// <summary>The one controller; logs "CameraMoverAndZoomer in null" and answers none when there is none.</summary>
    [ScriptVisible]
    public static CameraMoverAndZoomer? instance
    {
        get
        {
            if (!_instance.Alive()) Log.Error("CameraMoverAndZoomer in null");
            return _instance.OrNull();
        }
    }

    /// <summary>The controller when there is one, without the error log.</summary>
    internal static CameraMoverAndZoomer? Current => _instance.OrNull();

    /// <summary>The world camera: <see cref="_camera"/>, or the main camera taken at first use and kept.</summary>
    [ScriptVisible]
    public Camera? cam
    {
        get
        {
            if (!_camera.Alive()) _camera = Camera.Main;
            return _camera.OrNull();
        }
    }

    /// <summary>The animation controller on the camera's object, fetched at first use and kept.</summary>
    [ScriptVisible]
    public Animator? getAnimator
    {
        get
        {
            if (!anim.Alive()) anim = cam?.GetComponent<Animator>();
            return anim.OrNull();
        }
    }

    /// <summary>The current movement polygon.</summary>
    public Vector3[]? range => rangeObj.Alive() ? rangeObj.range : null;

    // ----- static operations -----

    /// <summary>Moves the camera onto <paramref name="dest"/> at <paramref name="speed"/>; answers the time it takes (at least 0.5 s).</summary>
    [ScriptVisible]
    public static float FollowTarget(Transform? dest, float speed, float targetSize = -1f, bool alwaysLookAt = false, bool autoStop = false)
    {
        var controller = instance;
        if (controller is null) return 0f;
        var camera = controller.cam;
        if (!camera.Alive()) return 0f;
        // Without a destination the move goes to the look-at point, so the distance is measured to it too.
        var to = dest.Alive() ? dest.Position : controller.GetLookAtPoint()!.Position;
        var from = camera.Transform.Position;
        float d = Vector3.Distance(new Vector3(from.x, 0f, from.z), new Vector3(to.x, 0f, to.z));
        float time = MathF.Max(d / (SpeedRate * speed), 0.5f);
        MoveToTarget(dest, time, targetSize, alwaysLookAt, autoStop);
        return time;
    }

    /// <summary>Moves the camera onto <paramref name="dest"/> (the look-at point when none) in <paramref name="time"/> seconds.</summary>
    [ScriptVisible]
    public static void MoveToTarget(Transform? dest, float time, float targetSize = -1f, bool alwaysLookAt = false, bool autoStop = false)
    {
        var controller = instance;
        if (controller is null) return;
        if (!dest.Alive()) dest = controller.GetLookAtPoint();
        controller.FollowTarget(dest, time, Vector3.Zero, targetSize, alwaysLookAt ? float.MaxValue : time, autoStop ? 1f : 0f);
    }

    [ScriptVisible]
    public static void FollowTargetWithOffset(Transform? target, float camSnapTime, Vector3 offset, float autoStopFollow = 0f) =>
        instance?.FollowTargetoffset(target, camSnapTime, offset, camSnapTime, autoStopFollow);

    [ScriptVisible]
    public static void StopFollow() => instance?.StopFollowImmediately();

    [ScriptVisible]
    public static Camera? GetCamera() => instance?.cam;

    [ScriptVisible]
    public static Transform? GetCameraLookAtPos() => instance?.GetLookAtPoint();

    /// <summary>The movement range becomes the polygon of <paramref name="level"/>, unless there is none; the current strategy keeps its own.</summary>
    [ScriptVisible]
    public static void SetMoveRange(int level)
    {
        var controller = instance;
        if (controller is null || !controller.rangeObj.Alive()) return;
        var polygon = controller.rangeObj.GetRange(level);
        if (polygon is not null) controller.rangeObj.range = polygon;
    }

    /// <summary>Hides the world: the far clip plane becomes 1.</summary>
    [ScriptVisible]
    public static void KeepOutCarmera() => SetFarClip(1f);

    /// <summary>Shows the world again: the far clip plane becomes 500.</summary>
    [ScriptVisible]
    public static void NotKeepOutCarmera() => SetFarClip(500f);

    static void SetFarClip(float far)
    {
        var camera = instance?.cam;
        if (camera.Alive()) camera.FarClipPlane = far;
    }

    // ----- instance operations -----

    /// <summary>The look-at transform: the point on the camera's line of sight lying the working height below the camera.</summary>
    [ScriptVisible]
    public Transform? GetLookAtPoint()
    {
        if (!LookAtPoint.Alive()) LookAtPoint = new SceneObject("CameraLookAtPos").Transform;
        var camera = cam;
        if (camera.Alive())
        {
            var f = camera.Transform.Forward.Normalized;
            float h = DragStrategy.WorkingHeight(range, 0f);
            LookAtPoint.Position = camera.Transform.Position - f * (h / f.y);
        }

        return LookAtPoint;
    }

    /// <summary>Follows <paramref name="target"/> on a straight line reached in <paramref name="camSnapTime"/> seconds.</summary>
    [ScriptVisible]
    public void FollowTarget(Transform? target, float camSnapTime, float autoStopFollowDuration = DragStrategy.Never, float autoStopFollow = 0f)
    {
        Log.Error("线性移动");
        var s = new FollowTargetLinearStrategy();
        s.InitWithTarget(target, camSnapTime);
        Install(s, cameraSizeMax, cameraAutoScaleBackDuration, autoStopFollowDuration, autoStopFollow);
    }

    /// <summary>Follows <paramref name="target"/>, approaching by a growing fraction each frame.</summary>
    [ScriptVisible]
    public void FollowTargetAsymptotic(Transform? target, float camSnapTime, float autoStopFollowDuration = DragStrategy.Never, float autoStopFollow = 0f)
    {
        Log.Error("渐近移动");
        var s = new FollowTargetStrategy();
        s.InitWithTarget(target, camSnapTime);
        Install(s, cameraSizeMax, cameraAutoScaleBackDuration, autoStopFollowDuration, autoStopFollow);
    }

    /// <summary>Moves to <paramref name="target"/> + <paramref name="offset"/> and zooms to <paramref name="targetSize"/> (the present size when not above 0).</summary>
    [ScriptVisible]
    public void FollowTarget(Transform? target, float camSnapTime, Vector3 offset, float targetSize, float autoStopFollowDuration = DragStrategy.Never, float autoStopFollow = 0f)
    {
        var s = new FollowTargetStrategyOffset();
        s.InitWithTarget(target, camSnapTime, offset);
        float size = targetSize > 0f ? targetSize : cam?.OrthographicSize ?? 0f;
        Install(s, size, camSnapTime, autoStopFollowDuration, autoStopFollow);
    }

    /// <summary>Moves to <paramref name="target"/> + <paramref name="offset"/>, zooming towards <see cref="cameraSizeMax"/>.</summary>
    [ScriptVisible]
    public void FollowTargetoffset(Transform? target, float camSnapTime, Vector3 offset, float autoStopFollowDuration = DragStrategy.Never, float autoStopFollow = 0f)
    {
        var s = new FollowTargetStrategyOffset();
        s.InitWithTarget(target, camSnapTime, offset);
        Install(s, cameraSizeMax, cameraAutoScaleBackDuration, autoStopFollowDuration, autoStopFollow);
    }

    void Install(DragStrategy strategy, float camMax, float scaleBackDuration, float autoStopAfter, float autoStopMode)
    {
        strategy.Init(cam, range, cameraSizeMin, camMax, scaleBackDuration, autoStopAfter, autoStopMode);
        followingTarget = true;
        currentStrategy = strategy;
    }

    [ScriptVisible]
    public void StopFollowTarget() => StopFollowImmediately();

    /// <summary>A follow strategy gives way to the plain strategy; a drag strategy stays. Drags are free again.</summary>
    [ScriptVisible]
    public void StopFollowImmediately()
    {
        if (currentStrategy is FollowStrategyBase)
        {
            var plain = new DragStrategy();
            plain.Init(cam, range, cameraSizeMin, cameraSizeMax, cameraAutoScaleBackDuration, 0f, 0f);
            currentStrategy = plain;
        }

        followingTarget = false;
    }

    /// <summary>Frees the drags and leaves the current strategy in place.</summary>
    [ScriptVisible]
    public void AllowNotFollow() => followingTarget = false;

    [ScriptVisible]
    public void Set(float speedMul, float inertiaTime, float inertiaExp)
    {
        cameraMoveSpeedMul = speedMul;
        this.inertiaTime = inertiaTime;
        exp = inertiaExp;
        expStatic = inertiaExp;
    }

    // ----- pointer events -----

    /// <summary>The world view pans from the first pixel: the event system's drag threshold is waived for it.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    /// <summary>A new strategy by the touch count, unless a follow is in charge.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (followingTarget) return;
        var strategy = Input.TouchCount switch
        {
            2 => Setup(new TwoFingerDragStrategy(), cameraSizeMin, cameraSizeMinScaling, 0f),
            1 => Setup(new SingleFingerDragStrategy(), cameraSizeMin, -0.1f, 0.5f),
            // The lower bound is held at or below the upper one, or the size would flip between them every frame.
            _ => Setup(new DragStrategy(), MathF.Min(defaultSize, cameraSizeMax), 0f, 0f),
        };
        currentStrategy = strategy;
        strategy.OnBeginDrag();
    }

    DragStrategy Setup(DragStrategy strategy, float camMin, float val1, float val2)
    {
        strategy.Init(cam, range, camMin, cameraSizeMax, cameraAutoScaleBackDuration, val1, val2);
        return strategy;
    }

    public void OnDrag(PointerEventData eventData) => currentStrategy.OnDrag();

    public void OnEndDrag(PointerEventData eventData) => currentStrategy.OnEndDrag();

    /// <summary>Passes the click on to every world-space UI object under the pointer, which lie behind this raycast area.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var system = EventSystem.Current;
        int worldUI = Layers.FromName(WorldUILayerName);
        if (system is null || worldUI == Layers.NotFound) return;
        system.RaycastAll(eventData, clickHits);
        foreach (var hit in clickHits.ToArray())
        {
            if (hit.SceneObject.Alive() && hit.SceneObject.Layer == worldUI) ExecuteEvents.Execute(hit.SceneObject, eventData, ExecuteEvents.PointerClickHandler);
        }
    }

    // ----- lifecycle -----

    protected override void Awake()
    {
        if (_instance.Alive())
        {
            Log.Error("重复");
            return;
        }

        _instance = this;
    }

    protected override void Start()
    {
        currentStrategy = new DragStrategy();
        expStatic = exp;
        if (rangeObjProto.Alive())
        {
            rangeObj = Instantiate(rangeObjProto.SceneObject).GetComponent<CameraMoveRange>();
            if (rangeObj.Alive()) rangeObj.range = rangeObj.GetRange(0);
        }
    }

    protected override void Update() => currentStrategy.Update();

    protected override void LateUpdate() => currentStrategy.AfterUpdate();

    protected override void OnDestroy()
    {
        // A second controller that never became the instance leaves the first one in place.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>
/// The camera's movement range: each child of this object is one level, and the children of a level are the
/// polygon's points in child order. <see cref="range"/> holds the current polygon.
/// </summary>
public sealed class CameraMoveRange : SceneComponent
{
    /// <summary>The current polygon, in world points.</summary>
    [Engine.Templating.NotInTemplate]
    public Vector3[]? range;

    /// <summary>The polygon of <paramref name="level"/>, or none when there is no such level.</summary>
    public Vector3[]? GetRange(int level)
    {
        var t = Transform;
        if (level < 0 || level >= t.ChildCount) return null;
        var points = t.GetChild(level);
        var polygon = new Vector3[points.ChildCount];
        for (int i = 0; i < polygon.Length; i++) polygon[i] = points.GetChild(i).Position;
        return polygon;
    }

    public void SetMoveRange(int level)
    {
        var polygon = GetRange(level);
        if (polygon is not null) range = polygon;
    }

    public void Init() => range = GetRange(0);
}

/// <summary>Gives a second camera the main camera's zoom: each frame it copies the main camera's orthographic size.</summary>
public sealed class FollowMainCameraSize : SceneComponent
{
    public Camera? main;

    public Camera? self;

    protected override void Start()
    {
        main = Camera.Main;
        self = GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (main.Alive() && self.Alive()) self.OrthographicSize = main.OrthographicSize;
    }
}
