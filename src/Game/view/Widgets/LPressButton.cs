using System.Collections;
using Engine;
using Engine.Templating;
using Engine.UI;
using Motion;
using Scripting;

/// <summary>
/// A button with press feedback whose long press repeats its click at an accelerating rate: held for more than
/// <see cref="longPressThreshold"/> seconds of real time, it clicks at once and then again and again, the interval
/// easing from <see cref="repeatInvokeInterval"/> towards 0.02 s, each click with a pulse of the target image. A press
/// that became a long press gives no click of its own on release. Clicks, repeated ones included, are raised through
/// the button's click event.
/// </summary>
public class LPressButton : Button
{
    /// <summary>The shortest interval between repeated clicks that the easing aims at.</summary>
    public const float MinRepeatInterval = 0.02f;

    /// <summary>Time constant of the interval's easing.</summary>
    public const float RepeatSmoothTime = 0.2f;

    [ScriptVisible]
    public float longPressThreshold = 0.2f;

    [ScriptVisible]
    public float repeatInvokeInterval = 0.1f;

    [ScriptVisible]
    public float onceClickSmallScale = 0.7f;

    [ScriptVisible]
    public float onceClickSmallDuration = 0.15f;

    [ScriptVisible]
    public float onceClickBiggerScale = 1.2f;

    [ScriptVisible]
    public float onceClickBiggerDuration = 0.15f;

    [ScriptVisible]
    public float onceClickNormalScale = 1f;

    [ScriptVisible]
    public float onceClickNormalDuration = 0.15f;

    [ScriptVisible]
    public float longPressBiggerScale = 1.2f;

    [ScriptVisible]
    public float longPressBiggerDuration = 0.15f;

    [ScriptVisible]
    public float longPressSmallScale = 0.9f;

    [ScriptVisible]
    public float longPressSmallDuration = 0.15f;

    bool m_IsLongPress;
    float m_StartTime;
    Routine? m_RepeatRoutine;
    float m_RepeatStartTime;
    float m_RepeatInterval;
    ParticleSystem? m_PressPs;
    float m_Velocity;
    Sequence? m_LongPressSeq;

    /// <summary>The current or last press became a long press.</summary>
    [NotInTemplate]
    public bool IsLongPress => m_IsLongPress;

    /// <summary>The current interval between repeated clicks.</summary>
    [NotInTemplate]
    public float RepeatInterval => m_RepeatInterval;

    Transform? ImageTransform => TargetGraphic.Alive() ? TargetGraphic.Transform : null;

    /// <summary>Image scale back to 1.</summary>
    [ScriptVisible]
    public void ResetImageScale()
    {
        if (ImageTransform is { } t) t.LocalScale = Vector3.One;
    }

    /// <summary>Starts the repeat routine (a routine already repeating is replaced, so clicks never double).</summary>
    public void RepeatStart()
    {
        if (m_RepeatRoutine is { IsDone: false }) StopRoutine(m_RepeatRoutine);
        m_RepeatRoutine = StartRoutine(Repeat());
    }

    /// <summary>Stops the repeat routine and kills the current pulse without completing it.</summary>
    public void RepeatStop()
    {
        if (m_RepeatRoutine is not null) StopRoutine(m_RepeatRoutine);
        m_RepeatRoutine = null;
        m_LongPressSeq?.Kill();
        m_LongPressSeq = null;
    }

    [ScriptVisible]
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        m_IsLongPress = false;
        m_StartTime = Time.RealtimeSinceStartup;
    }

    [ScriptVisible]
    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        ResetImageScale();
        if (IsInteractable()) RepeatStop();
    }

    /// <summary>The repeats go on while the finger is held down outside the button.</summary>
    [ScriptVisible]
    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        ResetImageScale();
    }

    [ScriptVisible]
    public override void OnPointerClick(PointerEventData eventData)
    {
        if (m_IsLongPress) return;
        base.OnPointerClick(eventData);
        if (!IsInteractable()) return;
        if (ImageTransform is { } t)
        {
            Tweens.Sequence()
                .Append(t.TweenLocalScale(onceClickSmallScale, onceClickSmallDuration))
                .Append(t.TweenLocalScale(onceClickBiggerScale, onceClickBiggerDuration))
                .Append(t.TweenLocalScale(onceClickNormalScale, onceClickNormalDuration))
                .SetRealTime();
        }

        PlayParticles();
    }

    protected override void Start() => m_PressPs = GetComponentInChildren<ParticleSystem>(includeInactive: true);

    protected override void Update()
    {
        if (!IsPressed || !IsPointerInside || m_IsLongPress) return;
        if (Time.RealtimeSinceStartup - m_StartTime <= longPressThreshold) return;
        m_Velocity = 0f;
        m_IsLongPress = true;
        m_RepeatStartTime = 0f;
        m_RepeatInterval = repeatInvokeInterval;
        RepeatStart();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        RepeatStop();
    }

    IEnumerator Repeat()
    {
        while (true)
        {
            if (!m_IsLongPress) yield break;
            if (!IsInteractable())
            {
                // The pulse under way would otherwise leave the image at its small scale.
                m_LongPressSeq?.Kill();
                m_LongPressSeq = null;
                ResetImageScale();
                yield break;
            }

            float now = Time.RealtimeSinceStartup;
            if (now - m_RepeatStartTime > m_RepeatInterval)
            {
                OnClick.Invoke();
                m_RepeatInterval = Mathf.SmoothDamp(m_RepeatInterval, MinRepeatInterval, ref m_Velocity, RepeatSmoothTime, Mathf.Infinity, Time.DeltaTime);
                m_RepeatStartTime = now;
                PlayRepeatPulse(m_RepeatInterval / repeatInvokeInterval);
            }

            yield return null;
        }
    }

    void PlayRepeatPulse(float rate)
    {
        m_LongPressSeq?.Complete();
        m_LongPressSeq = null;
        if (ImageTransform is { } t)
        {
            m_LongPressSeq = Tweens.Sequence()
                .Append(t.TweenLocalScale(longPressBiggerScale, longPressBiggerDuration * rate))
                .Append(t.TweenLocalScale(longPressSmallScale, longPressSmallDuration * rate))
                .SetRealTime();
        }

        PlayParticles();
    }

    void PlayParticles()
    {
        if (m_PressPs.Alive()) m_PressPs.Play();
    }
}
