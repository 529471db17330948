using Engine;
using Engine.Templating;
using Engine.UI;
using Motion;
using Scripting;

/// <summary>
/// A vertical layout group whose children glide to their new vertical places: a child already placed by an earlier
/// pass moves there over <see cref="m_Duration"/> with <see cref="m_Ease"/>; a child new since the last pass is placed
/// at once. The horizontal pass is the plain group's.
/// </summary>
public sealed class AnimationVerticalLayoutGroup : VerticalLayoutGroup
{
    readonly HashSet<int> m_ExistChildSet = [];

    /// <summary>Glide time in seconds.</summary>
    public float m_Duration = 0.6f;

    public Ease m_Ease = Ease.OutQuad;

    /// <summary>Glide in game time (false: real time).</summary>
    public bool m_ScaledTime = true;

    /// <summary>Ids of the children present at the end of the last vertical pass.</summary>
    [NotInTemplate]
    public IReadOnlySet<int> ExistChildSet => m_ExistChildSet;

    public override void SetLayoutVertical()
    {
        bool control = ChildControlHeight;
        foreach (var p in ComputeAlongAxis(1, isVertical: true))
        {
            var child = p.Child;
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            if (control) child.SizeDelta = new Vector2(child.SizeDelta.x, p.Size);
            var target = new Vector2(child.AnchoredPosition.x, AnchoredOnAxis(child, 1, p.Position, p.Size, p.Scale));
            if (m_ExistChildSet.Contains(child.InstanceId))
            {
                // An earlier glide of the same child is left running.
                child.TweenAnchoredPosition(target, m_Duration).SetEase(m_Ease).SetRealTime(!m_ScaledTime);
            }
            else
            {
                child.AnchoredPosition = target;
                m_ExistChildSet.Add(child.InstanceId);
            }
        }

        m_ExistChildSet.Clear();
        foreach (var child in Transform.Children) m_ExistChildSet.Add(child.InstanceId);
    }

    protected override void AddSettings(List<float> into)
    {
        base.AddSettings(into);
        ArgumentNullException.ThrowIfNull(into);
        into.Add(m_Duration);
        into.Add((float)m_Ease);
        into.Add(m_ScaledTime ? 1f : 0f);
    }
}

/// <summary>
/// A pop-up effect for an image: it grows with a bounce to <see cref="endScale"/>, stays, and shrinks away, in game
/// time. The effect is prepared once when the component starts (the settings are read then) and can be replayed.
/// </summary>
public sealed class QOMLevelUpVFX : UIBehaviour
{
    [ScriptVisible]
    public float endScale = 1f;

    [ScriptVisible]
    public float forwardDuration = 0.5f;

    [ScriptVisible]
    public Ease forwardEase = Ease.OutBounce;

    [ScriptVisible]
    public float backwardDuration = 0.3f;

    [ScriptVisible]
    public Ease backwardEase = Ease.Linear;

    [ScriptVisible]
    public float stayDuration = 0.5f;

    [NotInTemplate]
    public Image? _Img;

    [NotInTemplate]
    public Sequence? _Seq;

    /// <summary>Starts the effect again from its beginning (scale 0), delays included.</summary>
    [ScriptVisible]
    public void Play() => _Seq?.Restart();

    /// <summary>Jumps to the effect's end (scale 0).</summary>
    [ScriptVisible]
    public void Stop() => _Seq?.Complete();

    protected override void Start()
    {
        _Img = GetComponent<Image>();
        var t = Transform;
        t.LocalScale = Vector3.Zero;
        var seq = Tweens.Sequence();
        seq.Append(t.TweenLocalScale(endScale, forwardDuration).SetEase(forwardEase))
            .AppendInterval(stayDuration)
            .Append(t.TweenLocalScale(0f, backwardDuration).SetEase(backwardEase));
        seq.SetAutoKill(false).SetTarget(this).Pause();
        _Seq = seq;
    }
}
