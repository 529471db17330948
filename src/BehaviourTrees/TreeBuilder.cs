/*
 * Turns a behaviour tree asset into live task objects, using a new TreeBuilder per build so that
 * the variables and the id map belong to that build alone. BuildAll declares variables, creates
 * the whole task hierarchy and only then fills fields, because a field may refer to a task
 * anywhere in the tree. Convert turns each JSON value into the member's type and calls itself for
 * list elements, record members and variable values. Validate and Build share this path, but only
 * Validate logs bad values, so it has to run first for them to be reported.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Templating;

namespace BehaviourTrees;

/// <summary>The task objects and variables built from an asset for one tree component.</summary>
internal sealed record BuiltTree(BehaviourTask Root, IReadOnlyList<BehaviourTask> Tasks, VariableTable Variables);

/// <summary>Builds the task objects of an asset and fills their fields from the asset's values.</summary>
internal sealed class TreeBuilder
{
    static readonly JsonSerializerOptions ValueOptions = CreateValueOptions();

    readonly BehaviourTreeAsset asset;
    /// <summary>
    /// When true, failures are logged, bad fields are removed from the asset and templates are not
    /// resolved.
    /// </summary>
    readonly bool validating;
    readonly VariableTable variables = new();
    /// <summary>
    /// Filled by Create before any field is converted, so ToTask can resolve references to tasks
    /// that come later in the tree.
    /// </summary>
    readonly Dictionary<int, BehaviourTask> byId = [];
    readonly List<BehaviourTask> tasks = [];

    TreeBuilder(BehaviourTreeAsset asset, bool validating)
    {
        this.asset = asset;
        this.validating = validating;
    }

    static JsonSerializerOptions CreateValueOptions()
    {
        // IncludeFields is needed because the JSON reader skips public fields by default.
        var o = new JsonSerializerOptions { IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };
        MathsJson.AddConverters(o);
        return o;
    }

    public static BuiltTree Build(BehaviourTreeAsset asset, BehaviourTreeComponent owner)
    {
        var b = new TreeBuilder(asset, validating: false);
        var root = b.BuildAll();
        // Owner is assigned after the fields are filled, so a property setter called by
        // ApplyFields cannot rely on it.
        foreach (var t in b.tasks) t.Owner = owner;
        return new BuiltTree(root, b.tasks, b.variables);
    }

    /// <summary>A trial build at load time: logs every bad value once and drops it from the asset.</summary>
    public static void Validate(BehaviourTreeAsset asset) => new TreeBuilder(asset, validating: true).BuildAll();

    BehaviourTask BuildAll()
    {
        DeclareVariables();
        // Keeps each task beside its node, since filling the fields needs both once the hierarchy
        // is complete.
        var pairs = new List<(NodeData Spec, BehaviourTask Task)>();
        var root = Create(asset.Root, null, pairs);
        foreach (var (node, task) in pairs) ApplyFields(node, task);
        return root;
    }

    void DeclareVariables()
    {
        for (int i = 0; i < asset.VariableDeclarations.Count; i++)
        {
            // The casts and null-forgiving operators assume a checked declaration: an object with
            // a string name and a registered type. Anything else throws out of the build.
            var o = (JsonObject)asset.VariableDeclarations[i]!;
            var v = TaskRegistry.FindVariable(o["type"]!.GetValue<string>())!.Create();
            v.Name = o["name"]!.GetValue<string>();
            // A value that fails is removed from the asset's own JSON, so later builds skip it.
            // The variable itself is still added, and references to its name keep working.
            if (o["value"] is JsonNode value && !TrySet(v, value, $"variable '{v.Name}'")) o.Remove("value");
            variables.Add(v);
        }
    }

    /// <summary>
    /// Creates depth first, adding each task to its parent before its own children, so siblings
    /// keep the asset's order and the task list holds parents before children. A node with children
    /// must create a ParentTask, or the cast throws.
    /// </summary>
    BehaviourTask Create(NodeData node, ParentTask? parent, List<(NodeData, BehaviourTask)> pairs)
    {
        var task = node.Entry.Create();
        task.Id = node.Id ?? 0;
        task.FriendlyName = node.FriendlyName;
        task.Comment = node.Comment;
        parent?.AddChild(task);
        byId[task.Id] = task;
        tasks.Add(task);
        pairs.Add((node, task));
        foreach (var child in node.Children) Create(child, (ParentTask)task, pairs);
        return task;
    }

    void ApplyFields(NodeData node, BehaviourTask task)
    {
        var bad = new List<int>();
        for (int i = 0; i < node.Fields.Count; i++)
        {
            var (member, json) = node.Fields[i];
            string where = $"field '{member.Name}' of task #{task.Id} ({node.Entry.Name})";
            try
            {
                // Convert finishes before Set runs, so a value that fails to convert leaves the
                // member at its default. One bad list element or record member rejects the whole
                // field.
                member.Set(task, Convert(json, member.Type, where));
            }
            catch (Exception ex) when (ex is FormatException or JsonException or InvalidOperationException or NotSupportedException or ArgumentException or InvalidCastException)
            {
                Report(where, ex.Message);
                bad.Add(i);
            }
        }

        if (validating)
        {
            // Removes from the end so that the remaining indices stay valid: with bad fields 1 and
            // 3, removing 1 first would shift field 3 to index 2.
            for (int i = bad.Count - 1; i >= 0; i--) node.Fields.RemoveAt(bad[i]);
        }
    }

    bool TrySet(SharedVariable variable, JsonNode value, string where)
    {
        try
        {
            variable.SetValue(Convert(value, variable.ValueType, where));
            return true;
        }
        catch (Exception ex) when (ex is FormatException or JsonException or InvalidOperationException or NotSupportedException or ArgumentException or InvalidCastException)
        {
            Report(where, ex.Message);
            return false;
        }
    }

    void Report(string where, string message)
    {
        // The trial build at load reports; builds for tree components find the bad values already dropped.
        if (validating) Log.Error($"Behaviour tree '{asset.Name}': {where}: {message}; left at its default.");
    }

    /// <summary>Converts one asset value to a member of <paramref name="type"/>.</summary>
    object? Convert(JsonNode? node, Type type, string where)
    {
        // These three kinds come before the null test because they treat null themselves: a
        // variable field gets a fresh variable, while task and tree fields get null.
        if (typeof(SharedVariable).IsAssignableFrom(type)) return ToVariable(node, type, where);
        if (typeof(BehaviourTask).IsAssignableFrom(type)) return ToTask(node, type);
        if (type == typeof(BehaviourTreeAsset)) return ToTree(node);
        if (node is JsonObject { Count: 1 } t && t["template"] is JsonValue tv && tv.TryGetValue(out string? path)) return ToTemplate(path, type);
        // Null becomes the zero value for a value type, such as 0 for int, and stays null for
        // references and nullable values.
        if (node is null) return type.IsValueType ? Activator.CreateInstance(type) : null;

        if (ElementType(type) is Type element)
        {
            if (node is not JsonArray arr) throw new FormatException("expected an array");
            var items = new object?[arr.Count];
            // Elements follow the same rules as fields: for a List<SharedInt>, [1, {"var": "n"}]
            // gives a constant holding 1 and then the tree's variable n.
            for (int i = 0; i < arr.Count; i++) items[i] = Convert(arr[i], element, where);
            return MakeList(type, element, items);
        }

        // A struct that declares no parameterless constructor has none to find here, so it goes to
        // the JSON reader below instead.
        if (!IsPlainValue(type) && node is JsonObject record && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var value = Activator.CreateInstance(type)!;
            var members = TaskRegistry.MembersOf(type);
            foreach (var (key, child) in record)
            {
                if (!members.TryGetValue(key, out var m)) throw new FormatException($"{type.Name} has no member '{key}'");
                m.Set(value, Convert(child, m.Type, where));
            }

            return value;
        }

        return node.Deserialize(type, ValueOptions);
    }

    SharedVariable ToVariable(JsonNode? node, Type type, string where)
    {
        if (node is JsonObject { Count: 1 } o && o["var"] is JsonValue nv && nv.TryGetValue(out string? name))
        {
            var bound = variables.Get(name);
            if (bound is null)
            {
                // A name the asset does not declare becomes a tree variable of the field's kind, shared like any other.
                if (type.IsAbstract) throw new FormatException($"variable '{name}' is not declared, and the field does not say its kind");
                // The first field to use an undeclared name fixes its kind: if a SharedInt field
                // creates "n", a later SharedFloat field naming "n" fails the type check below.
                bound = (SharedVariable)Activator.CreateInstance(type)!;
                bound.Name = name;
                variables.Add(bound);
            }

            if (!type.IsInstanceOfType(bound)) throw new FormatException($"variable '{name}' is a {bound.GetType().Name}, the field takes {type.Name}");
            return bound;
        }

        // A constant is never added to the variable table, so it belongs to this field alone and
        // no name can reach it.
        SharedVariable constant;
        // An abstract field type cannot be instantiated, so the value must name its kind; {"type":
        // "Int", "value": 3} creates a SharedInt and passes on only the 3.
        if (type.IsAbstract)
        {
            if (node is not JsonObject typed || typed["type"] is not JsonValue kv || !kv.TryGetValue(out string? kind) || TaskRegistry.FindVariable(kind) is not { } entry)
                throw new FormatException("expected {\"var\": name} or {\"type\": kind, \"value\": value}");
            constant = entry.Create();
            if (!type.IsInstanceOfType(constant)) throw new FormatException($"a {kind} variable does not fit {type.Name}");
            node = typed["value"];
            if (node is null) return constant;
        }
        else
        {
            constant = (SharedVariable)Activator.CreateInstance(type)!;
        }

        if (node is not null) constant.SetValue(Convert(node, constant.ValueType, where));
        return constant;
    }

    BehaviourTask? ToTask(JsonNode? node, Type type)
    {
        if (node is null) return null;
        if (node is not JsonObject { Count: 1 } o || o["task"] is not JsonValue iv || !iv.TryGetValue(out int id)) throw new FormatException("expected {\"task\": id}");
        if (!byId.TryGetValue(id, out var task)) throw new FormatException($"the tree has no task {id}");
        if (!type.IsInstanceOfType(task)) throw new FormatException($"task {id} is a {task.GetType().Name}, the field takes {type.Name}");
        return task;
    }

    BehaviourTreeAsset? ToTree(JsonNode? node)
    {
        if (node is null) return null;
        if (node is not JsonObject { Count: 1 } o || o["tree"] is not JsonValue nv || !nv.TryGetValue(out string? name)) throw new FormatException("expected {\"tree\": name}");
        // Hands out the loaded asset itself; no tasks are built for it here.
        return asset.Library.TryGetValue(name, out var tree) ? tree : throw new FormatException($"no tree asset '{name}' was loaded");
    }

    object? ToTemplate(string path, Type type)
    {
        // The trial build accepts any template path unresolved. In a real build, a missing
        // template is only warned about and yields null.
        if (validating) return null;
        var resolver = BehaviourTreeAsset.TemplateResolver ?? TemplateBuilder.AssetResolver;
        var value = resolver?.Invoke(path, type);
        if (value is null) Log.Warning($"Behaviour tree '{asset.Name}': template '{path}' was not found.");
        return value;
    }

    static Type? ElementType(Type type)
    {
        // Only arrays and List<T> itself count; other collection types, such as IList<T>, fall
        // through to the JSON reader.
        if (type.IsArray) return type.GetElementType();
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Builds the exact array or list type, because reflection would refuse an object array for a
    /// typed member. An item that does not fit throws an exception that the callers treat as a bad
    /// value.
    /// </summary>
    static object MakeList(Type listType, Type elementType, object?[] items)
    {
        if (listType.IsArray)
        {
            var arr = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
            return arr;
        }

        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    /// <summary>Numbers, texts, enums and the engine's maths values: read by the JSON reader, not member by member.</summary>
    static bool IsPlainValue(Type type)
    {
        // Unwraps nullable types so that int? is judged as int.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || (t.IsValueType && t.Namespace == typeof(Vector3).Namespace);
    }
}
