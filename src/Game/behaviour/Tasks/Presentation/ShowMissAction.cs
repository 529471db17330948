using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// After a shot that did not hit <see cref="animal"/>, asks the scripts to float <see cref="str"/> over the hunter's
/// "Root/Point"; after a hit it shows nothing. Succeeds; without the animal, or with a player that is no hunter or
/// has no such anchor, it warns and fails.
/// </summary>
[ScriptVisible]
public sealed class ShowMissAction : OneStepAction
{
    internal const string AnchorPath = "Root/Point";

    public string str = string.Empty;

    public Color textCol;

    public Color outlineCol;

    /// <summary>The animal of the shot.</summary>
    public SharedHuntable animal = new();

    protected override BehaviourStatus Act()
    {
        if (animal.Value is not Animal shot || !EngineObject.IsAlive(shot)) return TaskWorld.Refuse(this, "the shot's animal is missing");
        if (shot.isHitting) return BehaviourStatus.Success;
        var hunter = TaskWorld.PlayerAs<Hunter>(Behavior);
        if (hunter == null) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        var anchor = hunter.Transform.Find(AnchorPath);
        if (anchor == null) return TaskWorld.Refuse(this, "the hunter has no " + AnchorPath);
        TSBridge.ShowCustomStrUi(str, textCol, outlineCol, anchor);
        return BehaviourStatus.Success;
    }
}
