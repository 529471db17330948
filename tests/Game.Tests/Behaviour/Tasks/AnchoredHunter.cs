using Engine;
using Engine.Templating;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>A hunter carrying every anchor the presentation and lookup tasks name: the indicator points under "Root",
/// the hat at the end of the head's bone chain, the shot line and the trail, and a named anchor list in which two
/// entries share the key "Gun".</summary>
static class AnchoredHunter
{
    public const string HatPath = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head/Hat";

    public static Hunter New(string name = "Hunter01")
    {
        string chain = "{ \"name\": \"Hat\" }";
        foreach (var bone in HatPath.Split('/').Reverse().Skip(1)) chain = "{ \"name\": \"" + bone + "\", \"children\": [ " + chain + " ] }";
        const string Components = """
            [ { "type": "Hunter" }, { "type": "ActorNodeComponent", "fields": { "Roots": [
                { "Key": "Gun", "Root": "@Root/Hand/Gun" }, { "Key": "Gun", "Root": "@Root/Back" } ] } } ]
            """;
        const string Root = """
            { "name": "Root", "children": [ { "name": "Hand", "children": [ { "name": "Gun" } ] }, { "name": "Back" }, { "name": "shootline" },
              { "name": "HumanTail" }, { "name": "Point", "position": [0, 2, 0] }, { "name": "CircleIconPoint" }, { "name": "ProgressPoint" } ] }
            """;
        var obj = EngineObject.Instantiate(ObjectTemplate.Parse("{ \"name\": \"" + name + "\", \"components\": " + Components + ", \"children\": [ " + Root + ", " + chain + " ] }"));
        return obj.GetComponent<Hunter>()!;
    }

    /// <summary>The path of <paramref name="node"/> below the hunter's object, or "-" without a node.</summary>
    public static string PathOf(Transform? node, Hunter hunter)
    {
        if (node is null) return "-";
        var parts = new List<string>();
        for (var t = node; t is not null && !ReferenceEquals(t, hunter.Transform); t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
