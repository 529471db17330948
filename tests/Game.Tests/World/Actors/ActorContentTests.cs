using Engine;
using Engine.Templating;
using Game.Tests.Shell;
using Marrowick;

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
    public void A_shipped_template_builds_without_complaint(string path, Type carries)
    {
        using var log = new LogCapture();
        var obj = EngineObject.Instantiate(ObjectTemplate.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Assets", "_Project_Assets", path))));
        Assert.NotNull(obj.GetComponent(carries));
        if (obj.GetComponent<GunEffect>() is { } gun) Assert.NotNull(gun.particle);
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Warning or LogType.Error);
    }
}
