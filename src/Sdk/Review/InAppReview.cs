using System.Collections.Concurrent;

namespace Sdk.Review;

/// <summary>How a review operation ended; <see cref="NoError"/> when it went well.</summary>
public enum ReviewErrorCode
{
    NoError,
    StoreNotFound,
    NotAvailable,
    InvalidRequest,
    InternalError,
}

/// <summary>What a review request answers; handed back to launch the review flow.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo()
    {
    }
}

/// <summary>
/// An asynchronous review operation. It completes once: <see cref="IsDone"/> turns true and stays so, and the
/// <see cref="Completed"/> handlers run once (a handler added after completion runs at once). A routine waits for
/// it with a wait-until on <see cref="IsDone"/>.
/// </summary>
public sealed class ReviewOperation<T>
    where T : class
{
    readonly object gate = new();
    readonly Func<bool>? completesWhen;
    (T? Result, ReviewErrorCode Error)? pendingAnswer;
    Action<ReviewOperation<T>>? completed;
    bool done;

    /// <summary>An operation a test or an SDK completes with <see cref="Complete"/>.</summary>
    public ReviewOperation()
    {
    }

    /// <summary>An operation that completes with the given answer once <paramref name="completesWhen"/> holds (checked when asked).</summary>
    internal ReviewOperation(Func<bool> completesWhen, T? result, ReviewErrorCode error)
    {
        this.completesWhen = completesWhen;
        pendingAnswer = (result, error);
    }

    public bool IsDone
    {
        get
        {
            Poll();
            lock (gate) return done;
        }
    }

    /// <summary>The answer; null until done or when the operation failed.</summary>
    public T? Result { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    public event Action<ReviewOperation<T>>? Completed
    {
        add
        {
            if (value is null) return;
            Poll();
            bool runNow;
            lock (gate)
            {
                runNow = done;
                if (!runNow) completed += value;
            }

            if (runNow) value(this);
        }
        remove
        {
            lock (gate) completed -= value;
        }
    }

    /// <summary>Completes the operation; only the first call counts (answers whether it was that one).</summary>
    public bool Complete(T? result, ReviewErrorCode error)
    {
        Action<ReviewOperation<T>>? handlers;
        lock (gate)
        {
            if (done) return false;
            Result = error == ReviewErrorCode.NoError ? result : null;
            Error = error;
            done = true;
            handlers = completed;
            completed = null;
        }

        handlers?.Invoke(this);
        return true;
    }

    void Poll()
    {
        if (completesWhen is null || !completesWhen()) return;
        (T?, ReviewErrorCode)? answer;
        lock (gate)
        {
            answer = pendingAnswer;
            pendingAnswer = null;
        }

        if (answer is { } a) Complete(a.Item1, a.Item2);
    }
}

/// <summary>A review manager: request the review information, then launch the review flow with it.</summary>
public interface IReviewManager
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Launches the review with the information of a successful request. The answer carries no value.</summary>
    ReviewOperation<object> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The store's in-app review: makes review managers.</summary>
public interface IInAppReview
{
    IReviewManager CreateManager();
}

/// <summary>
/// The desktop in-app review: no store is asked. Each operation completes in the frame after it was started
/// (by the engine's frame count) with <see cref="RequestError"/> / <see cref="LaunchError"/>, no error by default.
/// </summary>
public sealed class DesktopInAppReview : IInAppReview
{
    readonly Func<int> frame;

    /// <param name="frame">The current frame number; the engine's frame count unless a test gives one.</param>
    public DesktopInAppReview(Func<int>? frame = null) => this.frame = frame ?? (static () => Engine.Time.FrameCount);

    public ReviewErrorCode RequestError { get; set; }

    public ReviewErrorCode LaunchError { get; set; }

    public IReviewManager CreateManager() => new Manager(this);

    ReviewOperation<T> NextFrame<T>(T? result, ReviewErrorCode error)
        where T : class
    {
        int started = frame();
        return new ReviewOperation<T>(() => frame() > started, result, error);
    }

    sealed class Manager(DesktopInAppReview owner) : IReviewManager
    {
        public ReviewOperation<ReviewInfo> RequestReviewFlow() => owner.NextFrame(new ReviewInfo(), owner.RequestError);

        public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
        {
            ArgumentNullException.ThrowIfNull(info);
            Engine.Log.Info("[InAppReview] desktop stand-in: the review prompt would show now");
            return owner.NextFrame<object>(null, owner.LaunchError);
        }
    }
}

/// <summary>The in-app review for tests: every manager and operation is kept; a test completes the operations.</summary>
public sealed class RecordingInAppReview : IInAppReview
{
    readonly ConcurrentQueue<RecordingManager> managers = new();

    public IReadOnlyList<RecordingManager> Managers => [.. managers];

    /// <summary>Information for a test to complete a request with.</summary>
    public static ReviewInfo NewInfo() => new();

    public IReviewManager CreateManager()
    {
        var manager = new RecordingManager();
        managers.Enqueue(manager);
        return manager;
    }

    public sealed class RecordingManager : IReviewManager
    {
        readonly ConcurrentQueue<ReviewOperation<ReviewInfo>> requests = new();
        readonly ConcurrentQueue<(ReviewInfo Info, ReviewOperation<object> Operation)> launches = new();

        public IReadOnlyList<ReviewOperation<ReviewInfo>> Requests => [.. requests];

        public IReadOnlyList<(ReviewInfo Info, ReviewOperation<object> Operation)> Launches => [.. launches];

        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var operation = new ReviewOperation<ReviewInfo>();
            requests.Enqueue(operation);
            return operation;
        }

        public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
        {
            var operation = new ReviewOperation<object>();
            launches.Enqueue((info, operation));
            return operation;
        }
    }
}

/// <summary>The in-app review the services use: the desktop stand-in unless a test or host sets another.</summary>
public static class InAppReview
{
    static readonly SdkSlot<IInAppReview> Slot = new(static () => new DesktopInAppReview());

    // Each run starts with a fresh desktop implementation (a test may have put a recording one in).
    static InAppReview() => Engine.ProcessState.Register(typeof(InAppReview), Slot.Reset);

    public static IInAppReview Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }
}
