using Engine;

namespace Marrowick;

/// <summary>
/// A timed circle request over a world object, made by <see cref="TSBridge"/> and handed to the scripts, which
/// show the circle and call back when it ends, is tapped or is closed.
/// </summary>
public sealed class CircleParam
{
    /// <summary>The scene node the circle follows.</summary>
    public Transform? Follow;

    /// <summary>Duration in seconds.</summary>
    public float Time;

    /// <summary>Icon name; the empty text for a plain circle.</summary>
    public string IconType = string.Empty;

    /// <summary>Offset from the followed node.</summary>
    public Vector3 Offset;

    /// <summary>Called with the circle-finish info when the circle ends.</summary>
    public Action<string>? OnFinish;

    /// <summary>Called with the icon name and the speed-up time in seconds when the player taps the speed-up.</summary>
    public Action<string, float>? OnClickSpeedUp;

    /// <summary>Through this the world code asks the scripts to close the circle.</summary>
    public Action? closeAction;

    public CircleParam(Transform? follow, float time, Action<string>? onFinish, Action<string, float>? onClickSpeedUp, Vector3 offset, string? iconType, Action? closeAction)
    {
        Follow = follow;
        Time = time;
        OnFinish = onFinish;
        OnClickSpeedUp = onClickSpeedUp;
        Offset = offset;
        IconType = iconType ?? string.Empty;
        this.closeAction = closeAction;
    }

    /// <summary>Ends the circle with the empty finish info.</summary>
    public void Finish() => Finish(string.Empty);

    /// <summary>Calls <see cref="OnFinish"/> with <paramref name="circleFinishInfo"/> when it is set.</summary>
    public void Finish(string circleFinishInfo) => OnFinish?.Invoke(circleFinishInfo);

    /// <summary>Calls <see cref="OnClickSpeedUp"/> when it is set.</summary>
    public void ClickSpeedUp(string iconType, float speedUpTime) => OnClickSpeedUp?.Invoke(iconType, speedUpTime);

    /// <summary>Calls <see cref="closeAction"/> when it is set.</summary>
    public void CloseAction() => closeAction?.Invoke();
}

/// <summary>A progress-bar world-UI request, copied to the scripts.</summary>
public struct ProgressBarParam
{
    public Transform? Follow;

    /// <summary>Duration in seconds.</summary>
    public float Time;

    /// <summary>Icon name.</summary>
    public string? Emo;

    public Action? onFinish;

    public ProgressBarParam(Transform? follow, float time, string? emo, Action? onFinish)
    {
        Follow = follow;
        Time = time;
        Emo = emo;
        this.onFinish = onFinish;
    }

    /// <summary>Calls <see cref="onFinish"/> when it is set.</summary>
    public readonly void Finish() => onFinish?.Invoke();
}

/// <summary>An emotion-bubble world-UI request, copied to the scripts.</summary>
public struct EmotionParam
{
    public Transform? Follow;

    /// <summary>Emotion icon name.</summary>
    public string? Emo;

    /// <summary>Duration in seconds.</summary>
    public float Time;

    /// <summary>Whether the bubble shows its background.</summary>
    public bool showBg;

    public Action? onFinish;

    public EmotionParam(Transform? follow, string? emo, float time, bool showBg, Action? onFinish)
    {
        Follow = follow;
        Emo = emo;
        Time = time;
        this.showBg = showBg;
        this.onFinish = onFinish;
    }

    /// <summary>Calls <see cref="onFinish"/> when it is set.</summary>
    public readonly void Finish() => onFinish?.Invoke();
}

/// <summary>The income report of one animal.</summary>
public struct AnimalProfitParam
{
    /// <summary>Hunting ground 0 to 6.</summary>
    public int HuntGroundId;

    /// <summary>The animal's table id.</summary>
    public int AttributeId;

    /// <summary>The animal's instance id given by the scripts.</summary>
    public int AnimalUid;

    /// <summary>The numeric death reason at the time of the report (0 while the animal lives).</summary>
    public int DeathReason;

    /// <summary>The share of the animal's value this report pays, as a fraction.</summary>
    public float ProfitPercent;

    /// <summary>Where the income shows.</summary>
    public Vector3 Position;

    public AnimalProfitParam(int huntGroundId, int attributeId, int animalUid, int deathReason, float profitPercent, Vector3 position)
    {
        HuntGroundId = huntGroundId;
        AttributeId = attributeId;
        AnimalUid = animalUid;
        DeathReason = deathReason;
        ProfitPercent = profitPercent;
        Position = position;
    }
}
