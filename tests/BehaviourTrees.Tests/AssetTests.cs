/*
 * Checks how JSON assets become trees: which field values and references load, what is refused,
 * and what is shared between tasks. Parsing turns text into an asset, and Start then puts it on a
 * new component whose tasks the tests inspect directly, mostly without stepping the game loop. Two
 * levels of failure are kept apart: a broken structure or unknown type refuses the whole asset,
 * while a bad field value is logged and the rest still loads. Task types and variable kinds must
 * be registered before an asset naming them is parsed.
 */
using Engine;

namespace BehaviourTrees.Tests;

/// <summary>A shared variable of a type of the game's own, as the game layers add them.</summary>
public sealed class SharedMarker : SharedVariable<Target>
{
    /// <summary>
    /// Each conversion wraps the value in a new variable, so two fields assigned the same Target do
    /// not follow each other's later value changes.
    /// </summary>
    public static implicit operator SharedMarker(Target value) => new() { Value = value };
}

public sealed class UsesMarker : ActionTask
{
    public SharedMarker Marker = new();
}

public sealed class AssetTests : TreeTest
{
    /// <summary>
    /// The constant has the same name as the Everything task class. Casts such as (Everything)
    /// still find the class, since only types are considered there, while a plain expression finds
    /// this text. Tasks 2 and 3 both bind Speed, which is declared, and Key, which is not, so
    /// sharing can be checked for both cases.
    /// </summary>
    const string Everything = """
        {"name": "Full",
         "variables": [{"name": "Speed", "type": "Float", "value": 2.5}, {"name": "Path", "type": "String", "value": "Root/Child"},
                       {"name": "Names", "type": "StringList", "value": ["a", "b"]}],
         "root": {"id": 1, "type": "Sequence", "children": [
           {"id": 7, "type": "Interrupt", "children": [{"type": "Probe", "name": "inner", "fields": {"Results": [3]}}]},
           {"id": 2, "type": "Everything", "name": "all", "comment": "every kind",
            "fields": {"Count": 3, "Speed": 1.5, "Label": "x", "Gait": 4, "Otherwise": 1, "Offset": [1, 2, 3], "Tint": "#FF000080",
                       "Shared": {"var": "Speed"}, "Where": [4, 5, 6], "Keys": [5, {"var": "Key"}],
                       "Variables": [{"var": "Path"}, {"type": "Int", "value": 9}],
                       "Target": {"Kind": 3, "Path": {"var": "Path"}}, "Interrupts": [{"task": 7}],
                       "Tree": {"tree": "Other"}, "Template": {"template": "Animals/Deer"}, "Names": ["p", "q"]}},
           {"id": 3, "type": "Everything", "fields": {"Shared": {"var": "Speed"}, "Keys": [{"var": "Key"}]}}]}}
        """;

    [Fact]
    public void Fields_take_constants_bindings_task_tree_and_template_references_by_exact_member_name()
    {
        var deer = new SceneObject("deer template");
        BehaviourTreeAsset.TemplateResolver = (path, type) => path == "Animals/Deer" && type == typeof(SceneObject) ? deer : null;
        // Full comes first though its key is "b", so the result is not sorted by that key. Full
        // also refers to Other, which stands later in the list, so references must resolve across
        // the whole batch.
        var assets = BehaviourTreeAsset.ParseAll([("b", Everything), ("a", """{"name": "Other", "root": {"type": "Probe"}}""")]);
        Assert.Equal(["Full", "Other"], assets.Select(a => a.Name));

        var (tree, _) = Start(assets[0]);
        var all = (Everything)tree.FindTask(2)!;
        var second = (Everything)tree.FindTask(3)!;
        Assert.Equal(("all", "every kind"), (all.FriendlyName, all.Comment));
        Assert.Equal((3, 1.5f, "x", Gait.Run, BehaviourStatus.Failure), (all.Count, all.Speed, all.Label, all.Gait, all.Otherwise));
        Assert.Equal(new Vector3(1, 2, 3), all.Offset);
        // The last two hex digits of "#FF000080" are alpha: 80 hex is 128.
        Assert.Equal(128, ((Color32)all.Tint).a);
        Assert.Equal(new Vector3(4, 5, 6), all.Where.Value);
        Assert.False(all.Where.IsShared);
        Assert.Same(tree.FindTask(7), Assert.Single(all.Interrupts));
        Assert.Same(assets[1], all.Tree);
        Assert.Same(deer, all.Template.Value);
        Assert.Equal(["p", "q"], all.Names);
        Assert.Equal(["a", "b"], tree.Variables.Get<SharedStringList>("Names")!.Value);

        // Bound fields are the tree's variable itself; an undeclared name becomes a variable of the field's kind.
        Assert.Same(tree.GetVariable("Speed"), all.Shared);
        Assert.Same(all.Shared, second.Shared);
        Assert.Same(all.Keys[1], second.Keys[0]);
        Assert.Equal(5, all.Keys[0].Value);
        // Writing through one task must show in the other task and in the tree's own lookup,
        // because all three hold the same variable object.
        all.Shared.Value = 7f;
        Assert.Equal(7f, second.Shared.Value);
        Assert.Equal(7f, tree.Variables.GetValue("Speed"));
        Assert.Same(tree.GetVariable("Path"), all.Target.Path);
        Assert.Equal(3, all.Target.Kind);
        Assert.Equal(["Path", ""], all.Variables.Select(v => v.Name));
        Assert.Equal(9, all.Variables[1].GetValue());
        Assert.Equal("Root/Child", all.Variables[0].GetValue());
    }

    [Fact]
    public void Each_tree_component_gets_its_own_tasks_and_variables()
    {
        // Other is parsed along with Full because Full's Tree field names it; a name that was not
        // loaded is reported as an error.
        var asset = BehaviourTreeAsset.ParseAll([("b", Everything), ("a", """{"name": "Other", "root": {"type": "Probe"}}""")])[0];
        var (one, _) = Start(asset, "one");
        var (two, _) = Start(asset, "two");
        Assert.NotSame(one.FindTask(2), two.FindTask(2));
        // The int 9 is converted to the variable's float kind. The second tree keeps the declared
        // 2.5, so starting a tree must not hand out the asset's own variable objects.
        one.SetVariableValue("Speed", 9);
        Assert.Equal(9f, one.GetVariable("Speed")!.GetValue());
        Assert.Equal(2.5f, two.GetVariable("Speed")!.GetValue());
    }

    [Fact]
    public void Shared_variables_convert_from_values_and_user_kinds_register_like_the_built_in_ones()
    {
        SharedFloat f = 2f;
        SharedSceneObject none = new();
        Assert.Equal((2f, false), (f.Value, f.IsShared));
        Assert.False(none.IsSet);
        // SetValue takes an untyped value and converts between numbers, here int 3 to 3f, but
        // refuses text with an exception instead of keeping the old value silently.
        f.SetValue(3);
        Assert.Equal(3f, f.Value);
        Assert.Throws<InvalidCastException>(() => f.SetValue("three"));
        Assert.Equal(Quaternion.Identity, new SharedQuaternion().Value);

        var obj = new SceneObject("o");
        SharedSceneObject some = obj;
        Assert.True(some.IsSet);
        // The variable still refers to the object after this call, so IsSet has to test whether
        // the object is alive, not just whether a reference is present.
        EngineObject.DestroyImmediate(obj);
        Assert.False(some.IsSet);

        // Both registrations must come before Asset parses the JSON: an unknown task type or
        // variable kind refuses the asset, and the helper then throws.
        TaskRegistry.Register<UsesMarker>();
        TaskRegistry.RegisterVariable<SharedMarker>("Marker");
        var (tree, _) = Start(Asset("""{"type": "UsesMarker", "fields": {"Marker": {"var": "M"}}}""", """[{"name": "M", "type": "Marker"}]"""));
        var marker = ((UsesMarker)tree.RootTask!).Marker;
        Assert.Same(tree.GetVariable("M"), marker);
        Assert.True(tree.SetVariableValue("M", new Target { Kind = 5 }));
        Assert.Equal(5, marker.Value!.Kind);
    }

    /// <summary>
    /// Each case must make Parse log the reason and return null instead of throwing.
    /// "System.IO.File" is a real .NET type, which shows that a type name counts only when it is
    /// registered. A root of 5 is present but is not an object, so it gets the same message as a
    /// missing one.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "x", "root": {"type": "Sequence", "children": [{"type": "System.IO.File"}]}}""", "unknown task type 'System.IO.File'")]
    [InlineData("""{"name": "x", "root": {"type": "Selector", "children": [{"id": 1, "type": "Probe"}, {"id": 1, "type": "Probe"}]}}""", "task id 1 is used twice")]
    [InlineData("""{"name": "x", "variables": [{"name": "v", "type": "Dictionary"}], "root": {"type": "Probe"}}""", "variable 'v' is of unknown kind 'Dictionary'")]
    [InlineData("""{"name": "x", "root": 5}""", "it has no \"root\" node")]
    [InlineData("""{"name": "x", "root": {""", "is not valid JSON")]
    public void Assets_naming_unregistered_types_or_broken_structure_are_refused(string json, string message)
    {
        ExpectLog(message);
        Assert.Null(BehaviourTreeAsset.Parse(json, "file"));
    }

    [Fact]
    public void Bad_field_values_are_reported_once_at_load_and_left_at_their_defaults()
    {
        using var log = new LogCapture();
        ExpectLog("field 'Count' of task #1 (Everything): The JSON value could not be converted");
        ExpectLog("variable 'S' is a SharedInt, the field takes SharedFloat");
        ExpectLog("task 2 is a Probe, the field takes Interrupt");
        ExpectLog("no tree asset 'Nope' was loaded");
        var asset = Asset("""
            {"type": "Sequence", "children": [
              {"id": 1, "type": "Everything", "fields": {"Count": "many", "Shared": {"var": "S"}, "Interrupts": [{"task": 2}], "Tree": {"tree": "Nope"}, "Nothing": 1}},
              {"id": 2, "type": "Probe"}]}
            """, """[{"name": "S", "type": "Int"}]""");
        // The four errors are the four expected above, one for each bad value. The unknown member
        // "Nothing" is logged too, but does not add to the error count.
        Assert.Equal(4, log.Messages(LogType.Error).Count());
        Assert.True(log.Contains("has no field 'Nothing'"));
        // Clearing here makes the last assertion cover the start alone: building the tasks must
        // not report the same bad values again.
        log.Clear();

        var (tree, _) = Start(asset);
        var task = (Everything)tree.FindTask(1)!;
        // These are the values the class itself gives the fields: 0 for Count, 1 from Shared's
        // initialiser and an empty Interrupts array.
        Assert.Equal((0, 1f, 0), (task.Count, task.Shared.Value, task.Interrupts.Length));
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void Assets_load_all_at_once_from_the_resources_folder_in_file_name_order()
    {
        using var content = new TempFolder("bt-assets-");
        string folder = Path.Combine("Resources", BehaviourTreeAsset.DefaultFolder);
        // The second file is written first, so the expected order cannot come from the order of
        // writing. The unknown "x" member in a_First.json must not refuse that asset, nor may
        // c_Bad.json stop the others from loading.
        content.Write(Path.Combine(folder, "b_Second.json"), """{"name": "Second", "root": {"type": "Probe"}}""");
        content.Write(Path.Combine(folder, "a_First.json"), """{"name": "First", "root": {"type": "Probe"}, "x": [1]}""");
        content.Write(Path.Combine(folder, "c_Bad.json"), """{"name": "Bad", "root": {"type": "NotATask"}}""");
        Application.Configure(content: content.Path);
        ExpectLog("Behaviour tree asset 'Bad' (c_Bad) refused: unknown task type 'NotATask'");

        var assets = BehaviourTreeAsset.LoadAll();

        Assert.Equal(["First", "Second"], assets.Select(a => a.Name));
    }
}
