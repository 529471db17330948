/*
 * Runs CountryManager's lookup against a loopback HTTP server and checks whether the country code
 * in the reply starts the attribution SDK. A test first sets the reply through the status, body
 * and hang fields, then calls RunLookup, which adds the component and runs frames until the lookup
 * ends. Serve answers from those fields and notes each path, while the recording SDK keeps each
 * start. The fields are shared between the test and the server's handler, so they are volatile and
 * the request list is locked.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Engine;
using Engine.Networking;
using Sdk.Attribution;

namespace Game.Tests.Services;

/// <summary>The geo-IP lookup against a real HTTP service on 127.0.0.1, and when it starts the attribution SDK.</summary>
public sealed class CountryGateTests : ProcessTest
{
    readonly List<string> requests = [];
    readonly RecordingAttribution attribution = new();
    readonly LoopbackHttpService server;
    volatile int status = 200;
    volatile string body = "";
    volatile bool hang;

    public CountryGateTests()
        : base(0.1)
    {
        // The SDK and the address must be in place before a CountryManager is created, because the
        // lookup reads them from static members.
        AttributionSdk.Current = attribution;
        server = new LoopbackHttpService(Serve);
        CountryManager.ServiceUrl = server.BaseUrl;
    }

    string BaseUrl => server.BaseUrl;

    async Task Serve(HttpListenerContext context)
    {
        lock (requests) requests.Add(context.Request.Url!.PathAndQuery);
        if (hang) return; // never answered: the client's time-out ends it
        context.Response.StatusCode = status;
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    protected override void Dispose(bool disposing)
    {
        server.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Creates a new component on each call, so nothing kept in a CountryManager instance carries
    /// over to the next lookup. The ten seconds only bound a lookup that never ends.
    /// </summary>
    static CountryManager RunLookup()
    {
        var manager = new SceneObject("CountryManager").AddComponent<CountryManager>();
        Frames.UntilWithDeadline("the end of the lookup", () => manager.LookupEnded, TimeSpan.FromSeconds(10));
        return manager;
    }

    /// <summary>
    /// With two dollar signs, only the doubled braces insert the code and single ones stay JSON.
    /// The extra keys, one holding an array, check that the lookup accepts fields it has no use
    /// for.
    /// </summary>
    static string Reply(string code) =>
        $$"""{"geoplugin_request":"203.0.113.7","geoplugin_status":200,"geoplugin_countryCode":"{{code}}","geoplugin_inEU":1,"geoplugin_currencyConverter":0.92,"unknown_key":[1,2]}""";

    [Theory]
    [InlineData("FR", true)]
    [InlineData("US", true)]
    [InlineData("us", false)] // exact, case-sensitive
    [InlineData("CN", false)]
    [InlineData("", false)]
    public void Only_a_listed_country_starts_the_attribution_SDK_once_with_the_production_settings(string code, bool starts)
    {
        // The start is logged at error level, so the message is announced before the lookup runs.
        if (starts) ExpectLog("Attribution start, country code: " + code);
        body = Reply(code);
        using var log = new LogCapture();

        RunLookup();

        lock (requests) Assert.Equal(["/json.gp"], requests);
        if (!starts)
        {
            Assert.Empty(attribution.Starts);
            Assert.Empty(log.Messages(LogType.Error));
            return;
        }

        var config = Assert.Single(attribution.Starts);
        Assert.Equal(new AttributionConfig("k7pxq4ev2bzn", AttributionEnvironment.Production, AttributionLogLevel.Info,
            AllowSuppressLogLevel: false, SendInBackground: false, EventBufferingEnabled: false, LaunchDeferredDeepLink: true), config);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Attribution", StringComparison.Ordinal) && m.Contains(code, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(200, "this is not json {")]
    [InlineData(200, "")]
    [InlineData(200, "null")]
    [InlineData(200, "[\"US\"]")]
    [InlineData(200, "{\"geoplugin_countryCode\":\"US\",\"geoplugin_status\":\"two hundred\"}")] // a field of the wrong type
    [InlineData(404, "{\"geoplugin_countryCode\":\"US\"}")] // an error status, whatever its body says
    [InlineData(500, "")]
    public void A_bad_or_failed_reply_starts_nothing_and_raises_nothing(int code, string reply)
    {
        status = code;
        body = reply;
        using var log = new LogCapture();

        RunLookup();

        Assert.Empty(attribution.Starts);
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void A_reply_that_never_comes_ends_at_the_time_out_without_a_start()
    {
        // The server takes the request but sends no answer, so only the client's 300 ms limit can
        // end the lookup, well within RunLookup's deadline.
        hang = true;
        HttpRequest.DefaultTimeout = TimeSpan.FromMilliseconds(300);
        using var log = new LogCapture();

        RunLookup();

        Assert.Empty(attribution.Starts);
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void No_service_at_the_address_or_no_address_at_all_starts_nothing()
    {
        // Frees the port while ServiceUrl still points to it, so the connection itself fails.
        // Dispose runs again after the test, so the server must accept a second call.
        server.Dispose();
        using var log = new LogCapture();
        RunLookup();
        Assert.Empty(log.Messages(LogType.Error));

        CountryManager.ServiceUrl = "";
        RunLookup();
        Assert.Contains(log.Messages(LogType.Log), m => m.Contains("no geo-IP service address", StringComparison.Ordinal));
        Assert.Empty(attribution.Starts);
    }

    [Fact]
    public void A_second_gate_in_the_same_run_does_not_start_the_SDK_again()
    {
        ExpectLog("Attribution start, country code: JP");
        body = Reply("JP");
        RunLookup();
        RunLookup();

        // Both lookups reach the service, so the guard against a second start sits after the
        // request and outlives the component.
        lock (requests) Assert.Equal(2, requests.Count);
        Assert.Single(attribution.Starts);
    }
}
