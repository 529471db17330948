using Engine;
using MyCommon;

namespace Marrowick;

/// <summary>
/// Debug aid, not used in play: on a press of the primary pointer button it casts a ray from the main camera through
/// the pointer (up to 500 units), draws a red line from the camera to the point hit and sends its object's move agent
/// there; the arrival is logged.
/// </summary>
public sealed class MoveToClickPoint : SceneComponent
{
    const float MaxDistance = 500f;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = Camera.Main;
        if (!camera.Alive()) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, MaxDistance)) return;

        ImmediateLines.Begin(Color.Red);
        ImmediateLines.Vertex(camera.Transform.Position);
        ImmediateLines.Vertex(hit.Point);
        ImmediateLines.End();

        var agent = GetComponent<MoveAgent>();
        if (agent.Alive()) agent.MoveTo(hit.Point, "点击", static () => Log.Error("到达点击"));
    }
}
