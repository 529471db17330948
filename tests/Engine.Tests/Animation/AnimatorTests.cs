/*
 * Checks the animator end to end: one JSON controller is loaded onto an actor, the game loop is
 * stepped by a fixed time, and the resulting state, normalized time and recorded events are
 * compared. Make builds the actor, and the tests then steer it through Play or through parameters.
 * Events come back through scene components on the same object, chiefly EventLog, whose list shows
 * which calls arrived and in what order. Expected times follow from frames x step x speeds / clip
 * length, so changing the 0.1 s step of WorldTest or a clip length in the JSON shifts many of the
 * numbers.
 */
namespace Engine.Tests.Animation;

/// <summary>Records the animation events it receives.</summary>
public sealed class EventLog : SceneComponent
{
    /// <summary>
    /// Entries stand in order of delivery. Tests clear the list between phases, so each assertion
    /// sees the calls of its own phase.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void Shot() => Calls.Add("Shot");

    public void Shot(string side) => Calls.Add("Shot:" + side);

    public void Step(string side) => Calls.Add("Step:" + side);

    public void Tick(int n) => Calls.Add("Tick:" + n);

    /// <summary>
    /// The invariant culture keeps the entry at "Landed:2.5" on machines whose culture writes a
    /// decimal comma.
    /// </summary>
    public void Landed(float f) => Calls.Add("Landed:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// A static method can't reach the instance's Calls, so it writes to a static list. A wrong
    /// delivery would show up there.
    /// </summary>
    public static void Quiet() => Calls2.Add("static");

    /// <summary>
    /// Shared by all instances in the process, so a test must clear it before relying on it being
    /// empty.
    /// </summary>
    public static List<string> Calls2 { get; } = [];

    void Hidden() => Calls.Add("Hidden");

    internal void CallHidden() => Hidden();
}

/// <summary>A second receiver on the same object; its receiver returns a value, which delivery drops.</summary>
public sealed class OtherLog : SceneComponent
{
    /// <summary>
    /// Shot adds 1 and Boom adds 100, so the total tells which of the two ran: 2 means two shots,
    /// 100 means one Boom and no shot.
    /// </summary>
    public int Shots;

    public int Shot() => ++Shots;

    public void Boom() => Shots += 100;
}

public sealed class AnimatorTests : WorldTest
{
    /// <summary>
    /// Event times are fractions of the clip, not seconds: Land is 0.5 s long and its event at time
    /// 1 sits at its end. Idle lists its events out of time order on purpose for the sorting
    /// checks, and Odd collects events whose receivers throw, are not eligible or don't exist.
    /// Shoot has a state speed of 2, so its 1 s clip takes 0.5 s.
    /// </summary>
    const string ControllerJson = """
    {
      "name": "Tester",
      "defaultState": "Idle",
      "clips": [
        { "name": "Idle", "length": 2, "loop": true, "events": [ { "time": 0.75, "function": "Step", "string": "right" }, { "time": 0.25, "function": "Step", "string": "left" } ] },
        { "name": "Shoot", "length": 1, "events": [ { "time": 0.5, "function": "Shot" }, { "time": 0.6, "function": "Shot", "string": "again" } ] },
        { "name": "Walk", "length": 1, "loop": true, "events": [ { "time": 0, "function": "Tick", "int": 7 } ] },
        { "name": "Land", "length": 0.5, "events": [ { "time": 1, "function": "Landed", "float": 2.5 } ] },
        { "name": "Odd", "length": 1, "events": [ { "time": 0.1, "function": "Boom" }, { "time": 0.2, "function": "Hidden" }, { "time": 0.3, "function": "Rebind" }, { "time": 0.4, "function": "Quiet" }, { "time": 0.5, "function": "Nobody" }, { "time": 0.6, "function": "Nobody" } ] }
      ],
      "states": [
        { "name": "Idle", "clip": "Idle", "transitions": [ { "to": "Walk", "conditions": [ { "parameter": "Moving", "mode": "If" } ] }, { "to": "Shoot", "conditions": [ { "parameter": "Fire", "mode": "If" } ] } ] },
        { "name": "Shoot", "clip": "Shoot", "speed": 2, "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
        { "name": "Walk", "clip": "Walk", "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "Moving", "mode": "IfNot" } ] }, { "to": "Land", "conditions": [ { "parameter": "Height", "mode": "Less", "threshold": 0.5 }, { "parameter": "Count", "mode": "Equals", "threshold": 4 } ] } ] },
        { "name": "Land", "clip": "Land" },
        { "name": "Odd", "clip": "Odd" },
        { "name": "Empty" }
      ],
      "parameters": [
        { "name": "Moving", "type": "Bool", "default": false },
        { "name": "Fire", "type": "Trigger" },
        { "name": "Height", "type": "Float", "default": 1.5 },
        { "name": "Count", "type": "Int", "default": 3 }
      ]
    }
    """;

    /// <summary>
    /// Returns an actor already in Idle, with an empty log: Idle's first event lies at 0.25 of 2 s,
    /// which is 0.5 s, further than the single 0.1 s frame could reach. EventLog is added before
    /// the animator, so it is the first receiver on the object.
    /// </summary>
    static (Animator Animator, EventLog Log) Make()
    {
        var obj = new SceneObject("actor");
        var log = obj.AddComponent<EventLog>();
        var animator = obj.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.FromJson(ControllerJson);
        GameLoop.Step(); // starts run: the animator updates from the next frame on
        return (animator, log);
    }

    /// <summary>
    /// Counts in clip lengths on layer 0. For a looping clip it grows past 1 (1.25 is a quarter
    /// into the second pass); for other clips it stops at 1.
    /// </summary>
    static float Time0(Animator a) => a.GetCurrentAnimatorStateInfo(0).NormalizedTime;

    [Fact]
    public void Play_starts_a_state_at_once_and_restarts_it_when_it_is_already_playing()
    {
        var (animator, _) = Make();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // No frame runs between Play and the query, so the asserts below prove that the switch
        // happens inside the call.
        animator.Play("Land");
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Land"));
        Assert.False(info.IsName("Idle"));
        Assert.Equal(Animator.StringToHash("Land"), info.ShortNameHash);
        Assert.Equal(0.5f, info.Length);
        Assert.False(info.Loop);
        Assert.Equal(0f, info.NormalizedTime);

        GameLoop.Run(2);
        // Two frames of 0.1 s on a 0.5 s clip: 0.2 / 0.5 = 0.4.
        Assert.Equal(0.4f, Time0(animator), 4);
        animator.Play("Land");
        Assert.Equal(0f, Time0(animator));
        // The last argument is the normalized start time, so the clip begins halfway without any
        // frame having run.
        animator.Play(Animator.StringToHash("Land"), 0, 0.5f);
        Assert.Equal(0.5f, Time0(animator));

        // Unknown states and other layers are refused with a warning and change nothing.
        using var capture = new LogCapture();
        animator.Play("Nope");
        animator.Play("Idle", 1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Land"));
        Assert.True(capture.Contains("'Nope' not found"));
        Assert.True(capture.Contains("layer 1"));
        Assert.True(animator.HasState(0, Animator.StringToHash("Walk")));
        Assert.False(animator.HasState(0, Animator.StringToHash("Nope")));
        // Asking for a layer that does not exist gives an info with hash 0 instead of throwing.
        Assert.Equal(default, animator.GetCurrentAnimatorStateInfo(1).ShortNameHash);
        Assert.Equal((true, false), (animator.IsPlayingState(0), animator.IsPlayingState(1)));
    }

    [Fact]
    public void Time_advances_with_both_speeds_loops_keep_counting_and_other_clips_stop_at_the_end()
    {
        var (animator, _) = Make();
        animator.Play("Idle"); // 2 s loop
        GameLoop.Run(25);
        // 25 frames x 0.1 s = 2.5 s, and 2.5 / 2 = 1.25: the whole pass stays in the count instead
        // of being wrapped off.
        Assert.Equal(1.25f, Time0(animator), 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).Loop);

        animator.Speed = 0.5f;
        animator.Play("Land"); // 0.5 s: 0.1 per frame at half speed
        GameLoop.Run(3);
        Assert.Equal(0.3f, Time0(animator), 3);
        // Unlimited, 20 more frames would bring the time to 2.3. The assert takes no tolerance
        // because the time must rest at exactly 1.
        GameLoop.Run(20);
        Assert.Equal(1f, Time0(animator));

        // A state's own speed multiplies too (Shoot plays at 2): 0.1 s at 0.5 x 2 on a 1 s clip.
        animator.Play("Shoot");
        GameLoop.Step();
        Assert.Equal(0.1f, Time0(animator), 4);

        // A disabled animator stands still; a negative speed does not run time backwards.
        animator.Enabled = false;
        GameLoop.Run(3);
        Assert.Equal(0.1f, Time0(animator), 4);
        animator.Enabled = true;
        animator.Speed = -1f;
        GameLoop.Run(3);
        Assert.Equal(0.1f, Time0(animator), 4);

        // A state without a clip is done at once.
        animator.Speed = 1f;
        animator.Play("Empty");
        // With a length of 0 there is nothing to divide by, so one frame puts the normalized time
        // at 1.
        GameLoop.Step();
        Assert.Equal(1f, Time0(animator));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).Length);
    }

    [Fact]
    public void Each_pass_over_an_event_delivers_it_once_in_time_order_even_in_one_long_frame()
    {
        var (animator, log) = Make();
        animator.Play("Idle"); // 2 s loop: left at 0.25, right at 0.75
        GameLoop.Clock = new FixedStepClock(5.0); // two and a half passes in one frame
        GameLoop.Step();
        // 5 s / 2 s = 2.5 passes. Left falls at 0.25, 1.25 and 2.25, right at 0.75 and 1.75; the
        // next right, at 2.75, is not reached.
        Assert.Equal(["Step:left", "Step:right", "Step:left", "Step:right", "Step:left"], log.Calls);

        // An event at time 0 of a loop comes at the start and at every wrap: 0, 1, 2, 3 in [0, 3.5], then 4 ... 7.
        log.Calls.Clear();
        GameLoop.Clock = new FixedStepClock(3.5);
        animator.SetBool("Moving", true); // keeps Walk from going back to Idle
        animator.Play("Walk");
        GameLoop.Step();
        Assert.Equal(4, log.Calls.Count);
        GameLoop.Step();
        Assert.Equal(8, log.Calls.Count);
        Assert.All(log.Calls, c => Assert.Equal("Tick:7", c));
        // Idle moves to Walk while Moving is true, so it must be false again before the last phase
        // plays Idle for two passes.
        animator.SetBool("Moving", false);

        // Without a loop an event at the very end comes once, however long the clip then rests there.
        log.Calls.Clear();
        animator.Play("Land");
        // The first 3.5 s frame already runs past the 0.5 s clip. The other two check that resting
        // at the end does not deliver the event again.
        GameLoop.Run(3);
        Assert.Equal(["Landed:2.5"], log.Calls);

        // Small frames: each event exactly once as its time is passed.
        log.Calls.Clear();
        GameLoop.Clock = new FixedStepClock(0.05);
        animator.Play("Idle");
        // The last expected event lies at 1.75 passes (3.5 s) and the next would come at 2.25 (4.5
        // s), so rounding in the sum of 80 small steps around 4 s can't change the result.
        GameLoop.Run(80); // 4 s = two passes
        Assert.Equal(["Step:left", "Step:right", "Step:left", "Step:right"], log.Calls);
    }

    [Fact]
    public void An_event_reaches_every_component_with_a_public_method_of_its_name()
    {
        var (animator, log) = Make();
        var other = animator.SceneObject.AddComponent<OtherLog>();
        other.Enabled = false; // events are not per-frame work: a disabled component still receives them
        animator.Play("Shoot");
        // Staying below 1 matters too: at exit time 1 the state would go back to Idle.
        GameLoop.Run(4); // 0.8 of the clip at speed 2: Shot at 0.5, Shot "again" at 0.6
        Assert.Equal(["Shot", "Shot:again"], log.Calls);
        Assert.Equal(2, other.Shots); // only the method without arguments: it gets both

        // Private, static and engine methods are not receivers; a throwing receiver is logged and the rest still run;
        // an event without receivers warns once.
        log.Calls.Clear();
        EventLog.Calls2.Clear();
        other.Shots = 0;
        using var capture = new LogCapture();
        ExpectLog("boom");
        animator.Play("Odd");
        // Ten frames cover the whole 1 s clip, so each of its six events has come due.
        GameLoop.Run(10);
        Assert.Empty(log.Calls);
        Assert.Empty(EventLog.Calls2);
        // Boom has two receivers. EventLog's throws, and the 100 shows that OtherLog's was still
        // called afterwards, and that no Shot slipped in.
        Assert.Equal(100, other.Shots);
        Assert.True(capture.Contains("boom"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Odd")); // "Rebind" did not reach the animator
        // The clip holds two events named Nobody, so a single entry shows that the warning is not
        // repeated.
        Assert.Single(capture.Entries, e => e.Message.Contains("'Nobody'", StringComparison.Ordinal));
        // The private method is treated like a missing one: it is not called, and the event is
        // reported as having no receiver.
        Assert.Single(capture.Entries, e => e.Message.Contains("'Hidden'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_handler_that_plays_another_state_ends_the_old_state_s_events()
    {
        var (animator, _) = Make();
        var obj = animator.SceneObject;
        // The reference is set before any frame runs, because Shot uses it without a null check.
        obj.AddComponent<Switcher>().Animator = animator;
        animator.Play("Shoot");
        GameLoop.Clock = new FixedStepClock(1.0); // the whole clip in one frame: Shot plays Land before Shot "again"
        GameLoop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Land"));
        // Land stands at 0 although the frame was 1 s long: the rest of the frame is not spent on
        // the newly played state.
        Assert.Equal(0f, Time0(animator));
        Assert.Equal(["Shot"], obj.GetComponent<EventLog>()!.Calls);
    }

    /// <summary>
    /// Receives the same Shot event as EventLog and changes the state in the middle of event
    /// delivery, the case in which the old clip still has an event due.
    /// </summary>
    public sealed class Switcher : SceneComponent
    {
        public Animator? Animator;

        public void Shot() => Animator!.Play("Land");
    }

    [Fact]
    public void Parameters_drive_transitions_triggers_are_used_up_and_rebind_restores_the_defaults()
    {
        var (animator, _) = Make();
        Assert.False(animator.GetBool("Moving"));
        Assert.Equal(1.5f, animator.GetFloat("Height"));
        Assert.Equal(3, animator.GetInteger(Animator.StringToHash("Count")));

        // Idle lists its transition to Walk first, but Moving is false, so the one to Shoot is
        // taken. Taking it clears the trigger, which is why Fire reads false after the step.
        animator.SetTrigger("Fire");
        Assert.True(animator.IsTriggerSet("Fire"));
        GameLoop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        Assert.False(animator.IsTriggerSet("Fire"));

        // Shoot leaves at its exit time 1: 1 s clip at speed 2 is 5 frames of 0.1 s.
        GameLoop.Run(4);
        // The frame that took the transition left Shoot at 0. Four frames at 0.2 each bring it to
        // 0.8, still short of the exit time; the fifth reaches 1.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        GameLoop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.SetBool(Animator.StringToHash("Moving"), true);
        GameLoop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        // Both conditions must hold.
        animator.SetFloat("Height", 0.2f);
        // Height 0.2 is below 0.5, but Count is still 3 and not 4, so Walk stays. Moving remains
        // true, which blocks the way back to Idle.
        GameLoop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        animator.SetInteger("Count", 4);
        GameLoop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Land"));

        // Wrong names and types are refused with a warning.
        using var capture = new LogCapture();
        // Moving is a Bool and already true, so the GetBool below shows that the refused call left
        // the value alone.
        animator.SetFloat("Moving", 1f);
        animator.SetBool("Nope", true);
        Assert.True(animator.GetBool("Moving"));
        Assert.True(capture.Contains("not a Float"));
        Assert.True(capture.Contains("'Nope' does not exist"));

        animator.SetTrigger("Fire");
        // No frame runs between the trigger and the asserts, so Rebind itself must clear Fire, put
        // the parameters back and return from Land to the default state.
        animator.Rebind();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(animator.GetBool("Moving"));
        Assert.Equal(1.5f, animator.GetFloat("Height"));
        Assert.Equal(3, animator.GetInteger("Count"));
        Assert.False(animator.IsTriggerSet("Fire"));
    }

    [Fact]
    public void A_missing_controller_resource_is_logged_and_the_animator_plays_nothing()
    {
        ExpectLog("Animator controller 'Animation/Missing' not found.");
        var obj = new SceneObject("actor");
        // The object is inactive while the component is added, so that the resource name is
        // already set when activation brings the animator to life.
        obj.SetActive(false);
        var animator = obj.AddComponent<Animator>();
        animator.ControllerResource = "Animation/Missing";
        obj.SetActive(true);
        GameLoop.Run(2);
        Assert.Null(animator.RuntimeAnimatorController);
        Assert.Equal(0, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.False(animator.IsPlayingState(0));
    }

    [Fact]
    public void The_controller_lists_its_clips()
    {
        var controller = AnimatorController.FromJson(ControllerJson);
        // Clips keep the order of the JSON, while the events inside a clip are sorted: Idle lists
        // 0.75 before 0.25.
        Assert.Equal(["Idle", "Shoot", "Walk", "Land", "Odd"], controller.AnimationClips.Select(c => c.Name));
        Assert.Equal([2f, 1f, 1f, 0.5f, 1f], controller.AnimationClips.Select(c => c.Length));
        Assert.Equal([0.25f, 0.75f], controller.AnimationClips[0].Events.Select(e => e.NormalizedTime)); // sorted by time
    }

    /// <summary>
    /// Hashes are signed, so values with the top bit set come out negative: "a" gives 0xE40C292C,
    /// read as -468965076. The two Chinese characters take six bytes in UTF-8, so that row fails if
    /// the hash runs over UTF-16 units instead.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("Idle", 1168775091)]
    [InlineData("Shot", 745812757)]
    [InlineData("Fly", 578550402)]
    [InlineData("猎人", 1388852920)]
    public void StringToHash_is_32_bit_fnv_1a_of_the_utf8_name(string name, int expected) => Assert.Equal(expected, Animator.StringToHash(name));

    /// <summary>
    /// The first value is a label for the failure message. The rest of each JSON is kept valid so
    /// that just the labelled rule is broken; the transition to nowhere, for example, has an exit
    /// time so that it isn't refused for lacking one.
    /// </summary>
    public static TheoryData<string, string> BadControllers => new()
    {
        { "not JSON", "{ states: " },
        { "unknown clip", """{ "states": [ { "name": "A", "clip": "X" } ] }""" },
        { "event outside the clip", """{ "clips": [ { "name": "C", "length": 1, "events": [ { "time": 1.5, "function": "F" } ] } ] }""" },
        { "negative length", """{ "clips": [ { "name": "C", "length": -1 } ] }""" },
        { "two states of one name", """{ "states": [ { "name": "A" }, { "name": "A" } ] }""" },
        { "transition to nowhere", """{ "states": [ { "name": "A", "transitions": [ { "to": "B", "exitTime": 1 } ] } ] }""" },
        { "transition without condition or exit time", """{ "states": [ { "name": "A", "transitions": [ { "to": "A" } ] } ] }""" },
        { "condition on an unknown parameter", """{ "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "P", "mode": "If" } ] } ] } ] }""" },
        { "mode that does not fit", """{ "parameters": [ { "name": "P", "type": "Float" } ], "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "P", "mode": "If" } ] } ] } ] }""" },
        { "unknown parameter type", """{ "parameters": [ { "name": "P", "type": "Text" } ] }""" },
        { "unknown default state", """{ "defaultState": "B", "states": [ { "name": "A" } ] }""" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_malformed_controller_is_refused_with_a_format_error(string what, string json)
    {
        // Recording the exception rather than using Assert.Throws allows types derived from
        // FormatException and lets the message name the row. A null result means the JSON was
        // accepted and reads "no error".
        var ex = Record.Exception(() => AnimatorController.FromJson(json));
        Assert.True(ex is FormatException, $"{what}: {ex?.GetType().Name ?? "no error"}");
    }
}
