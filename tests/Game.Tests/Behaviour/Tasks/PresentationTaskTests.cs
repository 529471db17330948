/*
 * Plays PlayAnimationAction on actors and checks when it ends, with what status, and what the
 * animator did meanwhile. The constructor puts recording stubs in the TSBridge hooks: each notes
 * what it was asked to show and keeps the callbacks it was handed, and nothing ends until a test
 * calls them. The theory drives those callbacks at frame 10 and folds the outcome into one line;
 * the other tests cover the drawn duration, turning to a target and the two failures.
 */
using BehaviourTrees;
using Engine;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>The animation task with its indicators, on a hunter, frame by frame at 1/64 s.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PresentationTaskTests : IDisposable
{
    readonly TaskHarness fx = new();
    readonly List<string> shown = [];
    /// <summary>
    /// Ends the indicator shown last; null until one has been shown.
    /// </summary>
    Action? finish;
    /// <summary>
    /// Only the icon stub sets this. In the emotion row it stays null, so the speed-up does nothing
    /// there.
    /// </summary>
    Action<string, float>? speedUp;

    public PresentationTaskTests()
    {
        TSBridge.CircleAction = p =>
        {
            shown.Add($"circle {p.Time} at {p.Follow?.Name}");
            finish = () => p.OnFinish?.Invoke("done");
        };
        TSBridge.CircleIconAction = p =>
        {
            shown.Add($"icon {p.IconType} {p.Time} at {p.Follow?.Name ?? "-"}");
            finish = () => p.OnFinish?.Invoke("done");
            speedUp = p.OnClickSpeedUp;
        };
        TSBridge.EmotionAction = p =>
        {
            shown.Add($"emotion {p.Emo} {p.Time}");
            finish = p.onFinish;
        };
    }

    public void Dispose() => fx.Dispose();

    /// <summary>Plays with the given fields; at frame 10 the scripts speed the indicator up by 1.5 s or end it. The
    /// result: the frame the task ended, its status, the animator's state and speed while playing and after.</summary>
    [Theory]
    [InlineData("""{ "AnimationName": "AimGun", "Duration": 3, "PlaySpeed": 2 }""", "", "192 Success AimGun 2 then 1")]
    [InlineData("""{ "AnimationName": "AimGun", "Duration": 3, "ImmediatelyReturn": true }""", "", "1 Success AimGun 1 then 1")]
    [InlineData("""{ "AnimationName": "AimGun", "Duration": 3, "worldUIShowType": 2, "worldUIIconType": 9 }""", "speed up", "96 Success AimGun 1 then 1 | icon Dizziness 3 at -")]
    [InlineData("""{ "AnimationName": "AimGun", "Duration": 3, "worldUIShowType": 1, "timerByCircle": true }""", "end", "10 Success AimGun 1 then 1 | circle 3 at Point")]
    [InlineData("""{ "AnimationName": "AimGun", "Duration": 3, "worldUIShowType": 4, "worldUIIconType": 5, "timerByCircle": true }""", "speed up", "never AimGun 1 | emotion Laugh 3")]
    public void The_animation_plays_for_its_time_or_until_its_indicator_ends(string fields, string scripts, string expected)
    {
        var hunter = TaskHarness.NewHunter();
        var animator = hunter.GetComponent<Animator>()!;
        var behavior = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "id": 2, "type": "PlayAnimationAction", "fields": """ + fields + """ }, { "type": "HoldTask" } ] }"""), hunter);
        var task = TaskHarness.TaskById(behavior, 2);
        string during = string.Empty;
        // Stays "never" when the task outlasts the loop. The 300 frames exceed the 192 that 3 s
        // take, so the emotion row shows that with timerByCircle the duration alone does not end
        // the task.
        string end = "never";
        for (int frame = 1; frame <= 300; frame++)
        {
            // Called before the step, so it counts for frame 10. Taking 1.5 s off 3 s leaves 1.5
            // s, and the task ends at frame 96.
            if (frame == 10 && scripts == "speed up") speedUp?.Invoke("Dizziness", 1.5f);
            if (frame == 10 && scripts == "end") finish!();
            fx.Step();
            // Read after the first frame, because the speed is back at 1 once the task has ended.
            // A PlaySpeed of 2 shows here but does not shorten the duration: that row still takes
            // 192 frames.
            if (frame == 1) during = $"{(animator.GetCurrentAnimatorStateInfo(0).IsName("AimGun") ? "AimGun" : "?")} {animator.Speed}";
            if (!task.IsRunning)
            {
                end = $"{frame} {task.Status}";
                break;
            }
        }

        string result = end + " " + during + (task.IsRunning ? string.Empty : $" then {animator.Speed}");
        Assert.Equal(expected, result + (shown.Count > 0 ? " | " + string.Join(", ", shown) : string.Empty));
        if (fields.Contains("\"worldUIShowType\": 1", StringComparison.Ordinal)) Assert.NotNull(hunter.circleParam);
    }

    [Fact]
    public void A_drawn_duration_lies_in_its_range_and_the_player_turns_to_its_target()
    {
        var hunter = TaskHarness.NewHunter();
        var deer = TaskHarness.NewAnimal("Deer", new Vector3(5f, 0f, 0f));
        var behavior = fx.Start(TaskHarness.Tree("""
            { "type": "Sequence", "children": [
              { "id": 2, "type": "PlayAnimationAction", "fields": { "AnimationName": "AimGun", "MinDuration": 2, "MaxDuration": 4, "LookAt": true, "LookTarget": { "var": "Target" } } },
              { "type": "HoldTask" } ] }
            """, """{ "name": "Target", "type": "SceneObject" }"""), hunter);
        // The declaration in the tree gives only the type, so the object is put in before the
        // first frame reads it.
        behavior.BehaviorTree!.SetVariableValue("Target", deer.SceneObject);
        var task = TaskHarness.TaskById(behavior, 2);
        int frames = fx.RunWhile(task);

        Assert.InRange(frames, 2 * 64, 4 * 64);
        // The deer stands on the x axis and the hunter at the origin, so facing it means looking
        // along Vector3.Right.
        Assert.True(Vector3.Angle(hunter.Transform.Forward, Vector3.Right) < 0.1f);
        Assert.Equal(BehaviourStatus.Success, task.Status);
    }

    [Fact]
    public void Without_an_animator_or_a_look_target_the_task_fails_with_its_error()
    {
        // Built by hand because the harness's NewAnimal adds an animator.
        var deer = new SceneObject("Bare").AddComponent<Animal>();
        var hunter = TaskHarness.NewHunter();
        var bare = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "type": "PlayAnimationAction", "fields": { "Duration": 1 } }, { "type": "HoldTask" } ] }"""), deer);
        var blind = fx.Start(TaskHarness.Tree("""{ "type": "Sequence", "children": [ { "type": "PlayAnimationAction", "fields": { "AnimationName": "AimGun", "Duration": 1, "LookAt": true } }, { "type": "HoldTask" } ] }"""), hunter);
        fx.Step();

        Assert.True(bare.IsFinished); // the behaviour is ended, the animal with it
        // Only the animal's behaviour ran its finish callback; the hunter's tree failed without
        // it.
        Assert.Equal(1, fx.Finished);
        Assert.Equal(BehaviourStatus.Failure, TaskHarness.TreeStatus(blind));
        // The first two lines come from the animal's behaviour, which was started first, and the
        // last from the hunter's.
        Assert.Equal(["PlayAnimationAction:没有动画组件", "动物蒸发了 强制关闭行为树", "为空!!! LookTarget=, player=Hunter01(Clone) (Hunter)"], fx.Problems());
    }
}
