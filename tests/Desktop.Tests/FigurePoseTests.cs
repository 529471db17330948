/*
 * Checks the poses in which figures are drawn, which FigurePoses works out from the animator's
 * current state without writing to the scene. The constructor builds a small deer with a body, two
 * legs and a loose meat piece, and sets a clock of fixed quarter-second steps. Tests play a state,
 * step the loop so that the animator advances, then compare the placed part with its scene
 * transform. The game loop is shared static state, so it is reset before and after each test.
 */
using Desktop;
using Engine;

namespace Desktop.Tests;

/// <summary>Where the window draws a figure's parts for the state its animator plays; the scene itself is left alone.</summary>
public sealed class FigurePoseTests : IDisposable
{
    /// <summary>
    /// The clip lengths matter together with the 0.25 s step: one step is a quarter of Walk, and
    /// eight steps reach the end of Death.
    /// </summary>
    const string Controller = """
        { "name": "Figure", "clips": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Walk", "length": 1, "loop": true },
          { "name": "Death", "length": 2 } ],
          "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Walk", "clip": "Walk" }, { "name": "Death", "clip": "Death" } ] }
        """;

    readonly FigurePoses poses = new();
    readonly Animator animator;
    readonly Transform body;
    readonly Transform frontLeft;
    readonly Transform frontRight;
    readonly Transform meat;

    public FigurePoseTests()
    {
        GameLoop.Reset(new FixedStepClock(0.25));
        var deer = new SceneObject("Deer");
        // A root away from the origin and turned by 90 degrees exposes a pose that mixes up local
        // and world space.
        deer.Transform.Position = new Engine.Vector3(3f, 0f, 4f);
        deer.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        animator = deer.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.FromJson(Controller);
        body = Child(deer.Transform, "Body", Engine.Vector3.Zero);
        frontLeft = Child(body, "LegFL", new Engine.Vector3(-0.2f, 0.9f, 0.4f));
        frontRight = Child(body, "LegFR", new Engine.Vector3(0.2f, 0.9f, 0.4f));
        // The meat hangs on the root beside the body, not under it, so the body's death roll must
        // not carry it along.
        meat = Child(deer.Transform, "MeatObj", new Engine.Vector3(2f, 0f, 1f));
    }

    public void Dispose() => GameLoop.Reset();

    static Transform Child(Transform parent, string name, Engine.Vector3 at)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        t.LocalPosition = at;
        return t;
    }

    /// <summary>
    /// Gives the turn that the pose adds to a part, in the part's own axes. The drawn rotation is
    /// the scene rotation times this extra turn, so multiplying by the inverse from the left leaves
    /// only the extra; identity means the part is drawn as it stands in the scene.
    /// </summary>
    Quaternion Turn(Transform part)
    {
        poses.BeginFrame();
        return Quaternion.Inverse(part.Rotation) * poses.Place(part).Rotation;
    }

    [Fact]
    public void Legs_swing_opposite_ways_while_walking_and_the_body_lies_down_in_death_while_what_hangs_on_the_root_stays()
    {
        GameLoop.Step();
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Identity, Turn(frontLeft)), 3);

        // A quarter of the walk cycle: the front legs are at their widest swing, one forward and one back.
        animator.Play("Walk");
        GameLoop.Step();
        var left = Turn(frontLeft);
        var right = Turn(frontRight);
        Assert.Equal(24f, Quaternion.Angle(Quaternion.Identity, left), 1);
        // Angle has no sign, so 24 degrees alone would fit either direction. 48 between the legs
        // proves that they swing apart; legs moving together would give 0.
        Assert.Equal(48f, Quaternion.Angle(left, right), 1);

        // The death clip's end: the body has rolled a quarter turn onto its side about the feet and lies lifted by
        // half its width; the legs stay on the body; a meat piece on the animal's root is drawn where it is.
        animator.Play("Death");
        for (int i = 0; i < 8; i++) GameLoop.Step();
        poses.BeginFrame();
        var lying = poses.Place(body);
        Assert.Equal(0f, Quaternion.Angle(body.Rotation * Quaternion.Euler(0f, 0f, 90f), lying.Rotation), 1);
        Assert.Equal(0.28f, lying.Position.y - body.Position.y, 3);
        var piece = poses.Place(meat);
        Assert.True(Engine.Vector3.Distance(meat.Position, piece.Position) < 1e-4f, $"the meat is drawn at {piece.Position}, not {meat.Position}");
        Assert.Equal(0f, Quaternion.Angle(meat.Rotation, piece.Rotation), 2);
        // The leg's expected place is its local offset put through the drawn body, not through the
        // body's scene transform.
        Assert.True(Engine.Vector3.Distance(poses.Place(frontLeft).Position, lying.TransformPoint(frontLeft.LocalPosition)) < 1e-4f);

        // Drawing changed nothing in the scene.
        Assert.Equal(Quaternion.Identity, frontLeft.LocalRotation);
        Assert.Equal(Quaternion.Identity, body.LocalRotation);
    }

    [Fact]
    public void A_rotor_turns_its_blades_while_it_flies_and_a_gun_its_barrels_while_it_fires()
    {
        var rotor = new SceneObject("Rotor");
        var spin = rotor.AddComponent<Animator>();
        spin.RuntimeAnimatorController = AnimatorController.FromJson("""
            { "name": "Rotor", "clips": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Fly", "length": 1, "loop": true },
              { "name": "Fire", "length": 1, "loop": true } ],
              "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Fly", "clip": "Fly" }, { "name": "Fire", "clip": "Fire" } ] }
            """);
        var blades = Child(rotor.Transform, "Blades", Engine.Vector3.Zero);
        var barrels = Child(rotor.Transform, "Barrels", Engine.Vector3.Zero);
        GameLoop.Step();
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Identity, Turn(blades)), 3);

        spin.Play("Fly");
        GameLoop.Step();
        // After 0.25 s of a one-second clip the blades have made a quarter turn about y. Comparing
        // with the full expected rotation checks the axis as well as the amount.
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), Turn(blades)), 1);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Identity, Turn(barrels)), 3);

        spin.Play("Fire");
        GameLoop.Step();
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Euler(0f, 0f, 90f), Turn(barrels)), 1);
        // Once Fire plays, the blades are back at their scene rotation; nothing of the Fly turn is
        // left over.
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Identity, Turn(blades)), 3);
    }
}
