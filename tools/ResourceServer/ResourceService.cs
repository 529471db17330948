using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

using LoopbackHttp;

namespace ResourceServer;

/// <summary>An answer a test puts in place of the service's own for one path: a status and body, or no answer at all.</summary>
public sealed record ServerFault(int Status = 200, string? Text = null, bool Hang = false);

/// <summary>
/// A local resource server on 127.0.0.1 for the content updates: "/version" answers the version record of the
/// folder the content packer wrote ("version.json"), with the update prefix filled in as this server's "/files"
/// address when the record leaves it empty; "/files/NAME" answers the file NAME of that folder (the compressed,
/// hash-named version list and bundles). Anything else is 404. Only plain file names are served.
/// </summary>
public sealed class ResourceService : LoopbackHttpServer
{
    public const string VersionPath = "/version";
    public const string FilesPath = "/files/";

    readonly List<string> requests = [];
    readonly Dictionary<string, ServerFault> faults = new(StringComparer.Ordinal);
    string folder;

    /// <summary>Starts serving <paramref name="remoteFolder"/> on <paramref name="port"/> of 127.0.0.1 (0: a free port).</summary>
    public ResourceService(string remoteFolder, int port = 0)
    {
        folder = Path.GetFullPath(remoteFolder);
        Start(port);
    }


    /// <summary>The address of the version record.</summary>
    public string VersionUrl => BaseUrl + VersionPath;

    /// <summary>The folder served; a test may publish other content by pointing it elsewhere.</summary>
    public string Folder
    {
        get => Volatile.Read(ref folder);
        set => Volatile.Write(ref folder, Path.GetFullPath(value));
    }

    /// <summary>The paths asked for so far, in arrival order.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (requests) return [.. requests];
        }
    }

    /// <summary>From now on answers <paramref name="path"/> with the fault; a path ending in "/" covers what it begins.</summary>
    public void SetFault(string path, ServerFault fault)
    {
        lock (faults) faults[path] = fault;
    }

    public void ClearFaults()
    {
        lock (faults) faults.Clear();
    }

    protected override async Task ServeAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            string path = context.Request.Url?.AbsolutePath ?? "/";
            lock (requests) requests.Add(path);
            if (FaultFor(path) is { } fault)
            {
                if (fault.Hang)
                {
                    await Task.Delay(Timeout.Infinite, Stopping).ConfigureAwait(false);
                    return;
                }

                await WriteAsync(response, fault.Status, Encoding.UTF8.GetBytes(fault.Text ?? string.Empty)).ConfigureAwait(false);
                return;
            }

            if (context.Request.HttpMethod != "GET")
            {
                response.AddHeader("Allow", "GET");
                await WriteAsync(response, 405, "method not allowed"u8.ToArray()).ConfigureAwait(false);
                return;
            }

            var (status, body) = await AnswerAsync(path).ConfigureAwait(false);
            await WriteAsync(response, status, body).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // The client went away or the service is stopping.
        }
        finally
        {
            try
            {
                response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }
    }

    /// <summary>The answer to a GET of <paramref name="path"/>; a record or file the server can't read answers 500.</summary>
    async Task<(int Status, byte[] Body)> AnswerAsync(string path)
    {
        try
        {
            if (path == VersionPath) return (200, VersionRecord());
            string? file = path.StartsWith(FilesPath, StringComparison.Ordinal) ? FileOf(Uri.UnescapeDataString(path[FilesPath.Length..])) : null;
            if (file is null) return (404, "not found"u8.ToArray());
            return (200, await File.ReadAllBytesAsync(file, Stopping).ConfigureAwait(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return (500, Encoding.UTF8.GetBytes("server failure: " + ex.Message));
        }
    }

    ServerFault? FaultFor(string path)
    {
        lock (faults)
        {
            if (faults.TryGetValue(path, out var exact)) return exact;
            foreach (var (key, fault) in faults)
            {
                if (key.EndsWith('/') && path.StartsWith(key, StringComparison.Ordinal)) return fault;
            }
        }

        return null;
    }

    /// <summary>The folder's record with this server's files address as the update prefix when it names none.</summary>
    byte[] VersionRecord()
    {
        string path = Path.Combine(Folder, "version.json");
        var record = JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? throw new JsonException("version.json holds null");
        if (string.IsNullOrEmpty((string?)record["UpdatePrefixUri"])) record["UpdatePrefixUri"] = BaseUrl + FilesPath.TrimEnd('/');
        return Encoding.UTF8.GetBytes(record.ToJsonString());
    }

    // Only a plain file name of the served folder.
    string? FileOf(string name)
    {
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal) || name is "." or ".." || name.Contains('\0', StringComparison.Ordinal)) return null;
        string file = Path.Combine(Folder, name);
        return File.Exists(file) ? file : null;
    }

    static async Task WriteAsync(HttpListenerResponse response, int status, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = "application/octet-stream";
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
    }

}
