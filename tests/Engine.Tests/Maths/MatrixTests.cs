/*
 * Verifies Matrix4x4 through relations that must hold between its operations: a matrix times its
 * inverse, a combined transform against separate steps, and projections at points whose image is
 * known. The placement table feeds both TRS tests, so a new row has to satisfy each of them.
 * Comparisons go through Near where rounding is expected and through exact equality where it is
 * not.
 */
namespace Engine.Tests.Maths;

public class MatrixTests
{
    /// <summary>
    /// Each row is position, Euler angles in degrees, and scale. The last row mirrors x, giving a
    /// negative determinant. No scale may be zero, because the inverse test needs an invertible
    /// matrix.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { new Vector3(1f, 2f, 3f), new Vector3(10f, 20f, 30f), new Vector3(1f, 1f, 1f) },
        { new Vector3(-5f, 0f, 7f), new Vector3(0f, 270f, 45f), new Vector3(2f, 0.5f, 3f) },
        { Vector3.Zero, new Vector3(89f, 0f, 0f), new Vector3(-1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TRS_times_its_inverse_is_identity(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var m = Matrix4x4.TRS(position, Quaternion.Euler(euler), scale);
        Near.Equal(Matrix4x4.Identity, m * m.Inverse);
        Near.Equal(Matrix4x4.Identity, m.Inverse * m);
        // Rotation and translation leave volume alone, so the determinant is the product of the
        // scales: 2 * 0.5 * 3 = 3 for the second row.
        Assert.Equal(scale.x * scale.y * scale.z, m.Determinant, 3);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void TRS_scales_then_rotates_then_moves(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var rotation = Quaternion.Euler(euler);
        var m = Matrix4x4.TRS(position, rotation, scale);
        var p = new Vector3(0.5f, -2f, 4f);
        Vector3 expected = position + rotation * Vector3.Scale(scale, p);
        Near.Equal(expected, m.MultiplyPoint3x4(p));
        Near.Equal(expected, m.MultiplyPoint(p));
        // A direction is scaled and rotated but not moved, so the position is missing here.
        Near.Equal(rotation * Vector3.Scale(scale, p), m.MultiplyVector(p));
        // The rightmost factor acts on the point first, hence scale is written last.
        Near.Equal(m, Matrix4x4.Translate(position) * Matrix4x4.Rotate(rotation) * Matrix4x4.Scale(scale));
    }

    [Fact]
    public void Inverse_of_a_general_matrix_and_of_a_singular_one()
    {
        // The bottom row is not 0, 0, 0, 1, so an inverse that assumes a plain placement matrix
        // would fail here.
        var m = new Matrix4x4(new Vector4(2f, 1f, 0f, 1f), new Vector4(0f, 3f, 1f, 0f), new Vector4(1f, 0f, 4f, 2f), new Vector4(0f, 1f, 0f, 5f));
        Near.Equal(Matrix4x4.Identity, m * m.Inverse);
        Near.Equal(m.Transpose.Inverse, m.Inverse.Transpose);

        // Flattening y cannot be undone. The inverse is then the zero matrix, with no exception or
        // infinities.
        var singular = Matrix4x4.Scale(new Vector3(1f, 0f, 1f));
        Assert.Equal(0f, singular.Determinant);
        Assert.Equal(Matrix4x4.Zero, singular.Inverse);
    }

    [Fact]
    public void Rows_columns_and_indexer_agree()
    {
        var m = Matrix4x4.TRS(new Vector3(7f, 8f, 9f), Quaternion.Identity, Vector3.One);
        Assert.Equal(new Vector4(7f, 8f, 9f, 1f), m.GetColumn(3));
        Assert.Equal(new Vector4(1f, 0f, 0f, 7f), m.GetRow(0));
        // The indexer takes row first, then column: the y of the translation is row 1, column 3.
        Assert.Equal(8f, m[1, 3]);
        m.SetRow(3, new Vector4(1f, 2f, 3f, 4f));
        Assert.Equal(3f, m.m32);
        Assert.Throws<IndexOutOfRangeException>(() => m[4, 0]);
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_the_depth_range()
    {
        // Depth runs from -1 at the near plane to 1 at the far plane, with the viewer looking
        // along +z. These values appear only after the division by w, which MultiplyPoint does.
        var p = Matrix4x4.Perspective(90f, 2f, 1f, 100f);
        Near.Equal(new Vector3(0f, 0f, -1f), p.MultiplyPoint(new Vector3(0f, 0f, 1f)));
        Near.Equal(new Vector3(0f, 0f, 1f), p.MultiplyPoint(new Vector3(0f, 0f, 100f)), 1e-3f);
        // At 90° the top edge at depth 10 is y = 10; the right edge is twice as far out for aspect 2.
        Near.Equal(new Vector3(1f, 1f, p.MultiplyPoint(new Vector3(0f, 0f, 10f)).z), p.MultiplyPoint(new Vector3(20f, 10f, 10f)));

        var o = Matrix4x4.Ortho(-4f, 4f, -2f, 2f, 0f, 10f);
        Near.Equal(new Vector3(1f, -1f, 1f), o.MultiplyPoint(new Vector3(4f, -2f, 10f)));
    }

    [Fact]
    public void LookAt_places_an_object_facing_its_target()
    {
        var m = Matrix4x4.LookAt(new Vector3(0f, 0f, -10f), Vector3.Zero, Vector3.Up);
        Near.Equal(new Vector3(0f, 0f, -10f), m.MultiplyPoint(Vector3.Zero));
        // The line from z = -10 to the origin already runs along +z, so the rotation must leave
        // forward as it is.
        Near.Equal(Vector3.Forward, m.MultiplyVector(Vector3.Forward));
        // The inverse is the view matrix: the target lies 10 ahead.
        Near.Equal(new Vector3(0f, 0f, 10f), m.Inverse.MultiplyPoint(Vector3.Zero));
    }
}
