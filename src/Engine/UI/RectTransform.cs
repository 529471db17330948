namespace Engine.UI;

/// <summary>
/// The node of a UI object: a rectangle laid out in its parent's rectangle. The anchors are fractions of the parent
/// rectangle (equal anchors: a point; different anchors: a stretch); the pivot is the fraction of the own rectangle
/// that sits at the node's position; <see cref="AnchoredPosition"/> places the pivot relative to the anchor reference
/// point; <see cref="SizeDelta"/> is the size beyond the span of the anchors. A parent that is not a rect transform
/// counts as a rectangle of size zero at its origin.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The edges of a parent's rectangle that <see cref="SetInsetAndSizeFromParentEdge"/> measures from.</summary>
    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    /// <summary>The pivot's position relative to the anchor reference point (the pivot-weighted point between the anchors).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Change(ref anchoredPosition, value);
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition.x, anchoredPosition.y, base.LocalPosition.z);
        set
        {
            AnchoredPosition = new Vector2(value.x, value.y);
            base.LocalPosition = new Vector3(0f, 0f, value.z);
        }
    }

    /// <summary>The size of the rectangle minus the span between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDelta, pivot);
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += Vector2.Scale(change, Vector2.One - pivot);
            MarkDirty();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDelta, Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += Vector2.Scale(change, pivot);
            MarkDirty();
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.x * size.x, -pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>The parent as a rect transform, or null.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The local position follows from the layout: the anchor reference point plus the anchored position; z is kept.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var reference = AnchorReference();
            return new Vector3(reference.x + anchoredPosition.x, reference.y + anchoredPosition.y, base.LocalPosition.z);
        }

        set
        {
            var reference = AnchorReference();
            anchoredPosition = new Vector2(value.x - reference.x, value.y - reference.y);
            base.LocalPosition = new Vector3(0f, 0f, value.z);
        }
    }

    Vector2 Size
    {
        get
        {
            var parentSize = ParentRectangle().Size;
            return Vector2.Scale(parentSize, anchorMax - anchorMin) + sizeDelta;
        }
    }

    Rect ParentRectangle() => Parent is RectTransform p ? p.Rect : Rect.Zero;

    Vector2 AnchorReference()
    {
        var parent = ParentRectangle();
        var anchor = anchorMin + Vector2.Scale(anchorMax - anchorMin, pivot);
        return parent.Min + Vector2.Scale(parent.Size, anchor);
    }

    void Change(ref Vector2 field, Vector2 value)
    {
        if (field.Equals(value)) return;
        field = value;
        MarkDirty();
    }

    /// <summary>The corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRectangle().Size;
        var d = sizeDelta;
        d[i] = size - parentSize[i] * (anchorMax[i] - anchorMin[i]);
        SizeDelta = d;
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> away from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var min = anchorMin;
        var max = anchorMax;
        min[axis] = anchor;
        max[axis] = anchor;
        anchorMin = min;
        anchorMax = max;
        var d = sizeDelta;
        d[axis] = size;
        sizeDelta = d;
        var p = anchoredPosition;
        p[axis] = end ? -inset - size * (1f - pivot[axis]) : inset + size * pivot[axis];
        anchoredPosition = p;
        MarkDirty();
    }

    /// <summary>Anchors from (0, 0) to (1, 1) with no offsets: the rectangle fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>Changes layout values without the per-setter bookkeeping; used by a canvas that drives its root.</summary>
    internal void SetLayout(Vector2 min, Vector2 max, Vector2 newPivot, Vector2 position, Vector2 size)
    {
        if (min.Equals(anchorMin) && max.Equals(anchorMax) && newPivot.Equals(pivot) && position.Equals(anchoredPosition) && size.Equals(sizeDelta)) return;
        anchorMin = min;
        anchorMax = max;
        pivot = newPivot;
        anchoredPosition = position;
        sizeDelta = size;
        MarkDirty();
    }
}
