using Engine;
using Engine.UI;

namespace Game.Tests.View;

/// <summary>
/// A fresh world for the UI widget tests: a fixed-step clock that advances game and real time alike, an 800 × 600
/// screen, an overlay canvas and a real event system fed with touches.
/// </summary>
public abstract class WidgetTestBase : ProcessTest
{
    protected WidgetTestBase(double step = 0.05)
        : base(step)
    {
        Screen.SetSize(800, 600);
        UIComponents.RegisterAll();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas = UIComponents.CreateObject("Canvas", null, typeof(Canvas), typeof(GraphicRaycaster)).GetComponent<Canvas>()!;
    }

    protected Canvas Canvas { get; }

    /// <summary>A UI object under <paramref name="parent"/> (the canvas when null) with its lower-left corner at (x, y) of the parent's lower-left corner.</summary>
    protected RectTransform Rect(string name, float x, float y, float w, float h, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(name, rectTransform: true);
        if (!active) obj.SetActive(false);
        obj.Transform.SetParent(parent ?? Canvas.Transform, false);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    protected static T Add<T>(Transform t)
        where T : SceneComponent, new() => t.SceneObject.AddComponent<T>();

    /// <summary>One frame with finger 0 at (x, y).</summary>
    protected static void Touch(float x, float y)
    {
        Input.SetFingers([(0, new Vector2(x, y))], 0.05f);
        GameLoop.Step();
    }

    /// <summary>One frame in which finger 0 is lifted.</summary>
    protected static void Lift()
    {
        Input.SetFingers([], 0.05f);
        GameLoop.Step();
    }

    /// <summary>One frame with no finger down.</summary>
    protected static void Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.SetFingers([], 0.05f);
            GameLoop.Step();
        }
    }
}
