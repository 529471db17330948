using System.Diagnostics;
using CloudSaveServer;
using Engine;
using Engine.Networking;
using MyCommon;

namespace Game.Tests.State.Cloud;

/// <summary>
/// A fresh save directory with the store open, the local cloud-save service on 127.0.0.1, and a scene holding the
/// web-request component and the cloud-save component pointed at the service.
/// </summary>
sealed class CloudFixture : IDisposable
{
    readonly SaveTestDir dir = new();
    readonly string storeRoot = Directory.CreateTempSubdirectory("cloud-store-").FullName;

    public CloudFixture()
    {
        GameLoop.Reset(new FixedStepClock(0.1));
        VxPrefs.blockSave = false;
        VxPrefs.Init();
        Server = new CloudSaveService(storeRoot);
        Web = new SceneObject("web").AddComponent<WebRequest>();
        Cloud = new SceneObject("cloud").AddComponent<SaveFileProcesser>();
        Cloud.uploadUrl = Server.BaseUrl + "/v1/upload";
        Cloud.uploadReport = Server.BaseUrl + "/v1/upload/complete";
        Cloud.downloadUrl = Server.BaseUrl + "/v1/download";
        Cloud.recordUrl = Server.BaseUrl + "/v1/get_info";
    }

    public CloudSaveService Server { get; }

    public WebRequest Web { get; }

    public SaveFileProcesser Cloud { get; }

    public string Package => Application.Identifier;

    public string DbPath => dir.DbPath;

    public string PathOf(string name) => dir.PathOf(name);

    /// <summary>Steps frames until <paramref name="done"/> holds or 10 s of real time pass; answers whether it held.</summary>
    public static bool StepUntil(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            GameLoop.Step();
            Thread.Yield();
        }

        return true;
    }

    /// <summary>Runs a transfer to its end; answers how often each callback ran.</summary>
    public static (int Complete, int Failure) Run(Action<Action, Action> start)
    {
        int complete = 0, failure = 0;
        start(() => complete++, () => failure++);
        Assert.True(StepUntil(() => complete + failure > 0), "the transfer did not end");
        // A few more frames: a second callback would show up here.
        for (int i = 0; i < 5; i++) GameLoop.Step();
        return (complete, failure);
    }

    /// <summary>The live database's bytes, read without disturbing the store (it has stored its queue first).</summary>
    public byte[] LiveBytes()
    {
        VxPrefs.Drain();
        return File.ReadAllBytes(DbPath);
    }

    public void Dispose()
    {
        HttpRequest.DefaultTimeout = TimeSpan.FromSeconds(30);
        SaveFileProcesser.MaxDownloadBytes = 64L * 1024 * 1024;
        SaveFileProcesser.RestartHandler = SaveFileProcesser.RestartSaveStore;
        VxPrefs.blockSave = false;
        Server.Dispose();
        GameLoop.Reset();
        dir.Dispose();
        try
        {
            Directory.Delete(storeRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
