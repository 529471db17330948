using System.Net;
using LoopbackHttp;

namespace TestSupport;

/// <summary>
/// An HTTP service on a free port of 127.0.0.1 whose every request is answered by one handler, on a pool thread.
/// The handler closes the response, or leaves it open to hold the client until its time-out.
/// </summary>
public sealed class LoopbackHttpService : LoopbackHttpServer
{
    readonly Func<HttpListenerContext, Task> serve;

    public LoopbackHttpService(Func<HttpListenerContext, Task> serve)
    {
        this.serve = serve ?? throw new ArgumentNullException(nameof(serve));
        Start(0);
    }

    protected override Task ServeAsync(HttpListenerContext context) => serve(context);
}
