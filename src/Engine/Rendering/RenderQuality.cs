namespace Engine;

/// <summary>
/// Render-quality values that the renderer reads: the fixed DPI factor of resolution scaling and the
/// dynamic-resolution scale of the render buffers (1 = full size). Stored here; a window renderer may apply them.
/// </summary>
public static class RenderQuality
{
    static RenderQuality() => ProcessState.RegisterInitialValues(typeof(RenderQuality));

    /// <summary>The fixed DPI factor of resolution scaling.</summary>
    public static float ResolutionScalingFixedDpiFactor { get; set; } = 1f;

    /// <summary>The render buffers' width scale, 0..1.</summary>
    public static float BufferWidthScale { get; private set; } = 1f;

    /// <summary>The render buffers' height scale, 0..1.</summary>
    public static float BufferHeightScale { get; private set; } = 1f;

    /// <summary>Resizes the render buffers to the given fractions of the screen, each clamped to (0, 1].</summary>
    public static void ResizeBuffers(float widthScale, float heightScale)
    {
        BufferWidthScale = Clamp(widthScale);
        BufferHeightScale = Clamp(heightScale);
    }

    static float Clamp(float scale) => float.IsNaN(scale) ? 1f : Math.Clamp(scale, 0.05f, 1f);
}
