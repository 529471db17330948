using Engine.Templating;
using Marrowick;
using Motion;
using Scripting;

namespace MyCommon;

/// <summary>The paths and timelines of the world: waypoint path groups, the shell crater marker and the helicopter's
/// flight, with the motion layer's path and timeline components they are built from.</summary>
public static class PathsRegistration
{
    public static void RegisterComponents()
    {
        MotionComponents.RegisterAll();
        ComponentRegistry.Register<PathParent>();
        ComponentRegistry.Register<PathHelper>();
        ComponentRegistry.Register<WaypointPathTest>();
        ComponentRegistry.Register<ShellCraterController>();
        ComponentRegistry.Register<HelicopterTimeLineController>();
    }

    public static void RegisterScripts(BindingRegistry registry)
    {
        foreach (var type in new[]
                 {
                     typeof(PathParent), typeof(PathParent.Type), typeof(ShellCraterController),
                     typeof(TimelineProxy), typeof(TimelineProxyPlayState), typeof(TimeLineTrackBinding), typeof(HelicopterTimeLineController),
                 })
        {
            registry.Register(type);
        }

        // The scripts drive movers along the paths that PathParent.GetPath hands them: the list is read by index.
        registry.RegisterMembers(typeof(List<WaypointPath>), "Motion.WaypointPathList", "Item", nameof(List<WaypointPath>.Count));
        registry.RegisterMembers(
            typeof(WaypointPath), null, nameof(WaypointPath.Count), nameof(WaypointPath.RegisteredName), nameof(WaypointPath.GetWaypoint),
            nameof(WaypointPath.GetPosition), nameof(WaypointPath.GetForward), nameof(WaypointPath.GetWaypoints));
        registry.RegisterMembers(typeof(WaypointPaths), null, nameof(WaypointPaths.Find), nameof(WaypointPaths.Count));
        registry.RegisterMembers(
            typeof(PathMover), null, nameof(PathMover.Speed), nameof(PathMover.MoveToPath), nameof(PathMover.Orientation), nameof(PathMover.Path),
            nameof(PathMover.GetEvent), nameof(PathMover.IsMoving), nameof(PathMover.IsPaused), nameof(PathMover.CurrentWaypoint),
            nameof(PathMover.SetPath), nameof(PathMover.Pause), nameof(PathMover.Resume), nameof(PathMover.Stop), nameof(PathMover.ClearEvents));
        registry.RegisterMembers(
            typeof(WaypointEvent), null, nameof(WaypointEvent.Index), nameof(WaypointEvent.HandlerCount), nameof(WaypointEvent.Subscribe),
            nameof(WaypointEvent.Unsubscribe), nameof(WaypointEvent.Clear));
        registry.Register(typeof(PathOrientation));
    }
}
