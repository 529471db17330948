using Scripting;

namespace MyCommon;

/// <summary>Escaping of URI data strings for the scripts.</summary>
[ScriptVisible]
public static class WebUtility
{
    /// <summary>Percent-encodes every character but ASCII letters, digits and "-", ".", "_", "~", from its UTF-8 bytes.</summary>
    public static string EscapeString(string text) => Uri.EscapeDataString(text);

    /// <summary>Decodes the percent-escapes of the text.</summary>
    public static string UnescapeString(string text) => Uri.UnescapeDataString(text);
}
