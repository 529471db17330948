/*
 * Checks that ResourceLoader gathers callers of one path behind a single framework load and
 * answers them in order, then checks the paths that AssetUtility builds. Callbacks append to the
 * served list, which is both the record of who was answered and the order. Requests made before a
 * frame wait in a queue, and one GameLoop.Step completes them, reading the file that the
 * constructor wrote. Refused paths are the exception, as they are answered without a frame.
 */
using Engine;
using Framework;
using MyCommon;

namespace Game.Tests.Shell.Forms;

[Collection(ProcessStateCollection.Name)]
public sealed class ResourceLoaderTests : IDisposable
{
    const string PathA = "Assets/Test/A.txt";
    readonly FormsFixture fx = new();
    readonly List<string> served = [];

    public ResourceLoaderTests() => fx.Write(PathA, "alpha");

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The record ends with the asset's hash code, so two callers that got the same object produce
    /// the same text after their own name.
    /// </summary>
    Action<string, object> Success(string who) => (name, asset) => served.Add($"{who} ok {name} {((TextAsset)asset).Text} #{asset.GetHashCode()}");

    Action<string, string> Fail(string who) => (name, message) => served.Add($"{who} fail {name}");

    [Fact]
    public void Requests_for_one_path_share_one_load_and_are_served_in_order_with_the_same_asset()
    {
        foreach (string who in new[] { "1", "2", "3" }) ResourceLoader.LoadAsset(PathA, typeof(TextAsset), Success(who), Fail(who));
        // No frame has run yet, so the second and third request have joined the queue of the first
        // instead of starting loads.
        Assert.Equal(1, fx.Editor.LoadingAssetCount);
        Assert.Equal(3, ResourceLoader.WaitingCount(PathA));

        GameLoop.Step();
        Assert.Equal(3, served.Count);
        Assert.Equal(["1", "2", "3"], served.Select(s => s.Split(' ')[0]));
        // Cutting two characters removes the caller's one-digit name and the space. What remains,
        // path, text and hash, must be identical for all three.
        Assert.Single(served.Select(s => s[2..]).Distinct());
        Assert.Equal(0, ResourceLoader.WaitingCount(PathA));

        // Idle again: the next request starts a new load.
        ResourceLoader.LoadAsset(PathA, typeof(TextAsset), Success("4"), null);
        Assert.Equal(1, fx.Editor.LoadingAssetCount);
        GameLoop.Step();
        Assert.Equal(4, served.Count);
    }

    [Fact]
    public void A_caller_queued_by_a_success_callback_is_served_in_the_same_pass_and_a_throwing_callback_blocks_nobody()
    {
        object? first = null;
        ResourceLoader.LoadAsset(PathA, typeof(TextAsset), (_, asset) =>
        {
            first = asset;
            // This request arrives while the queue is being served, so it goes to the end, behind
            // "last". It gets the same asset in the same frame, with no new load.
            ResourceLoader.LoadAsset(PathA, typeof(TextAsset), (_, again) => served.Add(ReferenceEquals(again, first) ? "same" : "other"), null);
        }, null);
        // The exception is logged and the loop goes on, otherwise "last" and the nested caller
        // would wait forever.
        ResourceLoader.LoadAsset(PathA, typeof(TextAsset), (_, _) => throw new InvalidOperationException("caller fault"), null);
        ResourceLoader.LoadAsset(PathA, typeof(TextAsset), Success("last"), null);

        GameLoop.Step();
        fx.Scope.ExpectLog("caller fault");
        Assert.Equal(2, served.Count);
        Assert.StartsWith("last ok", served[0], StringComparison.Ordinal);
        Assert.Equal("same", served[1]);
        Assert.Equal(0, fx.Editor.LoadingAssetCount);
        Assert.Equal(0, ResourceLoader.WaitingCount(PathA));
    }

    [Fact]
    public void A_failure_reaches_every_waiting_caller_and_a_refused_path_fails_before_the_call_returns()
    {
        const string Missing = "Assets/Test/Missing.txt";
        ResourceLoader.LoadAsset(Missing, typeof(TextAsset), Success("1"), Fail("1"));
        // This caller gives no failure callback, so it is passed over silently and the third one
        // is still told.
        ResourceLoader.LoadAsset(Missing, typeof(TextAsset), Success("2"), null);
        ResourceLoader.LoadAsset(Missing, typeof(TextAsset), Success("3"), Fail("3"));
        GameLoop.Step();
        Assert.Equal(["1 fail " + Missing, "3 fail " + Missing], served);
        Assert.Equal(0, ResourceLoader.WaitingCount(Missing));

        served.Clear();
        // The last path differs only in the case of its first letter, so the prefix check is
        // case-sensitive. Each path is asked for twice to show that a refusal leaves no queue
        // entry behind to block the next request: 3 paths times 2 calls give 6 records with no
        // frame run.
        foreach (string bad in new[] { string.Empty, "Test/A.txt", "assets/Test/A.txt" })
        {
            ResourceLoader.LoadAsset(bad, typeof(TextAsset), Success("bad"), Fail("bad"));
            ResourceLoader.LoadAsset(bad, typeof(TextAsset), Success("again"), Fail("again"));
        }

        Assert.Equal(6, served.Count);
        Assert.All(served, s => Assert.Contains(" fail ", s, StringComparison.Ordinal));
        Assert.Equal(0, fx.Editor.LoadingAssetCount);
    }

    [Fact]
    public void A_load_answered_for_another_sender_is_not_taken_and_a_synchronous_miss_is_logged()
    {
        ResourceLoader.LoadAsset(PathA, typeof(TextAsset), Success("mine"), null);
        // Same path and same frame, but different user data. The waiting caller must be answered
        // once, by its own load only.
        GameEntry.Resource!.LoadAsset(PathA, typeof(TextAsset), 0, new LoadAssetCallbacks((_, _, _, _) => served.Add("theirs")), "someone else");
        GameLoop.Step();
        Assert.Equal(2, served.Count);
        Assert.Equal(1, served.Count(s => s.StartsWith("mine", StringComparison.Ordinal)));

        // The overload without callbacks reports a miss by returning null and logging the path.
        Assert.Null(ResourceLoader.LoadAsset(PathA, typeof(TextAsset)));
        fx.Scope.ExpectLog("LoadAsset为空:" + PathA);
    }

    [Fact]
    public void Asset_paths_follow_their_patterns_and_the_dictionary_folder_follows_the_current_language()
    {
        Assert.Equal("Assets/_Project_Assets/Configs/Game.bytes", AssetUtility.GetConfigAsset("Game", true));
        Assert.Equal("Assets/_Project_Assets/Configs/Game.txt", AssetUtility.GetConfigAsset("Game", false));
        // The extension is appended and not substituted, so a dot inside the name survives.
        Assert.Equal("Assets/_Project_Assets/DataTables/Hero.v2.bytes", AssetUtility.GetDataTableAsset("Hero.v2", true));
        Assert.Equal("Assets/_Project_Assets/DataTables/Hero.txt", AssetUtility.GetDataTableAsset("Hero", false));
        Assert.Equal("Assets/_Project_Assets/UI/UIForms/MainForm.prefab", AssetUtility.GetUIFormAsset("MainForm"));
        Assert.Equal("Assets/_Project_Assets/Scenes/Field.json", AssetUtility.GetSceneAsset("Field"));
        // Music names bring their own extension, while sound names get .wav added.
        Assert.Equal("Assets/_Project_Assets/Music/theme.ogg", AssetUtility.GetMusicAsset("theme.ogg"));
        Assert.Equal("Assets/_Project_Assets/UI/UISounds/click.wav", AssetUtility.GetUISoundAsset("click"));

        GameEntry.Localization!.Language = Language.English;
        Assert.Equal("Assets/_Project_Assets/Localization/English/Dictionaries/Default.xml", AssetUtility.GetDictionaryAsset("Default", false));
        // The folder is looked up at each call, so a language change shows at once in the next
        // path.
        GameEntry.Localization.Language = Language.ChineseSimplified;
        Assert.Equal("Assets/_Project_Assets/Localization/ChineseSimplified/Dictionaries/Default.bytes", AssetUtility.GetDictionaryAsset("Default", true));
    }
}
