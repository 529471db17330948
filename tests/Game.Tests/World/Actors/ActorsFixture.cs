using Engine;
using Engine.Templating;
using Framework;
using Game.Tests.Shell;
using Marrowick;
using MyCommon;

namespace Game.Tests.Actors;

/// <summary>
/// A world for the actors on a fresh process state (see <see cref="TestScope"/>) and the fixed-step clock: the
/// hunting-ground registry of the shipped hunt scene, the framework's event and resource components in the editor
/// resource mode reading the repository's content (so the shipped effect, meat and blocker templates load a frame
/// after they are asked for), a tap dispatcher, an empty script bridge and fresh effect pools. Income reports and disappearances are recorded in order in <see cref="Events"/>.
/// </summary>
sealed class ActorsFixture : IDisposable
{
    readonly double step;

    public ActorsFixture(double step = 1.0 / 64.0)
    {
        this.step = step;
        Scope = new TestScope(step);
        GameComponents.RegisterAll();
        Application.Configure(content: Repo.Content);
        EngineObject.Instantiate(ObjectTemplate.Parse("""
            { "name": "Framework", "children": [ { "name": "Builtin", "components": [
              { "type": "BaseComponent", "fields": { "m_EditorResourceMode": true } }, { "type": "EventComponent" },
              { "type": "ResourceComponent" }, { "type": "EditorResourceComponent" } ] } ] }
            """));
        GameEntry.InitBuiltinComponents();
        EngineObject.Instantiate(ObjectTemplate.ParseScene(File.ReadAllText(Grounds.GroundsFixture.ScenePath)).Single(t => t.Name == "HuntGroundContainer"));
        Dispatcher = new SceneObject("RayManager").AddComponent<RayManager>();

        TSBridge.AddAnimalProfitAction = p => Events.Add(FormattableString.Invariant($"income {p.ProfitPercent:0.####} reason {p.DeathReason}"));
        TSBridge.NotifyAnimalDisappeared = (g, id, uid) => Events.Add(FormattableString.Invariant($"disappeared {g} {id} {uid}"));
    }

    public TestScope Scope { get; }

    public RayManager Dispatcher { get; }

    /// <summary>What the scripts heard, in order.</summary>
    public List<string> Events { get; } = [];

    /// <summary>An animal on a scene object of its own with the three anchors, a body and an outline.</summary>
    public static Animal NewAnimal(string name = "Deer", Vector3 position = default)
    {
        var obj = EngineObject.Instantiate(ObjectTemplate.Parse($$"""
            { "name": "{{name}}", "position": [{{position.x}}, {{position.y}}, {{position.z}}], "components": [ { "type": "Animal" } ], "children": [
              { "name": "Model", "components": [ { "type": "SkinnedMeshRenderer", "fields": { "SharedMaterials": [ { "name": "Fur", "color": [0.6, 0.4, 0.2, 1] } ] } }, { "type": "Outline" } ],
                "children": [ { "name": "Spine", "children": [ { "name": "ArrowA" }, { "name": "ArrowB" } ] } ] },
              { "name": "Point", "position": [0, 1.2, 0.4] },
              { "name": "BloodPoint", "position": [0, 1.0, 0] },
              { "name": "ShcokPoint", "position": [0, 1.8, 0] },
              { "name": "Shadowround", "components": [ { "type": "ShapeRenderer" } ] } ] }
            """));
        return obj.GetComponent<Animal>()!;
    }

    /// <summary>Runs <paramref name="seconds"/> of game time (whole frames, rounded up).</summary>
    public void Run(double seconds) => GameLoop.Run((int)Math.Ceiling((seconds / step) - 1e-9));

    public void Dispose() => Scope.Dispose();
}
