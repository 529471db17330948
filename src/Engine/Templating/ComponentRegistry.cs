using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Templating;

/// <summary>Marks a non-public field or property that templates may set and copies carry over.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateFieldAttribute : Attribute
{
}

/// <summary>Marks a public member that templates must neither set nor copy.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInTemplateAttribute : Attribute
{
}

/// <summary>
/// The explicit table of component types that templates may name. Content names a type by its registered name;
/// no type is ever looked up from a name that the table does not hold.
/// </summary>
public static class ComponentRegistry
{
    [ProcessLifetime("component types are registered from code: every run registers the same")]
    static readonly ConcurrentDictionary<string, Entry> ByName = new(StringComparer.Ordinal);
    [ProcessLifetime("component types are registered from code: every run registers the same")]
    static readonly ConcurrentDictionary<Type, Entry> ByType = new();

    internal sealed record Entry(string Name, Type Type, Func<SceneComponent> Create, IReadOnlyList<Member> Members);

    internal sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (its type name when omitted).</summary>
    public static void Register<T>(string? name = null)
        where T : SceneComponent, new() => Register(typeof(T), static () => new T(), name);

    public static void Register(Type type, Func<SceneComponent> create, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        var entry = new Entry(name ?? type.Name, type, create, FindMembers(type));
        ByName[entry.Name] = entry;
        ByType[type] = entry;
    }

    public static bool IsRegistered(string name) => ByName.ContainsKey(name);

    public static bool IsRegistered(Type type) => ByType.ContainsKey(type);

    internal static Entry? Find(string name) => ByName.TryGetValue(name, out var e) ? e : null;

    internal static Entry? Find(Type type) => ByType.TryGetValue(type, out var e) ? e : null;

    static List<Member> FindMembers(Type type)
    {
        var list = new List<Member>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(SceneComponent) && t != typeof(EngineObject); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotInTemplateAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(TemplateFieldAttribute))) continue;
                if (seen.Add(f.Name)) list.Add(new Member(f.Name, f.FieldType, f.GetValue, f.SetValue));
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NotInTemplateAttribute))) continue;
                var getter = p.GetGetMethod(true);
                var setter = p.GetSetMethod(true);
                if (getter is null || setter is null) continue;
                bool visible = (getter.IsPublic && setter.IsPublic) || p.IsDefined(typeof(TemplateFieldAttribute));
                if (!visible) continue;
                if (seen.Add(p.Name)) list.Add(new Member(p.Name, p.PropertyType, p.GetValue, p.SetValue));
            }
        }

        return list;
    }
}

/// <summary>Builds scene objects from templates and captures live objects as templates.</summary>
public static class TemplateBuilder
{
    static readonly JsonSerializerOptions ValueOptions = CreateValueOptions();
    [ProcessLifetime("a cache of what each type is")]
    static readonly ConcurrentDictionary<Type, bool> ReferenceTypes = new();
    static readonly ConcurrentDictionary<Type, bool> RecordTypes = new();

    static TemplateBuilder() => ProcessState.RegisterInitialValues(typeof(TemplateBuilder));

    /// <summary>
    /// Resolves asset values of template fields ("asset:" followed by a path) to objects of the member's type;
    /// the resource layer installs it. Without it such fields stay unset.
    /// </summary>
    public static Func<string, Type, object?>? AssetResolver { get; set; }

    static JsonSerializerOptions CreateValueOptions()
    {
        var o = new JsonSerializerOptions { IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };
        MathsJson.AddConverters(o);
        return o;
    }

    internal static SceneObject Build(ObjectTemplate template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays, string? rootName = null)
    {
        var pendingRefs = new List<Action<SceneObject>>();
        var created = new List<(SceneComponent Component, bool Enabled)>();

        // Build inactive so nothing wakes before every field is set, then activate as the template says.
        var root = BuildObject(template, null, pendingRefs, created, template.ExternalRefs, isRoot: true);
        if (rootName is not null) root.Name = rootName;
        foreach (var fix in pendingRefs) fix(root);

        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays && position is null);
        if (position is Vector3 p) root.Transform.Position = p;
        if (rotation is Quaternion r) root.Transform.Rotation = r;

        foreach (var (c, enabled) in created) c.Enabled = enabled;
        root.SetActive(template.Active);
        return root;
    }

    static SceneObject BuildObject(ObjectTemplate t, Transform? parent, List<Action<SceneObject>> pendingRefs, List<(SceneComponent, bool)> created, Dictionary<string, object?>? external, bool isRoot)
    {
        var obj = new SceneObject(t.Name, rectTransform: t.Rect is not null);
        // A root starts inactive so that its components wake only once fully built; children keep their own flags.
        obj.SetActive(!isRoot && t.Active);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Layer = t.Layer;
        if (t.Tag is not null) obj.Tag = t.Tag;
        if (t.Position is { Length: 3 } p) obj.Transform.LocalPosition = new Vector3(p[0], p[1], p[2]);
        if (t.Rotation is { Length: 3 } r) obj.Transform.LocalRotation = Quaternion.Euler(r[0], r[1], r[2]);
        else if (t.Rotation is { Length: 4 } q) obj.Transform.LocalRotation = new Quaternion(q[0], q[1], q[2], q[3]);
        if (t.Scale is { Length: 3 } s) obj.Transform.LocalScale = new Vector3(s[0], s[1], s[2]);
        if (t.Rect is { } rect && obj.Transform is UI.RectTransform rt) ApplyRect(rt, rect);

        foreach (var ct in t.Components)
        {
            var entry = ComponentRegistry.Find(ct.Type);
            if (entry is null)
            {
                Log.Error($"Template '{t.Name}': component type '{ct.Type}' is not registered; skipped.");
                continue;
            }

            var component = entry.Create();
            component.Enabled = false;
            obj.AddComponent(component, wake: false);
            created.Add((component, ct.Enabled));
            ApplyFields(component, entry, ct.Fields, pendingRefs, external, t.Name);
        }

        foreach (var child in t.Children) BuildObject(child, obj.Transform, pendingRefs, created, external, isRoot: false);
        if (!isRoot) obj.SetActive(t.Active);
        return obj;
    }

    // After the position: the anchored position then replaces the x and y that the position set, keeping its z.
    static void ApplyRect(UI.RectTransform rt, RectTemplate rect)
    {
        if (ToVector2(rect.AnchorMin) is Vector2 min) rt.AnchorMin = min;
        if (ToVector2(rect.AnchorMax) is Vector2 max) rt.AnchorMax = max;
        if (ToVector2(rect.Pivot) is Vector2 pivot) rt.Pivot = pivot;
        if (ToVector2(rect.AnchoredPosition) is Vector2 pos) rt.AnchoredPosition = pos;
        if (ToVector2(rect.SizeDelta) is Vector2 size) rt.SizeDelta = size;
    }

    static Vector2? ToVector2(float[]? v) => v is { Length: 2 } ? new Vector2(v[0], v[1]) : null;

    static void ApplyFields(SceneComponent component, ComponentRegistry.Entry entry, JsonObject fields, List<Action<SceneObject>> pendingRefs, Dictionary<string, object?>? external, string objectName)
    {
        foreach (var (key, node) in fields)
        {
            var member = FindMember(entry, key);
            if (member is null)
            {
                Log.Warning($"Template '{objectName}': {entry.Name} has no field '{key}'.");
                continue;
            }

            try
            {
                ApplyField(component, member, node, pendingRefs, external, objectName);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or ArgumentException or FormatException)
            {
                Log.Error($"Template '{objectName}': field '{key}' of {entry.Name}: {ex.Message}");
            }
        }
    }

    static ComponentRegistry.Member? FindMember(ComponentRegistry.Entry entry, string key)
    {
        var members = entry.Members;
        for (int i = 0; i < members.Count; i++)
        {
            if (members[i].Name == key) return members[i];
        }

        return null;
    }

    // The closures of the reference and list roads are made in their own methods, so the plain values (most fields)
    // make none: a method that captures its parameters makes its capture at every call.
    static void ApplyField(SceneComponent component, ComponentRegistry.Member member, JsonNode? node, List<Action<SceneObject>> pendingRefs, Dictionary<string, object?>? external, string objectName)
    {
        if (node is JsonValue v && member.Type != typeof(string) && v.GetValueKind() == JsonValueKind.String && v.TryGetValue(out string? text) && text is not null
            && TryReference(text, new FieldTarget(component, member, null), pendingRefs, external))
            return;
        if (IsRecordList(member.Type, out var recordType) && node is JsonArray records)
        {
            member.Set(component, BuildRecords(member.Type, recordType, records, pendingRefs, external, objectName));
            return;
        }

        if (IsReferenceList(member.Type, out var elementType) && node is JsonArray arr && arr.All(static n => n is JsonValue jv && jv.TryGetValue(out string? s) && s.StartsWith('@')))
        {
            AddReferenceList(component, member, elementType, arr, pendingRefs);
            return;
        }

        member.Set(component, ReadValue(node, member.Type));
    }

    static object BuildRecords(Type listType, Type recordType, JsonArray records, List<Action<SceneObject>> pendingRefs, Dictionary<string, object?>? external, string objectName) =>
        MakeList(listType, recordType, records.Select(n => BuildRecord(recordType, n, pendingRefs, external, objectName)));

    static void AddReferenceList(SceneComponent component, ComponentRegistry.Member member, Type elementType, JsonArray arr, List<Action<SceneObject>> pendingRefs)
    {
        var paths = arr.Select(static n => n!.GetValue<string>()).ToArray();
        pendingRefs.Add(root => member.Set(component, MakeList(member.Type, elementType, paths.Select(p => ResolvePath(root, p, elementType)))));
    }

    /// <summary>
    /// Values of kinds that cannot change once made (numbers, flags, enumerations, text, and structs of those only),
    /// by the template node they were read from: every object built from a template sets the one value read the
    /// first time. Other kinds (lists, arrays, materials) are read anew for each object, which owns its copy. Template
    /// nodes are read, not changed in place, once objects are built from them (a changed field is a new node).
    /// </summary>
    [ProcessLifetime("a cache of what template nodes hold, each entry kept while its node is")]
    static readonly ConditionalWeakTable<JsonNode, StrongBox<object?>> ReadValues = [];

    [ProcessLifetime("a cache of what each type is")]
    static readonly ConcurrentDictionary<Type, bool> ImmutableTypes = new();

    static object? ReadValue(JsonNode? node, Type type)
    {
        if (node is null || !IsImmutable(type)) return node.Deserialize(type, ValueOptions);
        if (ReadValues.TryGetValue(node, out var read)) return read.Value;
        object? value = node.Deserialize(type, ValueOptions);
        ReadValues.AddOrUpdate(node, new StrongBox<object?>(value));
        return value;
    }

    static bool IsImmutable(Type type) => ImmutableTypes.GetOrAdd(type, static t => IsImmutable(t, 0));

    static bool IsImmutable(Type type, int depth)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (!type.IsValueType || depth > 4 || Nullable.GetUnderlyingType(type) is not null) return false;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!IsImmutable(f.FieldType, depth + 1)) return false;
        }

        return true;
    }

    /// <summary>What a text value of a template field refers to.</summary>
    enum Reference
    {
        /// <summary>Not a reference: the text is read as the member's value.</summary>
        None,

        /// <summary>A path inside the object being built ("@..."), resolved once the whole object is built.</summary>
        Path,

        /// <summary>An external reference ("#...") or an asset ("asset:..."), resolved now.</summary>
        Resolved,
    }

    static Reference ReadReference(string text, Type type, Dictionary<string, object?>? external, out object? value)
    {
        value = null;
        if (text.StartsWith('@') && IsEngineReference(type)) return Reference.Path;
        if (text.StartsWith('#') && external is not null && external.TryGetValue(text, out value)) return Reference.Resolved;
        if (!text.StartsWith("asset:", StringComparison.Ordinal)) return Reference.None;
        value = AssetResolver?.Invoke(text["asset:".Length..], type);
        return Reference.Resolved;
    }

    /// <summary>Where a field's value goes: a member of a component, or a field of a record.</summary>
    readonly record struct FieldTarget(object Owner, ComponentRegistry.Member? Member, FieldInfo? Field)
    {
        public Type Type => Member?.Type ?? Field!.FieldType;

        public void Set(object? value)
        {
            if (Member is not null) Member.Set(Owner, value);
            else Field!.SetValue(Owner, value);
        }
    }

    static bool TryReference(string text, FieldTarget target, List<Action<SceneObject>> pendingRefs, Dictionary<string, object?>? external)
    {
        switch (ReadReference(text, target.Type, external, out object? value))
        {
            case Reference.Path:
                pendingRefs.Add(PathSetter(text, target));
                return true;
            case Reference.Resolved:
                target.Set(value);
                return true;
            default:
                return false;
        }
    }

    static Action<SceneObject> PathSetter(string text, FieldTarget target) => root => target.Set(ResolvePath(root, text, target.Type));

    /// <summary>One record of a record list: its public fields from the JSON object's members, references included
    /// (set once the whole object is built).</summary>
    static object? BuildRecord(Type type, JsonNode? node, List<Action<SceneObject>> pendingRefs, Dictionary<string, object?>? external, string objectName)
    {
        if (node is not JsonObject fields) return null;
        var record = Activator.CreateInstance(type)!;
        foreach (var (key, value) in fields)
        {
            var field = type.GetField(key, BindingFlags.Instance | BindingFlags.Public);
            if (field is null || field.IsInitOnly)
            {
                Log.Warning($"Template '{objectName}': {type.Name} has no field '{key}'.");
                continue;
            }

            if (value is JsonValue v && v.TryGetValue(out string? text) && text is not null && field.FieldType != typeof(string)
                && TryReference(text, new FieldTarget(record, null, field), pendingRefs, external))
                continue;
            field.SetValue(record, value.Deserialize(field.FieldType, ValueOptions));
        }

        return record;
    }

    static object? ResolvePath(SceneObject root, string text, Type type)
    {
        string path = text[1..];
        var t = path.Length == 0 ? root.Transform : root.Transform.Find(path);
        if (t is null)
        {
            Log.Error($"Template '{root.Name}': no object at '{path}'.");
            return null;
        }

        if (type == typeof(SceneObject)) return t.SceneObject;
        if (type == typeof(Transform)) return t;
        return t.SceneObject.GetComponent(type);
    }

    static bool IsEngineReference(Type type) => typeof(EngineObject).IsAssignableFrom(type);

    static bool IsReferenceList(Type type, out Type elementType)
    {
        if (ElementOf(type) is not { } element)
        {
            elementType = typeof(object);
            return false;
        }

        elementType = element;
        return IsEngineReference(elementType);
    }

    /// <summary>A list or array of records: instances of a class of our own (no engine object) with a public constructor
    /// and a public field that references an engine object. Templates write each record as an object of its fields.</summary>
    static bool IsRecordList(Type type, out Type elementType)
    {
        if (ElementOf(type) is not { } element)
        {
            elementType = typeof(object);
            return false;
        }

        elementType = element;
        return RecordTypes.GetOrAdd(elementType, static t =>
            t.IsClass && !t.IsAbstract && t != typeof(string) && !IsEngineReference(t) && t.GetConstructor(Type.EmptyTypes) is not null
            && t.GetFields(BindingFlags.Instance | BindingFlags.Public).Any(f => !f.IsInitOnly && IsEngineReference(f.FieldType)));
    }

    [ProcessLifetime("a cache of what each type is")]
    static readonly ConcurrentDictionary<Type, Type?> ListElements = new();

    /// <summary>The element type of an array or a list, or null for any other type (asked once per type: the
    /// reflection answers are new arrays at each ask).</summary>
    static Type? ElementOf(Type type) => ListElements.GetOrAdd(type, static t =>
        t.IsArray ? t.GetElementType()
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0]
        : null);

    static object MakeList(Type listType, Type elementType, IEnumerable<object?> items)
    {
        var values = items.ToArray();
        if (listType.IsArray)
        {
            var arr = Array.CreateInstance(elementType, values.Length);
            for (int i = 0; i < values.Length; i++) arr.SetValue(values[i], i);
            return arr;
        }

        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        foreach (var v in values) list.Add(v);
        return list;
    }

    // ----- capture -----

    /// <summary>
    /// Captures a live object as a template. Values are copied; references inside the object's own tree become paths
    /// (so the copy points at its own parts); any other reference is shared with the original.
    /// </summary>
    public static ObjectTemplate Capture(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var external = new Dictionary<string, object?>(StringComparer.Ordinal);
        var t = CaptureObject(obj, obj, external);
        t.ExternalRefs = external;
        return t;
    }

    static ObjectTemplate CaptureObject(SceneObject obj, SceneObject root, Dictionary<string, object?> external)
    {
        var tr = obj.Transform;
        var t = new ObjectTemplate
        {
            Name = obj.Name,
            Active = obj.ActiveSelf,
            Layer = obj.Layer,
            Tag = obj.Tag == "Untagged" ? null : obj.Tag,
            Position = [tr.LocalPosition.x, tr.LocalPosition.y, tr.LocalPosition.z],
            Rotation = [tr.LocalRotation.x, tr.LocalRotation.y, tr.LocalRotation.z, tr.LocalRotation.w],
            Scale = [tr.LocalScale.x, tr.LocalScale.y, tr.LocalScale.z],
        };
        if (tr is UI.RectTransform rt)
        {
            t.Rect = new RectTemplate
            {
                AnchorMin = [rt.AnchorMin.x, rt.AnchorMin.y],
                AnchorMax = [rt.AnchorMax.x, rt.AnchorMax.y],
                Pivot = [rt.Pivot.x, rt.Pivot.y],
                AnchoredPosition = [rt.AnchoredPosition.x, rt.AnchoredPosition.y],
                SizeDelta = [rt.SizeDelta.x, rt.SizeDelta.y],
            };
        }

        foreach (var c in obj.Components)
        {
            if (c is Transform || c.destroyed) continue;
            var entry = ComponentRegistry.Find(c.GetType());
            if (entry is null)
            {
                Log.Error($"Copy of '{root.Name}': component {c.GetType().Name} is not registered; not copied.");
                continue;
            }

            var ct = new ComponentTemplate { Type = entry.Name, Enabled = c.Enabled };
            foreach (var m in entry.Members) ct.Fields[m.Name] = CaptureValue(m.Get(c), m.Type, root, external);
            t.Components.Add(ct);
        }

        foreach (var child in obj.Transform.Children)
        {
            if (!child.destroyed) t.Children.Add(CaptureObject(child.SceneObject, root, external));
        }

        return t;
    }

    static JsonNode? CaptureValue(object? value, Type type, SceneObject root, Dictionary<string, object?> external)
    {
        if (value is null) return null;
        if (value is EngineObject eo)
        {
            var target = eo switch
            {
                SceneObject so => so.Transform,
                SceneComponent sc => sc.Transform,
                _ => null,
            };
            if (target is not null && target.IsChildOf(root.Transform)) return "@" + PathFrom(root.Transform, target);
            return ExternalRef(value, external);
        }

        if (IsReferenceList(type, out _) && value is System.Collections.IEnumerable items)
        {
            var arr = new JsonArray();
            foreach (var item in items) arr.Add(CaptureValue(item, typeof(EngineObject), root, external));
            if (arr.All(n => n is JsonValue v && v.TryGetValue(out string? s) && s.StartsWith('@'))) return arr;
            return ExternalRef(value, external);
        }

        if (IsRecordList(type, out var recordType) && value is System.Collections.IEnumerable records)
        {
            // Each record as an object of its fields, so references into the copied tree point at the copy's own parts.
            var arr = new JsonArray();
            foreach (var record in records)
            {
                if (record is null)
                {
                    arr.Add(null);
                    continue;
                }

                var fields = new JsonObject();
                foreach (var field in recordType.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (!field.IsInitOnly) fields[field.Name] = CaptureValue(field.GetValue(record), field.FieldType, root, external);
                }

                arr.Add(fields);
            }

            return arr;
        }

        if (!IsPlainData(type)) return ExternalRef(value, external);
        return JsonSerializer.SerializeToNode(value, type, ValueOptions);
    }

    static string ExternalRef(object value, Dictionary<string, object?> external)
    {
        string key = "#" + external.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        external[key] = value;
        return key;
    }

    static string PathFrom(Transform root, Transform target)
    {
        var parts = new List<string>();
        for (var t = target; t is not null && !ReferenceEquals(t, root); t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>Values that a copy carries by value: numbers, texts, enums, maths structs and arrays or lists of those.</summary>
    static bool IsPlainData(Type type) => ReferenceTypes.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (t.IsValueType) return t.Namespace == typeof(Vector3).Namespace || Nullable.GetUnderlyingType(t) is { } u && IsPlainData(u);
        if (t.IsArray) return IsPlainData(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsPlainData(t.GetGenericArguments()[0]);
        return false;
    });
}
