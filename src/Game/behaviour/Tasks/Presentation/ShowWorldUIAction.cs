using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Asks the scripts for an indicator over the player (a circle, a circle with an icon, a progress bar or an emotion
/// bubble, anchored at the player's child named by the paths below) for <see cref="Duration"/> seconds, and succeeds
/// once the scripts report its end. A kind whose script callback is not installed shows nothing and reports no end,
/// so the task keeps waiting, as it does for <see cref="WorldUIShowType.None"/>. Without a player it warns and fails.
/// </summary>
[ScriptVisible]
public sealed class ShowWorldUIAction : BTActionBase
{
    readonly Action<string> onCircleEndInfo;
    readonly Action onCircleEnd;
    bool circleEnded;
    bool noPlayer;

    public ShowWorldUIAction()
    {
        onCircleEndInfo = CircleEnd;
        onCircleEnd = CircleEnd;
    }

    public SharedFloat Duration = new();

    public WorldUIShowType worldUIShowType;

    public WorldUIIconType worldUIIconType;

    /// <summary>Whether an emotion bubble shows its background.</summary>
    public bool ShowBg = true;

    /// <summary>The offset of a circle from its anchor.</summary>
    public Vector3 offset;

    public string hatPath = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head/Hat";

    public string pointPath = "Root/Point";

    public string circleIconPointPath = "Root/CircleIconPoint";

    public string progressPointPath = "Root/ProgressPoint";

    public override void OnStart()
    {
        circleEnded = false;
        var player = TaskWorld.Player(Behavior);
        noPlayer = !EngineObject.IsAlive(player);
        if (!EngineObject.IsAlive(player)) return;
        var anchors = player.Transform;
        float time = Duration.Value;
        switch (worldUIShowType)
        {
            case WorldUIShowType.Circle:
                TSBridge.Circle(anchors.Find(pointPath), time, onCircleEndInfo, offset, null);
                break;
            case WorldUIShowType.CircelIcon:
                var anchor = anchors.Find(worldUIIconType == WorldUIIconType.Dizziness ? hatPath : circleIconPointPath);
                TSBridge.CircleIcon(anchor, time, onCircleEndInfo, null, offset, worldUIIconType.ToString());
                break;
            case WorldUIShowType.Progress:
                TSBridge.ProgressBar(anchors.Find(progressPointPath), worldUIIconType.ToString(), time, onCircleEnd);
                break;
            case WorldUIShowType.Emotion:
                TSBridge.Emotion(anchors.Find(pointPath), worldUIIconType.ToString(), time, onCircleEnd, ShowBg);
                break;
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (noPlayer) return TaskWorld.Refuse(this, "no player to show an indicator over");
        return circleEnded ? BehaviourStatus.Success : BehaviourStatus.Running;
    }

    /// <summary>The scripts' report that the indicator ended.</summary>
    public void CircleEnd() => circleEnded = true;

    public void CircleEnd(string info) => CircleEnd();
}
