using Engine;
using Scripting;

/// <summary>A debug aid: each frame while <see cref="Target"/> is set it shows in <see cref="angle"/> the angle between
/// its own direction and the way to the target, as the sector search measures it.</summary>
[ScriptVisible]
public sealed class CheckTargetDirection : SceneComponent
{
    public EDirection direction;

    /// <summary>Output: degrees, 0 to 180.</summary>
    public float angle;

    public Transform? Target;

    protected override void Update()
    {
        if (!EngineObject.IsAlive(Target)) return;
        var t = Transform;
        var axis = direction switch
        {
            EDirection.forward => t.Forward,
            EDirection.right => t.Right,
            EDirection.left => -t.Right,
            _ => Vector3.Zero,
        };
        angle = Vector3.Angle(Target.Position - t.Position, axis);
    }
}
