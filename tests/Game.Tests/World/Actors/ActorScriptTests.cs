/*
 * Runs script code through BoundScripts against live actors and checks the outcome from both
 * sides: values the script returns, and the state of the scene objects afterwards. Objects are
 * handed over as script globals and reached through Host.Marrowick.ActorObjects. TSBridge
 * callbacks supply the numbers that the actors ask for.
 */
using Engine;
using Marrowick;

namespace Game.Tests.Actors;

/// <summary>What the scripts reach of the actors: from a scene object to its animal or hunter, and their members by name.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ActorScriptTests : IDisposable
{
    readonly ActorsFixture fx = new();
    readonly BoundScripts env = new("actor-script-");

    /// <summary>
    /// Closes the script environment while the world it refers to still exists.
    /// </summary>
    public void Dispose()
    {
        env.Dispose();
        fx.Dispose();
    }

    [Fact]
    public void Scripts_find_the_actor_components_of_an_object_and_use_them()
    {
        // No money rate or multiplier is set on the bridge in this test, so the hit below logs
        // both as unavailable.
        fx.Scope.ExpectLog("无法获取点击加速射击钱数倍率");
        fx.Scope.ExpectLog("无法获取射击钱数倍率");
        TSBridge.QueryBloodFunc = _ => 4;
        TSBridge.HuntRange = (_, _) => 15f;
        var deer = ActorsFixture.NewAnimal("Deer");
        var hunter = new SceneObject("Hunter01").AddComponent<Hunter>();
        env.Environment.SetGlobal("deerObject", deer.SceneObject);
        env.Environment.SetGlobal("hunterObject", hunter.SceneObject);

        var answer = env.Eval("""
            var O = Host.Marrowick.ActorObjects;
            var a = O.GetAnimal(deerObject), h = O.GetHunter(hunterObject);
            a.Id = 101; a.Uid = 7; a.stars = 2;
            var left = a.HP_Decrease(1, Host.Marrowick.Animal.ClickSpeedupHitInfo);
            a.Mark(h); h.Target = a; h.eHuntType = Host.Marrowick.EHuntType.GuideHuntGround;
            [left, a.MaxHP, a.IsMarked, a.MarkHunter.SceneObject.Name, h.Target.Uid, h.GetHuntRange, O.GetHunter(deerObject) === null, a.SceneObject.Name].join()
            """);
        // One hit off the 4 points from QueryBloodFunc leaves 3 while MaxHP stays 4; the hunt
        // range reads 30 for a bridge value of 15 with the GuideHuntGround type; a deer asked for
        // as a hunter yields null.
        Assert.Equal("3,4,true,Hunter01,7,30,true,Deer(Clone)", answer);
    }

    [Fact]
    public void Scripts_seat_a_hunter_on_a_vehicle_which_carries_it_and_set_it_down_beside_it()
    {
        var hunter = new SceneObject("Hunter01").AddComponent<Hunter>();
        var agent = hunter.SceneObject.AddComponent<NavAgent>();
        var horse = new SceneObject("HG3Horse") { Transform = { Position = new Vector3(600f, 0f, 18f) } };
        var seat = new SceneObject("Seat") { Transform = { LocalPosition = new Vector3(0f, 0.75f, -0.1f) } };
        seat.Transform.SetParent(horse.Transform, false);
        horse.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        env.Environment.SetGlobal("hunter", hunter);
        env.Environment.SetGlobal("seat", seat);

        env.Eval("Host.Marrowick.ActorObjects.Seat(hunter, seat)");
        horse.Transform.Position += new Vector3(5f, 0f, 0f);
        GameLoop.Step();

        Assert.Same(seat.Transform, hunter.Transform.Parent);
        Assert.False(agent.Enabled);
        // The yaw of 90 degrees turns the seat's local z of -0.1 into world x -0.1, and the horse
        // has moved to 605, hence 604.9.
        Assert.Equal(new Vector3(604.9f, 0.75f, 18f), hunter.Transform.Position);
        Assert.Equal(90f, hunter.Transform.EulerAngles.y, 3);

        env.Eval("Host.Marrowick.ActorObjects.Unseat(hunter, new Host.Engine.Vector3(607, 0, 18))");

        Assert.Null(hunter.Transform.Parent);
        Assert.True(agent.Enabled);
        Assert.Equal(new Vector3(607f, 0f, 18f), hunter.Transform.Position);
        // Unseat is given only a position, so the heading taken from the horse remains.
        Assert.Equal(Quaternion.Euler(0f, 90f, 0f).EulerAngles, hunter.Transform.EulerAngles);
    }
}
