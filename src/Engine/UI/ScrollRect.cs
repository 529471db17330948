namespace Engine.UI;

/// <summary>
/// A scroll view: a content rectangle moved inside a viewport (the scroll view's own rectangle unless another is
/// given) by dragging. The content stays clamped so that it covers the viewport where it is larger; along an axis
/// where it is smaller it keeps to the viewport's start edge. The normalized position along an axis is 0 when the
/// content's start edge (left, bottom) lies on the viewport's and 1 when its end edge does. The content must lie
/// under the viewport. There is no inertia: the content stops where the pointer lets it go.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    readonly Vector3[] corners = new Vector3[4];
    Vector2 pointerStart;
    Vector2 contentStart;
    bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; null means the scroll view's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Raised with the normalized position whenever a drag or a setter moves the content.</summary>
    public EngineEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>True while a drag is moving the content.</summary>
    public bool IsDragging => dragging;

    RectTransform? View => Viewport.Alive() ? Viewport : RectTransform;

    [Templating.NotInTemplate]
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    [Templating.NotInTemplate]
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    [Templating.NotInTemplate]
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.x);
            SetNormalized(1, value.y);
        }
    }

    /// <summary>The content's and the viewport's rectangles in the space of the content's parent.</summary>
    bool Bounds(out Rect content, out Rect view)
    {
        content = view = Rect.Zero;
        var c = Content;
        var v = View;
        if (!c.Alive() || !v.Alive() || c.Parent is not { } space) return false;
        content = BoundsIn(c, space);
        view = BoundsIn(v, space);
        return true;
    }

    Rect BoundsIn(RectTransform rect, Transform space)
    {
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (var w in corners)
        {
            var p = space.InverseTransformPoint(w);
            min = Vector2.Min(min, new Vector2(p.x, p.y));
            max = Vector2.Max(max, new Vector2(p.x, p.y));
        }

        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    float GetNormalized(int axis)
    {
        if (!Bounds(out var content, out var view)) return 0f;
        float hidden = content.Size[axis] - view.Size[axis];
        if (hidden <= 0f) return view.Min[axis] > content.Min[axis] ? 1f : 0f;
        return (view.Min[axis] - content.Min[axis]) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (!float.IsFinite(value) || !Bounds(out var content, out var view)) return;
        float hidden = content.Size[axis] - view.Size[axis];
        float wantedMin = view.Min[axis] - value * hidden;
        float shift = wantedMin - content.Min[axis];
        if (MathF.Abs(shift) < 1e-6f) return;
        Move(axis, shift);
        OnValueChanged.Invoke(NormalizedPosition);
    }

    void Move(int axis, float shift)
    {
        var p = Content!.AnchoredPosition;
        p[axis] += shift;
        Content.AnchoredPosition = p;
    }

    /// <summary>Moves the content back so that it covers the viewport (or keeps to its start edge when smaller).</summary>
    void Clamp()
    {
        if (!Bounds(out var content, out var view)) return;
        for (int axis = 0; axis < 2; axis++)
        {
            float shift;
            if (content.Size[axis] <= view.Size[axis]) shift = view.Min[axis] - content.Min[axis];
            else if (content.Min[axis] > view.Min[axis]) shift = view.Min[axis] - content.Min[axis];
            else if (content.Max[axis] < view.Max[axis]) shift = view.Max[axis] - content.Max[axis];
            else continue;
            if (shift != 0f) Move(axis, shift);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = true;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled || eventData.Button != PointerEventData.InputButton.Left || !Content.Alive() || View is not { } view) return;
        if (!RectConversions.ScreenPointToLocalPointInRectangle(view, eventData.Position, eventData.PressEventCamera, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragging || !IsActiveAndEnabled || !Content.Alive() || View is not { } view) return;
        if (!RectConversions.ScreenPointToLocalPointInRectangle(view, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var delta = local - pointerStart;
        var p = contentStart;
        if (Horizontal) p.x += delta.x;
        if (Vertical) p.y += delta.y;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = p;
        Clamp();
        if (!Content.AnchoredPosition.Equals(before)) OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected override void OnDisable() => dragging = false;
}
