using System.Globalization;
using Engine;
using Scripting;

/// <summary>
/// An outlined area of the scene that the scripts look up by category and serial number ("{Category}_{Serial}").
/// </summary>
[ScriptVisible]
public sealed class AudioAreaRange : SceneComponent
{
    internal const string DuplicateKeyWarning = "Two areas are registered under the key ";

    static readonly Dictionary<string, AudioAreaRange> areaRanges = new(StringComparer.Ordinal);

    static AudioAreaRange() => ProcessState.Register(typeof(AudioAreaRange), areaRanges.Clear);

    /// <summary>First key part.</summary>
    public string Category = string.Empty;

    /// <summary>Second key part.</summary>
    public int Serial;

    /// <summary>The nodes that mark the outline, in order.</summary>
    public List<Transform> RangeTransforms = [];

    /// <summary>The closed outline as world points (the first node again at the end).</summary>
    [Engine.Templating.NotInTemplate]
    public List<Vector3> Range = [];

    /// <summary>The key of this area.</summary>
    public string Key => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", Category, Serial);

    protected override void Awake()
    {
        Range = [.. RangeTransforms.Select(t => t.Alive() ? t.Position : Vector3.Zero)];
        Range.Add(Range.Count > 0 ? Range[0] : Vector3.Zero);
        // The last area registered under a key wins (a scene loaded again registers its areas again).
        if (areaRanges.TryGetValue(Key, out var other) && other.Alive() && !ReferenceEquals(other, this))
            Log.Warning(DuplicateKeyWarning + Key);
        areaRanges[Key] = this;
    }

    /// <summary>The area registered under <paramref name="key"/>, or none.</summary>
    public static AudioAreaRange? GetRange(string key) =>
        key is not null && areaRanges.TryGetValue(key, out var area) && area.Alive() ? area : null;
}
