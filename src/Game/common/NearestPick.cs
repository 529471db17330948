using Engine;

namespace MyCommon;

/// <summary>
/// The nearest-first pick the proximity helpers share: candidates are walked in the order given, the best distance
/// starts at the largest single-precision value and only a strictly nearer candidate replaces it, so of equally near
/// ones the first wins. Flat picks measure on x and y only (the 2D forms).
/// </summary>
static class NearestPick
{
    internal static T? Of<T>(IEnumerable<T> candidates, Func<T, Transform> transformOf, Vector3 origin, bool flat)
        where T : class
    {
        T? best = null;
        float bestDistance = float.MaxValue;
        foreach (var candidate in candidates)
        {
            Vector3 p = transformOf(candidate).Position;
            float d = flat ? Vector2.Distance(origin, p) : Vector3.Distance(origin, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>The transforms of the live colliders among the first <paramref name="count"/> entries, in order.</summary>
    internal static IEnumerable<Transform> Transforms<TCollider>(TCollider[] colliders, int count)
        where TCollider : SceneComponent
    {
        for (int i = 0; i < Math.Min(count, colliders.Length); i++)
        {
            if (EngineObject.IsAlive(colliders[i])) yield return colliders[i].Transform;
        }
    }
}
