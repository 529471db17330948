using CloudSaveServer;
using Engine;
using MyCommon;

namespace Game.Tests.State.Cloud;

/// <summary>
/// A fresh save directory with the store open, the local cloud-save service on 127.0.0.1, and a scene holding the
/// web-request component and the cloud-save component pointed at the service.
/// </summary>
sealed class CloudFixture : IDisposable
{
    readonly SaveTestDir dir = new(0.1);
    readonly TempFolder storeRoot = new("cloud-store-");

    public CloudFixture()
    {
        // A downloaded file is announced at error level before it is checked.
        Scope.Tolerate("ProcessSaveFile ....");
        VxPrefs.Init();
        Server = new CloudSaveService(storeRoot.Path);
        Web = new SceneObject("web").AddComponent<WebRequest>();
        Cloud = new SceneObject("cloud").AddComponent<SaveFileProcesser>();
        Cloud.uploadUrl = Server.BaseUrl + "/v1/upload";
        Cloud.uploadReport = Server.BaseUrl + "/v1/upload/complete";
        Cloud.downloadUrl = Server.BaseUrl + "/v1/download";
        Cloud.recordUrl = Server.BaseUrl + "/v1/get_info";
    }

    public TestScope Scope => dir.Scope;

    public CloudSaveService Server { get; }

    public WebRequest Web { get; }

    public SaveFileProcesser Cloud { get; }

    public string Package => Application.Identifier;

    public string DbPath => dir.DbPath;

    public string PathOf(string name) => dir.PathOf(name);

    /// <summary>Steps frames until <paramref name="done"/> holds; the transfers run on worker threads, so it gives up after 10 s.</summary>
    public static void StepUntil(string description, Func<bool> done) => Frames.UntilWithDeadline(description, done, TimeSpan.FromSeconds(10));

    /// <summary>Runs a transfer to its end; answers how often each callback ran.</summary>
    public static (int Complete, int Failure) Run(Action<Action, Action> start)
    {
        int complete = 0, failure = 0;
        start(() => complete++, () => failure++);
        StepUntil("the end of the transfer", () => complete + failure > 0);
        // A few more frames: a second callback would show up here.
        Frames.Run(5);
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
        Server.Dispose();
        dir.Dispose();
        storeRoot.Dispose();
    }
}
