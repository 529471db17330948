using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of every scene object and component. A destroyed object reads as absent: it compares equal to null from
/// the end of the frame in which it was destroyed, and operations on it do nothing.
/// <para>
/// C#'s <c>is null</c>, <c>?.</c>, <c>??</c> and patterns bypass the overloaded <c>==</c>. Game code tests liveness
/// with <see cref="IsAlive"/> (or <c>== null</c> / <c>!= null</c>), never with those forms.
/// </para>
/// </summary>
public abstract class EngineObject
{
    [ProcessLifetime("instance ids stay unique across runs: an object of an earlier run may still be referenced")]
    static int nextInstanceId;

    /// <summary>Set once the object is gone (end of the frame of a <see cref="Destroy(EngineObject?)"/>, or at once).</summary>
    internal bool destroyed;

    /// <summary>Set when a deferred destroy was asked for; the object still works until the end of the frame.</summary>
    internal bool destroyPending;

    /// <summary>Set while the destroy hooks run, so a destroy asked for from inside them does nothing twice.</summary>
    internal bool dying;

    string name = string.Empty;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True while the object exists: not null and not destroyed. The one liveness test of the engine.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>True once a destroy has been asked for, even before it takes effect at the end of the frame.</summary>
    public static bool IsDestroying(EngineObject? obj) => obj is null || obj.destroyed || obj.destroyPending;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAbsent = !IsAlive(a);
        bool bAbsent = !IsAlive(b);
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>An object converts to true while it is alive.</summary>
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && !IsAlive(this);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Destroy(obj, 0f);

    /// <summary>Destroys the object once <paramref name="delaySeconds"/> of game time have passed (then at the end of that frame).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => World.Destroy(obj, delaySeconds);

    /// <summary>Destroys the object now: hooks run and it reads as absent at once.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.DestroyImmediate(obj);

    /// <summary>Keeps a root scene object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => World.DontDestroyOnLoad(obj);

    /// <summary>Creates a copy of a template (a template asset or a live object) at the scene root.</summary>
    public static SceneObject Instantiate(Templating.ITemplateSource template) => World.Instantiate(template, null, null, null, false);

    /// <summary>Creates a copy of a template under <paramref name="parent"/> (local values of the template kept).</summary>
    public static SceneObject Instantiate(Templating.ITemplateSource template, Transform? parent) => World.Instantiate(template, parent, null, null, false);

    /// <summary>Creates a copy of a template under <paramref name="parent"/>, keeping its world placement when asked.</summary>
    public static SceneObject Instantiate(Templating.ITemplateSource template, Transform? parent, bool worldPositionStays) => World.Instantiate(template, parent, null, null, worldPositionStays);

    /// <summary>Creates a copy of a template at a world position and rotation, optionally under a parent.</summary>
    public static SceneObject Instantiate(Templating.ITemplateSource template, Vector3 position, Quaternion rotation, Transform? parent = null) => World.Instantiate(template, parent, position, rotation, true);
}

/// <summary>Liveness helpers usable where an <see cref="EngineObject"/> may be absent.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True while the object exists (same test as <see cref="EngineObject.IsAlive"/>).</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => EngineObject.IsAlive(obj);

    /// <summary>The object when it is alive, else null: makes <c>?.</c> and <c>??</c> safe to use.</summary>
    public static T? OrNull<T>(this T? obj)
        where T : EngineObject => EngineObject.IsAlive(obj) ? obj : null;
}
