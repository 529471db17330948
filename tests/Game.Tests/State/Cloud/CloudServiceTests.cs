/*
 * Runs a real CloudSaveService over a temporary folder and questions it with an HttpClient, while
 * Store and StoredFile reach the same data without HTTP. A test seeds a save for package p and uid
 * u, the pair that Url puts in its query, and then asks for it over the network. FileUrl does the
 * first step of a transfer: /v1/upload answers with the address that takes the later GET and PUT.
 * xUnit builds a new instance per test, so each has its own service and folder.
 */
using System.Net;
using System.Text.Json;
using CloudSaveServer;

namespace Game.Tests.State.Cloud;

/// <summary>The local cloud-save service itself, over real HTTP on 127.0.0.1.</summary>
public sealed class CloudServiceTests : IDisposable
{
    readonly TempFolder temporary = new("cloud-service-");
    readonly CloudSaveService service;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    string store => temporary.Path;

    public CloudServiceTests() => service = new CloudSaveService(store);

    public void Dispose()
    {
        // The folder goes last, because the service keeps its files in it until it is disposed.
        http.Dispose();
        service.Dispose();
        temporary.Dispose();
    }

    string Url(string path) => service.BaseUrl + path + "?package_name=p&uid=u";

    async Task<string> FileUrl()
    {
        using var answer = JsonDocument.Parse(await http.GetStringAsync(Url("/v1/upload")));
        // GetString makes a separate string, so the result outlives the JSON document disposed on
        // return.
        return answer.RootElement.GetProperty("res").GetString()!;
    }

    [Fact]
    public async Task A_download_during_uploads_answers_a_whole_file()
    {
        // Versions a reader can tell apart by every byte: version v is 200 KB of the byte v.
        byte[][] versions = [.. Enumerable.Range(1, 4).Select(v => Enumerable.Repeat((byte)v, 200_000).ToArray())];
        service.Store("p", "u", versions[0], 1);
        string file = await FileUrl();

        var uploads = Task.Run(async () =>
        {
            // The index wraps over four versions: i = 5 sends versions[1], all bytes 2.
            // Neighbouring uploads differ, so a torn read would mix two byte values.
            for (int i = 0; i < 200; i++)
            {
                using var body = new ByteArrayContent(versions[i % versions.Length]);
                using var put = await http.PutAsync(file, body);
                Assert.Equal(HttpStatusCode.OK, put.StatusCode);
            }
        });
        var downloads = Task.Run(async () =>
        {
            int checkedCount = 0;
            // Both conditions must end: if the uploads finish after 150 reads, reading goes on to
            // 200. A failed upload also completes its task, so the loop cannot hang on it.
            while (!uploads.IsCompleted || checkedCount < 200)
            {
                byte[] got = await http.GetByteArrayAsync(file);
                Assert.Contains(versions, v => v.AsSpan().SequenceEqual(got));
                checkedCount++;
            }

            return checkedCount;
        });

        await uploads;
        Assert.True(await downloads >= 200);
        Assert.Empty(Directory.GetFiles(store, "*.tmp"));
    }

    [Fact]
    public async Task A_damaged_upload_record_answers_500()
    {
        service.Store("p", "u", [1, 2, 3], 1);
        // Assert.Single returns the path and also demands that one stored save has exactly one
        // .utime record.
        File.WriteAllText(Assert.Single(Directory.GetFiles(store, "*.utime")), "not a time");
        using var answer = await http.GetAsync(Url("/v1/get_info"));
        Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
    }

    [Fact]
    public async Task Wrong_methods_answer_405_with_the_allowed_ones_and_unknown_paths_404()
    {
        service.Store("p", "u", [1, 2, 3], 1);
        // Url puts BaseUrl in front again, so only the path of the absolute address is kept.
        string file = new Uri(await FileUrl()).AbsolutePath;
        (string Method, string Path, HttpStatusCode Status, string? Allow)[] rows =
        [
            ("POST", "/v1/upload", HttpStatusCode.MethodNotAllowed, "GET"),
            ("DELETE", "/v1/download", HttpStatusCode.MethodNotAllowed, "GET"),
            ("PUT", "/v1/get_info", HttpStatusCode.MethodNotAllowed, "GET"),
            ("GET", "/v1/upload/complete", HttpStatusCode.MethodNotAllowed, "POST"),
            ("DELETE", file, HttpStatusCode.MethodNotAllowed, "GET, PUT"),
            ("POST", file, HttpStatusCode.MethodNotAllowed, "GET, PUT"),
            ("GET", "/v1/nothing", HttpStatusCode.NotFound, null),
            ("PUT", "/files/not-a-key", HttpStatusCode.NotFound, null),
        ];
        foreach (var (method, path, status, allow) in rows)
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), Url(path));
            using var answer = await http.SendAsync(request);
            Assert.True(status == answer.StatusCode, $"{method} {path}: {answer.StatusCode}");
            // HttpClient files Allow under the content headers. An empty collection is turned into
            // null to match the 404 rows.
            Assert.Equal(allow, answer.Content.Headers.Allow.Count == 0 ? null : string.Join(", ", answer.Content.Headers.Allow));
        }

        // The refused DELETE and POST on the file address must have left the stored bytes alone.
        Assert.Equal([1, 2, 3], service.StoredFile("p", "u"));
    }
}
