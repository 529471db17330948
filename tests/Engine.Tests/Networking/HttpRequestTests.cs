/*
 * Exercises HttpRequest against a LoopbackServer in the same process, covering answers, sent
 * bodies, routines, failures and a reset of the game loop. A test gives the server a function that
 * picks the reply, calls Send, and then waits through Frames.UntilWithDeadline, because a request
 * becomes done in a later frame and not within Send. What the server received is read back from
 * its Seen list.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Networking;

namespace Engine.Tests.Networking;

public sealed class HttpRequestTests : WorldTest
{
    /// <summary>
    /// Shorter than the 20 seconds given to the failure rows that should not time out. A stall
    /// there fails the wait by name and cannot pass for the connection error that some rows expect.
    /// </summary>
    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Adds nothing of its own; it only gives a scene object a component on which to start a
    /// routine.
    /// </summary>
    sealed class Runner : SceneComponent
    {
    }

    [Fact]
    public void Get_completes_on_the_main_thread_in_a_later_frame_with_status_headers_and_text()
    {
        using var server = new LoopbackServer(_ => Reply.Of(201, "grüße", extraHeaders: "X-Answer: 42\r\n"));
        using var request = HttpRequest.Get(server.BaseUrl + "/a?b=c");
        request.SetRequestHeader("debug", "true");
        // No thread has the id -1, so a handler that never ran cannot match the main thread.
        int mainThread = Environment.CurrentManagedThreadId, completedOn = -1, completions = 0;
        request.Completed += r =>
        {
            completions++;
            completedOn = Environment.CurrentManagedThreadId;
            Assert.True(r.IsDone);
        };

        request.Send();
        // Even a server that has already answered cannot make this true, as the result is handed
        // over in a later frame.
        Assert.False(request.IsDone);
        Frames.UntilWithDeadline("the answer", () => request.IsDone, Deadline);

        // Checks together that the handler ran just once and on the thread that called Send.
        Assert.Equal((1, mainThread), (completions, completedOn));
        Assert.Equal(HttpRequestResult.Success, request.Result);
        Assert.False(request.IsHttpError || request.IsNetworkError);
        Assert.Equal(201, request.ResponseCode);
        Assert.Equal("grüße", request.DownloadHandler!.Text);
        // The server sent X-Answer; the lookup ignores case.
        Assert.Equal("42", request.GetResponseHeader("x-answer"));
        Assert.Equal(1f, request.DownloadProgress);
        var seen = Assert.Single(server.Seen);
        Assert.Equal(("GET", "/a?b=c", "true"), (seen.Method, seen.Target, seen.Headers["debug"]));
    }

    [Fact]
    public void Post_sends_an_encoded_form_and_put_sends_raw_bytes()
    {
        using var server = new LoopbackServer(_ => Reply.Of(200, ""));
        using var post = HttpRequest.PostForm(server.BaseUrl + "/form", [new("uid", "a&b=c d"), new("名", "值")]);
        using var put = HttpRequest.Put(server.BaseUrl + "/file", [0, 1, 2, 255]);
        using var empty = HttpRequest.PostForm(server.BaseUrl + "/empty", []);
        post.Send();
        put.Send();
        empty.Send();
        // The three requests are under way together and may arrive in any order, so each is looked
        // up by its target below. Single also fails if one was sent twice.
        Frames.UntilWithDeadline("the three answers", () => post.IsDone && put.IsDone && empty.IsDone, Deadline);

        var form = server.Seen.Single(s => s.Target == "/form");
        Assert.Equal("POST", form.Method);
        Assert.Equal("application/x-www-form-urlencoded", form.Headers["Content-Type"]);
        // Reserved characters inside a value are escaped, so & becomes %26 and = becomes %3D; a
        // space becomes %20, not +. Other text is escaped as its UTF-8 bytes: 名 gives E5 90 8D.
        Assert.Equal("uid=a%26b%3Dc%20d&%E5%90%8D=%E5%80%BC", Encoding.ASCII.GetString(form.Body));
        var file = server.Seen.Single(s => s.Target == "/file");
        Assert.Equal("PUT", file.Method);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, file.Body);
        var none = server.Seen.Single(s => s.Target == "/empty");
        Assert.Empty(none.Body);
        // A form without fields sends no content type along with its empty body.
        Assert.False(none.Headers.ContainsKey("Content-Type"));
        Assert.Equal("", post.DownloadHandler!.Text);
    }

    [Fact]
    public void A_routine_waits_for_the_request_across_frames()
    {
        using var server = new LoopbackServer(_ => Reply.Of(200, "done"));
        var runner = new SceneObject("runner").AddComponent<Runner>();
        string? got = null;
        int startFrame = Time.FrameCount;

        IEnumerator Body()
        {
            using var request = HttpRequest.Get(server.BaseUrl + "/");
            yield return request.Send();
            // The text is copied out before the body ends, since leaving it disposes the request.
            got = request.DownloadHandler?.Text;
        }

        var routine = runner.StartRoutine(Body());
        // Nothing has arrived yet: starting the routine does not block until the answer.
        Assert.Null(got);
        Frames.UntilWithDeadline("the routine's request", () => routine.IsDone, Deadline);
        Assert.Equal("done", got);
        Assert.True(Time.FrameCount > startFrame);
    }

    /// <summary>
    /// A code of 0 means that no status was received. "Too large" keeps its 200 because the status
    /// comes ahead of the body that breaks the limit.
    /// </summary>
    public static TheoryData<string, HttpRequestResult, long> Failures => new()
    {
        { "404", HttpRequestResult.ProtocolError, 404 },
        { "500", HttpRequestResult.ProtocolError, 500 },
        { "refused", HttpRequestResult.ConnectionError, 0 },
        { "timeout", HttpRequestResult.ConnectionError, 0 },
        { "too large", HttpRequestResult.DataProcessingError, 200 },
        { "not http", HttpRequestResult.ConnectionError, 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_end_once_with_their_kind(string kind, HttpRequestResult expected, long code)
    {
        // The last arm sends 4096 bytes, four times the limit set below, for "too large".
        // "Refused" and "not http" also fall there but use URLs that do not lead to this server.
        using var server = new LoopbackServer(_ => kind switch
        {
            "404" => Reply.Of(404, "no such page"),
            "500" => Reply.Of(500, "broken"),
            "timeout" => Reply.Hang,
            _ => Reply.Of(200, new byte[4096]),
        });
        string url = kind switch
        {
            "refused" => $"http://127.0.0.1:{FreePort()}/",
            "not http" => "file:///etc/passwd",
            _ => server.BaseUrl + "/",
        };
        using var request = HttpRequest.Get(url);
        // Only the hanging server should meet the time-out; the others get room for a loaded machine.
        request.Timeout = kind == "timeout" ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromSeconds(20);
        request.MaxResponseBytes = 1024;
        int completions = 0;
        request.Completed += _ => completions++;
        request.Send();
        Frames.UntilWithDeadline("the request's end", () => request.IsDone, Deadline);
        // One more frame gives a repeated completion the chance to be counted.
        GameLoop.Step();

        Assert.Equal((expected, code, 1), (request.Result, request.ResponseCode, completions));
        Assert.NotNull(request.Error);
        Assert.Equal(expected == HttpRequestResult.ProtocolError, request.IsHttpError);
        Assert.Equal(expected != HttpRequestResult.ProtocolError, request.IsNetworkError);
        // An error status still delivers the server's body, while the other failures leave no
        // handler at all, so callers must check for null.
        if (expected == HttpRequestResult.ProtocolError) Assert.Equal(kind == "404" ? "no such page" : "broken", request.DownloadHandler!.Text);
        else Assert.Null(request.DownloadHandler);
    }

    [Fact]
    public void A_reset_loop_still_delivers_later_requests()
    {
        using var server = new LoopbackServer(_ => Reply.Of(200, "x"));
        using (var first = HttpRequest.Get(server.BaseUrl))
        {
            // Sending once before the reset means the networking code has already been used with
            // the old loop; the second request then shows that delivery does not rest on what the
            // reset discards.
            first.Send();
            Frames.UntilWithDeadline("the first answer", () => first.IsDone, Deadline);
        }

        GameLoop.Reset(new FixedStepClock(0.1));
        using var second = HttpRequest.Get(server.BaseUrl);
        second.Send();
        Frames.UntilWithDeadline("the answer after the reset", () => second.IsDone, Deadline);
        Assert.Equal("x", second.DownloadHandler!.Text);
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. Stopping the listener leaves
    /// nobody listening there, so a connection is refused.
    /// </summary>
    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
