using Engine;
using Engine.UI;

namespace Game.Tests.View;

public sealed class HorizontalScrollPageTests : WidgetTestBase
{
    int starts;
    int ends;

    /// <summary>A 200-wide view over a content of <paramref name="children"/> items of 100, <paramref name="pageCount"/> to a page.</summary>
    (HorizontalScrollPage Page, ScrollRect Scroll) Build(int children, int pageCount = 2)
    {
        var view = Rect("view", 100f, 100f, 200f, 100f, active: false);
        Add<Image>(view);
        var content = Rect("content", 0f, 0f, 100f * children, 100f, view);
        for (int i = 0; i < children; i++)
        {
            var item = Rect("item" + i, 0f, 0f, 100f, 100f, content);
            Add<Image>(item);
        }

        var scroll = Add<ScrollRect>(view);
        scroll.Content = content;
        scroll.Vertical = false;
        var page = Add<HorizontalScrollPage>(view);
        page.PageCount = pageCount;
        view.SceneObject.SetActive(true);
        page.StartEvent += () => starts++;
        page.EndEvent += () => ends++;
        return (page, scroll);
    }

    /// <summary>Five touches <paramref name="step"/> apart; the drag begins at the second, so the view moves by three steps.</summary>
    static void Drag(float fromX, float step)
    {
        for (int i = 0; i <= 4; i++) Touch(fromX + step * i, 150f);
        Lift();
    }

    [Fact]
    public void The_pages_come_from_the_children_and_the_first_frame_jumps_to_page_0()
    {
        var (page, scroll) = Build(6);
        Assert.Equal([0f, 0.5f, 1f], page.PageValueList);
        Assert.Equal(2f, page.PageIndex);
        Assert.Equal(6, page.ItemList.Length);
        var layout = page.Content!.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        Assert.Equal(TextAnchor.MiddleCenter, layout.ChildAlignment);
        Assert.False(layout.ChildControlWidth || layout.ChildControlHeight);

        scroll.HorizontalNormalizedPosition = 0.7f;
        Idle();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(1, ends);
    }

    [Theory]
    // 400 units of content are hidden, so 3 steps of -30 take the view from 0 to 0.225: pushed on to 0.325, nearer
    // 0.5 than 0. From 0.5, 3 steps of 15 end at 0.3875, pushed back to 0.2875: still nearer 0.5.
    [InlineData(0, 250f, -30f, 0.5f, 1f)]
    [InlineData(1, 250f, 15f, 0.5f, 1f)]
    [InlineData(1, 150f, 25f, 0f, 0f)] // 0.3125 − 0.1 is nearer 0
    [InlineData(0, 250f, -110f, 1f, 2f)] // 0.825 + 0.1 is nearer 1
    public void A_drag_snaps_to_the_nearest_page_pushed_in_its_direction(int startPage, float fromX, float step, float target, float index)
    {
        var (page, scroll) = Build(6);
        page.TurningToNoAnima(startPage);
        Idle();
        starts = ends = 0;

        Drag(fromX, step);
        Assert.Equal(1, starts);
        Assert.Equal(target, page.TargetPos);
        Assert.Equal(index, page.NowIndex);
        Idle();
        Assert.Equal(1, ends);
        Idle(20);
        Assert.Equal(target, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Buttons_turn_one_page_within_the_pages_there_are()
    {
        var (page, scroll) = Build(6);
        Idle();
        starts = 0;
        page.BtnLeftGo();
        Assert.Equal(1, starts);
        Assert.Equal(0f, page.NowIndex);

        page.BtnRightGo();
        page.BtnRightGo();
        page.BtnRightGo();
        Assert.Equal(2f, page.NowIndex);
        Assert.Equal(1f, page.TargetPos);
        Idle(30);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(4, starts);
    }

    [Fact]
    public void A_requested_speed_holds_until_its_glide_arrives()
    {
        var (page, scroll) = Build(6);
        Idle();
        page.SetSmootingTurningTo(2, 5f);
        Assert.Equal(5f, page.Smooting);
        Idle();
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 3); // lerp by 0.05 s × 5
        Idle(60);
        Assert.Equal(15f, page.Smooting);

        page.MaxSmootingTurningTo(0);
        Idle();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4); // the factor is limited to 1: there at once
        Assert.Equal(15f, page.Smooting);

        page.NormalSmootingTurningTo(1);
        Assert.Equal(15f, page.Smooting);
        Assert.Equal(0.5f, page.TargetPos);

        ends = 0;
        page.TurningToNoAnima(2);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);
        Idle();
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(1, ends);
    }

    [Theory]
    // One page: nothing to scroll to, the view stays where the drag left it. No whole page: no page to aim at
    // either, and the view glides back to its start as it does between turns.
    [InlineData(2, 0.3f + 45f / 400f)]
    [InlineData(1, 0f)]
    public void Without_two_pages_turns_and_snaps_do_nothing(int children, float end)
    {
        var (page, scroll) = Build(children);
        Idle();
        ((RectTransform)page.Content!).SizeDelta = new Vector2(600f, 100f);
        scroll.HorizontalNormalizedPosition = 0.3f;
        page.BtnRightGo();
        page.TurningToNoAnima(1);
        Idle(3);
        Drag(250f, -15f);
        Idle(10);
        Assert.Equal(end, scroll.HorizontalNormalizedPosition, 0.001f);
        // With one page the turns still announce themselves; with none only the drag does.
        Assert.Equal(children == 2 ? 3 : 1, starts);
    }
}
