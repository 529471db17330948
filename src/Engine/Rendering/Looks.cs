namespace Engine;

/// <summary>
/// A highlight outline around every mesh and shape renderer of its object and the object's descendants, shown
/// while <see cref="Highlighted"/> is on and the component is enabled. The window draws it as a hull
/// <see cref="Width"/> world units wider than each shape, in <see cref="Color"/>.
/// </summary>
public sealed class Outline : SceneComponent
{
    protected internal override bool TakesPartInDrawing => true;

    public bool Highlighted { get; set; }

    public Color Color { get; set; } = new(1f, 0.85f, 0.1f, 1f);

    /// <summary>How far the outline stands out from the shapes, in world units.</summary>
    public float Width { get; set; } = 0.05f;

    /// <summary>Switches the outline on or off.</summary>
    public void SetHighlighted(bool on) => Highlighted = on;

    /// <summary>Whether the window draws the outline now.</summary>
    public bool IsShown => Highlighted && IsActiveAndEnabled;
}

/// <summary>
/// Aim inverse kinematics in its simplest form: in the late update it turns <see cref="Bone"/> (this node when
/// unset) so that its local <see cref="AimAxis"/> points toward <see cref="Target"/>, blended by
/// <see cref="Weight"/> (0 leaves the bone as posed, 1 aims it fully). The pose is kept: each frame starts from the
/// bone's rotation as the rest of the game left it, so a weight below 1 does not creep toward the target over frames,
/// and switching off (weight 0 or no target) puts the posed rotation back.
/// </summary>
public sealed class AimIK : SceneComponent
{
    float weight;
    Transform? aimedBone;
    Quaternion posedLocal;
    Quaternion appliedLocal;

    public Transform? Target { get; set; }

    /// <summary>The node that turns; this node when unset.</summary>
    public Transform? Bone { get; set; }

    /// <summary>The bone's local axis that is to point at the target.</summary>
    public Vector3 AimAxis { get; set; } = Vector3.Forward;

    /// <summary>How fully the bone aims, clamped to 0..1.</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    protected override void LateUpdate() => Solve();

    protected override void OnDisable() => RestorePose();

    /// <summary>Applies the aim now (the late update does this every frame).</summary>
    public void Solve()
    {
        var bone = Bone != null ? Bone! : Transform;
        RestorePose();

        if (Target == null || weight <= 0f) return;
        var direction = Target!.Position - bone.Position;
        var axis = bone.Rotation * AimAxis;
        if (direction.SqrMagnitude < 1e-10f || axis.SqrMagnitude < 1e-10f) return;

        var posed = bone.Rotation;
        var aimed = Quaternion.FromToRotation(axis, direction) * posed;
        aimedBone = bone;
        posedLocal = bone.LocalRotation;
        bone.Rotation = Quaternion.Slerp(posed, aimed, weight);
        appliedLocal = bone.LocalRotation;
    }

    // When nothing else turned the bone since the last frame, it still holds our aim: go back to the pose first.
    // When something did (an animation), that is the new pose.
    void RestorePose()
    {
        if (aimedBone is null || !IsAlive(aimedBone)) return;
        var now = aimedBone.LocalRotation;
        if (now.x == appliedLocal.x && now.y == appliedLocal.y && now.z == appliedLocal.z && now.w == appliedLocal.w)
            aimedBone.LocalRotation = posedLocal;
        aimedBone = null;
    }
}
