/*
 * Exercises the pointer queries, PassEvent and the trigger binding against a real event system and
 * canvas, which the constructor builds for each test. Panel places graphics at known pixels on a
 * chosen layer, and PointAt or a hand-made PointerEventData says where the pointer is. Results
 * then depend on which panels cover that point and on their layers.
 */
using Engine;
using Engine.UI;
using MyCommon;

namespace Game.Tests.Common;

/// <summary>The pointer queries and event passing over the engine's real UI event system, on an 800 x 600 screen.</summary>
public sealed class EventSystemExtensionTests : ProcessTest
{
    /// <summary>
    /// Both layers are looked up by name once; the first test makes sure that the names resolve to
    /// two different layers.
    /// </summary>
    static readonly int UILayer = Layers.FromName("UI");
    static readonly int WorldUILayer = Layers.FromName("WorldUI");

    readonly EventSystem es;
    readonly Canvas canvas;

    public EventSystemExtensionTests()
        : base(0.1)
    {
        // The size is set before the canvas exists, so that panel coordinates and pointer
        // positions share one scale of pixels.
        Screen.SetSize(800, 600);
        UIComponents.RegisterAll();
        es = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObj = UIComponents.CreateObject("Canvas", null);
        canvas = canvasObj.AddComponent<Canvas>();
        // The raycaster is what lets the event system find the canvas's graphics under a point.
        canvasObj.AddComponent<GraphicRaycaster>();
    }

    /// <summary>Counts the clicks an object receives.</summary>
    sealed class ClickCounter : SceneComponent, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    /// <summary>
    /// Anchors and pivot at zero make (x, y) the lower left corner, measured from that of the
    /// canvas: a panel at 200 with width 100 covers 200 to 300.
    /// </summary>
    SceneObject Panel(string name, float x, float y, float w, float h, int layer)
    {
        var obj = UIComponents.CreateObject(name, canvas.Transform);
        var rt = obj.GetRectTransform()!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        // The image gives the raycaster something to hit; a bare rect transform would not be
        // found.
        obj.AddComponent<Image>();
        obj.Layer = layer;
        return obj;
    }

    static void PointAt(float x, float y) => Input.SetPointer(new Vector2(x, y), false, false, false, Vector2.Zero);

    [Fact]
    public void The_layer_table_names_both_ui_layers()
    {
        Assert.Equal(5, UILayer);
        Assert.NotEqual(Layers.NotFound, WorldUILayer);
        Assert.NotEqual(UILayer, WorldUILayer);
        Assert.Equal("WorldUI", Layers.ToName(WorldUILayer));
    }

    [Fact]
    public void The_pointer_is_over_ui_on_either_ui_layer_but_not_over_other_graphics()
    {
        // The panels stand apart on purpose: x = 50, 250 and 450 each fall on one of them, and
        // (700, 500) on none.
        var screenUi = Panel("screen", 0, 0, 100, 100, UILayer);
        Panel("world", 200, 0, 100, 100, WorldUILayer);
        Panel("plain", 400, 0, 100, 100, 0);

        PointAt(50, 50);
        Assert.True(es.IsPointerOverUIObject());
        Assert.True(es.IsPointerOverUIObject(screenUi));
        PointAt(250, 50);
        Assert.True(es.IsPointerOverUIObject());
        // The pointer is over UI here, but the overload with an argument asks about that object
        // alone.
        Assert.False(es.IsPointerOverUIObject(screenUi));
        PointAt(450, 50);
        Assert.False(es.IsPointerOverUIObject());
        PointAt(700, 500);
        Assert.False(es.IsPointerOverUIObject());

        // A default-layer graphic on top does not hide the UI-layer one below it: every hit is tested.
        Panel("cover", 0, 0, 100, 100, 0);
        PointAt(50, 50);
        Assert.True(es.IsPointerOverUIObject());

        EngineObject.DestroyImmediate(screenUi);
        // The pointer still stands where the panel was; a destroyed argument has to give false and
        // not an exception.
        Assert.False(es.IsPointerOverUIObject(screenUi));
    }

    [Fact]
    public void Passing_a_click_reaches_every_world_ui_object_under_the_pointer()
    {
        var back = Panel("back", 0, 0, 300, 300, WorldUILayer).AddComponent<ClickCounter>();
        var front = Panel("front", 50, 50, 100, 100, WorldUILayer).AddComponent<ClickCounter>();
        // This panel also covers (80, 80) and was added last, yet it neither receives the click
        // nor keeps it from the two world UI panels below.
        var screen = Panel("screen", 0, 0, 200, 200, UILayer).AddComponent<ClickCounter>();
        var aside = Panel("aside", 500, 0, 100, 100, WorldUILayer).AddComponent<ClickCounter>();

        var data = new PointerEventData(es) { Position = new Vector2(80, 80) };
        EventSystemExtension.PassEvent(data, ExecuteEvents.PointerClickHandler);

        Assert.Equal([1, 1, 0, 0], new[] { back, front, screen, aside }.Select(c => c.Clicks));

        // Only back reaches this far: front ends at 150 and screen at 200.
        data.Position = new Vector2(250, 250);
        EventSystemExtension.PassEvent(data, ExecuteEvents.PointerClickHandler);
        Assert.Equal([2, 1, 0, 0], new[] { back, front, screen, aside }.Select(c => c.Clicks));

        // Without an event system nothing is passed.
        EngineObject.DestroyImmediate(es.SceneObject);
        EventSystemExtension.PassEvent(data, ExecuteEvents.PointerClickHandler);
        // The position is still inside back, so a click passed on would have raised its count to
        // 3.
        Assert.Equal(2, back.Clicks);
    }

    [Fact]
    public void Binding_makes_one_entry_per_type_and_unbinding_removes_the_listener()
    {
        var trigger = new SceneObject("trigger").AddComponent<EventTrigger>();
        var calls = new List<string>();
        // The delegates are kept in variables because unbinding finds a listener by equality, and
        // a second lambda with the same body would not match.
        Action<BaseEventData> first = _ => calls.Add("first");
        Action<BaseEventData> second = _ => calls.Add("second");
        Action<BaseEventData> drag = _ => calls.Add("drag");

        trigger.BindEvent(EventTriggerType.PointerClick, first);
        trigger.BindEvent(EventTriggerType.PointerClick, second);
        trigger.BindEvent(EventTriggerType.BeginDrag, drag);

        // Three bindings make two entries, as both click listeners share one.
        Assert.Equal(2, trigger.Triggers.Count);
        Assert.Equal(EventTriggerType.PointerClick, trigger.FindEntry(EventTriggerType.PointerClick)?.EventId);
        Assert.Equal(EventTriggerType.BeginDrag, trigger.FindEntry(EventTriggerType.BeginDrag)?.EventId);
        Assert.Null(trigger.FindEntry(EventTriggerType.Drop));

        var data = new PointerEventData(es);
        trigger.OnPointerClick(data);
        trigger.OnBeginDrag(data);
        Assert.Equal(["first", "second", "drag"], calls);

        trigger.UnbindEvent(EventTriggerType.PointerClick, first);
        // No entry exists for Drop, so this call must change nothing; the click entry also stays,
        // as second is still bound to it.
        trigger.UnbindEvent(EventTriggerType.Drop, second);
        Assert.Equal(2, trigger.Triggers.Count);
        calls.Clear();
        trigger.OnPointerClick(data);
        Assert.Equal(["second"], calls);
    }
}
