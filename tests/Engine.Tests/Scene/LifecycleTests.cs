using System.Collections;

namespace Engine.Tests.Scene;

public sealed class LifecycleTests : WorldTest
{
    sealed class Probe : SceneComponent
    {
        public readonly List<string> Calls = [];
        public Action<Probe>? OnUpdate;

        protected override void Awake() => Calls.Add("wake");

        protected override void OnEnable() => Calls.Add("enable");

        protected override void Start() => Calls.Add($"start@{Time.FrameCount}");

        protected override void Update()
        {
            Calls.Add($"update@{Time.FrameCount}");
            OnUpdate?.Invoke(this);
        }

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Hooks_run_in_order_and_start_waits_for_the_next_frame()
    {
        var probe = new SceneObject("a").AddComponent<Probe>();
        Assert.Equal(["wake", "enable"], probe.Calls);

        GameLoop.Step();
        GameLoop.Step();
        Assert.Equal(["wake", "enable", "start@1", "update@1", "update@2"], probe.Calls);
    }

    [Fact]
    public void A_component_created_during_a_frame_starts_and_updates_from_the_next_frame()
    {
        Probe? spawned = null;
        var spawner = new SceneObject("spawner").AddComponent<Probe>();
        spawner.OnUpdate = _ => spawned ??= new SceneObject("child").AddComponent<Probe>();

        GameLoop.Step(); // frame 1: spawner starts, updates, creates the child
        Assert.NotNull(spawned);
        Assert.Equal(["wake", "enable"], spawned.Calls);

        GameLoop.Step(); // frame 2: the child starts then updates
        Assert.Equal(["wake", "enable", "start@2", "update@2"], spawned.Calls);
    }

    sealed class Counter : SceneComponent
    {
        public List<string> Order = [];
        public Action? OnUpdate;

        protected override void Update()
        {
            Order.Add(SceneObject.Name);
            OnUpdate?.Invoke();
        }
    }

    /// <summary>
    /// Updates keep their enabling order through many disables and re-enables (enough to close the list's holes),
    /// a component disabled by an earlier one in the same frame does not update, and one enabled again goes last.
    /// </summary>
    [Fact]
    public void Updates_keep_their_order_through_many_disables_and_enables()
    {
        var order = new List<string>();
        var all = Enumerable.Range(0, 200).Select(i => new SceneObject("c" + i).AddComponent<Counter>()).ToList();
        foreach (var c in all) c.Order = order;
        GameLoop.Step();
        for (int i = 0; i < 200; i += 2) all[i].Enabled = false;
        all[1].OnUpdate = () => all[3].Enabled = false;
        order.Clear();
        GameLoop.Step();
        Assert.Equal(Enumerable.Range(0, 200).Where(i => i % 2 == 1 && i != 3).Select(i => "c" + i), order);

        all[1].OnUpdate = null;
        all[0].Enabled = true;
        all[3].Enabled = true;
        order.Clear();
        GameLoop.Step();
        GameLoop.Step();
        var expected = Enumerable.Range(0, 200).Where(i => i % 2 == 1 && i != 3).Select(i => "c" + i).Concat(["c0", "c3"]).ToList();
        Assert.Equal(expected.Concat(expected), order);

        // After the holes were closed, each component still knows its own place.
        all[5].Enabled = false;
        order.Clear();
        GameLoop.Step();
        Assert.Equal(expected.Where(n => n != "c5"), order);
    }

    sealed class StepClock : SceneComponent
    {
        public readonly List<float> Seen = [];

        protected override void FixedUpdate() => Seen.Add(Time.FixedTime);
    }

    [Fact]
    public void The_physics_clock_counts_whole_steps_and_stops_with_game_time()
    {
        // Frames of 0.1 s and steps of 0.04 s: two steps in a frame, then three, as the remainder adds up.
        Time.FixedDeltaTime = 0.04f;
        var clock = new SceneObject("steps").AddComponent<StepClock>();
        GameLoop.Run(2);
        Assert.Equal([0.04f, 0.08f, 0.12f, 0.16f, 0.2f], clock.Seen.Select(t => MathF.Round(t, 4)));
        Assert.Equal(0.2f, Time.FixedTime, 4);

        Time.TimeScale = 0f;
        GameLoop.Run(3);
        Assert.Equal(0.2f, Time.FixedTime, 4);
        Assert.Equal(5, clock.Seen.Count);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated()
    {
        var obj = new SceneObject("sleeper");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        GameLoop.Step();
        Assert.Empty(probe.Calls);

        obj.SetActive(true);
        GameLoop.Step();
        Assert.Equal(["wake", "enable", "start@2", "update@2"], probe.Calls);

        obj.SetActive(false);
        Assert.Equal("disable", probe.Calls[^1]);
    }

    [Fact]
    public void A_destroyed_object_reads_as_absent_from_the_end_of_its_frame()
    {
        var obj = new SceneObject("victim");
        var probe = obj.AddComponent<Probe>();
        SceneObject cached = obj;
        bool aliveAfterDestroyCall = false;
        var killer = new SceneObject("killer").AddComponent<Probe>();
        killer.OnUpdate = _ =>
        {
            EngineObject.Destroy(obj);
            // Same frame: the object still exists and can be used.
            aliveAfterDestroyCall = EngineObject.IsAlive(cached) && cached.Transform.Position == Vector3.Zero;
            cached.Transform.Position = Vector3.One;
        };

        GameLoop.Step();
        // Operations on a destroyed object do nothing.
        cached.SetActive(false);
        cached.Transform.SetParent(null);
        Assert.True(aliveAfterDestroyCall);
        Assert.True(cached == null);
        Assert.False(EngineObject.IsAlive(cached));
        Assert.False(EngineObject.IsAlive(probe));
        Assert.Equal(["disable", "destroy"], probe.Calls.TakeLast(2));
        Assert.Null(SceneObject.Find("victim"));
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_their_routines()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        int steps = 0;
        IEnumerator Counter()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        probe.StartRoutine(Counter());
        GameLoop.Step();
        EngineObject.Destroy(parent);
        GameLoop.Step();
        int atDestroy = steps;
        GameLoop.Run(3);
        Assert.Equal(atDestroy, steps);
        Assert.False(EngineObject.IsAlive(child));
        Assert.Contains("destroy", probe.Calls);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        ExpectLog("boom");
        var bad = new SceneObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Probe>();
        GameLoop.Step();
        Assert.Contains("update@1", good.Calls);
    }
}
