using System.Collections.Concurrent;
using System.Globalization;
using Engine;

namespace Sdk.Analytics;

public enum AnalyticsValueKind
{
    String,
    Long,
    Double,
}

/// <summary>One named parameter of an app-analytics event: a text, a 64-bit integer or a double.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Kind = AnalyticsValueKind.String;
        StringValue = value ?? string.Empty;
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Kind = AnalyticsValueKind.Long;
        LongValue = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Kind = AnalyticsValueKind.Double;
        DoubleValue = value;
    }

    public string Name { get; }

    public AnalyticsValueKind Kind { get; }

    public string? StringValue { get; }

    public long LongValue { get; }

    public double DoubleValue { get; }

    /// <summary>The value as an object (string, long or double).</summary>
    public object Value => Kind switch
    {
        AnalyticsValueKind.String => StringValue!,
        AnalyticsValueKind.Long => LongValue,
        _ => DoubleValue,
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name}={Value}");
}

/// <summary>One logged app-analytics event.</summary>
public sealed record AppAnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    public override string ToString() => Parameters.Count == 0 ? Name : $"{Name} {{{string.Join(", ", Parameters)}}}";
}

/// <summary>The event logging of the app-analytics SDK (its dependency check is <see cref="AppAnalyticsApp"/>).</summary>
public interface IAppAnalyticsSdk
{
    /// <summary>Logs an event with a list of named parameters (none is allowed).</summary>
    void LogEvent(string name, params IReadOnlyList<AnalyticsParameter> parameters);

    void LogEvent(string name, string parameterName, string value);

    void LogEvent(string name, string parameterName, long value);

    void LogEvent(string name, string parameterName, double value);
}

/// <summary>The one-parameter forms in terms of the parameter list, shared by the implementations.</summary>
public abstract class AppAnalyticsSdkBase : IAppAnalyticsSdk
{
    public void LogEvent(string name, params IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        Logged(new AppAnalyticsEvent(name, [.. parameters ?? []]));
    }

    public void LogEvent(string name, string parameterName, string value) => LogEvent(name, [new AnalyticsParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, long value) => LogEvent(name, [new AnalyticsParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, double value) => LogEvent(name, [new AnalyticsParameter(parameterName, value)]);

    protected abstract void Logged(AppAnalyticsEvent appEvent);
}

/// <summary>The desktop app analytics: nothing is sent; each event is a log line.</summary>
public sealed class DesktopAppAnalytics : AppAnalyticsSdkBase
{
    protected override void Logged(AppAnalyticsEvent appEvent) => Log.Info($"[AppAnalytics] {appEvent}");
}

/// <summary>The app analytics for tests: keeps every event in order.</summary>
public sealed class RecordingAppAnalytics : AppAnalyticsSdkBase
{
    readonly ConcurrentQueue<AppAnalyticsEvent> events = new();

    public IReadOnlyList<AppAnalyticsEvent> Events => [.. events];

    protected override void Logged(AppAnalyticsEvent appEvent) => events.Enqueue(appEvent);
}

/// <summary>The app-analytics event logging the services use: the desktop stand-in unless a test or host sets another.</summary>
public static class AppAnalyticsSdk
{
    static readonly SdkSlot<IAppAnalyticsSdk> Slot = new(static () => new DesktopAppAnalytics());

    // Each run starts with a fresh desktop implementation (a test may have put a recording one in).
    static AppAnalyticsSdk() => Engine.ProcessState.Register(typeof(AppAnalyticsSdk), Slot.Reset);

    public static IAppAnalyticsSdk Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }
}
