/*
 * Sets up the screen size and the UI component types before a test body runs, and gives derived
 * tests helpers to build canvases and rectangles and to compare them.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A fresh world on an 800 x 600 screen, with helpers for building overlay canvases.</summary>
public abstract class UITest : WorldTest
{
    protected UITest()
    {
        // The size is set anew for each test, since a test may change it.
        Screen.SetSize(800, 600);
        UIComponents.RegisterAll();
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var obj = UIComponents.CreateObject(name, null);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (raycaster) obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A UI object under <paramref name="parent"/> at a point anchor in the parent's lower-left corner.</summary>
    protected static RectTransform MakeRect(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = UIComponents.CreateObject(name, parent).GetRectTransform()!;
        // With anchors and pivot all at zero, x and y are the lower-left corner itself and
        // SizeDelta is the full size.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    protected static T Add<T>(RectTransform rt)
        where T : SceneComponent, new() => rt.SceneObject.AddComponent<T>();

    /// <summary>
    /// Built from the lower-left corner (index 0) and the upper-right one (index 2), so it
    /// describes the rectangle fully only while it is not rotated.
    /// </summary>
    protected static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    /// <summary>
    /// Compares the four numbers with a tolerance, as layout results carry float rounding.
    /// </summary>
    protected static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.x - actual.x) < 1e-3 && Math.Abs(expected.y - actual.y) < 1e-3
            && Math.Abs(expected.width - actual.width) < 1e-3 && Math.Abs(expected.height - actual.height) < 1e-3,
            $"expected {expected}, got {actual}");
    }
}
