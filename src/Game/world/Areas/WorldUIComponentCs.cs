using Engine;
using MyCommon;
using Scripting;

/// <summary>
/// Makes a screen-space UI element look like part of the world: after all per-frame updates it sits at the screen
/// point of a followed target or a fixed world point (plus an offset and an optional rise), scales with the main
/// camera's zoom, optionally turns like a world object, and pops in when shown and shrinks when closed. When its
/// target disappears it stops and raises <see cref="onTargetNullEvent"/> once so its owner can recycle it.
/// </summary>
[ScriptVisible]
public class WorldUIComponentCs : SceneComponent
{
    public static readonly int followTarget;
    public static readonly int followPos = 1;

    const float ABigTime = 1000000f;

    public float speed = 1f;
    public Transform? target;
    public int followType = followTarget;
    public Vector3 TranslationIncrement = Vector3.Zero;
    public float time = 1f;
    public float curTime;
    public bool isLookLikeRotateWorld;
    public Matrix4x4 isLookLikeRotateMatrix = Matrix4x4.Identity;
    public Action? onTargetNullEvent;
    bool isContinue;
    public Func<float, Vector3> translationIncrementExtra = _ => Vector3.Zero;
    float OpenBegin = ABigTime;
    float CloseBegin = ABigTime;

    /// <summary>Chooses the rise of a known element type; other types get none, with a warning.</summary>
    public void SetTranslationIncrementExtra(string type)
    {
        switch (type)
        {
            case "MoneyUI":
            case "LevelUpImgUi":
                translationIncrementExtra = p => new Vector3(0f, 2f * TweenFuns.Sine.easeOut(p, 0f, 1f, 1f), 0f);
                break;
            default:
                Log.Warning("未知 WorldUI Type: " + type + ", SetTranslationIncrementExtra = (0,0,0)");
                translationIncrementExtra = _ => Vector3.Zero;
                break;
        }
    }

    public void PlayCloseAnim() => CloseBegin = Time.GameTime;

    public float OpenDuration() => 0.75f;

    public float CloseDuration() => 0.2f;

    /// <summary>The camera size at which the element has scale 1.</summary>
    public float ScaleNormalCamSize() => 18f;

    protected override void OnEnable()
    {
        isContinue = true;
        OpenBegin = Time.GameTime;
        CloseBegin = ABigTime;
    }

    protected override void LateUpdate() => Step();

    /// <summary>Places, turns and scales the element for this frame; the scripts call it to place a new element at once.</summary>
    public void Step()
    {
        if (!isContinue) return;
        if (followType == followTarget && target == null)
        {
            isContinue = false;
            onTargetNullEvent?.Invoke();
            return;
        }

        curTime = Mathf.Clamp(curTime + Time.DeltaTime * speed, 0f, time);
        var basePoint = followType == followTarget && target is not null ? target.Position : Vector3.Zero;
        var world = basePoint + TranslationIncrement + translationIncrementExtra(curTime / time);

        var camera = Camera.Main;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(world);
        Transform.Position = new Vector3(screen.x, screen.y, 0f);

        if (isLookLikeRotateWorld)
        {
            var cam = camera.Transform;
            var basis = Matrix4x4.Identity;
            basis.SetColumn(0, Column(cam.Right));
            basis.SetColumn(1, Column(cam.Up));
            basis.SetColumn(2, Column(cam.Forward));
            basis.SetColumn(3, new Vector4(0f, 0f, 0f, 1f));
            var inverse = basis.Inverse;
            var forward = inverse.MultiplyVector(isLookLikeRotateMatrix.MultiplyVector(Vector3.Forward));
            var up = inverse.MultiplyVector(isLookLikeRotateMatrix.MultiplyVector(Vector3.Up));
            Transform.Rotation = Quaternion.LookRotation(forward, up);
        }

        float zoom = ScaleNormalCamSize() / camera.OrthographicSize;
        var anim = AnimationScale(Time.GameTime);
        Transform.LocalScale = new Vector3(zoom * anim.x, zoom * anim.y, zoom * anim.z);
    }

    static Vector4 Column(Vector3 v) => new(v.x, v.y, v.z, 0f);

    /// <summary>The pop-in, the shrink, full size, or nothing before the open time.</summary>
    internal Vector3 AnimationScale(float now)
    {
        if (OpenBegin <= now && now < OpenBegin + OpenDuration())
        {
            float t = (now - OpenBegin) / OpenDuration();
            return new Vector3(TweenFuns.Elastic.easeOut(t, 0f, 1f, 1f, 0f, 0f), TweenFuns.Bounce.easeOut(t, 0f, 1f, 1f), 1f);
        }

        if (CloseBegin <= now && now < CloseBegin + CloseDuration())
        {
            float a = TweenFuns.Back.easeIn((now - CloseBegin) / CloseDuration(), 0f, 1f, 1f, 0f);
            return new Vector3(1f - a, 1f - a, 1f);
        }

        return now >= OpenBegin ? Vector3.One : new Vector3(0f, 0f, 1f);
    }
}
