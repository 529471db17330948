using Engine;
using Engine.UI;
using MyCommon;
using Scripting;

/// <summary>
/// One of the scripts' world displays, built from plain UI graphics on a screen-space layer and placed over the world
/// by its <see cref="WorldUIComponentCs"/>: a countdown circle (optionally with an icon word), a bar, a bubble with a
/// word, a floating label with an outline, or a lock-on mark of four corners. Its fill can run from empty to full over
/// a number of seconds of game time, raising <see cref="onFilled"/> once when full; <see cref="Close"/> plays the
/// shrink and then deactivates the element and raises <see cref="onClosed"/>, so its owner can keep it for the next
/// display. No graphic takes taps: the world below stays tappable.
/// </summary>
[ScriptVisible]
public sealed class WorldUIElement : SceneComponent
{
    public const string Circle = "Circle";
    public const string Bar = "Bar";
    public const string Bubble = "Bubble";
    public const string Label = "Label";
    public const string Lock = "Lock";

    static readonly Color Shade = new(0f, 0f, 0f, 0.5f);
    static readonly Color Paper = new(1f, 1f, 0.94f, 0.92f);

    Image? background;
    Image? fill;
    Text? text;
    Text? outline;
    float seconds;
    float elapsed;
    bool running;
    float closeLeft = -1f;

    /// <summary>Raised once when a fill started by <see cref="RunFill"/> is full.</summary>
    public Action? onFilled;

    /// <summary>Raised once when a closed element has shrunk away and gone inactive.</summary>
    public Action? onClosed;

    /// <summary>The kind the element was made as (one of the constants above).</summary>
    public string Kind { get; private set; } = string.Empty;

    /// <summary>The component that places the element over the world.</summary>
    public WorldUIComponentCs Follow { get; private set; } = null!;

    /// <summary>The fill, 0 to 1 (0 for kinds without one).</summary>
    public float Fill => fill.Alive() ? fill.FillAmount : 0f;

    /// <summary>True while the element is shown and not closing.</summary>
    public bool IsShown => closeLeft < 0f && SceneObject.ActiveSelf;

    /// <summary>A new element of <paramref name="kind"/> on <paramref name="layer"/>, inactive until shown; an unknown kind is a bubble (warned).</summary>
    public static WorldUIElement Create(SceneObject layer, string kind)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var obj = UIComponents.CreateObject("WorldUI" + kind, layer.Transform);
        obj.Layer = layer.Layer;
        obj.SetActive(false);
        var element = obj.AddComponent<WorldUIElement>();
        element.Follow = obj.AddComponent<WorldUIComponentCs>();
        element.Build(kind);
        return element;
    }

    void Build(string kind)
    {
        Kind = kind;
        switch (kind)
        {
            case Circle:
                background = AddImage("Back", 28f, 28f, Shade, ImageType.Filled, FillMethod.Radial360);
                fill = AddImage("Fill", 22f, 22f, new Color(1f, 0.85f, 0.3f, 0.95f), ImageType.Filled, FillMethod.Radial360);
                text = AddText("Icon", 12, Color.White, new Vector2(0f, 22f), 120f, 20f);
                break;
            case Bar:
                background = AddImage("Back", 40f, 7f, Shade, ImageType.Simple, FillMethod.Horizontal);
                fill = AddImage("Fill", 38f, 5f, new Color(0.45f, 0.9f, 0.35f, 1f), ImageType.Filled, FillMethod.Horizontal);
                text = AddText("Icon", 12, Color.White, new Vector2(0f, 12f), 120f, 18f);
                break;
            case Label:
                outline = AddText("Outline", 22, Color.Black, new Vector2(1.5f, -1.5f), 200f, 34f);
                text = AddText("Text", 22, Color.White, Vector2.Zero, 200f, 34f);
                break;
            case Lock:
                foreach (var (x, y) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
                {
                    var corner = AddImage("Corner", 5f, 5f, new Color(0.95f, 0.2f, 0.15f, 0.95f), ImageType.Simple, FillMethod.Horizontal);
                    corner.RectTransform!.AnchoredPosition = new Vector2(9f * x, 9f * y);
                }

                break;
            default:
                if (kind != Bubble) Log.Warning("WorldUIElement: unknown kind " + kind + "; a bubble is made");
                Kind = Bubble;
                background = AddImage("Back", 50f, 18f, Paper, ImageType.Simple, FillMethod.Horizontal);
                text = AddText("Word", 12, new Color(0.2f, 0.15f, 0.1f, 1f), Vector2.Zero, 50f, 18f);
                break;
        }
    }

    Image AddImage(string name, float width, float height, Color color, ImageType type, FillMethod method)
    {
        var image = Part(name, width, height, Vector2.Zero).AddComponent<Image>();
        image.Color = color;
        image.Type = type;
        image.FillMethod = method;
        image.FillAmount = 1f;
        image.RaycastTarget = false;
        return image;
    }

    Text AddText(string name, int size, Color color, Vector2 at, float width, float height)
    {
        var label = Part(name, width, height, at).AddComponent<Text>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    SceneObject Part(string name, float width, float height, Vector2 at)
    {
        var obj = UIComponents.CreateObject(name, Transform);
        obj.Layer = SceneObject.Layer;
        var rect = obj.GetRectTransform()!;
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = at;
        return obj;
    }

    /// <summary>Shows the element over <paramref name="target"/> raised by <paramref name="offset"/>, placed at once.</summary>
    public void Show(Transform? target, Vector3 offset)
    {
        Follow.followType = WorldUIComponentCs.followTarget;
        Follow.target = target;
        Open(offset);
    }

    /// <summary>Shows the element over the fixed world point <paramref name="point"/>, placed at once.</summary>
    public void ShowAt(Vector3 point)
    {
        Follow.followType = WorldUIComponentCs.followPos;
        Follow.target = null;
        Open(point);
    }

    void Open(Vector3 increment)
    {
        running = false;
        closeLeft = -1f;
        onFilled = null;
        onClosed = null;
        Follow.onTargetNullEvent = null;
        Follow.TranslationIncrement = increment;
        Follow.curTime = 0f;
        SceneObject.SetActive(true);
        Follow.Step();
    }

    public void SetFill(float amount)
    {
        if (fill.Alive()) fill.FillAmount = Mathf.Clamp01(amount);
    }

    /// <summary>Fills from empty to full over <paramref name="duration"/> seconds of game time, then raises <see cref="onFilled"/>.</summary>
    public void RunFill(float duration)
    {
        seconds = Math.Max(0f, duration);
        elapsed = 0f;
        running = true;
        SetFill(0f);
    }

    public void SetFillColor(Color color)
    {
        if (fill.Alive()) fill.Color = color;
    }

    /// <summary>The word of the element; the outline of a label shows the same word.</summary>
    public void SetText(string? content)
    {
        if (text.Alive()) text.Content = content ?? string.Empty;
        if (outline.Alive()) outline.Content = content ?? string.Empty;
    }

    public void SetColors(Color textColor, Color outlineColor)
    {
        if (text.Alive()) text.Color = textColor;
        if (outline.Alive()) outline.Color = outlineColor;
    }

    public void SetBackground(bool shown)
    {
        if (background.Alive()) background.Enabled = shown;
    }

    /// <summary>Stops the fill and shrinks the element away; then it goes inactive and <see cref="onClosed"/> is raised.
    /// A second close while it shrinks does nothing.</summary>
    public void Close()
    {
        if (!SceneObject.ActiveSelf || closeLeft >= 0f) return;
        running = false;
        closeLeft = Follow.CloseDuration();
        Follow.PlayCloseAnim();
    }

    protected override void Update()
    {
        if (running)
        {
            elapsed += Time.DeltaTime;
            SetFill(seconds > 0f ? elapsed / seconds : 1f);
            if (elapsed >= seconds)
            {
                running = false;
                onFilled?.Invoke();
            }
        }

        if (closeLeft < 0f) return;
        closeLeft -= Time.DeltaTime;
        if (closeLeft > 0f) return;
        closeLeft = -1f;
        SceneObject.SetActive(false);
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }
}
