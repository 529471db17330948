using Engine;

namespace Marrowick;

/// <summary>
/// Debug settings. The statics are written by the launch procedure from the debug file "debug_config.txt" when its
/// access code matches; the scripts read and may set every member.
/// </summary>
public sealed class DebugConfig
{
    /// <summary>The asset's own debug switch; nothing in the game reads it.</summary>
    public bool EnableDebug;

    /// <summary>The debug file switched debugging on.</summary>
    public static bool EnableDebugByDebugConfigFile;

    /// <summary>The safe-area rectangle the debug file gives (x, y, z, w).</summary>
    public static Vector4 safe_area;

    /// <summary>The colour the debug file gives: red, green, blue, alpha in x, y, z, w.</summary>
    public static Vector4 safe_area_color;

    static DebugConfig() => ProcessState.RegisterInitialValues(typeof(DebugConfig));
}
