/*
 * Pins two UI animations to frames of the base class's 0.05 s clock: a vertical layout group that
 * glides displaced children, and a scale pop. The tests build the widgets under the test canvas,
 * advance GameLoop and read positions or scales back. One step must run before the first reading,
 * because layout and start-up happen inside a frame.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.View;

public sealed class UIAnimationTests : WidgetTestBase
{
    /// <summary>
    /// Centres the pivot, so a child's y is the middle of its slot: below a 40 high child, a 60
    /// high one sits at -(40 + 30) = -70.
    /// </summary>
    RectTransform Child(RectTransform parent, string name, float h)
    {
        var rt = Rect(name, 0f, 0f, 50f, h, parent);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        return rt;
    }

    [Fact]
    public void A_child_inserted_at_the_top_is_placed_at_once_while_the_others_glide_down()
    {
        var group = Rect("group", 0f, 0f, 200f, 400f);
        var layout = Add<AnimationVerticalLayoutGroup>(group);
        layout.ChildControlHeight = layout.ChildControlWidth = false;
        layout.ChildForceExpandHeight = layout.ChildForceExpandWidth = false;
        var a = Child(group, "a", 40f);
        var b = Child(group, "b", 60f);
        GameLoop.Step();
        Assert.Equal((-20f, -70f), (a.AnchoredPosition.y, b.AnchoredPosition.y));

        var top = Child(group, "top", 50f);
        top.SetAsFirstSibling();
        GameLoop.Step(); // the pass runs in this frame's late update; the glides start moving in the next frame
        Assert.Equal(-25f, top.AnchoredPosition.y);
        Assert.Equal((-20f, -70f), (a.AnchoredPosition.y, b.AnchoredPosition.y));

        GameLoop.Run(6); // half of 0.6 s: out-quad has covered three quarters of the way
        Assert.Equal(-20f - 50f * 0.75f, a.AnchoredPosition.y, 3);
        Assert.Equal(-70f - 50f * 0.75f, b.AnchoredPosition.y, 3);

        // Game time: the glide holds while the game is paused.
        Time.TimeScale = 0f;
        GameLoop.Run(10);
        Assert.Equal(-57.5f, a.AnchoredPosition.y, 3);
        Time.TimeScale = 1f;
        // Six frames of the glide are left after the pause; the seventh is spare, so the end
        // values must be reached and held.
        GameLoop.Run(7);
        Assert.Equal((-70f, -120f), (a.AnchoredPosition.y, b.AnchoredPosition.y));
        Assert.Equal(3, layout.ExistChildSet.Count);
    }

    [Fact]
    public void The_level_up_pop_grows_stays_shrinks_and_replays_from_zero()
    {
        var img = Rect("pop", 0f, 0f, 10f, 10f);
        Add<Image>(img);
        var vfx = Add<QOMLevelUpVFX>(img);
        GameLoop.Step();
        Assert.Equal(Vector3.Zero, img.LocalScale);
        GameLoop.Run(5);
        Assert.Equal(Vector3.Zero, img.LocalScale); // prepared, not playing

        vfx.Play();
        GameLoop.Run(4);
        Assert.True(img.LocalScale.x > 0f);
        vfx.Play(); // again from the beginning
        Assert.Equal(0f, img.LocalScale.x);

        GameLoop.Run(10); // 0.5 s grow, then the stay
        Assert.Equal(1f, img.LocalScale.x, 4);
        // 0.95 s into the pop it is still full size; seven more frames, at 1.3 s, find the shrink
        // finished.
        GameLoop.Run(9);
        Assert.Equal(1f, img.LocalScale.x, 4);
        GameLoop.Run(7);
        Assert.Equal(0f, img.LocalScale.x, 4);

        // Stop during the full-size stay drops the scale to zero at once, and a later Play still
        // runs the whole growth.
        vfx.Play();
        GameLoop.Run(10);
        vfx.Stop();
        Assert.Equal(0f, img.LocalScale.x, 4);
        vfx.Play();
        GameLoop.Run(10);
        Assert.Equal(1f, img.LocalScale.x, 4);
    }
}
