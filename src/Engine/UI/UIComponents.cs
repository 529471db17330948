using Engine.Templating;

namespace Engine.UI;

/// <summary>Registration of the UI components for templates, and a shorthand for making UI objects.</summary>
public static class UIComponents
{
    /// <summary>Registers every UI component type under its type name.</summary>
    public static void RegisterAll()
    {
        ComponentRegistry.Register<Canvas>();
        ComponentRegistry.Register<CanvasScaler>();
        ComponentRegistry.Register<CanvasGroup>();
        ComponentRegistry.Register<GraphicRaycaster>();
        ComponentRegistry.Register<Image>();
        ComponentRegistry.Register<RawImage>();
        ComponentRegistry.Register<Text>();
        ComponentRegistry.Register<Button>();
        ComponentRegistry.Register<Toggle>();
        ComponentRegistry.Register<Slider>();
        ComponentRegistry.Register<Mask>();
        ComponentRegistry.Register<RectMask2D>();
        ComponentRegistry.Register<EventSystem>();
        ComponentRegistry.Register<EventTrigger>();
        ComponentRegistry.Register<ScrollRect>();
        ComponentRegistry.Register<LayoutElement>();
        ComponentRegistry.Register<HorizontalLayoutGroup>();
        ComponentRegistry.Register<VerticalLayoutGroup>();
    }

    /// <summary>Creates a UI object (its node a rect transform) under <paramref name="parent"/> with the given components.</summary>
    public static SceneObject CreateObject(string name, Transform? parent, params Type[] componentTypes)
    {
        ArgumentNullException.ThrowIfNull(componentTypes);
        var obj = new SceneObject(name, rectTransform: true);
        if (parent.Alive()) obj.Transform.SetParent(parent, false);
        foreach (var t in componentTypes) obj.AddComponent(t);
        return obj;
    }

    /// <summary>The object's node as a rect transform (null when it is not a UI object).</summary>
    public static RectTransform? GetRectTransform(this SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Transform as RectTransform;
    }
}
