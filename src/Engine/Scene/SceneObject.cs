namespace Engine;

/// <summary>
/// An object in a scene: a name, an active flag, a layer, a node (<see cref="Transform"/>) and components.
/// </summary>
public sealed class SceneObject : EngineObject, Templating.ITemplateSource
{
    readonly List<SceneComponent> components = [];
    bool activeSelf = true;
    // The components that take part in drawing, in component order: a renderer reads these, not every component.
    readonly List<SceneComponent> drawing = [];

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "New Object")
        : this(name, rectTransform: false)
    {
    }

    /// <summary>Creates an active object at the root of the active scene; a UI object's node is a <see cref="UI.RectTransform"/>.</summary>
    public SceneObject(string name, bool rectTransform)
    {
        Name = name;
        Scene = World.ActiveScene;
        Transform = rectTransform ? new UI.RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene.AddRoot(this);
    }

    /// <summary>Creates an object under <paramref name="parent"/> with the given components added in order.</summary>
    public SceneObject(string name, Transform? parent, params Type[] componentTypes)
        : this(name)
    {
        if (parent.Alive()) Transform.SetParent(parent, false);
        foreach (var t in componentTypes) AddComponent(t);
    }

    public Transform Transform { get; }

    /// <summary>A live object serves as a template: a copy takes its current state.</summary>
    public Templating.ObjectTemplate GetTemplate() => Templating.TemplateBuilder.Capture(this);

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; private set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }

            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(now);
    }

    void PropagateActive(bool active)
    {
        if (!activeSelf && active) return;
        using (var snapshot = new PooledSnapshot<SceneComponent>(components))
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                if (active) snapshot[i].OnObjectActivated();
                else snapshot[i].OnObjectDeactivated();
            }
        }

        using var children = new PooledSnapshot<Transform>(Transform.Children);
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.activeSelf) children[i].SceneObject.PropagateActive(active);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        if (scene is null || ReferenceEquals(scene, Scene)) return;
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(scene);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        Scene = scene;
        scene.AddRoot(this);
    }

    // ----- components -----

    public IReadOnlyList<SceneComponent> Components => components;

    /// <summary>
    /// This object's components that take part in drawing (see <see cref="SceneComponent.TakesPartInDrawing"/>), in
    /// component order; a live view.
    /// </summary>
    public IReadOnlyList<SceneComponent> DrawingComponents => drawing;

    public T AddComponent<T>()
        where T : SceneComponent, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a type that the caller knows (never a type named by content: use the registry).</summary>
    public SceneComponent AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(SceneComponent).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        return AddComponent((SceneComponent)Activator.CreateInstance(type)!);
    }

    internal SceneComponent AddComponent(SceneComponent component, bool wake = true)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        components.Add(component);
        if (component.TakesPartInDrawing)
        {
            drawing.Add(component);
            Transform.CountDrawingBelow(1);
        }
        if (wake && ActiveInHierarchy) component.OnObjectActivated();
        return component;
    }

    internal void RemoveComponent(SceneComponent component)
    {
        if (components.Remove(component) && drawing.Remove(component)) Transform.CountDrawingBelow(-1);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (!c.destroyed && c is T t) return t;
        }

        return null;
    }

    public SceneComponent? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T? component)
        where T : class => (component = GetComponent<T>()) is not null;

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (!c.destroyed && c is T t) results.Add(t);
        }
    }

    /// <summary>The first component of a type on this object or its descendants, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: a foreach over the read-only list would box its enumerator on every call.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.destroyed) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>All components of a type on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of a type on this object and its descendants, in hierarchy order, to <paramref name="results"/> (for callers that reuse a list).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var node = Transform;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.destroyed) child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of a type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }

        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy) t.SceneObject.GetComponents(list);
        }

        return list;
    }

    // ----- global lookups -----

    /// <summary>
    /// Finds an active object by name, or by a "/"-separated path from a root ("Game1NavMesh/NavPathFinder";
    /// a leading "/" anchors the path at a root). Only active objects are found.
    /// </summary>
    public static SceneObject? Find(string nameOrPath) => World.Find(nameOrPath);

    /// <summary>The one active, enabled component of a type in the loaded scenes (the first in scene order).</summary>
    public static T? FindFirstObjectOfType<T>()
        where T : class => World.FindFirstObjectOfType<T>(false);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => World.FindObjectsOfType<T>(includeInactive);

    internal void MarkDestroyedRecursive()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.MarkDestroyedRecursive();
        foreach (var c in components) c.destroyed = true;
        destroyed = true;
    }
}
