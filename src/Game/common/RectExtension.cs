using Engine;

namespace MyCommon;

/// <summary>
/// Pure helpers on 2D rectangles. A rectangle's minimum corner is (x, y) and its maximum corner (x + w, y + h), taken
/// as they are (a negative size is not normalised); a point is inside when min ≤ p &lt; max on both axes, so the lower
/// edges belong to the rectangle and the upper ones do not. Every operation returns a new value.
/// </summary>
public static class RectExtension
{
    /// <summary>The four corners: (xMin, yMin), (xMax, yMin), (xMax, yMax), (xMin, yMax).</summary>
    public static Vector2[] GetVertices(this Rect r) =>
    [
        new(r.x, r.y),
        new(r.x + r.width, r.y),
        new(r.x + r.width, r.y + r.height),
        new(r.x, r.y + r.height),
    ];

    /// <summary>A flat box with the rectangle's centre (z = 0) and size (depth 0).</summary>
    public static Bounds ToBounds(this Rect r) =>
        new(new Vector3(r.x + r.width * 0.5f, r.y + r.height * 0.5f, 0f), new Vector3(r.width, r.height, 0f));

    public static Rect NewX(this Rect r, float x) => new(x, r.y, r.width, r.height);

    public static Rect NewY(this Rect r, float y) => new(r.x, y, r.width, r.height);

    public static Rect NewXY(this Rect r, float x, float y) => new(x, y, r.width, r.height);

    public static Rect NewW(this Rect r, float width) => new(r.x, r.y, width, r.height);

    public static Rect NewH(this Rect r, float height) => new(r.x, r.y, r.width, height);

    public static Rect NewWH(this Rect r, float width, float height) => new(r.x, r.y, width, height);

    /// <summary>The same size, moved so that its centre is <paramref name="center"/>.</summary>
    public static Rect NewCenter(this Rect r, Vector2 center) =>
        new(center.x - r.width * 0.5f, center.y - r.height * 0.5f, r.width, r.height);

    public static Rect NewSize(this Rect r, Vector2 size) => new(r.x, r.y, size.x, size.y);

    /// <summary>The rectangle from min − <paramref name="minCornerOffset"/> to max + <paramref name="maxCornerOffset"/>.</summary>
    public static Rect GetZoomed(this Rect r, Vector2 minCornerOffset, Vector2 maxCornerOffset) => Rect.MinMaxRect(
        r.x - minCornerOffset.x,
        r.y - minCornerOffset.y,
        r.x + r.width + maxCornerOffset.x,
        r.y + r.height + maxCornerOffset.y);

    public static Rect GetZoomed(this Rect r, Vector2 cornerOffset) => r.GetZoomed(cornerOffset, cornerOffset);

    public static Rect GetZoomed(this Rect r, float size) => r.GetZoomed(new Vector2(size, size), new Vector2(size, size));

    /// <summary>The same centre with the size scaled per axis.</summary>
    public static Rect GetScaled(this Rect r, float scaleX, float scaleY) =>
        // Moving the corner by half the size change keeps a scale of 1 exact (no round trip through the centre).
        new(r.x + r.width * (1f - scaleX) * 0.5f, r.y + r.height * (1f - scaleY) * 0.5f, r.width * scaleX, r.height * scaleY);

    public static Rect GetScaled(this Rect r, Vector2 scale) => r.GetScaled(scale.x, scale.y);

    public static Rect GetScaled(this Rect r, float scale) => r.GetScaled(scale, scale);

    /// <summary>The rectangle grown to reach <paramref name="point"/>.</summary>
    public static Rect GetMerged(this Rect r, Vector2 point) => Rect.MinMaxRect(
        MathF.Min(r.x, point.x),
        MathF.Min(r.y, point.y),
        MathF.Max(r.x + r.width, point.x),
        MathF.Max(r.y + r.height, point.y));

    /// <summary>The smallest rectangle holding both.</summary>
    public static Rect GetMerged(this Rect r, Rect other) => Rect.MinMaxRect(
        MathF.Min(r.x, other.x),
        MathF.Min(r.y, other.y),
        MathF.Max(r.x + r.width, other.x + other.width),
        MathF.Max(r.y + r.height, other.y + other.height));

    /// <summary>True when both the minimum and the maximum corner of <paramref name="target"/> are inside; a rectangle
    /// is therefore not contained in itself (its maximum corner lies on the excluded upper edges).</summary>
    public static bool Contains(this Rect source, Rect target) =>
        Inside(source, target.x, target.y) && Inside(source, target.x + target.width, target.y + target.height);

    /// <summary>True when exactly one of the two corners (minimum, maximum) of <paramref name="target"/> is inside:
    /// false for a target inside, enclosing, or crossing the source with neither corner in it.</summary>
    public static bool Intersects(this Rect source, Rect target) =>
        Inside(source, target.x, target.y) != Inside(source, target.x + target.width, target.y + target.height);

    public static float GetPerimeter(this Rect r) => 2f * r.width + 2f * r.height;

    /// <summary>A uniform point in the rectangle, both ends included; x is drawn before y.</summary>
    public static Vector2 RandomPosition(this Rect r)
    {
        float x = EngineRandom.Range(r.x, r.x + r.width);
        float y = EngineRandom.Range(r.y, r.y + r.height);
        return new Vector2(x, y);
    }

    /// <summary>
    /// A point on the outline, uniform along its length: the sides weigh (w, h, w, h) and one roll picks the side and
    /// the place on it (lower side left to right, right side top to bottom, upper side right to left, left side bottom
    /// to top). Raises "unexpected result" for a rectangle without positive size.
    /// </summary>
    public static Vector2 RandomPositionOnEdge(this Rect r)
    {
        float w = r.width, h = r.height;
        float xMin = r.x, yMin = r.y, xMax = r.x + w, yMax = r.y + h;
        switch (RollSide([w, h, w, h], out float v))
        {
            case 0: return new Vector2(xMin + v, yMin);
            case 1: return new Vector2(xMax, yMax - (v - w));
            case 2: return new Vector2(xMax - (v - w - h), yMax);
            case 3: return new Vector2(xMin, yMin + (v - 2f * w - h));
            default: throw new InvalidOperationException("unexpected result");
        }
    }

    static bool Inside(Rect r, float px, float py) => px >= r.x && px < r.x + r.width && py >= r.y && py < r.y + r.height;

    /// <summary>
    /// The weighted roll over the side lengths: entry i owns [sum before i, sum before i + entry i) and one draw in
    /// [0, total) decides; −1 when no entry owns the draw. The draw stays strictly below the total (the source's upper
    /// end is inclusive), so a rectangle of positive size always finds a side.
    /// </summary>
    static int RollSide(float[] weights, out float roll)
    {
        float total = 0f;
        foreach (float weight in weights) total += weight;
        roll = EngineRandom.Range(0f, total > 0f ? MathF.BitDecrement(total) : 0f);
        float start = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            float end = start + weights[i];
            if (start <= roll && roll < end) return i;
            start = end;
        }

        return -1;
    }
}
