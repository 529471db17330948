/*
 * Scans the game's assembly by reflection and checks that each concrete task class is known to
 * both the tree runtime and the script bindings, so a new task left out of either fails here by
 * name.
 */
using BehaviourTrees;
using Marrowick;
using MyCommon;
using Scripting;

namespace Game.Tests.Tasks;

/// <summary>Every game task can be named by a tree asset and reached by the scripts, with the enums of its fields.</summary>
public sealed class TaskRegistrationTests
{
    static readonly Type[] GameTypes = typeof(BTActionBase).Assembly.GetTypes();

    [Fact]
    public void Every_task_class_of_the_game_is_registered_with_the_runtime_and_the_scripts()
    {
        BehaviourTasks.Register();
        var registry = new BindingRegistry();
        GameScriptBindings.RegisterAll(registry);
        var tasks = GameTypes.Where(t => t.IsSubclassOf(typeof(BehaviourTask)) && !t.IsAbstract).ToArray();

        // Guards the checks below, which would pass on an empty scan.
        Assert.Contains(typeof(CollectDeadAnimalAction), tasks);
        Assert.Empty(tasks.Where(t => !TaskRegistry.IsRegistered(t.Name)).Select(t => t.Name));
        Assert.Empty(tasks.Where(t => !registry.IsRegistered(t)).Select(t => t.Name));
        // GetFields returns public fields only, inherited ones included; enums from other
        // assemblies are left out.
        var fieldEnums = tasks.SelectMany(t => t.GetFields()).Select(f => f.FieldType).Where(f => f.IsEnum && f.Assembly == typeof(BTActionBase).Assembly).Distinct();
        Assert.Empty(fieldEnums.Where(e => !registry.IsRegistered(e)).Select(e => e.Name));
    }
}
