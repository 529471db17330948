using System.Collections.Concurrent;
using System.Globalization;
using Engine;

namespace Sdk.Attribution;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}

/// <summary>How the attribution SDK is started. The app token identifies the application to the service.</summary>
public sealed record AttributionConfig(
    string AppToken,
    AttributionEnvironment Environment,
    AttributionLogLevel LogLevel = AttributionLogLevel.Info,
    bool AllowSuppressLogLevel = false,
    bool SendInBackground = false,
    bool EventBufferingEnabled = false,
    bool LaunchDeferredDeepLink = true)
{
    /// <summary>The app token is kept out of text forms of the configuration.</summary>
    public override string ToString() =>
        $"{nameof(AttributionConfig)} {{ {nameof(Environment)} = {Environment}, {nameof(LogLevel)} = {LogLevel}, " +
        $"{nameof(AllowSuppressLogLevel)} = {AllowSuppressLogLevel}, {nameof(SendInBackground)} = {SendInBackground}, " +
        $"{nameof(EventBufferingEnabled)} = {EventBufferingEnabled}, {nameof(LaunchDeferredDeepLink)} = {LaunchDeferredDeepLink} }}";
}

/// <summary>One attribution event: its token and, for revenue events, an amount and a currency.</summary>
public sealed class AttributionEvent(string token)
{
    public string Token { get; } = token ?? throw new ArgumentNullException(nameof(token));

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public override string ToString() =>
        Revenue is { } r ? string.Create(CultureInfo.InvariantCulture, $"{Token} ({r} {Currency})") : Token;
}

/// <summary>
/// The attribution SDK: started at most once per run; events handed over before the start (or in a run that never
/// starts it) are dropped, as the real SDK drops them.
/// </summary>
public interface IAttributionSdk
{
    bool IsStarted { get; }

    /// <summary>Starts the SDK; a second start in the same run is ignored.</summary>
    void Start(AttributionConfig config);

    void TrackEvent(AttributionEvent attributionEvent);
}

/// <summary>The start-once and drop-before-start rules shared by the desktop and the recording attribution SDKs.</summary>
public abstract class AttributionSdkBase : IAttributionSdk
{
    readonly object gate = new();
    AttributionConfig? config;

    public bool IsStarted
    {
        get { lock (gate) return config is not null; }
    }

    /// <summary>The configuration of the start, or null before it.</summary>
    public AttributionConfig? Config
    {
        get { lock (gate) return config; }
    }

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        lock (gate)
        {
            if (this.config is not null)
            {
                Log.Warning("[Attribution] already started; the second start is ignored");
                return;
            }

            this.config = config;
        }

        OnStarted(config);
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        if (IsStarted) OnTracked(attributionEvent);
        else OnDropped(attributionEvent);
    }

    protected abstract void OnStarted(AttributionConfig config);

    protected abstract void OnTracked(AttributionEvent attributionEvent);

    protected abstract void OnDropped(AttributionEvent attributionEvent);
}

/// <summary>The desktop attribution SDK: nothing is sent; the start and each event are log lines.</summary>
public sealed class DesktopAttribution : AttributionSdkBase
{
    protected override void OnStarted(AttributionConfig config) => Log.Info($"[Attribution] started: {config}");

    protected override void OnTracked(AttributionEvent attributionEvent) => Log.Info($"[Attribution] event {attributionEvent}");

    protected override void OnDropped(AttributionEvent attributionEvent) => Log.Info($"[Attribution] not started, event dropped: {attributionEvent}");
}

/// <summary>The attribution SDK for tests: keeps the start, the tracked and the dropped events.</summary>
public sealed class RecordingAttribution : AttributionSdkBase
{
    readonly ConcurrentQueue<AttributionConfig> starts = new();
    readonly ConcurrentQueue<AttributionEvent> tracked = new();
    readonly ConcurrentQueue<AttributionEvent> dropped = new();

    /// <summary>Every accepted start (at most one).</summary>
    public IReadOnlyList<AttributionConfig> Starts => [.. starts];

    /// <summary>Events handed over after the start, in order.</summary>
    public IReadOnlyList<AttributionEvent> Tracked => [.. tracked];

    /// <summary>Events handed over before the start, which the SDK dropped.</summary>
    public IReadOnlyList<AttributionEvent> Dropped => [.. dropped];

    protected override void OnStarted(AttributionConfig config) => starts.Enqueue(config);

    protected override void OnTracked(AttributionEvent attributionEvent) => tracked.Enqueue(attributionEvent);

    protected override void OnDropped(AttributionEvent attributionEvent) => dropped.Enqueue(attributionEvent);
}

/// <summary>The attribution SDK the services use: the desktop stand-in unless a test or host sets another.</summary>
public static class AttributionSdk
{
    static readonly SdkSlot<IAttributionSdk> Slot = new(static () => new DesktopAttribution());

    // Each run starts with a fresh desktop implementation (a test may have put a recording one in).
    static AttributionSdk() => Engine.ProcessState.Register(typeof(AttributionSdk), Slot.Reset);

    public static IAttributionSdk Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }
}
