using Engine;
using Engine.UI;
using Marrowick;
using MyCommon;
using Vx;

namespace Game.Tests.Hunt;

/// <summary>
/// The tutorial's overlay cuts its hole over the actor a dialog speaks of, and keeps it there on the screen; it dims
/// the world only while a dialog holds.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class TutorialCutOutTests
{
    static Huntable Actor(EHGType kind, string tree) =>
        HuntGroundContainer.GetSceneObjects(kind, 0).Single(a => a.behavior?.TreeAsset?.Name == tree);

    /// <summary>For some frames the overlay's one highlight covers the actor's screen point, and is no larger than a spot.</summary>
    static void AssertCutOutOver(Huntable actor, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            GameLoop.Step();
            var overlay = GuideObjectManager.GetInstance().Canvas!;
            var hole = Assert.Single(overlay.highlights);
            Assert.True(hole.targetIsRender);
            var p = Camera.Main!.WorldToScreenPoint(actor.Transform.Position);
            var rect = hole.RectTransform!;
            Assert.True(RectConversions.RectangleContainsScreenPoint(rect, new Vector2(p.x, p.y), null), $"frame {i}: the hole {RectTransformExtension.GetWorldRect(rect)} misses the actor at {p}");
            if (hole.AnimaTween is null) Assert.True(rect.Rect.width < Screen.Width / 3f, $"frame {i}: the hole is {rect.Rect.width} wide");
        }
    }

    [Fact]
    public void The_hole_follows_the_hunter_at_the_first_dialog_and_the_deer_at_the_second_and_goes_with_the_dialog()
    {
        using var fx = new HuntFixture(shippedBundle: true);
        fx.Scope.Tolerate(GetBunkerPosAction.BunkerTrace);
        fx.Scope.Tolerate(HelicopterTimeLineController.CompleteMessage);

        Frames.Until("the tutorial's first dialog", () => fx.Log.Contains("[bundle] guide: step HuntGround.Creat index 1"), 60 * 60);
        AssertCutOutOver(Actor(EHGType.Customers, "GuideHunter"), 120);

        Frames.Until("the tutorial's second dialog", () => fx.Log.Contains("[bundle] guide: step HuntGround.FindAnimal index 2"), 60 * 60);
        var deer = Actor(EHGType.Animals, "GuideAnimal");
        AssertCutOutOver(deer, 240);

        // Once the dialog goes on the dim overlay goes with it, and the world shows plain.
        Frames.Until("the second dialog to go on", () => fx.Log.Contains("[bundle] guide: step HuntGround.FindAnimal goes on"), 60 * 60);
        GameLoop.Step();
        Assert.False(GuideObjectManager.GetInstance().Canvas!.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(fx.UnexpectedErrors(), m => !m.StartsWith(GetBunkerPosAction.BunkerTrace, StringComparison.Ordinal) && m != HelicopterTimeLineController.CompleteMessage);
    }
}
