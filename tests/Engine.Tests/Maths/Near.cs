/*
 * Gives the math and navigation tests tolerant comparisons for vectors, rotations and matrices,
 * failing the running test with both values in the message.
 */
namespace Engine.Tests.Maths;

static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if ((expected - actual).Magnitude > tolerance)
            Assert.Fail($"Expected {expected.ToString("F6")}, got {actual.ToString("F6")}");
    }

    /// <summary>Same rotation: q and -q both count.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // The dot product is the cosine of half the angle between the rotations, so the default
        // tolerance lets through about 1.6 degrees.
        if (1f - MathF.Abs(Quaternion.Dot(expected, actual)) > tolerance)
            Assert.Fail($"Expected rotation {expected}, got {actual}");
    }

    public static void Equal(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(expected[r, c] - actual[r, c]) > tolerance)
                    Assert.Fail($"Element [{r},{c}]: expected {expected[r, c]}, got {actual[r, c]}\n{actual}");
    }
}
