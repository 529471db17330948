/*
 * Checks a TimelineProxy wrapped round a real TimelineDirector, then the
 * HelicopterTimeLineController that creates and replaces such proxies. The helpers supply a small
 * three-track asset and objects carrying an Animator, so a test can follow three things
 * separately: the proxy's play state, the director's state and whether the bound animators are
 * enabled. The tests call Init before they set bindings on a proxy or play it. Time advances
 * through Frames in steps of 1/32 s, so 32 frames make one second of flight.
 */
using Engine;
using Marrowick;
using Motion;

namespace Game.Tests.Paths;

/// <summary>The timeline proxy over a real director, and the helicopter's flight controller.</summary>
public sealed class TimelineTests : PathsTest
{
    /// <summary>A flight of <paramref name="seconds"/>: the body moves along x, the rotor plays two clips of one
    /// display name, the gun track has no clips.</summary>
    internal static TimelineAsset Flight(string name, float seconds) => new(name, [
        new TransformTrack("Body", [new TimelineClip("Fly", 0f, seconds, new TransformKeys([new(0f, Vector3.Zero, null), new(seconds, new Vector3(seconds, 0f, 0f), null)]))]),
        new AnimationTrack("Rotor", [new TimelineClip("Spin", 0f, 1f, new AnimationStateClip("Fly")), new TimelineClip("Spin", 1f, 1f, new AnimationStateClip("Land"))]),
        new AnimationTrack("Gun", []),
    ]);

    /// <summary>
    /// The animator starts out enabled, so finding it disabled later in a test is the proxy's
    /// doing.
    /// </summary>
    static SceneObject Animated(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Animator>();
        return obj;
    }

    static bool On(SceneObject obj) => obj.GetComponent<Animator>()!.Enabled;

    /// <summary>
    /// Nothing is played here, so any change to the animators comes from Init itself with
    /// syncAnimator on. The rotor and gun are bound on the director beforehand, and Init picks
    /// those bindings up from there.
    /// </summary>
    [Fact]
    public void Init_indexes_tracks_and_clips_and_takes_over_the_animators_bound_to_clips()
    {
        ExpectLog("GetClip not found trackName: Wing");
        ExpectLog("GetClip trackName: Rotor not found clipName: Hover");
        var director = new SceneObject("Helicopter").AddComponent<TimelineDirector>();
        var asset = Flight("Flight", 4f);
        var rotor = Animated("Rotor");
        var gun = Animated("Gun");
        director.SetGenericBinding(asset.FindTrack("Rotor")!, rotor);
        director.SetGenericBinding(asset.FindTrack("Gun")!, gun);
        int finished = 0;
        var proxy = new TimelineProxy();
        using var log = new LogCapture();

        proxy.Init("0", director, asset, syncAnimator: true, () => finished++);

        // After Init the proxy counts as paused although its director has not started and is still
        // stopped.
        Assert.Equal((TimelineProxyPlayState.Paused, DirectorState.Stopped, "0"), (proxy.PlayState, director.State, proxy.Name));
        Assert.Same(asset, director.Asset);
        Assert.False(On(rotor));
        Assert.True(On(gun)); // a track without clips leaves its animator alone
        Assert.Equal("Fly", proxy.GetClip<AnimationStateClip>("Rotor", "Spin")!.State); // the first clip of a name
        // The clip exists but holds another asset type: this lookup gives null without a log
        // entry, unlike the unknown track and clip names below, which log an error each.
        Assert.Null(proxy.GetClip<TransformKeys>("Rotor", "Spin"));
        Assert.Empty(log.Entries);
        Assert.Null(proxy.GetClip<AnimationStateClip>("Wing", "Spin"));
        Assert.Null(proxy.GetClip<AnimationStateClip>("Rotor", "Hover"));
        Assert.Equal(["GetClip not found trackName: Wing", "GetClip trackName: Rotor not found clipName: Hover"], log.Messages(LogType.Error));
        Assert.Equal("Gun", proxy.GetTrack("Gun")!.StreamName);
        Assert.Null(proxy.GetTrack("Wing"));
        Assert.Same(rotor, proxy.GetBinding("Rotor"));
        Assert.Null(proxy.GetBinding("Wing"));
        Assert.Equal(0, finished);
    }

    [Fact]
    public void Play_pause_resume_and_stop_switch_the_bound_animators_and_a_manual_stop_runs_the_finished_action()
    {
        var director = new SceneObject("Helicopter").AddComponent<TimelineDirector>();
        var asset = Flight("Flight", 4f);
        var rotor = Animated("Rotor");
        director.SetGenericBinding(asset.FindTrack("Rotor")!, rotor);
        int finished = 0;
        var proxy = new TimelineProxy();
        proxy.Init("0", director, asset, syncAnimator: true, () => finished++);
        var body = Animated("Body");
        var gunAnimator = Animated("Gun").GetComponent<Animator>()!;
        // Binding an object after Init switches its animator at once to match the paused proxy, so
        // the body's animator is off before Play.
        proxy.SetBinding("Body", body);
        proxy.SetBinding("Gun", gunAnimator); // an animator as itself: bound, not switched
        proxy.SetBinding("Wing", rotor);
        Assert.False(On(body));
        Assert.Same(gunAnimator, proxy.GetBinding("Gun"));
        using var log = new LogCapture();

        // The rows run in order on one proxy, each starting from the state the previous one left.
        // Destroying the body while paused makes Resume and Stop work past a dead binding, and the
        // rotor must still be switched.
        var steps = new (Action Call, TimelineProxyPlayState State, DirectorState Director, bool AnimatorsOn)[]
        {
            (proxy.Play, TimelineProxyPlayState.Playing, DirectorState.Playing, true),
            (proxy.Pause, TimelineProxyPlayState.Paused, DirectorState.Paused, false),
            (() => EngineObject.Destroy(body), TimelineProxyPlayState.Paused, DirectorState.Paused, false),
            (proxy.Resume, TimelineProxyPlayState.Playing, DirectorState.Playing, true),
            (proxy.Stop, TimelineProxyPlayState.Stopped, DirectorState.Stopped, false),
        };
        foreach (var (call, state, directorState, on) in steps)
        {
            call();
            Assert.Equal((state, directorState, on), (proxy.PlayState, director.State, On(rotor)));
            if (EngineObject.IsAlive(body)) Assert.Equal(on, On(body));
            Assert.True(gunAnimator.Enabled);
            Frames(4);
        }

        // Only the Play and Resume rows advance the flight, 8 frames or 0.25 s of its 4 s, so the
        // single call comes from Stop and not from reaching the end.
        Assert.Equal(1, finished);
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void The_controller_keeps_the_proxy_of_the_same_variant_counts_down_and_reports_completion()
    {
        ExpectLog("Time line Play complete ......");
        var heli = new SceneObject("Helicopter");
        var director = heli.AddComponent<TimelineDirector>();
        var controller = heli.AddComponent<HelicopterTimeLineController>();
        var gunAnimator = Animated("Gun").GetComponent<Animator>()!;
        controller.playableAssets = [Flight("A", 2f), Flight("B", 3f), Flight("C", 4f)];
        // Initialize passes these on to the proxy it creates. Wing matches no track in the assets.
        controller.bindings = [new TimeLineTrackBinding("Gun", gunAnimator), new TimeLineTrackBinding("Wing", gunAnimator)];
        int completes = 0;
        controller.OnComplete = () => completes++;
        using var log = new LogCapture();
        Assert.Equal(0f, controller.Remain);

        // The index is clamped to the three assets: 5 and later 7 both become 2, so the second
        // call finds the same variant and keeps its proxy, and -3 becomes 0. Wrapping round would
        // turn 7 into 1 and replace the proxy.
        controller.Initialize(5);
        var proxy = controller.Proxy!;
        Assert.Equal(("2", "C"), (proxy.Name, proxy.Asset!.Name));
        Assert.Same(gunAnimator, proxy.GetBinding("Gun"));
        Assert.True(gunAnimator.Enabled);
        controller.Initialize(7);
        Assert.Same(proxy, controller.Proxy);

        // Variant C lasts 4 s, or 128 frames: 32 leave 3 s, 95 more reach 3.96875 s without
        // completing, and one more lands on the end. Multiples of 1/32 are exact in a float here,
        // so rounding cannot shift that frame.
        controller.Play();
        Assert.Equal(4f, controller.Remain);
        Frames(32);
        Assert.Equal(3f, controller.Remain, 4);
        Frames(95);
        Assert.Equal(0, completes);
        Frames(1);
        Assert.Equal(1, completes);
        Assert.Equal([HelicopterTimeLineController.CompleteMessage], log.Messages(LogType.Error));
        Assert.Equal(TimelineProxyPlayState.Playing, proxy.PlayState); // the end leaves the proxy's own state

        // Changing the variant disposes the old proxy. Its Play must then not reach the director,
        // which the new proxy drives from now on.
        controller.Initialize(-3);
        Assert.True(proxy.IsDisposed);
        Assert.Equal("0", controller.Proxy!.Name);
        proxy.Play(); // a disposed proxy does nothing
        Assert.Equal(DirectorState.Stopped, director.State);
        controller.Play();
        // Stopping by hand also counts as completion, hence the second call.
        controller.Proxy.Stop();
        Assert.Equal(2, completes);

        // A proxy disposed from outside is not reused, even though the index still matches.
        var replaced = controller.Proxy;
        replaced.Dispose();
        controller.Initialize(0);
        Assert.NotSame(replaced, controller.Proxy);
    }

    /// <summary>
    /// A working proxy is created first, so that the failing Initialize has something to dispose
    /// and clear. Without a proxy, Play does nothing and the times read 0.
    /// </summary>
    [Fact]
    public void Without_timeline_assets_Initialize_logs_and_leaves_no_proxy()
    {
        ExpectLog("HelicopterTimeLineController 'Helicopter': no timeline assets.");
        var heli = new SceneObject("Helicopter");
        heli.AddComponent<TimelineDirector>();
        var controller = heli.AddComponent<HelicopterTimeLineController>();
        controller.playableAssets = [Flight("A", 2f)];
        controller.Initialize(0);
        var proxy = controller.Proxy!;
        using var log = new LogCapture();

        controller.playableAssets = [];
        controller.Initialize(0);
        controller.Play();

        Assert.Null(controller.Proxy);
        Assert.True(proxy.IsDisposed);
        Assert.Equal((0f, 0f, 0f), (controller.Duration, controller.Time, controller.Remain));
        Assert.Equal(["HelicopterTimeLineController 'Helicopter': no timeline assets."], log.Messages(LogType.Error));
    }
}
