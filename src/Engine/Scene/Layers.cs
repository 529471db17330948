namespace Engine;

/// <summary>
/// The named layers of scene objects (<see cref="SceneObject.Layer"/> holds the number; a camera's culling mask
/// has one bit per number). The table is fixed for the build.
/// </summary>
public static class Layers
{
    /// <summary>The number a lookup answers for a name the table does not have.</summary>
    public const int NotFound = -1;

    public const int Count = 32;

    static readonly string[] Names = BuildNames();

    /// <summary>The layer number of <paramref name="name"/> (exact, case-sensitive), or <see cref="NotFound"/>.</summary>
    public static int FromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return NotFound;
        int index = Array.IndexOf(Names, name);
        return index < 0 ? NotFound : index;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty for a number without a name.</summary>
    public static string ToName(int layer) => layer is >= 0 and < Count ? Names[layer] : string.Empty;

    static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[5] = "UI";
        names[8] = "Targetable Object";
        names[9] = "WorldUI";
        return names;
    }
}
