using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Plays an animation on the actor for a while, optionally turned toward a target, with an indicator over the player
/// that the scripts draw (a countdown circle, a circle with an icon, a progress bar or an emotion bubble). The time
/// runs on the game clock (a speed-up tap shortens it), or, with <see cref="timerByCircle"/>, until the indicator
/// reports its end. Then the animator's speed goes back to 1 and the task succeeds.
/// </summary>
[ScriptVisible]
public sealed class PlayAnimationAction : BTActionBase
{
    float timer;
    float duration;
    Animator? animator;
    readonly Action<string> onCircleFinishInfo;
    readonly Action onCircleFinish;
    readonly Action<string, float> onClickSpeedUp;

    public PlayAnimationAction()
    {
        onCircleFinishInfo = OnCircleFinish;
        onCircleFinish = OnCircleFinish;
        onClickSpeedUp = OnClickSpeedUp;
    }

    /// <summary>The object whose animator plays; empty means the player.</summary>
    public SharedSceneObject Self = new();

    public SharedString AnimationName = new();

    /// <summary>Turn the player toward <see cref="LookTarget"/> every update.</summary>
    public bool LookAt;

    public SharedSceneObject LookTarget = new();

    public WorldUIShowType worldUIShowType;

    public WorldUIIconType worldUIIconType;

    /// <summary>The play time when both <see cref="MinDuration"/> and <see cref="MaxDuration"/> are 0.</summary>
    public SharedFloat Duration = new();

    /// <summary>With <see cref="MaxDuration"/>: the play time is drawn from this range (both ends included).</summary>
    public float MinDuration;

    public float MaxDuration;

    public float PlaySpeed = 1f;

    /// <summary>Succeed at the first update, without waiting.</summary>
    public bool ImmediatelyReturn;

    /// <summary>Wait for the indicator's end instead of the game clock.</summary>
    public bool timerByCircle;

    public string hatPath = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head/Hat";

    public string pointPath = "Root/Point";

    public string circleIconPointPath = "Root/CircleIconPoint";

    public string progressPointPath = "Root/ProgressPoint";

    public override void OnStart()
    {
        timer = 0f;
        var self = Self.Value;
        animator = TaskWorld.AnimatorOf(EngineObject.IsAlive(self) ? self : TaskWorld.PlayerObject(Behavior));
        if (animator == null)
        {
            Log.Error("PlayAnimationAction:没有动画组件");
            return;
        }

        duration = MinDuration == 0f && MinDuration == MaxDuration ? Duration.Value : EngineRandom.Range(MinDuration, MaxDuration);
        animator.Play(AnimationName.Value ?? string.Empty, 0, 0f);
        animator.Speed = PlaySpeed;
        ShowIndicator();
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(animator))
        {
            ForceFinish();
            Log.Error("动物蒸发了 强制关闭行为树");
            return BehaviourStatus.Failure;
        }

        if (LookAt)
        {
            var target = LookTarget.Value;
            var player = TaskWorld.Player(Behavior);
            if (!EngineObject.IsAlive(target) || !EngineObject.IsAlive(player))
            {
                Log.Error("为空!!! LookTarget=" + target + ", player=" + player);
                return BehaviourStatus.Failure;
            }

            var direction = target.Transform.Position - player.Transform.Position;
            if (direction != Vector3.Zero) player.Transform.Forward = direction;
        }

        if (!ImmediatelyReturn)
        {
            if (!timerByCircle) timer += Time.DeltaTime;
            if (timer < duration) return BehaviourStatus.Running;
        }

        animator.Speed = 1f;
        return BehaviourStatus.Success;
    }

    /// <summary>The scripts' speed-up of the indicator: the clock jumps ahead by <paramref name="seconds"/>.</summary>
    public void OnClickSpeedUp(string icon, float seconds)
    {
        if (!timerByCircle) timer += seconds;
    }

    /// <summary>The indicator's end: with <see cref="timerByCircle"/> the play time is over.</summary>
    public void OnCircleFinish()
    {
        if (timerByCircle) timer = duration;
    }

    public void OnCircleFinish(string info) => OnCircleFinish();

    void ShowIndicator()
    {
        var player = TaskWorld.Player(Behavior);
        if (worldUIShowType == WorldUIShowType.None || !EngineObject.IsAlive(player)) return;
        // The name of a defined value is kept by the runtime; ToString would box the value first.
        string icon = Enum.GetName(worldUIIconType) ?? worldUIIconType.ToString();
        switch (worldUIShowType)
        {
            case WorldUIShowType.Circle:
                if (player is Hunter hunter)
                {
                    hunter.circleParam = TSBridge.Circle(player.Transform.Find(pointPath), duration, onCircleFinishInfo, new Vector3(0f, 2f, 0f), hunter.closeCircleAction);
                }
                else
                {
                    Log.Warning("PlayAnimationAction: a circle needs a hunter, not " + player);
                }

                break;
            case WorldUIShowType.CircelIcon:
                var anchor = player.Transform.Find(worldUIIconType == WorldUIIconType.Dizziness ? hatPath : circleIconPointPath);
                TSBridge.CircleIcon(anchor, duration, onCircleFinishInfo, onClickSpeedUp, Vector3.Zero, icon);
                break;
            case WorldUIShowType.Progress:
                TSBridge.ProgressBar(player.Transform.Find(progressPointPath), icon, duration, onCircleFinish);
                break;
            case WorldUIShowType.Emotion:
                TSBridge.Emotion(player.Transform.Find(pointPath), icon, duration, onCircleFinish, true);
                break;
        }
    }
}
