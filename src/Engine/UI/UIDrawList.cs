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

/// <summary>
/// One graphic to draw: its screen rectangle (pixels, origin bottom left; the bounds of its corners), its four
/// screen corners (lower-left, upper-left, upper-right, lower-right), its colour with the group alpha applied, the
/// clip rectangle of the masks above it (null: unclipped) and what it shows (a sprite, text runs or a render texture).
/// </summary>
public sealed record UIDrawItem(
    Graphic Graphic,
    UIDrawKind Kind,
    Rect ScreenRect,
    Vector2[] ScreenCorners,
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
public sealed record UIDrawCanvas(Canvas Canvas, RenderMode RenderMode, int SortingOrder, IReadOnlyList<UIDrawItem> Items);

/// <summary>
/// The UI as the renderer draws it: every enabled canvas batch, bottom first, each with its visible graphics in
/// draw order. Building it reads the scene and changes nothing; graphics fully transparent or clipped away are left out.
/// </summary>
public static class UIDrawList
{
    public static List<UIDrawCanvas> Build()
    {
        var result = new List<UIDrawCanvas>();
        List<UIDrawItem>? items = null;
        Canvas? current = null;
        var corners = new Vector3[4];
        foreach (var w in CanvasWalk.Walk())
        {
            if (!ReferenceEquals(w.Batch, current))
            {
                current = w.Batch;
                items = [];
                result.Add(new UIDrawCanvas(current, current.EffectiveRenderMode, current.SortingOrder, items));
            }

            var item = MakeItem(w, corners);
            if (item is not null) items!.Add(item);
        }

        return result;
    }

    static UIDrawItem? MakeItem(WalkedGraphic w, Vector3[] corners)
    {
        var g = w.Graphic;
        if (!w.ShownByMask) return null;
        var color = g.Color;
        color.a *= w.GroupAlpha;
        if (color.a <= 0f) return null;
        if (w.Clip is Rect clip && (CanvasWalk.Intersect(clip, w.ScreenRect) is var inside && (inside.width <= 0f || inside.height <= 0f))) return null;
        RectConversions.ScreenBounds(g.RectTransform!, w.Camera, corners);
        var screenCorners = new Vector2[4];
        for (int i = 0; i < 4; i++) screenCorners[i] = new Vector2(corners[i].x, corners[i].y);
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
}
