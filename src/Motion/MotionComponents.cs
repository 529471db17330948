using Engine.Templating;

namespace Motion;

/// <summary>Registers the motion layer's components under their type names, so templates and scenes can name them.</summary>
public static class MotionComponents
{
    public static void RegisterAll()
    {
        ComponentRegistry.Register<WaypointPath>();
        ComponentRegistry.Register<PathMover>();
        ComponentRegistry.Register<BezierPath>();
        ComponentRegistry.Register<TimelineDirector>();
    }
}
