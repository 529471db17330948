namespace Desktop;

/// <summary>Colour conversion from the simulation's colours to the window's.</summary>
internal static class RenderColors
{
    public static Raylib_cs.Color ToColor(Engine.Color c)
    {
        Engine.Color32 b = c;
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }
}
