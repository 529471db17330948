namespace MyCommon;

/// <summary>What a host or a test chooses for the launch scene over the values of its data; null keeps the scene's value.</summary>
public sealed record LaunchOptions
{
    /// <summary>Whether assets are read straight from the content folder (the editor resource mode).</summary>
    public bool? EditorResourceMode { get; init; }

    /// <summary>Seconds a web request of the framework may take before it fails as timed out.</summary>
    public float? WebRequestTimeout { get; init; }
}
