using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Keeps the helicopter's gatling pointed at the shell of the crater marker, for as long as the task runs: each
/// update the gun turns smoothly towards the direction of the shell, its pitch limited to ±<see cref="xLimit"/> and
/// its yaw to ±<see cref="yLimit"/> about its parent, except near 180 degrees (see <see cref="ClampAngle"/>). A missing
/// gun or marker is logged and the task fails, at start or when either is gone.
/// </summary>
[ScriptVisible]
public sealed class GatlingAimAction : BTActionBase
{
    public SharedSceneObject plane = new();

    /// <summary>The gun's path below the helicopter.</summary>
    public string gunPath = "Gatling01/Gatling01";

    /// <summary>The shell crater marker.</summary>
    public SharedSceneObject aimObject = new();

    public float xLimit = 80f;

    public float yLimit = 65f;

    /// <summary>The share of the way to the aim the gun turns per second (times the frame time, per update).</summary>
    public float rotateSpeed = 8f;

    Transform? _GatlingTransform;
    ShellCraterController? _ShellController;

    public override void OnStart()
    {
        _ShellController = VehicleTaskLookup.Marker(aimObject);
        _GatlingTransform = VehicleTaskLookup.Child(plane.Value, gunPath);
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(_GatlingTransform)) return VehicleTaskLookup.Missing(this, "no gun " + gunPath + " on " + VehicleTaskLookup.NameOf(plane));
        if (!EngineObject.IsAlive(_ShellController)) return VehicleTaskLookup.Missing(this, "no ShellCraterController on " + VehicleTaskLookup.NameOf(aimObject));
        var gun = _GatlingTransform;
        var d = TaskWorld.Direction(gun.Position, _ShellController.ShellPos);
        var worldAim = Quaternion.LookRotation(d, gun.Up);
        var parent = gun.Parent;
        var localAim = (EngineObject.IsAlive(parent) ? Quaternion.Inverse(parent.Rotation) : Quaternion.Identity) * worldAim;
        var euler = localAim.EulerAngles;
        var aim = Quaternion.Euler(ClampAngle(euler.x, -xLimit, xLimit), ClampAngle(euler.y, -yLimit, yLimit), 0f);
        gun.LocalRotation = Quaternion.Slerp(gun.LocalRotation, aim, rotateSpeed * Time.DeltaTime);
        return BehaviourStatus.Running;
    }

    /// <summary>
    /// Limits an angle of 0 to 360 degrees to [<paramref name="min"/>, <paramref name="max"/>] about 0. An angle
    /// between 180 - |min| and max + 180 is left as it is (so the gun follows a shell behind it); any other is taken
    /// to (-180, 180], limited, and brought back to 0 … 360, a full turn reading 0.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float low = 180f - Math.Abs(min);
        float high = max + 180f;
        if ((angle >= low && angle <= 180f) || (angle >= 180f && angle <= high)) return Mathf.Clamp(angle, low, high);
        if (angle > 180f) angle -= 360f;
        angle = Mathf.Clamp(angle, min, max);
        if (angle < 0f) angle += 360f;
        if (Math.Abs(angle) == 360f) angle = 0f;
        return angle;
    }
}
