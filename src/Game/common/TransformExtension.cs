using Engine;

namespace MyCommon;

/// <summary>
/// Helpers on a transform's children (destroy, activate, set layer, enable components, list, search), proximity and
/// ray queries from a transform's position, a screen hit test and renderer visibility. A destroyed or absent
/// transform is treated as having no children and hitting nothing; children that are already gone are skipped.
/// The component-typed forms look up the first component of that type on each candidate's object.
/// </summary>
public static class TransformExtension
{
    /// <summary>Every layer but layer 2 ("ignore ray cast"): the default mask of the ray casts.</summary>
    public const int DefaultRaycastMask = -5;

    static readonly Func<Transform, bool> IsActiveChild = static t => t.SceneObject.ActiveSelf;
    static readonly Func<Transform, bool> IsInactiveChild = static t => !t.SceneObject.ActiveSelf;

    /// <summary>The cached first-active and first-inactive predicates of one component type.</summary>
    static class ChildPredicates<T>
        where T : SceneComponent
    {
        public static readonly Func<T?, bool> Active = static c => EngineObject.IsAlive(c) && c.SceneObject.ActiveSelf;
        public static readonly Func<T?, bool> Inactive = static c => EngineObject.IsAlive(c) && !c.SceneObject.ActiveSelf;
    }

    /// <summary>The live direct children, in child order (a copy, so the caller may change the hierarchy).</summary>
    static Transform[] LiveChildren(Transform? self)
    {
        if (!EngineObject.IsAlive(self) || self.ChildCount == 0) return [];
        var list = new List<Transform>(self.ChildCount);
        for (int i = 0; i < self.ChildCount; i++)
        {
            var child = self.GetChild(i);
            if (EngineObject.IsAlive(child)) list.Add(child);
        }

        return [.. list];
    }

    // ----- children -----

    /// <summary>Destroys every direct child's object (at the end of the frame, as the engine defers it).</summary>
    public static void DestroyAllChildren(this Transform self)
    {
        foreach (var child in LiveChildren(self)) EngineObject.Destroy(child.SceneObject);
    }

    /// <summary>Sets the active flag of every direct child (and with <paramref name="recursive"/> every descendant, parent first); self is unchanged.</summary>
    public static void SetActiveAllChildren(this Transform self, bool active, bool recursive = false)
    {
        foreach (var child in LiveChildren(self))
        {
            child.SceneObject.SetActive(active);
            if (recursive) child.SetActiveAllChildren(active, true);
        }
    }

    /// <summary>Sets the layer named <paramref name="layerName"/> on the children; an unknown name changes nothing.</summary>
    public static void SetLayerAllChildren(this Transform self, string layerName, bool recursive = false)
    {
        int layer = Layers.FromName(layerName);
        if (layer == Layers.NotFound) return;
        self.SetLayerAllChildren(layer, recursive);
    }

    /// <summary>Sets the layer of every direct child (and with <paramref name="recursive"/> every descendant); self keeps its layer.</summary>
    public static void SetLayerAllChildren(this Transform self, int layer, bool recursive = false)
    {
        foreach (var child in LiveChildren(self))
        {
            child.SceneObject.Layer = layer;
            if (recursive) child.SetLayerAllChildren(layer, true);
        }
    }

    /// <summary>Sets the enabled flag of the <typeparamref name="T"/> component of every direct child that has one, and of the descendants with <paramref name="recursive"/>; self's own is untouched.</summary>
    public static void SetEnabledComponentsInChildren<T>(this Transform self, bool enabled, bool recursive = false)
        where T : SceneComponent
    {
        foreach (var child in LiveChildren(self))
        {
            var component = child.SceneObject.GetComponent<T>();
            if (EngineObject.IsAlive(component)) component.Enabled = enabled;
            if (recursive) child.SetEnabledComponentsInChildren<T>(enabled, true);
        }
    }

    /// <summary>
    /// The <typeparamref name="T"/> component of every direct child, in child order, with an empty entry for a child
    /// without one. With <paramref name="name"/>, the children of the descendant at that path (an empty list when there is none).
    /// </summary>
    public static List<T?> GetChildren<T>(this Transform self, string? name = null)
        where T : class
    {
        var from = string.IsNullOrEmpty(name) || !EngineObject.IsAlive(self) ? self : self.Find(name);
        var result = new List<T?>();
        foreach (var child in LiveChildren(from)) result.Add(child.SceneObject.GetComponent<T>());
        return result;
    }

    /// <summary>The <typeparamref name="T"/> component of the descendant at the path <paramref name="name"/>, or nothing.</summary>
    public static T? Find<T>(this Transform self, string name)
        where T : class
    {
        if (!EngineObject.IsAlive(self)) return null;
        var found = self.Find(name);
        return EngineObject.IsAlive(found) ? found.SceneObject.GetComponent<T>() : null;
    }

    /// <summary>
    /// The first child for which <paramref name="predicate"/> is true. Without <paramref name="recursion"/> only the
    /// direct children are tested; with it every descendant, breadth first, each level in child order. Self is never tested.
    /// </summary>
    public static Transform? FindChild(this Transform self, Func<Transform, bool> predicate, bool recursion = false)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (!EngineObject.IsAlive(self)) return null;
        var queue = new Queue<Transform>();
        queue.Enqueue(self);
        int processed = 0;
        int limit = recursion ? int.MaxValue : 1;
        while (queue.Count > 0)
        {
            var current = queue.Dequeue();
            if (processed >= limit || current.ChildCount == 0) continue;
            foreach (var child in LiveChildren(current))
            {
                if (predicate(child)) return child;
                queue.Enqueue(child);
            }

            processed++;
        }

        return null;
    }

    /// <summary>The first <typeparamref name="T"/> component of a direct child (nothing for a child without one) for which <paramref name="predicate"/> is true.</summary>
    public static T? FindChild<T>(this Transform self, Func<T?, bool> predicate)
        where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (var child in LiveChildren(self))
        {
            var component = child.SceneObject.GetComponent<T>();
            if (predicate(component)) return component;
        }

        return null;
    }

    /// <summary>The first direct child whose own active flag is set.</summary>
    public static Transform? FindFirstActiveChild(this Transform self) => self.FindChild(IsActiveChild, recursion: false);

    /// <summary>The first direct child whose own active flag is clear.</summary>
    public static Transform? FindFirstInactiveChild(this Transform self) => self.FindChild(IsInactiveChild, recursion: false);

    /// <summary>The <typeparamref name="T"/> component of the first direct child that has one and whose own active flag is set.</summary>
    public static T? FindFirstActiveChild<T>(this Transform self)
        where T : SceneComponent => self.FindChild(ChildPredicates<T>.Active);

    /// <summary>The <typeparamref name="T"/> component of the first direct child that has one and whose own active flag is clear.</summary>
    public static T? FindFirstInactiveChild<T>(this Transform self)
        where T : SceneComponent => self.FindChild(ChildPredicates<T>.Inactive);

    // ----- proximity (3D) -----

    /// <summary>
    /// The transform of the nearest other collider within <paramref name="radius"/> of self's position that passes
    /// <paramref name="condition"/> (candidate, self); of equally near ones the first the engine lists.
    /// </summary>
    public static Transform? FindNearest3D(this Transform self, float radius, int layerMask, Func<Transform, Transform, bool>? condition = null)
    {
        if (!EngineObject.IsAlive(self)) return null;
        var colliders = Physics.OverlapSphere(self.Position, radius, layerMask);
        return Nearest(self, colliders, colliders.Length, condition, flat: false);
    }

    /// <summary><see cref="FindNearest3D(Transform, float, int, Func{Transform, Transform, bool}?)"/> filling the caller's collider array.</summary>
    public static Transform? FindNearest3DNonAlloc(this Transform self, float radius, Collider[] colliders, int layerMask, Func<Transform, Transform, bool>? condition = null)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        if (!EngineObject.IsAlive(self)) return null;
        int count = Physics.OverlapSphereNonAlloc(self.Position, radius, colliders, layerMask);
        return Nearest(self, colliders, count, condition, flat: false);
    }

    /// <summary>The nearest other collider's <typeparamref name="T"/> component; colliders on objects without one are skipped.</summary>
    public static T? FindNearest3D<T>(this Transform self, float radius, int layerMask, Func<T, Transform, bool>? condition = null)
        where T : SceneComponent
    {
        if (!EngineObject.IsAlive(self)) return null;
        var colliders = Physics.OverlapSphere(self.Position, radius, layerMask);
        return Nearest(self, colliders, colliders.Length, condition, flat: false);
    }

    /// <summary>The component-typed nearest query filling the caller's collider array.</summary>
    public static T? FindNearest3DNonAlloc<T>(this Transform self, float radius, Collider[] colliders, int layerMask, Func<T, Transform, bool>? condition = null)
        where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(colliders);
        if (!EngineObject.IsAlive(self)) return null;
        int count = Physics.OverlapSphereNonAlloc(self.Position, radius, colliders, layerMask);
        return Nearest(self, colliders, count, condition, flat: false);
    }

    /// <summary>The transforms of all other colliders within <paramref name="radius"/> that pass the condition, in the engine's order.</summary>
    public static Transform[] FindAllNearby3D(this Transform self, float radius, int layerMask, Func<Transform, Transform, bool>? condition = null)
    {
        if (!EngineObject.IsAlive(self)) return [];
        var colliders = Physics.OverlapSphere(self.Position, radius, layerMask);
        return [.. Candidates(self, colliders, colliders.Length, condition)];
    }

    /// <summary><see cref="FindAllNearby3D(Transform, float, int, Func{Transform, Transform, bool}?)"/> filling the caller's collider array.</summary>
    public static Transform[] FindAllNearby3DNonAlloc(this Transform self, float radius, Collider[] colliders, int layerMask, Func<Transform, Transform, bool>? condition = null)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        if (!EngineObject.IsAlive(self)) return [];
        int count = Physics.OverlapSphereNonAlloc(self.Position, radius, colliders, layerMask);
        return [.. Candidates(self, colliders, count, condition)];
    }

    /// <summary>The <typeparamref name="T"/> components of all other colliders within <paramref name="radius"/> that pass the condition.</summary>
    public static T[] FindAllNearby3D<T>(this Transform self, float radius, int layerMask, Func<T, Transform, bool>? condition = null)
        where T : SceneComponent
    {
        if (!EngineObject.IsAlive(self)) return [];
        var colliders = Physics.OverlapSphere(self.Position, radius, layerMask);
        return [.. Candidates(self, colliders, colliders.Length, condition)];
    }

    /// <summary>The component-typed form of the nearby query filling the caller's collider array.</summary>
    public static T[] FindAllNearby3DNonAlloc<T>(this Transform self, float radius, Collider[] colliders, int layerMask, Func<T, Transform, bool>? condition = null)
        where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(colliders);
        if (!EngineObject.IsAlive(self)) return [];
        int count = Physics.OverlapSphereNonAlloc(self.Position, radius, colliders, layerMask);
        return [.. Candidates(self, colliders, count, condition)];
    }

    /// <summary>
    /// Calls <paramref name="action"/> for each transform the nearby query would give, using the caller's collider
    /// array; answers the count the engine reported (self's own collider included).
    /// </summary>
    public static int ForEachAllNearby3D(this Transform self, float radius, Collider[] colliders, int layerMask, Action<Transform> action, Func<Transform, Transform, bool>? condition = null)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        ArgumentNullException.ThrowIfNull(action);
        if (!EngineObject.IsAlive(self)) return 0;
        int count = Physics.OverlapSphereNonAlloc(self.Position, radius, colliders, layerMask);
        foreach (var t in Candidates(self, colliders, count, condition)) action(t);
        return count;
    }

    /// <summary>The component-typed form of <see cref="ForEachAllNearby3D(Transform, float, Collider[], int, Action{Transform}, Func{Transform, Transform, bool}?)"/>.</summary>
    public static int ForEachAllNearby3D<T>(this Transform self, float radius, Collider[] colliders, int layerMask, Action<T> action, Func<T, Transform, bool>? condition = null)
        where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(colliders);
        ArgumentNullException.ThrowIfNull(action);
        if (!EngineObject.IsAlive(self)) return 0;
        int count = Physics.OverlapSphereNonAlloc(self.Position, radius, colliders, layerMask);
        foreach (var c in Candidates(self, colliders, count, condition)) action(c);
        return count;
    }

    // ----- proximity (2D: a circle on x and y, distances on x and y) -----

    /// <summary>
    /// The transform of the nearest other 2D collider within <paramref name="radius"/> of self's position on x and y
    /// that passes <paramref name="condition"/> (candidate, self); of equally near ones the first the engine lists.
    /// </summary>
    public static Transform? FindNearest2D(this Transform self, float radius, int layerMask, Func<Transform, Transform, bool>? condition = null)
    {
        if (!EngineObject.IsAlive(self)) return null;
        var colliders = Physics2D.OverlapCircleAll(self.Position, radius, layerMask);
        return Nearest(self, colliders, colliders.Length, condition, flat: true);
    }

    /// <summary><see cref="FindNearest2D(Transform, float, int, Func{Transform, Transform, bool}?)"/> filling the caller's collider array.</summary>
    public static Transform? FindNearest2DNonAlloc(this Transform self, float radius, Collider2D[] colliders, int layerMask, Func<Transform, Transform, bool>? condition = null)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        if (!EngineObject.IsAlive(self)) return null;
        int count = Physics2D.OverlapCircleNonAlloc(self.Position, radius, colliders, layerMask);
        return Nearest(self, colliders, count, condition, flat: true);
    }

    /// <summary>The nearest other 2D collider's <typeparamref name="T"/> component; colliders on objects without one are skipped.</summary>
    public static T? FindNearest2D<T>(this Transform self, float radius, int layerMask, Func<T, Transform, bool>? condition = null)
        where T : SceneComponent
    {
        if (!EngineObject.IsAlive(self)) return null;
        var colliders = Physics2D.OverlapCircleAll(self.Position, radius, layerMask);
        return Nearest(self, colliders, colliders.Length, condition, flat: true);
    }

    /// <summary>The component-typed 2D nearest query filling the caller's collider array.</summary>
    public static T? FindNearest2DNonAlloc<T>(this Transform self, float radius, Collider2D[] colliders, int layerMask, Func<T, Transform, bool>? condition = null)
        where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(colliders);
        if (!EngineObject.IsAlive(self)) return null;
        int count = Physics2D.OverlapCircleNonAlloc(self.Position, radius, colliders, layerMask);
        return Nearest(self, colliders, count, condition, flat: true);
    }

    /// <summary>The transforms of all other 2D colliders within <paramref name="radius"/> that pass the condition, in the engine's order.</summary>
    public static Transform[] FindAllNearby2D(this Transform self, float radius, int layerMask, Func<Transform, Transform, bool>? condition = null)
    {
        if (!EngineObject.IsAlive(self)) return [];
        var colliders = Physics2D.OverlapCircleAll(self.Position, radius, layerMask);
        return [.. Candidates(self, colliders, colliders.Length, condition)];
    }

    /// <summary><see cref="FindAllNearby2D(Transform, float, int, Func{Transform, Transform, bool}?)"/> filling the caller's collider array.</summary>
    public static Transform[] FindAllNearby2DNonAlloc(this Transform self, float radius, Collider2D[] colliders, int layerMask, Func<Transform, Transform, bool>? condition = null)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        if (!EngineObject.IsAlive(self)) return [];
        int count = Physics2D.OverlapCircleNonAlloc(self.Position, radius, colliders, layerMask);
        return [.. Candidates(self, colliders, count, condition)];
    }

    /// <summary>The <typeparamref name="T"/> components of all other 2D colliders within <paramref name="radius"/> that pass the condition.</summary>
    public static T[] FindAllNearby2D<T>(this Transform self, float radius, int layerMask, Func<T, Transform, bool>? condition = null)
        where T : SceneComponent
    {
        if (!EngineObject.IsAlive(self)) return [];
        var colliders = Physics2D.OverlapCircleAll(self.Position, radius, layerMask);
        return [.. Candidates(self, colliders, colliders.Length, condition)];
    }

    /// <summary>The component-typed form of the 2D nearby query filling the caller's collider array.</summary>
    public static T[] FindAllNearby2DNonAlloc<T>(this Transform self, float radius, Collider2D[] colliders, int layerMask, Func<T, Transform, bool>? condition = null)
        where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(colliders);
        if (!EngineObject.IsAlive(self)) return [];
        int count = Physics2D.OverlapCircleNonAlloc(self.Position, radius, colliders, layerMask);
        return [.. Candidates(self, colliders, count, condition)];
    }

    /// <summary>
    /// Calls <paramref name="action"/> for each transform the 2D nearby query would give, using the caller's collider
    /// array; answers the count the engine reported (self's own collider included).
    /// </summary>
    public static int ForEachAllNearby2D(this Transform self, float radius, Collider2D[] colliders, int layerMask, Action<Transform> action, Func<Transform, Transform, bool>? condition = null)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        ArgumentNullException.ThrowIfNull(action);
        if (!EngineObject.IsAlive(self)) return 0;
        int count = Physics2D.OverlapCircleNonAlloc(self.Position, radius, colliders, layerMask);
        foreach (var t in Candidates(self, colliders, count, condition)) action(t);
        return count;
    }

    /// <summary>The component-typed form of <see cref="ForEachAllNearby2D(Transform, float, Collider2D[], int, Action{Transform}, Func{Transform, Transform, bool}?)"/>.</summary>
    public static int ForEachAllNearby2D<T>(this Transform self, float radius, Collider2D[] colliders, int layerMask, Action<T> action, Func<T, Transform, bool>? condition = null)
        where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(colliders);
        ArgumentNullException.ThrowIfNull(action);
        if (!EngineObject.IsAlive(self)) return 0;
        int count = Physics2D.OverlapCircleNonAlloc(self.Position, radius, colliders, layerMask);
        foreach (var c in Candidates(self, colliders, count, condition)) action(c);
        return count;
    }

    // The first count entries of the engine's list, less self's own collider and those the condition refuses.
    static IEnumerable<Transform> Candidates<TCollider>(Transform self, TCollider[] colliders, int count, Func<Transform, Transform, bool>? condition)
        where TCollider : SceneComponent
    {
        foreach (var t in NearestPick.Transforms(colliders, count))
        {
            if (ReferenceEquals(t, self)) continue;
            if (condition is not null && !condition(t, self)) continue;
            yield return t;
        }
    }

    static IEnumerable<T> Candidates<TCollider, T>(Transform self, TCollider[] colliders, int count, Func<T, Transform, bool>? condition)
        where TCollider : SceneComponent
        where T : SceneComponent
    {
        foreach (var t in NearestPick.Transforms(colliders, count))
        {
            if (ReferenceEquals(t, self)) continue;
            var component = t.SceneObject.GetComponent<T>();
            if (!EngineObject.IsAlive(component)) continue;
            if (condition is not null && !condition(component, self)) continue;
            yield return component;
        }
    }

    static Transform? Nearest<TCollider>(Transform self, TCollider[] colliders, int count, Func<Transform, Transform, bool>? condition, bool flat)
        where TCollider : SceneComponent =>
        NearestPick.Of(Candidates(self, colliders, count, condition), static t => t, self.Position, flat);

    static T? Nearest<TCollider, T>(Transform self, TCollider[] colliders, int count, Func<T, Transform, bool>? condition, bool flat)
        where TCollider : SceneComponent
        where T : SceneComponent =>
        NearestPick.Of(Candidates(self, colliders, count, condition), static c => c.Transform, self.Position, flat);

    // ----- ray casts (3D) -----

    /// <summary>The transform first hit by a ray from self's position along its forward axis, or nothing.</summary>
    public static Transform? RayCast3D(this Transform self, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastMask) =>
        EngineObject.IsAlive(self) ? self.RayCast3D(self.Forward, maxDistance, layerMask) : null;

    /// <summary>The transform first hit by a ray from self's position along <paramref name="direction"/>, or nothing.</summary>
    public static Transform? RayCast3D(this Transform self, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastMask)
    {
        if (!EngineObject.IsAlive(self)) return null;
        return Physics.Raycast(new Ray(self.Position, direction), out var hit, maxDistance, layerMask) ? hit.Transform : null;
    }

    /// <summary>The <typeparamref name="T"/> component of the transform first hit along self's forward axis, or nothing.</summary>
    public static T? RayCast3D<T>(this Transform self, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastMask)
        where T : class => ComponentOf<T>(self.RayCast3D(maxDistance, layerMask));

    /// <summary>The <typeparamref name="T"/> component of the transform first hit along <paramref name="direction"/>, or nothing.</summary>
    public static T? RayCast3D<T>(this Transform self, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastMask)
        where T : class => ComponentOf<T>(self.RayCast3D(direction, maxDistance, layerMask));

    // ----- ray casts (2D) -----

    /// <summary>The transform first hit by a 2D ray from self's position along its right axis (on x and y), or nothing.</summary>
    public static Transform? RayCast2D(this Transform self, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastMask) =>
        EngineObject.IsAlive(self) ? self.RayCast2D(self.Right, maxDistance, layerMask) : null;

    /// <summary>The transform first hit by a 2D ray from self's position along <paramref name="direction"/>, or nothing.</summary>
    public static Transform? RayCast2D(this Transform self, Vector2 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastMask)
    {
        if (!EngineObject.IsAlive(self)) return null;
        return Physics2D.Raycast(self.Position, direction, out var hit, maxDistance, layerMask) ? hit.Transform : null;
    }

    /// <summary>The <typeparamref name="T"/> component of the transform first hit along self's right axis, or nothing.</summary>
    public static T? RayCast2D<T>(this Transform self, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastMask)
        where T : class => ComponentOf<T>(self.RayCast2D(maxDistance, layerMask));

    /// <summary>The <typeparamref name="T"/> component of the transform first hit along <paramref name="direction"/>, or nothing.</summary>
    public static T? RayCast2D<T>(this Transform self, Vector2 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastMask)
        where T : class => ComponentOf<T>(self.RayCast2D(direction, maxDistance, layerMask));

    static T? ComponentOf<T>(Transform? t)
        where T : class => EngineObject.IsAlive(t) ? t.SceneObject.GetComponent<T>() : null;

    // ----- screen hit test and visibility -----

    /// <summary>Whether the pointer is over self: <see cref="HitTest(Transform, Vector2)"/> at the pointer position.</summary>
    public static bool HitTest(this Transform self)
    {
        var p = Input.MousePosition;
        return self.HitTest(new Vector2(p.x, p.y));
    }

    /// <summary>
    /// Whether the first collider hit by the main camera's ray through <paramref name="screenPosition"/> (unlimited
    /// distance, default layers) belongs to self's object; false without a main camera.
    /// </summary>
    public static bool HitTest(this Transform self, Vector2 screenPosition)
    {
        if (!EngineObject.IsAlive(self)) return false;
        var camera = Camera.Main;
        if (!EngineObject.IsAlive(camera)) return false;
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition.x, screenPosition.y, 0f));
        return Physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers)
            && EngineObject.IsAlive(hit.Collider) && ReferenceEquals(hit.Collider.SceneObject, self.SceneObject);
    }

    /// <summary>Enables every renderer on self and its active descendants.</summary>
    public static void Show(this Transform self) => SetRenderers(self, static _ => true);

    /// <summary>Disables every renderer on self and its active descendants.</summary>
    public static void Hide(this Transform self) => SetRenderers(self, static _ => false);

    /// <summary>Inverts the enabled flag of every renderer on self and its active descendants.</summary>
    public static void Blink(this Transform self) => SetRenderers(self, static enabled => !enabled);

    static void SetRenderers(Transform self, Func<bool, bool> change)
    {
        if (!EngineObject.IsAlive(self)) return;
        foreach (var renderer in self.SceneObject.GetComponentsInChildren<Renderer>()) renderer.Enabled = change(renderer.Enabled);
    }
}
