/*
 * Checks what happens to a carcass once it turns into pieces of meat: their flight and landing,
 * the payment for picking them up, the pick-up effects, and the fallback when the piece template
 * can't load. The constructor replaces the script bridge's functions with fixed answers, and
 * records the clicked count in a list that also feeds the next read. Tests make a carcass, call
 * ShowMeat, and step the loop once so that the pieces arrive. Payments and the disappearance
 * report are then read as strings from the fixture's event list, where their order matters.
 */
using Engine;
using Engine.Templating;
using Marrowick;
using MyCommon;

namespace Game.Tests.Actors;

[Collection(ProcessStateCollection.Name)]
public sealed class MeatTests : IDisposable
{
    readonly ActorsFixture fx = new();
    readonly List<int> clickedCounts = [];

    public MeatTests()
    {
        TSBridge.GetMeatModel = _ => "Animals/meat/Meat01";
        TSBridge.GetCollectBodyMoneyRate = _ => 0.8f;
        // The star count selects the number of pieces: the carcasses below have 2 stars and so
        // give 5, and a different star count would give 1 and break the sums.
        TSBridge.GetMeatCount = (_, stars) => stars == 2 ? 5 : 1;
        // The count read back is the number of writes so far. A pick-up that reads it and stores
        // one more produces 1, 2, 3.
        TSBridge.GetClickedMeatCount = _ => clickedCounts.Count;
        TSBridge.SetClickedMeatCount = n =>
        {
            clickedCounts.Add(n);
            return n;
        };
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The id 101 and uid 9 set here come back in the expected "disappeared 0 101 9" strings, so
    /// changing them means changing those.
    /// </summary>
    Animal Carcass(DeathReason reason = DeathReason.NormalShot)
    {
        var animal = ActorsFixture.NewAnimal("Deer", new Vector3(10f, 0f, 20f));
        animal.Id = 101;
        animal.Uid = 9;
        animal.stars = 2;
        animal.DeathReason = reason;
        return animal;
    }

    /// <summary>
    /// The pieces load asynchronously, so one step is needed after ShowMeat before the flag is set
    /// and the piece array is filled.
    /// </summary>
    void LayOut(Animal animal)
    {
        animal.ShowMeat(0.5f, 0.5f);
        GameLoop.Step();
        Assert.True(animal.loadedMeat);
    }

    [Fact]
    public void The_pieces_rise_to_three_tenths_of_their_distance_at_the_height_of_their_angle_then_land_on_the_ring()
    {
        var animal = Carcass();
        animal.ShowMeat(0.5f, 0.5f);
        Assert.False(animal.SceneObject.Transform.Find("Model")!.SceneObject.ActiveSelf);
        Assert.Equal(5, animal.meatObjs!.Length);
        // The array gets its full length at once, but its slots stay null until the template
        // arrives in the next step.
        Assert.All(animal.meatObjs, Assert.Null);

        GameLoop.Step();
        var pieces = animal.meatObjs.Select(o => o!.Transform).ToArray();
        var centre = animal.Transform.Position;
        // Starting at the lowest float makes the first sampled frame replace the entry, whatever
        // height the piece has.
        var peak = pieces.Select(_ => (Height: float.MinValue, Spread: 0f)).ToArray();
        for (int frame = 0; frame < 130; frame++)
        {
            GameLoop.Step();
            for (int i = 0; i < pieces.Length; i++)
            {
                var p = pieces[i].Position;
                // The last frame of the rise reaches the top exactly (the one before may round to the same height).
                if (p.y >= peak[i].Height) peak[i] = (p.y, Flat(p - centre).Magnitude);
            }
        }

        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            Assert.Equal(MeatObj.ColliderName, piece.SceneObject.Name);
            Assert.Same(animal.Transform, piece.Parent);
            Assert.Equal(i, piece.SceneObject.GetComponent<MeatObj>()!.seq);
            var offset = Flat(piece.Position - centre);
            float range = offset.Magnitude;
            Assert.InRange(range, 2f, 3.5f);
            Assert.Equal(centre.y, piece.Position.y, 3);
            float angle = MathF.Atan2(offset.z, offset.x);
            // Piece i aims at i / count of a full turn. With 5 pieces, piece 1 is expected at
            // 1.257 rad and piece 4 at 5.027 rad.
            float expected = (float)i / pieces.Length * 2f * MathF.PI;
            // Atan2 answers between -π and π while the expected angle runs up to a full turn, so
            // the difference is wrapped. For piece 4 a measured -1.257 minus 5.027 gives -6.283,
            // which wraps to about 0.
            float off = MathF.IEEERemainder(angle - expected, 2f * MathF.PI);
            // The allowed spread is half the gap between neighbours, π / 5 or 0.628 rad for 5
            // pieces, so the sectors don't overlap. The 1e-4 absorbs rounding.
            Assert.InRange(off, -MathF.PI / pieces.Length - 1e-4f, MathF.PI / pieces.Length + 1e-4f);
            // The first stage ends at the height of the angle (its own angle, drawn around i / count of a turn).
            if (i > 0)
            {
                // A negative measured angle is moved into the range 0 to 2π before it is compared
                // with the rise, so -1.257 rad stands for a height of 5.027. Piece 0 is left out
                // because its angle is drawn around 0 and may fall on either side, where this
                // conversion would jump by a full turn.
                Assert.Equal(angle < 0 ? angle + (2f * MathF.PI) : angle, peak[i].Height - centre.y, 3);
                // A piece that lands 2 away must have been 0.6 from the centre at its top, and one
                // that lands 3.5 away 1.05.
                Assert.Equal(0.3f * range, peak[i].Spread, 3);
            }
        }

        var blocker = SceneObject.FindObjectsOfType<MeatBlocker>().Single();
        Assert.Equal(MeatBlocker.ColliderName, blocker.SceneObject.Name);
        Assert.Equal(centre, blocker.Transform.Position);
        Assert.True(MeatObj.isReg);
    }

    static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    [Fact]
    public void Tutorial_pieces_pay_the_carcass_rate_over_the_scripts_count_once_each_and_the_last_reports_the_disappearance()
    {
        // With this flag set, 3 pieces are laid out instead of 5, yet the price is still divided
        // by the script's 5: 0.8 / 5 = 0.16.
        TSBridge.blockAfterCollectedFirstMeat = true;
        var animal = Carcass();
        LayOut(animal);
        Assert.Equal(3, animal.meatObjs!.Length);

        // A dispatcher made after the layout (a scene loaded again) gets the pieces' handler too.
        var dispatcher = new SceneObject("RayManager").AddComponent<RayManager>();
        GameLoop.Step();
        Assert.True(dispatcher.Has(MeatObj.ColliderName));

        var first = animal.meatObjs[0]!.Transform;
        dispatcher.CallBack(MeatObj.ColliderName, first);
        // The second callback on the same piece must add no income. The first one has already
        // renamed and hidden it.
        dispatcher.CallBack(MeatObj.ColliderName, first);
        Assert.Equal(["income 0.16 reason 0"], fx.Events);
        Assert.Equal(MeatObj.ClickedName, first.SceneObject.Name);
        Assert.False(first.SceneObject.ActiveSelf);

        dispatcher.CallBack(MeatObj.ColliderName, animal.meatObjs[1]!.Transform);
        dispatcher.CallBack(MeatObj.ColliderName, animal.meatObjs[2]!.Transform);
        // Three payments of 0.16 come to 0.48, not the full 0.8. The disappearance follows the
        // third payment, so it depends on the pieces laid out and not on the script's count.
        Assert.Equal(["income 0.16 reason 0", "income 0.16 reason 0", "income 0.16 reason 0", "disappeared 0 101 9"], fx.Events);
        Assert.Equal(3, TSBridge.clickedMeatCount);
        Assert.Equal([1, 2, 3], clickedCounts);

        // The blocker outlives its animal by 2 s.
        EngineObject.Destroy(animal.SceneObject);
        GameLoop.Step();
        fx.Run(1.9);
        Assert.Single(SceneObject.FindObjectsOfType<MeatBlocker>());
        // Together the two runs reach 2.1 s after the animal went, just past the blocker's 2 s;
        // the first stops short at 1.9 s.
        fx.Run(0.2);
        Assert.Empty(SceneObject.FindObjectsOfType<MeatBlocker>());
    }

    /// <summary>Pick-up effects out of the way: the active ones and every one made (stored ones included).</summary>
    static (List<ParticleSystem> Out, List<ParticleSystem> Made) Pickups() =>
        (SceneObject.FindObjectsOfType<PoolReturn>().Select(r => r.GetComponent<ParticleSystem>()!).ToList(),
         SceneObject.FindObjectsOfType<PoolReturn>(includeInactive: true).Select(r => r.GetComponent<ParticleSystem>()!).ToList());

    [Fact]
    public void Each_pick_up_plays_its_effect_where_the_piece_was_and_the_effect_serves_a_later_pick_up_once_its_burst_is_over()
    {
        // The pieces' template names its effect as an asset.
        TemplateBuilder.AssetResolver = LaunchScene.ResolveAsset;
        var animal = Carcass();
        LayOut(animal);
        fx.Run(3);
        var pieces = animal.meatObjs!;
        var first = pieces[0]!.Transform.Position;
        MeatObj.MeatObjClicked(pieces[0]!.Transform);
        MeatObj.MeatObjClicked(pieces[1]!.Transform);
        GameLoop.Step();

        // Two at once: two effects, each where its piece was, each with its burst.
        var (out1, made1) = Pickups();
        Assert.Equal(2, out1.Count);
        Assert.Contains(out1, p => Vector3.Distance(p.Transform.Position, first) < 1e-4f);
        Assert.All(out1, p => Assert.Equal(10, p.ParticleCount));
        // The velocities are copied into lists now, because the same particle systems are expected
        // to be used again and would then hold a new burst.
        var firstBursts = out1.ToDictionary(p => p, p => p.Particles.Select(q => q.Velocity).ToList());

        // The burst lives 0.4 s in a 1 s cycle: both are stored by then, and the next pick-ups take them again.
        fx.Run(1.5);
        Assert.Empty(Pickups().Out);
        MeatObj.MeatObjClicked(pieces[2]!.Transform);
        MeatObj.MeatObjClicked(pieces[3]!.Transform);
        MeatObj.MeatObjClicked(pieces[4]!.Transform);
        GameLoop.Step();
        var (out2, made2) = Pickups();
        Assert.Equal(3, out2.Count);
        // Three pick-ups at once need three effects: the two stored ones are taken again and one
        // is made, so the total is 3 and not 5.
        Assert.Equal(3, made2.Count);
        Assert.Subset(made2.ToHashSet(), made1.ToHashSet());
        Assert.All(out2, p => Assert.Equal(10, p.ParticleCount));
        // An effect taken again bursts its own new way.
        Assert.All(out2.Where(firstBursts.ContainsKey), p => Assert.NotEqual(firstBursts[p], p.Particles.Select(q => q.Velocity).ToList()));
    }

    [Fact]
    public void After_a_helicopter_kill_each_piece_collects_itself_twenty_seconds_plus_a_fifth_per_place_later()
    {
        // Two pieces share the rate of 0.8, which gives the 0.4 per piece expected below.
        TSBridge.GetMeatCount = (_, _) => 2;
        var animal = Carcass(DeathReason.Helicopter);
        animal.ShowMeat(0f, 0f);
        float start = Time.GameTime;
        GameLoop.Step();
        // Time already spent since ShowMeat, including the loading step, is subtracted so that the
        // run ends 19.95 s after the start. Running a flat 19.95 s would overshoot and blur the
        // check.
        fx.Run(19.95 - (Time.GameTime - start));
        Assert.Empty(fx.Events);
        // At 20.1 s the first piece (due at 20.0 s) has paid and the second (due at 20.2 s) has
        // not. A further 0.2 s reaches 20.3 s and collects it.
        fx.Run(20.1 - (Time.GameTime - start));
        Assert.Equal(["income 0.4 reason 6"], fx.Events);
        fx.Run(0.2);
        Assert.Equal(["income 0.4 reason 6", "income 0.4 reason 6", "disappeared 0 101 9"], fx.Events);
        Assert.True(animal.isCollectedMeat);
    }

    [Fact]
    public void A_piece_template_that_does_not_load_pays_the_carcass_at_once_and_the_animal_is_gone()
    {
        fx.Scope.ExpectLog("Can not load asset 'Assets/_Project_Assets/Prefabs/Animals/meat/NoSuchMeat.prefab'.");
        TSBridge.GetMeatModel = _ => "Animals/meat/NoSuchMeat";
        var animal = Carcass();
        using var log = new LogCapture();
        animal.ShowMeat(0f, 0f);
        fx.Run(0.1);
        // Without pieces the whole 0.8 is paid in one sum instead of five times 0.16, and the
        // disappearance is still reported after it.
        Assert.Equal(["income 0.8 reason 0", "disappeared 0 101 9"], fx.Events);
        Assert.Single(log.Messages(LogType.Error));
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Warning);
        // The blocker is still created when the pieces fail to load.
        Assert.Single(SceneObject.FindObjectsOfType<MeatBlocker>());
    }
}
