using System.Reflection;

namespace MyCommon;

/// <summary>
/// Values the build configuration supplies. The debug access code comes from the build property
/// <c>DebugAccessCode</c> (for example <c>dotnet build -p:DebugAccessCode=...</c>, or the environment variable of
/// that name at build time); a build without it honours no debug file.
/// </summary>
public static class BuildSettings
{
    static string? debugAccessCode;

    /// <summary>The code a debug file must carry; empty when the build supplies none.</summary>
    public static string DebugAccessCode
    {
        get => debugAccessCode ??= ReadMetadata("DebugAccessCode");
        internal set => debugAccessCode = value;
    }

    static string ReadMetadata(string key) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value?.Trim() ?? string.Empty;
}
