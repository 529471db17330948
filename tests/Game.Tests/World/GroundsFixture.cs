using Engine;
using Engine.Templating;
using Framework;
using Marrowick;
using MyCommon;

namespace Game.Tests.Grounds;

/// <summary>
/// A fresh process state (see <see cref="TestScope"/>) on the fixed-step clock with the hunting-ground registry of
/// the shipped hunt scene ("Scenes/HuntGrounds.json" in the assets) built alone, an empty registry, and the
/// framework's event component reachable as <c>GameEntry.Event</c>.
/// </summary>
sealed class GroundsFixture : IDisposable
{
    public GroundsFixture()
    {
        Scope = new TestScope(0.1);
        GameComponents.RegisterAll();
        Framework = EngineObject.Instantiate(ObjectTemplate.Parse("""
            { "name": "Framework", "children": [ { "name": "Builtin", "components": [ { "type": "BaseComponent" }, { "type": "EventComponent" } ] } ] }
            """));
        GameEntry.InitBuiltinComponents();
        var registry = ObjectTemplate.ParseScene(File.ReadAllText(ScenePath)).Single(t => t.Name == "HuntGroundContainer");
        Root = EngineObject.Instantiate(registry).Transform;
    }

    public TestScope Scope { get; }

    public SceneObject Framework { get; }

    /// <summary>The registry's node: child g is ground g.</summary>
    public Transform Root { get; }

    /// <summary>The ground's node of one actor kind.</summary>
    public Transform KindNode(int ground, EHGType kind) => Root.GetChild(ground).Find(kind.ToString())!;

    /// <summary>An actor of type T on a scene object of its own, at the scene's root.</summary>
    public static T Actor<T>(string name)
        where T : Huntable, new() => new SceneObject(name).AddComponent<T>();

    public static string ScenePath { get; } = Path.Combine(Repo.Content, "Assets", "_Project_Assets", "Scenes", "HuntGrounds.json");

    public void Dispose() => Scope.Dispose();
}
