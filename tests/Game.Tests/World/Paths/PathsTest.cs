using Engine;
using Motion;
using MyCommon;

namespace Game.Tests.Paths;

/// <summary>A fresh world on a 1/32 s fixed step, with the game's components registered and no paths or tweens left over.</summary>
public abstract class PathsTest : ProcessTest
{
    protected const float Step = 1f / 32f;

    protected PathsTest()
        : base(Step) => GameComponents.RegisterAll();

    protected static void Frames(int n) => TestSupport.Frames.Run(n);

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
