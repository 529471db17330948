using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace BehaviourTrees;

/// <summary>
/// A tree asset in our JSON format: its name, its variables and its root node.
/// <code>
/// { "name": "Patrol",
///   "variables": [ {"name": "Target", "type": "SceneObject"}, {"name": "Speed", "type": "Float", "value": 2} ],
///   "root": {"id": 1, "type": "Sequence", "fields": {"AbortType": 2}, "children": [
///     {"id": 2, "type": "MoveTo", "name": "walk", "comment": "to the target",
///      "fields": {"Destination": {"var": "Target"}, "Speed": 3, "Next": {"task": 3}}} ]} }
/// </code>
/// A node names its task class through <see cref="TaskRegistry"/>; "id" (optional, unique) is what task references
/// use; "name" is the friendly name, "comment" the comment text. Field values address public members by their exact
/// name: a constant (numbers, texts, booleans, enums as their numbers, arrays, vectors as [x, y, z], plain records
/// as objects), <c>{"var": name}</c> (a tree variable; bound fields share it), <c>{"task": id}</c> (another task of
/// the same tree), <c>{"tree": name}</c> (another tree asset loaded with this one) or <c>{"template": path}</c> (an
/// object template through <see cref="TemplateResolver"/>). A shared-variable field given a constant holds an
/// unnamed variable; a field of the untyped variable base takes <c>{"type": kind, "value": v}</c>.
/// </summary>
public sealed class BehaviourTreeAsset
{
    /// <summary>The resources folder tree assets are loaded from.</summary>
    public const string DefaultFolder = "BTData";

    IReadOnlyDictionary<string, BehaviourTreeAsset> library;

    BehaviourTreeAsset(string name, JsonArray variables, NodeData root)
    {
        Name = name;
        VariableDeclarations = variables;
        Root = root;
        library = new Dictionary<string, BehaviourTreeAsset>(StringComparer.Ordinal) { [name] = this };
    }

    public string Name { get; }

    /// <summary>
    /// Resolves <c>{"template": path}</c> values to an object of the asked type (the resource layer installs it);
    /// when unset, the engine's template asset resolver is asked. Without either such fields stay unset.
    /// </summary>
    public static Func<string, Type, object?>? TemplateResolver { get; set; }

    static BehaviourTreeAsset() => ProcessState.RegisterInitialValues(typeof(BehaviourTreeAsset));

    internal JsonArray VariableDeclarations { get; }

    internal NodeData Root { get; }

    internal IReadOnlyDictionary<string, BehaviourTreeAsset> Library => library;

    /// <summary>Loads every tree asset of a built-in resources folder, in file-name order; broken assets are logged and left out.</summary>
    public static IReadOnlyList<BehaviourTreeAsset> LoadAll(string folder = DefaultFolder) =>
        ParseAll(BuiltinResources.LoadAllText(folder).Select(t => (t.Name, t.Text)));

    /// <summary>Parses one asset alone; references to other trees find only itself.</summary>
    public static BehaviourTreeAsset? Parse(string json, string sourceName = "") => ParseAll([(sourceName, json)]) is [var asset, ..] ? asset : null;

    /// <summary>Parses a set of assets that may refer to each other by name, in the given order.</summary>
    public static IReadOnlyList<BehaviourTreeAsset> ParseAll(IEnumerable<(string SourceName, string Json)> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var assets = new List<BehaviourTreeAsset>();
        var byName = new Dictionary<string, BehaviourTreeAsset>(StringComparer.Ordinal);
        foreach (var (source, json) in sources)
        {
            var asset = ParseOne(source, json);
            if (asset is null) continue;
            if (!byName.TryAdd(asset.Name, asset)) Log.Warning($"Behaviour tree '{asset.Name}' ({source}) has the name of an earlier asset; references by name find the earlier one.");
            assets.Add(asset);
        }

        foreach (var asset in assets) asset.library = byName;

        // A trial build reports bad field values once, at load, and drops them from the asset.
        foreach (var asset in assets) TreeBuilder.Validate(asset);
        return assets;
    }

    static BehaviourTreeAsset? ParseOne(string source, string json)
    {
        JsonNode? doc;
        try
        {
            doc = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            Log.Error($"Behaviour tree asset '{source}' is not valid JSON: {ex.Message}");
            return null;
        }

        if (doc is not JsonObject obj)
        {
            Log.Error($"Behaviour tree asset '{source}' is not a JSON object.");
            return null;
        }

        string name = obj["name"] is JsonValue n && n.TryGetValue(out string? s) && s.Length > 0 ? s : source;
        try
        {
            var variables = obj["variables"] switch
            {
                null => [],
                JsonArray a => a,
                _ => throw new FormatException("\"variables\" is not an array"),
            };
            foreach (var v in variables) CheckVariable(v);
            if (obj["root"] is not JsonObject rootNode) throw new FormatException("it has no \"root\" node");
            var ids = new HashSet<int>();
            var root = ReadNode(rootNode, ids);
            AssignIds(root, ids);
            return new BehaviourTreeAsset(name, variables, root);
        }
        catch (FormatException ex)
        {
            Log.Error($"Behaviour tree asset '{name}' ({source}) refused: {ex.Message}.");
            return null;
        }
    }

    static void CheckVariable(JsonNode? v)
    {
        if (v is not JsonObject o || o["name"] is not JsonValue n || !n.TryGetValue(out string? name) || name.Length == 0)
            throw new FormatException("a variable has no name");
        string kind = o["type"] is JsonValue t && t.TryGetValue(out string? k) ? k : string.Empty;
        if (!TaskRegistry.IsVariableRegistered(kind)) throw new FormatException($"variable '{name}' is of unknown kind '{kind}'");
    }

    static NodeData ReadNode(JsonObject node, HashSet<int> ids)
    {
        string type = node["type"] is JsonValue t && t.TryGetValue(out string? s) ? s : string.Empty;
        var entry = TaskRegistry.FindTask(type) ?? throw new FormatException($"unknown task type '{type}'");
        int? id = null;
        if (node["id"] is JsonNode idNode)
        {
            if (idNode is not JsonValue iv || !iv.TryGetValue(out int value)) throw new FormatException($"a '{type}' node has an id that is not a whole number");
            if (!ids.Add(value)) throw new FormatException($"task id {value} is used twice");
            id = value;
        }

        var data = new NodeData(entry, id)
        {
            FriendlyName = node["name"] is JsonValue nm && nm.TryGetValue(out string? friendly) ? friendly : type,
            Comment = node["comment"] is JsonValue cm && cm.TryGetValue(out string? comment) ? comment : string.Empty,
        };

        if (node["fields"] is JsonObject fields)
        {
            foreach (var (key, value) in fields)
            {
                if (entry.Members.TryGetValue(key, out var member)) data.Fields.Add((member, value));
                else Log.Warning($"Behaviour tree node '{type}' has no field '{key}'; ignored.");
            }
        }

        var children = node["children"] as JsonArray ?? [];
        bool isParent = typeof(ParentTask).IsAssignableFrom(entry.Type);
        if (!isParent && children.Count > 0) throw new FormatException($"task '{type}' cannot have children");
        if (isParent)
        {
            var (min, max) = ((ParentTask)entry.Create()).ChildCount;
            if (children.Count < min || children.Count > max) throw new FormatException($"'{type}' needs {(min == max ? min.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{min} or more")} children, not {children.Count}");
        }

        foreach (var child in children)
        {
            if (child is not JsonObject c) throw new FormatException($"a child of '{type}' is not an object");
            data.Children.Add(ReadNode(c, ids));
        }

        return data;
    }

    /// <summary>Nodes without an id get the numbers after the largest id, in tree order.</summary>
    static void AssignIds(NodeData root, HashSet<int> ids)
    {
        int next = ids.Count == 0 ? 0 : ids.Max() + 1;
        var stack = new Stack<NodeData>([root]);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            n.Id ??= next++;
            for (int i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
        }
    }

    public override string ToString() => Name;
}

/// <summary>One node of a parsed asset: its task class, its id and names, its field values and children.</summary>
internal sealed class NodeData(TaskRegistry.TaskEntry entry, int? id)
{
    public TaskRegistry.TaskEntry Entry { get; } = entry;

    public int? Id { get; set; } = id;

    public string FriendlyName { get; init; } = string.Empty;

    public string Comment { get; init; } = string.Empty;

    public List<(TaskRegistry.FieldMember Member, JsonNode? Value)> Fields { get; } = [];

    public List<NodeData> Children { get; } = [];
}
