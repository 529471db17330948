/*
 * Covers timelines from their JSON text to playback. TimelineJson.Read turns the text into an
 * asset of tracks and clips, a TimelineDirector plays that asset, and bindings tie a track to the
 * object it drives. Most playback tests share the Flight text and step the director with Frames at
 * 0.125 s each. Animation tracks go through a process-wide player delegate, which one test swaps
 * for a recorder and then puts back.
 */
using Engine;

namespace Motion.Tests;

public class TimelineTests : WorldTest
{
    /// <summary>
    /// The key at 1 s has a position but no rotation, so rotation must be blended directly between
    /// 0 and 2 s. The first Rotor clip names no layer, which plays as layer 0.
    /// </summary>
    const string Flight = """
        {
          "tracks": [
            { "name": "Body", "kind": "Transform", "clips": [
              { "name": "Fly", "start": 0, "duration": 2,
                "keys": [
                  { "time": 0, "position": [0, 10, 0], "rotation": [0, 0, 0] },
                  { "time": 1, "position": [4, 10, 0] },
                  { "time": 2, "position": [4, 10, 8], "rotation": [0, 90, 0] } ] } ] },
            { "name": "Rotor", "kind": "Animation", "clips": [
              { "name": "Spin", "start": 0, "duration": 1, "state": "Fly" },
              { "name": "Spin", "start": 1, "duration": 1, "state": "Land", "layer": 1 } ] }
          ]
        }
        """;

    [Fact]
    public void An_asset_reads_its_tracks_clips_and_outputs_in_order()
    {
        var asset = TimelineJson.Read(Flight, "Flight1");
        // The length is where the latest clip ends: 0 + 2 for Body and 1 + 1 for Rotor.
        Assert.Equal(2f, asset.Duration);
        Assert.Equal(["Body", "Rotor"], asset.Outputs.Select(o => o.StreamName));
        Assert.Equal([TimelineTargetKind.Transform, TimelineTargetKind.Animator], asset.Outputs.Select(o => o.TargetKind));
        Assert.Same(asset.FindTrack("Rotor"), asset.Outputs[1].SourceTrack);
        var rotor = asset.FindTrack("Rotor")!;
        Assert.Equal(["Spin", "Spin"], rotor.Clips.Select(c => c.DisplayName));
        Assert.Equal("Fly", Assert.IsType<AnimationStateClip>(rotor.Clips[0].Asset).State);
    }

    /// <summary>
    /// Broken content, from a missing name to text that is not JSON, has to surface as one
    /// exception type. An unknown property counts as an error too, so a misspelled "tracks" does
    /// not pass as an empty timeline.
    /// </summary>
    [Theory]
    [InlineData("{ \"tracks\": [ { \"kind\": \"Transform\" } ] }", "no name")]
    [InlineData("{ \"tracks\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] }", "two tracks named 'A'")]
    [InlineData("{ \"tracks\": [ { \"name\": \"A\", \"kind\": \"Animation\", \"clips\": [ { \"name\": \"c\" } ] } ] }", "names no state")]
    [InlineData("{ \"tracks\": [ { \"name\": \"A\", \"kind\": \"Sound\" } ] }", "Timeline 'Bad'")]
    [InlineData("{ \"trakcs\": [] }", "Timeline 'Bad'")]
    [InlineData("not json", "Timeline 'Bad'")]
    public void A_malformed_asset_is_a_clear_format_error(string json, string fragment)
    {
        var ex = Assert.Throws<FormatException>(() => TimelineJson.Read(json, "Bad"));
        Assert.Contains(fragment, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bound_node_follows_the_keyframes_linearly_and_the_end_stops_with_the_event()
    {
        var asset = TimelineJson.Read(Flight, "Flight1");
        var director = new SceneObject("Helicopter").AddComponent<TimelineDirector>();
        var body = new SceneObject("Body").Transform;
        director.Asset = asset;
        // The binding is kept per track. Rotor stays unbound here, and the director must still
        // play Body.
        director.SetGenericBinding(asset.FindTrack("Body")!, body.SceneObject);
        Assert.Same(body.SceneObject, director.GetGenericBinding(asset.FindTrack("Body")!));
        int stops = 0;
        director.Stopped += _ => stops++;

        director.Play();
        // Play applies the pose at time 0 at once, before a frame has run.
        Assert.Equal(new Vector3(0f, 10f, 0f), body.LocalPosition);
        Frames(4); // 0.5 s
        Assert.Equal(new Vector3(2f, 10f, 0f), body.LocalPosition);
        Assert.Equal(1.5f, director.Duration - director.Time, 4);
        Frames(8); // 1.5 s: halfway between the keys at 1 and 2; the rotation between the keys at 0 and 2
        Assert.Equal(new Vector3(4f, 10f, 4f), body.LocalPosition);
        // Three quarters of the way from 0 to 90 degrees is 67.5. The position at the same moment
        // is halfway between its own keys, because that channel has one more key.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 67.5f, 0f), body.LocalRotation) < 0.01f);

        director.Pause();
        Frames(4);
        Assert.Equal(1.5f, director.Time, 4);
        director.Resume();
        // Brings the time to 1.875 s, one step short of the end, to show that the event is not
        // raised early.
        Frames(3);
        Assert.Equal(0, stops);
        Frames(1); // 2 s: the end
        Assert.Equal(1, stops);
        Assert.Equal(DirectorState.Stopped, director.State);
        // At the end the node keeps its last pose although the director's time goes back to 0.
        Assert.Equal(new Vector3(4f, 10f, 8f), body.LocalPosition);
        Assert.Equal(0f, director.Time);
    }

    [Fact]
    public void Stop_raises_the_stopped_event_only_for_a_running_director()
    {
        var director = new SceneObject("d").AddComponent<TimelineDirector>();
        director.Asset = TimelineJson.Read(Flight, "Flight1");
        int stops = 0;
        director.Stopped += _ => stops++;
        // A director that was never played has nothing to stop, so no event is raised.
        director.Stop();
        Assert.Equal(0, stops);

        director.Play();
        Frames(2);
        director.Stop();
        Assert.Equal(1, stops);
        Assert.Equal(0f, director.Time);

        director.Play();
        director.Pause();
        // A paused director still counts as running: stopping it raises the event, which makes
        // two.
        director.Stop();
        Assert.Equal(2, stops);
    }

    [Fact]
    public void An_animation_track_plays_each_clip_state_on_entering_it_through_the_installed_player()
    {
        var asset = TimelineJson.Read(Flight, "Flight1");
        var director = new SceneObject("d").AddComponent<TimelineDirector>();
        var rotor = new SceneObject("Rotor");
        director.Asset = asset;
        director.SetGenericBinding(asset.FindTrack("Rotor")!, rotor);
        var played = new List<string>();
        // The recorder takes the place of the player for the whole process, so the finally block
        // must put the standard one back even when an assertion fails; later tests would otherwise
        // play into this list.
        TimelineAnimation.StatePlayer = (binding, state, layer) =>
        {
            played.Add($"{((SceneObject)binding).Name}:{state}:{layer}");
            return true;
        };
        try
        {
            director.Play();
            // Twelve frames are 1.5 s and pass the start of both clips, at 0 and 1 s. One entry
            // for each shows that a state is played on entering its clip and not on each frame.
            Frames(12);
            Assert.Equal(["Rotor:Fly:0", "Rotor:Land:1"], played);

            EngineObject.DestroyImmediate(rotor);
            Assert.Null(director.GetGenericBinding(asset.FindTrack("Rotor")!));
            // Stop takes the director back to 0, so the new Play enters the first clip again,
            // which would add an entry if the rotor were still bound.
            director.Stop();
            director.Play();
            Frames(2);
            Assert.Equal(2, played.Count); // nothing bound any more: nothing played, no error
        }
        finally
        {
            TimelineAnimation.StatePlayer = TimelineAnimation.PlayOnAnimator;
        }
    }

    [Fact]
    public void Components_registered_for_templates_build_from_content()
    {
        // Has to come before the template is instantiated, because the type names in the JSON are
        // looked up among the registered components.
        MotionComponents.RegisterAll();
        const string json = """
            { "name": "Route", "components": [ { "type": "WaypointPath" } ],
              "children": [
                { "name": "Car", "components": [ { "type": "PathMover", "fields": { "Speed": 4, "Orientation": "ToPath", "MoveToPath": true } } ] },
                { "name": "Director", "components": [ { "type": "TimelineDirector" } ] } ] }
            """;
        var route = EngineObject.Instantiate(Engine.Templating.ObjectTemplate.Parse(json));

        var mover = route.Transform.Find("Car")!.SceneObject.GetComponent<PathMover>()!;
        Assert.Equal(4f, mover.Speed);
        Assert.Equal(PathOrientation.ToPath, mover.Orientation);
        Assert.True(mover.MoveToPath);
        Assert.NotNull(route.Transform.Find("Director")!.SceneObject.GetComponent<TimelineDirector>());
        // Looks the path up by the instance's own name, so the check holds whatever name
        // instantiation gives it.
        Assert.Same(route.GetComponent<WaypointPath>(), WaypointPaths.Find(route.Name));
    }
}
