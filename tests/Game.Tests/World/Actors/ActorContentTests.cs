/*
 * Loads shipped templates from the repository's content and instantiates them in the fixture's
 * world. One theory checks that a template's object carries the component its users ask for and
 * logs no warning or error; the other flies the helicopter rig from take-off to landing on the
 * fixture's clock of 64 frames a second. The fixture must exist first, since it registers the
 * component types that the templates name.
 */
using Engine;
using Engine.Templating;
using Game.Tests.Shell;
using Marrowick;
using Motion;

namespace Game.Tests.Actors;

/// <summary>The shipped effect, meat and blocker templates build cleanly with the components their users take from them.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ActorContentTests : IDisposable
{
    readonly ActorsFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData("Particle/Blood.prefab", typeof(ParticleSystem))]
    [InlineData("Particle/GlodBlood.prefab", typeof(ParticleSystem))]
    [InlineData("Particle/tanhao.prefab", typeof(ParticleSystem))]
    [InlineData("Particle/Poof.prefab", typeof(ParticleSystem))]
    [InlineData("Particle/Angry.prefab", typeof(ParticleSystem))]
    [InlineData("Particle/GlodStar.prefab", typeof(ParticleSystem))]
    [InlineData("Particle/MeatPickup.prefab", typeof(ParticleSystem))]
    [InlineData("Prefabs/Effect/WeaponEffect/GunShot.prefab", typeof(GunEffect))]
    [InlineData("Prefabs/Effect/WeaponEffect/BowShot.prefab", typeof(ArrowEffect))]
    [InlineData("Prefabs/Effect/WeaponEffect/Arrow.prefab", typeof(ShapeRenderer))]
    [InlineData("Prefabs/alert range/Alert range.prefab", typeof(ShapeRenderer))]
    [InlineData("Prefabs/Animals/meat/Meat01.prefab", typeof(MeatObj))]
    [InlineData("Prefabs/Animals/meat/meatblocker.prefab", typeof(MeatBlocker))]
    [InlineData("Prefabs/Vehicles/Horse.prefab", typeof(Motion.PathMover))]
    [InlineData("Prefabs/Vehicles/Car.prefab", typeof(Motion.PathMover))]
    [InlineData("Prefabs/Vehicles/Helicopter.prefab", typeof(HelicopterTimeLineController))]
    public void A_shipped_template_builds_without_complaint(string path, Type carries)
    {
        // Opened after the fixture is built, so the check at the end covers only this template's
        // messages.
        using var log = new LogCapture();
        var obj = EngineObject.Instantiate(ObjectTemplate.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Assets", "_Project_Assets", path))));
        Assert.NotNull(obj.GetComponent(carries));
        // Applies only to templates with a GunEffect, whose particle reference must be set once
        // the template is built.
        if (obj.GetComponent<GunEffect>() is { } gun) Assert.NotNull(gun.particle);
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Warning or LogType.Error);
    }

    /// <summary>The helicopter rig names its flights (one a rank) and its fixed bindings as a template can: each flight
    /// lifts the rig off its pad, takes it round and sets it down there again, with the rotor spinning meanwhile.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_helicopter_rig_flies_each_of_its_flights_from_its_pad_and_back(int variant)
    {
        using var log = new LogCapture();
        fx.Scope.ExpectLog(HelicopterTimeLineController.CompleteMessage); // the controller's error-level landing line
        // Away from the origin at height 0: the rig's world y is then its height over the pad, and
        // a zero local position at the end means it is back on it.
        var pad = new SceneObject("HG6") { Transform = { Position = new Vector3(1006f, 0f, 6f) } };
        var rig = EngineObject.Instantiate(ObjectTemplate.Parse(File.ReadAllText(Path.Combine(TestSupport.Repo.Content, "Assets", "_Project_Assets", "Prefabs", "Vehicles", "Helicopter.prefab"))), pad.Transform);
        var flight = rig.GetComponent<HelicopterTimeLineController>()!;
        var rotor = rig.Transform.Find("Rotor")!.SceneObject.GetComponent<Animator>()!;
        Assert.Equal(5, flight.playableAssets.Count(a => a is not null));
        Assert.Equal(["Flight", "Rotor"], flight.bindings.Select(b => b.trackName));
        int landed = 0;
        flight.Initialize(variant);
        flight.OnComplete = () => landed++;
        flight.Play();

        float top = 0f;
        int frames = 0;
        // The limit is 120 s of game time. A flight that never lands leaves the loop and fails on
        // the landed count instead of hanging the run.
        while (landed == 0 && frames++ < 64 * 120)
        {
            GameLoop.Step();
            top = Math.Max(top, rig.Transform.Position.y);
            // Leaves out the first and last three seconds, where the rotor state is not pinned
            // down; landed is tested again because the step above may have ended the flight.
            if (landed == 0 && flight.Time > 3f && flight.Remain > 3f) Assert.True(rotor.GetCurrentAnimatorStateInfo(0).IsName("Fly"));
        }

        Assert.Equal(1, landed);
        Assert.InRange(top, 8f, 10f);
        Assert.Equal(Vector3.Zero, rig.Transform.LocalPosition);
        Assert.Equal([HelicopterTimeLineController.CompleteMessage], log.Messages(LogType.Error));
    }
}
