using Engine;
using EVector3 = Engine.Vector3;

namespace Desktop;

/// <summary>Where a part is drawn: a world position, rotation and scale, like a transform's but for drawing only.</summary>
public readonly record struct Placement(EVector3 Position, Quaternion Rotation, EVector3 Scale)
{
    public EVector3 TransformPoint(EVector3 local) => Position + Rotation * EVector3.Scale(Scale, local);

    public static Placement Of(Transform t) => new(t.Position, t.Rotation, t.LossyScale);
}

/// <summary>
/// Draw-time poses of figures. An object with an animator is a figure; the state it plays bends the parts named
/// after a figure's bones: legs swing while it walks or runs, the gun arm rises while it aims and kicks at the shot,
/// the back bends while it reaps, an animal's body lies down on its side while its death plays, a trap's jaws lie
/// open until it strikes, a helicopter's blades turn while it flies (one turn per clip, so slower as it lands) and a
/// gun's barrels while it fires. The figure's
/// root itself is never bent, so what hangs on it (meat pieces, effects, the shot line) stays where it is. Only the
/// picture changes: the scene's transforms stay as the simulation left them.
/// </summary>
public sealed class FigurePoses
{
    static readonly int Walk = Animator.StringToHash("Walk");
    static readonly int WalkSee = Animator.StringToHash("WalkSee");
    static readonly int Run = Animator.StringToHash("Run");
    static readonly int AimGun = Animator.StringToHash("AimGun");
    static readonly int ShotGun = Animator.StringToHash("ShotGun");
    static readonly int Reap = Animator.StringToHash("Circulation_Reap");
    static readonly int Search = Animator.StringToHash("SqualResearch");
    static readonly int Scratch = Animator.StringToHash("scratching his head single");
    static readonly int Death = Animator.StringToHash("Death");
    static readonly int Fly = Animator.StringToHash("Fly");
    static readonly int Land = Animator.StringToHash("Land");
    static readonly int Fire = Animator.StringToHash("Fire");
    static readonly int Attack = Animator.StringToHash("Attack");

    /// <summary>The most a pose moves a bone in its parent's space, in the parent's units (a dying body settling).</summary>
    public const float MostLift = 0.28f;

    readonly Dictionary<Transform, Placement> placed = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, Animator?> figureOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>Forgets the last picture's placements; call once per drawn frame.</summary>
    public void BeginFrame()
    {
        placed.Clear();
        figureOf.Clear();
    }

    /// <summary>Where <paramref name="t"/> is drawn this frame: its transform, bent by its figure's pose.</summary>
    public Placement Place(Transform t)
    {
        if (placed.TryGetValue(t, out var p)) return p;
        var figure = FigureOf(t);
        if (figure is null)
        {
            p = Placement.Of(t);
        }
        else if (ReferenceEquals(figure.Transform, t))
        {
            p = Placement.Of(t);
        }
        else
        {
            var parent = Place(t.Parent!);
            var (bend, lift) = Bend(figure.GetCurrentAnimatorStateInfo(0), t.SceneObject.Name);
            var rotation = parent.Rotation * t.LocalRotation * bend;
            p = new Placement(parent.TransformPoint(t.LocalPosition + lift), rotation, EVector3.Scale(parent.Scale, t.LocalScale));
        }

        placed[t] = p;
        return p;
    }

    /// <summary>The nearest animator on the node or above it, when it plays something.</summary>
    Animator? FigureOf(Transform t)
    {
        if (figureOf.TryGetValue(t, out var known)) return known;
        var own = t.SceneObject.GetComponent<Animator>();
        Animator? figure = own is not null && own.IsActiveAndEnabled && own.IsPlayingState(0) ? own
            : t.Parent is { } parent ? FigureOf(parent) : null;
        figureOf[t] = figure;
        return figure;
    }

    /// <summary>The extra local turn of a bone in the state playing, and how far it moves in its parent's space.</summary>
    static (Quaternion Turn, EVector3 Lift) Bend(AnimatorStateInfo state, string bone)
    {
        int s = state.ShortNameHash;
        if (s == Death && bone == "Body")
        {
            // A dying animal rolls onto its side about its feet and settles on the ground.
            float k = SmoothStep(Math.Clamp(state.NormalizedTime * 1.6f, 0f, 1f));
            return (Quaternion.Euler(0f, 0f, 90f * k), EVector3.Up * (MostLift * k));
        }

        return (Turn(state, bone), EVector3.Zero);
    }

    static Quaternion Turn(AnimatorStateInfo state, string bone)
    {
        int s = state.ShortNameHash;
        float t = state.NormalizedTime;
        float swing = MathF.Sin(t * 2f * MathF.PI);
        if (bone is "JawL" or "JawR")
        {
            // A trap's jaws lie open, flat on the ground, while it waits, and snap upright when it strikes.
            float open = s == Attack ? 80f * (1f - SmoothStep(Math.Clamp(t * 2.5f, 0f, 1f))) : 80f;
            return Quaternion.Euler(0f, 0f, bone == "JawL" ? open : -open);
        }

        if (s == Walk || s == WalkSee || s == Run)
        {
            float legs = s == Run ? 40f : 24f;
            return bone switch
            {
                "LegFL" or "LegBR" or "mixamorig:LeftUpLeg" => Pitch(legs * swing),
                "LegFR" or "LegBL" or "mixamorig:RightUpLeg" => Pitch(-legs * swing),
                "mixamorig:LeftArm" => Pitch(-0.7f * legs * swing),
                "mixamorig:RightArm" => Pitch(0.7f * legs * swing),
                _ => Quaternion.Identity,
            };
        }

        if (s == AimGun || s == ShotGun)
        {
            // The kick of the shot: the gun arm jerks up just after the shot moment and comes back.
            float kick = s == ShotGun ? 14f * Bump(t, 0.3f, 0.55f) : 0f;
            return bone switch
            {
                "mixamorig:LeftArm" => Pitch(-90f - kick),
                "mixamorig:RightArm" => Quaternion.Euler(-75f - kick, -25f, 0f),
                "mixamorig:RightForeArm" => Pitch(-20f),
                _ => Quaternion.Identity,
            };
        }

        if ((s == Fly || s == Land) && bone == "Blades") return Quaternion.Euler(0f, 360f * t, 0f);
        if (s == Fire && bone == "Barrels") return Quaternion.Euler(0f, 0f, 360f * t);

        if (s == Reap)
        {
            return bone switch
            {
                "mixamorig:Spine" => Pitch(38f),
                "mixamorig:LeftArm" or "mixamorig:RightArm" => Pitch(-45f + 20f * swing),
                _ => Quaternion.Identity,
            };
        }

        if (s == Search)
        {
            return bone switch
            {
                "mixamorig:Spine" => Pitch(28f),
                "mixamorig:Neck" => Pitch(20f),
                _ => Quaternion.Identity,
            };
        }

        if (s == Scratch)
        {
            return bone == "mixamorig:RightArm" ? Quaternion.Euler(-160f, 0f, -15f * swing) : Quaternion.Identity;
        }

        if (s == Death)
        {
            // The legs stiffen as the body goes down.
            float k = SmoothStep(Math.Clamp(t * 1.6f, 0f, 1f));
            return bone switch
            {
                "LegFL" or "LegFR" => Pitch(-20f * k),
                "LegBL" or "LegBR" => Pitch(20f * k),
                _ => Quaternion.Identity,
            };
        }

        return Quaternion.Identity;
    }

    static Quaternion Pitch(float degrees) => Quaternion.Euler(degrees, 0f, 0f);

    static float SmoothStep(float x) => x * x * (3f - 2f * x);

    /// <summary>0 outside [from, to], rising to 1 and back inside it.</summary>
    static float Bump(float t, float from, float to) => t <= from || t >= to ? 0f : MathF.Sin((t - from) / (to - from) * MathF.PI);
}
