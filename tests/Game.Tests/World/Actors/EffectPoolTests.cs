using Engine;
using Marrowick;
using MyCommon;

namespace Game.Tests.Actors;

[Collection(ProcessStateCollection.Name)]
public sealed class EffectPoolTests : IDisposable
{
    readonly ActorsFixture fx = new();

    public void Dispose() => fx.Dispose();

    static BloodPool<ParticleSystem> Blood() => new(AssetUtility.GetParticleAsset("Blood"));

    [Fact]
    public void Hand_outs_before_the_template_arrives_each_get_their_own_object_in_request_order_and_later_ones_come_at_once()
    {
        var pool = Blood();
        var got = new List<(int Who, ParticleSystem P)>();
        for (int i = 0; i < 3; i++)
        {
            int who = i;
            pool.Pop(p => got.Add((who, p)));
        }

        Assert.Empty(got);
        Assert.Equal(3, ResourceLoader.WaitingCount(pool.assetPath));
        GameLoop.Step();
        Assert.Equal([0, 1, 2], got.Select(g => g.Who));
        Assert.Equal(3, got.Select(g => g.P.InstanceId).Distinct().Count());
        Assert.All(got, g => Assert.Null(g.P.Transform.Parent));

        // Loaded: a pop makes its object before it returns; a stored one comes back activated.
        ParticleSystem? made = null;
        pool.Pop(p => made = p);
        Assert.NotNull(made);
        pool.Push(got[0].P);
        Assert.False(got[0].P.SceneObject.ActiveSelf);
        ParticleSystem? again = null;
        pool.Pop(p => again = p);
        Assert.Same(got[0].P, again);
        Assert.True(again!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hand_out_comes_back_once_an_early_return_voids_its_timed_one_and_a_destroyed_object_is_dropped()
    {
        var pool = Blood();
        pool.Pop(_ => { });
        GameLoop.Step();
        ParticleSystem a = null!;
        pool.Pop(p => a = p);

        // Early return, then its own timed return: stored once.
        pool.PushAfter(a, 1f);
        Assert.True(pool.Push(a));
        Assert.False(pool.Push(a));
        Assert.Equal(1, pool.Count);

        // Handed out again before the old timed return runs: that return leaves the new user's object alone.
        ParticleSystem? b = null;
        pool.Pop(p => b = p);
        Assert.Same(a, b);
        fx.Run(1.1);
        Assert.Equal(0, pool.Count);
        Assert.True(a.SceneObject.ActiveSelf);

        // A stored object that was destroyed is dropped, and a new one is made in its place.
        pool.Push(a);
        EngineObject.Destroy(a.SceneObject);
        GameLoop.Step();
        ParticleSystem? c = null;
        pool.Pop(p => c = p);
        Assert.NotNull(c);
        Assert.NotSame(a, c);
        Assert.Equal(0, pool.Count);
    }
}
