using Engine;

/// <summary>
/// Base of scene singletons. While no live instance is cached, each access to <see cref="instance"/> searches the
/// loaded scenes for an active component of type T and logs an error when there is none. Nothing creates one:
/// the scene must hold it.
/// </summary>
public abstract class Singleton<T> : SceneComponent
    where T : SceneComponent
{
    static T? _instance;

    static Singleton() => ProcessState.RegisterInitialValues(typeof(Singleton<T>));

    public static T? instance
    {
        get
        {
            if (!EngineObject.IsAlive(_instance)) _instance = SceneObject.FindFirstObjectOfType<T>();
            if (!EngineObject.IsAlive(_instance)) Log.Error("Cannot find singleton instance of " + typeof(T).Name + " in scene or resources");
            return _instance.OrNull();
        }
    }
}
