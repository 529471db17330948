namespace Engine;

/// <summary>
/// The keys the input reads, by the window's own codes (a printable key is its ASCII code). The window reports the
/// keys listed in <see cref="Known"/> each frame.
/// </summary>
public static class KeyCode
{
    public const int Space = 32;

    /// <summary>Every key the window reports.</summary>
    public static IReadOnlyList<int> Known { get; } = [Space];
}
