/*
 * Checks SceneLoader, which hands scene loads to the framework and turns the resulting events into
 * callbacks. It keeps a single set of callbacks, so a later LoadScene replaces the earlier set
 * even while loads are running. The events it answers are told apart by their user data. The tests
 * record each callback in the heard list with the tag of the call that supplied it.
 */
using Engine;
using Framework;
using MyCommon;

namespace Game.Tests.Shell.Forms;

[Collection(ProcessStateCollection.Name)]
public sealed class SceneLoaderTests : IDisposable
{
    readonly FormsFixture fx = new();
    readonly List<string> heard = [];

    public SceneLoaderTests()
    {
        fx.Write("Assets/_Project_Assets/Scenes/Field.json", """[ { "name": "Field Root" } ]""");
        fx.Write("Assets/_Project_Assets/Scenes/Camp.json", """[ { "name": "Camp Root" } ]""");
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The tag names the call that supplied the callbacks and the path names the scene, so a
    /// mismatch between the two is visible in the record.
    /// </summary>
    void Load(string name, string tag) => SceneLoader.LoadScene(
        AssetUtility.GetSceneAsset(name),
        s => heard.Add($"{tag} ok {s}"),
        (s, p) => heard.Add($"{tag} progress {p}"),
        (s, m) => heard.Add($"{tag} fail {s}"));

    [Fact]
    public void Overlapping_loads_report_to_the_last_callbacks_and_unloading_leaves_the_framework()
    {
        Load("Field", "first");
        Load("Camp", "second");
        Load("Nowhere", "third");
        GameLoop.Run(2);

        string field = AssetUtility.GetSceneAsset("Field");
        string camp = AssetUtility.GetSceneAsset("Camp");
        string nowhere = AssetUtility.GetSceneAsset("Nowhere");
        // All three loads report under "third", including the success of Field and Camp, because
        // the last call replaced the callbacks before any load finished.
        Assert.Equal(["third progress 1", $"third ok {field}", "third progress 1", $"third ok {camp}", $"third fail {nowhere}"], heard);
        fx.Scope.ExpectLog($"Load scene '{field}' OK.");
        fx.Scope.ExpectLog($"Load scene '{camp}' update, progress '100.00 %'.");
        fx.Scope.ExpectLog($"Load scene '{nowhere}' failure, error message '");
        Assert.NotNull(SceneObject.Find("Camp Root"));

        // Unloading removes the roots of both loaded scenes, while the framework's own objects
        // stay alive.
        SceneLoader.UnloadScenes();
        Assert.Null(SceneObject.Find("Field Root"));
        Assert.Null(SceneObject.Find("Camp Root"));
        Assert.NotNull(GameEntry.UI);
        Assert.True(GameEntry.UI.Alive());
    }

    [Fact]
    public void Scene_events_of_other_loads_are_ignored()
    {
        Load("Field", "mine");
        GameLoop.Run(2);
        // The callbacks of the finished load are still in place, so an event wrongly accepted
        // below would show up in this list.
        heard.Clear();
        using var log = new LogCapture();
        // Covers missing user data, a value that is not a string, and a string of another sender.
        foreach (object? data in new object?[] { null, 7, "Someone" })
        {
            var e = ReferencePool.Acquire<LoadSceneSuccessEventArgs>();
            e.SceneAssetName = "x";
            e.UserData = data;
            GameEntry.Event!.Fire(this, e);
            var d = ReferencePool.Acquire<LoadSceneDependencyAssetEventArgs>();
            d.UserData = data;
            GameEntry.Event.Fire(this, d);
        }

        // A dependency event carrying the loader's own user data is only logged. It reaches no
        // callback, so the heard list stays empty, and the single log line shows that the three
        // foreign events were not logged.
        var mine = ReferencePool.Acquire<LoadSceneDependencyAssetEventArgs>();
        mine.SceneAssetName = "x";
        mine.DependencyAssetName = "dep";
        mine.LoadedCount = 1;
        mine.TotalCount = 3;
        mine.UserData = "SceneLoader";
        GameEntry.Event!.Fire(this, mine);
        GameLoop.Step();
        Assert.Empty(heard);
        Assert.Equal(["Load scene 'x' dependency asset 'dep', count '1/3'."], log.Messages(LogType.Log).Where(m => m.StartsWith("Load scene", StringComparison.Ordinal)));
    }
}
