/*
 * Checks how a PathParent groups the waypoint paths below its children and how its type decides
 * which of the two ids picks a group. Parent builds the same tree for each case and varies only
 * the type, so differences in the results come from the type alone. Captured errors are compared
 * as whole lists, which also catches a message logged twice.
 */
using Engine;
using Engine.Templating;
using Marrowick;

namespace Game.Tests.Paths;

/// <summary>The waypoint path groups over one tree: children A (A0, A1) and B (B0) with a path on each grandchild, and an inactive child C with its own.</summary>
public sealed class PathParentTests : PathsTest
{
    /// <summary>
    /// Child order gives the ids: A is 0, B is 1 and the inactive C is 2.
    /// </summary>
    static PathParent Parent(PathParent.Type type)
    {
        static string Path(string name, bool active = true) =>
            $$"""{ "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "components": [ { "type": "WaypointPath" } ], "children": [ { "name": "W0" } ] }""";
        string json = $$"""
            { "name": "Paths", "components": [ { "type": "PathParent", "fields": { "type": {{(int)type}} } } ], "children": [
                { "name": "A", "children": [ {{Path("A0")}}, {{Path("A1")}} ] },
                { "name": "B", "children": [ {{Path("B0")}} ] },
                { "name": "C", "active": false, "children": [ {{Path("C0")}} ] } ] }
            """;
        var root = EngineObject.Instantiate(ObjectTemplate.Parse(json));
        // Set explicitly because the expected error text quotes this name.
        root.Name = "Paths";
        return root.GetComponent<PathParent>()!;
    }

    /// <summary>
    /// Enter selects by the second id, so (9, 0) gives A's paths; Leave selects by the first, so
    /// (1, 9) gives B's. MoveNext uses both, child then path within it: (0, 1) is A1. An undefined
    /// type gives null without logging.
    /// </summary>
    [Theory]
    [InlineData(PathParent.Type.None, 5, 7, "A0,A1,B0")] // the one group of every active path, whatever the ids
    [InlineData(PathParent.Type.Enter, 9, 0, "A0,A1")]
    [InlineData(PathParent.Type.Enter, 0, 2, "")] // the inactive child's paths are in no group
    [InlineData(PathParent.Type.Enter, 0, 3, null)]
    [InlineData(PathParent.Type.Leave, 1, 9, "B0")]
    [InlineData(PathParent.Type.Leave, 3, 0, null)]
    [InlineData(PathParent.Type.MoveNext, 0, 1, "A1")]
    [InlineData(PathParent.Type.MoveNext, 1, 0, "B0")]
    [InlineData(PathParent.Type.MoveNext, 1, 1, null)]
    [InlineData((PathParent.Type)7, 0, 0, null)]
    public void GetPath_picks_the_group_of_the_type_and_a_missing_id_logs_and_gives_null(PathParent.Type type, int from, int to, string? expected)
    {
        if (expected is null && Enum.IsDefined(type)) ExpectLog($"获取路径出错,Parent:Paths,type:{type},from:{from},to:{to}");
        var parent = Parent(type);
        using var log = new LogCapture();

        var paths = parent.GetPath(from, to);

        // An empty group joins to an empty string, so null is kept apart to tell "no paths" from
        // "no such id".
        Assert.Equal(expected, paths is null ? null : string.Join(",", paths.Select(p => p.SceneObject.Name)));
        var errors = log.Messages(LogType.Error).ToList();
        if (expected is null && Enum.IsDefined(type)) Assert.Equal([$"获取路径出错,Parent:Paths,type:{type},from:{from},to:{to}"], errors);
        else Assert.Empty(errors);
    }

    /// <summary>
    /// The inactive C still counts as an id, hence 3. MoveNext and undefined types count 0 and log,
    /// yet their keys list the three children.
    /// </summary>
    [Theory]
    [InlineData(PathParent.Type.None, 1, "0", null)]
    [InlineData(PathParent.Type.Enter, 3, "0,1,2", null)]
    [InlineData(PathParent.Type.Leave, 1, "0,1,2", null)]
    [InlineData(PathParent.Type.MoveNext, 0, "0,1,2", "错误的类型:MoveNext")]
    [InlineData((PathParent.Type)7, 0, "0,1,2", "错误的类型:7")]
    public void ToIdsCount_and_Keys_follow_the_type(PathParent.Type type, int count, string keys, string? error)
    {
        if (error is not null) ExpectLog(error);
        var parent = Parent(type);
        using var log = new LogCapture();

        Assert.Equal(count, parent.ToIdsCount);
        Assert.Equal(keys, string.Join(",", parent.Keys));
        // One error in total for reading both properties.
        Assert.Equal(error is null ? [] : [error], log.Messages(LogType.Error));
    }
}
