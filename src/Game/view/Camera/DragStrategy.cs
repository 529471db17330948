using Engine;

namespace MyCommon;

/// <summary>
/// A camera strategy: moves or zooms the world camera while it is the controller's current strategy. The base is
/// also the plain strategy: no motion of its own, only the size limit of its after-update step. Times are the
/// engine's unscaled time, so the camera moves the same while the game is paused.
/// </summary>
public class DragStrategy
{
    /// <summary>Stands for "not yet" and "never" in time fields (2 to the power 127).</summary>
    public const float Never = 1.7014117e38f;

    /// <summary>Screen width ÷ height (9 : 16 portrait until set up).</summary>
    public float whRate = 0.5625f;

    /// <summary>Screen height ÷ width.</summary>
    public float hwRate = 1.7778f;

    /// <summary>Screen width ÷ screen diagonal.</summary>
    public float wsRate = 0.49f;

    /// <summary>Screen height ÷ screen diagonal.</summary>
    public float hsRate = 0.872f;

    /// <summary>Suspends the size limit and the follow steps.</summary>
    public bool _Pause;

    /// <summary>The world camera; none until set up.</summary>
    public Camera? camera;

    /// <summary>The movement polygon, shared with the controller's range object.</summary>
    public Vector3[]? range;

    /// <summary>Resting lower limit of the orthographic size.</summary>
    public float camMin;

    /// <summary>Upper limit of the orthographic size.</summary>
    public float camMax;

    /// <summary>When the ease back into the lower limit started.</summary>
    public float scaleBackStartTime;

    /// <summary>How long that ease takes.</summary>
    public float scaleBackDuration;

    /// <summary>The engine's unscaled time, which every strategy calls "now".</summary>
    protected static float Now => Time.UnscaledTime;

    /// <summary>Whether the controller lets the strategies limit and ease the orthographic size (true without one).</summary>
    protected static bool ClampsSize => CameraMoverAndZoomer.Current is not { } c || c.runCameraClamOrthographicSize;

    /// <summary>
    /// Sets the strategy up: the screen rates from the main camera's pixel size, the camera (the main camera when
    /// none), the polygon, the size limits and the scale-back time, which starts now. The base ignores the two values.
    /// </summary>
    public virtual void Init(Camera? camera, Vector3[]? range, float camMin, float camMax, float scaleBackDuration, float val1, float val2)
    {
        var main = Camera.Main;
        var measure = main.Alive() ? main : camera;
        if (measure.Alive() && measure.PixelWidth > 0 && measure.PixelHeight > 0)
        {
            float w = measure.PixelWidth, h = measure.PixelHeight;
            float diagonal = MathF.Sqrt(w * w + h * h);
            whRate = w / h;
            hwRate = h / w;
            wsRate = w / diagonal;
            hsRate = h / diagonal;
        }

        this.camera = camera.Alive() ? camera : main;
        this.range = range;
        this.camMin = camMin;
        this.camMax = camMax;
        this.scaleBackDuration = scaleBackDuration;
        scaleBackStartTime = Now;
    }

    public virtual void OnBeginDrag()
    {
    }

    public virtual void OnDrag()
    {
    }

    public virtual void OnEndDrag()
    {
    }

    /// <summary>The per-frame step.</summary>
    public virtual void Update()
    {
    }

    /// <summary>
    /// The after-update step of the base: the size limit. The size is held within an eased lower limit (from this
    /// frame's minimum towards <see cref="camMin"/> over the scale-back time) and <see cref="camMax"/>, the lower
    /// bound winning when the two cross.
    /// </summary>
    public virtual void AfterUpdate()
    {
        if (!camera.Alive() || _Pause) return;
        float startMin = GetCamMinThisFrame();
        if (!ClampsSize) return;
        camera.OrthographicSize = Limit(camera.OrthographicSize, GetMinScale(scaleBackStartTime, scaleBackDuration, startMin, camMin), camMax);
    }

    /// <summary>startMin + (finalMin − startMin) × the fraction of <paramref name="duration"/> passed since <paramref name="startTime"/>.</summary>
    public virtual float GetMinScale(float startTime, float duration, float startMin, float finalMin)
    {
        // A zero duration has passed at once (instead of dividing by zero).
        float t = duration > 0f ? Limit((Now - startTime) / duration, 0f, 1f) : (Now >= startTime ? 1f : 0f);
        return startMin + (finalMin - startMin) * t;
    }

    /// <summary>The smaller of the camera's orthographic size and <see cref="camMin"/>.</summary>
    public virtual float GetCamMinThisFrame() => MathF.Min(camera!.OrthographicSize, camMin);

    /// <summary>Debug drawing of the strategy's last move; nothing in the game calls it.</summary>
    public virtual void DrawDebug()
    {
    }

    public void Pause(bool pause) => _Pause = pause;

    /// <summary>A screen position in the unit of finger distances: viewport x × wsRate, 0, viewport y × hsRate × hwRate.</summary>
    public Vector3 GetConvertedXzMousePos(Vector3 screenPos)
    {
        var main = Camera.Main;
        var through = main.Alive() ? main : camera;
        var v = through.Alive() ? through.ScreenToViewportPoint(screenPos) : screenPos;
        return new Vector3(v.x * wsRate, 0f, v.y * hsRate * hwRate);
    }

    public Vector3 ConvertViewportPos(Vector3 viewportPos) => new(viewportPos.x * wsRate, viewportPos.y * hsRate * hwRate, viewportPos.z);

    public static Vector3 Clamp(Vector3 value, Vector3 min, Vector3 max) =>
        new(Limit(value.x, min.x, max.x), Limit(value.y, min.y, max.y), Limit(value.z, min.z, max.z));

    public static Vector3 ToX0Y(Vector2 source) => new(source.x, 0f, source.y);

    /// <summary>lo when below lo, else hi when above hi, else the value: the lower bound wins when lo > hi.</summary>
    protected static float Limit(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    /// <summary>The screen position of touch <paramref name="index"/> as a point with z = 0.</summary>
    protected static Vector3 TouchScreenPoint(int index)
    {
        var p = Input.GetTouch(index).Position;
        return new Vector3(p.x, p.y, 0f);
    }

    /// <summary>The working height of the follows and the look-at point: the y of the polygon's first point.</summary>
    internal static float WorkingHeight(Vector3[]? range, float fallback) => range is { Length: > 0 } ? range[0].y : fallback;
}

/// <summary>
/// The one-finger pan: keeps the ground under the finger, coasts for a while after release and keeps the camera
/// inside the movement polygon by sliding it along the edge a move would cross.
/// </summary>
public class SingleFingerDragStrategy : DragStrategy
{
    const float Deg2Rad = 0.017453292f;
    const float DeadZone = 0.05f;
    const float AngleTolerance = 0.1f;

    public Vector3 lastFrameTouchViewportPos;

    /// <summary>Ramp-in time at the start of a drag (none when not positive).</summary>
    public float beginIntertiaTime;

    /// <summary>Coasting time after release.</summary>
    public float endInertiaTime;

    /// <summary>The viewport change of the last pan step with the finger down: the coasting velocity, per frame.</summary>
    public Vector3 interpolativeTouchViewSpeed;

    public float beginDragTime;

    /// <summary>When the drag ended; the largest float while the finger is down.</summary>
    public float endDragTime;

    public Vector3 lastInRangeCamPos;

    /// <summary>Debug record of the last move: its start, its unconstrained target and its result.</summary>
    public Vector3 S000;
    public Vector3 T000;
    public Vector3 T001;

    /// <summary>Debug record: index of the last crossed edge.</summary>
    public int showR0;

    public override void Init(Camera? camera, Vector3[]? range, float camMin, float camMax, float scaleBackDuration, float val1, float val2)
    {
        base.Init(camera, range, camMin, camMax, scaleBackDuration, val1, val2);
        beginIntertiaTime = val1;
        endInertiaTime = val2;
        if (this.camera.Alive()) lastInRangeCamPos = this.camera.Transform.Position;
    }

    public override void OnBeginDrag()
    {
        lastFrameTouchViewportPos = FingerViewportPos();
        interpolativeTouchViewSpeed = Vector3.Zero;
        beginDragTime = Now;
        endDragTime = float.MaxValue;
    }

    public override void OnEndDrag() => endDragTime = Now;

    /// <summary>The pan, once per frame after all updates (it replaces the size limit of the base).</summary>
    public override void AfterUpdate()
    {
        if (!camera.Alive()) return;
        float now = Now;
        var cur = now < endDragTime && Input.TouchCount > 0 ? FingerViewportPos() : Vector3.Zero;

        Vector3 change;
        if (now < beginDragTime + beginIntertiaTime) change = (cur - lastFrameTouchViewportPos) * MathF.Min((now - beginDragTime) / beginIntertiaTime, 1f);
        else if (now < endDragTime) change = cur - lastFrameTouchViewportPos;
        else if (now < endDragTime + endInertiaTime) change = interpolativeTouchViewSpeed * MathF.Sin((1f - (now - endDragTime) / endInertiaTime) * MathF.PI / 2f);
        else change = Vector3.Zero;

        var t = camera.Transform;
        float pitch = t.EulerAngles.x * Deg2Rad;
        float size = camera.OrthographicSize;
        var move = 2f * size * (change.x * whRate * t.Right + change.y * (t.Up + t.Forward / MathF.Tan(pitch)));
        var camPos = t.Position;
        var next = camPos - move;

        if (IsInsideOfRange(camPos, true, 179f)) lastInRangeCamPos = camPos;
        var from = lastInRangeCamPos;
        var d = next - from;

        // Small moves add up until they leave the dead zone: the finger's reference stays where it was.
        if (Vector3.Distance(from, next) < DeadZone) return;

        Vector3 result;
        if (IsInsideOfRange(next, false, 0f)) result = next;
        else result = FindCrossedEdge(from, next, d, out var slide) ? slide : camPos;

        S000 = from;
        T000 = next;
        T001 = result;
        t.Position = result;

        if (now < endDragTime)
        {
            interpolativeTouchViewSpeed = cur - lastFrameTouchViewportPos;
            lastFrameTouchViewportPos = cur;
        }
    }

    /// <summary>
    /// Whether <paramref name="pos"/> lies inside the polygon: the signed angles under which it sees each edge sum to
    /// a non-zero number of turns. With <paramref name="limitMax"/>, an edge seen under <paramref name="maxAngle"/>
    /// degrees or more counts as a turn the other way.
    /// </summary>
    public bool IsInsideOfRange(Vector3 pos, bool limitMax, float maxAngle)
    {
        if (range is not { Length: > 0 } points) return false;
        int n = points.Length;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float a = SignedAngle(pos - points[i], pos - points[(i + 1) % n]);
            sum += limitMax && a >= maxAngle ? a - 360f : a;
        }

        return MathF.Round(sum / 360f, MidpointRounding.ToEven) != 0f;
    }

    /// <summary>
    /// The first polygon edge that the move from <paramref name="from"/> to <paramref name="next"/> crosses or whose
    /// end point it reaches; <paramref name="slide"/> is then the point on that edge at the foot of the start, moved
    /// along the edge by the part of the move that runs along it, never past the edge's ends.
    /// </summary>
    bool FindCrossedEdge(Vector3 from, Vector3 next, Vector3 d, out Vector3 slide)
    {
        slide = default;
        if (range is not { Length: > 0 } points) return false;
        int n = points.Length;
        float dLength = d.Magnitude;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var normal = Vector3.Cross(b - a, Vector3.Down);
            bool crosses = SignedAngle(d, a - from) >= -AngleTolerance && SignedAngle(d, b - from) <= AngleTolerance
                && SignedAngle(from - a, b - a) >= -AngleTolerance && SignedAngle(from - b, a - b) <= AngleTolerance
                && SignedAngle(next - a, b - a) <= AngleTolerance && SignedAngle(next - b, a - b) >= -AngleTolerance;
            float normalAngle = SignedAngle(normal, d);
            bool reachesEnd = (normalAngle <= AngleTolerance && (from - a).Magnitude <= dLength)
                || ((from - b).Magnitude <= dLength && normalAngle >= -AngleTolerance);
            if (!crosses && !reachesEnd) continue;

            showR0 = i;
            float edgeLength = (b - a).Magnitude;
            float along = Limit((from - a).Magnitude * MathF.Cos(SignedAngle(from - a, b - a) * Deg2Rad), 0f, edgeLength);
            var foot = a + along * (b - a) / edgeLength;
            float k = Limit(dLength * MathF.Sin(normalAngle * Deg2Rad), -(foot - b).Magnitude, (foot - a).Magnitude);
            slide = foot + k * (a - b) / (a - b).Magnitude;
            return true;
        }

        return false;
    }

    /// <summary>
    /// The angle between two vectors in degrees (0 when their lengths' product is below 1e-15), negative when the y of
    /// their cross product is negative.
    /// </summary>
    internal static float SignedAngle(Vector3 u, Vector3 v) => Vector3.SignedAngle(u, v, Vector3.Up);

    Vector3 FingerViewportPos()
    {
        var v = camera!.ScreenToViewportPoint(TouchScreenPoint(0));
        return new Vector3(v.x, v.y, 0f);
    }
}

/// <summary>The pinch: zooms the orthographic size with the distance of the first two fingers and eases back after release.</summary>
public class TwoFingerDragStrategy : DragStrategy
{
    public float beginCameraSize;

    /// <summary>Distance of the two fingers, in converted viewport units, when the pinch began.</summary>
    public float beginConvertedViewportDiff;

    /// <summary>Lower size limit while pinching.</summary>
    public float cameraSizeMinScaling;

    public override void Init(Camera? camera, Vector3[]? range, float camMin, float camMax, float scaleBackDuration, float val1, float val2)
    {
        base.Init(camera, range, camMin, camMax, scaleBackDuration, val1, val2);
        scaleBackStartTime = Never;
        cameraSizeMinScaling = val1;
    }

    public override void OnBeginDrag()
    {
        scaleBackStartTime = Never;
        if (Input.TouchCount < 2 || !camera.Alive()) return;
        beginConvertedViewportDiff = FingerDistance();
        beginCameraSize = camera.OrthographicSize;
    }

    public override void OnDrag()
    {
        if (Input.TouchCount < 2 || !camera.Alive()) return;
        float d = FingerDistance();
        // Two fingers on one spot give no ratio; the size would become infinite or not a number.
        if (!(d > 0f)) return;
        camera.OrthographicSize = Limit(beginCameraSize / d * beginConvertedViewportDiff, cameraSizeMinScaling, camMax);
    }

    public override void OnEndDrag() => scaleBackStartTime = Now;

    /// <summary>The orthographic size limited to <see cref="cameraSizeMinScaling"/> … <see cref="DragStrategy.camMin"/>.</summary>
    public override float GetCamMinThisFrame() => Limit(camera!.OrthographicSize, cameraSizeMinScaling, camMin);

    float FingerDistance() => Vector3.Distance(GetConvertedXzMousePos(TouchScreenPoint(0)), GetConvertedXzMousePos(TouchScreenPoint(1)));
}
