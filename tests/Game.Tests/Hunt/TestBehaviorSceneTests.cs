using Engine;
using Marrowick;
using MyCommon;

namespace Game.Tests.Hunt;

/// <summary>The behaviour harness's debug scene, laid over the hunt scene the scripts loaded.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class TestBehaviorSceneTests
{
    static readonly (string Tree, EHuntType HuntType)[] BuildingHunts =
    [
        ("BunkerHunt", EHuntType.Watchtower), ("DogHunt", EHuntType.Dog), ("BunkerHunt", EHuntType.Tent), ("HorseHunt", EHuntType.Horse),
        ("CarHunt", EHuntType.Car), ("PlaneHunt", EHuntType.Plane), ("PlaneHunt7", EHuntType.Plane),
    ];

    /// <summary>
    /// Each ground's harness starts its building hunt for a hunter of its own, placed on the ground; the horse and the
    /// car of the scene carry their riders off. Only the trees' own traces are logged at error level, and the flights:
    /// the scripts place a helicopter on its pad when their own first flight begins, and a flight started before that
    /// finds none, says so and ends (the harness's "行为完成").
    /// </summary>
    [Fact]
    public void Each_ground_starts_its_building_hunt_and_the_scenes_horse_and_car_carry_their_riders()
    {
        using var fx = new HuntFixture(shippedBundle: true, tutorialDone: true);
        fx.Scope.Tolerate(GetBunkerPosAction.BunkerTrace);
        fx.Scope.Tolerate("FindHelicopterObjectAction: no object tagged PlaneObj below Helicopters/HG");
        fx.Scope.Tolerate("行为完成");
        string hunt = AssetUtility.GetSceneAsset("HuntGrounds"), debug = AssetUtility.GetSceneAsset("TestBehavior");
        Frames.Until("the scripts to load the hunt scene", () => GameEntry.Scene!.SceneIsLoaded(hunt), 600);
        GameEntry.Scene!.LoadScene(debug, 0, null);
        Frames.Until("the debug scene", () => GameEntry.Scene.SceneIsLoaded(debug), 60);
        GameLoop.Step(); // the harnesses start

        var riders = new Huntable[BuildingHunts.Length];
        for (int g = 0; g < BuildingHunts.Length; g++)
        {
            var (tree, huntType) = BuildingHunts[g];
            // The harness's hunter: its name ends with the harness's count (the scripts' own dog hunter shares ground 1).
            var hunter = HuntGroundContainer.GetSceneObjects(EHGType.Customers, g).SingleOrDefault(h => h.SceneObject.Name == "Hunter01(Clone)0");
            Assert.True(hunter is not null, $"ground {g} has no hunter of the harness");
            Assert.Equal((tree, huntType, g, false), (hunter.behavior?.TreeAsset?.Name, hunter.behavior?.Info.EHuntType, hunter.behavior?.Info.HuntGroundId, hunter.behavior?.IsFinished));
            riders[g] = hunter;
        }

        var horse = SceneObject.Find("HG3Horse")!;
        var car = SceneObject.Find("HG4Car")!;
        var (horseAt, carAt) = (horse.Transform.Position, car.Transform.Position);
        Frames.Run(60 * 10);
        Assert.True(riders[3].Transform.IsChildOf(horse.Transform) && riders[4].Transform.IsChildOf(car.Transform), "the riders are not seated");
        Assert.True(Vector3.Distance(horse.Transform.Position, horseAt) > 5f && Vector3.Distance(car.Transform.Position, carAt) > 5f, "the horse and the car did not move");
        Assert.DoesNotContain(fx.UnexpectedErrors(), m => !m.StartsWith(GetBunkerPosAction.BunkerTrace, StringComparison.Ordinal) && m != "行为完成" && !m.StartsWith("FindHelicopterObjectAction", StringComparison.Ordinal));
    }
}
