/*
 * Drives whole launches of the game against a local resource server and checks which procedures
 * run, what ends up in the settings file and on disk, and which script text loads. A test picks
 * the server's folder, builds the launch scene and steps frames to the script host; a restart then
 * repeats this on the same folders, so the second launch acts on what the first one stored.
 * Version 1 is in the application package, and version 2 reaches the device by a background
 * download or by a foreground update. Settings are read back from the file after the step under
 * test.
 */
using Engine;
using Framework;
using Framework.Resource;
using MyCommon;
using ResourceServer;

namespace Game.Tests.Shell.Updates;

/// <summary>The start-up chain across restarts: unpack, applying downloads, the background and the foreground update.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class StartupRoadTests : IDisposable
{
    readonly UpdateFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_first_start_unpacks_and_the_same_build_then_applies_downloads_instead()
    {
        UpdateFixture.Build();
        fx.RunToScriptHost();
        Assert.Equal(["ProcedureLaunch", "ProcedureUnzipBaseFile", "ProcedureSplash", "ProcedureCheckResources", "ProcedureLaunchTsEnv"], fx.Visited);
        var settings = fx.Settings();
        Assert.True(settings.HasSetting(SettingKey.BaseFileDecompressed));
        // Nothing was stored before this launch, so the previous and the current version both
        // become 1.
        Assert.Equal(1, settings.GetInt(SettingKey.InternalResourceVersion));
        Assert.Equal(1, settings.GetInt(SettingKey.PreInternalResourceVersion));
        Assert.True(File.Exists(fx.PersistentFile("scripts.bundle")));
        Assert.Equal("module.exports = 'v1';", UpdateFixture.LoadedScript());

        // The server offers what the device has: the road ends without a download.
        fx.StepUntil("the end of the version check", () => GameEntry.Procedure!.GetProcedure<ProcedureCheckResources>()!.VersionCheckEnded);
        Assert.False(UpdateVersionInfo.GetInstance().m_NeedUpdateVersion);

        // The restart clears Visited, so the list below covers the second launch alone. The stored
        // unpack flag and the unchanged version now lead to ProcedureCheckDownload in place of
        // ProcedureUnzipBaseFile.
        fx.Restart();
        fx.RunToScriptHost();
        Assert.Equal(["ProcedureLaunch", "ProcedureCheckDownload", "ProcedureSplash", "ProcedureCheckResources", "ProcedureLaunchTsEnv"], fx.Visited);
        Assert.False(fx.Settings().HasSetting(SettingKey.NeedUpdateVersion));
        Assert.Contains(fx.Server.Requests, r => r == ResourceService.VersionPath);
    }

    [Fact]
    public void A_background_download_is_moved_into_place_at_the_next_launch()
    {
        // The server must offer version 2 before the first launch asks for its version; the
        // package still holds version 1, and that difference starts the background download.
        fx.Server.Folder = fx.Remote2;
        UpdateFixture.Build();
        fx.RunToScriptHost();
        Assert.Equal("module.exports = 'v1';", UpdateFixture.LoadedScript());

        // The script host runs on version 1 while the background road fetches version 2.
        fx.StepUntil("the background download", () => fx.Settings().GetBool(SettingKey.NeedUpdateVersion));
        var settings = fx.Settings();
        Assert.True(settings.GetBool(SettingKey.AssetsDownloaded));
        var info = UpdateVersionInfo.GetInstance();
        Assert.True(info.m_NeedUpdateVersion);
        // The download's events reach the bus a frame after its end.
        fx.StepUntil("the first successful update", () => info.m_UpdateSuccessCount == 1);
        // Data/info.txt is the same in both versions, so the script bundle is the one file to
        // fetch: one success out of one, total progress 1.
        Assert.Equal((1, 1, 1f), (info.m_UpdateSuccessCount, info.m_UpdateCount, info.m_progressTotal));
        string temp = Path.Combine(fx.Persistent, "DownloadTemp");
        Assert.True(File.Exists(Path.Combine(temp, "scripts.bundle")));
        // The new bundle waits in DownloadTemp, so the running game must still load version 1
        // until the next launch.
        Assert.Equal("module.exports = 'v1';", UpdateFixture.LoadedScript());

        fx.Restart();
        fx.RunToScriptHost();
        Assert.Contains("ProcedureCheckDownload", fx.Visited);
        // The files are already on the device, so this launch moves them into place and needs no
        // foreground update.
        Assert.DoesNotContain("ProcedureUpdateResources", fx.Visited);
        Assert.False(Directory.Exists(temp));
        Assert.False(fx.Settings().GetBool(SettingKey.NeedUpdateVersion));
        Assert.Equal(2, GameEntry.Resource!.ResourceManager.InternalResourceVersion);
        Assert.Equal("module.exports = 'v2 is longer than one';", UpdateFixture.LoadedScript());
    }

    /// <summary>The shipped update form template in the test's content (the launch scene names it).</summary>
    void CopyUpdateForm()
    {
        const string form = "_Project_Assets/UI/UIForms/UpdateResourceForm.prefab";
        string target = Path.Combine(fx.Launch.Content, "Assets", form);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(Repo.Content, "Assets", form), target, overwrite: true);
    }

    /// <summary>Version 2's list on the device without its bundle: the local check finds the bundle outdated.</summary>
    void MakeTheDeviceNeedVersion2()
    {
        // The first launch must meet a server with version 1, or a background download of version
        // 2 would start and spoil the setup.
        fx.Server.Folder = fx.Remote1;
        UpdateFixture.Build();
        fx.RunToScriptHost();
        // Overwriting the list while the version 1 bundle stays makes the two disagree. The caller
        // has to restart afterwards, since the new launch is what compares them.
        File.Copy(Path.Combine(fx.PackageV2, VersionListFiles.UpdatableVersionListFileName), fx.PersistentFile(VersionListFiles.UpdatableVersionListFileName), overwrite: true);
        // The server's record names the device's list, so no background download joins in.
        fx.Server.Folder = fx.Remote2;
    }

    [Fact]
    public void A_foreground_update_shows_its_progress_moves_at_once_and_hands_over()
    {
        MakeTheDeviceNeedVersion2();
        // The form has to be in the content folder before the restart, because the restart builds
        // the launch scene that uses it.
        CopyUpdateForm();
        fx.Restart();
        // The update starts once this launch's version answer has set the update prefix.
        fx.StepUntil("the update procedure with its form", () => LaunchFixture.Current is ProcedureUpdateResources { Form: not null });
        // A format of the test's own makes the text predictable: files done and files in total,
        // then bytes done and bytes in total.
        GameEntry.Localization!.AddRawString("UpdateResource.Tips", "{0}/{1} {2} of {3}");
        var form = ((ProcedureUpdateResources)LaunchFixture.Current!).Form!;
        Assert.True(form.DescriptionText.Alive() && form.ProgressSlider.Alive());
        string? lastText = null;
        float lastProgress = -1;
        // The form is gone by the time the script host runs, so its values are sampled after each
        // frame while it is alive and the last ones are kept. The start values null and -1 would
        // show that no sample was taken.
        fx.RunToScriptHostWatching(() =>
        {
            if (form.Alive() && form.DescriptionText.Alive())
            {
                lastText = form.DescriptionText.Content;
                lastProgress = form.ProgressSlider!.Value;
            }
        });

        Assert.Equal(1f, lastProgress);
        // The server's copy carries an extra part in its name, hence the pattern; Single fails the
        // test if there is no such bundle or more than one.
        long length = new FileInfo(Path.Combine(fx.Remote2, Directory.GetFiles(fx.Remote2, "scripts.*.bundle").Select(Path.GetFileName).Single()!)).Length;
        string bytes = Utility.Converter.GetByteLengthString(length);
        // One file of one is done and both byte counts equal the bundle's length, so the last text
        // seen is that of a finished update.
        Assert.Equal($"1/1 {bytes} of {bytes}", lastText);
        Assert.False(form.Alive());
        Assert.False(Directory.Exists(Path.Combine(fx.Persistent, "DownloadTemp")));
        Assert.Equal("module.exports = 'v2 is longer than one';", UpdateFixture.LoadedScript());
        // The background road's progress is not fed by the foreground update.
        Assert.Equal(0, UpdateVersionInfo.GetInstance().m_UpdateCount);
        // The moved files are in use at once, so nothing may be left for the next launch to apply.
        Assert.False(fx.Settings().HasSetting(SettingKey.NeedUpdateVersion));
    }

    [Fact]
    public void A_foreground_update_that_keeps_failing_goes_on_with_what_the_device_has()
    {
        fx.Scope.ExpectLog("Update resources complete with errors.");
        fx.Scope.ExpectLog("Update resource 'scripts.bundle' failure from ");
        fx.Scope.ExpectLog("Update resources failed; the game starts with the resources on the device.");
        MakeTheDeviceNeedVersion2();
        // The fault covers the file downloads but not the version record, so the update still gets
        // its prefix and starts before it fails.
        fx.Server.SetFault(ResourceService.FilesPath, new ServerFault(404, "gone"));
        using var log = new LogCapture();
        fx.Restart();
        // This has to follow the restart, which resets process state, and come before the frames
        // that run the update.
        UpdateSettings.ForegroundUpdateRetryCount = 1;
        fx.RunToScriptHost();
        Assert.Contains("ProcedureUpdateResources", fx.Visited);
        // One retry means two rounds, the first try and the repeat, and each logs this error once.
        Assert.Equal(2, log.Messages(LogType.Error).Count(m => m == "Update resources complete with errors."));
        Assert.Contains("Update resources failed; the game starts with the resources on the device.", log.Messages(LogType.Error));
        // What the device has: the outdated bundle is not used and nothing was moved in.
        Assert.False(GameEntry.Resource!.HasAsset(UpdateFixture.ScriptAsset));
        Assert.False(File.Exists(fx.PersistentFile("scripts.bundle")));
    }

    [Fact]
    public void A_higher_internal_version_unpacks_again_after_deleting_the_listed_paths()
    {
        fx.Scope.ExpectLog("The build information lists '../outside.txt', which is not inside the persistent data folder; it is not deleted.");
        fx.Scope.ExpectLog("The build information lists '/etc/hostname'");
        UpdateFixture.Build();
        fx.RunToScriptHost();
        // These files cover the cases: a listed folder with nested content, a listed file, an
        // unlisted file that must stay, and a file outside the persistent folder that must survive
        // being listed.
        Directory.CreateDirectory(fx.PersistentFile("old/deep"));
        File.WriteAllText(fx.PersistentFile("old/deep/x.txt"), "x");
        File.WriteAllText(fx.PersistentFile("stale.txt"), "s");
        File.WriteAllText(fx.PersistentFile("keep.txt"), "k");
        string outside = Path.Combine(fx.Launch.Root, "outside.txt");
        File.WriteAllText(outside, "o");
        // The build goes from version 1 to 5, which is what triggers the deletion and the new
        // unpack. The arguments are JSON fragments, so each name brings its own quotes.
        fx.WriteBuildInfo(5, directories: "\"old\"", files: "\"stale.txt\", \"../outside.txt\", \"/etc/hostname\"");

        using var log = new LogCapture();
        fx.Restart();
        fx.RunToScriptHost();
        Assert.Contains("ProcedureUnzipBaseFile", fx.Visited);
        Assert.False(Directory.Exists(fx.PersistentFile("old")));
        Assert.False(File.Exists(fx.PersistentFile("stale.txt")));
        Assert.True(File.Exists(fx.PersistentFile("keep.txt")));
        Assert.True(File.Exists(outside));
        // Two entries are refused, '../outside.txt' and '/etc/hostname', with one error for each.
        Assert.Equal(2, log.Messages(LogType.Error).Count(m => m.Contains("not inside the persistent data folder", StringComparison.Ordinal)));
        var settings = fx.Settings();
        // The stored version 1 moves to the previous slot as 5 takes its place.
        Assert.Equal(1, settings.GetInt(SettingKey.PreInternalResourceVersion));
        Assert.Equal(5, settings.GetInt(SettingKey.InternalResourceVersion));
    }

    [Fact]
    public void An_interrupted_unpack_is_done_again_without_deleting()
    {
        // A run that died inside the unpack: the version stored, the flag not, a bundle half written.
        var store = new SettingsStore(fx.Launch.SettingsFile);
        // The stored version equals the build's, so the missing unpack flag is the reason to
        // unpack here, not a version change.
        store.SetInt(SettingKey.InternalResourceVersion, 1);
        // The 7 is a marker: treating this launch as a version change would overwrite it with 1.
        store.SetInt(SettingKey.PreInternalResourceVersion, 7);
        store.Save();
        Directory.CreateDirectory(fx.Persistent);
        File.WriteAllText(fx.PersistentFile("scripts.bundle"), "half");
        // keep.txt is on the deletion list but must survive, because deleting belongs to a version
        // change and the version is still 1.
        fx.WriteBuildInfo(1, files: "\"keep.txt\"");
        File.WriteAllText(fx.PersistentFile("keep.txt"), "k");

        UpdateFixture.Build();
        fx.RunToScriptHost();
        Assert.Contains("ProcedureUnzipBaseFile", fx.Visited);
        Assert.True(File.Exists(fx.PersistentFile("keep.txt")));
        Assert.Equal(7, fx.Settings().GetInt(SettingKey.PreInternalResourceVersion));
        // The half-written bundle can't give this text, so the unpack must have overwritten it.
        Assert.Equal("module.exports = 'v1';", UpdateFixture.LoadedScript());
    }
}
