using BehaviourTrees;
using Engine;
using Engine.Templating;
using Marrowick;
using Scripting;

/// <summary>
/// Creates a scene object for the behaviour. With <see cref="usedAb"/> it loads the object template named
/// <see cref="assetPath"/> and places a copy at <see cref="CreatPos"/> (the player's position when that is zero),
/// succeeding once the copy is made; a failed load is logged and the task keeps running. Without it, it copies
/// <see cref="Template"/> where the template stands and, with <see cref="Revertible"/>, records the copy in the
/// behaviour's undo log so that a revert removes it; an empty template is an error that finishes the behaviour.
/// </summary>
[ScriptVisible]
public sealed class CreateSceneObjectAction : BTActionBase
{
    internal const string EmptyTemplateError = "不能创建空物体";

    readonly TemplateLoad load;

    public CreateSceneObjectAction() => load = new TemplateLoad(nameof(CreateSceneObjectAction), OnLoaded, OnFailed);

    /// <summary>The object to copy without <see cref="usedAb"/>.</summary>
    public SharedSceneObject Template = new();

    /// <summary>Where a loaded template's copy is placed; zero means the player's position.</summary>
    public SharedVector3 CreatPos = new();

    /// <summary>Output: the created object.</summary>
    public SharedSceneObject storedValue = new();

    public SharedBool Revertible = true;

    /// <summary>The short name of the object template to load with <see cref="usedAb"/>.</summary>
    public SharedString assetPath = new();

    /// <summary>Load <see cref="assetPath"/> instead of copying <see cref="Template"/>.</summary>
    public bool usedAb = true;

    /// <summary>The loaded template's copy has been placed.</summary>
    public bool loadComplete;

    public override void OnStart()
    {
        if (CreatPos.Value == Vector3.Zero)
        {
            var player = TaskWorld.PlayerObject(Behavior);
            if (player != null) CreatPos.Value = player.Transform.Position;
        }

        if (usedAb)
        {
            loadComplete = false;
            load.Start(assetPath.Value);
            return;
        }

        var template = Template.Value;
        if (!EngineObject.IsAlive(template))
        {
            Log.Error(EmptyTemplateError);
            ForceFinish();
            return;
        }

        var copy = EngineObject.Instantiate(template);
        storedValue.Value = copy;
        if (Revertible.Value && EngineObject.IsAlive(Behavior)) Behavior.Record(copy, new DestroySnapshot(copy));
    }

    public override BehaviourStatus OnUpdate() => !usedAb || loadComplete ? BehaviourStatus.Success : BehaviourStatus.Running;

    public override void OnEnd() => load.End();

    void OnLoaded(string assetName, ObjectTemplate template)
    {
        storedValue.Value = EngineObject.Instantiate(template, CreatPos.Value, Quaternion.Identity);
        loadComplete = true;
    }

    void OnFailed(string assetName, string message) => Log.Error(nameof(CreateSceneObjectAction) + " m 失败 ： " + message + "   path : " + assetName);
}
