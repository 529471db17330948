using System.Collections;
using Engine;
using Engine.Templating;
using Motion;
using MyCommon;
using Scripting;

namespace Marrowick;

/// <summary>
/// The marker of the point where the helicopter's gun hits: it follows a waypoint path of the ground with the path
/// mover on its object, and its first child, the shell, is the hit point. A detour slides the shell on the ground
/// plane to a target and brings it back to the marker; the path is paused meanwhile by the caller, whose
/// <see cref="OnMoveShellCompleteHandler"/> resumes it once the shell is back.
/// </summary>
[ScriptVisible]
public class ShellCraterController : SceneComponent
{
    /// <summary>Seconds of game time after <see cref="Move"/> before the shell shows.</summary>
    const float ShowDelay = 0.1f;

    /// <summary>Horizontal distance to the target at which the detour turns back.</summary>
    const float ArriveDistance = 0.1f;

    PathMover? _Spline;
    Transform? _Shell;
    Transform? _Target;
    bool _StartMove;
    float _MoveSpeed;
    Vector3 _Pos;

    /// <summary>Runs when the shell is back at the marker after a detour (not when <see cref="Stop"/> ended it).</summary>
    [NotInTemplate]
    public Action? OnMoveShellCompleteHandler;

    Routine? showRoutine;
    Tween? returnTween;

    /// <summary>The shell: the marker's first child.</summary>
    public Transform? ShellTransform
    {
        get
        {
            if (!EngineObject.IsAlive(_Shell)) _Shell = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
            return _Shell.OrNull();
        }
    }

    /// <summary>The hit point: the shell's world position (the marker's own without a shell).</summary>
    public Vector3 ShellPos => ShellTransform is { } shell ? shell.Position : Transform.Position;

    PathMover? Spline
    {
        get
        {
            if (!EngineObject.IsAlive(_Spline)) _Spline = GetComponent<PathMover>();
            return _Spline.OrNull();
        }
    }

    /// <summary>Starts following the registered path <paramref name="pathName"/>, first travelling to its start when
    /// <paramref name="moveToPath"/> is set; the shell shows 0.1 s later. An unknown path logs and changes nothing.</summary>
    public void Move(string pathName, bool moveToPath)
    {
        var path = pathName is null ? null : WaypointPaths.Find(pathName);
        if (path is null)
        {
            Log.Error($"ShellCraterController '{SceneObject.Name}': no waypoint path named '{pathName}'.");
            return;
        }

        if (Spline is not { } spline)
        {
            Log.Error($"ShellCraterController '{SceneObject.Name}': no path mover on the marker.");
            return;
        }

        spline.MoveToPath = moveToPath;
        spline.SetPath(path);
        StopRoutine(showRoutine);
        showRoutine = StartRoutine(ShowShellLater());
    }

    /// <summary>Holds the marker on its path until <see cref="Resume"/>.</summary>
    public void Pause() => Spline?.Pause(0f);

    public void Resume() => Spline?.Resume();

    /// <summary>
    /// Shows or hides the shell and stops the path following. A detour under way ends with the shell put back at
    /// the marker, and its completion handler does not run, so a stopped marker is never resumed by it; a show
    /// still pending from <see cref="Move"/> is dropped.
    /// </summary>
    public void Stop(bool shellActive)
    {
        StopRoutine(showRoutine);
        showRoutine = null;
        bool detour = _StartMove || returnTween is { IsActive: true };
        _StartMove = false;
        _Target = null;
        returnTween?.Kill();
        returnTween = null;
        if (ShellTransform is { } shell)
        {
            if (detour) shell.LocalPosition = Vector3.Zero;
            shell.SceneObject.SetActive(shellActive);
        }

        Spline?.Stop();
    }

    /// <summary>Slides the shell on the ground plane towards <paramref name="target"/> at <paramref name="speed"/>
    /// units per second, then brings it back to the marker at the same speed. A speed of 0 or less brings it back
    /// without sliding, in the next frame step.</summary>
    public void MoveShellTo(Transform target, float speed)
    {
        returnTween?.Kill();
        returnTween = null;
        _MoveSpeed = speed;
        _Target = target;
        _StartMove = true;
        _Pos = ShellPos;
    }

    protected override void Awake()
    {
        if (ShellTransform is null) Log.Error($"ShellCraterController '{SceneObject.Name}': the marker has no shell child.");
        _ = Spline;
    }

    protected override void Update()
    {
        if (!_StartMove) return;
        var shell = ShellTransform;
        if (!EngineObject.IsAlive(_Target) || shell is null || !(_MoveSpeed > 0f) || !float.IsFinite(_MoveSpeed))
        {
            EndDetour();
            return;
        }

        var a = _Pos.NewY(0f);
        var t = _Target.Position.NewY(0f);
        if (Vector3.Distance(a, t) <= ArriveDistance)
        {
            EndDetour();
            return;
        }

        _Pos = Vector3.MoveTowards(a, t, _MoveSpeed * Time.DeltaTime).NewY(shell.Position.y);
        shell.Position = _Pos;
    }

    void EndDetour()
    {
        _StartMove = false;
        _Target = null;
        var shell = ShellTransform;
        if (shell is not null && _MoveSpeed > 0f && float.IsFinite(_MoveSpeed))
        {
            returnTween = shell.TweenLocalPosition(Vector3.Zero, _MoveSpeed).SetSpeedBased().OnComplete(ShellBack);
            return;
        }

        // Without a speed the return would never end: the shell is put back at once.
        if (shell is not null) shell.LocalPosition = Vector3.Zero;
        ShellBack();
    }

    void ShellBack()
    {
        returnTween = null;
        OnMoveShellCompleteHandler?.Invoke();
    }

    IEnumerator ShowShellLater()
    {
        yield return new WaitSeconds(ShowDelay);
        showRoutine = null;
        ShellTransform?.SceneObject.SetActive(true);
    }
}
