using System.Collections.Concurrent;
using Engine;

namespace Sdk.Support;

/// <summary>
/// The customer-support SDK: start it with the application's key, the service domain, the application id and a
/// language, learn through the initialised callback whether it started, and open the support screen at an entrance.
/// </summary>
public interface ICustomerSupportSdk
{
    bool IsInitialized { get; }

    void EnableLogging(bool enabled);

    /// <summary>Starts the SDK; the initialised callback follows (possibly on a thread of the SDK).</summary>
    void Init(string appKey, string domain, string appId, string language);

    /// <summary>
    /// Sets the callback that gets (success, message) when the start has finished. Set after the start has already
    /// finished, it is called at once with that answer; so the order of <see cref="Init"/> and this call does not matter.
    /// </summary>
    void SetInitializedCallback(Action<bool, string> callback);

    /// <summary>Opens the support screen at the entrance with this id.</summary>
    void ShowSupport(string entranceId);
}

/// <summary>The initialised callback's bookkeeping shared by the implementations: the answer is kept for a late callback.</summary>
public abstract class CustomerSupportSdkBase : ICustomerSupportSdk
{
    readonly object gate = new();
    Action<bool, string>? callback;
    (bool Success, string Message)? answer;

    public bool IsInitialized
    {
        get { lock (gate) return answer is { Success: true }; }
    }

    public abstract void EnableLogging(bool enabled);

    public abstract void Init(string appKey, string domain, string appId, string language);

    public abstract void ShowSupport(string entranceId);

    public void SetInitializedCallback(Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        (bool, string)? known;
        lock (gate)
        {
            this.callback = callback;
            known = answer;
        }

        if (known is { } a) callback(a.Item1, a.Item2);
    }

    /// <summary>Records the start's answer and calls the callback, if one is set, on the calling thread.</summary>
    protected void Finish(bool success, string message)
    {
        Action<bool, string>? target;
        lock (gate)
        {
            answer = (success, message);
            target = callback;
        }

        target?.Invoke(success, message);
    }
}

/// <summary>
/// The desktop customer support: no service is reached. The start succeeds when an app key is given (and
/// <see cref="FailInit"/> is off) and answers on the SDK worker thread; the support screen is a log line.
/// The app key is never logged.
/// </summary>
public sealed class DesktopCustomerSupport : CustomerSupportSdkBase
{
    volatile bool logging;

    /// <summary>Makes the start fail, to try the failure path.</summary>
    public bool FailInit { get; set; }

    public override void EnableLogging(bool enabled) => logging = enabled;

    public override void Init(string appKey, string domain, string appId, string language)
    {
        bool ok = !FailInit && !string.IsNullOrEmpty(appKey);
        string message = ok ? "desktop support stand-in ready" : string.IsNullOrEmpty(appKey) ? "no app key" : "start refused (desktop setting)";
        if (logging) Log.Info($"[CustomerSupport] init app id {appId}, domain \"{domain}\", language {language}");
        _ = SdkCallbacks.Post(() => Finish(ok, message));
    }

    public override void ShowSupport(string entranceId) => Log.Info($"[CustomerSupport] support screen at entrance {entranceId}");
}

/// <summary>The customer support for tests: records the calls (not the app key's value); a test answers the start.</summary>
public sealed class RecordingCustomerSupport : CustomerSupportSdkBase
{
    readonly ConcurrentQueue<string> calls = new();

    /// <summary>"EnableLogging:True", "Init:domain:appId:language", "ShowSupport:E001", in order.</summary>
    public IReadOnlyList<string> Calls => [.. calls];

    /// <summary>The app key of the last start.</summary>
    public string? AppKey { get; private set; }

    public override void EnableLogging(bool enabled) => calls.Enqueue($"{nameof(EnableLogging)}:{enabled}");

    public override void Init(string appKey, string domain, string appId, string language)
    {
        AppKey = appKey;
        calls.Enqueue($"{nameof(Init)}:{domain}:{appId}:{language}");
    }

    public override void ShowSupport(string entranceId) => calls.Enqueue($"{nameof(ShowSupport)}:{entranceId}");

    /// <summary>Answers the start on the SDK worker thread.</summary>
    public Task RaiseInitialized(bool success, string message) => SdkCallbacks.Post(() => Finish(success, message));
}

/// <summary>The customer-support SDK the services use: the desktop stand-in unless a test or host sets another.</summary>
public static class CustomerSupportSdk
{
    static readonly SdkSlot<ICustomerSupportSdk> Slot = new(static () => new DesktopCustomerSupport());

    // Each run starts with a fresh desktop implementation (a test may have put a recording one in).
    static CustomerSupportSdk() => Engine.ProcessState.Register(typeof(CustomerSupportSdk), Slot.Reset);

    public static ICustomerSupportSdk Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }
}
