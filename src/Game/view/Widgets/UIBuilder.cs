using Engine;
using Engine.UI;
using Scripting;

namespace MyCommon;

/// <summary>
/// Builds plain screens for the scripts out of the engine's UI objects: a screen-space canvas and texts placed on
/// it. The scripts keep the returned text and change its content.
/// </summary>
[ScriptVisible]
public static class UIBuilder
{
    /// <summary>A root canvas named <paramref name="name"/> that fills the screen, drawn by <paramref name="sortingOrder"/>.</summary>
    public static SceneObject CreateCanvas(string name, int sortingOrder)
    {
        var obj = UIComponents.CreateObject(name, null, typeof(Canvas), typeof(GraphicRaycaster));
        obj.Layer = Constant.Layer.UILayerId;
        obj.GetComponent<Canvas>()!.SortingOrder = sortingOrder;
        return obj;
    }

    /// <summary>
    /// A text under <paramref name="parent"/>: a box of <paramref name="width"/> by <paramref name="height"/> pixels
    /// whose centre sits at the fraction (<paramref name="anchorX"/>, <paramref name="anchorY"/>) of the parent, with
    /// the content centred in it.
    /// </summary>
    public static Text CreateText(SceneObject parent, string name, string content, int fontSize, float anchorX, float anchorY, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = UIComponents.CreateObject(name, parent.Transform, typeof(Text));
        obj.Layer = parent.Layer;
        var rect = obj.GetRectTransform()!;
        var anchor = new Vector2(anchorX, anchorY);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        var text = obj.GetComponent<Text>()!;
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        return text;
    }
}
