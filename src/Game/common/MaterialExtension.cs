using Engine;

namespace MyCommon;

/// <summary>How a standard lit material blends: opaque, alpha-tested, faded by alpha, or transparent with
/// premultiplied alpha.</summary>
public enum RenderingMode
{
    Opaque = 0,
    Cutout = 1,
    Fade = 2,
    Transparent = 3,
}

/// <summary>Switches a standard lit material between its rendering modes.</summary>
public static class MaterialExtension
{
    // Blend factors as the shader reads them.
    const int BlendZero = 0;
    const int BlendOne = 1;
    const int BlendSrcAlpha = 5;
    const int BlendOneMinusSrcAlpha = 10;

    /// <summary>
    /// Sets the render-type tag, the blend factors, depth writing, the alpha keywords and the render queue of
    /// <paramref name="mode"/>, in that order. A value that names no mode changes nothing.
    /// </summary>
    public static void SetRenderingMode(this Material material, RenderingMode mode)
    {
        ArgumentNullException.ThrowIfNull(material);
        switch (mode)
        {
            case RenderingMode.Opaque:
                Apply(material, "", BlendOne, BlendZero, 1, alphaTest: false, alphaBlend: false, premultiply: false, queue: -1);
                break;
            case RenderingMode.Cutout:
                Apply(material, "TransparentCutout", BlendOne, BlendZero, 1, alphaTest: true, alphaBlend: false, premultiply: false, queue: 2450);
                break;
            case RenderingMode.Fade:
                Apply(material, "Transparent", BlendSrcAlpha, BlendOneMinusSrcAlpha, 0, alphaTest: false, alphaBlend: true, premultiply: false, queue: 3000);
                break;
            case RenderingMode.Transparent:
                Apply(material, "Transparent", BlendOne, BlendOneMinusSrcAlpha, 0, alphaTest: false, alphaBlend: false, premultiply: true, queue: 3000);
                break;
        }
    }

    static void Apply(Material material, string renderType, int srcBlend, int dstBlend, int zWrite, bool alphaTest, bool alphaBlend, bool premultiply, int queue)
    {
        material.SetOverrideTag("RenderType", renderType);
        material.SetInt("_SrcBlend", srcBlend);
        material.SetInt("_DstBlend", dstBlend);
        material.SetInt("_ZWrite", zWrite);
        SetKeyword(material, "_ALPHATEST_ON", alphaTest);
        SetKeyword(material, "_ALPHABLEND_ON", alphaBlend);
        SetKeyword(material, "_ALPHAPREMULTIPLY_ON", premultiply);
        material.RenderQueue = queue;
    }

    static void SetKeyword(Material material, string keyword, bool on)
    {
        if (on) material.EnableKeyword(keyword);
        else material.DisableKeyword(keyword);
    }
}
