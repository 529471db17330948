using Engine;

namespace Marrowick;

/// <summary>
/// The scene component on which an effect pool runs its timed returns: it sits on an object of its own that is kept
/// across scene loads, so a return completes even when the effect's user was destroyed meanwhile.
/// </summary>
public sealed class EffectPoolRunner : SceneComponent
{
    /// <summary>A runner on a new object named <paramref name="name"/>, kept across scene loads.</summary>
    internal static EffectPoolRunner Create(string name)
    {
        var obj = new SceneObject(name);
        DontDestroyOnLoad(obj);
        return obj.AddComponent<EffectPoolRunner>();
    }
}
