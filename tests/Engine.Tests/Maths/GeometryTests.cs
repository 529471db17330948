/*
 * Checks the geometric value types: boxes, rays, planes, rectangles and their integer versions.
 * The tests build small shapes whose answers can be worked out by hand. Edges are the main point:
 * Bounds includes its surface, while Rect and the integer types leave out their maximum edges.
 */
namespace Engine.Tests.Maths;

public class GeometryTests
{
    [Fact]
    public void Bounds_Encapsulate_grows_to_cover_points_and_boxes()
    {
        // A box of size zero still covers its centre, so the origin counts as a first point.
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2f, -1f, 0f));
        b.Encapsulate(new Vector3(-2f, 3f, 1f));
        Near.Equal(new Vector3(-2f, -1f, 0f), b.Min);
        Near.Equal(new Vector3(2f, 3f, 1f), b.Max);
        Near.Equal(new Vector3(0f, 1f, 0.5f), b.Center);

        // This box spans 9..11 in x and -1..1 in y and z. It therefore moves the maximum x to 11
        // and the minimum z from 0 to -1, and leaves the other limits alone.
        b.Encapsulate(new Bounds(new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f)));
        Near.Equal(new Vector3(11f, 3f, 1f), b.Max);
        Near.Equal(new Vector3(-2f, -1f, -1f), b.Min);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(-1f, 0.5f, 1f, true)]
    [InlineData(1.0001f, 0f, 0f, false)]
    [InlineData(0f, -1.5f, 0f, false)]
    public void Bounds_Contains_includes_the_surface(float x, float y, float z, bool expected)
    {
        // The second argument is the full size, so the box reaches 1 from the centre on each axis.
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.Equal(expected, b.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void Bounds_distance_intersection_and_expansion()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Near.Equal(new Vector3(1f, 0.5f, -1f), b.ClosestPoint(new Vector3(5f, 0.5f, -3f)));
        // The nearest point is 4 away in x, 0 in y and 2 in z.
        Assert.Equal(16f + 4f, b.SqrDistance(new Vector3(5f, 0.5f, -3f)), 4);
        Assert.Equal(0f, b.SqrDistance(new Vector3(0.5f, 0f, 0f)));
        // The second box spans 1..3 in x and shares just the face at x = 1, which counts as
        // intersecting.
        Assert.True(b.Intersects(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        Assert.False(b.Intersects(new Bounds(new Vector3(2.1f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        // The amount is added to the whole size, 1 on each side, so 2 becomes 4.
        b.Expand(2f);
        Near.Equal(new Vector3(4f, 4f, 4f), b.Size);
    }

    [Fact]
    public void Bounds_IntersectRay_reports_the_entry_distance()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.True(b.IntersectRay(new Ray(new Vector3(0f, 0f, -5f), Vector3.Forward), out float d));
        // From z = -5 to the near face at z = -1.
        Assert.Equal(4f, d, 5);
        Assert.True(b.IntersectRay(new Ray(Vector3.Zero, Vector3.Up), out d));
        // A ray that starts inside enters at distance 0.
        Assert.Equal(0f, d);
        Assert.False(b.IntersectRay(new Ray(new Vector3(0f, 0f, -5f), Vector3.Back)));
        Assert.False(b.IntersectRay(new Ray(new Vector3(0f, 3f, -5f), Vector3.Forward)));
        Assert.True(b.IntersectRay(new Ray(new Vector3(-5f, -5f, -5f), Vector3.One), out d));
        // The diagonal meets the corner (-1, -1, -1), 4 away on each axis: sqrt(3 x 16).
        Assert.Equal(MathF.Sqrt(48f), d, 4);
    }

    [Fact]
    public void Plane_raycast_and_distances()
    {
        var ground = new Plane(Vector3.Up, new Vector3(0f, 2f, 0f));
        var ray = new Ray(new Vector3(1f, 10f, 1f), new Vector3(0f, -2f, 0f));
        // The ray normalizes its direction, so the distances below are in world units and not in
        // multiples of the given length 2.
        Assert.Equal(Vector3.Down, ray.Direction);
        Assert.True(ground.Raycast(ray, out float enter));
        Assert.Equal(8f, enter, 5);
        Near.Equal(new Vector3(1f, 2f, 1f), ray.GetPoint(enter));

        Assert.False(ground.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vector3.Up), out enter));
        // A false result still sets the distance: negative when the plane lies behind the ray, 0
        // when the ray runs parallel to it.
        Assert.True(enter < 0f);
        Assert.False(ground.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vector3.Right), out enter));
        Assert.Equal(0f, enter);

        Assert.Equal(3f, ground.GetDistanceToPoint(new Vector3(7f, 5f, 7f)), 5);
        Near.Equal(new Vector3(7f, 2f, 7f), ground.ClosestPointOnPlane(new Vector3(7f, -5f, 7f)));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10f, 2f, false)]
    [InlineData(5f, 5f, false)]
    [InlineData(-0.01f, 2f, false)]
    public void Rect_Contains_includes_min_edges_only(float x, float y, bool expected) =>
        Assert.Equal(expected, new Rect(0f, 0f, 10f, 5f).Contains(new Vector2(x, y)));

    [Fact]
    public void Rect_edges_move_independently_and_normalise()
    {
        var r = new Rect(0f, 0f, 10f, 5f);
        // Setting a minimum edge keeps the opposite edge in place and changes the width, while
        // setting the centre below keeps the size of 8 x 5 and moves the whole rectangle.
        r.XMin = 2f;
        Assert.Equal(8f, r.width);
        Assert.Equal(10f, r.XMax);
        r.Center = Vector2.Zero;
        Assert.Equal(new Vector2(-4f, -2.5f), r.Min);
        Assert.Equal(Rect.MinMaxRect(1f, 2f, 3f, 4f), new Rect(1f, 2f, 2f, 2f));
        Assert.True(new Rect(0f, 0f, 2f, 2f).Overlaps(new Rect(1f, 1f, 2f, 2f)));
        // Rectangles that merely share an edge do not overlap, unlike touching Bounds.
        Assert.False(new Rect(0f, 0f, 2f, 2f).Overlaps(new Rect(2f, 0f, 2f, 2f)));
        var unit = new Rect(10f, 20f, 10f, 10f);
        Assert.Equal(new Vector2(15f, 30f), Rect.NormalizedToPoint(unit, new Vector2(0.5f, 1f)));
        // The y of 0 lies below the rectangle's 20 and is limited to 0 instead of giving -2.
        Assert.Equal(new Vector2(0.5f, 0f), Rect.PointToNormalized(unit, new Vector2(15f, 0f)));
    }

    [Fact]
    public void Integer_boxes_exclude_their_max_faces()
    {
        var cells = new BoundsInt(new Vector3Int(0, 0, 0), new Vector3Int(2, 3, 4));
        // Size 2 x 3 x 4 from the origin makes (1, 2, 3) the last cell inside, so Max is one past
        // it on each axis.
        Assert.True(cells.Contains(new Vector3Int(1, 2, 3)));
        Assert.False(cells.Contains(new Vector3Int(2, 0, 0)));
        Assert.Equal(new Vector3Int(2, 3, 4), cells.Max);
        Assert.NotEqual(cells, new BoundsInt(new Vector3Int(0, 0, 0), new Vector3Int(2, 3, 5)));

        var rect = new RectInt(1, 1, 2, 2);
        Assert.True(rect.Contains(new Vector2Int(2, 2)));
        // The rectangle starts at 1 and is 2 wide, so it holds x = 1 and 2 but not 3.
        Assert.False(rect.Contains(new Vector2Int(3, 1)));
        // The second argument is a length, so the end is 5 + 2.
        Assert.Equal(7, new RangeInt(5, 2).End);
    }
}
