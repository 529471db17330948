using Engine;

namespace MyCommon;

/// <summary>
/// What the three follow strategies share: the target, the approach time and the auto-stop, which either gives the
/// drags back to the player (mode above 0) or hands the camera back to the plain strategy.
/// </summary>
public abstract class FollowStrategyBase : DragStrategy
{
    /// <summary>Time left of the approach.</summary>
    public float remainCamSnapTime;

    /// <summary>Length of the approach, at least the smallest positive float.</summary>
    public float camSnapTime;

    /// <summary>When the auto-stop fires; <see cref="DragStrategy.Never"/> once it has fired.</summary>
    public float autoStopFollowTime;

    /// <summary>Auto-stop mode: above 0 only gives the drags back, otherwise stops the follow.</summary>
    public float autoStopFollow;

    public Transform? target;

    protected void SetTarget(Transform? followed, float snapTime)
    {
        camSnapTime = MathF.Max(snapTime, float.Epsilon);
        remainCamSnapTime = snapTime;
        target = followed;
    }

    public override void Init(Camera? camera, Vector3[]? range, float camMin, float camMax, float scaleBackDuration, float val1, float val2)
    {
        base.Init(camera, range, camMin, camMax, scaleBackDuration, val1, val2);
        autoStopFollowTime = Now + val1;
        autoStopFollow = val2;
    }

    /// <summary>
    /// The head of every per-frame step: a missing target fires the auto-stop at once; the auto-stop fires once and
    /// the step goes on; true when the camera may move this frame (the target exists and its object is switched on).
    /// </summary>
    protected bool StepHead()
    {
        if (_Pause) return false;
        if (!target.Alive()) autoStopFollowTime = 0f;
        if (Now >= autoStopFollowTime)
        {
            var controller = CameraMoverAndZoomer.instance;
            if (controller.Alive())
            {
                if (autoStopFollow > 0f) controller.AllowNotFollow();
                else controller.StopFollowTarget();
            }

            autoStopFollowTime = Never;
        }

        return target.Alive() && target.SceneObject.ActiveSelf && camera.Alive();
    }

    /// <summary>The camera position that shows <paramref name="t"/> in the middle of the view at the working height.</summary>
    protected Vector3 FollowPoint(Vector3 t)
    {
        var f = camera!.Transform.Forward.Normalized;
        float h = WorkingHeight(range, camera.Transform.Position.y);
        return t + f * ((h - t.y) / f.y);
    }
}

/// <summary>Moves the camera from where it stood at set-up to the follow point in a fixed time, on a straight line, then tracks the target.</summary>
public class FollowTargetLinearStrategy : FollowStrategyBase
{
    /// <summary>The camera position when the strategy was set up.</summary>
    public Vector3 cameraBeginPos;

    public void InitWithTarget(Transform? target, float camSnapTime) => SetTarget(target, camSnapTime);

    public override void Init(Camera? camera, Vector3[]? range, float camMin, float camMax, float scaleBackDuration, float val1, float val2)
    {
        base.Init(camera.Alive() ? camera : Camera.Main, range, camMin, camMax, scaleBackDuration, val1, val2);
        if (this.camera.Alive()) cameraBeginPos = this.camera.Transform.Position;
    }

    public override void Update()
    {
        if (!StepHead()) return;
        var f = FollowPoint(target!.Position);
        float r = Limit(remainCamSnapTime / camSnapTime, 0f, 1f);
        camera!.Transform.Position = f + (cameraBeginPos - f) * r;
        remainCamSnapTime = MathF.Max(0f, remainCamSnapTime - Time.UnscaledDeltaTime);
    }
}

/// <summary>Approaches the follow point each frame from where the camera is by a growing fraction, then tracks the target.</summary>
public class FollowTargetStrategy : FollowStrategyBase
{
    public void InitWithTarget(Transform? target, float camSnapTime) => SetTarget(target, camSnapTime);

    public override void Init(Camera? camera, Vector3[]? range, float camMin, float camMax, float scaleBackDuration, float val1, float val2) =>
        base.Init(camera.Alive() ? camera : Camera.Main, range, camMin, camMax, scaleBackDuration, val1, val2);

    public override void Update()
    {
        if (!StepHead()) return;
        var f = FollowPoint(target!.Position);
        float r = Limit(remainCamSnapTime / camSnapTime, 0f, 1f);
        var t = camera!.Transform;
        t.Position = f + (t.Position - f) * r;
        remainCamSnapTime = MathF.Max(0f, remainCamSnapTime - Time.UnscaledDeltaTime);
    }
}

/// <summary>
/// Moves the camera to a point offset from the target, at the fixed height 70, along an out-quadratic ease, and
/// zooms the orthographic size towards <see cref="DragStrategy.camMax"/> along the same ease.
/// </summary>
public class FollowTargetStrategyOffset : FollowStrategyBase
{
    /// <summary>The height the offset move flies to, whatever the polygon's height.</summary>
    public const float MoveHeight = 70f;

    public Vector3 offset;

    /// <summary>Eased time so far, 0 … <see cref="FollowStrategyBase.remainCamSnapTime"/>.</summary>
    public float _Acc;

    /// <summary>This frame's ease value, 0 … 1.</summary>
    public float _Evaluate;

    /// <summary>The camera position at the first step.</summary>
    public Vector3? _Original;

    /// <summary>The orthographic size at the first after-update step.</summary>
    public float? _OriginalSize;

    public void InitWithTarget(Transform? target, float camSnapTime, Vector3 offset)
    {
        SetTarget(target, camSnapTime);
        this.offset = offset;
        _Acc = 0f;
        _Original = null;
        _OriginalSize = null;
    }

    public override void Update()
    {
        if (!StepHead()) return;
        var t = camera!.Transform;
        _Original ??= t.Position;
        var f = t.Forward.Normalized;
        var target = this.target!.Position;
        float h = WorkingHeight(range, t.Position.y);
        _Acc = Limit(_Acc + Time.UnscaledDeltaTime, 0f, remainCamSnapTime);
        // A move without time goes straight to its goal (the ease would divide by zero).
        _Evaluate = remainCamSnapTime > 0f ? 1f - (1f - _Acc / remainCamSnapTime) * (1f - _Acc / remainCamSnapTime) : 1f;
        float d = (h - target.y - offset.y) / f.y;
        var goal = new Vector3(target.x + offset.x + f.x * d, MoveHeight, target.z + offset.z + f.z * d);
        var start = _Original.Value;
        t.Position = start + (goal - start) * Limit(_Evaluate, 0f, 1f);
    }

    /// <summary>The zoom: from the size at the first step towards <see cref="DragStrategy.camMax"/> by this frame's ease, without limits.</summary>
    public override void AfterUpdate()
    {
        if (!camera.Alive() || _Pause || !ClampsSize) return;
        _OriginalSize ??= camera.OrthographicSize;
        float from = _OriginalSize.Value;
        camera.OrthographicSize = from + (camMax - from) * Limit(_Evaluate, 0f, 1f);
    }

    public override float GetMinScale(float startTime, float duration, float startMin, float finalMin) => base.GetMinScale(startTime, duration, startMin, finalMin);

    public override float GetCamMinThisFrame() => base.GetCamMinThisFrame();
}
