/*
 * Announces the vehicle, shooting post and helicopter types to three separate registries, each
 * through its own method. Register hands the task classes to the tree runtime, RegisterComponents
 * hands GatlingStopFireAction to the component registry, and RegisterScripts walks ScriptTypes to
 * expose them to scripts. The methods share no changing state and do not call one another, so a
 * new task needs an entry both in Register and in ScriptTypes.
 */
using BehaviourTrees;
using Engine.Templating;
using Scripting;

namespace Marrowick;

/// <summary>Behaviour tasks of vehicles, shooting posts and the helicopter.</summary>
public static class VehiclesTasks
{
    /// <summary>
    /// Holds two entries that Register lacks: EBunkerPosType, an enum and no task, and
    /// GatlingStopFireAction, which is registered as a component instead.
    /// </summary>
    static readonly Type[] ScriptTypes =
    [
        typeof(VehicleMoveAction), typeof(SetBunkerRangeAction), typeof(EBunkerPosType), typeof(GetBunkerPosAction),
        typeof(HelicopterMoveAction), typeof(CheckHelicopterLanding), typeof(FindHelicopterObjectAction),
        typeof(FindHelicopterOnBoardPosAction), typeof(FindHelicopterSitPosAction), typeof(GatlingAimAction),
        typeof(GatlingFireAction), typeof(GatlingStopFireAction), typeof(MoveShellCraterAction),
        typeof(MoveShellCraterToTargetAction), typeof(ProcessShellHitAction), typeof(StopShellCraterAction),
    ];

    /// <summary>Registers every task of the family with the tree runtime.</summary>
    public static void Register()
    {
        // The global:: prefix binds to the task class outside any namespace, even if Marrowick
        // gains a type of the same name.
        TaskRegistry.Register<global::VehicleMoveAction>();
        TaskRegistry.Register<global::SetBunkerRangeAction>();
        TaskRegistry.Register<global::GetBunkerPosAction>();
        TaskRegistry.Register<global::HelicopterMoveAction>();
        TaskRegistry.Register<global::CheckHelicopterLanding>();
        TaskRegistry.Register<global::FindHelicopterObjectAction>();
        TaskRegistry.Register<global::FindHelicopterOnBoardPosAction>();
        TaskRegistry.Register<global::FindHelicopterSitPosAction>();
        TaskRegistry.Register<global::GatlingAimAction>();
        TaskRegistry.Register<global::GatlingFireAction>();
        TaskRegistry.Register<global::MoveShellCraterAction>();
        TaskRegistry.Register<global::MoveShellCraterToTargetAction>();
        TaskRegistry.Register<global::ProcessShellHitAction>();
        TaskRegistry.Register<global::StopShellCraterAction>();
    }

    /// <summary>The family's scene component, which the helicopter rig may carry.</summary>
    public static void RegisterComponents() => ComponentRegistry.Register<global::GatlingStopFireAction>();

    /// <summary>Makes the family's tasks, their enum and its component visible to the scripts.</summary>
    public static void RegisterScripts(BindingRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var type in ScriptTypes) registry.Register(type);
    }
}
