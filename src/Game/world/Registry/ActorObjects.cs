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

    /// <summary>The template <paramref name="templateName"/> itself, for parts that make their objects themselves (the
    /// guide overlay); none (logged) when it does not load.</summary>
    public static ObjectTemplate? LoadTemplate(string templateName) => Load(templateName);

    /// <summary>The scene path of <paramref name="obj"/> from its root ("A/B/C"), as scene lookups by path take it;
    /// the empty text for none.</summary>
    public static string PathOf(SceneObject? obj)
    {
        if (!obj.Alive()) return string.Empty;
        var names = new List<string>();
        for (var t = obj.Transform; t.Alive(); t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    public static Animal? GetAnimal(SceneObject? obj) => Component<Animal>(obj);

    public static Hunter? GetHunter(SceneObject? obj) => Component<Hunter>(obj);

    public static Trap? GetTrap(SceneObject? obj) => Component<Trap>(obj);

    public static Dog? GetDog(SceneObject? obj) => Component<Dog>(obj);

    public static MeatObj? GetMeatObj(SceneObject? obj) => Component<MeatObj>(obj);

    /// <summary>The hunter's animation-event receiver, on the hunter's object or below it.</summary>
    public static HumanAnimatorEvent? GetHumanAnimatorEvent(SceneObject? obj) => obj.Alive() ? obj.GetComponentInChildren<HumanAnimatorEvent>(true) : null;

    /// <summary>
    /// Takes what a hunter brought onto its ground out of play: each trap or bait it placed leaves its ground's list
    /// and is destroyed, and so is each dog that goes with it. Answers how many objects went.
    /// </summary>
    public static int RemoveToolsOf(Hunter? hunter)
    {
        if (!hunter.Alive()) return 0;
        int removed = 0;
        foreach (var trap in SceneObject.FindObjectsOfType<Trap>(includeInactive: true))
        {
            if (!ReferenceEquals(trap.Hunter, hunter)) continue;
            if (trap.behaviorInfo is { } info && HuntGroundContainer.GetSceneObjects(EHGType.Traps, info.HuntGroundId).Exists(t => ReferenceEquals(t, trap)))
                HuntGroundContainer.RemoveFromHuntGround(EHGType.Traps, trap, info.HuntGroundId);
            EngineObject.Destroy(trap.SceneObject);
            removed++;
        }

        foreach (var dog in SceneObject.FindObjectsOfType<Dog>(includeInactive: true))
        {
            if (!ReferenceEquals(dog.Hunter, hunter)) continue;
            if (dog.behavior.Alive() && !dog.behavior.IsFinished) dog.behavior.Finish(false);
            EngineObject.Destroy(dog.SceneObject);
            removed++;
        }

        return removed;
    }

    /// <summary>The point database of the loaded hunting grounds ("Game1NavMesh/NavPathFinder"), or none.</summary>
    public static NavPathFinder? PointDatabase() => TaskWorld.Finder(null);

    /// <summary>The scene object of an actor (or any component).</summary>
    public static SceneObject? ObjectOf(SceneComponent? component) => component.Alive() ? component.SceneObject : null;

    /// <summary>
    /// Seats an actor on a vehicle: its node goes under the node of <paramref name="seat"/> (a scene object or a
    /// component), at the seat's origin and facing as the seat does, so it rides along; its navigation agent is off
    /// meanwhile, so the mesh does not pull it off the seat.
    /// </summary>
    public static void Seat(Huntable? actor, EngineObject? seat)
    {
        var node = seat switch
        {
            SceneObject obj when obj.Alive() => obj.Transform,
            SceneComponent component when component.Alive() => component.Transform,
            _ => null,
        };
        if (!actor.Alive() || node is null) return;
        if (actor.GetComponent<NavAgent>() is { } agent) agent.Enabled = false;
        actor.Transform.SetParent(node, false);
        actor.Transform.LocalPosition = Vector3.Zero;
        actor.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Takes an actor off its vehicle: it stands at <paramref name="position"/> at the scene root, upright and
    /// facing as it did, with its navigation agent on again.</summary>
    public static void Unseat(Huntable? actor, Vector3 position)
    {
        if (!actor.Alive()) return;
        float yaw = actor.Transform.EulerAngles.y;
        actor.Transform.SetParent(null, true);
        actor.Transform.Position = position;
        actor.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        if (actor.GetComponent<NavAgent>() is { } agent) agent.Enabled = true;
    }

    static T? Component<T>(SceneObject? obj)
        where T : SceneComponent => obj.Alive() ? obj.GetComponent<T>() : null;

    static ObjectTemplate? Load(string templateName) =>
        ResourceLoader.LoadAsset(AssetUtility.GetTemplateAsset(templateName), typeof(ObjectTemplate)) as ObjectTemplate;
}
