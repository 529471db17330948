using System.Collections;
using System.Text;
using Engine;
using Engine.Networking;

/// <summary>
/// The game's small HTTP client: GET with query fields, form POST and PUT of bytes, each answered through a
/// callback. Every call starts its own routine on this component at once; the routine sends the engine request,
/// waits for it across frames and reports it once. A request whose component is destroyed reports nothing.
/// </summary>
public sealed class WebRequest : Singleton<WebRequest>
{
    public enum RequestMethod
    {
        Get = 0,
        Post = 1,
        Put = 2,
    }

    /// <summary>The builder that joins a URL with its query; main thread only, cleared after each use.</summary>
    public static StringBuilder? _SB;

    static WebRequest() => ProcessState.RegisterInitialValues(typeof(WebRequest));

    public static StringBuilder SB => _SB ??= new StringBuilder(1024);

    public void Get(string url, Action<string?>? callback) => Get(url, null, null, callback);

    public void Get(string url, Dictionary<string, string>? parameters, Action<string?>? callback) => Get(url, parameters, null, callback);

    /// <summary>GET of the URL with its query; the callback gets the body text, or null on failure.</summary>
    public void Get(string url, Dictionary<string, string>? parameters, Dictionary<string, string>? header, Action<string?>? callback) =>
        Request(RequestMethod.Get, url, parameters, header, null, AsText(callback));

    /// <summary>POST of the parameters as form fields (never in the query); the callback gets the body text, or null on failure.</summary>
    public void Post(string url, Dictionary<string, string>? parameters, Dictionary<string, string>? header, Action<string?>? callback) =>
        Request(RequestMethod.Post, url, parameters, header, null, AsText(callback));

    /// <summary>PUT of the bytes, with no request headers; the callback gets the body text, or null on failure.</summary>
    public void Put(string url, byte[]? data, Action<string?>? callback) =>
        Request(RequestMethod.Put, url, null, null, data, AsText(callback));

    /// <summary>Starts one request; the callback gets the body of a successful answer, or null on an HTTP or network error.</summary>
    public void Request(RequestMethod method, string url, Dictionary<string, string>? parameters, Dictionary<string, string>? header, byte[]? data, Action<DownloadHandler?>? callback) =>
        StartRoutine(GetRequest(method, url, parameters, header, data, request =>
        {
            if (callback is null) return;
            callback(request.Result == HttpRequestResult.Success ? request.DownloadHandler : null);
        }));

    /// <summary>Starts one request; the handler gets the finished request itself, whatever its outcome.</summary>
    public void SendRequest(RequestMethod method, string url, Dictionary<string, string>? parameters, Dictionary<string, string>? header, byte[]? data, Action<HttpRequest>? requestHandler) =>
        StartRoutine(GetRequest(method, url, parameters, header, data, requestHandler));

    /// <summary>The routine (not started) that builds, sends and waits for one request, then hands it to the callback.</summary>
    public IEnumerator GetRequest(RequestMethod method, string url, Dictionary<string, string>? parameters, Dictionary<string, string>? header, byte[]? data, Action<HttpRequest>? callback)
    {
        using var request = CreateRequest(method, url, parameters, header, data);
        yield return request.Send();
        callback?.Invoke(request);
    }

    /// <summary>Builds the engine request; header entries are set in the map's order, whatever the method.</summary>
    public HttpRequest CreateRequest(RequestMethod method, string url, Dictionary<string, string>? parameters, Dictionary<string, string>? header, byte[]? data)
    {
        var request = method switch
        {
            RequestMethod.Put => HttpRequest.Put(url, data),
            RequestMethod.Post => HttpRequest.PostForm(url, parameters),
            RequestMethod.Get => HttpRequest.Get(JointParametersWithUrl(url, parameters)),
            _ => throw new ArgumentOutOfRangeException(nameof(method), method, "Unknown request method"),
        };
        if (header is not null)
        {
            foreach (var (name, value) in header) request.SetRequestHeader(name, value);
        }

        return request;
    }

    /// <summary>
    /// The URL followed by "?" and the fields as key=value joined by "&amp;", keys and values escaped as URI data
    /// (so a value cannot add or change fields); no map gives the URL unchanged, an empty one the URL and "?".
    /// </summary>
    public static string JointParametersWithUrl(string url, Dictionary<string, string>? parameters)
    {
        if (parameters is null) return url;
        var sb = SB;
        sb.Append(url).Append('?');
        int i = 0;
        foreach (var (key, value) in parameters)
        {
            sb.Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value ?? string.Empty));
            if (++i < parameters.Count) sb.Append('&');
        }

        string joined = sb.ToString();
        sb.Clear();
        return joined;
    }

    public void OnBack()
    {
    }

    public void OnStayDaysChange(int days)
    {
        _ = days;
    }

    static Action<DownloadHandler?>? AsText(Action<string?>? callback) =>
        callback is null ? null : handler => callback(handler?.Text);
}
