using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Templating;
using Framework;
using Marrowick;
using MyCommon;

namespace Benchmarks;

/// <summary>
/// One frame of a hunting ground with 40 animals living the full life (the "AnimalFull" tree: foraging, the look-out
/// for customers, the alert ring, the trap and standoff handlers) and nobody hunting them, at 1/60 s a frame, on the
/// shipped hunt scene's registry, point database, navigation surfaces and behaviour manager, with the effect and
/// template assets read from the repository's content. One operation is one frame after a minute of warm-up; the
/// allocation column is what the whole frame allocated, layers and tasks together.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class AnimalGroundBenchmarks
{
    const int Animals = 40;

    string previousContent = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        previousContent = Application.ContentPath;
        string content = ShippedGame.FindContent();
        GameLoop.Reset(new FixedStepClock(1.0 / 60.0));
        FrameworkComponents.Reset();
        GameComponents.RegisterAll();
        Application.Configure(content: content);
        EngineObject.Instantiate(ObjectTemplate.Parse("""
            { "name": "Framework", "children": [ { "name": "Builtin", "components": [
              { "type": "BaseComponent", "fields": { "m_EditorResourceMode": true } }, { "type": "EventComponent" },
              { "type": "ResourceComponent" }, { "type": "EditorResourceComponent" } ] } ] }
            """));
        GameEntry.InitBuiltinComponents();
        string scene = File.ReadAllText(Path.Combine(content, "Assets", "_Project_Assets", "Scenes", "HuntGrounds.json"));
        foreach (var root in ObjectTemplate.ParseScene(scene).Where(t => t.Name is "HuntGroundContainer" or "Game1NavMesh" or "BTManager"))
            EngineObject.Instantiate(root).Name = root.Name; // scene objects keep their names: the tasks find them by path
        GameLoop.Step(); // the point database reads its point files

        TSBridge.GetLookForFoodSpeed = _ => 1.5f;
        TSBridge.QueryBloodFunc = _ => 1;
        var finder = ActorObjects.PointDatabase() ?? throw new InvalidOperationException("the hunt scene has no point database");
        finder.SetHgRank(0, 5);
        ObjectTemplate? deer = null;
        ResourceLoader.LoadAsset(AssetUtility.GetTemplateAsset("Animals/Deer"), typeof(ObjectTemplate), (_, asset) => deer = asset as ObjectTemplate, null);
        for (int i = 0; i < 60 && deer is null; i++) GameLoop.Step();
        if (deer is null) throw new InvalidOperationException("the deer template did not load");
        for (int i = 0; i < Animals; i++)
        {
            var animal = EngineObject.Instantiate(deer, finder.GetRandomPoint(0, NavPathFinder.AnimalType), Quaternion.Identity).GetComponent<Animal>()!;
            animal.Uid = 1000 + i;
            var info = new BehaviorInfo { player = animal, HuntGroundId = 0, AttributeId = 101, EHGType = EHGType.Animals };
            _ = BTManager.Instance!.StartBehavior("Animal", "AnimalFull", info, null) ?? throw new InvalidOperationException("AnimalFull did not start");
        }

        GameLoop.Run(60 * 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameworkComponents.Reset();
        GameLoop.Reset();
        Application.Configure(content: previousContent);
    }

    /// <summary>One frame of the ground.</summary>
    [Benchmark]
    public void Frame() => GameLoop.Step();
}
