namespace Engine;

/// <summary>
/// The node of a scene object: its place in the hierarchy and its local and world placement.
/// World values are derived from the parent chain and cached until something above changes.
/// </summary>
public class Transform : SceneComponent
{
    readonly List<Transform> children = [];
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    bool worldDirty = true;
    int version;
    int drawingBelow;

    /// <summary>The parent node, or null for a scene root.</summary>
    public Transform? Parent
    {
        get => parent.OrNull();
        set => SetParent(value, true);
    }

    /// <summary>The top of this node's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>
    /// Whether this node or any node below it, active or not, has a component that takes part in drawing
    /// (<see cref="SceneComponent.TakesPartInDrawing"/>): a renderer passes over a subtree without one unvisited.
    /// </summary>
    public bool HasDrawingBelow => drawingBelow > 0;

    /// <summary>Grows whenever this node's world placement may have changed.</summary>
    internal int Version => version;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in order (a live view: do not change the hierarchy while iterating it).</summary>
    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a descendant by a "/"-separated path of child names ("Root/shootline"). Reaches inactive children.
    /// Names may hold any character but "/" (":", spaces and parentheses included).
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            if (segment.Length > 0) current = current.FindChild(segment);
            if (slash < 0) break;
            start = slash + 1;
        }

        return current == this && path.Length > 0 ? null : current;
    }

    Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
        {
            if (!child.destroyed && name.SequenceEqual(child.SceneObject.Name)) return child;
        }

        return null;
    }

    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }

        return false;
    }

    /// <summary>Moves this node under <paramref name="newParent"/> (null: a scene root), keeping its world placement when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed) return;
        newParent = newParent.OrNull();
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot make '{newParent.SceneObject.Name}' the parent of its own ancestor '{SceneObject.Name}'.");
            return;
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = SceneObject.ActiveInHierarchy;
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent.CountDrawingBelow(-drawingBelow);
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            newParent.CountDrawingBelow(drawingBelow);
            SceneObject.SetSceneRecursive(newParent.SceneObject.Scene);
        }
        else
        {
            (SceneObject.Scene ?? World.ActiveScene).AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            var parentRot = newParent?.Rotation ?? Quaternion.Identity;
            var inv = Quaternion.Inverse(parentRot);
            localRotation = inv * worldRot;
            LocalPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.x, ps.x), SafeDiv(worldScale.y, ps.y), SafeDiv(worldScale.z, ps.z));
        }

        MarkDirty();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Local position; a rect transform derives it from its anchors and parent rectangle.</summary>
    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value.Normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.MultiplyPoint3x4(Vector3.Zero);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            var q = localRotation;
            for (var p = parent; p is not null; p = p.parent) q = p.localRotation * q;
            return q;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The approximate world scale (product of the local scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s = Vector3.Scale(s, p.localScale);
            return s;
        }
    }

    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    /// <summary>The blue axis; setting it turns the node to look along the value.</summary>
    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.TRS(LocalPosition, localRotation, localScale);
                localToWorld = parent is null ? local : parent.LocalToWorldMatrix * local;
                worldDirty = false;
            }

            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    public Vector3 TransformPoint(Vector3 point) => LocalToWorldMatrix.MultiplyPoint3x4(point);

    public Vector3 InverseTransformPoint(Vector3 point) => WorldToLocalMatrix.MultiplyPoint3x4(point);

    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    public Vector3 TransformVector(Vector3 vector) => LocalToWorldMatrix.MultiplyVector(vector);

    public Vector3 InverseTransformVector(Vector3 vector) => WorldToLocalMatrix.MultiplyVector(vector);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 translation, bool inWorldSpace = false) =>
        Position += inWorldSpace ? translation : TransformDirection(translation);

    public void Rotate(Vector3 eulerAngles, bool inWorldSpace = false)
    {
        var q = Quaternion.Euler(eulerAngles);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the node so its forward axis points at <paramref name="worldPosition"/>.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        if (dir.SqrMagnitude > 0f) Rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Marks this node and every descendant as moved (a rect transform also calls it when its layout changes).
    /// A descendant that is dirty already has only dirty nodes below it (reading a node's world matrix computes its
    /// ancestors' first), so the walk stops there: moving a figure every frame marks each of its parts once.</summary>
    private protected void MarkDirty()
    {
        worldDirty = true;
        version++;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.worldDirty) c.MarkDirty();
        }
    }

    internal void DetachForDestroy()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent.CountDrawingBelow(-drawingBelow);
            parent = null;
        }
    }

    /// <summary>Adds <paramref name="change"/> to the drawing components counted at this node and every node above it.</summary>
    internal void CountDrawingBelow(int change)
    {
        for (var t = this; t is not null; t = t.parent) t.drawingBelow += change;
    }
}
