using Engine;
using Engine.Templating;

namespace Marrowick;

/// <summary>
/// Debug harness, not part of the game: it starts behaviours by name for an animal or hunter made from its templates
/// on ground <see cref="HgId"/>, with that ground's rank fixed at <see cref="Rank"/> (for the scripts' rank query and
/// the point database alike). The behaviour type and the tree share the name, so its scene has one behaviour node per
/// tree it starts: the hunt scene has one for each building hunt. Its debug scene "TestBehavior" lays one harness per
/// ground over the running hunt scene, each starting its ground's building hunt.
/// </summary>
public sealed class TestBehavior : SceneComponent
{
#pragma warning disable CA1051 // set on the scene object
    public ObjectTemplate? animal;
    public ObjectTemplate? hunter;

    /// <summary>Place each actor at a random walkable animal point of the ground; otherwise at the origin.</summary>
    public bool RandomPos = true;

    public int HgId;
    public int Rank;
    public NavPathFinder? finder;

    /// <summary>Counts the actors made; each one's name ends with its number.</summary>
    public int curIndex;

    /// <summary>The last hunter started with hunt type <see cref="EHuntType.Normal"/>.</summary>
    public Huntable? curPlayer;

    /// <summary>Start the building hunt of <see cref="HgId"/> when the harness starts (its debug scene sets it).</summary>
    public bool startBuildingOnStart;
#pragma warning restore CA1051

    /// <summary>The tree (and behaviour type) and hunt type of each ground's building hunt, grounds 0 to 6.</summary>
    static readonly (string Tree, EHuntType HuntType)[] BuildingHunts =
    [
        ("BunkerHunt", EHuntType.Watchtower),
        ("DogHunt", EHuntType.Dog),
        ("BunkerHunt", EHuntType.Tent),
        ("HorseHunt", EHuntType.Horse),
        ("CarHunt", EHuntType.Car),
        ("PlaneHunt", EHuntType.Plane),
        ("PlaneHunt7", EHuntType.Plane),
    ];

    Func<int, int>? installedRank;

    /// <summary>The scripts' rank query answers <see cref="Rank"/> for every ground while the harness lives.</summary>
    protected override void Awake() => TSBridge.HuntGroundRank = installedRank = _ => Rank;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(TSBridge.HuntGroundRank, installedRank)) TSBridge.HuntGroundRank = null;
    }

    /// <summary>
    /// A harness of a debug scene laid over the hunt scene cannot name that scene's point database on its object, so
    /// without one it takes the scene's; then it starts its building hunt when asked to.
    /// </summary>
    protected override void Start()
    {
        if (!finder.Alive()) finder = TaskWorld.Finder(null);
        if (startBuildingOnStart) StartBuildingBehavior();
    }

    protected override void Update()
    {
        if (finder.Alive()) finder.SetHgRank(HgId, Rank);
    }

    /// <summary>Starts a hunter on the building hunt of <see cref="HgId"/>; another ground logs an error.</summary>
    public void StartBuildingBehavior()
    {
        if ((uint)HgId >= (uint)BuildingHunts.Length)
        {
            Log.Error("猎场id 错误");
            return;
        }

        var (tree, huntType) = BuildingHunts[HgId];
        StartBehavior(EHGType.Customers, tree, huntType);
    }

    /// <summary>
    /// Makes an animal (<see cref="EHGType.Animals"/>) or a hunter (<see cref="EHGType.Customers"/>) from its template
    /// and starts the behaviour <paramref name="name"/> for it (as type and tree) on <see cref="HgId"/>.
    /// </summary>
    public Behavior? StartBehavior(EHGType kind, string name, EHuntType huntType)
    {
        var template = kind == EHGType.Animals ? animal : kind == EHGType.Customers ? hunter : null;
        if (template is null)
        {
            Log.Error("TestBehavior: no template for " + kind + ".");
            return null;
        }

        var position = RandomPos && finder.Alive() ? finder.GetRandomPoint(HgId, NavPathFinder.AnimalType) : Vector3.Zero;
        var obj = EngineObject.Instantiate(template, position, Quaternion.Identity);
        obj.Name += curIndex;
        curIndex++;
        var player = obj.GetComponent<Huntable>();
        if (!player.Alive())
        {
            Log.Error("TestBehavior: the template of " + kind + " has no actor.");
            EngineObject.Destroy(obj);
            return null;
        }

        bool normalHunter = kind == EHGType.Customers && huntType == EHuntType.Normal;
        if (normalHunter) curPlayer = player;
        var info = new BehaviorInfo { player = player, HuntGroundId = HgId, EHGType = kind, EHuntType = huntType };
        return BTManager.Instance?.StartBehavior(name, name, info, () =>
        {
            Log.Error("行为完成");
            if (kind != EHGType.Customers) return;
            if (normalHunter && ReferenceEquals(curPlayer, player)) curPlayer = null;
            if (player.Alive()) EngineObject.Destroy(player.SceneObject);
        });
    }

    /// <summary>Interrupts the current hunter's behaviour.</summary>
    public void InterruptBehavior()
    {
        if (curPlayer.Alive()) curPlayer.InterruptBehavior();
    }

    public void OnFailed() => Log.Error("行为失败");
}
