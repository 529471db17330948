using Engine;
using Scripting;

namespace Marrowick;

/// <summary>
/// The invisible tap blocker at a carcass: it catches taps on the body (with a handler that does nothing) and goes
/// 2 s after its animal is gone.
/// </summary>
[ScriptVisible]
public sealed class MeatBlocker : SceneComponent
{
    /// <summary>The collider name of the blocker (and its object's name).</summary>
    public const string ColliderName = "MeatBlocker";

    /// <summary>The purpose key of the blocker's tap handler.</summary>
    public const string UsedFor = "MeatBlockerClick";

    static readonly TapRegistration Tap = new(ColliderName, UsedFor, MeatBlockerClicked);

    // A new run's dispatcher has not heard of the handler.
    static MeatBlocker() => ProcessState.Register(typeof(MeatBlocker), Tap.Forget);

    /// <summary>The carcass it stands at.</summary>
    public Animal? animal;

    /// <summary>Nothing reads it.</summary>
    public float autoDestroyTime = float.MaxValue;

    /// <summary>How long the blocker outlives its animal, seconds.</summary>
    public float autoDestroyTimeAfterAnimalDisappear = 2f;

    /// <summary>Game time at which its animal was found gone.</summary>
    public float autoDestroyBegin = float.MaxValue;

    /// <summary>Whether the blocker's tap handler is registered with the current dispatcher.</summary>
    public static bool isReg => Tap.IsRegistered;

    protected override void Start()
    {
        Tap.Ensure();
        SceneObject.Name = ColliderName;
    }

    protected override void Update()
    {
        Tap.Ensure();
        float now = Time.GameTime;
        if (autoDestroyBegin > now && animal == null) autoDestroyBegin = now;
        if (now >= autoDestroyBegin + autoDestroyTimeAfterAnimalDisappear) Destroy(SceneObject);
    }


    /// <summary>The blocker's tap handler: it does nothing.</summary>
    public static void MeatBlockerClicked(Transform t)
    {
    }
}
