/*
 * Pins down how TSBridge behaves towards its callback slots, and the numbers of the enums that go
 * with it. The first theory calls operations with empty slots and compares answer and log; later
 * facts install delegates in the static slots and check that arguments, answers and reports pass
 * through. Because those slots are shared by the whole process, the tests depend on the state set
 * up by the ProcessTest base, and one of them calls Scope.Restart to empty the slots halfway.
 * LogCapture is opened before the calls under test, so that the errors they log can be compared.
 */
using Engine;
using Marrowick;

namespace Game.Tests.Grounds;

/// <summary>The script bridge with and without the scripts' callbacks, and the world's shared words.</summary>
public sealed class BridgeTests : ProcessTest
{
    /// <summary>Every operation with its callback unset: what it answers and the one error it logs (none: no log).</summary>
    public static TheoryData<string, Func<object?>, object?, string?> Unset => new()
    {
        { "IsEatMeat", () => TSBridge.IsEatMeat(1), false, null },
        { "CheckCustomerRange", () => TSBridge.CheckCustomerRange(0, 1), 8f, null },
        { "CheckGunShotRange", () => TSBridge.CheckGunShotRange(0, 1), 12f, null },
        { "LookForFoodSpeed", () => TSBridge.LookForFoodSpeed(1), 5f, null },
        { "MoveToTrapSpeed", () => TSBridge.MoveToTrapSpeed(1), 5f, null },
        { "EscapeCustomerSpeed", () => TSBridge.EscapeCustomerSpeed(1), 6f, null },
        { "EscapeGunShotSpeed", () => TSBridge.EscapeGunShotSpeed(1), 8f, null },
        { "HurtSpeed", () => TSBridge.HurtSpeed(1), 3f, null },
        { "FightBackAndRunSpeed", () => TSBridge.FightBackAndRunSpeed(1), 8f, null },
        { "EscapeCustomerLength", () => TSBridge.EscapeCustomerLength(1), 10f, null },
        { "EscapeGunShotLength", () => TSBridge.EscapeGunShotLength(1), 12f, null },
        { "FightBackAndRunLength", () => TSBridge.FightBackAndRunLength(1), 10f, null },
        { "HurtRunLength", () => TSBridge.HurtRunLength(1), 15f, null },
        { "EscapeArcAngle", () => TSBridge.EscapeArcAngle(1), 30f, null },
        { "CheckAlertRange", () => TSBridge.CheckAlertRange(0, 1), 10f, null },
        { "FightBackRate", () => TSBridge.FightBackRate(1), 0.3f, null },
        { "ArrowPos01", () => TSBridge.ArrowPos01(1), null, null },
        { "ArrowPos02", () => TSBridge.ArrowPos02(1), null, null },
        { "MeatModel", () => TSBridge.MeatModel(1), null, null },
        { "HuntSuccessRate", () => TSBridge.HuntSuccessRate(6), 0.4f, null },
        { "QueryBlood", () => TSBridge.QueryBlood(1), 0, null },
        { "MeatCount", () => TSBridge.MeatCount(1, 2), 1, "无法获取肉数量" },
        { "GunShotMoneyRate", () => TSBridge.GunShotMoneyRate(1), 0.2f, "无法获取射击钱数倍率" },
        { "CollectBodyMoneyRate", () => TSBridge.CollectBodyMoneyRate(1), 0.8f, "无法获取收尸钱数倍率" },
        { "ShootingClickSpeedupCircleMoneyMul", () => TSBridge.ShootingClickSpeedupCircleMoneyMul(1), 1f, "无法获取点击加速射击钱数倍率" },
        // Required by the scripts: an error naming the slot and a neutral answer.
        { "GetGuidePause", () => TSBridge.GetGuidePause(3), false, TSBridge.MissingCallbackError + "GuidePauseAction" },
        { "GetGuideState", () => TSBridge.GetGuideState(1, 2, 3), false, TSBridge.MissingCallbackError + "GetGuideStateFunc" },
        { "GetGuideStatePause", () => TSBridge.GetGuideStatePause(1, 2, 3), false, TSBridge.MissingCallbackError + "GetGuideStatePauseFunc" },
        { "GetHuntGroundRank", () => TSBridge.GetHuntGroundRank(2), 0, TSBridge.MissingCallbackError + "HuntGroundRank" },
        { "GetAreaIntData", () => TSBridge.GetAreaIntData("a", "b", 1), 0, TSBridge.MissingCallbackError + "AreaIntFunc" },
        { "GetAreaFloatData", () => TSBridge.GetAreaFloatData("a", "b", 1), 0f, TSBridge.MissingCallbackError + "AreaFloatFunc" },
        { "GetAreaSceneObjectData", () => TSBridge.GetAreaSceneObjectData("a", "b", 1), null, TSBridge.MissingCallbackError + "AreaSceneObjectFunc" },
        { "GetGlobVal", () => TSBridge.GetGlobVal("k"), 0f, TSBridge.MissingCallbackError + "GlobValFunc" },
        { "GetStagnateVal", () => TSBridge.GetStagnateVal(4), 0f, TSBridge.MissingCallbackError + "StagnateValFunc" },
        { "HunterSpeed (field)", () => TSBridge.Required(TSBridge.HunterSpeed, 0, 201), 0f, TSBridge.MissingCallbackError + "HunterSpeed" },
        { "ShotEffect (field)", () => TSBridge.Required(TSBridge.ShotEffect, 1), string.Empty, TSBridge.MissingCallbackError + "ShotEffect" },
        { "HunterSuccessRate (field)", () => TSBridge.Required(TSBridge.HunterSuccessRate, 201), 0f, TSBridge.MissingCallbackError + "HunterSuccessRate" },
        { "HuntCurrentTotalMinute (field)", () => TSBridge.Required(TSBridge.HuntCurrentTotalMinute, -1), 0f, TSBridge.MissingCallbackError + "HuntCurrentTotalMinute" },
        { "GetClickedMeatCount (field)", () => TSBridge.Required(TSBridge.GetClickedMeatCount, 1), 0, TSBridge.MissingCallbackError + "GetClickedMeatCount" },
        { "TagAnimalKilled (field)", () => { TSBridge.Required(TSBridge.TagAnimalKilled, 0, 101, 7); return null; }, null, TSBridge.MissingCallbackError + "TagAnimalKilled" },
        // Reports and requests: dropped without a word.
        { "AddAnimalProfit", () => { TSBridge.AddAnimalProfit(0, 1, 2, 0, 0.5f, Vector3.Zero); return null; }, null, null },
        { "CircleIcon", () => { TSBridge.CircleIcon(null, 1f, null, null, Vector3.Zero, "Shooting"); return null; }, null, null },
        { "ProgressBar", () => { TSBridge.ProgressBar(null, "Anger", 1f, null); return null; }, null, null },
        { "Emotion", () => { TSBridge.Emotion(null, "Anger", 1f, null, true); return null; }, null, null },
        { "LockAnimalUI", () => { TSBridge.LockAnimalUI(null!, null!); return null; }, null, null },
        { "ShowCustomStrUi", () => { TSBridge.ShowCustomStrUi("miss", Color.White, Color.Black, null!); return null; }, null, null },
        { "OperateBloodProgress", () => { TSBridge.OperateBloodProgress(1, null!, 10, 10); return null; }, null, null },
        { "SetGuideState", () => { TSBridge.SetGuideState(1, 2, 3); return null; }, null, null },
        { "CancleGuideStatePaues", () => { TSBridge.CancleGuideStatePaues(1, 2, 3); return null; }, null, null },
    };

    /// <summary>
    /// Runs each row of Unset as its own case. A row with an error text must log exactly that one
    /// error, a row with null must log none, and a warning fails either kind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unset))]
    public void An_unset_slot_answers_its_default_and_logs_only_where_it_must(string operation, Func<object?> call, object? expected, string? error)
    {
        if (error is not null) ExpectLog(error);
        using var log = new LogCapture();

        object? answer = call();

        // Compares boxed values, so the type counts as well as the number: an int 0 does not equal
        // a float 0f. Changing an operation's return type therefore fails its row even when the
        // value looks the same.
        Assert.True(Equals(expected, answer), $"{operation} answered {answer ?? "null"}");
        Assert.Equal(error is null ? [] : [error], log.Messages(LogType.Error));
        Assert.Empty(log.Messages(LogType.Warning));
    }

    [Fact]
    public void Installed_callbacks_get_the_arguments_and_their_answers_come_back_unchanged()
    {
        // Collects what the callbacks received, in call order. Each entry spells out its
        // arguments, so two swapped parameters would show up in the final comparison.
        var seen = new List<string>();
        TSBridge.GetCheckGunShotRange = (hg, id) => { seen.Add($"gun {hg} {id}"); return 3.5f; };
        TSBridge.GetIsEatMeat = id => id == 7;
        TSBridge.GetMeatModel = id => $"Meat{id}";
        TSBridge.QueryBloodFunc = id => id * 10;
        TSBridge.GetGuideStateFunc = (n, s, i) => { seen.Add($"guide {n} {s} {i}"); return true; };
        // Null is also what the unset slot answers, so the result alone proves little here. The
        // empty log at the end makes the difference, since an unset slot would have logged an
        // error.
        TSBridge.AreaSceneObjectFunc = (n, c, s) => null;
        TSBridge.GuideStateAction = (n, s, i) => seen.Add($"set {n} {s} {i}");
        // The maximum comes before the current value: the call with 100 and 40 must arrive as
        // "blood 2 100 40".
        TSBridge.BloodProgressAction = (op, _, max, cur) => seen.Add($"blood {op} {max} {cur}");
        using var log = new LogCapture();

        Assert.Equal(3.5f, TSBridge.CheckGunShotRange(4, 101));
        Assert.True(TSBridge.IsEatMeat(7));
        Assert.Equal("Meat3", TSBridge.MeatModel(3));
        Assert.Equal(50, TSBridge.QueryBlood(5));
        Assert.True(TSBridge.GetGuideState(1, 2, 3));
        Assert.Null(TSBridge.GetAreaSceneObjectData("n", "c", 0));
        TSBridge.SetGuideState(4, 5, 6);
        TSBridge.OperateBloodProgress(2, null!, 100, 40);

        Assert.Equal(["gun 4 101", "guide 1 2 3", "set 4 5 6", "blood 2 100 40"], seen);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The rows sit on both sides of each limit. 19 is the largest silent answer; 20 comes back
    /// unchanged but is already logged; 25 is cut to 20, and 0 and -5 are raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(19, 19, false)]
    [InlineData(20, 20, true)]
    [InlineData(0, 1, true)]
    [InlineData(-5, 1, true)]
    [InlineData(25, 20, true)]
    public void The_meat_count_keeps_1_to_19_and_logs_and_limits_anything_else(int answer, int expected, bool logged)
    {
        if (logged) ExpectLog("获取肉数量错误, id=104, 星=3");
        // Ignores its arguments, so the id 104 and the 3 in the error text can only come from the
        // MeatCount call itself.
        TSBridge.GetMeatCount = (_, _) => answer;
        using var log = new LogCapture();

        Assert.Equal(expected, TSBridge.MeatCount(104, 3));

        Assert.Equal(logged ? ["获取肉数量错误, id=104, 星=3"] : [], log.Messages(LogType.Error));
    }

    /// <summary>
    /// Follows the money rates from the callbacks through the arithmetic into AddAnimalProfit, then
    /// repeats one calculation with the slots emptied to see the defaults used.
    /// </summary>
    [Fact]
    public void Money_rates_reach_the_income_report_in_single_precision()
    {
        // These two errors belong to the last part, after the restart; while the callbacks are
        // installed, both operations answer from them.
        ExpectLog("无法获取收尸钱数倍率");
        ExpectLog("无法获取肉数量");
        // Values that are not exact in binary: any detour through double maths or a rounded default would show.
        TSBridge.GetGunShotMoneyRate = _ => 0.1f + 0.2f;
        TSBridge.GetCollectBodyMoneyRate = _ => 0.7f;
        TSBridge.GetShootingClickSpeedupCircleMoneyMul = _ => 1.3f;
        TSBridge.GetMeatCount = (_, _) => 3;
        var reports = new List<AnimalProfitParam>();
        TSBridge.AddAnimalProfitAction = reports.Add;

        // Evaluated left to right in float: 1.3 times about 0.3, times 40, divided by 100, about
        // 0.156. The expected value below uses the same order, because regrouping the factors can
        // change the last bit.
        float shot = TSBridge.ShootingClickSpeedupCircleMoneyMul(5) * TSBridge.GunShotMoneyRate(5) * 40 / 100;
        // One piece's share of the collecting rate: 0.7 / 3, about 0.233. MeatCount never answers
        // below 1, so the division cannot meet a zero.
        float piece = TSBridge.CollectBodyMoneyRate(5) / TSBridge.MeatCount(5, 1);
        TSBridge.AddAnimalProfit(2, 5, 9, (int)DeathReason.NormalShot, shot, new Vector3(1, 0, 2));
        TSBridge.AddAnimalProfit(2, 5, 9, (int)DeathReason.Helicopter, piece, Vector3.Up);

        // Compares the raw bits, so a difference in the last binary digit already fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(1.3f * (0.1f + 0.2f) * 40 / 100), BitConverter.SingleToInt32Bits(reports[0].ProfitPercent));
        Assert.Equal(BitConverter.SingleToInt32Bits(0.7f / 3), BitConverter.SingleToInt32Bits(reports[1].ProfitPercent));
        // The death reason travels as a plain int: NormalShot arrives as 0 here and Helicopter as
        // 6 below.
        Assert.Equal((2, 5, 9, 0, new Vector3(1, 0, 2)), (reports[0].HuntGroundId, reports[0].AttributeId, reports[0].AnimalUid, reports[0].DeathReason, reports[0].Position));
        Assert.Equal(6, reports[1].DeathReason);

        // Empties the callback slots, so the rate falls back to 0.8 and the count to 1.
        Scope.Restart();
        using var log = new LogCapture();
        Assert.Equal(BitConverter.SingleToInt32Bits(0.8f / 1), BitConverter.SingleToInt32Bits(TSBridge.CollectBodyMoneyRate(5) / TSBridge.MeatCount(5, 1)));
        // One error from each of the two unset callbacks, and none from the division itself.
        Assert.Equal(2, log.Messages(LogType.Error).Count());
    }

    /// <summary>
    /// No callback is installed at first, so the default arc of 30 degrees applies and the yaw must
    /// stay between -15 and 15.
    /// </summary>
    [Fact]
    public void The_escape_turn_is_a_yaw_within_half_the_arc_either_side()
    {
        // A fixed seed makes the 500 draws the same on each run, so the check on how far they
        // spread cannot fail by chance.
        EngineRandom.InitState(12345);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 500; i++)
        {
            var rot = TSBridge.GetRandomEscapeRot(1);
            var forward = rot * Vector3.Forward;
            // A forward vector that stays level shows the rotation turns about the vertical axis
            // only.
            Assert.Equal(0f, forward.y, 5);
            // With x as the first argument the angle is measured from the z axis, so an unturned
            // actor gives 0 and a turn to either side gives a positive or negative yaw.
            float yaw = MathF.Atan2(forward.x, forward.z) * 180f / MathF.PI;
            min = MathF.Min(min, yaw);
            max = MathF.Max(max, yaw);
        }

        // Each range checks two things: the outer bound holds the limit of 15 with 0.001 for
        // rounding, and the inner bound of 14 demands that the draws really reach close to it on
        // both sides.
        Assert.InRange(min, -15.001f, -14f);
        Assert.InRange(max, 14f, 15.001f);

        // An arc of zero leaves a single possible turn, so the result must be exactly the
        // identity.
        TSBridge.GetEscapeArcAngle = _ => 0f;
        var none = TSBridge.GetRandomEscapeRot(1);
        Assert.Equal(Quaternion.Identity, none);
    }

    /// <summary>
    /// Circle returns its parameter object to the caller although no CircleIconAction is installed;
    /// CircleIcon returns nothing and only hands its object to that action, so the second half must
    /// install one to see it.
    /// </summary>
    [Fact]
    public void Circles_are_made_for_the_caller_even_unshown_and_icon_circles_only_when_shown()
    {
        int closed = 0;
        string? info = null;
        var circle = TSBridge.Circle(null, 2f, s => info = s, Vector3.Up, () => closed++);
        // The test plays the part of the user interface here: it triggers the callbacks by hand
        // and checks that the close action ran once.
        circle.CloseAction();
        circle.Finish();
        Assert.Equal((1, string.Empty, string.Empty, 2f), (closed, info, circle.IconType, circle.Time));
        Assert.Null(circle.OnClickSpeedUp);

        var shown = new List<CircleParam>();
        TSBridge.CircleIconAction = shown.Add;
        var speedUps = new List<(string, float)>();
        TSBridge.CircleIcon(null, 3f, null, (icon, t) => speedUps.Add((icon, t)), Vector3.Zero, "Shooting");
        var icon = Assert.Single(shown);
        Assert.Equal("Shooting", icon.IconType);
        Assert.Null(icon.closeAction);
        // The icon name and time are passed on to the speed-up callback as given, which the
        // recorded pair confirms.
        icon.ClickSpeedUp(icon.IconType, 1.5f);
        // The icon circle was made without a close action, so this call must cope with null.
        icon.CloseAction();
        icon.Finish("ClickSpeedup_Clicked"); // no finish callback: nothing happens
        Assert.Equal([("Shooting", 1.5f)], speedUps);

        // Both parameters are value types held as nullables, and stay null until their action has
        // been called; the comparisons below would throw if it were not.
        ProgressBarParam? bar = null;
        EmotionParam? bubble = null;
        TSBridge.ProgressBarAction = p => bar = p;
        TSBridge.EmotionAction = p => bubble = p;
        TSBridge.ProgressBar(null, "Dizziness", 4f, null);
        TSBridge.Emotion(null, "Anger", 5f, null, true);
        Assert.Equal(("Dizziness", 4f), (bar!.Value.Emo, bar.Value.Time));
        Assert.Equal(("Anger", 5f, true), (bubble!.Value.Emo, bubble.Value.Time, bubble.Value.showBg));
        // Both were made without a finish callback, so these calls only have to return without
        // throwing.
        bar.Value.Finish();
        bubble.Value.Finish();
    }

    /// <summary>
    /// The numbers are bit flags, and the unions are sums of them: Tool is 4 + 8 = 12, Vehicle is
    /// 16 + 64 + 128 = 208, Bunker is 256 + 512 = 768, and Building is Vehicle + Bunker + Dog = 208
    /// + 768 + 32 = 1008.
    /// </summary>
    [Fact]
    public void Hunt_types_keep_their_numbers_and_unions_are_subset_tests()
    {
        Assert.Equal(
            [1, 2, 4, 8, 12, 16, 32, 64, 128, 256, 512, 208, 768, 1008, 1024, 2048],
            new[]
            {
                EHuntType.None, EHuntType.Normal, EHuntType.Bait, EHuntType.Trap, EHuntType.Tool, EHuntType.Horse, EHuntType.Dog,
                EHuntType.Plane, EHuntType.Car, EHuntType.Watchtower, EHuntType.Tent, EHuntType.Vehicle, EHuntType.Bunker,
                EHuntType.Building, EHuntType.GuideHuntGround, EHuntType.GuideTool,
            }.Select(t => (int)t));
        Assert.True(EHuntType.Car.IsIn(EHuntType.Vehicle));
        // Dog is 32, a bit that 208 lacks but 1008 has, so it counts as a building and not as a
        // vehicle.
        Assert.False(EHuntType.Dog.IsIn(EHuntType.Vehicle));
        Assert.True(EHuntType.Dog.IsIn(EHuntType.Building));
        Assert.True(((EHuntType)0).IsIn(EHuntType.Bunker)); // a zero type is in every union
        Assert.Equal("neither", SingleCase(EHuntType.Tool)); // a union matches no single case
        Assert.Equal("trap", SingleCase(EHuntType.Trap));
        // None is not zero in these enums: it is 4 in EHGType and 3 in ETrapState, so a field left
        // at its default does not mean None.
        Assert.Equal((4, 11, 7, 5), ((int)EHGType.None, (int)AnimalState.EscapeTrapDeath, (int)DeathReason.HelicopterNoMarked, (int)EHunterState.VehicleBack));
        Assert.Equal((2, 3, 2), ((int)ETrapType.MeatBait, (int)ETrapState.None, (int)EHuntDirection.Right));
    }

    /// <summary>
    /// A switch compares the whole value and does not test bits, so Tool (12) matches neither Bait
    /// (4) nor Trap (8) although it contains both.
    /// </summary>
    static string SingleCase(EHuntType type) => type switch
    {
        EHuntType.Bait => "bait",
        EHuntType.Trap => "trap",
        _ => "neither",
    };
}
