using Engine;

/// <summary>
/// Base of the scene singletons: <see cref="instance"/> finds the scene's one active component of type
/// <typeparamref name="T"/> and caches it. Nothing creates an instance; the scene must hold one.
/// </summary>
public abstract class Singleton<T> : SceneComponent
    where T : SceneComponent
{
#pragma warning disable CA1000 // the accessor is static per component type by design
#pragma warning disable CA2211
    /// <summary>The cached instance, or nothing.</summary>
    protected static T? _instance;
#pragma warning restore CA2211

    /// <summary>
    /// The cached instance while it is alive; otherwise the first active <typeparamref name="T"/> of the loaded scenes.
    /// Logs an error on every access that finds none.
    /// </summary>
    public static T? instance
    {
        get
        {
            if (!EngineObject.IsAlive(_instance)) _instance = SceneObject.FindFirstObjectOfType<T>();
            if (!EngineObject.IsAlive(_instance))
            {
                _instance = null;
                Log.Error("Cannot find singleton instance of " + typeof(T).Name + " in scene or resources");
            }

            return _instance;
        }
    }
#pragma warning restore CA1000
}
