using Engine;
using Engine.UI;

namespace Motion;

/// <summary>
/// Tweens of scene values, made on the object they change (which is also their target for kills). Each starts
/// from the value the object has when the tween first runs. Scale tweens change the local scale (a node has no
/// settable world scale).
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform transform, Vector3 endValue, float duration) =>
        new Vector3Tween(Checked(transform), Vector3Channel.Position, endValue, duration);

    /// <summary>The world x alone; tweens of the other axes of the same node may run at the same time.</summary>
    public static Tween TweenPositionX(this Transform transform, float endValue, float duration) =>
        new FloatTween(Checked(transform), FloatChannel.PositionX, endValue, duration);

    public static Tween TweenPositionY(this Transform transform, float endValue, float duration) =>
        new FloatTween(Checked(transform), FloatChannel.PositionY, endValue, duration);

    public static Tween TweenPositionZ(this Transform transform, float endValue, float duration) =>
        new FloatTween(Checked(transform), FloatChannel.PositionZ, endValue, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 endValue, float duration) =>
        new Vector3Tween(Checked(transform), Vector3Channel.LocalPosition, endValue, duration);

    public static Tween TweenLocalScale(this Transform transform, Vector3 endValue, float duration) =>
        new Vector3Tween(Checked(transform), Vector3Channel.LocalScale, endValue, duration);

    /// <summary>A uniform scale: every axis to <paramref name="endValue"/>.</summary>
    public static Tween TweenLocalScale(this Transform transform, float endValue, float duration) =>
        transform.TweenLocalScale(new Vector3(endValue, endValue, endValue), duration);

    public static Tween TweenRotation(this Transform transform, Quaternion endValue, float duration) =>
        new RotationTween(Checked(transform), local: false, endValue, duration);

    /// <summary>The world rotation to the given angles in degrees (along the shortest turn).</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 endEulerAngles, float duration) =>
        transform.TweenRotation(Quaternion.Euler(endEulerAngles), duration);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion endValue, float duration) =>
        new RotationTween(Checked(transform), local: true, endValue, duration);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        new Vector2Tween(Checked(rect), Vector2Channel.SizeDelta, endValue, duration);

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration) =>
        new Vector2Tween(Checked(rect), Vector2Channel.AnchoredPosition, endValue, duration);

    /// <summary>The anchored y alone; x keeps its value.</summary>
    public static Tween TweenAnchoredPositionY(this RectTransform rect, float endValue, float duration) =>
        new FloatTween(Checked(rect), FloatChannel.AnchoredY, endValue, duration);

    /// <summary>The colour of an image or a text.</summary>
    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration) =>
        new ColorTween(Checked(graphic), ColorChannel.Graphic, endValue, duration);

    /// <summary>The alpha of an image's or a text's colour.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float endValue, float duration) =>
        new FloatTween(Checked(graphic), FloatChannel.GraphicAlpha, endValue, duration);

    public static Tween TweenAlpha(this CanvasGroup group, float endValue, float duration) =>
        new FloatTween(Checked(group), FloatChannel.CanvasGroupAlpha, endValue, duration);

    /// <summary>
    /// Types <paramref name="fullText"/> into the text at <paramref name="charactersPerSecond"/> (so the duration
    /// grows with the text's visible length); with rich text on, no tag is ever shown half-typed.
    /// </summary>
    public static Tween TweenTyping(this Text text, string fullText, float charactersPerSecond)
    {
        ArgumentNullException.ThrowIfNull(fullText);
        return new TypewriterTween(Checked(text), fullText, charactersPerSecond);
    }

    static T Checked<T>(T target)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        return target;
    }
}

/// <summary>Settings of a tween, chained after it is made; they keep the tween's own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Seconds before the tween begins (it reads its start value after them). Restart waits them again.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        CheckNotStarted(tween);
        tween.Delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return tween;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1: for ever), each loop as <paramref name="loopType"/> says.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        CheckNotStarted(tween);
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Advances by real (unscaled) time, so the tween runs while the game's time scale is 0.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true)
        where T : Tween
    {
        tween.RealTime = realTime;
        return tween;
    }

    /// <summary>The duration given on creation is a speed in units per second; the duration becomes distance ÷ speed.</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true)
        where T : Tween
    {
        CheckNotStarted(tween);
        tween.SpeedBased = speedBased;
        return tween;
    }

    /// <summary>Off: the tween is kept when it completes, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>
    /// The target that kills by target find the tween under. On a tween without an object of its own (getter and
    /// setter tweens, sequences) an engine object target also ends the tween silently when it is destroyed.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        if (target is EngineObject eo && tween.LiveTarget is null) tween.LiveTarget = eo;
        return tween;
    }

    /// <summary>Runs once when the tween completes (by playing to its end or by being completed), not when it is killed.</summary>
    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetCompleteCallback(action);
        return tween;
    }

    /// <summary>Runs each time the tween has set a new value.</summary>
    public static T OnUpdate<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetUpdateCallback(action);
        return tween;
    }

    static void CheckNotStarted(Tween tween)
    {
        if (tween.Begun || tween.Parent is not null)
            throw new InvalidOperationException("This setting cannot change once the tween has started or is in a sequence.");
    }
}
