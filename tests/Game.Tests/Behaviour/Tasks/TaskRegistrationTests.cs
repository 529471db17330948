using BehaviourTrees;
using Marrowick;
using MyCommon;
using Scripting;

namespace Game.Tests.Tasks;

/// <summary>Every task class of the game can be named by a tree asset and is visible to the scripts.</summary>
public sealed class TaskRegistrationTests
{
    [Fact]
    public void Every_task_class_is_registered_with_the_trees_and_the_scripts()
    {
        BehaviourTasks.Register();
        var bindings = new BindingRegistry();
        GameScriptBindings.RegisterAll(bindings);
        var tasks = typeof(BTActionBase).Assembly.GetTypes().Where(t => typeof(BehaviourTask).IsAssignableFrom(t) && !t.IsAbstract && t.IsPublic).ToList();

        Assert.NotEmpty(tasks);
        Assert.Empty(tasks.Where(t => !TaskRegistry.IsRegistered(t.Name)).Select(t => t.Name + " (trees)")
            .Concat(tasks.Where(t => !bindings.IsRegistered(t)).Select(t => t.Name + " (scripts)")));
    }
}
