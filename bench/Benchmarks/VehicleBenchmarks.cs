using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Templating;
using Marrowick;
using Motion;
using MyCommon;

namespace Benchmarks;

/// <summary>
/// One headless frame of the special hunts' motion: 7 helicopter rigs (the shipped template) flying the flight of
/// the highest rank, each started again when it lands, and 14 horses and cars (the shipped templates) driving round
/// waypoint loops of 12 points, each given its loop again at its end. No trees run: the column is what the path
/// movers, the directors and their tracks cost and allocate per frame.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    readonly List<(PathMover Mover, WaypointPath Loop)> vehicles = [];
    string previousContent = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        previousContent = Application.ContentPath;
        string content = ShippedGame.FindContent();
        Application.Configure(content: content);
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        GameComponents.RegisterAll();
        string prefabs = Path.Combine(content, "Assets", "_Project_Assets", "Prefabs", "Vehicles");
        var helicopter = ObjectTemplate.Parse(File.ReadAllText(Path.Combine(prefabs, "Helicopter.prefab")));
        for (int i = 0; i < 7; i++)
        {
            var pad = new SceneObject("HG" + (i + 1)) { Transform = { Position = new Vector3(200f * i, 0f, 6f) } };
            var flight = EngineObject.Instantiate(helicopter, pad.Transform).GetComponent<HelicopterTimeLineController>()!;
            flight.Initialize(4);
            flight.OnComplete = flight.Play;
            flight.Play();
        }

        for (int i = 0; i < 14; i++)
        {
            var template = ObjectTemplate.Parse(File.ReadAllText(Path.Combine(prefabs, i % 2 == 0 ? "Horse.prefab" : "Car.prefab")));
            var mover = EngineObject.Instantiate(template).GetComponent<PathMover>()!;
            var loop = Loop("Loop" + i, new Vector3(200f * (i / 2), 0f, 20f * (i % 2)));
            mover.SetPath(loop);
            vehicles.Add((mover, loop));
        }

        GameLoop.Run(600); // ten seconds in: every flight airborne, every mover under way
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ProcessState.ResetAll();
        GameLoop.Reset();
        Application.Configure(content: previousContent);
    }

    /// <summary>One frame; a vehicle at the end of its loop starts it again.</summary>
    [Benchmark]
    public void Frame()
    {
        foreach (var (mover, loop) in vehicles)
        {
            if (!mover.IsMoving) mover.SetPath(loop);
        }

        GameLoop.Step();
    }

    static WaypointPath Loop(string name, Vector3 origin)
    {
        var obj = new SceneObject(name);
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.PI * 2f * i / 12f;
            var point = new SceneObject("Waypoint " + i).Transform;
            point.SetParent(obj.Transform, false);
            point.Position = origin + new Vector3(15f * MathF.Cos(a), 0f, 10f * MathF.Sin(a));
        }

        return obj.AddComponent<WaypointPath>();
    }
}
