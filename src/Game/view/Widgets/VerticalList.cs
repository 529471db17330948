using Engine;
using Engine.Templating;
using Engine.UI;
using Motion;
using Scripting;

namespace Marrowick;

/// <summary>The value a list entry last aimed at and the tween running towards it.</summary>
public sealed class TargetTween
{
    public TargetTween(Vector2 target) => this.target = target;

    public Vector2 target;

    public Tween? tweener;

    /// <summary>Stops the running tween where it is.</summary>
    internal void Kill()
    {
        tweener?.Kill();
        tweener = null;
    }
}

/// <summary>
/// The content rectangle of a vertical list: every frame it lays its active entries out from the top down and sizes
/// itself to their total height. Children without <see cref="VElement"/> and inactive children take no room.
/// </summary>
public sealed class VContent : UIBehaviour
{
    readonly List<VElement> _childs = [];

    /// <summary>The entries laid out in the last pass.</summary>
    public IReadOnlyList<VElement> Childs => _childs;

    /// <summary>One layout pass now (the same pass runs every frame anyway).</summary>
    [ScriptVisible]
    public void RefreshContent()
    {
        float sum = VElement.LayoutEntries(Transform, _childs);
        if (RectTransform is { } rt) rt.SizeDelta = new Vector2(rt.SizeDelta.x, sum);
    }

    protected override void Update() => RefreshContent();
}

/// <summary>
/// One entry of a vertical list (entries nest). Its height is its own value or the sum of its child entries; it sits
/// below the entries before it. Changes animate one way only: shrinking or moving up glides over 0.2 s of real time,
/// growing or moving down jumps. It can keep its bottom inside a view by scrolling a content rectangle up, and fade.
/// </summary>
public sealed class VElement : UIBehaviour
{
    /// <summary>Seconds a shrink or a move up takes.</summary>
    public const float GlideSeconds = 0.2f;

    readonly List<VElement> _childs = [];
    float _y;
    int _index;

    /// <summary>When the height comes from the children, only the first this many count; 0 counts all.</summary>
    [ScriptVisible]
    public int MaxShowChildSize;

    /// <summary>Height of the entry's body.</summary>
    [ScriptVisible]
    public float Height;

    [ScriptVisible]
    public float PaddingTop;

    [ScriptVisible]
    public float PaddingBottom;

    /// <summary>The height is the sum of the child entries' total heights.</summary>
    [ScriptVisible]
    public bool ChildsControlHeight;

    /// <summary>Keep the entry's bottom inside a view of <see cref="viewHeight"/> by scrolling <see cref="content"/>.</summary>
    public bool ControlInView;

    public float viewHeight;

    public RectTransform? content;

    /// <summary>The last size target; it starts outside any layout so that the first one applies at once.</summary>
    [NotInTemplate]
    public TargetTween sizeT = new(new Vector2(-1f, -1f));

    /// <summary>The last position target; it starts above any parent's top so that the first one applies at once.</summary>
    [NotInTemplate]
    public TargetTween posT = new(new Vector2(1f, 1f));

    /// <summary>The child entries laid out in the last pass.</summary>
    public IReadOnlyList<VElement> Childs => _childs;

    /// <summary>Offset of the entry's top padding from its parent's top, given by the parent.</summary>
    public float Y => _y;

    /// <summary>The entry's index among its parent's children, given by the parent.</summary>
    public int Index => _index;

    [ScriptVisible]
    public float GetTotalHeight() => Height + PaddingTop + PaddingBottom;

    [ScriptVisible]
    public void StartControlInView(float viewHeight, RectTransform conten)
    {
        ControlInView = true;
        this.viewHeight = viewHeight;
        content = conten;
    }

    [ScriptVisible]
    public void EndControlInView() => ControlInView = false;

    /// <summary>Tweens the entry's canvas-group alpha in real time and calls back at the end; without a canvas group nothing happens.</summary>
    [ScriptVisible]
    public void Fade(float endValue, float duration, Action? callback)
    {
        var group = GetComponent<CanvasGroup>();
        if (group is null) return;
        group.TweenAlpha(endValue, duration).SetEase(Ease.Linear).SetRealTime().OnComplete(callback);
    }

    /// <summary>Places the entry <paramref name="y"/> below its parent's top, lays out its child entries and applies its height and position.</summary>
    [ScriptVisible]
    public void Init(float y, int index)
    {
        _y = y;
        _index = index;
        var rt = RectTransform;
        if (rt is null) return;
        var top = new Vector2(0.5f, 1f);
        rt.Pivot = top;
        rt.AnchorMin = top;
        rt.AnchorMax = top;
        LayoutEntries(Transform, _childs);
        ApplyHeight(rt);
    }

    /// <summary>Inits the active entries under <paramref name="parent"/> from the top down; gives their total height.</summary>
    internal static float LayoutEntries(Transform parent, List<VElement> into)
    {
        into.Clear();
        float sum = 0f;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            var entry = child.SceneObject.GetComponent<VElement>();
            if (entry is null) continue;
            entry.Init(sum, i);
            into.Add(entry);
            sum += entry.GetTotalHeight();
        }

        return sum;
    }

    void ApplyHeight(RectTransform rt)
    {
        if (ChildsControlHeight)
        {
            int count = MaxShowChildSize > 0 ? Math.Min(MaxShowChildSize, _childs.Count) : _childs.Count;
            float sum = 0f;
            for (int i = 0; i < count; i++) sum += _childs[i].GetTotalHeight();
            Height = sum;
        }

        float w = rt.SizeDelta.x;
        var size = new Vector2(w, Height);
        if ((size - sizeT.target).SqrMagnitude >= 1e-10f)
        {
            if (Height < sizeT.target.y)
            {
                sizeT.Kill();
                sizeT.tweener = rt.TweenSizeDelta(size, GlideSeconds).SetEase(Ease.Linear).SetRealTime();
                sizeT.target = size;
            }
            else if (Height != sizeT.target.y)
            {
                // A jump ends a glide still under way, which would otherwise carry the entry back to the old size.
                sizeT.Kill();
                rt.SizeDelta = size;
                sizeT.target = size;
            }
        }

        float y = -(_y + PaddingTop);
        if (y != posT.target.y)
        {
            posT.Kill();
            if (y > posT.target.y)
            {
                posT.tweener = rt.TweenAnchoredPositionY(y, GlideSeconds).SetEase(Ease.Linear).SetRealTime();
                posT.target = new Vector2(rt.AnchoredPosition.x, y);
            }
            else
            {
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.x, y);
                posT.target = rt.AnchoredPosition;
            }
        }

        if (ControlInView && content.Alive())
        {
            float need = Height - rt.AnchoredPosition.y - viewHeight;
            if (need > content.AnchoredPosition.y) content.AnchoredPosition = new Vector2(content.AnchoredPosition.x, need);
        }
    }
}
