/*
 * Drives WorldUIComponentCs frame by frame and compares its screen position, scale and rotation
 * with values worked out by hand or with the same easing functions. The constructor sets up the
 * camera, Element and Target build the objects, Frames moves the clock and Near compares with a
 * tolerance. The pixel figures come from the camera size: 18 is half the visible height, so 36
 * units fill 720 pixels, 20 each. Tests that change the camera do so on the instance built for
 * that test alone.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Grounds;

/// <summary>
/// The world-following UI element under a real orthographic main camera on a 1280 x 720 screen, stepped by the
/// fixed 0.125 s clock. At camera size 18 a world unit is 20 pixels and the camera's axis lands on (640, 360).
/// </summary>
public sealed class WorldFollowingUITests : ProcessTest
{
    const float Step = 0.125f;
    readonly Camera camera;

    public WorldFollowingUITests()
        : base(Step)
    {
        // The tag is what makes this the main camera. From z = -10 it looks along +z, so world x
        // and y map straight to screen x and y.
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 18f;
    }

    /// <summary>
    /// The object is inactive while the component is added, so the component is first enabled with
    /// its target already in place.
    /// </summary>
    static WorldUIComponentCs Element(Transform? target = null)
    {
        var obj = new SceneObject("MoneyUI");
        obj.SetActive(false);
        var ui = obj.AddComponent<WorldUIComponentCs>();
        ui.target = target;
        obj.SetActive(true);
        return ui;
    }

    static Transform Target(Vector3 at)
    {
        var t = new SceneObject("Deer").Transform;
        t.Position = at;
        return t;
    }

    static void Frames(int n) => GameLoop.Run(n);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_money_element_rises_two_units_over_its_time_and_follows_its_target_through_the_camera()
    {
        var deer = Target(new Vector3(3f, 1f, 0f));
        var ui = Element(deer);
        ui.SetTranslationIncrementExtra("MoneyUI");
        ui.speed = 2f;

        Frames(2);
        // Two frames are 0.25 s, which at speed 2 gives a progress of 0.5. The sine ease-out turns
        // that into about 0.707, or 1.41 of the two units, on top of the target's own height of 1.
        float halfway = 2f * TweenFuns.Sine.easeOut(0.5f, 0f, 1f, 1f);
        Near(new Vector3(640f + 60f, 360f + 20f * (1f + halfway), 0f), ui.Transform.Position);

        Frames(2);
        Assert.Equal(1f, ui.curTime);
        Near(new Vector3(700f, 360f + 20f * 3f, 0f), ui.Transform.Position);

        deer.Position = new Vector3(-2f, 0f, 0f);
        Frames(3);
        // Three more frames would take the progress to 1.75, but it stops at 1, so the rise stays
        // at two units while the element follows the deer.
        Assert.Equal(1f, ui.curTime);
        Near(new Vector3(640f - 40f, 360f + 40f, 0f), ui.Transform.Position);
    }

    [Fact]
    public void A_fixed_point_needs_no_target_and_an_unknown_type_warns_and_does_not_rise()
    {
        var ui = Element();
        ui.followType = WorldUIComponentCs.followPos;
        // Ten units to the right are 200 pixels, hence x = 840. The depth of 5 does not show under
        // an orthographic camera.
        ui.TranslationIncrement = new Vector3(10f, 0f, 5f);
        int lost = 0;
        ui.onTargetNullEvent = () => lost++;
        using var log = new LogCapture();
        ui.SetTranslationIncrementExtra("Coin");

        Frames(8);

        Assert.True(log.Contains("未知 WorldUI Type: Coin, SetTranslationIncrementExtra = (0,0,0)"));
        Near(new Vector3(840f, 360f, 0f), ui.Transform.Position);
        Assert.Equal(0, lost);
    }

    [Fact]
    public void Losing_the_target_raises_the_event_once_and_leaves_the_element_until_it_is_enabled_again()
    {
        var deer = Target(Vector3.Zero);
        var ui = Element(deer);
        int lost = 0;
        ui.onTargetNullEvent = () => lost++;
        Frames(2);
        var placed = ui.Transform.Position;

        EngineObject.DestroyImmediate(deer.SceneObject);
        Frames(5);
        Assert.Equal(1, lost);
        Assert.Equal(placed, ui.Transform.Position);

        // A new target alone is not picked up after the loss. The component has to be disabled and
        // enabled before it follows again, one unit right of centre at x = 660.
        ui.target = Target(new Vector3(1f, 0f, 0f));
        Frames(1);
        Assert.Equal(placed, ui.Transform.Position);
        ui.Enabled = false;
        ui.Enabled = true;
        Frames(1);
        Near(new Vector3(660f, 360f, 0f), ui.Transform.Position);
        Assert.Equal(1, lost);
    }

    [Fact]
    public void The_element_pops_in_shows_full_shrinks_when_closed_and_scales_with_the_camera_size()
    {
        var ui = Element(Target(Vector3.Zero));

        // Opened at 0: at 0.375 s width follows the elastic and height the bounce curve at t = 0.5.
        Frames(3);
        Near(new Vector3(TweenFuns.Elastic.easeOut(0.5f, 0f, 1f, 1f), TweenFuns.Bounce.easeOut(0.5f, 0f, 1f, 1f), 1f), ui.Transform.LocalScale, 1e-4f);
        Frames(3);
        Near(Vector3.One, ui.Transform.LocalScale, 1e-5f);

        // Closing: a slight overshoot above full size first, then full size again once the 0.2 s are over.
        ui.PlayCloseAnim();
        Frames(1);
        // One frame is 0.625 of the closing time, where the back ease-in is still slightly below
        // zero, so 1 - a comes out just above 1. The second frame passes 0.2 s and ends the
        // animation.
        float a = TweenFuns.Back.easeIn(Step / 0.2f, 0f, 1f, 1f);
        Assert.True(ui.Transform.LocalScale.x > 1f);
        Near(new Vector3(1f - a, 1f - a, 1f), ui.Transform.LocalScale, 1e-4f);
        Frames(1);
        Near(Vector3.One, ui.Transform.LocalScale, 1e-5f);

        // The scale is 18 divided by the camera size: 9 gives 2 and 36 gives 0.5, on all three
        // axes.
        camera.OrthographicSize = 9f;
        Frames(1);
        Near(new Vector3(2f, 2f, 2f), ui.Transform.LocalScale, 1e-5f);
        camera.OrthographicSize = 36f;
        Frames(1);
        Near(new Vector3(0.5f, 0.5f, 0.5f), ui.Transform.LocalScale, 1e-5f);

        Assert.Equal(0.75f, ui.OpenDuration());
        Assert.Equal(0.2f, ui.CloseDuration());
        Assert.Equal(18f, ui.ScaleNormalCamSize());
    }

    [Fact]
    public void Enabling_again_restarts_the_pop_in_but_keeps_the_rise_progress()
    {
        var ui = Element(Target(Vector3.Zero));
        ui.SetTranslationIncrementExtra("LevelUpImgUi");
        // Ten frames are 1.25 s, enough to finish both the rise and the 0.75 s pop-in before the
        // element is switched off.
        Frames(10);
        Assert.Equal(1f, ui.curTime);

        ui.SceneObject.SetActive(false);
        ui.SceneObject.SetActive(true);
        Frames(1);

        Assert.Equal(1f, ui.curTime);
        // Still the full two units, or 40 pixels, above the centre, while the height has started
        // growing from small again.
        Near(new Vector3(640f, 400f, 0f), ui.Transform.Position);
        Assert.True(ui.Transform.LocalScale.y < 1f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(50f, -120f, 10f)]
    public void Turning_like_the_world_undoes_the_camera_basis_and_applies_the_given_rotation(float x, float y, float z)
    {
        var view = Quaternion.Euler(x, y, z);
        camera.Transform.Rotation = view;
        var tilt = Quaternion.Euler(20f, 0f, 15f);
        // The target lies 10 units straight ahead of the turned camera, so it lands on the screen
        // centre whatever the rotation, and only the element's own rotation differs between cases.
        var ui = Element(Target(camera.Transform.Position + view * new Vector3(0f, 0f, 10f)));
        ui.isLookLikeRotateWorld = true;
        ui.isLookLikeRotateMatrix = Matrix4x4.Rotate(tilt);

        Frames(1);

        Assert.True(Quaternion.Angle(Quaternion.Inverse(view) * tilt, ui.Transform.Rotation) < 0.05f);
        Near(new Vector3(640f, 360f, 0f), ui.Transform.Position);

        // Without the flag the element keeps its own rotation.
        ui.isLookLikeRotateWorld = false;
        // Overwrites the rotation left by the previous frame, so that any further turning by the
        // component would show.
        ui.Transform.Rotation = Quaternion.Identity;
        Frames(1);
        Assert.Equal(Quaternion.Identity, ui.Transform.Rotation);
    }
}
