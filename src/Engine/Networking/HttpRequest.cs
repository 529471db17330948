using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine.Networking;

/// <summary>How a request ended.</summary>
public enum HttpRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>An answer with a status below 400 arrived whole.</summary>
    Success,

    /// <summary>No answer: the host could not be reached, the connection broke, the time-out passed or the request was aborted.</summary>
    ConnectionError,

    /// <summary>An answer with a status of 400 or more (its body is still kept).</summary>
    ProtocolError,

    /// <summary>An answer arrived but could not be taken in (larger than the request's limit).</summary>
    DataProcessingError,
}

/// <summary>The body of a finished request, as bytes and as text.</summary>
public sealed class DownloadHandler
{
    readonly Encoding encoding;
    string? text;

    internal DownloadHandler(byte[] data, Encoding encoding)
    {
        Data = data;
        this.encoding = encoding;
    }

    /// <summary>The body as received.</summary>
    public byte[] Data { get; }

    /// <summary>The body decoded by the answer's declared character set, UTF-8 when it declares none or an unknown one.</summary>
    public string Text => text ??= encoding.GetString(Data);
}

/// <summary>
/// One HTTP request of the game: made on the main thread, sent with <see cref="Send"/>, carried out on the thread
/// pool over one shared <see cref="HttpClient"/>, and handed back to the main thread in the framework-update phase
/// of a later frame, where <see cref="IsDone"/> turns true and <see cref="Completed"/> runs. A routine can wait for
/// it with <c>yield return request.Send()</c>.
/// </summary>
/// <remarks>
/// Certificates are validated as the platform validates them; there is no way to turn that off. Every request has
/// a time-out (<see cref="Timeout"/>, by default <see cref="DefaultTimeout"/>) and a limit on the body it takes in.
/// </remarks>
public sealed class HttpRequest : IDisposable
{
    const string FormContentType = "application/x-www-form-urlencoded";

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        // Each request carries its own time-out through its cancellation source.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    static readonly ConcurrentQueue<HttpRequest> Finished = new();
    static readonly Action DeliverHook = DeliverFinished;

    // Answers that arrive for an earlier run are not handed to the next one.
    static HttpRequest()
    {
        ProcessState.RegisterInitialValues(typeof(HttpRequest));
        ProcessState.Register(typeof(HttpRequest), Finished.Clear);
    }

    readonly List<KeyValuePair<string, string>> requestHeaders = [];
    readonly HttpContent? content;
    readonly CancellationTokenSource abort = new();
    Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    long bytesReceived;
    long bytesExpected = -1;
    bool sent;
    bool disposed;

    // Written by the worker, read by the main thread only after the hand-over in DeliverFinished.
    HttpRequestResult workerResult;
    long workerCode;
    string? workerError;
    DownloadHandler? workerBody;
    Dictionary<string, string>? workerHeaders;

    HttpRequest(HttpMethod method, string url, HttpContent? content)
    {
        ArgumentNullException.ThrowIfNull(url);
        Method = method.Method;
        HttpMethod = method;
        Url = url;
        this.content = content;
    }

    /// <summary>The time-out of requests made from now on, from sending to the last byte of the answer. 30 s unless set.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest body a request made from now on takes in. 256 MiB unless set.</summary>
    public static long DefaultMaxResponseBytes { get; set; } = 256L * 1024 * 1024;

    public string Method { get; }

    public string Url { get; }

    HttpMethod HttpMethod { get; }

    /// <summary>Time from sending to the last byte of the answer before the request ends as a connection error.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Larger answers end as <see cref="HttpRequestResult.DataProcessingError"/> without being held whole in memory.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>True from the frame in which the outcome was handed to the main thread.</summary>
    public bool IsDone { get; private set; }

    public HttpRequestResult Result { get; private set; } = HttpRequestResult.InProgress;

    /// <summary>The answer's status was 400 or more.</summary>
    public bool IsHttpError => Result == HttpRequestResult.ProtocolError;

    /// <summary>No usable answer arrived (no connection, a broken one, the time-out, an abort, or an answer over the limit).</summary>
    public bool IsNetworkError => Result is HttpRequestResult.ConnectionError or HttpRequestResult.DataProcessingError;

    /// <summary>The answer's status code; 0 while running and when no answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The body once done (also for an HTTP error status); null when no answer came.</summary>
    public DownloadHandler? DownloadHandler { get; private set; }

    /// <summary>Bytes of the body received so far (readable while it runs).</summary>
    public long DownloadedBytes => Interlocked.Read(ref bytesReceived);

    /// <summary>0 to 1 while the body arrives (0 while its length is unknown), 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            long expected = Interlocked.Read(ref bytesExpected);
            return expected <= 0 ? 0f : Math.Clamp((float)DownloadedBytes / expected, 0f, 1f);
        }
    }

    /// <summary>The answer's headers, by name without regard to case; empty until done.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => responseHeaders;

    /// <summary>Runs on the main thread when the request is done (once), after <see cref="IsDone"/> turned true.</summary>
    public event Action<HttpRequest>? Completed;

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static HttpRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A POST of the fields as an "application/x-www-form-urlencoded" body (keys and values percent-encoded as UTF-8); no fields, no body.</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>>? fields)
    {
        var list = fields?.ToList();
        HttpContent? body = null;
        if (list is { Count: > 0 })
        {
            var text = new StringBuilder();
            foreach (var (key, value) in list)
            {
                if (text.Length > 0) text.Append('&');
                text.Append(Uri.EscapeDataString(key ?? string.Empty)).Append('=').Append(Uri.EscapeDataString(value ?? string.Empty));
            }

            body = new ByteArrayContent(Encoding.UTF8.GetBytes(text.ToString()));
            body.Headers.ContentType = new MediaTypeHeaderValue(FormContentType);
        }

        return new HttpRequest(HttpMethod.Post, url, body);
    }

    /// <summary>A PUT of <paramref name="data"/> as the raw body (null sends an empty body).</summary>
    public static HttpRequest Put(string url, byte[]? data) => new(HttpMethod.Put, url, new ByteArrayContent(data ?? []));

    /// <summary>Sets a request header; set before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (sent) throw new InvalidOperationException("The request was sent already.");
        requestHeaders.Add(new(name, value));
    }

    /// <summary>The value of an answer header, or null.</summary>
    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Sends the request (main thread); answers a wait that a routine can yield and that ends in the frame the request
    /// is done. A GET of a package address ("jar:file://...!/entry") reads the entry from the application package;
    /// any other address that is not an absolute http or https address ends the request as a connection error.
    /// </summary>
    public RoutineWait Send()
    {
        if (sent) throw new InvalidOperationException("The request was sent already.");
        sent = true;
        EnsureDelivery();
        var timeout = Timeout;
        long limit = MaxResponseBytes;
        _ = BackgroundWork.Run(() => RunAsync(timeout, limit));
        return new Wait(this);
    }

    /// <summary>Ends a running request as a connection error ("aborted"); its outcome still arrives on the main thread.</summary>
    public void Abort()
    {
        if (!disposed) abort.Cancel();
    }

    /// <summary>Aborts a running request and releases what it holds; a request that was never sent just releases.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Abort();
        disposed = true;
        if (!sent || IsDone)
        {
            abort.Dispose();
            content?.Dispose();
        }
    }

    async Task RunAsync(TimeSpan timeout, long limit)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, abort.Token);
        try
        {
            if (ApplicationPackage.IsPackageAddress(Url) && HttpMethod == HttpMethod.Get)
            {
                ReadFromPackage(limit);
                return;
            }

            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Fail(HttpRequestResult.ConnectionError, "Cannot send to \"" + Url + "\": not an absolute http or https address");
                return;
            }

            using var message = new HttpRequestMessage(HttpMethod, uri) { Content = content };
            foreach (var (name, value) in requestHeaders)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value)) content?.Headers.TryAddWithoutValidation(name, value);
            }

            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            workerCode = (int)response.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            workerHeaders = headers;

            long? length = response.Content.Headers.ContentLength;
            if (length > limit)
            {
                Fail(HttpRequestResult.DataProcessingError, $"The answer is larger than the limit of {limit} bytes");
                return;
            }

            Interlocked.Exchange(ref bytesExpected, length ?? -1);
            var body = await ReadBodyAsync(response.Content, limit, linked.Token).ConfigureAwait(false);
            if (body is null)
            {
                Fail(HttpRequestResult.DataProcessingError, $"The answer is larger than the limit of {limit} bytes");
                return;
            }

            workerBody = new DownloadHandler(body, EncodingOf(response.Content.Headers.ContentType?.CharSet));
            if (workerCode >= 400)
            {
                workerResult = HttpRequestResult.ProtocolError;
                workerError = "HTTP/1.1 " + workerCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            }
            else
            {
                workerResult = HttpRequestResult.Success;
            }
        }
        catch (OperationCanceledException)
        {
            Fail(HttpRequestResult.ConnectionError, abort.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            Fail(HttpRequestResult.ConnectionError, ex.Message);
        }
        // Whatever happened on the worker, the outcome must reach the main thread.
        catch (Exception ex)
        {
            Fail(HttpRequestResult.ConnectionError, ex.GetType().Name + ": " + ex.Message);
        }
        finally
        {
            Finished.Enqueue(this);
        }
    }

    // A GET of a package address reads the entry from the application package (no status code, as on the device).
    void ReadFromPackage(long limit)
    {
        if (!ApplicationPackage.TryRead(Url, out var bytes, out string error))
        {
            Fail(HttpRequestResult.ConnectionError, error);
            return;
        }

        if (bytes.LongLength > limit)
        {
            Fail(HttpRequestResult.DataProcessingError, $"The answer is larger than the limit of {limit} bytes");
            return;
        }

        Interlocked.Exchange(ref bytesExpected, bytes.LongLength);
        Interlocked.Exchange(ref bytesReceived, bytes.LongLength);
        workerBody = new DownloadHandler(bytes, Encoding.UTF8);
        workerResult = HttpRequestResult.Success;
    }

    void Fail(HttpRequestResult result, string error)
    {
        workerResult = result;
        workerError = error;
        workerBody = null;
        if (result == HttpRequestResult.ConnectionError) workerCode = 0;
    }

    async Task<byte[]?> ReadBodyAsync(HttpContent body, long limit, CancellationToken token)
    {
        using var stream = await body.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref bytesReceived, n);
        }

        return buffer.ToArray();
    }

    static Encoding EncodingOf(string? charset)
    {
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                return Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
            }
        }

        return Encoding.UTF8;
    }

    /// <summary>The frame's hook that hands finished requests to the main thread; put back if the loop was reset.</summary>
    static void EnsureDelivery()
    {
        if (!GameLoop.HasHook(FramePhase.FrameworkUpdate, DeliverHook)) GameLoop.AddHook(FramePhase.FrameworkUpdate, DeliverHook);
    }

    static void DeliverFinished()
    {
        // Only what was finished when the hand-over began; a callback that sends again waits for a later frame.
        int count = Finished.Count;
        for (int i = 0; i < count && Finished.TryDequeue(out var request); i++) request.Complete();
    }

    void Complete()
    {
        Result = workerResult;
        ResponseCode = workerCode;
        Error = workerError;
        DownloadHandler = workerBody;
        if (workerHeaders is not null) responseHeaders = workerHeaders;
        IsDone = true;
        if (disposed)
        {
            abort.Dispose();
            content?.Dispose();
        }

        var handlers = Completed;
        Completed = null;
        if (handlers is null) return;
        foreach (Action<HttpRequest> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(this);
            }
            // One caller's fault must not keep the other requests from completing.
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>A routine's wait for the request; ends in the frame the request is done.</summary>
    sealed class Wait(HttpRequest request) : RoutineWait
    {
        internal override bool KeepWaiting() => !request.IsDone;
    }
}
