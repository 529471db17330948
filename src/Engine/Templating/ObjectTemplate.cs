using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Engine.Templating;

/// <summary>Anything that can be instantiated: a template asset, or a live object copied as it stands.</summary>
public interface ITemplateSource
{
    ObjectTemplate GetTemplate();
}

/// <summary>One component of a template: its registered type name and field values.</summary>
public sealed class ComponentTemplate
{
    [JsonPropertyName("type")]
    public string Type { get; set; } = string.Empty;

    [JsonPropertyName("enabled")]
    public bool Enabled { get; set; } = true;

    /// <summary>Field values by member name; references to objects of the same template are "/"-paths from its root, prefixed with "@".</summary>
    [JsonPropertyName("fields")]
    public JsonObject Fields { get; set; } = [];
}

/// <summary>The layout of a UI object's rect transform; an object template with one is a UI object.</summary>
public sealed class RectTemplate
{
    [JsonPropertyName("anchorMin")]
    public float[]? AnchorMin { get; set; }

    [JsonPropertyName("anchorMax")]
    public float[]? AnchorMax { get; set; }

    [JsonPropertyName("pivot")]
    public float[]? Pivot { get; set; }

    [JsonPropertyName("anchoredPosition")]
    public float[]? AnchoredPosition { get; set; }

    [JsonPropertyName("sizeDelta")]
    public float[]? SizeDelta { get; set; }
}

/// <summary>
/// A tree of scene objects as data: our own JSON template format. Object templates and scenes both use it
/// (a scene file holds a list of root templates).
/// </summary>
public sealed class ObjectTemplate : ITemplateSource
{
    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    [JsonPropertyName("name")]
    public string Name { get; set; } = "Object";

    [JsonPropertyName("active")]
    public bool Active { get; set; } = true;

    [JsonPropertyName("layer")]
    public int Layer { get; set; }

    [JsonPropertyName("tag")]
    public string? Tag { get; set; }

    [JsonPropertyName("position")]
    public float[]? Position { get; set; }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    [JsonPropertyName("rotation")]
    public float[]? Rotation { get; set; }

    [JsonPropertyName("scale")]
    public float[]? Scale { get; set; }

    /// <summary>Present on a UI object: its node is a rect transform laid out by these values.</summary>
    [JsonPropertyName("rect")]
    public RectTemplate? Rect { get; set; }

    [JsonPropertyName("components")]
    public List<ComponentTemplate> Components { get; set; } = [];

    [JsonPropertyName("children")]
    public List<ObjectTemplate> Children { get; set; } = [];

    /// <summary>Values a copy shares with its original (set when a live object is captured; never in files).</summary>
    [JsonIgnore]
    public Dictionary<string, object?>? ExternalRefs { get; set; }

    public ObjectTemplate GetTemplate() => this;

    public static ObjectTemplate Parse(string json) =>
        JsonSerializer.Deserialize<ObjectTemplate>(json, Options) ?? throw new JsonException("The template is empty.");

    public static List<ObjectTemplate> ParseScene(string json) =>
        JsonSerializer.Deserialize<List<ObjectTemplate>>(json, Options) ?? throw new JsonException("The scene is empty.");

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>A deep copy made through the JSON form.</summary>
    public ObjectTemplate Clone() => Parse(ToJson());

    internal static JsonSerializerOptions JsonOptions => Options;
}
