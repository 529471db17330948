/*
 * Builds a herd of 24 animated figures, lets them move into a pose, then draws them from ten
 * camera stops, twice at each. Frame draws once with the passing over switched on or off and
 * returns the primitives captured; the two lists must be equal. No game frame runs between the two
 * draws, so the switch is the only difference between them. Part builds the boxes of a figure's
 * body and legs.
 */
using Engine;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The renderer passes over whole renderers outside the view before posing them; that must never drop a primitive
/// the primitive's own test would draw, however a figure bends, whatever its scales, outlined or not.
/// </summary>
public sealed class ViewCullingTests : ProcessTest
{
    const string Controller = """
        { "name": "Figure", "clips": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Walk", "length": 1, "loop": true },
          { "name": "Run", "length": 1, "loop": true }, { "name": "Death", "length": 2 } ],
          "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Walk", "clip": "Walk" }, { "name": "Run", "clip": "Run" },
            { "name": "Death", "clip": "Death" } ] }
        """;

    /// <summary>
    /// Each name must be a state of Controller, because Play is called with it. Figures take them
    /// in turn, so figure 5 plays Death, the one clip not marked as looping.
    /// </summary>
    static readonly string[] States = ["Walk", "Death", "Run", "Idle"];

    [WindowFact]
    public void Passing_over_renderers_outside_the_view_draws_the_same_primitives_from_every_camera_stop()
    {
        var camera = new SceneObject("Camera").AddComponent<Engine.Camera>();
        var animators = new List<(Animator Animator, string State)>();
        for (int i = 0; i < 24; i++)
        {
            var deer = new SceneObject($"deer{i}");
            // Eight columns 3 apart and three rows 4 apart: figure 10 is in column 2, row 1, at x
            // = -6, z = 4.
            deer.Transform.Position = new Engine.Vector3((i % 8) * 3f - 12f, 0f, (i / 8) * 4f);
            deer.Transform.Rotation = Quaternion.Euler(0f, i * 37f, 0f);
            // Uneven scales here and on the body, combined with the rotations, stretch the parts
            // askew, which is hard on any bound computed for a whole renderer.
            deer.Transform.LocalScale = new Engine.Vector3(1f + (i % 3) * 0.5f, 1f, 0.8f);
            var animator = deer.AddComponent<Animator>();
            animator.RuntimeAnimatorController = AnimatorController.FromJson(Controller);
            animators.Add((animator, States[i % States.Length]));
            // A long body on a stretched node, legs hanging far below it, a head on a neck; one figure highlighted.
            var body = Part(deer.Transform, "Body", new Engine.Vector3(0f, 1.2f, 0f), new Engine.Vector3(1f, 0.6f, 2.2f));
            body.Transform.LocalScale = new Engine.Vector3(1.3f, 0.7f, 1f);
            foreach (var (leg, x, z) in new[] { ("LegFL", -0.3f, 0.8f), ("LegFR", 0.3f, 0.8f), ("LegBL", -0.3f, -0.8f), ("LegBR", 0.3f, -0.8f) })
            {
                var l = Part(body.Transform, leg, new Engine.Vector3(x, -0.2f, z), new Engine.Vector3(0.2f, 1.4f, 0.2f));
                // Half the leg's height of 1.4, so its top end sits at the node and the leg swings
                // from there.
                l.Offset = new Engine.Vector3(0f, -0.7f, 0f);
            }

            var neck = new SceneObject("mixamorig:Neck").Transform;
            neck.SetParent(body.Transform, false);
            neck.LocalPosition = new Engine.Vector3(0f, 0.4f, 1.1f);
            var head = neck.SceneObject.AddComponent<ShapeRenderer>();
            head.Shape = PrimitiveShape.Capsule;
            head.Offset = new Engine.Vector3(0f, 0.5f, 0.3f);
            // Outlines come in two ways, on the head's own shape for every fifth figure and
            // through an Outline component on every fourth.
            head.Outline = i % 5 == 0;
            if (i % 4 == 1) deer.AddComponent<Outline>().Highlighted = true;
        }

        Frames.Run(1);
        foreach (var (animator, state) in animators) animator.Play(state);
        Frames.Run(20);

        var stops = new List<(Engine.Vector3 At, Engine.Vector3 LookAt)>();
        // Nine stops pass along the front of the herd from x = -16 to 16, each looking straight
        // in; the tenth stands inside the herd at height 1 and looks along a row.
        for (int i = 0; i < 9; i++) stops.Add((new Engine.Vector3(i * 4f - 16f, 5f, -10f), new Engine.Vector3(i * 4f - 16f, 0f, 4f)));
        stops.Add((new Engine.Vector3(0f, 1f, 4f), new Engine.Vector3(-12f, 1f, 4f)));
        using var window = new RaylibWindow(RaylibWindow.DefaultFontPath, 320, 180);
        using var renderer = new SceneRenderer();
        int drawn = 0, passedOver = 0;
        foreach (var (at, target) in stops)
        {
            camera.Transform.Position = at;
            camera.Transform.LookAt(target);
            var culled = Frame(renderer, window, pass: true);
            var whole = Frame(renderer, window, pass: false);
            Assert.Equal(whole, culled);
            drawn += culled.Count;
            // Each figure has six shapes: a body, four legs and a head. That makes 144, so a stop
            // that draws 30 adds 114 here.
            passedOver += 24 * 6 - culled.Count;
        }

        // The stops see some of the herd from near and far, so the test has primitives both drawn and left out.
        Assert.True(drawn > 100, $"{drawn} primitives drawn");
        // Both totals guard against an empty proof: equal lists would mean little if every stop
        // saw nothing or everything.
        Assert.True(passedOver > 50, $"{passedOver} primitives left out");
    }

    static ShapeRenderer Part(Engine.Transform parent, string name, Engine.Vector3 at, Engine.Vector3 size)
    {
        var node = new SceneObject(name).Transform;
        node.SetParent(parent, false);
        node.LocalPosition = at;
        var shape = node.SceneObject.AddComponent<ShapeRenderer>();
        shape.Size = size;
        return shape;
    }

    /// <summary>
    /// Needs an open window. Each call records into a new capture and detaches it afterwards, so a
    /// returned list gains nothing from later draws.
    /// </summary>
    static List<DrawnPrimitive> Frame(SceneRenderer renderer, RaylibWindow window, bool pass)
    {
        var capture = new DrawCapture();
        renderer.Capture = capture;
        renderer.PassOverRenderersOutOfView = pass;
        Raylib.BeginDrawing();
        renderer.Draw(window.Font);
        Raylib.EndDrawing();
        renderer.Capture = null;
        return capture.Primitives;
    }
}
