using Engine;
using Engine.UI;
using Scripting;

namespace MyCommon;

/// <summary>
/// Conversions between a camera's view, the screen, world space and a UI canvas. Pure functions of their arguments.
/// </summary>
/// <remarks>Plain static functions (not C# extension methods), so that scripts can call them on the class.</remarks>
[ScriptVisible]
public static class CameraExtension
{
    /// <summary>The extent an orthographic camera sees around its own axis (the camera's position is not added):
    /// (−o × a, −o, 2 × o × a, 2 × o) for orthographic size o and aspect a.</summary>
    public static Rect GetWorldRect(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        float o = camera.OrthographicSize, a = camera.Aspect;
        return new Rect(-o * a, -o, 2f * o * a, 2f * o);
    }

    /// <summary>The world rectangle between the world points of viewport (0, 0) and (1, 1), both at depth 0.</summary>
    public static Rect GetScreenWorldRect(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var p0 = camera.ViewportToWorldPoint(Vector3.Zero);
        var p1 = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
        return new Rect(p0.x, p0.y, p1.x - p0.x, p1.y - p0.y);
    }

    /// <summary>
    /// The screen rectangle spanned by the 8 projected corners of <paramref name="bounds"/>, each corner taken as it
    /// projects (also when it lies behind the camera). Without a camera screen and world coincide, as in the UI
    /// conversions: the corners' x and y are taken as they are.
    /// </summary>
    public static Rect WorldToScreenRect(Camera? camera, Bounds bounds)
    {
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        foreach (var corner in bounds.GetVertices())
        {
            var s = RectConversions.WorldToScreenPoint(camera, corner);
            xMin = MathF.Min(xMin, s.x);
            yMin = MathF.Min(yMin, s.y);
            xMax = MathF.Max(xMax, s.x);
            yMax = MathF.Max(yMax, s.y);
        }

        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The point relative to the centre of <paramref name="canvas"/> (in its units) where <paramref name="position"/>
    /// appears; z is the distance along the view.</summary>
    public static Vector3 WorldToCanvasPoint(Camera camera, RectTransform canvas, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(canvas);
        var v = camera.WorldToViewportPoint(position);
        var size = canvas.Rect.Size;
        float w = size.x, h = size.y;
        return new Vector3(v.x * w - w * 0.5f, v.y * h - h * 0.5f, v.z);
    }

    /// <summary>The inverse of <see cref="WorldToCanvasPoint"/>: the world point at that canvas point and view distance.</summary>
    public static Vector3 CanvasToWorldPoint(Camera camera, RectTransform canvas, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(canvas);
        var size = canvas.Rect.Size;
        return camera.ViewportToWorldPoint(new Vector3(position.x / size.x + 0.5f, position.y / size.y + 0.5f, position.z + 0f));
    }
}
