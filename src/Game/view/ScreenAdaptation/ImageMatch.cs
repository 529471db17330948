using Engine;
using Engine.UI;

/// <summary>
/// Sizes its image each frame so that the picture covers the parent rectangle with its own aspect ratio, centred and
/// overflowing in one direction.
/// </summary>
public sealed class ImageMatch : UIBehaviour
{
    protected override void Update()
    {
        if (RectTransform is not { } rt || rt.ParentRect is not { } parent || GetComponent<Image>() is not { Sprite: { } sprite }) return;
        var centre = new Vector2(0.5f, 0.5f);
        rt.AnchorMin = centre;
        rt.AnchorMax = centre;
        var picture = sprite.Size;
        var room = parent.Rect.Size;
        // A picture or parent without area has no aspect to keep.
        if (picture.x <= 0f || picture.y <= 0f || room.x <= 0f || room.y <= 0f) return;
        float pictureAspect = picture.x / picture.y;
        float parentAspect = room.x / room.y;
        var size = pictureAspect > parentAspect
            ? new Vector2(pictureAspect * room.y, room.y)
            : new Vector2(room.x, room.x / pictureAspect);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.x);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.y);
    }
}
