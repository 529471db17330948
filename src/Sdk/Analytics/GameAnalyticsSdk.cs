using System.Collections.Concurrent;
using System.Globalization;
using Engine;

namespace Sdk.Analytics;

public enum ResourceFlow
{
    Source,
    Sink,
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>One event handed to the game-analytics SDK.</summary>
public abstract record GameAnalyticsEvent;

/// <summary>A design event named by a ":"-separated path such as "Ads:Interstitial:Check".</summary>
public sealed record DesignEvent(string EventId) : GameAnalyticsEvent;

/// <summary>A currency gained (source) or spent (sink).</summary>
public sealed record ResourceEvent(ResourceFlow Flow, string Currency, float Amount, string ItemType, string ItemId) : GameAnalyticsEvent;

/// <summary>A progression step with one to three names (the later ones may be null) and a score.</summary>
public sealed record ProgressionEvent(ProgressionStatus Status, string Progression1, string? Progression2, string? Progression3, int Score) : GameAnalyticsEvent;

/// <summary>A store purchase: amount in the currency's smallest unit, the store's receipt and signature.</summary>
public sealed record BusinessEvent(string Currency, int Amount, string ItemType, string ItemId, string CartType, string Receipt, string Signature) : GameAnalyticsEvent
{
    /// <summary>Receipts and signatures are purchase proofs: kept out of text forms.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{nameof(BusinessEvent)} {{ {Currency} {Amount}, {ItemType}/{ItemId}, cart {CartType} }}");
}

/// <summary>The game-analytics SDK.</summary>
public interface IGameAnalyticsSdk
{
    bool IsInitialized { get; }

    void Initialize();

    void AddDesignEvent(string eventId);

    void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);

    void AddProgressionEvent(ProgressionStatus status, string progression1, string? progression2, string? progression3, int score);

    void AddBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature);
}

/// <summary>The calls as event records, shared by the implementations.</summary>
public abstract class GameAnalyticsSdkBase : IGameAnalyticsSdk
{
    volatile bool initialized;

    public bool IsInitialized => initialized;

    public void Initialize() => initialized = true;

    public void AddDesignEvent(string eventId) => Logged(new DesignEvent(eventId ?? string.Empty));

    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Logged(new ResourceEvent(flow, currency ?? string.Empty, amount, itemType ?? string.Empty, itemId ?? string.Empty));

    public void AddProgressionEvent(ProgressionStatus status, string progression1, string? progression2, string? progression3, int score) =>
        Logged(new ProgressionEvent(status, progression1 ?? string.Empty, progression2, progression3, score));

    public void AddBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature) =>
        Logged(new BusinessEvent(currency ?? string.Empty, amount, itemType ?? string.Empty, itemId ?? string.Empty, cartType ?? string.Empty,
            receipt ?? string.Empty, signature ?? string.Empty));

    protected abstract void Logged(GameAnalyticsEvent gameEvent);
}

/// <summary>The desktop game analytics: nothing is sent; each event is a log line.</summary>
public sealed class DesktopGameAnalytics : GameAnalyticsSdkBase
{
    protected override void Logged(GameAnalyticsEvent gameEvent) => Log.Info($"[GameAnalytics] {gameEvent}");
}

/// <summary>The game analytics for tests: keeps every event in order.</summary>
public sealed class RecordingGameAnalytics : GameAnalyticsSdkBase
{
    readonly ConcurrentQueue<GameAnalyticsEvent> events = new();

    public IReadOnlyList<GameAnalyticsEvent> Events => [.. events];

    protected override void Logged(GameAnalyticsEvent gameEvent) => events.Enqueue(gameEvent);
}

/// <summary>
/// The game-analytics SDK the services use: the desktop stand-in unless a test or host sets another. The desktop
/// build sends nothing anywhere; initialising only marks it ready.
/// </summary>
public static class GameAnalyticsSdk
{
    static readonly SdkSlot<IGameAnalyticsSdk> Slot = new(static () => new DesktopGameAnalytics());

    // Each run starts with a fresh desktop implementation (a test may have put a recording one in).
    static GameAnalyticsSdk() => Engine.ProcessState.Register(typeof(GameAnalyticsSdk), Slot.Reset);

    public static IGameAnalyticsSdk Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }

    public static bool IsInitialized => Current.IsInitialized;

    public static void Initialize() => Current.Initialize();
}
