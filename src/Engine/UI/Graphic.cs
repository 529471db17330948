namespace Engine.UI;

/// <summary>A picture asset the UI draws: a name, its size in pixels and where its pixels come from.</summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 size, string? texturePath = null, Rect? textureRect = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Size = size;
        TexturePath = texturePath;
        TextureRect = textureRect ?? new Rect(0f, 0f, size.x, size.y);
    }

    public string Name { get; }

    /// <summary>The size in pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>The image file the pixels come from (relative to the content), or null for a plain shape.</summary>
    public string? TexturePath { get; }

    /// <summary>The part of the texture the sprite uses, in pixels.</summary>
    public Rect TextureRect { get; }

    public override string ToString() => Name;
}

/// <summary>A font asset: a name and the font file it is loaded from.</summary>
public sealed class Font(string name, string? path = null)
{
    public string Name { get; } = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>The font file (relative to the content), or null for the renderer's default font.</summary>
    public string? Path { get; } = path;

    public override string ToString() => Name;
}

/// <summary>Base of the UI components of this layer: gives the node as a rect transform.</summary>
public abstract class UIBehaviour : SceneComponent
{
    /// <summary>The node as a rect transform (null on an object that is not a UI object).</summary>
    public RectTransform? RectTransform => Transform as RectTransform;
}

/// <summary>
/// Something a canvas draws and rays can hit: a rectangle with a colour. Only graphics under an enabled canvas are
/// drawn or hit.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer rays can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public Canvas? Canvas => Canvas.FindCanvas(Transform);

    /// <summary>
    /// Whether a ray at <paramref name="screenPoint"/> that is inside the rectangle counts as a hit; override to cut
    /// holes (the default accepts every point).
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;

    /// <summary>The alpha of <see cref="Color"/> times the group alpha above the graphic.</summary>
    public float EffectiveAlpha => Color.a * CanvasGroup.GetGroupAlpha(Transform);
}

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite (or a plain coloured rectangle without one). A filled image shows <see cref="FillAmount"/> of itself:
/// horizontally from the left (origin 0) or right (1), vertically from the bottom (0) or top (1), or radially
/// clockwise or not from the origin (0 bottom, 1 right, 2 top, 3 left).
/// </summary>
public class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The shown part, from 0 to 1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public bool PreserveAspect { get; set; }

    /// <summary>Makes the rectangle the size of the sprite in pixels (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }
}

/// <summary>
/// A picture straight from a render texture, such as one a camera renders a model into, stretched over the rectangle
/// and tinted by <see cref="Graphic.Color"/>; without a texture a plain coloured rectangle.
/// </summary>
public class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
}
