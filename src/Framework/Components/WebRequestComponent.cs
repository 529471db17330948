using Engine.Networking;
using Engine.Templating;

namespace Framework;

/// <summary>
/// The web-request component: GET requests (web addresses and the application package's "jar:file://" addresses)
/// whose answers go out on the event bus as <see cref="WebRequestSuccessEventArgs"/> or
/// <see cref="WebRequestFailureEventArgs"/>, carrying the caller's user data, on the main thread. An answer with an
/// error status counts as a failure. Every request has the component's time-out.
/// </summary>
public sealed class WebRequestComponent : FrameworkComponent
{
    readonly Dictionary<int, HttpRequest> running = [];

    [TemplateField]
    float m_Timeout = 30f;

    int serial;

    /// <summary>Seconds a request may take before it fails as timed out.</summary>
    public float Timeout
    {
        get => m_Timeout;
        set => m_Timeout = value;
    }

    /// <summary>Requests sent and not answered yet.</summary>
    public int TotalAgentCount => running.Count;

    /// <summary>Sends a GET of <paramref name="webRequestUri"/>; answers the request's serial id.</summary>
    public int AddWebRequest(string webRequestUri, object? userData = null)
    {
        if (string.IsNullOrEmpty(webRequestUri)) throw new FrameworkException("Web request uri is invalid.");
        int id = ++serial;
        var request = HttpRequest.Get(webRequestUri);
        if (m_Timeout > 0) request.Timeout = TimeSpan.FromSeconds(m_Timeout);
        running[id] = request;
        request.Completed += r => OnCompleted(id, r, userData);
        request.Send();
        return id;
    }

    void OnCompleted(int id, HttpRequest request, object? userData)
    {
        if (!running.Remove(id)) return;
        GameEventArgs e = request.Result == HttpRequestResult.Success
            ? FrameworkEvents.Acquire<WebRequestSuccessEventArgs>(s =>
            {
                s.SerialId = id;
                s.WebRequestUri = request.Url;
                s.UserData = userData;
                s.SetWebResponseBytes(request.DownloadHandler?.Data ?? []);
            })
            : FrameworkEvents.Acquire<WebRequestFailureEventArgs>(f =>
            {
                f.SerialId = id;
                f.WebRequestUri = request.Url;
                f.UserData = userData;
                f.ErrorMessage = request.Error ?? request.Result.ToString();
            });
        request.Dispose();
        FrameworkEvents.Fire(this, e);
    }

    protected internal override void Shutdown()
    {
        foreach (var request in running.Values) request.Dispose();
        running.Clear();
    }
}
