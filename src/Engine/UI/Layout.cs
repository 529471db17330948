namespace Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units. A value: copies of a group do not share it.</summary>
public struct RectOffset
{
    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }

    public int Right { get; set; }

    public int Top { get; set; }

    public int Bottom { get; set; }

    public readonly int Horizontal => Left + Right;

    public readonly int Vertical => Top + Bottom;
}

/// <summary>
/// Sizes a layout group's child asks for: minimum, preferred and flexible width and height. A negative value means
/// "not set" (the size counts as 0). An ignored element takes no part in its parent's layout.
/// </summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    internal float Min(int axis) => axis == 0 ? MinWidth : MinHeight;

    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    internal float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}

/// <summary>
/// Base of the components that place the child rectangles of their object. A pass runs four steps: the horizontal
/// input (the children's sizes along x add up to the group's own minimum, preferred and flexible width), the
/// horizontal placement, then the same two for y. Subclasses override the steps. The group lays itself out in the
/// late update whenever what the layout depends on (its size and settings, the children, their activity, sizes,
/// scales and layout elements) has changed since its last pass, and at once on <see cref="LayoutNow"/>.
/// Children that are inactive or whose layout element is ignored take no room.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    readonly List<RectTransform> rectChildren = [];
    readonly float[] totalMin = new float[2];
    readonly float[] totalPreferred = new float[2];
    readonly float[] totalFlexible = new float[2];
    readonly List<float> lastInputs = [];
    readonly List<float> inputs = [];
    bool laidOut;

    public RectOffset Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The children taking part in the layout, in sibling order (filled by the horizontal input step).</summary>
    protected IReadOnlyList<RectTransform> RectChildren => rectChildren;

    /// <summary>The group's minimum size along <paramref name="axis"/> (0 x, 1 y), padding included.</summary>
    public float GetTotalMinSize(int axis) => totalMin[axis];

    public float GetTotalPreferredSize(int axis) => totalPreferred[axis];

    public float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    /// <summary>Collects the layout children and works out the horizontal input.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        foreach (var child in Transform.Children)
        {
            if (child is not RectTransform rt || !child.SceneObject.ActiveSelf) continue;
            var element = child.SceneObject.GetComponent<LayoutElement>();
            if (element is not null && element.Enabled && element.IgnoreLayout) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Runs a whole layout pass now.</summary>
    public void LayoutNow()
    {
        CalculateLayoutInputHorizontal();
        SetLayoutHorizontal();
        CalculateLayoutInputVertical();
        SetLayoutVertical();
        CollectInputs(lastInputs);
        laidOut = true;
    }

    /// <summary>Asks for a pass in the next late update even if nothing it reads has changed.</summary>
    public void MarkLayoutDirty() => laidOut = false;

    protected override void OnEnable() => laidOut = false;

    protected override void LateUpdate()
    {
        if (laidOut)
        {
            CollectInputs(inputs);
            if (inputs.SequenceEqual(lastInputs)) return;
        }

        LayoutNow();
    }

    /// <summary>Everything a pass reads, as numbers: a change of any of them calls for a new pass.</summary>
    void CollectInputs(List<float> into)
    {
        into.Clear();
        var rect = RectTransform?.Rect ?? Rect.Zero;
        into.Add(rect.width);
        into.Add(rect.height);
        into.Add(Padding.Left);
        into.Add(Padding.Right);
        into.Add(Padding.Top);
        into.Add(Padding.Bottom);
        into.Add((float)ChildAlignment);
        AddSettings(into);
        foreach (var child in Transform.Children)
        {
            into.Add(child.InstanceId);
            into.Add(child.SceneObject.ActiveSelf ? 1f : 0f);
            if (child is RectTransform rt)
            {
                into.Add(rt.SizeDelta.x);
                into.Add(rt.SizeDelta.y);
            }

            into.Add(child.LocalScale.x);
            into.Add(child.LocalScale.y);
            var e = child.SceneObject.GetComponent<LayoutElement>();
            if (e is null || !e.Enabled) continue;
            into.Add(e.IgnoreLayout ? 1f : 0f);
            for (int axis = 0; axis < 2; axis++)
            {
                into.Add(e.Min(axis));
                into.Add(e.Preferred(axis));
                into.Add(e.Flexible(axis));
            }
        }
    }

    /// <summary>Adds the subclass's own settings to the inputs that decide whether a new pass is due.</summary>
    protected virtual void AddSettings(List<float> into)
    {
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    /// <summary>Where the children sit along <paramref name="axis"/>: 0 start, 0.5 centre, 1 end (x: left to right, y: top to bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>The offset from the start edge at which content of the given size begins, after the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = (RectTransform?.Rect ?? Rect.Zero).Size[axis];
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>A child's minimum, preferred and flexible size along an axis, from its layout element or a layout group on it.</summary>
    protected static (float Min, float Preferred, float Flexible) GetLayoutSizes(RectTransform child, int axis)
    {
        ArgumentNullException.ThrowIfNull(child);
        float min = 0f, preferred = 0f, flexible = 0f;
        var group = child.SceneObject.GetComponent<LayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            if (axis == 0) group.CalculateLayoutInputHorizontal();
            else group.CalculateLayoutInputVertical();
            min = group.GetTotalMinSize(axis);
            preferred = group.GetTotalPreferredSize(axis);
            flexible = group.GetTotalFlexibleSize(axis);
        }

        var e = child.SceneObject.GetComponent<LayoutElement>();
        if (e is not null && e.Enabled)
        {
            if (e.Min(axis) >= 0f) min = e.Min(axis);
            if (e.Preferred(axis) >= 0f) preferred = e.Preferred(axis);
            if (e.Flexible(axis) >= 0f) flexible = e.Flexible(axis);
        }

        return (min, MathF.Max(min, preferred), flexible);
    }

    /// <summary>Anchors the child to the group's upper-left corner and places it <paramref name="pos"/> from the start edge, sized.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size, float scaleFactor = 1f)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        var d = rect.SizeDelta;
        d[axis] = size;
        rect.SizeDelta = d;
        var p = rect.AnchoredPosition;
        p[axis] = AnchoredOnAxis(rect, axis, pos, size, scaleFactor);
        rect.AnchoredPosition = p;
    }

    /// <summary>Places the child without changing its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        ArgumentNullException.ThrowIfNull(rect);
        SetChildAlongAxis(rect, axis, pos, rect.SizeDelta[axis], scaleFactor);
    }

    /// <summary>The anchored position on an axis of a child anchored at the upper-left corner, <paramref name="pos"/> from the start edge.</summary>
    protected static float AnchoredOnAxis(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return axis == 0
            ? pos + size * rect.Pivot.x * scaleFactor
            : -pos - size * (1f - rect.Pivot.y) * scaleFactor;
    }
}

/// <summary>
/// A row or a column. Along the group's axis the children follow one another with <see cref="Spacing"/>; their sizes
/// blend between their minimum and preferred sizes by how much room there is, and room left over goes to flexible
/// children in proportion to their flexible sizes, or, when none is flexible, shifts the whole run by the alignment.
/// Across the axis each child fills the room up to its preferred size (all of it when flexible) and is aligned.
/// A child's size is its own size delta where the group does not control it; forcing expansion makes every child
/// at least 1 flexible; child scale multiplies the room a child takes when used.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    public bool ChildScaleWidth { get; set; }

    public bool ChildScaleHeight { get; set; }

    /// <summary>One child's place along an axis: offset from the start edge, size and scale.</summary>
    protected readonly record struct ChildPlacement(RectTransform Child, float Position, float Size, float Scale);

    protected override void AddSettings(List<float> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Add(Spacing);
        into.Add(Flags(ChildForceExpandWidth, ChildForceExpandHeight, ChildControlWidth, ChildControlHeight, ChildScaleWidth, ChildScaleHeight));
    }

    static float Flags(params bool[] flags)
    {
        int n = 0;
        for (int i = 0; i < flags.Length; i++)
        {
            if (flags[i]) n |= 1 << i;
        }

        return n;
    }

    protected bool ControlsSize(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    bool ForcesExpand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    bool UsesScale(int axis) => axis == 0 ? ChildScaleWidth : ChildScaleHeight;

    /// <summary>A child's sizes along an axis as this group sees them.</summary>
    protected (float Min, float Preferred, float Flexible) GetChildSizes(RectTransform child, int axis)
    {
        ArgumentNullException.ThrowIfNull(child);
        float min, preferred, flexible;
        if (ControlsSize(axis))
        {
            (min, preferred, flexible) = GetLayoutSizes(child, axis);
        }
        else
        {
            min = preferred = child.SizeDelta[axis];
            flexible = 0f;
        }

        if (ForcesExpand(axis)) flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }

    float ScaleOf(RectTransform child, int axis) => UsesScale(axis) ? child.LocalScale[axis] : 1f;

    /// <summary>Adds up the children's sizes along <paramref name="axis"/> into the group's own input.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = padding, preferred = padding, flexible = 0f;
        bool alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            var (cMin, cPreferred, cFlexible) = GetChildSizes(child, axis);
            float s = ScaleOf(child, axis);
            cMin *= s;
            cPreferred *= s;
            cFlexible *= s;
            if (alongOtherAxis)
            {
                min = MathF.Max(cMin + padding, min);
                preferred = MathF.Max(cPreferred + padding, preferred);
                flexible = MathF.Max(cFlexible, flexible);
            }
            else
            {
                min += cMin + Spacing;
                preferred += cPreferred + Spacing;
                flexible += cFlexible;
            }
        }

        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            min -= Spacing;
            preferred -= Spacing;
        }

        SetLayoutInputForAxis(min, MathF.Max(min, preferred), flexible, axis);
    }

    /// <summary>Where each child goes along <paramref name="axis"/>; for a child whose size is not controlled the position includes the alignment in its cell.</summary>
    protected List<ChildPlacement> ComputeAlongAxis(int axis, bool isVertical)
    {
        var result = new List<ChildPlacement>(RectChildren.Count);
        float size = (RectTransform?.Rect ?? Rect.Zero).Size[axis];
        bool control = ControlsSize(axis);
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (alongOtherAxis)
        {
            float inner = size - padding;
            foreach (var child in RectChildren)
            {
                var (min, preferred, flexible) = GetChildSizes(child, axis);
                float s = ScaleOf(child, axis);
                float required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0f ? size : preferred));
                float start = GetStartOffset(axis, required * s);
                result.Add(control
                    ? new ChildPlacement(child, start, required, s)
                    : new ChildPlacement(child, start + (required - child.SizeDelta[axis]) * alignment, child.SizeDelta[axis], s));
            }

            return result;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalMin = GetTotalMinSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            if (totalFlexible == 0f) pos = GetStartOffset(axis, totalPreferred - padding);
            else if (totalFlexible > 0f) flexMultiplier = surplus / totalFlexible;
        }

        float blend = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        foreach (var child in RectChildren)
        {
            var (min, preferred, flexible) = GetChildSizes(child, axis);
            float s = ScaleOf(child, axis);
            float childSize = Mathf.Lerp(min, preferred, blend) + flexible * flexMultiplier;
            result.Add(control
                ? new ChildPlacement(child, pos, childSize, s)
                : new ChildPlacement(child, pos + (childSize - child.SizeDelta[axis]) * alignment, child.SizeDelta[axis], s));
            pos += childSize * s + Spacing;
        }

        return result;
    }

    /// <summary>Places the children along <paramref name="axis"/> at once.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        bool control = ControlsSize(axis);
        foreach (var p in ComputeAlongAxis(axis, isVertical))
        {
            if (control) SetChildAlongAxis(p.Child, axis, p.Position, p.Size, p.Scale);
            else SetChildAlongAxis(p.Child, axis, p.Position, p.Scale);
        }
    }
}

/// <summary>Lays its children out in a row from the left.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/// <summary>Lays its children out in a column from the top.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}
