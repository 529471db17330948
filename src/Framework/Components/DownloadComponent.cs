/*
 * Runs each download as an HTTP request kept under a serial id, and turns its end into a file and
 * an event. AddDownload stores and sends the request, OnCompleted takes it out of the table,
 * writes the body and fires success or failure, and FrameworkUpdate samples the byte counts in
 * between to measure speed. The table also settles ownership: the method that takes an entry out,
 * OnCompleted or Shutdown, disposes its request.
 */
using Engine.Networking;
using Engine.Templating;

namespace Framework;

/// <summary>
/// The download component: downloads an address into a file (written through a ".tmp" sibling that replaces the
/// file once the whole answer is in), with <see cref="DownloadSuccessEventArgs"/> and
/// <see cref="DownloadFailureEventArgs"/> on the event bus, and the current download speed over the last second,
/// its own downloads and the resource module's together.
/// </summary>
public sealed class DownloadComponent : FrameworkComponent
{
    /// <summary>
    /// Counted is the part of the request's bytes already added to bytesInWindow, so a sample adds
    /// only the difference.
    /// </summary>
    readonly Dictionary<int, (HttpRequest Request, long Counted)> running = [];

    [TemplateField]
    float m_Timeout = 30f;

    int serial;
    long bytesInWindow;
    float window;
    float ownSpeed;

    public float Timeout
    {
        get => m_Timeout;
        set => m_Timeout = value;
    }

    public int TotalAgentCount => running.Count;

    /// <summary>Bytes per second of the downloads now (this component's and the resource module's).</summary>
    public float CurrentSpeed => ownSpeed + (FrameworkComponents.Get<ResourceComponent>() is { } resource ? resource.CurrentSpeed : 0f);

    /// <summary>Downloads <paramref name="downloadUri"/> into <paramref name="downloadPath"/>; answers the serial id.</summary>
    public int AddDownload(string downloadPath, string downloadUri, object? userData = null)
    {
        if (string.IsNullOrEmpty(downloadPath)) throw new FrameworkException("Download path is invalid.");
        if (string.IsNullOrEmpty(downloadUri)) throw new FrameworkException("Download uri is invalid.");
        int id = ++serial;
        var request = HttpRequest.Get(downloadUri);
        // Zero or a negative value sets no time-out here; a changed value reaches only downloads
        // added later.
        if (m_Timeout > 0) request.Timeout = TimeSpan.FromSeconds(m_Timeout);
        // Stored before Send, so that a completion raised at once would still find its entry.
        running[id] = (request, 0);
        request.Completed += r => OnCompleted(id, r, downloadPath, userData);
        request.Send();
        return id;
    }

    void OnCompleted(int id, HttpRequest request, string path, object? userData)
    {
        // With no entry left, as after Shutdown cleared the table, a late completion writes no
        // file and fires no event.
        if (!running.Remove(id, out var entry)) return;
        // Adds what arrived since the last sample: with 700 bytes counted and 1000 downloaded, 300
        // more.
        bytesInWindow += request.DownloadedBytes - entry.Counted;
        string? error = request.Result == HttpRequestResult.Success ? null : request.Error ?? request.Result.ToString();
        byte[] bytes = request.DownloadHandler?.Data ?? [];
        request.Dispose();
        if (error is null)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                string temp = path + ".tmp";
                // An I/O error here leaves the file at path untouched, and its message turns the
                // result into a failure event.
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
            }
        }

        GameEventArgs e = error is null
            ? FrameworkEvents.Acquire<DownloadSuccessEventArgs>(s =>
            {
                s.SerialId = id;
                s.DownloadPath = path;
                s.DownloadUri = request.Url;
                s.CurrentLength = bytes.LongLength;
                s.UserData = userData;
            })
            : FrameworkEvents.Acquire<DownloadFailureEventArgs>(f =>
            {
                f.SerialId = id;
                f.DownloadPath = path;
                f.DownloadUri = request.Url;
                f.ErrorMessage = error;
                f.UserData = userData;
            });
        FrameworkEvents.Fire(this, e);
    }

    protected internal override void FrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        foreach (int id in running.Keys.ToList())
        {
            var (request, counted) = running[id];
            long now = request.DownloadedBytes;
            bytesInWindow += now - counted;
            running[id] = (request, now);
        }

        window += realElapseSeconds;
        if (window >= 1f)
        {
            // Divides by the real time elapsed, not by one second: 3000 bytes in 1.2 seconds give
            // 2500. The value then stands until the next window closes.
            ownSpeed = bytesInWindow / window;
            bytesInWindow = 0;
            window = 0f;
        }
    }

    protected internal override void Shutdown()
    {
        foreach (var (request, _) in running.Values) request.Dispose();
        running.Clear();
    }
}
