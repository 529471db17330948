using System.Globalization;

namespace MyCommon;

/// <summary>The content-update settings of this build (see src/Game/Game.csproj); tests may set other values.</summary>
public static class UpdateSettings
{
    /// <summary>How many times an unreadable or rejected built-in archive is tried again before the start-up stops.</summary>
    public static int BaseFileRetryCount { get; set; } = Int("BaseFileRetryCount");

    /// <summary>Real-time seconds between two tries of the built-in archive.</summary>
    public static float BaseFileRetryDelaySeconds { get; set; } = Int("BaseFileRetryDelaySeconds");

    /// <summary>The hosts an update prefix may name.</summary>
    public static IReadOnlyList<string> UpdatePrefixHosts { get; set; } =
        BuildSettings.Get("UpdatePrefixHosts").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>How many times a foreground update that ended with errors is started again.</summary>
    public static int ForegroundUpdateRetryCount { get; set; } = Int("ForegroundUpdateRetryCount");

    static UpdateSettings() => Engine.ProcessState.RegisterInitialValues(typeof(UpdateSettings));

    static int Int(string name) => int.Parse(BuildSettings.Get(name), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether <paramref name="prefix"/> may serve updates: an absolute https address, or http to a loopback
    /// address, whose host is on <see cref="UpdatePrefixHosts"/>.
    /// </summary>
    public static bool IsAllowedUpdatePrefix(string? prefix)
    {
        if (!Uri.TryCreate(prefix, UriKind.Absolute, out var uri)) return false;
        bool schemeOk = uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
        return schemeOk && UpdatePrefixHosts.Contains(uri.Host, StringComparer.OrdinalIgnoreCase);
    }
}
