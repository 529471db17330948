using Engine;
using Motion;
using MyCommon;

namespace Game.Tests.Paths;

/// <summary>A fresh world on a 1/32 s fixed step, with the game's components registered and no paths or tweens left over.</summary>
[Collection("Global")]
public abstract class PathsTest : IDisposable
{
    protected const float Step = 1f / 32f;

    protected PathsTest()
    {
        GameLoop.Reset(new FixedStepClock(Step));
        GameComponents.RegisterAll();
        WaypointPaths.Clear();
        Tweens.KillAll();
    }

    public void Dispose()
    {
        Tweens.KillAll();
        WaypointPaths.Clear();
        GameLoop.Reset();
        GC.SuppressFinalize(this);
    }

    protected static void Frames(int n) => GameLoop.Run(n);

    /// <summary>A registered path named <paramref name="name"/> through <paramref name="points"/>.</summary>
    internal static WaypointPath MakePath(string name, params Vector3[] points)
    {
        var obj = new SceneObject(name);
        foreach (var p in points)
        {
            var w = new SceneObject("Waypoint").Transform;
            w.SetParent(obj.Transform, false);
            w.Position = p;
        }

        return obj.AddComponent<WaypointPath>();
    }
}
