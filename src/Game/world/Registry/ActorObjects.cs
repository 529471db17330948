using Engine;
using Engine.Templating;
using MyCommon;
using Scripting;

namespace Marrowick;

/// <summary>
/// What the scripts need to put actors into the world and reach them: a scene object made from an object template,
/// and the actor components of a scene object. Templates are named as <see cref="AssetUtility.GetTemplateAsset"/>
/// names them ("Animals/Deer") and loaded at once through <see cref="ResourceLoader"/>.
/// </summary>
[ScriptVisible]
public static class ActorObjects
{
    /// <summary>A new scene object from the template <paramref name="templateName"/>, at the scene root; none (logged)
    /// when the template does not load.</summary>
    public static SceneObject? Instantiate(string templateName) =>
        Load(templateName) is { } template ? EngineObject.Instantiate(template) : null;

    /// <summary>As <see cref="Instantiate(string)"/>, placed at <paramref name="position"/> turned by
    /// <paramref name="rotation"/>, under <paramref name="parent"/> when given.</summary>
    public static SceneObject? InstantiateAt(string templateName, Vector3 position, Quaternion rotation, Transform? parent) =>
        Load(templateName) is { } template ? EngineObject.Instantiate(template, position, rotation, parent) : null;

    /// <summary>A new scene object from a template the caller holds, under <paramref name="parent"/> (the scene root when none).</summary>
    public static SceneObject InstantiateTemplate(ObjectTemplate template, Transform? parent) => EngineObject.Instantiate(template, parent);

    public static Animal? GetAnimal(SceneObject? obj) => Component<Animal>(obj);

    public static Hunter? GetHunter(SceneObject? obj) => Component<Hunter>(obj);

    public static Trap? GetTrap(SceneObject? obj) => Component<Trap>(obj);

    public static Dog? GetDog(SceneObject? obj) => Component<Dog>(obj);

    public static MeatObj? GetMeatObj(SceneObject? obj) => Component<MeatObj>(obj);

    /// <summary>The hunter's animation-event receiver, on the hunter's object or below it.</summary>
    public static HumanAnimatorEvent? GetHumanAnimatorEvent(SceneObject? obj) => obj.Alive() ? obj.GetComponentInChildren<HumanAnimatorEvent>(true) : null;

    /// <summary>The scene object of an actor (or any component).</summary>
    public static SceneObject? ObjectOf(SceneComponent? component) => component.Alive() ? component.SceneObject : null;

    /// <summary>The grounds' point database, "Game1NavMesh/NavPathFinder"; none while the hunt scene is not loaded.</summary>
    public static NavPathFinder? FindPointDatabase() => SceneObject.Find(Hunter.FinderPath)?.GetComponent<NavPathFinder>();

    static T? Component<T>(SceneObject? obj)
        where T : SceneComponent => obj.Alive() ? obj.GetComponent<T>() : null;

    static ObjectTemplate? Load(string templateName) =>
        ResourceLoader.LoadAsset(AssetUtility.GetTemplateAsset(templateName), typeof(ObjectTemplate)) as ObjectTemplate;
}
