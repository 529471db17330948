/*
 * Checks VxRandom and RandomComparer for their draw order, value ranges, distribution and handling
 * of empty input. The tests and the helpers share the global EngineRandom state, so a test whose
 * result depends on the draws sets that state just before the calls it compares, and any extra
 * draw in between would break the match. Distribution checks count many results from a fixed seed
 * against a band around the expected number. For the roll's upper edge, TopDrawState computes a
 * generator state that forces the highest draw instead of waiting for it by chance.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

/// <summary>
/// The random helpers against the shared source: each result is replayed from the same seed by drawing from the
/// source directly in the order the helper must use, so a change of draw order or of an end rule shows.
/// </summary>
public sealed class VxRandomTests : ProcessTest
{
    /// <summary>
    /// A fixed seed makes the counting tests repeatable. After changing it, check that the counts
    /// still fall within their bands.
    /// </summary>
    const int Seed = 20240611;

    /// <summary>
    /// Resets the state before running the delegate, so two Seeded calls see the same sequence and
    /// can be compared directly.
    /// </summary>
    static T Seeded<T>(Func<T> draw)
    {
        EngineRandom.InitState(Seed);
        return draw();
    }

    [Fact]
    public void Coin_sign_and_near_replay_the_source_draws_with_their_end_rules()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            EngineRandom.InitState(seed);
            // These four calls use up draws one after another, so the replay below must follow the
            // same order.
            bool whether = VxRandom.whether;
            float sign = VxRandom.sign;
            float nearF = VxRandom.Near(2.5f, 10f);
            int nearI = VxRandom.Near(3, -1);

            EngineRandom.InitState(seed);
            // The integer Range leaves out its upper end, so Range(0, 2) is 0 or 1. Near takes a
            // radius and then a centre: 2.5 around 10 gives 7.5 to 12.5, and 3 around -1 gives -4
            // to 2, which needs an exclusive end of 3.
            Assert.Equal(EngineRandom.Range(0, 2) > 0, whether);
            Assert.Equal(EngineRandom.Range(0, 2) < 1 ? -1f : 1f, sign);
            Assert.Equal(EngineRandom.Range(7.5f, 12.5f), nearF);
            Assert.Equal(EngineRandom.Range(-4, 3), nearI);
        }
    }

    [Fact]
    public void Integer_near_reaches_both_ends_and_a_zero_radius_gives_the_centre()
    {
        EngineRandom.InitState(Seed);
        var seen = new HashSet<int>();
        // With no centre given, values lie around 0. A missing +1 on the exclusive end would mean
        // 2 never turns up.
        for (int i = 0; i < 500; i++) seen.Add(VxRandom.Near(2));
        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());

        for (int i = 0; i < 20; i++) Assert.Equal(5, VxRandom.Near(0, 5));
    }

    [Fact]
    public void Perm_holds_each_value_of_the_range_once_and_every_order_turns_up_about_equally()
    {
        // The second bound is exclusive, so equal bounds give an empty result.
        Assert.Empty(VxRandom.Perm(3, 3));

        EngineRandom.InitState(Seed);
        var counts = new Dictionary<string, int>();
        const int Runs = 6000;
        for (int i = 0; i < Runs; i++)
        {
            var p = VxRandom.Perm(0, 3);
            Assert.Equal([0, 1, 2], p.Order());
            string key = string.Join(",", p);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // Six orders of 1000 expected each: a biased shuffle puts some far outside this band.
        Assert.Equal(6, counts.Count);
        // The standard deviation of each count is about 29, so the band reaches roughly five
        // deviations to either side.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));

        // Enumerable.Range takes a count as its second argument: 50 values from -5 end at 44, just
        // below the bound of 45.
        var wide = VxRandom.Perm(-5, 45);
        Assert.Equal(Enumerable.Range(-5, 50), wide.Order());
    }

    [Fact]
    public void The_random_comparer_answers_each_of_its_three_values()
    {
        EngineRandom.InitState(Seed);
        var comparer = new RandomComparer<object>();
        var seen = new HashSet<int>();
        // Nulls are enough here, because the answer comes from a random draw and not from the
        // arguments.
        for (int i = 0; i < 100; i++) seen.Add(comparer.Compare(null, null));
        Assert.Equal([-1, 0, 1], seen.Order());
        Assert.Equal([-1, 0, 1], RandomComparer<int>.vs);
    }

    [Fact]
    public void A_roll_picks_the_interval_holding_the_draw_and_skips_empty_entries()
    {
        float[] chances = [1f, 0f, 3f];
        var hits = new int[3];
        EngineRandom.InitState(Seed);
        for (int i = 0; i < 4000; i++)
        {
            // The weights form the intervals 0 to 1 for index 0 and 1 to 4 for index 2; index 1
            // has no width and cannot be hit. A quarter of the 4000 rolls, about 1000, should land
            // on index 0.
            int index = VxRandom.GetRoll(chances, out float drawn);
            Assert.InRange(drawn, 0f, 4f);
            // InRange accepts its upper end, so the strict limit is checked separately.
            Assert.True(drawn < 4f);
            Assert.Equal(drawn < 1f ? 0 : 2, index);
            hits[index]++;
        }

        Assert.Equal(0, hits[1]);
        Assert.InRange(hits[0], 850, 1150);

        // The draw itself is one float between 0 and just under the total.
        float replayed = Seeded(() => EngineRandom.Range(0f, MathF.BitDecrement(4f)));
        Assert.Equal(replayed, Seeded(() => { VxRandom.GetRoll([1f, 0f, 3f], out float r); return r; }));
    }

    /// <summary>A generator state whose next float draw is exactly 1, the source's inclusive upper end.</summary>
    static EngineRandom.RandomState TopDrawState()
    {
        // Finds the inverse modulo 2^32 by Newton's iteration, relying on wrapping uint
        // arithmetic. It works for odd numbers, such as the 9 and 5 used here. The starting guess
        // is right in the lowest 3 bits and each pass doubles that, to 6, 12, 24 and 48, so five
        // passes more than cover 32 bits.
        static uint Inverse(uint a)
        {
            uint x = a;
            for (int i = 0; i < 5; i++) x *= 2 - a * x;
            return x;
        }

        // The output is rotl(s1 × 5, 7) × 9; solve it for an output of all ones.
        uint rotated = uint.MaxValue * Inverse(9);
        // Rotating right by 7 undoes the generator's left rotation, before the multiplication by 5
        // is undone.
        uint s1 = ((rotated >> 7) | (rotated << 25)) * Inverse(5);
        return new EngineRandom.RandomState(1, s1, 2, 3);
    }

    [Fact]
    public void The_highest_possible_draw_still_picks_the_last_entry()
    {
        // Reading Value uses up the prepared draw, so the state is set again before the roll.
        EngineRandom.State = TopDrawState();
        Assert.Equal(1f, EngineRandom.Value);

        // "total − smallest float" rounds back to the total, so a draw at the top must be kept under it.
        float[] chances = [0.1f, 0.2f, 0.7f];
        float total = 0.1f + 0.2f + 0.7f;
        Assert.Equal(total, total - float.Epsilon);
        EngineRandom.State = TopDrawState();
        Assert.Equal(2, VxRandom.GetRoll(chances, out float drawn));
        Assert.True(drawn < total);
        Assert.Equal(MathF.BitDecrement(total), drawn);
    }

    [Fact]
    public void Take_away_zeroes_the_hit_entry_and_nothing_to_pick_gives_minus_one()
    {
        float[] chances = [1f, 0f, 3f];
        int index;
        EngineRandom.InitState(Seed);
        do
        {
            // A roll with takeAway writes to the array, so the weights are restored on each pass
            // until index 2 comes up.
            chances = [1f, 0f, 3f];
            index = VxRandom.Roll(chances, takeAway: true);
        }
        while (index != 2);

        Assert.Equal([1f, 0f, 0f], chances);
        // Index 0 is the one entry left with any weight, so this result is certain whatever the
        // draw. Once it is zeroed too, the total is 0 and the roll returns -1.
        Assert.Equal(0, VxRandom.Roll(chances, takeAway: true));
        Assert.Equal([0f, 0f, 0f], chances);
        Assert.Equal(-1, VxRandom.Roll(chances));
        Assert.Equal(-1, VxRandom.GetRoll([], out float drawn));
        Assert.Equal(0f, drawn);
    }

    [Fact]
    public void Positions_draw_x_then_y_then_z_and_grids_never_reach_the_far_edge()
    {
        var min3 = new Vector3(-1, 2, 10);
        var max3 = new Vector3(3, 4, 20);
        var box = Seeded(() => VxRandom.Position(min3, max3));
        // C# evaluates constructor arguments from left to right, so this expression draws x, y and
        // z in that order.
        Assert.Equal(Seeded(() => new Vector3(EngineRandom.Range(-1f, 3f), EngineRandom.Range(2f, 4f), EngineRandom.Range(10f, 20f))), box);

        // The counts divide each side into cells: 4/4 = 1 on x, 2/2 = 1 on y and 10/5 = 2 on z.
        // The result is the lower corner of a cell.
        var grid3 = Seeded(() => VxRandom.Position(min3, max3, 4, 2, 5));
        Assert.Equal(Seeded(() => new Vector3(-1f + 1f * EngineRandom.Range(0, 4), 2f + 1f * EngineRandom.Range(0, 2), 10f + 2f * EngineRandom.Range(0, 5))), grid3);

        EngineRandom.InitState(Seed);
        var xs = new HashSet<float>();
        var ys = new HashSet<float>();
        for (int i = 0; i < 300; i++)
        {
            // The cells are 2 wide on both axes, so x can be 0, 2, 4 or 6 and y can be 10 or 12;
            // the far edges 8 and 14 do not occur.
            var p = VxRandom.Position(new Vector2(0, 10), new Vector2(8, 14), 4, 2);
            xs.Add(p.x);
            ys.Add(p.y);
        }

        Assert.Equal([0f, 2f, 4f, 6f], xs.Order());
        Assert.Equal([10f, 12f], ys.Order());
    }

    [Fact]
    public void Select_leaves_the_sequence_and_pick_removes_what_it_gives()
    {
        var list = new List<string> { "a", "b", "c" };
        string? selected = Seeded(() => VxRandom.Select(list));
        Assert.Equal(Seeded(() => list[EngineRandom.Range(0, 3)]), selected);
        Assert.Equal(3, list.Count);
        Assert.Equal(selected, Seeded(() => VxRandom.Select(list.ToArray())));

        // With the same seed, Pick draws the same index as Select, so it must return the same
        // element and then remove it.
        string? picked = Seeded(() => VxRandom.Pick(list));
        Assert.Equal(selected, picked);
        Assert.Equal(2, list.Count);
        Assert.DoesNotContain(picked, list);

        var single = new List<int> { 7 };
        Assert.Equal(7, VxRandom.Pick(single));
        Assert.Empty(single);
        // An empty list gives the type's default without throwing. For int that is 0, which a
        // caller cannot tell from a stored 0, so check the count first where that matters.
        Assert.Equal(0, VxRandom.Pick(single));
        Assert.Null(VxRandom.Select(Array.Empty<string>()));
        Assert.Null(VxRandom.Select(new List<string>()));
    }
}
