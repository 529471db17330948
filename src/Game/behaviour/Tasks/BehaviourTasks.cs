/*
 * Fills the tree runtime's task registry: the first call adds TSAction and the variable type named
 * Huntable directly and leaves the rest to the families' Register methods, while later calls
 * return at the flag.
 */
using BehaviourTrees;
using Engine;

namespace Marrowick;

/// <summary>Registers the behaviour tasks of the game with the tree runtime, once: each family registers its own.</summary>
public static class BehaviourTasks
{
    [ProcessLifetime("the task registry keeps what was registered into it")]
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        // Set before the registrations, so a call made from inside one of them returns at once
        // instead of starting over.
        registered = true;
        GeneralTasks.Register();
        TaskRegistry.Register<global::TSAction>();
        TaskRegistry.RegisterVariable<SharedHuntable>("Huntable");
        AnimalShotTasks.Register();
        AnimalTrapTasks.Register();
        AnimalDeathTasks.Register();
        AnimalStateTasks.Register();
        PresentationTasks.Register();
        TutorialTasks.Register();
        LookupTasks.Register();
        HunterSearchTasks.Register();
        HunterShotTasks.Register();
        HunterCollectTasks.Register();
        HunterRouteTasks.Register();
        MovementTasks.Register();
        PositionsTasks.Register();
        ToolsTasks.Register();
        VehiclesTasks.Register();
    }
}
