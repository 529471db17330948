using Engine;

namespace MyCommon;

/// <summary>
/// Runs an action after a duration, once or looped, optionally with a per-update action that receives the elapsed
/// seconds. Each timer keeps its own world clock: the engine's game time (or real time since start-up) multiplied by
/// the timer's <see cref="timeScale"/>, so one timer can be slowed, sped up or frozen on its own. A timer bound to an
/// owner component ends silently when that owner is destroyed. One shared <see cref="TimerManager"/> on the scene
/// object "TimerManager" steps every timer once per frame.
/// </summary>
public sealed class Timer
{
    /// <summary>The name of the scene object that holds the shared manager.</summary>
    public const string ManagerObjectName = "TimerManager";

    static TimerManager? _manager;

    static Timer() => ProcessState.RegisterInitialValues(typeof(Timer));

    readonly Action? _onComplete;
    readonly Action<float>? _onUpdate;
    // The clock values are kept in double so a long session does not lose precision; results are single precision.
    double _startTime;
    double _lastUpdateTime;
    float? _timeElapsedBeforeCancel;
    float? _timeElapsedBeforePause;
    readonly SceneComponent? _autoDestroyOwner;
    readonly bool _hasAutoDestroyOwner;
    double _PreTime;
    double _AccTime;

    /// <summary>Multiplies the progress of this timer's world clock; 0 freezes the timer.</summary>
    public float timeScale = 1f;

    Timer(float duration, Action? onComplete, Action<float>? onUpdate, bool isLooped, bool usesRealTime, SceneComponent? autoDestroyOwner, float startingValue = 0f)
    {
        this.duration = duration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        this.isLooped = isLooped;
        this.usesRealTime = usesRealTime;

        // The world clock starts equal to the engine clock.
        _PreTime = _AccTime = ReadEngineClock();

        _autoDestroyOwner = autoDestroyOwner;
        _hasAutoDestroyOwner = autoDestroyOwner != null;

        _startTime = _lastUpdateTime = GetWorldTime() + startingValue;
    }

    /// <summary>Seconds of one cycle; a change moves the fire time at once.</summary>
    public float duration { get; set; }

    /// <summary>A looped timer restarts after each completion.</summary>
    public bool isLooped { get; set; }

    /// <summary>Set once a non-looped timer has fired.</summary>
    public bool isCompleted { get; private set; }

    /// <summary>Whether the timer runs on real time since start-up instead of scaled game time; fixed at creation.</summary>
    public bool usesRealTime { get; }

    public bool isPaused => _timeElapsedBeforePause.HasValue;

    public bool isCancelled => _timeElapsedBeforeCancel.HasValue;

    /// <summary>Completed, cancelled, or its owner was destroyed.</summary>
    public bool isDone => isCompleted || isCancelled || isOwnerDestroyed;

    bool isOwnerDestroyed => _hasAutoDestroyOwner && _autoDestroyOwner == null;

    // ----- static operations -----

    /// <summary>Creates a timer and hands it to the shared manager (found or created); it first runs at the manager's next pass.</summary>
    public static Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null, bool isLooped = false, bool useRealTime = false, SceneComponent? autoDestroyOwner = null, float startingValue = 0f)
    {
        var manager = _manager;
        if (!EngineObject.IsAlive(manager))
        {
            // Only an active manager counts; a destroyed one reads as absent.
            manager = SceneObject.FindFirstObjectOfType<TimerManager>();
            if (!EngineObject.IsAlive(manager)) manager = new SceneObject(ManagerObjectName).AddComponent<TimerManager>();
            _manager = manager;
        }

        var timer = new Timer(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner, startingValue);
        manager.RegisterTimer(timer);
        return timer;
    }

    public static void Cancel(Timer? timer) => timer?.Cancel();

    public static void Pause(Timer? timer) => timer?.Pause();

    public static void Resume(Timer? timer) => timer?.Resume();

    /// <summary>Cancels every running timer of a live manager without completing them; creates no manager.</summary>
    public static void CancelAllRegisteredTimers()
    {
        if (EngineObject.IsAlive(_manager)) _manager.CancelAllTimers();
    }

    // ----- instance operations -----

    /// <summary>Stops the timer for good; with <paramref name="complete"/> the completion action runs now. Does nothing on a done timer.</summary>
    public void Cancel(bool complete = false)
    {
        if (isDone) return;
        _timeElapsedBeforeCancel = GetTimeElapsed();
        _timeElapsedBeforePause = null;
        if (complete) _onComplete?.Invoke();
    }

    public void Pause()
    {
        if (isPaused || isDone) return;
        _timeElapsedBeforePause = GetTimeElapsed();
    }

    /// <summary>Ends a pause; the time between the last step and the pause call is not counted.</summary>
    public void Resume()
    {
        if (!isPaused || isDone) return;
        _timeElapsedBeforePause = null;
    }

    /// <summary>For a looped timer: restarts the cycle now and runs the completion action. Does not look at pause or done.</summary>
    public void SkipCurrentLoop()
    {
        if (!isLooped) return;
        _startTime = GetWorldTime();
        _onComplete?.Invoke();
    }

    /// <summary>
    /// Seconds elapsed in the current cycle, capped at <see cref="duration"/>. The cap is tested first, so a cancelled
    /// timer reports its stored value only until its world clock passes the old fire time.
    /// </summary>
    public float GetTimeElapsed()
    {
        if (isCompleted) return duration;
        double world = GetWorldTime();
        if (world >= GetFireTime()) return duration;
        return _timeElapsedBeforeCancel ?? _timeElapsedBeforePause ?? (float)(world - _startTime);
    }

    public float GetTimeRemaining() => duration - GetTimeElapsed();

    public float GetRatioComplete() => GetTimeElapsed() / duration;

    public float GetRatioRemaining() => (duration - GetTimeElapsed()) / duration;

    // ----- clock -----

    double ReadEngineClock() => usesRealTime ? Time.RealtimeAsDouble : Time.GameTimeAsDouble;

    /// <summary>
    /// Reads the world clock. Every read moves it on: the engine time since the previous read, times the scale in
    /// force now, is added to it.
    /// </summary>
    double GetWorldTime()
    {
        double clock = ReadEngineClock();
        double delta = clock - _PreTime;
        _PreTime = clock;
        _AccTime += delta * timeScale;
        return _AccTime;
    }

    double GetFireTime() => _startTime + duration;

    double GetTimeDelta() => GetWorldTime() - _lastUpdateTime;

    void Update()
    {
        if (isDone) return;

        if (isPaused)
        {
            // Moving the start by the world time that passed keeps the elapsed time still.
            _startTime += GetTimeDelta();
            _lastUpdateTime = GetWorldTime();
            return;
        }

        _lastUpdateTime = GetWorldTime();
        _onUpdate?.Invoke(GetTimeElapsed());

        if (GetWorldTime() >= GetFireTime())
        {
            _onComplete?.Invoke();

            // A looped timer that fell behind fires once and restarts from now: no catch-up.
            if (isLooped) _startTime = GetWorldTime();
            else isCompleted = true;
        }
    }

    /// <summary>The shared component that steps every registered timer once per frame. It is not kept across scene loads.</summary>
    public sealed class TimerManager : SceneComponent
    {
        List<Timer> _timers = [];
        List<Timer> _timersToAdd = [];

        /// <summary>Queues a timer; it joins the running timers at the next pass.</summary>
        public void RegisterTimer(Timer timer)
        {
            ArgumentNullException.ThrowIfNull(timer);
            _timersToAdd.Add(timer);
        }

        /// <summary>
        /// Cancels every running timer without completing it and starts over with empty lists. Timers still waiting
        /// for the next pass are dropped without being cancelled: they never run and still read as not done.
        /// </summary>
        public void CancelAllTimers()
        {
            foreach (var timer in _timers) timer.Cancel();
            _timers = [];
            _timersToAdd = [];
        }

        protected override void Update() => UpdateAllTimers();

        protected override void OnDestroy() => CancelAllTimers();

        void UpdateAllTimers()
        {
            if (_timersToAdd.Count > 0)
            {
                _timers.AddRange(_timersToAdd);
                _timersToAdd.Clear();
            }

            // Actions may register timers (they wait in the add list) or cancel all (which swaps the lists):
            // the walk finishes over the list it started on, then done timers leave whatever list is current.
            var walking = _timers;
            for (int i = 0; i < walking.Count; i++) walking[i].Update();
            _timers.RemoveAll(t => t.isDone);
        }
    }
}

/// <summary>Timers bound to a component: they end when the component is destroyed.</summary>
public static class TimerExtensions
{
    public static void AttachTimer(this SceneComponent behaviour, float duration, Action? onComplete, Action<float>? onUpdate = null, bool isLooped = false, bool useRealTime = false)
    {
        Timer.Register(duration, onComplete, onUpdate, isLooped, useRealTime, behaviour, 0f);
    }
}
