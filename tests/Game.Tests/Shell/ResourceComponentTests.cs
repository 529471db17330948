/*
 * Runs the game's resource component through the launch scene in both of its modes. The updatable
 * tests first replace the shipped assets with two small files and pack them as version 3, then
 * build the scene, step once so that GameEntry.Resource is there, and pump frames until the
 * component's callbacks answer. The editor test builds the scene with the fixture's defaults and
 * checks how the same members behave when nothing is packed. Content and version lists have to be
 * on disk before the scene is built, and the fixture owns the folders they lie in.
 */
using Engine;
using Engine.Templating;
using Framework;
using Framework.Resource;
using MyCommon;

namespace Game.Tests.Shell;

/// <summary>The launch scene's resource component over the packed content, and the editor resource component's answers.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ResourceComponentTests : IDisposable
{
    readonly LaunchFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Must run before the scene is built. The two files written here are the whole package, so the
    /// counts in the closing assertion fail at once if anything else slipped in.
    /// </summary>
    void PackContent()
    {
        // A known set of assets in place of the shipped ones the fixture copies.
        string assets = Path.Combine(fx.Content, "Assets");
        // Anything left from the fixture's copy would be packed too and change the counts.
        if (Directory.Exists(assets)) Directory.Delete(assets, recursive: true);
        Directory.CreateDirectory(Path.Combine(assets, "Scripts"));
        Directory.CreateDirectory(Path.Combine(assets, "Templates", "UI"));
        File.WriteAllText(Path.Combine(assets, "Scripts", "bundle.js"), "module.exports = 1;");
        File.WriteAllText(Path.Combine(assets, "Templates", "UI", "Form.json"), """{ "name": "Form", "components": [] }""");
        // The 3 is the internal resource version that the version assertions of the updatable test
        // expect back.
        var result = ContentPackage.Build(assets, Path.Combine(fx.Content, ResourceComponent.DefaultReadOnlyFolder), 3, "1.0.0");
        Assert.Equal(new ContentPackage.Result(2, 2), result);
    }

    static void StepUntil(string description, Func<bool> done) => Frames.Until(description, done, 10);

    [Fact]
    public void The_updatable_mode_checks_and_loads_the_packed_content()
    {
        // The start-up chain asks for this form, which is not among the two packed assets, so the
        // error belongs to a normal run here.
        fx.Scope.ExpectLog("Can not load asset 'Assets/_Project_Assets/UI/UIForms/UpdateResourceForm.prefab'.");
        PackContent();
        fx.Build(editorResourceMode: false);
        GameLoop.Step();
        var resource = GameEntry.Resource!;
        Assert.Equal("DownloadTemp", resource.DownloadTempFolder);

        // Nullable, so that "not answered yet" differs from an answer of zero updates.
        int? updates = null;
        resource.CheckResources((_, _, count, _, _) => updates = count, true);
        StepUntil("the check", () => updates is not null);
        // Zero, because the package holds each resource that its own list names.
        Assert.Equal(0, updates);
        Assert.Equal(3, resource.ResourceManager.InternalResourceVersion);
        Assert.Equal(CheckVersionListResult.Updated, resource.CheckVersionList(3));

        // Asset names are the paths below the content folder, starting with "Assets/" and using
        // forward slashes. This overload returns the asset within the call.
        var script = Assert.IsType<TextAsset>(resource.LoadAsset("Assets/Scripts/bundle.js"));
        Assert.Equal("module.exports = 1;", script.Text);
        Assert.Equal("Form", Assert.IsType<ObjectTemplate>(resource.LoadAsset("Assets/Templates/UI/Form.json", typeof(ObjectTemplate))).Name);

        object? loaded = null;
        resource.LoadAsset("Assets/Scripts/bundle.js", new LoadAssetCallbacks((_, asset, _, _) => loaded = asset));
        // The callback overload does not answer inside the call, only in a later frame. It then
        // hands out the same object as the direct load, not a second copy.
        Assert.Null(loaded);
        StepUntil("the load", () => loaded is not null);
        Assert.Same(script, loaded);

        // Opened only now, so that the prefab error of the start-up is not in the list compared
        // below.
        using var log = new LogCapture();
        fx.Scope.ExpectLog("Asset name is invalid.");
        fx.Scope.ExpectLog("Asset name 'Scripts/bundle.js' is invalid.");
        fx.Scope.ExpectLog("Asset name 'Other/x.js' is invalid.");
        Assert.Null(resource.LoadAsset(""));
        Assert.Null(resource.LoadAsset("Scripts/bundle.js"));
        // A name outside "Assets/" is refused with a logged error and the success callback is not
        // run; Assert.Fail would expose an answer given during the call.
        resource.LoadAsset("Other/x.js", new LoadAssetCallbacks((_, _, _, _) => Assert.Fail("answered")));
        Assert.Equal(["Asset name is invalid.", "Asset name 'Scripts/bundle.js' is invalid.", "Asset name 'Other/x.js' is invalid."], log.Messages(LogType.Error).ToArray());

        // The subfolder shows that the move keeps relative paths: DownloadTemp/sub/f.txt becomes
        // sub/f.txt in the persistent folder, and DownloadTemp itself is gone afterwards.
        string temp = Path.Combine(fx.PersistentPath, "DownloadTemp", "sub");
        Directory.CreateDirectory(temp);
        File.WriteAllText(Path.Combine(temp, "f.txt"), "x");
        resource.DownloadTempFileMoveToReadWrite();
        Assert.True(File.Exists(Path.Combine(fx.PersistentPath, "sub", "f.txt")));
        Assert.False(Directory.Exists(Path.Combine(fx.PersistentPath, "DownloadTemp")));
    }

    [Fact]
    public void Downloads_of_the_updatable_mode_reach_the_event_bus()
    {
        fx.Scope.ExpectLog("Can not load asset 'Assets/_Project_Assets/UI/UIForms/UpdateResourceForm.prefab'.");
        // The failing downloads take wall-clock time, so on a busy machine the start-up chain steps on to the unpack,
        // which finds no built-in archive in this packed content and stops there; that is not what this test is about.
        fx.Scope.Tolerate("Start-up stopped: the built-in archive base.zip can not be unpacked");
        PackContent();
        // The device's updatable list names one more resource than the package holds.
        string package = Path.Combine(fx.Content, ResourceComponent.DefaultReadOnlyFolder);
        var list = VersionListSerializer.DeserializeUpdatable(File.ReadAllBytes(Path.Combine(package, VersionListFiles.UpdatableVersionListFileName)));
        // Copies a real entry and changes only what must differ. The new name and hash match
        // nothing in the package, and the empty asset indexes leave the asset table valid as it
        // is.
        var extra = list.Resources[0] with { ResourceName = new ResourceName("extra", null, "bundle"), HashCode = 12345, AssetIndexes = [] };
        Directory.CreateDirectory(fx.PersistentPath);
        // Has to be in place before CheckResources reads it. Version 4 is one above the packed 3,
        // and the assets are unchanged, so "extra" is the only resource without a file.
        File.WriteAllBytes(Path.Combine(fx.PersistentPath, VersionListFiles.UpdatableVersionListFileName), VersionListSerializer.Serialize(new UpdatableVersionList
        {
            ApplicableGameVersion = list.ApplicableGameVersion, InternalResourceVersion = 4, Assets = list.Assets, Resources = [.. list.Resources, extra], Groups = [],
        }));
        fx.Build(editorResourceMode: false);
        GameLoop.Step();
        var resource = GameEntry.Resource!;
        // Both handlers write to one list, so the assertion below also covers how starts and
        // failures alternate.
        var seen = new List<string>();
        GameEntry.Event!.Subscribe(ResourceUpdateStartEventArgs.EventId, (_, e) => seen.Add("start " + ((ResourceUpdateStartEventArgs)e).Name));
        GameEntry.Event.Subscribe(ResourceUpdateFailureEventArgs.EventId, (_, e) =>
        {
            var failure = (ResourceUpdateFailureEventArgs)e;
            seen.Add($"failure {failure.Name} {failure.RetryCount}/{failure.TotalRetryCount}");
        });

        int? updates = null;
        resource.CheckResources((_, _, count, _, _) => updates = count, true);
        StepUntil("the check", () => updates is not null);
        // The packed resources are satisfied by the package; only extra.bundle is left to fetch.
        Assert.Equal(1, updates);
        Assert.Equal(1, resource.UpdateCandidateCount);

        // Points at a folder that the test does not create, so each download fails without any
        // network.
        resource.UpdatePrefixUri = Utility.Path.GetRemotePath(Path.Combine(fx.Root, "no-server"));
        bool? result = null;
        resource.UpdateResources((_, r) => result = r);
        // Waits for both conditions, because the result callback and the last bus event need not
        // arrive in the same frame. Six events are three attempts with one start and one failure
        // each.
        Frames.UntilWithDeadline("the update's end and its six events", () => result is not null && seen.Count >= 6, TimeSpan.FromSeconds(10));

        Assert.False(result);
        // The retry count is already 1 at the first failure and ends at the total of 3, so there
        // are three attempts in all, not one plus three.
        Assert.Equal(["start extra.bundle", "failure extra.bundle 1/3", "start extra.bundle", "failure extra.bundle 2/3", "start extra.bundle", "failure extra.bundle 3/3"], seen);
        resource.DownloadTempFileMoveToReadWrite();
        // A failed resource stays a candidate, and moving the temporary files does not change
        // that.
        Assert.Equal(1, resource.UpdateCandidateCount);
    }

    [Fact]
    public void The_editor_resource_component_answers_the_same_members()
    {
        fx.Scope.ExpectLog("Asset name 'a.json' is invalid.");
        fx.Build();
        GameLoop.Step();
        var resource = GameEntry.Resource!;
        Assert.Equal("DownloadTemp", resource.DownloadTempFolder);

        // The editor component has no version lists to check. It throws at once, with the member's
        // name as the message, and the callback is not used.
        var ex = Assert.Throws<NotSupportedException>(() => resource.CheckResources((_, _, _, _, _) => { }, true));
        Assert.Equal("CheckResources", ex.Message);

        string temp = Path.Combine(fx.PersistentPath, "DownloadTemp");
        Directory.CreateDirectory(temp);
        File.WriteAllText(Path.Combine(temp, "f.txt"), "x");
        // Does nothing in this mode: the file stays in DownloadTemp, where the updatable mode
        // would have moved it.
        resource.DownloadTempFileMoveToReadWrite();
        Assert.True(File.Exists(Path.Combine(temp, "f.txt")));

        Directory.CreateDirectory(Path.Combine(fx.Content, "Assets"));
        File.WriteAllText(Path.Combine(fx.Content, "Assets", "a.json"), "{}");
        using var log = new LogCapture();
        // The file exists and its name is well formed, yet the result is null without an error.
        // Only the second name, which lacks "Assets/", is logged as invalid.
        Assert.Null(resource.LoadAsset("Assets/a.json"));
        Assert.Null(resource.LoadAsset("a.json"));
        Assert.Equal(["Asset name 'a.json' is invalid."], log.Messages(LogType.Error).ToArray());
    }
}
