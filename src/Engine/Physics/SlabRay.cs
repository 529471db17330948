namespace Engine;

/// <summary>
/// A ray against a box centred at the origin of its own frame, one axis at a time (2 axes for a rectangle, 3 for a
/// box): where it enters, through which face, and whether it starts inside. Shared by the 3D and 2D boxes.
/// </summary>
static class SlabRay
{
    /// <summary>
    /// The distance at which the ray (in the box's frame) enters the box of half-sizes <paramref name="extents"/>, the
    /// axis of the face it enters through and that face's side (−1 or +1). A ray that starts inside, or misses, does not hit.
    /// </summary>
    internal static bool Enter(ReadOnlySpan<float> origin, ReadOnlySpan<float> direction, ReadOnlySpan<float> extents, out float distance, out int axis, out float side)
    {
        distance = 0f;
        axis = -1;
        side = 0f;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        for (int i = 0; i < extents.Length; i++)
        {
            float o = origin[i], d = direction[i], h = extents[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }

            float t0 = (-h - o) / d, t1 = (h - o) / d;
            float sign = -1f; // entering through the face on the negative side
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }

            if (t0 > tEnter)
            {
                tEnter = t0;
                axis = i;
                side = sign;
            }

            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }

        // Starting inside (or with no face entered, which is the same) does not hit.
        if (axis < 0 || tEnter < 0f || tExit < 0f) return false;
        distance = tEnter;
        return true;
    }
}
