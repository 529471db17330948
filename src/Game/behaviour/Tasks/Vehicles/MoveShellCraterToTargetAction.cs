using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Swoops the shell of the crater marker to the hunter's target and back: the marker holds on its path meanwhile and
/// resumes once the shell is home, when the task succeeds. A player that is no hunter, a hunter without a target or
/// a missing marker is logged and the task fails. When the task ends before the shell is home, the shell still
/// comes back and the marker still resumes (unless the marker is stopped).
/// </summary>
[ScriptVisible]
public sealed class MoveShellCraterToTargetAction : BTActionBase
{
    public SharedSceneObject shellCraterObject = new();

    /// <summary>Units per second of the shell, out and back.</summary>
    public float speed = 16f;

    ShellCraterController? _ShellController;
    Hunter? _Hunter;
    Transform? _Target;
    bool _Complete;
    BehaviourStatus refused;
    readonly Action onShellBack;

    public MoveShellCraterToTargetAction() => onShellBack = ShellBack;

    /// <summary>The position of the marker object.</summary>
    public Vector3 ShellPos
    {
        get => shellCraterObject.Value is { } obj && EngineObject.IsAlive(obj) ? obj.Transform.Position : Vector3.Zero;
        set
        {
            if (shellCraterObject.Value is { } obj && EngineObject.IsAlive(obj)) obj.Transform.Position = value;
        }
    }

    public override void OnStart()
    {
        _Complete = false;
        refused = BehaviourStatus.Inactive;
        _Hunter = TaskWorld.PlayerAs<Hunter>(Behavior);
        if (!EngineObject.IsAlive(_Hunter))
        {
            refused = TaskWorld.Refuse(this, TaskWorld.NotAHunter);
            return;
        }

        var animal = _Hunter.Target;
        _Target = EngineObject.IsAlive(animal) ? animal.Transform : null;
        if (!EngineObject.IsAlive(_Target))
        {
            refused = VehicleTaskLookup.Missing(this, "the hunter " + _Hunter.Name + " has no target");
            return;
        }

        _ShellController = VehicleTaskLookup.Marker(shellCraterObject);
        if (!EngineObject.IsAlive(_ShellController))
        {
            refused = VehicleTaskLookup.Missing(this, "no ShellCraterController on " + VehicleTaskLookup.NameOf(shellCraterObject));
            return;
        }

        _ShellController.Pause();
        _ShellController.MoveShellTo(_Target, speed);
        _ShellController.OnMoveShellCompleteHandler = onShellBack;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (refused != BehaviourStatus.Inactive) return refused;
        return _Complete ? BehaviourStatus.Success : BehaviourStatus.Running;
    }

    void ShellBack()
    {
        if (EngineObject.IsAlive(_ShellController))
        {
            if (_ShellController.OnMoveShellCompleteHandler == onShellBack) _ShellController.OnMoveShellCompleteHandler = null;
            _Complete = true;
            _ShellController.Resume();
        }
    }
}
