/*
 * Runs the launch scene frame by frame and checks which procedure it reaches, what it stores and
 * how it ends. A test builds the scene through the fixture, steps the loop a counted number of
 * frames and reads the current procedure. Each step in the chain takes a frame, so the counts
 * matter: launch after one, the branch chosen by mode and stored flags after two, the script host
 * after three in editor mode. Restarts come in two kinds, one inside the running process and one
 * that resets the process state but keeps the folders.
 */
using System.Reflection;
using Engine;
using Framework;
using MyCommon;

namespace Game.Tests.Shell;

[Collection(ProcessStateCollection.Name)]
public sealed class LaunchTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own folders and process state.
    /// </summary>
    readonly LaunchFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Editor_mode_runs_launch_splash_launch_ts_env_with_every_entry_filled()
    {
        fx.Build();
        GameLoop.Step();

        Assert.IsType<ProcedureLaunch>(LaunchFixture.Current);
        var entries = typeof(GameEntry).GetProperties(BindingFlags.Public | BindingFlags.Static);
        // The exact count makes a newly added GameEntry property fail here until this number is
        // raised; the next line then checks each one for a live object.
        Assert.Equal(22, entries.Length);
        Assert.All(entries, p => Assert.True(p.GetValue(null) is EngineObject o && EngineObject.IsAlive(o), p.Name + " is empty"));
        Assert.True(EngineObject.IsAlive(GameEntry.ApplicationEvent));
        Assert.Equal("1.0.0", GameEntry.BuiltinData!.BuildInfo!.GameVersion);

        // The screen adapter sits under the framework's built-in node.
        Assert.NotNull(SceneObject.Find("Framework/Builtin/UIAdapter"));
        Assert.True(UIAdapter.Instance!.Alive());
        Assert.True(Sdk.Social.SocialSdk.IsInitialized && Sdk.Analytics.GameAnalyticsSdk.IsInitialized);
        Assert.True(File.Exists(Path.Combine(fx.PersistentPath, VxPrefs.SavefileSqliteName)));

        GameLoop.Step();
        Assert.IsType<ProcedureSplash>(LaunchFixture.Current);
        GameLoop.Step();
        Assert.IsType<ProcedureLaunchTsEnv>(LaunchFixture.Current);
        // Five more frames show that the chain rests here rather than merely passing through.
        GameLoop.Run(5);
        Assert.IsType<ProcedureLaunchTsEnv>(LaunchFixture.Current);
        fx.Scope.ExpectLog("---------> ProcedureSplash");
        fx.Scope.ExpectLog("Editor resource mode detected.");
        Assert.False(StartupFailure.IsFailed);
    }

    [Fact]
    public void The_road_follows_the_stored_flags_across_restarts()
    {
        // First start of a fresh install, updatable resources: nothing stored, so the archive is unpacked.
        fx.Build(editorResourceMode: false);
        GameLoop.Run(2);
        Assert.IsType<ProcedureUnzipBaseFile>(LaunchFixture.Current);
        Assert.True(File.Exists(fx.SettingsFile), "the launch saves even when it removed nothing");

        // The unpack stored its flags; an in-process restart goes to the download check.
        GameEntry.Setting!.SetInt(SettingKey.InternalResourceVersion, 1);
        GameEntry.Setting.SetBool(SettingKey.BaseFileDecompressed, true);
        GameEntry.Setting.Save();
        GameEntry.Base!.Shutdown(ShutdownType.Restart);
        // Three frames, one more than after a fresh build: the first is spent replacing the old
        // scene.
        GameLoop.Run(3);
        Assert.IsType<ProcedureCheckDownload>(LaunchFixture.Current);

        // Stored as false still counts as present.
        GameEntry.Setting!.SetBool(SettingKey.BaseFileDecompressed, false);
        GameEntry.Setting.Save();
        // Goes through a process reset, so the flag can only come from the settings file.
        fx.SimulateProcessRestart(editorResourceMode: false);
        GameLoop.Run(2);
        Assert.IsType<ProcedureCheckDownload>(LaunchFixture.Current);

        // A new build with a higher internal version over the old install: the flag goes, saved at once.
        fx.WriteBuildInfo(LaunchFixture.BuildInfoJson(2));
        fx.SimulateProcessRestart(editorResourceMode: false);
        GameLoop.Run(2);
        Assert.IsType<ProcedureUnzipBaseFile>(LaunchFixture.Current);
        // A separate store reads the disk, so these values were really saved. The launch removed
        // the flag but left the stored version at 1.
        var saved = fx.ReadSettingsFile();
        Assert.False(saved.HasSetting(SettingKey.BaseFileDecompressed));
        Assert.Equal(1, saved.GetInt(SettingKey.InternalResourceVersion));

        // Editor resource mode ignores the flags.
        fx.SimulateProcessRestart(editorResourceMode: true);
        // The flag is gone and would lead to unpacking in updatable mode; editor mode reaches the
        // script host regardless.
        GameLoop.Run(3);
        Assert.IsType<ProcedureLaunchTsEnv>(LaunchFixture.Current);
    }

    [Fact]
    public void A_value_set_and_not_saved_is_written_by_the_launches_save()
    {
        fx.Build(editorResourceMode: false);
        // The value is set before any frame has run and is not saved, so the file can only receive
        // it from the save in the launch's first step.
        FrameworkComponents.Get<SettingComponent>()!.SetInt(SettingKey.PreInternalResourceVersion, 7);
        Assert.False(fx.ReadSettingsFile().HasSetting(SettingKey.PreInternalResourceVersion));
        GameLoop.Step();
        Assert.Equal(7, fx.ReadSettingsFile().GetInt(SettingKey.PreInternalResourceVersion));
    }

    [Fact]
    public void Restart_leaves_the_script_host_and_runs_the_launch_again()
    {
        int disposed = 0;
        // Registered before the build, and still called when the framework shuts down, so the
        // counter sees the restart.
        ApplicationEvent.AddListener_OnDisposeTsEnv(() => disposed++);
        fx.Build();
        GameLoop.Run(3);
        var firstEntry = GameEntry.Base;
        Assert.IsType<ProcedureLaunchTsEnv>(LaunchFixture.Current);

        GameEntry.Base!.Shutdown(ShutdownType.Restart);
        // The script host is told within the Shutdown call, while the scene itself is replaced
        // only in the next step.
        Assert.Equal(1, disposed);
        Assert.True(firstEntry.Alive(), "the old scene stays until the next framework update");

        GameLoop.Step();
        Assert.False(firstEntry.Alive());
        GameLoop.Run(3);
        Assert.IsType<ProcedureLaunchTsEnv>(LaunchFixture.Current);
        Assert.NotSame(firstEntry, GameEntry.Base);
        // A second adapter would mean that the old scene's objects had survived the restart.
        Assert.Single(SceneObject.FindObjectsOfType<UIAdapter>());
    }

    [Fact]
    public void The_application_event_component_raises_update_each_frame_and_focus_changes()
    {
        var updates = new List<(float, float)>();
        var focus = new List<bool>();
        // Recording is switched off after the focus change, so later updates cannot add entries to
        // the expected list.
        bool active = true;
        void OnUpdate(float dt, float unscaled)
        {
            if (active) updates.Add((dt, unscaled));
        }

        ApplicationEvent.AddListener_OnUpdate(OnUpdate);
        // Adding the same handler twice is deliberate input: it is called twice per frame, not
        // merged into one.
        ApplicationEvent.AddListener_OnUpdate(OnUpdate);
        ApplicationEvent.AddListener_OnApplicationFocus(f => focus.Add(f));
        fx.Build();
        Time.TimeScale = 0.5f;
        GameLoop.Step();
        GameLoop.SetFocus(false);
        active = false;
        // One frame of 0.1 s at time scale 0.5 gives 0.05 scaled and 0.1 unscaled, listed twice
        // for the two registrations.
        Assert.Equal([(0.05f, 0.1f), (0.05f, 0.1f)], updates);
        Assert.Equal([false], focus);
    }

    [Fact]
    public void Quitting_shuts_the_framework_down_once()
    {
        int disposed = 0;
        ApplicationEvent.AddListener_OnDisposeTsEnv(() => disposed++);
        fx.Build();
        GameLoop.Run(3);
        LaunchScene.Quit();
        Assert.Equal(1, disposed);
        // Quitting clears the current procedure at once; the second Quit after another step must
        // not raise the dispose event again.
        Assert.Null(LaunchFixture.Current);
        GameLoop.Step();
        LaunchScene.Quit();
        Assert.Equal(1, disposed);
    }

    /// <summary>
    /// Pairs the build info text with the message it must log. A null text deletes the file,
    /// cut-off JSON fails in the parser, and the JSON literal null parses but yields no object,
    /// which has a message of its own.
    /// </summary>
    public static TheoryData<string?, string> BadBuildInfo => new()
    {
        { null, "Build info can not be found or empty." },
        { string.Empty, "Build info can not be found or empty." },
        { "{ \"GameVersion\": ", "Can not convert to object with exception" },
        { "null", "Parse build info failure." },
    };

    [Theory]
    [MemberData(nameof(BadBuildInfo))]
    public void Missing_or_unreadable_build_info_stops_the_chain_visibly(string? text, string logged)
    {
        fx.Scope.ExpectLog("Start-up stopped: the build information ");
        fx.WriteBuildInfo(text);
        // Capturing starts before the build so that an exception logged anywhere in the start-up
        // is seen.
        using var log = new LogCapture();
        fx.Build(editorResourceMode: false);
        GameLoop.Run(5);

        // Five frames would be enough to leave the launch procedure, so still being there shows
        // the chain has stopped.
        Assert.IsType<ProcedureLaunch>(LaunchFixture.Current);
        fx.Scope.ExpectLog(logged);
        Assert.True(StartupFailure.IsFailed);
        Assert.Contains("build information", StartupFailure.Message);
        Assert.Empty(log.Messages(LogType.Exception));
        Assert.False(File.Exists(fx.SettingsFile), "nothing after the parse ran");
        Assert.Null(SceneObject.Find("UIAdapter"));
    }
}
