namespace Engine;

/// <summary>
/// A flat picture on the x-y plane. Only its <see cref="SortingOrder"/> is used (the 2D queries pick the sprite drawn on
/// top by it); the window does not draw sprites.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Where the sprite sorts among the others: a higher order lies on top.</summary>
    public int SortingOrder { get; set; }
}
