/*
 * Checks the engine's random source: the limits of its ranges, replay from a seed or a saved
 * state, and the shape of its geometric draws. The generator is one static object, so each test
 * sets the seed first and its draws are then the same on each run.
 */
namespace Engine.Tests.Maths;

public class EngineRandomTests : ProcessTest
{
    [Fact]
    public void Int_range_never_returns_its_upper_end_but_reaches_the_lower()
    {
        EngineRandom.InitState(1234);
        var seen = new bool[5];
        // With 20000 draws over five values, each value should turn up thousands of times, so a
        // gap means that the range is wrong.
        for (int i = 0; i < 20000; i++)
        {
            int v = EngineRandom.Range(0, 5);
            Assert.InRange(v, 0, 4);
            seen[v] = true;
        }
        Assert.All(seen, Assert.True);

        for (int i = 0; i < 1000; i++) Assert.Equal(-3, EngineRandom.Range(-3, -2));
        Assert.Equal(7, EngineRandom.Range(7, 7));
        // An upper end at or below the lower one is no error: the lower one is returned.
        Assert.Equal(7, EngineRandom.Range(7, 3));
        // The width of this range, 2^32 - 1, does not fit in an int, so this catches overflow in
        // computing it.
        for (int i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, EngineRandom.Range(int.MinValue, int.MaxValue));
    }

    [Fact]
    public void Float_range_stays_within_both_ends()
    {
        EngineRandom.InitState(99);
        Assert.Equal(0f, EngineRandom.Range(0f, 0f));
        Assert.Equal(2.5f, EngineRandom.Range(2.5f, 2.5f));
        for (int i = 0; i < 10000; i++)
        {
            Assert.InRange(EngineRandom.Value, 0f, 1f);
            Assert.InRange(EngineRandom.Range(-2f, 3f), -2f, 3f);
            // The ends may be given in reverse order.
            Assert.InRange(EngineRandom.Range(3f, -2f), -2f, 3f);
            Assert.InRange(EngineRandom.Range(0.1f, 0.3f), 0.1f, 0.3f);
        }
    }

    [Fact]
    public void A_seed_replays_the_same_sequence()
    {
        // Mixes kinds of draws so that a change in how much of the sequence one of them uses
        // shifts the values after it.
        static List<object> Draw()
        {
            var values = new List<object>();
            for (int i = 0; i < 50; i++)
            {
                values.Add(EngineRandom.Value);
                values.Add(EngineRandom.Range(-100, 100));
                values.Add(EngineRandom.InsideUnitSphere);
                values.Add(EngineRandom.Rotation);
            }
            return values;
        }

        EngineRandom.InitState(42);
        var first = Draw();
        EngineRandom.InitState(42);
        Assert.Equal(first, Draw());
        EngineRandom.InitState(43);
        Assert.NotEqual(first, Draw());

        EngineRandom.InitState(7);
        var saved = EngineRandom.State;
        float a = EngineRandom.Value;
        EngineRandom.State = saved;
        Assert.Equal(a, EngineRandom.Value);
        // An all-default state is refused when it is assigned, not at the next draw.
        Assert.Throws<ArgumentException>(() => EngineRandom.State = default);
    }

    [Fact]
    public void The_sequence_is_fixed_across_runs_and_platforms()
    {
        // Recorded once and checked against an independent model of the generator: a change here means seeds no longer replay.
        EngineRandom.InitState(2024);
        int[] draws = [.. Enumerable.Range(0, 8).Select(_ => EngineRandom.Range(0, 1000))];
        Assert.Equal(Recorded2024, draws);
    }

    /// <summary>
    /// The first eight results of Range(0, 1000) after seeding with 2024, in order.
    /// </summary>
    static readonly int[] Recorded2024 = [55, 782, 693, 299, 194, 962, 511, 587];

    [Fact]
    public void Sphere_circle_and_rotation_shapes()
    {
        EngineRandom.InitState(5);
        for (int i = 0; i < 2000; i++)
        {
            Assert.True(EngineRandom.InsideUnitSphere.SqrMagnitude <= 1f);
            Assert.Equal(1f, EngineRandom.OnUnitSphere.Magnitude, 4);
            Assert.True(EngineRandom.InsideUnitCircle.SqrMagnitude <= 1f);
            Quaternion q = EngineRandom.Rotation;
            Assert.Equal(1f, MathF.Sqrt(Quaternion.Dot(q, q)), 4);
            Color c = EngineRandom.ColorHSV();
            Assert.InRange(c.MaxColorComponent, 0f, 1f);
            Assert.Equal(1f, c.a);
        }

        // Uniform directions: the mean of many is near the origin.
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < 20000; i++) sum += EngineRandom.OnUnitSphere;
        // The mean of n random unit vectors is about 1 / sqrt(n) long, here 0.007, so 0.03 leaves
        // roughly fourfold room while still exposing a lopsided distribution.
        Assert.True((sum / 20000f).Magnitude < 0.03f, $"mean direction {sum / 20000f}");
    }
}
