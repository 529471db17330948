/*
 * Checks over real HTTP how the resource server answers requests for its version record. The
 * constructor starts a service on a fresh temporary folder; a test then puts a version.json there,
 * or leaves it out, and asserts on the status and headers of the answer. Dispose ends the client
 * and the service before the folder they work on is removed.
 */
using System.Net;
using ResourceServer;

namespace Game.Tests.Shell.Updates;

/// <summary>The local resource server itself, over real HTTP on 127.0.0.1.</summary>
public sealed class ResourceServiceTests : IDisposable
{
    readonly TempFolder temporary = new("resource-service-");
    readonly ResourceService service;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    string folder => temporary.Path;

    public ResourceServiceTests() => service = new ResourceService(folder);

    public void Dispose()
    {
        http.Dispose();
        service.Dispose();
        temporary.Dispose();
    }

    [Theory]
    [InlineData(null, HttpStatusCode.InternalServerError)]
    [InlineData("", HttpStatusCode.InternalServerError)]
    [InlineData("{ \"ForceUpdateGame\": ", HttpStatusCode.InternalServerError)]
    [InlineData("null", HttpStatusCode.InternalServerError)]
    [InlineData("[1]", HttpStatusCode.InternalServerError)]
    [InlineData("{ \"ForceUpdateGame\": false }", HttpStatusCode.OK)]
    public async Task The_version_record_answers_500_when_it_is_missing_or_broken(string? record, HttpStatusCode status)
    {
        // A null record writes nothing and stands for the missing file, while the empty string
        // still creates a file with no content.
        if (record is not null) File.WriteAllText(Path.Combine(folder, "version.json"), record);
        using var answer = await http.GetAsync(service.VersionUrl);
        Assert.Equal(status, answer.StatusCode);
        // The accepted record holds nothing but ForceUpdateGame, so the files address in the
        // answer must have been added by the server.
        if (status == HttpStatusCode.OK) Assert.Contains(service.BaseUrl + "/files", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Other_methods_than_get_answer_405()
    {
        // A readable record is in place, so a 405 can't be confused with the 500 that a missing
        // record gives.
        File.WriteAllText(Path.Combine(folder, "version.json"), "{}");
        foreach (string method in (string[])["POST", "PUT", "DELETE"])
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), service.VersionUrl) { Content = new StringContent("x") };
            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.MethodNotAllowed, answer.StatusCode);
            Assert.Equal(["GET"], answer.Content.Headers.Allow);
        }
    }
}
