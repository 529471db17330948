/*
 * Runs a script that takes a path from a PathParent, sets it on a PathMover and subscribes to an
 * event, then steps frames and checks both the car's position and the script's own counter.
 */
using Engine;
using Engine.Templating;
using Marrowick;
using Motion;

namespace Game.Tests.Paths;

/// <summary>What the scripts reach of the paths: the groups' lookups, the paths they hand out and the movers those drive.</summary>
public sealed class PathScriptTests : PathsTest
{
    [Fact]
    public void Scripts_take_a_group_of_paths_and_drive_a_mover_along_one()
    {
        // Type 1 is Enter, so GetPath(0, 0) returns the paths of the first child, here the single
        // path on ToGate itself.
        var root = EngineObject.Instantiate(ObjectTemplate.Parse("""
            { "name": "Roads", "components": [ { "type": "PathParent", "fields": { "type": 1 } } ], "children": [
                { "name": "ToGate", "components": [ { "type": "WaypointPath" } ], "children": [ { "name": "W0" }, { "name": "W1", "position": [0, 0, 3] } ] } ] }
            """));
        var car = new SceneObject("Car").AddComponent<PathMover>();
        // The 3 units take about 0.094 seconds at this speed, which the four frames below have to
        // cover.
        car.Speed = 32f;
        using var scripts = new BoundScripts("paths-script-");
        scripts.Environment.SetGlobal("roads", root.GetComponent<PathParent>());
        scripts.Environment.SetGlobal("car", car);

        // The counter lives on globalThis so that the later Eval can read it. Events are cleared
        // before subscribing, so the order of these calls matters.
        var seen = scripts.Eval("""
            var P = Host.Marrowick.PathParent;
            var paths = roads.GetPath(0, 0);
            var path = paths[0];
            globalThis.ended = 0;
            car.SetPath(path);
            car.ClearEvents();
            car.GetEvent(-1).Subscribe(function () { globalThis.ended++; });
            [P.Type.Enter, Host.Marrowick.TimelineProxyPlayState.Stopped, roads.ToIdsCount, paths.Count, path.RegisteredName, Host.Motion.WaypointPaths.Find("ToGate").Count].join()
            """);
        Frames(4);

        Assert.Equal("1,2,1,1,ToGate,2", seen);
        Assert.Equal(new Vector3(0f, 0f, 3f), car.Transform.Position);
        Assert.Equal(1.0, scripts.Eval("ended"));
    }
}
