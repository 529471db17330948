namespace Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom left) and UI rectangles. A null camera means screen
/// space equals world space (an overlay canvas).
/// </summary>
public static class RectConversions
{
    /// <summary>The screen point of a world point through <paramref name="camera"/> (none: x and y as they are).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (!camera.Alive()) return new Vector2(worldPoint.x, worldPoint.y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.x, s.y);
    }

    /// <summary>The ray through a screen point: from the camera, or straight along +z without one.</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint) =>
        camera.Alive() ? camera.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0f)) : new Ray(new Vector3(screenPoint.x, screenPoint.y, -100000f), Vector3.Forward);

    /// <summary>Where the screen point's ray meets the plane of <paramref name="rect"/>, in world space; false when it misses.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = Vector3.Zero;
        var ray = ScreenPointToRay(camera, screenPoint);
        var plane = new Plane(rect.Rotation * Vector3.Back, rect.Position);
        if (!plane.Raycast(ray, out float enter)) return false;
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    /// <summary>The screen point in the local space of <paramref name="rect"/> (relative to its pivot); false when the ray misses its plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.x, local.y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle (upper edges excluded).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen-aligned bounds of the rectangle's four world corners.</summary>
    public static Rect ScreenBounds(RectTransform rect, Camera? camera, Vector3[] cornerBuffer)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.GetWorldCorners(cornerBuffer);
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            var s = WorldToScreenPoint(camera, cornerBuffer[i]);
            cornerBuffer[i] = new Vector3(s.x, s.y, 0f);
            xMin = MathF.Min(xMin, s.x);
            yMin = MathF.Min(yMin, s.y);
            xMax = MathF.Max(xMax, s.x);
            yMax = MathF.Max(yMax, s.y);
        }

        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
