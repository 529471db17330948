using Engine;
using Marrowick;
using MyCommon;

namespace Game.Tests.Hunt;

/// <summary>The hunt scene after the start-up: its services in place, and the world camera under the player's fingers.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HuntSceneTests
{
    static void Frame(params (int Id, Vector2 Position)[] fingers)
    {
        Input.SetFingers(fingers, (float)HuntFixture.Step);
        GameLoop.Step();
    }

    [Fact]
    public void Every_scene_service_runs_once_the_grounds_are_in_and_the_camera_pans_and_zooms()
    {
        using var fx = new HuntFixture(shippedBundle: false);
        fx.LoadHuntScene();
        GameLoop.Step();

        // The services that start with their scene: the launch scene's and the hunt scene's, one of each.
        Type[] services =
        [
            typeof(MessageManager), typeof(UserCategoryManager), typeof(global::CountryManager), typeof(global::CustomerSupportUtil),
            typeof(global::StoreInAppReview), typeof(SaveFileProcesser), typeof(BTManager), typeof(NavPathFinder),
            typeof(HuntGroundContainer), typeof(global::RayManager), typeof(CameraMoverAndZoomer),
        ];
        foreach (var type in services)
            Assert.True(SceneObject.FindObjectsOfType<SceneComponent>(includeInactive: true).Count(c => c.GetType() == type) == 1, type.Name + " is not in the scenes once");
        Assert.Equal(["AnimalBasic", "HunterNormal"], BTManager.Instance!.BehaviorItems.Select(t => t.Name).Where(n => n is "AnimalBasic" or "HunterNormal"));

        // One finger drags left across the screen: the camera moves, at its height, to show more of the east.
        var camera = Camera.Main!;
        var from = camera.Transform.Position;
        var centre = new Vector2(640f, 360f);
        for (int i = 0; i <= 10; i++) Frame((0, centre - new Vector2(20f * i, 0f)));
        Frame();
        GameLoop.Run(30);
        var moved = camera.Transform.Position;
        Assert.True(moved.x > from.x + 1f, $"the camera stayed at {moved} (from {from})");
        Assert.Equal(from.y, moved.y, 3);

        // Two fingers spread: the view zooms in.
        float size = camera.OrthographicSize;
        for (int i = 1; i <= 10; i++) Frame((0, centre - new Vector2(20f * i, 0f)), (1, centre + new Vector2(20f * i, 0f)));
        Assert.True(camera.OrthographicSize < size - 0.5f, $"size {camera.OrthographicSize} after a pinch from {size}");
        Frame();
        Assert.Empty(fx.UnexpectedErrors());
    }
}
