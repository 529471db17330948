using Engine;
using Marrowick;

/// <summary>The reading of an animal's meat pieces that the collection tasks share.</summary>
static class MeatPieces
{
    /// <summary>
    /// True when the pieces are laid out: the array exists, is not empty and holds a live object in every entry. The
    /// arrays exist with empty entries while the meat template is still loading; that counts as not laid out yet.
    /// </summary>
    public static bool AreLaidOut(Animal animal)
    {
        var pieces = animal.meatObjs;
        if (pieces is null || pieces.Length == 0) return false;
        foreach (var piece in pieces)
        {
            if (!EngineObject.IsAlive(piece)) return false;
        }

        return true;
    }

    /// <summary>The index of the piece nearest to <paramref name="from"/> among those not yet taken; the lowest index wins a tie.</summary>
    public static int Nearest(SceneObject?[] pieces, Vector3 from, bool[]? taken = null)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < pieces.Length; i++)
        {
            if (taken is not null && taken[i]) continue;
            float d = Vector3.Distance(from, Position(pieces, i));
            if (d >= bestDistance) continue;
            best = i;
            bestDistance = d;
        }

        return best;
    }

    /// <summary>Where piece <paramref name="index"/> lies (the pieces are laid out); the last place it had once it is gone.</summary>
    public static Vector3 Position(SceneObject?[] pieces, int index) => pieces[index]!.Transform.Position;

    /// <summary>Of <paramref name="count"/> random walkable points in the disc of <paramref name="radius"/> around
    /// <paramref name="centre"/>, the one with the lowest score, its distance from <paramref name="near"/> plus 1.5 × its
    /// distance from <paramref name="nearer"/>; the earlier of equal scores wins. (The two points are passed, not a
    /// scoring function, so that the tasks' every-update path holds no closure.)</summary>
    public static Vector3 BestPoint(NavPathFinder finder, int ground, Vector3 centre, float radius, int count, Vector3 near, Vector3 nearer)
    {
        var best = finder.GetRandomPoseInCircleOfHg(ground, NavPathFinder.AnimalType, centre, radius, 0f);
        float bestScore = Score(best, near, nearer);
        for (int i = 1; i < count; i++)
        {
            var p = finder.GetRandomPoseInCircleOfHg(ground, NavPathFinder.AnimalType, centre, radius, 0f);
            float s = Score(p, near, nearer);
            if (s >= bestScore) continue;
            best = p;
            bestScore = s;
        }

        return best;
    }

    static float Score(Vector3 p, Vector3 near, Vector3 nearer) => Vector3.Distance(p, near) + 1.5f * Vector3.Distance(p, nearer);
}
