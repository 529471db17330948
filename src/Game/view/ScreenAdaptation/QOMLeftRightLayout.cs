using Engine;
using Engine.UI;

/// <summary>On tablet screens, gives its rectangle the configured left and right insets once, when it starts.</summary>
public sealed class QOMLeftRightLayout : UIBehaviour
{
    /// <summary>x: the left inset, y: the right inset, in canvas units.</summary>
    public Vector2 leftRightForIpad;

    protected override void Start()
    {
        // The canvas match decides first; without one there is no tablet to adapt to.
        if (CanvasScalerAutoMatch.Instance is not { } match || !match.Alive() || !match.isIPad || RectTransform is not { } rt) return;
        rt.OffsetMin = new Vector2(leftRightForIpad.x, rt.OffsetMin.y);
        rt.OffsetMax = new Vector2(-leftRightForIpad.y, rt.OffsetMax.y);
    }
}
