/*
 * Fetches whole files into memory on worker threads and gives the results back on the thread that
 * calls Update. Download starts background work, GetAsync does the reading, and each progress,
 * success or failure call is put in a concurrent queue as a closure. Update empties that queue, so
 * no callback runs until it is called. The byte counter is the other state shared between the
 * workers and Update, which turns it into CurrentSpeed.
 */
using System.Collections.Concurrent;

namespace Framework.Resource;

/// <summary>
/// What downloads files for the resource module. Answers and progress are handed over in <see cref="Update"/>, on
/// the main thread, never on the thread that did the work.
/// </summary>
public interface IResourceDownloader
{
    /// <summary>Starts a download of <paramref name="uri"/>.</summary>
    void Download(string uri, Action<int> progress, Action<byte[]> success, Action<string> failure);

    /// <summary>Bytes per second over the last second.</summary>
    float CurrentSpeed { get; }

    void Update();
}

/// <summary>Downloads over HTTP(S) with one shared client, or reads "file:" addresses, on worker threads.</summary>
public sealed class HttpResourceDownloader : IResourceDownloader, IDisposable
{
    readonly HttpClient client;
    readonly ConcurrentQueue<Action> answers = new();
    /// <summary>
    /// Added to by several workers at once and reset by Update, so it is touched only through
    /// Interlocked.
    /// </summary>
    long bytesThisSecond;
    DateTime windowStart = DateTime.UtcNow;

    public HttpResourceDownloader(TimeSpan? timeout = null) => client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(30) };

    public float CurrentSpeed { get; private set; }

    public void Download(string uri, Action<int> progress, Action<byte[]> success, Action<string> failure)
    {
        ArgumentNullException.ThrowIfNull(uri);
        _ = Engine.BackgroundWork.Run(async () =>
        {
            // The work is not awaited by the caller, so the listed exceptions become a queued
            // failure message; TaskCanceledException is how HttpClient reports a timeout.
            try
            {
                byte[] bytes = await GetAsync(uri, progress).ConfigureAwait(false);
                answers.Enqueue(() => success(bytes));
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or TaskCanceledException or UriFormatException or UnauthorizedAccessException or InvalidOperationException)
            {
                answers.Enqueue(() => failure(ex.Message));
            }
        });
    }

    async Task<byte[]> GetAsync(string uri, Action<int> progress)
    {
        var address = new Uri(uri);
        // A local file is read in one go, reporting no progress and adding nothing to the speed.
        if (address.IsFile) return await File.ReadAllBytesAsync(address.LocalPath).ConfigureAwait(false);
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) throw new InvalidOperationException("Unsupported address '" + uri + "'.");
        // Returning once the headers are in lets the loop below report progress while the body
        // still arrives.
        using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref bytesThisSecond, read);
            int current = (int)Math.Min(int.MaxValue, buffer.Length);
            // The total is copied into a local of this iteration, so each closure keeps its own
            // value: reads of 16384 and 4000 bytes report 16384, then 20384.
            answers.Enqueue(() => progress(current));
        }

        return buffer.ToArray();
    }

    public void Update()
    {
        var now = DateTime.UtcNow;
        if ((now - windowStart).TotalSeconds >= 1)
        {
            // Exchange reads and zeroes the counter in one step, so bytes added meanwhile count
            // for the next window. Dividing by the real elapsed time keeps long windows right:
            // 3000000 bytes in 1.5 seconds give 2000000.
            CurrentSpeed = (float)(Interlocked.Exchange(ref bytesThisSecond, 0) / (now - windowStart).TotalSeconds);
            windowStart = now;
        }

        while (answers.TryDequeue(out var answer)) answer();
    }

    public void Dispose() => client.Dispose();
}
