using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Networking;
using MyCommon;
using Sdk.Attribution;

/// <summary>The geo-IP service's reply, read by field name; only the country code is used.</summary>
public sealed class CountryInfo
{
    public string? geoplugin_request;
    public int geoplugin_status;
    public string? geoplugin_delay;
    public string? geoplugin_credit;
    public string? geoplugin_city;
    public string? geoplugin_region;
    public string? geoplugin_regionCode;
    public string? geoplugin_regionName;
    public string? geoplugin_areaCode;
    public string? geoplugin_dmaCode;

    /// <summary>Two-letter country code.</summary>
    public string? geoplugin_countryCode;
    public string? geoplugin_countryName;
    public int geoplugin_inEU;
    public string? geoplugin_euVATrate;
    public string? geoplugin_continentCode;
    public string? geoplugin_continentName;
    public string? geoplugin_latitude;
    public string? geoplugin_longitude;
    public string? geoplugin_locationAccuracyRadius;
    public string? geoplugin_timezone;
    public string? geoplugin_currencyCode;
    public string? geoplugin_currencySymbol;
    public string? geoplugin_currencySymbol_UTF8;
    public double geoplugin_currencyConverter;
}

/// <summary>
/// When created, asks the geo-IP service (its base address is the build setting "GeoIpServiceUrl") in which
/// country the device is, and starts the attribution SDK only for the listed countries. A failed request, an
/// unreadable reply or another country starts nothing, silently; there is no retry. Without a configured address
/// nothing is asked.
/// </summary>
public sealed class CountryManager : SceneComponent
{
    /// <summary>Country codes for which the attribution SDK is started (exact, case-sensitive).</summary>
    public string[] FlagCountrys = ["US", "CA", "AU", "JP", "TW", "KR", "HK", "SG", "GB", "DE", "FR"];

    static readonly JsonSerializerOptions ReplyOptions = new() { IncludeFields = true };

    HttpRequest? pending;

    /// <summary>The geo-IP service's base address; the build setting unless a host or a test sets another.</summary>
    internal static string? ServiceUrl { get; set; } = BuildSettings.Find("GeoIpServiceUrl");

    static CountryManager() => ProcessState.RegisterInitialValues(typeof(CountryManager));

    /// <summary>The attribution start's configuration: production, info log level, no background sending, no buffering, deferred deep links.</summary>
    internal static AttributionConfig CreateAttributionConfig() =>
        new(BuildSettings.Get("AttributionAppToken"), AttributionEnvironment.Production, AttributionLogLevel.Info,
            AllowSuppressLogLevel: false, SendInBackground: false, EventBufferingEnabled: false, LaunchDeferredDeepLink: true);

    /// <summary>The reply read as a record, or null when it is not a JSON object of that shape.</summary>
    internal static CountryInfo? ReadReply(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<CountryInfo>(text, ReplyOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Whether the lookup has ended (with or without a start).</summary>
    internal bool LookupEnded { get; private set; }

    protected override void Awake() => StartRoutine(GetCountry());

    protected override void OnDestroy() => Release();

    IEnumerator GetCountry()
    {
        string? baseUrl = ServiceUrl;
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            Log.Info("[CountryManager] no geo-IP service address is configured; attribution stays off");
            LookupEnded = true;
            yield break;
        }

        pending = HttpRequest.Get(baseUrl.TrimEnd('/') + "/json.gp");
        yield return pending.Send();

        var info = pending.Result == HttpRequestResult.Success ? ReadReply(pending.DownloadHandler?.Text) : null;
        Release();
        string? code = info?.geoplugin_countryCode;
        if (code is not null && Array.IndexOf(FlagCountrys ?? [], code) >= 0)
        {
            Log.Error("Attribution start, country code: " + code);
            AttributionSdk.Current.Start(CreateAttributionConfig());
        }

        LookupEnded = true;
    }

    void Release()
    {
        pending?.Dispose();
        pending = null;
    }
}
