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

    /// <summary>Base address of the cloud-save service (build property <c>CloudSaveBaseUrl</c>).</summary>
    public static string CloudSaveBaseUrl => ReadMetadata("CloudSaveBaseUrl");

    /// <summary>Whether cloud-save requests carry the header "debug: true" by default (build property <c>CloudSaveDebugHeader</c>, "true" unless set).</summary>
    public static bool CloudSaveDebugHeader => !string.Equals(ReadMetadata("CloudSaveDebugHeader"), "false", StringComparison.OrdinalIgnoreCase);

    static string ReadMetadata(string key) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value?.Trim() ?? string.Empty;
}
