using System.Globalization;
using System.Text;
using BehaviourTrees;
using Engine;
using Engine.Templating;
using Game.Tests.Actors;
using Game.Tests.Behaviour;
using Marrowick;

namespace Game.Tests.Tasks;

/// <summary>
/// The world a task family is tested in: the actors' world (registry, event bus, resources over the repository's
/// content, tap dispatcher, effect pools), a behaviour manager with the nodes "Animal" and "Customer", a point
/// database whose ground 0 is a walkable grid one unit apart from -30 to 30, and the log captured. A test builds a
/// small tree around the task, starts it for an actor, steps frames and reads statuses and side effects.
/// </summary>
sealed class TaskHarness : IDisposable
{
    /// <summary>States an actor's animator knows: an idle, the walks, the hunter's shot clip with its event, the
    /// reap, and a two-second death.</summary>
    const string Controller = """
        {
          "name": "Actor", "defaultState": "Idle",
          "clips": [
            { "name": "Idle", "length": 1, "loop": true }, { "name": "Walk", "length": 1, "loop": true },
            { "name": "Run", "length": 1, "loop": true }, { "name": "WalkSee", "length": 1, "loop": true },
            { "name": "Circulation_Reap", "length": 0.75 }, { "name": "SqualResearch", "length": 2.5 },
            { "name": "scratching his head single", "length": 1.5 }, { "name": "AimGun", "length": 1, "loop": true },
            { "name": "ShotGun", "length": 1, "events": [ { "time": 0.3, "function": "Shot" } ] },
            { "name": "Death", "length": 2 }, { "name": "Land", "length": 1 } ],
          "states": [
            { "name": "Idle", "clip": "Idle" }, { "name": "Walk", "clip": "Walk" }, { "name": "Run", "clip": "Run" },
            { "name": "WalkSee", "clip": "WalkSee" }, { "name": "Circulation_Reap", "clip": "Circulation_Reap" },
            { "name": "SqualResearch", "clip": "SqualResearch" }, { "name": "scratching his head single", "clip": "scratching his head single" },
            { "name": "AimGun", "clip": "AimGun" }, { "name": "ShotGun", "clip": "ShotGun" },
            { "name": "Death", "clip": "Death" }, { "name": "Land", "clip": "Land" } ]
        }
        """;

    readonly ActorsFixture world;
    readonly double step;
    int treeCount;

    public TaskHarness(double step = 1.0 / 64.0)
    {
        this.step = step;
        world = new ActorsFixture(step);
        EngineRandom.InitState(15); // the same draws on every run, so a failure repeats
        TaskRegistry.Register<HoldTask>();
        HoldTask.Events.Clear();
        var managerObject = new SceneObject("BTManager");
        foreach (var type in new[] { "Animal", "Customer" })
        {
            var node = new SceneObject(type);
            node.Transform.SetParent(managerObject.Transform, false);
            node.AddComponent<BehaviorNode>().BehaviorType = type;
        }

        Manager = managerObject.AddComponent<BTManager>();
        var navMesh = new SceneObject("Game1NavMesh");
        var finderObject = new SceneObject("NavPathFinder");
        finderObject.Transform.SetParent(navMesh.Transform, false);
        Finder = finderObject.AddComponent<NavPathFinder>();
        // The finder's start reads the shipped point files (the content's synchronous loads answer nothing, and say
        // so); the grid replaces them.
        Scope.Tolerate("LoadAsset为空:Assets/_Project_Assets/Json/1/HuntGroundPoints/");
        GameLoop.Step();
        Finder.Load(path => path.Contains("HuntGround0", StringComparison.Ordinal) ? Grid(30) : null);
        Log = new LogCapture();
    }

    public BTManager Manager { get; }

    public NavPathFinder Finder { get; }

    public LogCapture Log { get; }

    /// <summary>Income reports and disappearances, in order.</summary>
    public List<string> Events => world.Events;

    /// <summary>How often a behaviour's finish callback ran.</summary>
    public int Finished { get; private set; }

    /// <summary>A tree of one root node (JSON) and the given variable declarations (JSON objects).</summary>
    public static string Tree(string root, params string[] variables) =>
        "{ \"name\": \"T\", \"variables\": [" + string.Join(", ", variables) + "], \"root\": " + root + " }";

    /// <summary>Starts a behaviour running <paramref name="tree"/> for <paramref name="player"/> on ground 0: an animal
    /// under "Animal" as an animal, anything else under "Customer" as a customer (a dog unregistered, as dogs are).</summary>
    public Behavior Start(string tree, Huntable player, EHuntType huntType = EHuntType.Normal, int attributeId = 101, int weaponId = 1)
    {
        string name = "T" + (++treeCount).ToString(CultureInfo.InvariantCulture);
        var asset = BehaviourTreeAsset.Parse(tree.Replace("\"name\": \"T\"", "\"name\": \"" + name + "\"", StringComparison.Ordinal))!;
        Manager.BehaviorItems.Add(asset);
        bool isAnimal = player is Animal;
        var info = new BehaviorInfo
        {
            player = player,
            HuntGroundId = 0,
            EHGType = isAnimal ? EHGType.Animals : player is Dog ? EHGType.None : EHGType.Customers,
            AttributeId = attributeId,
            WeaponId = weaponId,
            EHuntType = huntType,
        };
        return Manager.StartBehavior(isAnimal ? "Animal" : "Customer", name, info, () => Finished++)!;
    }

    public static T Task<T>(Behavior behavior)
        where T : BehaviourTask => behavior.BehaviorTree!.Tasks.OfType<T>().First();

    public static BehaviourTask TaskById(Behavior behavior, int id) => behavior.BehaviorTree!.FindTask(id)!;

    public static BehaviourStatus TreeStatus(Behavior behavior) => behavior.BehaviorTree!.ExecutionStatus;

    public void Step(int frames = 1) => GameLoop.Run(frames);

    /// <summary>Runs <paramref name="seconds"/> of game time (whole frames, rounded up).</summary>
    public void Run(double seconds) => Step((int)Math.Ceiling((seconds / step) - 1e-9));

    /// <summary>Steps frames while <paramref name="task"/> runs, at most <paramref name="maxFrames"/>; the frames it took.</summary>
    public int RunWhile(BehaviourTask task, int maxFrames = 10_000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (!task.IsRunning) return i;
        }

        throw new InvalidOperationException($"{task} still runs after {maxFrames} frames");
    }

    /// <summary>An animal with its anchors, an outline and an animator, on a scene object of its own.</summary>
    public static Animal NewAnimal(string name = "Deer", Vector3 position = default)
    {
        var animal = ActorsFixture.NewAnimal(name, position);
        var animator = animal.SceneObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.FromJson(Controller);
        return animal;
    }

    /// <summary>A foot hunter with an animator and its animation-event receiver, a shot line, a trail and an aiming rig.</summary>
    public static Hunter NewHunter(string name = "Hunter01", Vector3 position = default)
    {
        var obj = EngineObject.Instantiate(ObjectTemplate.Parse(string.Create(CultureInfo.InvariantCulture, $$"""
            { "name": "{{name}}", "position": [{{position.x}}, {{position.y}}, {{position.z}}],
              "components": [ { "type": "Hunter" }, { "type": "Animator" }, { "type": "HumanAnimatorEvent" }, { "type": "AimIK" } ],
              "children": [ { "name": "Root", "children": [ { "name": "shootline" }, { "name": "HumanTail" }, { "name": "Point", "position": [0, 2, 0] } ] } ] }
            """)));
        obj.GetComponent<Animator>()!.RuntimeAnimatorController = AnimatorController.FromJson(Controller);
        var hunter = obj.GetComponent<Hunter>()!;
        hunter.eHuntType = EHuntType.Normal; // as its set-up task leaves a foot hunter
        return hunter;
    }

    /// <summary>
    /// The error and warning lines logged so far. The test that reads them compares them with its row, so they do not
    /// fail it again when it ends.
    /// </summary>
    public string[] Problems()
    {
        string[] problems = [.. Log.Entries.Where(e => e.Type is LogType.Error or LogType.Warning or LogType.Exception).Select(e => e.Message)];
        foreach (string problem in problems) Scope.Tolerate(problem);
        return problems;
    }

    public TestScope Scope => world.Scope;

    public void Dispose()
    {
        Log.Dispose();
        world.Dispose();
    }

    /// <summary>A point file of walkable rank-0 points one unit apart over [-half, half] in x and z, at height 0.</summary>
    static string Grid(int half)
    {
        var sb = new StringBuilder("{\"points\":[");
        for (int x = -half; x <= half; x++)
        {
            for (int z = -half; z <= half; z++)
            {
                if (sb[^1] != '[') sb.Append(',');
                sb.Append(CultureInfo.InvariantCulture, $"{{\"x\":{x},\"y\":0,\"z\":{z},\"w\":0}}");
            }
        }

        return sb.Append("]}").ToString();
    }
}
