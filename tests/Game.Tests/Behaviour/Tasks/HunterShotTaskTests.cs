/*
 * Checks which script callbacks the hunter info task calls and what the one-step shot tasks leave
 * behind on a hunter. The constructor swaps the callbacks on TSBridge for versions that log their
 * name in a shared list, so a test can compare the exact sequence of calls. The first test varies
 * the outputs a tree binds, with and without a target; the second walks one tree through the shot
 * steps and finishes it. Callbacks must be replaced before a tree is stepped, or its calls are not
 * logged.
 */
using System.Reflection;
using BehaviourTrees;
using Engine;
using Game.Tests.Behaviour;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The aim and shot tasks: the info task asks the scripts only for what the tree binds, and the one-step tasks
/// leave the hunter's shot window, state, weapons, line and aim as they say.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HunterShotTaskTests : IDisposable
{
    readonly TaskHarness fx = new();
    /// <summary>
    /// Callback names in the order they were called. The comparison is on the joined list, so an
    /// extra, missing or reordered call fails the row.
    /// </summary>
    readonly List<string> asked = [];
    readonly Hunter hunter;
    readonly Animal deer;

    public HunterShotTaskTests()
    {
        // Every number and name callback of the hunters counts its calls; each answers 2 (or its own name).
        foreach (var field in typeof(TSBridge).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // The name is a local of the loop body, so each lambda keeps the name of its own
            // field.
            string name = field.Name;
            // The fields are static, hence the null instance. Fields are chosen by delegate type,
            // so a new callback taking two ints and returning a float is counted without a change
            // here, while a string callback has to be added to the list of names.
            if (field.FieldType == typeof(Func<int, int, float>)) field.SetValue(null, (Func<int, int, float>)((_, _) => Ask(name, 2f)));
            else if (field.FieldType == typeof(Func<int, string>) && name is "AimAnimation" or "ShotAnimation" or "ShotEffect") field.SetValue(null, (Func<int, string>)(_ => Ask(name, name)));
        }

        hunter = TaskHarness.NewHunter();
        deer = TaskHarness.NewAnimal("Deer", new Vector3(0f, 0f, 6f));
    }

    public void Dispose() => fx.Dispose();

    T Ask<T>(string name, T answer)
    {
        asked.Add(name);
        return answer;
    }

    /// <summary>
    /// The expected names follow the order in which the task computes, not the order of binding.
    /// Binding EscapePosition costs a HuntRange call because the position is derived from the
    /// range. Without a target neither EscapeSpeed nor EscapePosition asks for anything, so the
    /// last row expects no calls.
    /// </summary>
    [Theory]
    [InlineData("", true, "")]
    [InlineData("Target AimTime AimAnimation ShotAnimation HuntSpeed", true, "HunterSpeed AimTime AimAnimation ShotAnimation")]
    [InlineData("EscapeSpeed EscapePosition SelfPos HorseTimeOut", true, "EscapeSpeed HuntRange")]
    [InlineData("VehicleSpeed HuntRange ChaseAnimalSpeed ChaseRange PickTime BandageTime DizzTime", false, "HuntRange ChaseAnimalSpeed ChaseRange PickTime BandageTime DizzTime")]
    [InlineData("Target Animal TargetPosition EscapeSpeed EscapePosition", false, "")]
    public void The_info_task_computes_only_the_outputs_the_tree_binds(string bound, bool withTarget, string expectedCalls)
    {
        var names = bound.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Each name is bound to a tree variable of the same name. Self is bound in each row too,
        // which shows that the task ran even where no call is expected.
        string fields = string.Join(", ", names.Select(n => $"\"{n}\": {{ \"var\": \"{n}\" }}").Append("\"Self\": { \"var\": \"Self\" }"));
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "type": "GetHunterInfoAction", "fields": { """ + fields + """ } }, { "type": "HoldTask" } ] }"""), hunter);
        var variables = behavior.BehaviorTree!.Variables;
        var earlier = TaskHarness.NewAnimal("Earlier");
        // These values are set before the first step, so the checks below can tell an output that
        // was overwritten from one that was left alone.
        if (names.Contains("Animal")) variables.SetValue("Animal", earlier);
        if (names.Contains("TargetPosition")) variables.SetValue("TargetPosition", Vector3.One);
        if (withTarget) hunter.Target = deer;
        fx.Step();

        Assert.Equal(expectedCalls, string.Join(' ', asked));
        Assert.Same(hunter.SceneObject, variables.GetValue("Self"));
        if (names.Contains("Target")) Assert.Equal(withTarget ? deer.SceneObject : null, variables.GetValue("Target"));
        if (names.Contains("Animal")) Assert.Same(earlier, variables.GetValue("Animal")); // without a target it keeps its value
        // Only the row without a target binds this output. The task resets it to zero instead of
        // keeping the (1, 1, 1) set above, unlike Animal.
        if (names.Contains("TargetPosition")) Assert.Equal(Vector3.Zero, variables.GetValue("TargetPosition"));
        if (names.Contains("AimAnimation")) Assert.Equal("AimAnimation", variables.GetValue("AimAnimation"));
        // The range callback answers 2, and the escape point lies between half of it and the
        // whole, 1 to 2 from the hunter; the extra 0.01 allows for float rounding.
        if (names.Contains("EscapePosition") && withTarget) Assert.InRange(Vector3.Distance((Vector3)variables.GetValue("EscapePosition")!, hunter.Transform.Position), 0.99f, 2.01f);
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void The_shot_window_stays_open_until_the_behaviour_completes_and_the_other_steps_set_the_hunter()
    {
        // The steps before the HoldTask with id 7 finish within one frame, so the test can look at
        // the hunter while the tree waits there. The second HoldTask keeps the tree alive after
        // the last state change, so that only Finish ends it.
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "type": "SetHunterStateAction", "fields": { "HunterState": 2 } },
              { "type": "SetHunterWeaponActive", "fields": { "HandWeaponActive": true } },
              { "type": "StartAimIkAction" },
              { "type": "SetHunterShotAction" },
              { "type": "ShowShotLineAction", "fields": { "Active": true } },
              { "id": 7, "type": "HoldTask" },
              { "type": "SetHunterStateAction", "fields": { "HunterState": 5 } },
              { "type": "HoldTask" } ] }
            """), hunter);
        var events = hunter.GetComponent<HumanAnimatorEvent>()!;
        fx.Step();
        Assert.Equal(EHunterState.Shotting, hunter.HunterState);
        Assert.Null(hunter.AimIK!.Target); // no target: the rig stays as it was
        Assert.True(hunter.ShotLine!.SceneObject.ActiveSelf);
        Assert.Single(events.OnShot!.GetInvocationList());

        // The aim is started by hand now that there is a target; otherwise the weight would have
        // nothing to fall from when the state changes.
        hunter.Target = deer;
        hunter.StartAimIk();
        ((HoldTask)TaskHarness.TaskById(behavior, 7)).Answer = BehaviourStatus.Success;
        fx.Step();
        Assert.Equal(EHunterState.VehicleBack, hunter.HunterState);
        Assert.Equal(0f, hunter.AimIK.Weight); // back to the vehicle: the aim ends
        Assert.NotNull(events.OnShot); // the window outlives its task

        behavior.Finish();
        Assert.Null(events.OnShot);
        // This hunter has no weapon nodes, so the weapon task reports both paths, the bag as well
        // as the hand, although only the hand flag is set in the tree.
        Assert.Equal(["Hunter01(Clone) cant fin  hand weapon from path : " + "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:LeftShoulder/mixamorig:LeftArm/mixamorig:LeftForeArm/mixamorig:LeftHand/Weapon",
            "Hunter01(Clone) cant fin bag weapon from path : mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:LeftShoulder/Weapon"], fx.Problems());
    }
}
