/*
 * Pins the hash codes and equality rules of the value-type comparers from MyCommon. The hash cases
 * sit in a static table of names, delayed calls and expected numbers; the theory gets the names
 * alone and looks the rest up when it runs. Two further tests cover equality: how NaN and negative
 * zero compare, and that a difference in a single component is noticed. The tests share just
 * read-only static data, so their order does not matter.
 */
using Engine;
using MyCommon;

namespace Game.Tests.State.Properties;

public sealed class ComparerTests
{
    /// <summary>
    /// A NaN whose bits differ from those of float.NaN, so a test can tell comparison by value from
    /// comparison by bits.
    /// </summary>
    static readonly float OddNaN = BitConverter.Int32BitsToSingle(0x7FC00001);

    /// <summary>
    /// The numbers follow from shifts and XOR. Vector3Int (1, 2, 3) gives 1 ^ (2 &lt;&lt; 2) ^ (3
    /// &gt;&gt; 2) = 1 ^ 8 ^ 0 = 9, and -8 &gt;&gt; 2 = -2 holds only for a sign-keeping shift.
    /// Color32 (255, 0, 0, 255) gives 255 ^ (255 &lt;&lt; 2) = 255 ^ 1020 = 771. Float types shift
    /// the raw bits: 1f is 0x3F800000, which shifted left by two loses its top bits and becomes
    /// 0xFE000000, or -33554432.
    /// </summary>
    static readonly Dictionary<string, (Func<int> Hash, int Expected)> HashVectors = new()
    {
        ["Vector3Int (1, 2, 3)"] = (() => new Vector3IntEqualityComparer().GetHashCode(new Vector3Int(1, 2, 3)), 9),
        ["Vector3Int (0, 0, -8), arithmetic shift"] = (() => new Vector3IntEqualityComparer().GetHashCode(new Vector3Int(0, 0, -8)), -2),
        ["Vector2Int (1, 2)"] = (() => new Vector2IntEqualityComparer().GetHashCode(new Vector2Int(1, 2)), 9),
        ["RangeInt start 5 length 1"] = (() => new RangeIntEqualityComparer().GetHashCode(new RangeInt(5, 1)), 1),
        ["RectInt x1 y2 w3 h4, order x width y height"] = (() => new RectIntEqualityComparer().GetHashCode(new RectInt(1, 2, 3, 4)), 15),
        ["Color32 r1 g2 b3 a4, alpha first"] = (() => new Color32EqualityComparer().GetHashCode(new Color32(1, 2, 3, 4)), 1),
        ["Color32 (255, 0, 0, 255)"] = (() => new Color32EqualityComparer().GetHashCode(new Color32(255, 0, 0, 255)), 771),
        ["Vector2 (1, 0), raw bits"] = (() => new Vector2EqualityComparer().GetHashCode(new Vector2(1f, 0f)), 1065353216),
        ["Vector2 (0, 1), top bits dropped"] = (() => new Vector2EqualityComparer().GetHashCode(new Vector2(0f, 1f)), -33554432),
        ["Vector2 (-0, 0)"] = (() => new Vector2EqualityComparer().GetHashCode(new Vector2(-0f, 0f)), 0),
        ["Vector3 NaN keeps its own bits"] = (() => new Vector3EqualityComparer().GetHashCode(new Vector3(OddNaN, 0f, 0f)), 0x7FC00001),
        ["Rect x1 y0 w0 h0"] = (() => new RectEqualityComparer().GetHashCode(new Rect(1f, 0f, 0f, 0f)), 1065353216),
        ["Rect width 1 shifts left"] = (() => new RectEqualityComparer().GetHashCode(new Rect(0f, 0f, 1f, 0f)), -33554432),
        ["Vector4 w 1 shifts right by one"] = (() => new Vector4EqualityComparer().GetHashCode(new Vector4(0f, 0f, 0f, 1f)), 1065353216 >> 1),
        ["BoundsInt position (1, 2, 3) size (1, 2, 3)"] = (() => new BoundsIntEqualityComparer().GetHashCode(
            new BoundsInt(new Vector3Int(1, 2, 3), new Vector3Int(1, 2, 3))), 9 ^ (9 << 2)),
        ["Bounds centre (1, 0, 0) extents (0, 1, 0)"] = (() => new BoundsEqualityComparer().GetHashCode(
            new Bounds(new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f))), 1065353216 ^ ((1065353216 << 2) << 2)),
    };

    /// <summary>
    /// Passes plain strings, which xUnit can serialize, so each vector can be listed and run as its
    /// own case; the delegates could not be.
    /// </summary>
    public static TheoryData<string> HashVectorNames => [.. HashVectors.Keys];

    [Theory]
    [MemberData(nameof(HashVectorNames))]
    public void Hash_vectors(string vector)
    {
        var (hash, expected) = HashVectors[vector];
        Assert.Equal(expected, hash());
    }

    [Fact]
    public void Float_components_treat_nan_as_equal_and_zeros_alike_except_in_bounds()
    {
        var nan = new Vector3(float.NaN, 0f, 0f);
        Assert.True(new Vector3EqualityComparer().Equals(nan, new Vector3(OddNaN, 0f, 0f)));
        Assert.True(new Vector2EqualityComparer().Equals(new Vector2(-0f, 0f), Vector2.Zero));
        Assert.True(new QuaternionEqualityComparer().Equals(new Quaternion(float.NaN, -0f, 1f, 2f), new Quaternion(float.NaN, 0f, 1f, 2f)));
        Assert.True(new ColorEqualityComparer().Equals(new Color(float.NaN, 0f, 0f, 1f), new Color(float.NaN, -0f, 0f, 1f)));

        // Bounds compares its floats by the == rule, under which NaN differs even from itself, so
        // one and the same value is unequal to itself. Negative zero still equals zero.
        var bounds = new Bounds(nan, Vector3.One);
        Assert.False(new BoundsEqualityComparer().Equals(bounds, bounds));
        Assert.True(new BoundsEqualityComparer().Equals(new Bounds(new Vector3(-0f, 0f, 0f), Vector3.One), new Bounds(Vector3.Zero, Vector3.One)));
    }

    /// <summary>
    /// Each pair differs in one component and matches in the others, so a comparer that left that
    /// component out would answer true and fail here.
    /// </summary>
    [Fact]
    public void Every_component_takes_part()
    {
        Assert.False(new BoundsIntEqualityComparer().Equals(
            new BoundsInt(Vector3Int.Zero, new Vector3Int(1, 1, 1)), new BoundsInt(Vector3Int.Zero, new Vector3Int(1, 1, 2))));
        Assert.False(new BoundsEqualityComparer().Equals(new Bounds(Vector3.Zero, Vector3.One), new Bounds(Vector3.Zero, new Vector3(1f, 1f, 2f))));
        Assert.False(new Color32EqualityComparer().Equals(new Color32(1, 2, 3, 4), new Color32(1, 2, 3, 5)));
        Assert.False(new RectEqualityComparer().Equals(new Rect(0f, 0f, 1f, 1f), new Rect(0f, 0f, 1f, 2f)));
        Assert.False(new RectIntEqualityComparer().Equals(new RectInt(0, 0, 1, 1), new RectInt(0, 1, 1, 1)));
        Assert.False(new RangeIntEqualityComparer().Equals(new RangeInt(1, 2), new RangeInt(1, 3)));
        Assert.False(new Vector4EqualityComparer().Equals(new Vector4(0f, 0f, 0f, 1f), Vector4.Zero));
    }
}
