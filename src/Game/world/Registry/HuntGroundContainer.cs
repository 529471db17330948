using Engine;
using Scripting;

namespace Marrowick;

/// <summary>
/// The registry of the actors on the seven hunting grounds, per ground and per actor kind, and the keeper of the
/// navigation-agent priority numbers 1 to 19 of each ground, which it hands out to the scripts. Its state is static
/// and lives for the process; the component only names the scene node under which the grounds lie: child g of that
/// node is ground g, and each ground node has the children "Customers", "HuntGuides", "Animals" and "Traps".
/// </summary>
[ScriptVisible]
public sealed class HuntGroundContainer : SceneComponent
{
    /// <summary>The error when a ground has no free priority number.</summary>
    internal const string NoPriorityError = "优先级用完了";

    const int PriorityCount = 19;

    /// <summary>Number of hunting grounds.</summary>
    public static int huntGroundCount = 7;

    /// <summary>Customers, one list per ground, in registration order.</summary>
    public static List<List<Huntable>> customerList = new(7);

    /// <summary>Hunt guides, one list per ground.</summary>
    public static List<List<Huntable>> huntGuideList = new(7);

    /// <summary>Animals, one list per ground.</summary>
    public static List<List<Huntable>> animalsList = new(7);

    /// <summary>Traps and baits, one list per ground.</summary>
    public static List<List<Huntable>> trapsList = new(7);

    /// <summary>Per ground, 19 flags: flag i set means priority i + 1 is taken.</summary>
    public static List<bool[]> priorityArray = new(7);

    /// <summary>The scene node of the registry component: its children are the grounds.</summary>
    public static Transform? root;

    static HuntGroundContainer()
    {
        BuildState();
        ProcessState.Register(typeof(HuntGroundContainer), static () =>
        {
            // The scripts may have put lists of their own in the slots: a new run gets new ones.
            huntGroundCount = 7;
            customerList = new(7);
            huntGuideList = new(7);
            animalsList = new(7);
            trapsList = new(7);
            priorityArray = new(7);
            root = null;
            BuildState();
        });
    }

    /// <summary>Records this component's node as the grounds' parent. The lists are the process's own and stay as they
    /// are: a second registry (a reloaded scene) takes over the node, not the actors or the taken priorities.</summary>
    protected override void Awake() => root = Transform;

    /// <summary>The live list of actors of kind <paramref name="type"/> on ground <paramref name="hgId"/> (not a copy);
    /// kind <see cref="EHGType.None"/> has no list and answers a new empty one. Entries whose actor was destroyed
    /// without being removed stay until removed: readers skip them.</summary>
    public static List<Huntable> GetSceneObjects(EHGType type, int hgId) => ListOf(type)?[hgId] ?? [];

    /// <summary>Registers <paramref name="actor"/> on ground <paramref name="hgId"/> as kind <paramref name="type"/>:
    /// its hook runs, its node moves under the ground's node of that kind (a scene root when there is none), and it
    /// is appended to the list. Adding an actor twice lists it twice. Kind None does nothing.</summary>
    public static void AddToHuntGround(EHGType type, Huntable actor, int hgId)
    {
        var list = ListOf(type);
        if (list is null) return;
        ArgumentNullException.ThrowIfNull(actor);
        actor.OnAddToHuntGround(hgId);
        actor.Transform.SetParent(KindNode(type, hgId));
        list[hgId].Add(actor);
    }

    /// <summary>Unregisters <paramref name="actor"/>: clears its behaviour, runs its hook, removes its first entry
    /// from the list and moves its node under <paramref name="newParent"/> (none: a scene root). Kind None does nothing.</summary>
    public static void RemoveFromHuntGround(EHGType type, Huntable actor, int hgId, Transform? newParent = null)
    {
        var list = ListOf(type);
        if (list is null) return;
        ArgumentNullException.ThrowIfNull(actor);
        actor.behavior = null;
        actor.OnRemoveFromHuntGround(hgId);
        // By reference: destroyed actors all compare equal to each other (and to null), so an equality search
        // could take another dead entry.
        var actors = list[hgId];
        for (int i = 0; i < actors.Count; i++)
        {
            if (!ReferenceEquals(actors[i], actor)) continue;
            actors.RemoveAt(i);
            break;
        }

        actor.Transform.SetParent(newParent);
    }

    /// <summary>Takes the lowest free priority number 1 to 19 of ground <paramref name="hgId"/>; 0 with an error when
    /// all are taken.</summary>
    public static int GetAgentPriority(int hgId)
    {
        var flags = priorityArray[hgId];
        for (int i = 0; i < flags.Length; i++)
        {
            if (flags[i]) continue;
            flags[i] = true;
            return i + 1;
        }

        Log.Error(NoPriorityError);
        return 0;
    }

    /// <summary>Gives priority number <paramref name="priority"/> of ground <paramref name="hgId"/> back; 0 is ignored.</summary>
    public static void RecyleAgentPriority(int hgId, int priority)
    {
        if (priority == 0) return;
        priorityArray[hgId][priority - 1] = false;
    }

    static void BuildState()
    {
        customerList.Clear();
        huntGuideList.Clear();
        animalsList.Clear();
        trapsList.Clear();
        priorityArray.Clear();
        for (int g = 0; g < huntGroundCount; g++)
        {
            customerList.Add([]);
            huntGuideList.Add([]);
            animalsList.Add([]);
            trapsList.Add([]);
            priorityArray.Add(new bool[PriorityCount]);
        }
    }

    static List<List<Huntable>>? ListOf(EHGType type) => type switch
    {
        EHGType.Customers => customerList,
        EHGType.HuntGuides => huntGuideList,
        EHGType.Animals => animalsList,
        EHGType.Traps => trapsList,
        _ => null,
    };

    /// <summary>The ground's child node named after the kind, or none (no registry node, or no such child).</summary>
    static Transform? KindNode(EHGType type, int hgId)
    {
        var grounds = root.OrNull();
        if (grounds is null || hgId >= grounds.ChildCount) return null;
        return grounds.GetChild(hgId).Find(type.ToString());
    }
}
