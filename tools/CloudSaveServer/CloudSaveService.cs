using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

using LoopbackHttp;

namespace CloudSaveServer;

/// <summary>One request as the service saw it (query and form fields decoded).</summary>
public sealed record RecordedRequest(
    string Method,
    string Path,
    string RawQuery,
    IReadOnlyDictionary<string, string> Query,
    IReadOnlyDictionary<string, string> Headers,
    IReadOnlyDictionary<string, string> Form,
    byte[] Body);

/// <summary>An answer a test puts in place of the service's own for one path: a status and body, or no answer at all.</summary>
public sealed record ServerFault(int Status = 200, string? Text = null, byte[]? Bytes = null, bool Hang = false);

/// <summary>
/// A local stand-in of the cloud-save service on 127.0.0.1, keeping the files in a folder. It speaks
/// "/v1/upload" and "/v1/download" (GET, query "package_name" and "uid", answer {"code","msg","res"} with "res" the
/// address of the file on this service), "/v1/upload/complete" (form POST of the same fields; records the upload
/// time) and "/v1/get_info" (answer "res": {"utime": seconds}); the files themselves are PUT to and fetched from
/// "/files/" + a key made from the two fields.
/// </summary>
public sealed class CloudSaveService : LoopbackHttpServer
{
    readonly List<RecordedRequest> requests = [];
    readonly Dictionary<string, ServerFault> faults = new(StringComparer.Ordinal);

    /// <summary>Starts the service on <paramref name="port"/> of 127.0.0.1 (0: a free port).</summary>
    public CloudSaveService(string storeFolder, int port = 0)
    {
        StoreFolder = Path.GetFullPath(storeFolder);
        Directory.CreateDirectory(StoreFolder);
        Start(port);
    }

    public string StoreFolder { get; }


    /// <summary>Largest file accepted by a PUT.</summary>
    public long MaxFileBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>Every request so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (requests) return [.. requests];
        }
    }

    /// <summary>From now on, answers <paramref name="path"/> (such as "/v1/download" or "/files/") with the fault; a path ending in "/" covers what it begins.</summary>
    public void SetFault(string path, ServerFault fault)
    {
        lock (faults) faults[path] = fault;
    }

    public void ClearFaults()
    {
        lock (faults) faults.Clear();
    }

    /// <summary>The stored file of a player, or null.</summary>
    public byte[]? StoredFile(string packageName, string uid)
    {
        string path = FilePath(Key(packageName, uid));
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>Puts a file in the store for a player, as if it had been uploaded at <paramref name="utime"/>.</summary>
    public void Store(string packageName, string uid, byte[] file, double utime)
    {
        string key = Key(packageName, uid);
        WriteWhole(FilePath(key), file);
        WriteWhole(RecordPath(key), Encoding.UTF8.GetBytes(utime.ToString("R", CultureInfo.InvariantCulture)));
    }


    protected override async Task ServeAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var recorded = await RecordAsync(context.Request).ConfigureAwait(false);
            if (recorded is null)
            {
                await WriteAsync(response, 413, "text/plain", "file too large"u8.ToArray()).ConfigureAwait(false);
                return;
            }

            if (FaultFor(recorded.Path) is { } fault)
            {
                if (fault.Hang)
                {
                    await Task.Delay(Timeout.Infinite, Stopping).ConfigureAwait(false);
                    return;
                }

                await WriteAsync(response, fault.Status, "application/octet-stream", fault.Bytes ?? Encoding.UTF8.GetBytes(fault.Text ?? string.Empty)).ConfigureAwait(false);
                return;
            }

            var (status, type, body) = AnswerOrFailure(recorded);
            if (status == 405) response.AddHeader("Allow", string.Join(", ", AllowedMethods(recorded.Path)!));
            await WriteAsync(response, status, type, body).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            response.Abort();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
            response.Abort();
        }
    }

    /// <summary>The service's answer; a failure of its own (a file it can't read or write) answers 500 instead of nothing.</summary>
    (int Status, string Type, byte[] Body) AnswerOrFailure(RecordedRequest r)
    {
        try
        {
            return Answer(r);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (500, "text/plain", Encoding.UTF8.GetBytes("store failure: " + ex.Message));
        }
    }

    (int Status, string Type, byte[] Body) Answer(RecordedRequest r)
    {
        if (AllowedMethods(r.Path) is not { } allowed) return (404, "text/plain", "not found"u8.ToArray());
        if (!allowed.Contains(r.Method, StringComparer.Ordinal)) return (405, "text/plain", Encoding.UTF8.GetBytes("method not allowed; use " + string.Join(", ", allowed)));
        switch (r.Method, r.Path)
        {
            case ("GET", "/v1/upload"):
                return Fields(r.Query) is { } up ? Json(0, "ok", FileUrl(Key(up.Package, up.Uid))) : Json(400, "package_name and uid are required", null);
            case ("GET", "/v1/download"):
                if (Fields(r.Query) is not { } down) return Json(400, "package_name and uid are required", null);
                string key = Key(down.Package, down.Uid);
                return File.Exists(FilePath(key)) ? Json(0, "ok", FileUrl(key)) : Json(404, "no save stored", null);
            case ("POST", "/v1/upload/complete"):
                if (Fields(r.Form) is not { } done) return Json(400, "package_name and uid are required", null);
                string doneKey = Key(done.Package, done.Uid);
                if (!File.Exists(FilePath(doneKey))) return Json(404, "no file was uploaded", null);
                double now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
                WriteWhole(RecordPath(doneKey), Encoding.UTF8.GetBytes(now.ToString("R", CultureInfo.InvariantCulture)));
                return Json(0, "ok", null);
            case ("GET", "/v1/get_info"):
                if (Fields(r.Query) is not { } info) return Json(400, "package_name and uid are required", null);
                string record = RecordPath(Key(info.Package, info.Uid));
                if (!File.Exists(record)) return Json(404, "no upload recorded", null);
                if (!double.TryParse(File.ReadAllText(record), NumberStyles.Float, CultureInfo.InvariantCulture, out double utime))
                    return (500, "text/plain", "the upload record is damaged"u8.ToArray());
                return (200, "application/json; charset=utf-8", JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object?>
                {
                    ["code"] = 0,
                    ["msg"] = "ok",
                    ["res"] = new Dictionary<string, double> { ["utime"] = utime },
                }));
        }

        if (r.Path.StartsWith("/files/", StringComparison.Ordinal) && IsKey(r.Path["/files/".Length..]) is { } fileKey)
        {
            if (r.Method == "PUT")
            {
                WriteWhole(FilePath(fileKey), r.Body);
                return (200, "text/plain", "stored"u8.ToArray());
            }

            if (r.Method == "GET")
            {
                string path = FilePath(fileKey);
                return File.Exists(path) ? (200, "application/octet-stream", File.ReadAllBytes(path)) : (404, "text/plain", "not found"u8.ToArray());
            }
        }

        return (404, "text/plain", "not found"u8.ToArray());
    }

    /// <summary>The methods a path of the service answers, or nothing for a path it does not have.</summary>
    static string[]? AllowedMethods(string path) => path switch
    {
        "/v1/upload" or "/v1/download" or "/v1/get_info" => ["GET"],
        "/v1/upload/complete" => ["POST"],
        _ when path.StartsWith("/files/", StringComparison.Ordinal) && IsKey(path["/files/".Length..]) is not null => ["GET", "PUT"],
        _ => null,
    };

    /// <summary>
    /// Writes a file as a whole: into a file of its own beside it, then renamed over it. A reader at the same time
    /// gets the old file or the new one, never an empty or half-written one.
    /// </summary>
    static void WriteWhole(string path, byte[] bytes)
    {
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    async Task<RecordedRequest?> RecordAsync(HttpListenerRequest request)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await request.InputStream.ReadAsync(chunk, Stopping).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxFileBytes) return null;
            buffer.Write(chunk, 0, n);
        }

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string? name in request.Headers.AllKeys)
        {
            if (name is not null) headers[name] = request.Headers[name] ?? string.Empty;
        }

        byte[] body = buffer.ToArray();
        string rawQuery = request.Url!.Query.TrimStart('?');
        bool isForm = request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) == true;
        var recorded = new RecordedRequest(
            request.HttpMethod,
            request.Url.AbsolutePath,
            rawQuery,
            ParseFields(rawQuery),
            headers,
            isForm ? ParseFields(Encoding.UTF8.GetString(body)) : new Dictionary<string, string>(),
            body);
        lock (requests) requests.Add(recorded);
        return recorded;
    }

    ServerFault? FaultFor(string path)
    {
        lock (faults)
        {
            if (faults.TryGetValue(path, out var exact)) return exact;
            foreach (var (prefix, fault) in faults)
            {
                if (prefix.EndsWith('/') && path.StartsWith(prefix, StringComparison.Ordinal)) return fault;
            }
        }

        return null;
    }

    /// <summary>Fields of a query or form text; "+" is a space, percent-escapes are UTF-8.</summary>
    static Dictionary<string, string> ParseFields(string text)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            string key = eq < 0 ? pair : pair[..eq], value = eq < 0 ? string.Empty : pair[(eq + 1)..];
            fields[Decode(key)] = Decode(value);
        }

        return fields;
    }

    static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    static (string Package, string Uid)? Fields(IReadOnlyDictionary<string, string> fields) =>
        fields.TryGetValue("package_name", out var package) && fields.TryGetValue("uid", out var uid) && package.Length > 0 && uid.Length > 0
            ? (package, uid)
            : null;

    /// <summary>The store key of a player: the hash of the two fields, so no field ever becomes part of a path.</summary>
    static string Key(string packageName, string uid) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(packageName + "\n" + uid)));

    static string? IsKey(string text) => text.Length == 64 && text.All(char.IsAsciiHexDigitLower) ? text : null;

    string FilePath(string key) => Path.Combine(StoreFolder, key + ".dat");

    string RecordPath(string key) => Path.Combine(StoreFolder, key + ".utime");

    string FileUrl(string key) => BaseUrl + "/files/" + key;

    static (int, string, byte[]) Json(int code, string msg, string? res) =>
        (200, "application/json; charset=utf-8", JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object?> { ["code"] = code, ["msg"] = msg, ["res"] = res }));

    static async Task WriteAsync(HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
        response.Close();
    }
}
