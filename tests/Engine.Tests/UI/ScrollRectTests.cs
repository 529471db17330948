/*
 * Checks horizontal scrolling, set from code and by a dragged finger. The constructor builds a
 * view 100 wide over content 400 wide, so 300 units are hidden and the content's x runs from 0 to
 * -300. Touch and Release feed the input and run one frame, so a gesture is a series of calls.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests : UITest
{
    readonly ScrollRect scroll;
    readonly RectTransform content;

    public ScrollRectTests()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = MakeCanvas();
        var view = MakeRect("view", canvas.Transform, 100f, 100f, 100f, 50f);
        Add<Image>(view);
        content = MakeRect("content", view, 0f, 0f, 400f, 50f);
        Add<Image>(MakeRect("item", content, 0f, 0f, 400f, 50f));
        scroll = Add<ScrollRect>(view);
        scroll.Content = content;
        scroll.Vertical = false;
    }

    static void Touch(float x, float y)
    {
        Input.SetFingers([(0, new Vector2(x, y))], 0.1f);
        GameLoop.Step();
    }

    static void Release()
    {
        Input.SetFingers([], 0.1f);
        GameLoop.Step();
    }

    [Fact]
    public void The_normalized_position_measures_the_hidden_part_of_the_content()
    {
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
        // Half of the hidden 300 units is a shift of 150 to the left.
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-150f, content.AnchoredPosition.x, 3);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);
        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-300f, content.AnchoredPosition.x, 3);

        // A value that is not a number moves nothing.
        scroll.HorizontalNormalizedPosition = float.NaN;
        Assert.Equal(-300f, content.AnchoredPosition.x, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_and_keeps_it_over_the_view()
    {
        // The distance counts from where the drag began, at 170, and not from the first touch: 120
        // - 170 = -50.
        Touch(180f, 120f);
        Touch(170f, 120f); // the drag threshold reached: the drag begins here
        Touch(120f, 125f); // the content follows, along x only
        Assert.True(scroll.IsDragging);
        Assert.Equal(-50f, content.AnchoredPosition.x, 3);
        Assert.Equal(0f, content.AnchoredPosition.y);
        Assert.Equal(50f / 300f, scroll.HorizontalNormalizedPosition, 4);

        Touch(-500f, 125f); // far past the end: clamped
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 4);
        Release();
        Assert.False(scroll.IsDragging);

        // Dragging back past the start stops at the start.
        Touch(110f, 120f);
        Touch(190f, 120f);
        Touch(900f, 120f);
        Release();
        Assert.Equal(0f, content.AnchoredPosition.x, 3);
    }
}
