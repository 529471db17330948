/*
 * Checks the world displays from outside: filling, closing, reuse, the following of a target, and
 * what each kind is built from. The constructor sets up a tagged orthographic camera and one
 * canvas, and the tests create their elements on that canvas. Time is stepped with GameLoop.Run,
 * so a frame count times 0.125 s gives the moment at which a state is checked.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Grounds;

/// <summary>The scripts' world displays on a screen layer, stepped by the fixed 0.125 s clock.</summary>
public sealed class WorldUIElementTests : ProcessTest
{
    readonly SceneObject layer;

    public WorldUIElementTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 18f;
        layer = UIBuilder.CreateCanvas("WorldUI", -50);
    }

    /// <summary>
    /// A countdown fills over its time and reports once; closing shrinks it, then it goes inactive and reports once;
    /// shown again it starts afresh with no report left from before; a lost target ends the following.
    /// </summary>
    [Fact]
    public void A_display_fills_over_its_time_closes_after_the_shrink_and_can_be_shown_again()
    {
        var deer = new SceneObject("Deer").Transform;
        var circle = WorldUIElement.Create(layer, WorldUIElement.Circle);
        Assert.False(circle.SceneObject.ActiveSelf);
        int filled = 0, closed = 0, lost = 0;

        circle.Show(deer, new Vector3(0f, 2f, 0f));
        circle.onFilled = () => filled++;
        circle.Follow.onTargetNullEvent = () => lost++;
        circle.RunFill(1f);
        GameLoop.Run(4);
        // Four frames are 0.5 s of the 1 s fill. The next eight run on to 1.5 s, where the fill
        // must rest at 1 and the handler must not run again.
        Assert.Equal(0.5f, circle.Fill, 3);
        GameLoop.Run(8);
        Assert.Equal((1, 1f), (filled, circle.Fill));

        circle.onClosed = () => closed++;
        circle.Close();
        // A repeated Close must not report twice. IsShown drops at once, but the object stays
        // active while it shrinks: still active after 0.125 s, inactive after 0.25 s.
        circle.Close();
        Assert.False(circle.IsShown);
        GameLoop.Run(1);
        Assert.True(circle.SceneObject.ActiveSelf);
        GameLoop.Run(1);
        Assert.Equal((false, 1), (circle.SceneObject.ActiveSelf, closed));

        circle.Show(deer, Vector3.Zero);
        Assert.True(circle.IsShown);
        circle.RunFill(0.25f);
        GameLoop.Run(4);
        // This fill needs 0.25 s and gets 0.5 s, yet the count stays at 1, because handlers from
        // the first showing are not carried over.
        Assert.Equal((1, 1), (filled, closed));

        circle.Follow.onTargetNullEvent = () => lost++;
        EngineObject.Destroy(deer.SceneObject);
        GameLoop.Run(2);
        Assert.Equal(1, lost);
    }

    [Fact]
    public void Each_kind_takes_no_taps_and_an_unknown_kind_is_a_bubble_with_a_warning()
    {
        foreach (string kind in (string[])[WorldUIElement.Circle, WorldUIElement.Bar, WorldUIElement.Bubble, WorldUIElement.Label, WorldUIElement.Lock])
        {
            var element = WorldUIElement.Create(layer, kind);
            Assert.Equal(kind, element.Kind);
            // A new element starts inactive, so the search must include inactive objects. This
            // check also keeps the next one honest, since Assert.All passes on an empty list.
            Assert.NotEmpty(element.SceneObject.GetComponentsInChildren<Engine.UI.Graphic>(includeInactive: true));
            Assert.All(element.SceneObject.GetComponentsInChildren<Engine.UI.Graphic>(includeInactive: true), g => Assert.False(g.RaycastTarget));
        }

        Assert.Equal(WorldUIElement.Bubble, WorldUIElement.Create(layer, "Balloon").Kind);
        Assert.Contains(Logged.Messages(LogType.Warning), m => m.Contains("unknown kind Balloon", StringComparison.Ordinal));
    }
}
