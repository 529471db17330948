using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Tells whether a window can be opened. The native window library crashes the process (inside its
/// initialisation, with no way to catch it) when no X display is reachable, so on Linux we open and
/// close a display connection ourselves first. Other systems always have a desktop.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise why it cannot.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display: DISPLAY is not set";
        try
        {
            IntPtr connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero) return $"cannot open the X display '{display}'";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "no X display: libX11.so.6 is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "no X display: libX11.so.6 is not usable";
        }
    }

    /// <summary>Whether a window can be opened here.</summary>
    public static bool Available => Problem() is null;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
