using Engine;

namespace MyCommon;

/// <summary>
/// Small random helpers over the engine's shared random source (<see cref="EngineRandom"/>): a coin, a sign, a value
/// near a centre, a permutation, a weighted roll, positions in a box or on a grid of a box, and picking from a list.
/// Draw order is fixed so a seed replays the same results: x before y before z. A scene component type only so that
/// it can sit on an object; everything is static. Main thread only.
/// </summary>
public sealed class VxRandom : SceneComponent
{
    /// <summary>An even chance: true when a draw from {0, 1} is 1.</summary>
    public static bool whether => EngineRandom.Range(0, 2) > 0;

    /// <summary>−1 or 1 with even chance.</summary>
    public static float sign => EngineRandom.Range(0, 2) < 1 ? -1f : 1f;

    /// <summary>A uniform float between <paramref name="center"/> ± <paramref name="radius"/>, both ends included.</summary>
    public static float Near(float radius, float center = 0f) => EngineRandom.Range(center - radius, center + radius);

    /// <summary>A uniform integer from <paramref name="center"/> − <paramref name="radius"/> to <paramref name="center"/> + <paramref name="radius"/>, both included.</summary>
    public static int Near(int radius, int center = 0) => EngineRandom.Range(center - radius, center + radius + 1);

    /// <summary>
    /// The integers <paramref name="from"/> … <paramref name="to"/> − 1 in a uniformly random order. The shuffle swaps
    /// each place, from the last down, with a place drawn from those not yet fixed (one draw per place), so every order
    /// is equally likely and the work is bounded.
    /// </summary>
    public static int[] Perm(int from, int to)
    {
        var result = new int[to - from];
        for (int i = 0; i < result.Length; i++) result[i] = from + i;
        for (int i = result.Length - 1; i > 0; i--)
        {
            int j = EngineRandom.Range(0, i + 1);
            (result[i], result[j]) = (result[j], result[i]);
        }

        return result;
    }

    /// <inheritdoc cref="GetRoll"/>
    public static int Roll(float[] chances, bool takeAway = false) => GetRoll(chances, out _, takeAway);

    /// <summary>
    /// Picks an index with chance proportional to its entry: entry i owns the interval from the sum of the entries
    /// before it (included) to that sum plus the entry (excluded), and one uniform draw in [0, total) decides.
    /// Entries of 0 are never picked. With <paramref name="takeAway"/> the picked entry is set to 0. Gives −1 when
    /// nothing can be picked (no entries, or all 0); <paramref name="result"/> receives the drawn value.
    /// </summary>
    public static int GetRoll(float[] chances, out float result, bool takeAway = false)
    {
        ArgumentNullException.ThrowIfNull(chances);
        float total = 0f;
        foreach (float c in chances) total += c;

        // The draw stays strictly below the total (the largest float under it), so a valid set of chances always
        // yields an index; the source's upper end is inclusive, and "total − smallest float" rounds back to total.
        float upper = total > 0f ? MathF.BitDecrement(total) : 0f;
        result = EngineRandom.Range(0f, upper);

        float start = 0f;
        for (int i = 0; i < chances.Length; i++)
        {
            float end = start + chances[i];
            if (start <= result && result < end)
            {
                if (takeAway) chances[i] = 0f;
                return i;
            }

            start = end;
        }

        return -1;
    }

    /// <summary>Each component uniform between the two corners (x drawn first).</summary>
    public static Vector2 Position(Vector2 min, Vector2 max)
    {
        float x = EngineRandom.Range(min.x, max.x);
        float y = EngineRandom.Range(min.y, max.y);
        return new Vector2(x, y);
    }

    /// <summary>Each component uniform between the two corners (x, then y, then z drawn).</summary>
    public static Vector3 Position(Vector3 min, Vector3 max)
    {
        float x = EngineRandom.Range(min.x, max.x);
        float y = EngineRandom.Range(min.y, max.y);
        float z = EngineRandom.Range(min.z, max.z);
        return new Vector3(x, y, z);
    }

    /// <summary>A random corner of a <paramref name="cols"/> × <paramref name="rows"/> grid over the box, <paramref name="max"/>'s edges excluded.</summary>
    public static Vector2 Position(Vector2 min, Vector2 max, int cols, int rows)
    {
        float x = GridStep(min.x, max.x, cols);
        float y = GridStep(min.y, max.y, rows);
        return new Vector2(x, y);
    }

    /// <summary>A random corner of a grid over the box: x by <paramref name="cols"/>, y by <paramref name="layers"/>, z by <paramref name="rows"/>.</summary>
    public static Vector3 Position(Vector3 min, Vector3 max, int cols, int layers, int rows)
    {
        float x = GridStep(min.x, max.x, cols);
        float y = GridStep(min.y, max.y, layers);
        float z = GridStep(min.z, max.z, rows);
        return new Vector3(x, y, z);
    }

    static float GridStep(float min, float max, int count) => min + (max - min) / count * EngineRandom.Range(0, count);

    /// <summary>A uniformly chosen element; the default for an empty (or absent) array.</summary>
    public static T? Select<T>(T[]? array) => array is { Length: > 0 } ? array[EngineRandom.Range(0, array.Length)] : default;

    /// <summary>A uniformly chosen element; the default for an empty (or absent) list.</summary>
    public static T? Select<T>(List<T>? list) => list is { Count: > 0 } ? list[EngineRandom.Range(0, list.Count)] : default;

    /// <summary>A uniformly chosen element, removed from the list; the default, and the list unchanged, when it is empty.</summary>
    public static T? Pick<T>(List<T>? list)
    {
        if (list is not { Count: > 0 }) return default;
        int index = EngineRandom.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }
}

/// <summary>A comparer that answers −1, 0 or 1 at random (each with chance one third), whatever it is given.</summary>
public sealed class RandomComparer<T> : IComparer<T>
{
    public static int[] vs = [-1, 0, 1];

    static RandomComparer() => ProcessState.RegisterInitialValues(typeof(RandomComparer<T>));

    public int Compare(T? x, T? y) => vs[EngineRandom.Range(0, 3)];
}
