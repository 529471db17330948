using BehaviourTrees;
using Engine;
using Framework;
using Marrowick;
using MyCommon;
using Scripting;

/// <summary>
/// Base of the animal tasks that react to a world event. The handler is subscribed on the framework's event bus at
/// the task's first start and unsubscribed from the same bus when the tree completes (a pooled behaviour's disable
/// counts), so it runs for every event from then on, also while the task itself is not running, but never after its
/// behaviour has ended. Events reach <see cref="Handle"/> only while the animal's object exists.
/// </summary>
[ScriptVisible]
public abstract class AnimalEventAction : BTActionBase
{
    readonly int eventId;
    readonly EventHandler<GameEventArgs> handler;
    EventComponent? bus;
    Animal? animal;
    NavPathFinder? finder;

    protected AnimalEventAction(int eventId)
    {
        this.eventId = eventId;
        handler = OnEvent;
    }

    /// <summary>The point database, found at the first start.</summary>
    protected NavPathFinder? Finder => finder;

    /// <summary>The hunting ground of the behaviour.</summary>
    protected int Ground => TaskWorld.Ground(Behavior);

    public override void OnStart()
    {
        Subscribe();
        finder = TaskWorld.Finder(finder);
        animal = TaskWorld.PlayerAs<Animal>(Behavior);
    }

    public override void OnBehaviorComplete()
    {
        if (bus is null) return;
        if (EngineObject.IsAlive(bus) && bus.Check(eventId, handler)) bus.Unsubscribe(eventId, handler);
        bus = null;
    }

    /// <summary>One event of the task's kind, for the live animal of the behaviour.</summary>
    protected abstract void Handle(Animal animal, GameEventArgs e);

    void Subscribe()
    {
        if (bus is not null) return;
        var current = GameEntry.Event;
        if (!EngineObject.IsAlive(current))
        {
            Log.Error(GetType().Name + ": no event component, the task hears no event");
            return;
        }

        current.Subscribe(eventId, handler);
        bus = current;
    }

    void OnEvent(object? sender, GameEventArgs e)
    {
        if (EngineObject.IsAlive(animal)) Handle(animal, e);
    }
}
