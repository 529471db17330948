using Engine;
using Engine.UI;
using Scripting;

namespace Vx;

/// <summary>
/// A two-state sliding toggle: a tap slides the handle to the other end, <see cref="moveSpeed"/> of the way per
/// frame, then switches the sprites to that end's state and raises <see cref="OnChange"/>. A drag on it is taken and
/// ignored, so that it does not scroll a view around it.
/// </summary>
public sealed class SliderButton : UIBehaviour, IPointerDownHandler, IPointerClickHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The two ends of the toggle.</summary>
    public enum handlerState
    {
        left = 0,
        right = 1,
    }

    [ScriptVisible]
    public Image? BgImg;

    [ScriptVisible]
    public Image? handleImg;

    /// <summary>Background in the left state.</summary>
    [ScriptVisible]
    public Sprite? BgHighlightedSprite;

    /// <summary>Background in the right state.</summary>
    [ScriptVisible]
    public Sprite? BgPressedSprite;

    [ScriptVisible]
    public Sprite? handleHighlightedSprite;

    [ScriptVisible]
    public Sprite? handlePressedSprite;

    /// <summary>The track.</summary>
    [ScriptVisible]
    public RectTransform? handleParent;

    /// <summary>The moving handle.</summary>
    [ScriptVisible]
    public RectTransform? handle;

    /// <summary>Travel of the handle: twice the track's horizontal size delta.</summary>
    public float handleParentWidth;

    /// <summary>The handle is sliding.</summary>
    public bool isMove;

    /// <summary>Tint of both images.</summary>
    public Color color = Color.White;

    /// <summary>Change of <see cref="value"/> per frame while sliding.</summary>
    [ScriptVisible]
    public float moveSpeed = 0.1f;

    /// <summary>Handle position: 0 the left end, 1 the right end.</summary>
    [ScriptVisible]
    public float value;

    /// <summary>Dim the images while pressed.</summary>
    [ScriptVisible]
    public bool lucency;

    public handlerState nowState = handlerState.left;

    /// <summary>Raised when the handle reaches an end.</summary>
    [ScriptVisible]
    [Engine.Templating.NotInTemplate]
    public Action? OnChange;

    /// <summary>Starts the slide, as a tap does.</summary>
    public void OnClick() => isMove = true;

    /// <summary>0: the left state with the highlighted sprites; 1: the right state with the pressed sprites; the value becomes <paramref name="v"/>.</summary>
    [ScriptVisible]
    public void changeState(int v)
    {
        if (v == 0)
        {
            if (BgImg.Alive()) BgImg.Sprite = BgHighlightedSprite;
            if (handleImg.Alive()) handleImg.Sprite = handleHighlightedSprite;
            nowState = handlerState.left;
        }
        else if (v == 1)
        {
            if (BgImg.Alive()) BgImg.Sprite = BgPressedSprite;
            if (handleImg.Alive()) handleImg.Sprite = handlePressedSprite;
            nowState = handlerState.right;
        }

        value = v;
    }

    /// <summary>Moves <see cref="value"/> one step towards the other end.</summary>
    public void StartMove()
    {
        if (nowState == handlerState.right) value -= moveSpeed;
        else value += moveSpeed;
    }

    [ScriptVisible]
    public void OnPointerDown(PointerEventData eventData)
    {
        if (!lucency) return;
        color.a = 0.9f;
        if (BgImg.Alive()) BgImg.Color = color;
        color.a = 0.95f;
        if (handleImg.Alive()) handleImg.Color = color;
    }

    [ScriptVisible]
    public void OnPointerClick(PointerEventData eventData) => OnClick();

    [ScriptVisible]
    public void OnPointerUp(PointerEventData eventData)
    {
        if (!lucency) return;
        color.a = 1f;
        if (BgImg.Alive()) BgImg.Color = color;
        if (handleImg.Alive()) handleImg.Color = color;
    }

    [ScriptVisible]
    public void OnDrag(PointerEventData eventData)
    {
    }

    protected override void Start()
    {
        isMove = false;
        if (handleParent.Alive()) handleParentWidth = handleParent.SizeDelta.x + handleParent.SizeDelta.x;
    }

    protected override void Update()
    {
        if (isMove)
        {
            StartMove();
            if (value <= 0f)
            {
                isMove = false;
                changeState(0);
                OnChange?.Invoke();
            }
            else if (value >= 1f)
            {
                isMove = false;
                changeState(1);
                OnChange?.Invoke();
            }
        }

        if (handle.Alive()) handle.AnchoredPosition = new Vector2(handleParentWidth * value, 0f);
    }

    protected override void OnDestroy() => OnChange = null;
}
