/*
 * Exercises a vertical list built from VContent and VElement: entries are stacked by height and
 * padding, and the content rect takes the summed height. Entry only sets the wished sizes; the
 * list applies them in the next frame, so a test changes a property, steps the loop and then reads
 * the rects through Layout. Glides and fades are checked part-way and after their end, some with
 * game time stopped.
 */
using Engine;
using Engine.UI;
using Marrowick;

namespace Game.Tests.View;

/// <summary>The list's glides take 0.2 s of real time: four frames of this clock.</summary>
public sealed class VerticalListTests : WidgetTestBase
{
    readonly RectTransform contentRect;
    readonly VContent content;

    public VerticalListTests()
    {
        contentRect = Rect("content", 0f, 0f, 300f, 0f);
        content = Add<VContent>(contentRect);
    }

    /// <summary>
    /// The rect starts with zero height; Height reaches it only when the list is laid out in a
    /// later frame. Without a parent the entry goes straight under the content.
    /// </summary>
    VElement Entry(string name, float height, float paddingTop = 10f, Transform? parent = null)
    {
        var rt = Rect(name, 0f, 0f, 300f, 0f, parent ?? contentRect);
        var e = Add<VElement>(rt);
        e.Height = height;
        e.PaddingTop = paddingTop;
        return e;
    }

    static (float Height, float Y) Layout(VElement e) => (e.RectTransform!.SizeDelta.y, e.RectTransform.AnchoredPosition.y);

    [Fact]
    public void Shrinking_and_moving_up_glide_in_real_time_growing_and_moving_down_jump()
    {
        var a = Entry("a", 100f);
        var b = Entry("b", 50f);
        var c = Entry("c", 80f);
        GameLoop.Step();
        // Three top paddings of 10 plus 100, 50 and 80 make 260. An entry's y is minus the room
        // taken above it and its own padding, so c is at -(110 + 60 + 10) = -180.
        Assert.Equal(260f, contentRect.SizeDelta.y);
        Assert.Equal([(100f, -10f), (50f, -120f), (80f, -180f)], new[] { Layout(a), Layout(b), Layout(c) });
        // Rect set pivot and anchors to zero, so these top-centre values come from the list.
        Assert.Equal(new Vector2(0.5f, 1f), a.RectTransform!.Pivot);
        Assert.Equal(new Vector2(0.5f, 1f), a.RectTransform.AnchorMin);
        Assert.Equal([a, b, c], content.Childs);

        // Game time stopped: the list still animates.
        Time.TimeScale = 0f;
        b.Height = 20f;
        GameLoop.Step();
        Assert.Equal(230f, contentRect.SizeDelta.y); // at once
        // One of four linear frames: b has lost a quarter of 30, and c has risen by the same 7.5.
        Assert.Equal((42.5f, -172.5f), (Layout(b).Height, Layout(c).Y));
        GameLoop.Run(3);
        Assert.Equal((20f, -150f), (Layout(b).Height, Layout(c).Y));

        b.Height = 50f;
        GameLoop.Step();
        Assert.Equal((50f, -180f), (Layout(b).Height, Layout(c).Y));
        GameLoop.Run(5);
        Assert.Equal((50f, -180f), (Layout(b).Height, Layout(c).Y));
    }

    [Fact]
    public void Growing_back_during_a_glide_ends_the_glide()
    {
        Entry("a", 100f);
        var b = Entry("b", 50f);
        var c = Entry("c", 80f);
        GameLoop.Step();
        b.Height = 20f;
        GameLoop.Step();
        // The glide towards 20 has three frames left here; if it survived, the eight frames below
        // would pull b back to 20.
        b.Height = 50f;
        GameLoop.Run(8);
        Assert.Equal((50f, -180f), (Layout(b).Height, Layout(c).Y));
    }

    [Fact]
    public void A_deactivated_entry_takes_no_room_and_the_ones_below_glide_up()
    {
        var a = Entry("a", 100f);
        var b = Entry("b", 50f);
        // Has no VElement, so its 999 height must not enter the 170 total.
        var plain = Rect("no entry", 0f, 0f, 10f, 999f, contentRect);
        GameLoop.Step();
        Assert.Equal(170f, contentRect.SizeDelta.y);

        a.SceneObject.SetActive(false);
        GameLoop.Step();
        Assert.Equal(60f, contentRect.SizeDelta.y);
        Assert.Equal(-120f + 110f * 0.25f, Layout(b).Y, 3);
        Assert.Equal(1, b.Index);
        GameLoop.Run(3);
        Assert.Equal(-10f, Layout(b).Y, 3);
        Assert.Equal(2, plain.GetSiblingIndex());
    }

    [Fact]
    public void Child_entries_give_the_height_counting_only_the_first_ones_shown()
    {
        var parent = Entry("parent", 0f, paddingTop: 0f);
        parent.ChildsControlHeight = true;
        parent.MaxShowChildSize = 2;
        var kids = Enumerable.Range(0, 4).Select(i => Entry("kid" + i, 20f, paddingTop: 5f, parent.Transform)).ToList();
        kids[0].PaddingBottom = 5f;
        kids[1].PaddingBottom = 5f;
        GameLoop.Step();

        // The first two kids take 5 + 20 + 5 each, hence 60. Y is the top of the slot before
        // padding: the third is at 60 and its rect at -(60 + 5).
        Assert.Equal(60f, parent.Height);
        Assert.Equal(60f, contentRect.SizeDelta.y);
        Assert.Equal(4, parent.Childs.Count);
        Assert.Equal(60f, kids[2].Y); // laid out beyond the limit, only not counted
        Assert.Equal(-65f, Layout(kids[2]).Y);

        // Zero lifts the limit: 30 + 30 + 25 + 25 = 110.
        parent.MaxShowChildSize = 0;
        GameLoop.Step();
        Assert.Equal(110f, parent.Height);
    }

    [Fact]
    public void Keeping_in_view_only_ever_scrolls_the_content_up()
    {
        var scrolled = Rect("scrolled", 0f, 0f, 100f, 100f);
        Entry("first", 100f, paddingTop: 0f);
        var tall = Entry("tall", 500f, paddingTop: 0f);
        tall.StartControlInView(300f, scrolled);
        GameLoop.Step();
        Assert.Equal(-100f, Layout(tall).Y);
        Assert.Equal(300f, scrolled.AnchoredPosition.y);

        // Already further up than the 300 reached before, so the position stays, x included.
        scrolled.AnchoredPosition = new Vector2(7f, 400f);
        GameLoop.Step();
        Assert.Equal(new Vector2(7f, 400f), scrolled.AnchoredPosition);

        tall.EndControlInView();
        scrolled.AnchoredPosition = new Vector2(7f, 0f);
        GameLoop.Step();
        Assert.Equal(0f, scrolled.AnchoredPosition.y);
    }

    [Fact]
    public void Fade_runs_on_the_canvas_group_and_calls_back_only_with_one()
    {
        var with = Entry("with", 10f);
        var group = Add<CanvasGroup>(with.Transform);
        var without = Entry("without", 10f);
        int calls = 0;
        Time.TimeScale = 0f;
        with.Fade(0f, 0.2f, () => calls++);
        // The 100 tells the two callbacks apart: a total of 1 proves that the entry without a
        // canvas group called nothing and the other called once.
        without.Fade(0f, 0.2f, () => calls += 100);
        GameLoop.Step();
        Assert.Equal(0.75f, group.Alpha, 3);
        GameLoop.Run(5);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, calls);
    }
}
