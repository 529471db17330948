using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>How a material asset is kept: a runtime-only material is neither shown in tools nor saved.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    HideAndDontSave = HideInHierarchy | DontSave,
}

/// <summary>
/// A shader by name, the process-wide table of property ids, and the global float table that every material
/// falls back to. Ids are stable for the life of the process; the same name always gives the same id.
/// </summary>
public sealed class Shader
{
    [ProcessLifetime("a shader name always names the same shader")]
    static readonly ConcurrentDictionary<string, Shader> Shaders = new(StringComparer.Ordinal);
    [ProcessLifetime("property ids are stable for the life of the process")]
    static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    [ProcessLifetime("property ids are stable for the life of the process")]
    static readonly ConcurrentDictionary<int, string> Names = new();
    static readonly ConcurrentDictionary<int, float> GlobalFloats = new();
    [ProcessLifetime("property ids are stable for the life of the process")]
    static int nextId;

    static Shader() => ProcessState.Register(typeof(Shader), ResetGlobals);

    Shader(string name) => Name = name;

    /// <summary>The shader materials get when none is named: lit, opaque.</summary>
    public const string DefaultName = "Lit";

    public string Name { get; }

    /// <summary>The shader of that name; every name answers (the window draws all of them the same lit way).</summary>
    public static Shader Find(string name) => Shaders.GetOrAdd(name ?? DefaultName, static n => new Shader(n));

    /// <summary>The id of a property name, for the by-id forms of the material and global operations.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, static n =>
        {
            int id = Interlocked.Increment(ref nextId);
            Names[id] = n;
            return id;
        });
    }

    /// <summary>The name of an id made by <see cref="PropertyToID"/>, or null.</summary>
    public static string? PropertyName(int id) => Names.TryGetValue(id, out var n) ? n : null;

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value) => GlobalFloats[id] = value;

    /// <summary>The global value, 0 when never set.</summary>
    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));

    public static float GetGlobalFloat(int id) => GlobalFloats.TryGetValue(id, out var v) ? v : 0f;

    /// <summary>Forgets every global value (ids stay); for hosts and tests that start over.</summary>
    public static void ResetGlobals() => GlobalFloats.Clear();

    public override string ToString() => Name;
}

/// <summary>
/// A material: a shader, a main colour and tables of named properties (floats, colours, vectors; ints are kept as
/// floats, as shaders see them), keywords, override tags and a render queue. A property read that the material does
/// not hold answers the global value for floats (see <see cref="Shader.SetGlobalFloat(string, float)"/>) and the
/// type's zero otherwise. The main colour is the "_Color" property. Materials are shared by reference: renderers'
/// shared materials point at the same object; <see cref="Material(Material)"/> makes an independent copy.
/// </summary>
[JsonConverter(typeof(MaterialJsonConverter))]
public sealed class Material
{
    /// <summary>The name of the main colour property.</summary>
    public const string ColorProperty = "_Color";

    static readonly int ColorId = Shader.PropertyToID(ColorProperty);

    readonly Dictionary<int, float> floats = [];
    readonly Dictionary<int, Color> colors = [];
    readonly Dictionary<int, Vector4> vectors = [];
    readonly SortedSet<string> keywords = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        colors[ColorId] = Color.White;
    }

    public Material(string name, Color color, string shaderName = Shader.DefaultName)
        : this(Shader.Find(shaderName))
    {
        Name = name;
        Color = color;
    }

    /// <summary>A copy of <paramref name="source"/> with every property, keyword, tag and the queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        HideFlags = source.HideFlags;
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.vectors) vectors[k] = v;
        keywords.UnionWith(source.keywords);
        foreach (var (k, v) in source.tags) tags[k] = v;
    }

    public string Name { get; set; } = string.Empty;

    public Shader Shader { get; set; }

    public HideFlags HideFlags { get; set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(ColorId);
        set => colors[ColorId] = value;
    }

    /// <summary>The render queue; −1 means the shader's own (<see cref="GeometryQueue"/>).</summary>
    public int RenderQueue { get; set; } = -1;

    /// <summary>The queue of opaque geometry, which a queue of −1 stands for.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>The queue the material is drawn in: <see cref="RenderQueue"/>, or <see cref="GeometryQueue"/> for −1.</summary>
    public int EffectiveRenderQueue => RenderQueue < 0 ? GeometryQueue : RenderQueue;

    // ----- properties -----

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id) => floats.ContainsKey(id) || colors.ContainsKey(id) || vectors.ContainsKey(id);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => floats[id] = value;

    /// <summary>The material's value, else the global value of the same id, else 0.</summary>
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : Shader.GetGlobalFloat(id);

    /// <summary>Stored as a float, like every shader number.</summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetInt(int id, int value) => SetFloat(id, value);

    /// <summary>The float value truncated toward zero.</summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public int GetInt(int id) => (int)GetFloat(id);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => colors[id] = value;

    /// <summary>The colour, or transparent black when the material holds none under that id.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => colors.TryGetValue(id, out var v) ? v : Color.Clear;

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => vectors[id] = value;

    /// <summary>The vector, or zero when the material holds none under that id.</summary>
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : default;

    /// <summary>Names of the float (and int) properties the material holds.</summary>
    public IEnumerable<string> FloatPropertyNames => floats.Keys.Select(k => Shader.PropertyName(k) ?? string.Empty);

    // ----- keywords and tags -----

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The enabled keywords in ordinal order; setting replaces them all.</summary>
    public string[] ShaderKeywords
    {
        get => [.. keywords];
        set
        {
            keywords.Clear();
            if (value is not null) keywords.UnionWith(value);
        }
    }

    /// <summary>Sets a tag; an empty value removes it, so the shader's own (none here) applies.</summary>
    public void SetOverrideTag(string tag, string value)
    {
        if (string.IsNullOrEmpty(value)) tags.Remove(tag);
        else tags[tag] = value;
    }

    /// <summary>The tag's value, or <paramref name="defaultValue"/> when it is not set.</summary>
    public string GetTag(string tag, bool searchFallbacks = false, string defaultValue = "") =>
        tags.TryGetValue(tag, out var v) ? v : defaultValue;

    public override string ToString() => Name;

    // ----- our own JSON form, for material assets and inline template values -----

    /// <summary>Reads a material from its JSON form (<see cref="ToJson"/>).</summary>
    public static Material Parse(string json) =>
        JsonSerializer.Deserialize<Material>(json) ?? throw new JsonException("The material is empty.");

    /// <summary>
    /// The JSON form: {"name", "shader", "color": [r, g, b, a], "floats": {name: n}, "colors": {name: [r, g, b, a]},
    /// "vectors": {name: [x, y, z, w]}, "keywords": [..], "tags": {tag: value}, "renderQueue": n}.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(this);

    internal JsonObject ToNode()
    {
        static JsonArray Arr(params float[] v) => [.. v.Select(f => (JsonNode)f)];
        var o = new JsonObject { ["name"] = Name, ["shader"] = Shader.Name, ["color"] = Arr(Color.r, Color.g, Color.b, Color.a) };
        var f = new JsonObject();
        foreach (var (k, v) in floats) f[Shader.PropertyName(k)!] = v;
        var c = new JsonObject();
        foreach (var (k, v) in colors.Where(p => p.Key != ColorId)) c[Shader.PropertyName(k)!] = Arr(v.r, v.g, v.b, v.a);
        var vec = new JsonObject();
        foreach (var (k, v) in vectors) vec[Shader.PropertyName(k)!] = Arr(v.x, v.y, v.z, v.w);
        var t = new JsonObject();
        foreach (var (k, v) in tags) t[k] = v;
        o["floats"] = f;
        o["colors"] = c;
        o["vectors"] = vec;
        o["keywords"] = new JsonArray([.. keywords.Select(k => (JsonNode)k)]);
        o["tags"] = t;
        o["renderQueue"] = RenderQueue;
        return o;
    }

    internal static Material FromNode(JsonObject o)
    {
        var m = new Material(Shader.Find(o["shader"]?.GetValue<string>() ?? Shader.DefaultName)) { Name = o["name"]?.GetValue<string>() ?? string.Empty };
        if (o["color"] is JsonArray color) m.Color = ReadColor(color);
        if (o["floats"] is JsonObject floats) foreach (var (k, v) in floats) m.SetFloat(k, v!.GetValue<float>());
        if (o["colors"] is JsonObject colors) foreach (var (k, v) in colors) m.SetColor(k, ReadColor((JsonArray)v!));
        if (o["vectors"] is JsonObject vectors)
        {
            foreach (var (k, v) in vectors)
            {
                var a = ReadFloats((JsonArray)v!, 4);
                m.SetVector(k, new Vector4(a[0], a[1], a[2], a[3]));
            }
        }

        if (o["keywords"] is JsonArray keywords) foreach (var k in keywords) m.EnableKeyword(k!.GetValue<string>());
        if (o["tags"] is JsonObject tags) foreach (var (k, v) in tags) m.SetOverrideTag(k, v!.GetValue<string>());
        if (o["renderQueue"] is JsonValue queue) m.RenderQueue = queue.GetValue<int>();
        return m;
    }

    static Color ReadColor(JsonArray a)
    {
        var v = ReadFloats(a, 3);
        return new Color(v[0], v[1], v[2], a.Count > 3 ? a[3]!.GetValue<float>() : 1f);
    }

    static float[] ReadFloats(JsonArray a, int count)
    {
        if (a.Count < count) throw new JsonException($"Expected {count} numbers, found {a.Count}.");
        return [.. a.Select(n => n!.GetValue<float>())];
    }
}

/// <summary>Reads and writes <see cref="Material"/> in its JSON form.</summary>
public sealed class MaterialJsonConverter : JsonConverter<Material>
{
    public override Material? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var node = JsonNode.Parse(ref reader);
        if (node is null) return null;
        if (node is not JsonObject o) throw new JsonException("A material is a JSON object.");
        try
        {
            return Material.FromNode(o);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or InvalidCastException)
        {
            throw new JsonException($"Bad material: {ex.Message}", ex);
        }
    }

    public override void Write(Utf8JsonWriter writer, Material value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(value);
        value.ToNode().WriteTo(writer);
    }
}
