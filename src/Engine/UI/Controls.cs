namespace Engine.UI;

/// <summary>
/// Base of the controls the pointer works: interactable or not (a canvas group above can switch it off too),
/// pressed while a pointer that went down on it is held. Subclasses override the pointer steps.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Whether the control answers the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control (its colour may follow the state).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True while a pointer pressed on the control is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while a pointer is over the control.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>Interactable itself and under no canvas group that forbids interaction.</summary>
    public virtual bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    protected override void OnDisable() => IsPressed = IsPointerInside = false;
}

/// <summary>A control that raises <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EngineEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off control: a click flips <see cref="IsOn"/>; its graphic shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;

    public Graphic? Graphic { get; set; }

    public EngineEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (Graphic.Alive()) Graphic.Enabled = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}

/// <summary>The direction in which a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching <see cref="FillRect"/>
/// over that part of its parent; pressing or dragging on the slider sets the value from the pointer.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The rectangle stretched to show the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The knob placed at the value (its anchors are set), if any.</summary>
    public RectTransform? HandleRect { get; set; }

    public EngineEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value, kept within the range (and whole when asked).</summary>
    public float Value
    {
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    [Templating.NotInTemplate]
    public float NormalizedValue
    {
        get => Mathf.Approximately(MinValue, MaxValue) ? 0f : Mathf.InverseLerp(MinValue, MaxValue, Value);
        set => Value = Mathf.Lerp(MinValue, MaxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    float Clamp(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float before = Value;
        value = Clamp(input);
        UpdateVisuals();
        if (notify && !value.Equals(before)) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable() => UpdateVisuals();

    /// <summary>Sets the anchors of the fill and the handle from the value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (FillRect.Alive())
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            if (reverse)
            {
                min[axis] = 1f - n;
                max[axis] = 1f;
            }
            else
            {
                min[axis] = 0f;
                max[axis] = n;
            }

            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }

        if (HandleRect.Alive())
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            min[axis] = max[axis] = reverse ? 1f - n : n;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsPressed) SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsInteractable()) SetFromPointer(eventData);
    }

    /// <summary>Sets the value from where the pointer is along the fill's parent (or the slider itself).</summary>
    void SetFromPointer(PointerEventData eventData)
    {
        var area = FillRect.Alive() && FillRect.ParentRect is { } p ? p : RectTransform;
        if (area is null) return;
        var cam = eventData.PointerPressRaycast.Module?.EventCamera;
        if (!RectConversions.ScreenPointToLocalPointInRectangle(area, eventData.Position, cam, out var local)) return;
        var r = area.Rect;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float size = vertical ? r.height : r.width;
        if (size <= 0f) return;
        float t = Mathf.Clamp01(vertical ? (local.y - r.YMin) / size : (local.x - r.XMin) / size);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }
}

/// <summary>Clips the children of its object to its rectangle; the object's own graphic shows unless told not to.</summary>
public sealed class Mask : UIBehaviour
{
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>Clips the children of its object to its rectangle (no graphic needed).</summary>
public sealed class RectMask2D : UIBehaviour
{
}
