using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : UITest
{
    sealed class Hole : Image
    {
        public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => screenPoint.x > 150f;
    }

    readonly EventSystem es;

    public EventSystemTests() => es = new SceneObject("EventSystem").AddComponent<EventSystem>();

    List<string> HitsAt(float x, float y)
    {
        var hits = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { Position = new Vector2(x, y) }, hits);
        return hits.ConvertAll(h => h.SceneObject!.Name);
    }

    static void Touch(params (int Id, float X, float Y)[] fingers)
    {
        Input.SetFingers([.. fingers.Select(f => (f.Id, new Vector2(f.X, f.Y)))], 0.1f);
        GameLoop.Step();
    }

    [Fact]
    public void Hits_come_topmost_first_by_sorting_order_then_hierarchy()
    {
        var high = MakeCanvas("high", sortingOrder: 5);
        var low = MakeCanvas("low", sortingOrder: 0);
        Add<Image>(MakeRect("lowBack", low.Transform, 0f, 0f, 400f, 400f));
        var front = MakeRect("lowFront", low.Transform, 50f, 50f, 100f, 100f);
        Add<Image>(front);
        Add<Image>(MakeRect("lowFrontChild", front, 0f, 0f, 50f, 50f));
        Add<Image>(MakeRect("highImg", high.Transform, 0f, 0f, 60f, 60f));

        Assert.Equal(["highImg", "lowFrontChild", "lowFront", "lowBack"], HitsAt(55f, 55f));
        Assert.Equal(["lowFront", "lowBack"], HitsAt(120f, 120f));

        // A nested canvas that overrides sorting (with its own raycaster) sorts on its own.
        var nestedObj = UIComponents.CreateObject("nested", low.Transform);
        nestedObj.GetRectTransform()!.Stretch();
        var nested = nestedObj.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        nestedObj.AddComponent<GraphicRaycaster>();
        Add<Image>(MakeRect("nestedImg", nestedObj.GetRectTransform()!, 0f, 0f, 60f, 60f));
        Assert.Equal(["nestedImg", "highImg", "lowFrontChild", "lowFront", "lowBack"], HitsAt(55f, 55f));
        Assert.Equal(["low", "high", "nested"], CanvasWalkOrder());
    }

    static List<string> CanvasWalkOrder() => UIDrawList.Build().ConvertAll(c => c.Canvas.Name);

    [Fact]
    public void Non_targets_groups_masks_and_location_tests_let_rays_through()
    {
        var canvas = MakeCanvas();
        Add<Image>(MakeRect("back", canvas.Transform, 0f, 0f, 800f, 600f));
        Add<Image>(MakeRect("ghost", canvas.Transform, 0f, 0f, 100f, 100f)).RaycastTarget = false;

        var grouped = MakeRect("grouped", canvas.Transform, 200f, 0f, 100f, 100f);
        var group = Add<CanvasGroup>(grouped);
        Add<Image>(MakeRect("inGroup", grouped, 0f, 0f, 100f, 100f));
        group.BlocksRaycasts = false;

        var masked = MakeRect("masked", canvas.Transform, 400f, 0f, 50f, 50f);
        Add<RectMask2D>(masked);
        Add<Image>(MakeRect("overflow", masked, 0f, 0f, 200f, 200f));

        Add<Hole>(MakeRect("holed", canvas.Transform, 100f, 300f, 100f, 100f));

        Assert.Equal(["back"], HitsAt(50f, 50f));
        Assert.Equal(["back"], HitsAt(250f, 50f));
        Assert.Equal(["overflow", "back"], HitsAt(420f, 20f));
        Assert.Equal(["back"], HitsAt(500f, 100f));
        Assert.Equal(["back"], HitsAt(120f, 350f));
        Assert.Equal(["holed", "back"], HitsAt(180f, 350f));

        group.BlocksRaycasts = true;
        Assert.Equal(["inGroup", "back"], HitsAt(250f, 50f));
        canvas.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Empty(HitsAt(250f, 50f));
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_exactly_once()
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("ok", canvas.Transform, 100f, 100f, 200f, 80f);
        Add<Image>(rt);
        var button = Add<Button>(rt);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Touch((0, 150f, 120f));
        Assert.True(button.IsPressed);
        Assert.True(es.IsPointerOverGameObject(0));
        Touch((0, 152f, 121f));
        Touch();
        Touch();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Pressed elsewhere and released on it, or not interactable: no click.
        Touch((3, 600f, 500f));
        Assert.False(es.IsPointerOverGameObject(3));
        Touch((3, 150f, 120f));
        Touch();
        button.Interactable = false;
        Touch((0, 150f, 120f));
        Touch();
        Touch();
        Assert.Equal(1, clicks);

        // The mouse works the same way when no touches come in.
        button.Interactable = true;
        Input.SetPointer(new Vector2(150f, 120f), true, false, false, Vector2.Zero);
        GameLoop.Step();
        Assert.True(button.IsPressed);
        Input.SetPointer(new Vector2(150f, 120f), false, false, false, Vector2.Zero);
        GameLoop.Step();
        GameLoop.Step();
        Assert.Equal(2, clicks);
        Assert.True(es.IsPointerOverGameObject());
    }

    [Fact]
    public void A_drag_goes_to_the_drag_handler_and_cancels_the_click()
    {
        var canvas = MakeCanvas();
        var back = MakeRect("scroll", canvas.Transform, 0f, 0f, 800f, 600f);
        Add<Image>(back);
        var trigger = Add<EventTrigger>(back);
        var log = new List<string>();
        foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.BeginDrag, EventTriggerType.Drag, EventTriggerType.EndDrag, EventTriggerType.PointerUp, EventTriggerType.PointerClick })
            trigger.Add(type, d => log.Add($"{type}@{((PointerEventData)d).Position.x}"));
        var child = MakeRect("button", back, 100f, 100f, 100f, 100f);
        Add<Image>(child);
        int clicks = 0;
        Add<Button>(child).OnClick.AddListener(() => clicks++);

        Touch((0, 150f, 150f));
        Touch((0, 155f, 150f)); // inside the threshold: no drag yet
        Touch((0, 180f, 150f));
        Touch((0, 200f, 150f));
        Touch();

        Assert.Equal(0, clicks);
        Assert.Equal(["BeginDrag@180", "Drag@180", "Drag@200", "EndDrag@200"], log);

        log.Clear();
        Touch((0, 500f, 500f));
        Touch();
        Assert.Equal(["PointerDown@500", "PointerUp@500", "PointerClick@500"], log);
    }

    [Fact]
    public void A_slider_clamps_its_value_moves_its_fill_and_follows_the_pointer()
    {
        var canvas = MakeCanvas();
        var track = MakeRect("slider", canvas.Transform, 100f, 100f, 200f, 20f);
        Add<Image>(track);
        var fill = UIComponents.CreateObject("fill", track).GetRectTransform()!;
        var slider = Add<Slider>(track);
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        slider.Value = 25f;
        slider.Value = 10f;
        slider.Value = 2.5f;
        Assert.Equal([10f, 2.5f], changes);
        Assert.Equal(0.25f, fill.AnchorMax.x, 4);
        Assert.Equal(0f, fill.AnchorMin.x);

        Touch((0, 250f, 110f));
        Assert.Equal(7.5f, slider.Value, 3);
        Touch((0, 400f, 110f));
        Touch();
        Assert.Equal(10f, slider.Value, 3);
    }
}
