using Engine;
using Engine.UI;
using Scripting;

namespace MyCommon;

/// <summary>
/// Layout geometry of UI elements: world size and rectangles, screen rectangles, and conversions that place or size
/// one element over another element or over a world object, across canvases. A canvas that is given and does not
/// draw as a screen overlay lends its world camera to the conversions; no canvas or an overlay canvas means no
/// camera, where screen and world coordinates coincide.
/// </summary>
/// <remarks>Plain static functions (not C# extension methods), so that scripts can call them on the class.</remarks>
[ScriptVisible]
public static class RectTransformExtension
{
    /// <summary>The world extent of the element: |upper right − lower left| of its world corners.</summary>
    public static Vector2 GetWorldSize(RectTransform t)
    {
        var c = WorldCorners(t);
        return new Vector2(MathF.Abs(c[2].x - c[0].x), MathF.Abs(c[2].y - c[0].y));
    }

    /// <summary>The world rectangle spanned by the upper-left and the lower-right world corner.</summary>
    public static Rect GetWorldRect(RectTransform t)
    {
        var c = WorldCorners(t);
        Vector3 upperLeft = c[1], lowerRight = c[3];
        return Rect.MinMaxRect(
            MathF.Min(upperLeft.x, lowerRight.x),
            MathF.Min(upperLeft.y, lowerRight.y),
            MathF.Max(upperLeft.x, lowerRight.x),
            MathF.Max(upperLeft.y, lowerRight.y));
    }

    /// <summary>The screen rectangle between the lower-left and the upper-right world corner seen through the
    /// canvas's camera, each coordinate rounded to the nearest integer (halves to even).</summary>
    public static Rect GetScreenRect(RectTransform t, Canvas? canvas = null)
    {
        var camera = CameraOf(canvas);
        var c = WorldCorners(t);
        var a = RectConversions.WorldToScreenPoint(camera, c[0]);
        var b = RectConversions.WorldToScreenPoint(camera, c[2]);
        float ax = MathF.Round(a.x), ay = MathF.Round(a.y), bx = MathF.Round(b.x), by = MathF.Round(b.y);
        return Rect.MinMaxRect(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by));
    }

    /// <summary>Whether the screen point falls in the element's screen rectangle taken without a camera.</summary>
    public static bool HitTest(RectTransform t, Vector2 screenPosition) => GetScreenRect(t, null).Contains(screenPosition);

    /// <summary>
    /// The anchored-position offset that puts a point at <paramref name="from"/>'s visible centre inside
    /// <paramref name="to"/>: <paramref name="from"/>'s position moved by its rectangle centre times its lossy scale,
    /// seen on the screen, made local to <paramref name="to"/>, less the centre of <paramref name="to"/>'s rectangle.
    /// The offset is a world distance, so it is added before the point goes to the screen: without a camera that is
    /// the same as adding it to the screen point, and through a camera it stays in the right units. The local point is
    /// used as the conversion gives it, also when the screen point's ray misses <paramref name="to"/>'s plane.
    /// </summary>
    public static Vector2 ConvertCenterTo(RectTransform from, RectTransform to, Canvas? fromCanvas = null, Canvas? toCanvas = null)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var o = Vector2.Scale(from.Rect.Center, Flat(from.LossyScale));
        var s = RectConversions.WorldToScreenPoint(CameraOf(fromCanvas), from.Position + new Vector3(o.x, o.y, 0f));
        RectConversions.ScreenPointToLocalPointInRectangle(to, s, CameraOf(toCanvas), out var l);
        return l - to.Rect.Center;
    }

    /// <summary>
    /// Moves <paramref name="t"/> so that its visible centre lies on <paramref name="source"/>'s. Both conversions run
    /// without a camera: the canvas arguments are not passed on. Nothing changes when t's parent is not a UI element.
    /// </summary>
    public static void MakeSameCenterAs(RectTransform t, RectTransform source, Canvas? fromCanvas = null, Canvas? toCanvas = null)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.ParentRect is not { } parent) return;
        var v = ConvertCenterTo(source, parent, null, null);
        t.AnchoredPosition = v - Vector2.Scale(t.Rect.Center, Flat(t.LocalScale));
    }

    /// <summary>The point of <paramref name="from"/>'s position inside <paramref name="to"/>, relative to the centre of
    /// <paramref name="to"/>'s rectangle.</summary>
    public static Vector2 ConvertAnchorTo(RectTransform from, RectTransform to, Canvas? fromCanvas = null, Canvas? toCanvas = null)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var s = RectConversions.WorldToScreenPoint(CameraOf(fromCanvas), from.Position);
        RectConversions.ScreenPointToLocalPointInRectangle(to, s, CameraOf(toCanvas), out var l);
        return l - to.Rect.Center;
    }

    /// <summary>Puts <paramref name="t"/>'s pivot on <paramref name="to"/>'s position (through the canvases' cameras).
    /// Nothing changes when t's parent is not a UI element.</summary>
    public static void MakeSameAnchorAs(RectTransform t, RectTransform to, Canvas? fromCanvas = null, Canvas? toCanvas = null)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.ParentRect is not { } parent) return;
        t.AnchoredPosition = ConvertAnchorTo(to, parent, fromCanvas, toCanvas);
    }

    /// <summary><paramref name="from"/>'s rectangle size in the units of <paramref name="to"/>: scaled by the ratio of
    /// their lossy scales.</summary>
    public static Vector2 ConvertSizeTo(RectTransform from, RectTransform to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var size = from.Rect.Size;
        Vector3 fs = from.LossyScale, ts = to.LossyScale;
        return new Vector2(size.x * fs.x / ts.x, size.y * fs.y / ts.y);
    }

    /// <summary>Sets <paramref name="t"/>'s size delta to <paramref name="source"/>'s size in t's units.</summary>
    public static void MakeSameSizeAs(RectTransform t, RectTransform source)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.SizeDelta = ConvertSizeTo(source, t);
    }

    /// <summary>
    /// The rectangle in <paramref name="t"/>'s local space that covers the screen rectangle <paramref name="rect"/>:
    /// the corners that convert (through the camera of <paramref name="toCanvas"/>) extend it. When none converts the
    /// result runs from +infinity to −infinity and holds nothing.
    /// </summary>
    public static Rect ScreenRectToLocalRectInRectangle(RectTransform t, Rect rect, Canvas? toCanvas = null)
    {
        ArgumentNullException.ThrowIfNull(t);
        var camera = CameraOf(toCanvas);
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        foreach (var corner in rect.GetVertices())
        {
            if (!RectConversions.ScreenPointToLocalPointInRectangle(t, corner, camera, out var l)) continue;
            xMin = MathF.Min(xMin, l.x);
            yMin = MathF.Min(yMin, l.y);
            xMax = MathF.Max(xMax, l.x);
            yMax = MathF.Max(yMax, l.y);
        }

        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The rectangle in <paramref name="t"/>'s local space that covers a world box seen through
    /// <paramref name="fromCamera"/> (the main camera when none is given).</summary>
    public static Rect WorldBoundsToLocalRectInRectangle(RectTransform t, Bounds bounds, Camera? fromCamera = null, Canvas? toCanvas = null)
    {
        var camera = fromCamera.Alive() ? fromCamera : Camera.Main;
        return ScreenRectToLocalRectInRectangle(t, CameraExtension.WorldToScreenRect(camera, bounds), toCanvas);
    }

    /// <summary>Resizes the element's rectangle to <paramref name="newSize"/> around its pivot, through its offsets.</summary>
    public static void SetSize(RectTransform t, Vector2 newSize)
    {
        ArgumentNullException.ThrowIfNull(t);
        var delta = newSize - t.Rect.Size;
        var pivot = t.Pivot;
        t.OffsetMin -= Vector2.Scale(delta, pivot);
        t.OffsetMax += Vector2.Scale(delta, Vector2.One - pivot);
    }

    /// <summary>The world camera of a canvas that does not draw as a screen overlay; none otherwise.</summary>
    static Camera? CameraOf(Canvas? canvas)
    {
        if (!canvas.Alive() || canvas.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay) return null;
        var camera = canvas.RootCanvas.WorldCamera;
        return camera.Alive() ? camera : null;
    }

    static Vector3[] WorldCorners(RectTransform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var corners = new Vector3[4];
        t.GetWorldCorners(corners);
        return corners;
    }

    static Vector2 Flat(Vector3 v) => new(v.x, v.y);
}

/// <summary>Sets one inset of a UI element, in pixels of its parent's space, measured from the anchors.</summary>
public static class RectTransformExtensions
{
    /// <summary>The left edge <paramref name="left"/> to the right of the lower-left anchor.</summary>
    public static void SetLeft(this RectTransform t, float left)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.OffsetMin = new Vector2(left, t.OffsetMin.y);
    }

    /// <summary>The right edge <paramref name="right"/> to the left of the upper-right anchor.</summary>
    public static void SetRight(this RectTransform t, float right)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.OffsetMax = new Vector2(-right, t.OffsetMax.y);
    }

    /// <summary>The upper edge <paramref name="top"/> below the upper-right anchor.</summary>
    public static void SetTop(this RectTransform t, float top)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.OffsetMax = new Vector2(t.OffsetMax.x, -top);
    }

    /// <summary>The lower edge <paramref name="bottom"/> above the lower-left anchor.</summary>
    public static void SetBottom(this RectTransform t, float bottom)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.OffsetMin = new Vector2(t.OffsetMin.x, bottom);
    }
}
