namespace MyCommon;

/// <summary>The game's text store by language (the language override so far).</summary>
public static partial class LocalizationRead
{
#pragma warning disable CA2211 // read and written by the scripts
    /// <summary>A language code that overrides every other choice when it is neither empty nor "NONE".</summary>
    public static string languageInEditorStr = string.Empty;
#pragma warning restore CA2211
}
