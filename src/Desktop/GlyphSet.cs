namespace Desktop;

/// <summary>
/// The code points a font atlas holds, and the ones text has asked for since. The atlas is rebuilt
/// from this set; to keep a stream of new characters from rebuilding it every frame, a rebuild is
/// due only when something new arrived and the last rebuild is at least <see cref="MinInterval"/> old.
/// </summary>
public sealed class GlyphSet
{
    readonly SortedSet<int> codepoints = [];
    double lastBuild = double.NegativeInfinity;

    /// <summary>Starts with printable ASCII.</summary>
    public GlyphSet(TimeSpan minInterval)
    {
        MinInterval = minInterval;
        for (int c = 0x20; c < 0x7F; c++) codepoints.Add(c);
    }

    public TimeSpan MinInterval { get; }

    /// <summary>Characters asked for that the last build did not hold.</summary>
    public bool HasPending { get; private set; } = true;

    public int Count => codepoints.Count;

    public bool Contains(int codepoint) => codepoints.Contains(codepoint);

    /// <summary>Adds the code points of the text (white space and control characters are never glyphs).</summary>
    public void Add(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(rune) || System.Text.Rune.IsWhiteSpace(rune) && rune.Value != ' ') continue;
            if (codepoints.Add(rune.Value)) HasPending = true;
        }
    }

    /// <summary>Whether the atlas should be rebuilt now, at <paramref name="nowSeconds"/> on a steady clock.</summary>
    public bool RebuildDue(double nowSeconds) => HasPending && nowSeconds - lastBuild >= MinInterval.TotalSeconds;

    /// <summary>The code points to build with; marks the set as built at <paramref name="nowSeconds"/>.</summary>
    public int[] TakeForBuild(double nowSeconds)
    {
        lastBuild = nowSeconds;
        HasPending = false;
        return [.. codepoints];
    }
}
