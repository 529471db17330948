using System.Text.Json;
using Engine;
using Engine.Templating;

namespace Motion;

/// <summary>
/// Reads timeline assets from our JSON:
/// <code>
/// { "duration": 12,                       // optional: the end of the last clip when left out
///   "tracks": [
///     { "name": "Body", "kind": "Transform", "clips": [
///         { "name": "Flight", "start": 0, "duration": 12,
///           "keys": [ { "time": 0, "position": [0, 20, 0], "rotation": [0, 90, 0] }, { "time": 12, "position": [50, 20, 0] } ] } ] },
///     { "name": "Rotor", "kind": "Animation", "clips": [ { "name": "Spin", "start": 0, "duration": 12, "state": "Fly", "layer": 0 } ] } ] }
/// </code>
/// Member names are exact; rotations are three Euler angles in degrees or four quaternion components.
/// </summary>
public static class TimelineJson
{
    static readonly JsonSerializerOptions Options = CreateOptions();

    public enum TrackKind
    {
        Transform,
        Animation,
    }

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        };
        MathsJson.AddConverters(o);
        return o;
    }

    /// <summary>Reads a timeline asset of a text asset (its name is the asset's).</summary>
    public static TimelineAsset Read(TextAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return Read(asset.Text, asset.Name);
    }

    /// <summary>Reads a timeline asset; malformed input throws a <see cref="FormatException"/> that names the asset and the fault.</summary>
    public static TimelineAsset Read(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(name);
        FileData? data;
        try
        {
            data = JsonSerializer.Deserialize<FileData>(json, Options);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"Timeline '{name}': {ex.Message}", ex);
        }

        if (data is null) throw new FormatException($"Timeline '{name}' is empty.");
        var tracks = new List<TimelineTrack>();
        for (int i = 0; i < (data.Tracks?.Count ?? 0); i++) tracks.Add(ReadTrack(data.Tracks![i], name, i));
        try
        {
            return new TimelineAsset(name, tracks, data.Duration);
        }
        catch (ArgumentException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
    }

    static TimelineTrack ReadTrack(TrackData t, string asset, int index)
    {
        if (string.IsNullOrEmpty(t.Name)) throw new FormatException($"Timeline '{asset}': track {index} has no name.");
        var clips = new List<TimelineClip>();
        foreach (var c in t.Clips ?? [])
        {
            string clipName = c.Name ?? string.Empty;
            ClipAsset clipAsset = t.Kind switch
            {
                TrackKind.Animation => new AnimationStateClip(
                    string.IsNullOrEmpty(c.State) ? throw new FormatException($"Timeline '{asset}': clip '{clipName}' of track '{t.Name}' names no state.") : c.State,
                    c.Layer),
                _ => new TransformKeys((c.Keys ?? []).Select(k => new TransformKey(k.Time, k.Position, k.Rotation))),
            };
            if (!float.IsFinite(c.Start) || !float.IsFinite(c.Duration) || c.Start < 0f || c.Duration < 0f)
                throw new FormatException($"Timeline '{asset}': clip '{clipName}' of track '{t.Name}' has a bad start or duration.");
            clips.Add(new TimelineClip(clipName, c.Start, c.Duration, clipAsset));
        }

        return t.Kind == TrackKind.Animation ? new AnimationTrack(t.Name, clips) : new TransformTrack(t.Name, clips);
    }

    sealed class FileData
    {
        public float? Duration { get; set; }

        public List<TrackData>? Tracks { get; set; }
    }

    sealed class TrackData
    {
        public string? Name { get; set; }

        public TrackKind Kind { get; set; }

        public List<ClipData>? Clips { get; set; }
    }

    sealed class ClipData
    {
        public string? Name { get; set; }

        public float Start { get; set; }

        public float Duration { get; set; }

        public string? State { get; set; }

        public int Layer { get; set; }

        public List<KeyData>? Keys { get; set; }
    }

    sealed class KeyData
    {
        public float Time { get; set; }

        public Vector3? Position { get; set; }

        public Quaternion? Rotation { get; set; }
    }
}
