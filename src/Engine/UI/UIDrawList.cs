namespace Engine.UI;

/// <summary>What kind of graphic a draw item is.</summary>
public enum UIDrawKind
{
    Image,
    Text,

    /// <summary>A <see cref="RawImage"/>: its <see cref="UIDrawItem.Texture"/> stretched over the rectangle.</summary>
    RawImage,
    Other,
}

/// <summary>The four screen corners of a graphic: lower-left, upper-left, upper-right, lower-right (0 to 3).</summary>
public readonly record struct UIQuad(Vector2 LowerLeft, Vector2 UpperLeft, Vector2 UpperRight, Vector2 LowerRight)
{
    public Vector2 this[int index] => index switch
    {
        0 => LowerLeft,
        1 => UpperLeft,
        2 => UpperRight,
        3 => LowerRight,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a quad has corners 0 to 3"),
    };
}

/// <summary>
/// One graphic to draw: its screen rectangle (pixels, origin bottom left; the bounds of its corners), its four
/// screen corners, its colour with the group alpha applied, the clip rectangle of the masks above it (null:
/// unclipped) and what it shows (a sprite, text runs or a render texture).
/// </summary>
public readonly record struct UIDrawItem(
    Graphic Graphic,
    UIDrawKind Kind,
    Rect ScreenRect,
    UIQuad ScreenCorners,
    Color Color,
    Rect? ClipRect,
    Sprite? Sprite = null,
    ImageType ImageType = ImageType.Simple,
    FillMethod FillMethod = FillMethod.Horizontal,
    float FillAmount = 1f,
    int FillOrigin = 0,
    bool FillClockwise = true,
    IReadOnlyList<RichTextRun>? TextRuns = null,
    string? FontName = null,
    int FontSize = 0,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    float LineSpacing = 1f,
    RenderTexture? Texture = null);

/// <summary>One canvas batch with its items in draw order (first drawn first).</summary>
public readonly record struct UIDrawCanvas(Canvas Canvas, RenderMode RenderMode, int SortingOrder, IReadOnlyList<UIDrawItem> Items);

/// <summary>
/// The UI as the renderer draws it: every enabled canvas batch, bottom first, each with its visible graphics in
/// draw order. Building it reads the scene and changes nothing; graphics fully transparent or clipped away are left
/// out. A draw list keeps its lists from build to build, so a steady UI is listed without allocating.
/// </summary>
public sealed class UIDrawList
{
    readonly CanvasWalk walk = new();
    readonly List<UIDrawCanvas> canvases = [];
    readonly List<List<UIDrawItem>> itemLists = [];
    readonly Vector3[] corners = new Vector3[4];

    /// <summary>The current UI. The lists are this draw list's own and are refilled by its next build.</summary>
    public IReadOnlyList<UIDrawCanvas> Build()
    {
        canvases.Clear();
        List<UIDrawItem>? items = null;
        Canvas? current = null;
        var walked = walk.Walk();
        for (int i = 0; i < walked.Count; i++)
        {
            var w = walked[i];
            if (!ReferenceEquals(w.Batch, current))
            {
                current = w.Batch;
                if (itemLists.Count == canvases.Count) itemLists.Add([]);
                items = itemLists[canvases.Count];
                items.Clear();
                canvases.Add(new UIDrawCanvas(current, current.EffectiveRenderMode, current.SortingOrder, items));
            }

            if (MakeItem(w, corners) is { } item) items!.Add(item);
        }

        return canvases;
    }

    static UIDrawItem? MakeItem(in WalkedGraphic w, Vector3[] corners)
    {
        var g = w.Graphic;
        if (!w.ShownByMask) return null;
        var color = g.Color;
        color.a *= w.GroupAlpha;
        if (color.a <= 0f) return null;
        if (w.Clip is Rect clip && (CanvasWalk.Intersect(clip, w.ScreenRect) is var inside && (inside.width <= 0f || inside.height <= 0f))) return null;
        RectConversions.ScreenBounds(g.RectTransform!, w.Camera, corners);
        var screenCorners = new UIQuad(Flat(corners[0]), Flat(corners[1]), Flat(corners[2]), Flat(corners[3]));
        return g switch
        {
            Image img => new UIDrawItem(g, UIDrawKind.Image, w.ScreenRect, screenCorners, color, w.Clip, img.Sprite, img.Type, img.FillMethod, img.FillAmount, img.FillOrigin, img.FillClockwise),
            Text txt when txt.Runs.Count > 0 => new UIDrawItem(g, UIDrawKind.Text, w.ScreenRect, screenCorners, color, w.Clip,
                TextRuns: txt.Runs, FontName: txt.FontName, FontSize: txt.FontSize, Alignment: txt.Alignment, LineSpacing: txt.LineSpacing),
            Text => null,
            RawImage raw => new UIDrawItem(g, UIDrawKind.RawImage, w.ScreenRect, screenCorners, color, w.Clip, Texture: raw.Texture),
            _ => new UIDrawItem(g, UIDrawKind.Other, w.ScreenRect, screenCorners, color, w.Clip),
        };
    }

    static Vector2 Flat(Vector3 v) => new(v.x, v.y);
}
