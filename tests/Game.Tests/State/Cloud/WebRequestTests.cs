/*
 * Drives the WebRequest component against the local server of a CloudFixture, where SetFault picks
 * the answer for a path and Requests records what arrived. A test starts its calls, steps the game
 * loop until a condition holds, and then examines both what the callbacks gathered and what the
 * server saw. WebRequest.instance and the builder SB are static, so the class joins a collection
 * whose tests xUnit does not run in parallel with each other.
 */
using CloudSaveServer;
using Engine;

namespace Game.Tests.State.Cloud;

[Collection(ProcessStateCollection.Name)]
public sealed class WebRequestTests : IDisposable
{
    readonly CloudFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(null, "http://h/p")]
    [InlineData("", "http://h/p?")]
    [InlineData("a=1,b=2", "http://h/p?a=1&b=2")]
    [InlineData("uid=a&b=c d,x=1", "http://h/p?uid=a%26b%3Dc%20d&x=1")]
    [InlineData("名=值", "http://h/p?%E5%90%8D=%E5%80%BC")]
    public void The_query_is_joined_in_map_order_with_escaped_keys_and_values(string? fields, string expected)
    {
        // A null map and an empty one are different cases: null leaves the URL as it is, while an
        // empty map still adds the question mark.
        Dictionary<string, string>? map = fields is null ? null : [];
        foreach (string pair in (fields ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first equals sign splits the pair, so "uid=a&b=c d" gives the key uid and
            // the value "a&b=c d", whose own signs must come out as %26 and %3D.
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            map![pair[..eq]] = pair[(eq + 1)..];
        }

        Assert.Equal(expected, WebRequest.JointParametersWithUrl("http://h/p", map));
        Assert.Equal(0, WebRequest.SB.Length);
    }

    [Fact]
    public void Get_post_and_put_send_what_they_should_and_report_text_or_null()
    {
        // The body is empty on purpose: success must report "" and failure null, and callers can
        // tell the two apart.
        f.Server.SetFault("/ok", new ServerFault(200, ""));
        f.Server.SetFault("/missing", new ServerFault(404, "error page"));
        var results = new Dictionary<string, string?>();
        var header = new Dictionary<string, string> { ["debug"] = "true", ["x-two"] = "2" };
        var fields = new Dictionary<string, string> { ["uid"] = "a b" };

        f.Web.Get(f.Server.BaseUrl + "/ok", fields, header, t => results["get"] = t);
        f.Web.Post(f.Server.BaseUrl + "/ok", fields, header, t => results["post"] = t);
        f.Web.Put(f.Server.BaseUrl + "/ok", [1, 2, 3], t => results["put"] = t);
        f.Web.Get(f.Server.BaseUrl + "/missing", t => results["get404"] = t);
        f.Web.Post(f.Server.BaseUrl + "/missing", null, null, t => results["post404"] = t);
        f.Web.Put(f.Server.BaseUrl + "/missing", [], t => results["put404"] = t);
        // A null callback is allowed. This call reaches the server but adds no result, hence six
        // answers against seven requests.
        f.Web.Get(f.Server.BaseUrl + "/ok", null);
        CloudFixture.StepUntil("six answers and seven requests", () => results.Count == 6 && f.Server.Requests.Count == 7);

        Assert.Equal("", results["get"]);
        Assert.Equal("", results["post"]);
        Assert.Equal("", results["put"]);
        Assert.Null(results["get404"]);
        Assert.Null(results["post404"]);
        Assert.Null(results["put404"]);
        var seen = f.Server.Requests.Where(r => r.Path == "/ok").ToList();
        // Two GETs reached /ok, and only the one with fields has a query, so the filter makes
        // Single valid.
        var get = seen.Single(r => r.Method == "GET" && r.RawQuery.Length > 0);
        Assert.Equal(("uid=a%20b", "true", "2"), (get.RawQuery, get.Headers["debug"], get.Headers["x-two"]));
        var post = seen.Single(r => r.Method == "POST");
        // Post carries the fields in its form body, so the query stays empty and the form value
        // reads back unescaped.
        Assert.Equal(("", "a b", "true"), (post.RawQuery, post.Form["uid"], post.Headers["debug"]));
        var put = seen.Single(r => r.Method == "PUT");
        Assert.Equal(new byte[] { 1, 2, 3 }, put.Body);
        Assert.False(put.Headers.ContainsKey("debug"));
    }

    [Fact]
    public void An_unknown_method_and_a_destroyed_component_give_no_callback()
    {
        f.Scope.ExpectLog("ArgumentOutOfRangeException: Unknown request method");
        f.Server.SetFault("/slow", new ServerFault(Hang: true));
        int calls = 0;
        using (var log = new LogCapture())
        {
            // The value 7 is no defined method. The failure shows up as a log entry, not as an
            // exception thrown at the caller.
            f.Web.SendRequest((WebRequest.RequestMethod)7, f.Server.BaseUrl + "/ok", null, null, null, _ => calls++);
            Assert.Contains(log.Entries, e => e.Message.Contains("method", StringComparison.Ordinal));
        }

        f.Web.Get(f.Server.BaseUrl + "/slow", _ => calls++);
        // Waiting for the server to see the request makes sure the destroy hits one in flight, not
        // one still unsent.
        CloudFixture.StepUntil("the slow request", () => f.Server.Requests.Any(r => r.Path == "/slow"));
        // The destroy takes effect at the end of the next frame; only then does the request end.
        EngineObject.Destroy(f.Web.SceneObject);
        GameLoop.Step();
        f.Server.Dispose();
        // These extra frames give a late callback the chance to raise the count, so that zero
        // means something.
        GameLoop.Run(20);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_singleton_logs_while_the_scene_holds_no_instance_and_finds_a_new_one()
    {
        f.Scope.ExpectLog("Cannot find singleton instance of WebRequest in scene or resources");
        Assert.Same(f.Web, WebRequest.instance);
        EngineObject.DestroyImmediate(f.Web.SceneObject);
        using (var log = new LogCapture())
        {
            Assert.Null(WebRequest.instance);
            // The second read must log again, which shows that a failed lookup is repeated on each
            // access.
            Assert.Null(WebRequest.instance);
            Assert.Equal(2, log.Entries.Count(e => e.Message == "Cannot find singleton instance of WebRequest in scene or resources"));
        }

        var second = new SceneObject("web2").AddComponent<WebRequest>();
        Assert.Same(second, WebRequest.instance);
    }
}
