using Engine;
using Engine.Templating;
using Engine.UI;
using Vx;

namespace Game.Tests.View;

/// <summary>
/// A small overlay canvas template for the guide tests: a canvas above the game's (sorting order 10) with a
/// stretched mask, "Hints", a highlight container "Highlights" and a highlight template with its child "Mask".
/// </summary>
internal sealed class GuideOverlayTemplate
{
    public ObjectTemplate Template { get; } = Build();

    static ObjectTemplate Build()
    {
        var highlight = new SceneObject("Highlight", rectTransform: true);
        highlight.AddComponent<GuideHighlight>();
        UIComponents.CreateObject("Mask", highlight.Transform, typeof(Image));
        var highlightTemplate = TemplateBuilder.Capture(highlight);
        EngineObject.DestroyImmediate(highlight);

        var root = UIComponents.CreateObject("GuideCanvasTemplate", null, typeof(Canvas), typeof(GraphicRaycaster));
        root.GetComponent<Canvas>()!.SortingOrder = 10;
        var mask = UIComponents.CreateObject("Mask", root.Transform, typeof(GuideMask));
        mask.GetRectTransform()!.Stretch();
        UIComponents.CreateObject("Hints", root.Transform).GetRectTransform()!.Stretch();
        var container = UIComponents.CreateObject("Highlights", root.Transform);
        container.GetRectTransform()!.Stretch();
        var guide = root.AddComponent<GuideCanvas>();
        guide.Mask = mask.GetComponent<GuideMask>();
        guide.rootTransform = container.Transform;
        guide.template = highlightTemplate;
        guide.planeDistance = 7f;
        var template = TemplateBuilder.Capture(root);
        EngineObject.DestroyImmediate(root);
        return template;
    }
}
