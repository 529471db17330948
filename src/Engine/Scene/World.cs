/*
 * Runs the life of scene objects, from registration through the per-frame phases to destruction,
 * on static state shared by the whole process. Components enter through Track, Register and
 * QueueStart; the phase methods then take them from the lists and run their hooks. Destroy only
 * queues, ProcessDestroys empties the queue, and DestroyNow does the work for it as well as for
 * DestroyImmediate, UnloadScene and Reset. Loads, unloads and lookups all work on the one Scenes
 * list. Nothing here takes a lock, and hooks may call back in, so most walks run over a copy.
 */
using Engine.Templating;

namespace Engine;

/// <summary>
/// The engine's one world: loaded scenes, the components that run each frame, pending starts, deferred destroys
/// and routines. The frame (<see cref="GameLoop"/>) drives it; tests reset it between cases.
/// </summary>
public static class World
{
    const string PersistentSceneName = "DontDestroyOnLoad";

    /// <summary>
    /// Kept in the order the scenes were made. The lookups walk it from the front, so this order
    /// decides which of several matches is returned.
    /// </summary>
    static readonly List<Scene> Scenes = [];
    /// <summary>
    /// The number is the index into each component's ListPlaces. The three lists need different
    /// ones, because a component in two lists with the same slot would have its place in one
    /// overwritten by the other.
    /// </summary>
    static readonly UpdateList Updates = new(0);
    static readonly UpdateList LateUpdates = new(1);
    static readonly UpdateList FixedUpdates = new(2);
    static readonly List<SceneComponent> AppHooks = [];
    static readonly List<SceneComponent> PendingStarts = [];
    /// <summary>
    /// DueTime is on the Time.GameTimeAsDouble clock. A target may be destroyed by other means
    /// before then; its entry stays until due, and DestroyNow then returns at once.
    /// </summary>
    static readonly List<(EngineObject Target, double DueTime)> DelayedDestroys = [];
    static readonly List<EngineObject> DestroyQueue = [];
    /// <summary>
    /// Must stay below Scenes: static initializers run in textual order, and NewScene adds to that
    /// list, which would still be null if this line came first.
    /// </summary>
    static Scene activeScene = NewScene("Main");
    static Scene? persistentScene;

    /// <summary>
    /// Reset alone keeps the event subscribers. The end-of-run callback drops them too, after
    /// Reset.
    /// </summary>
    static World() => ProcessState.Register(typeof(World), static () =>
    {
        Reset();
        SceneLoaded = null;
        SceneUnloaded = null;
    }, ResetStage.EndRun);

    /// <summary>
    /// Reset replaces the scheduler, so read it from here each time; a reference kept across a
    /// Reset points to the old, cleared one.
    /// </summary>
    public static RoutineScheduler Routines { get; private set; } = new();

    /// <summary>The scene that new objects go into.</summary>
    public static Scene ActiveScene => activeScene;

    /// <summary>The loaded scenes, the keep-across-loads scene last when it exists.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Scenes;

    /// <summary>Raised after a scene was loaded and made active (its objects have woken).</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public static event Action<Scene>? SceneUnloaded;

    static Scene NewScene(string name)
    {
        var s = new Scene(name);
        Scenes.Add(s);
        return s;
    }

    // ----- lifecycle bookkeeping (called by components) -----

    internal static void Track(SceneComponent c)
    {
        // There is no check for duplicates: a component tracked twice would get each broadcast
        // twice, and Untrack would take out one entry only.
        if ((c.OverriddenHooks & (SceneComponent.Hooks.Focus | SceneComponent.Hooks.Pause | SceneComponent.Hooks.Quit)) != 0) AppHooks.Add(c);
    }

    internal static void Untrack(SceneComponent c) => AppHooks.Remove(c);

    /// <summary>
    /// A component joins one list per hook it overrides, possibly none. Registering it again
    /// changes nothing, because UpdateList.Add returns when the slot already holds a place.
    /// </summary>
    internal static void Register(SceneComponent c)
    {
        var h = c.OverriddenHooks;
        if ((h & SceneComponent.Hooks.Update) != 0) Updates.Add(c);
        if ((h & SceneComponent.Hooks.LateUpdate) != 0) LateUpdates.Add(c);
        if ((h & SceneComponent.Hooks.FixedUpdate) != 0) FixedUpdates.Add(c);
    }

    internal static void Unregister(SceneComponent c)
    {
        var h = c.OverriddenHooks;
        if ((h & SceneComponent.Hooks.Update) != 0) Updates.Remove(c);
        if ((h & SceneComponent.Hooks.LateUpdate) != 0) LateUpdates.Remove(c);
        if ((h & SceneComponent.Hooks.FixedUpdate) != 0) FixedUpdates.Remove(c);
    }

    internal static void QueueStart(SceneComponent c) => PendingStarts.Add(c);

    // ----- phases, called by the frame -----

    /// <summary>Runs the start hooks of components that became active and enabled before this frame.</summary>
    internal static void RunPendingStarts()
    {
        if (PendingStarts.Count == 0) return;
        using var batch = new PooledSnapshot<SceneComponent>(PendingStarts);
        // Emptied before the hooks run, so a component queued by a start hook waits for the next
        // call instead of being lost or run in this batch.
        PendingStarts.Clear();
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.Started || c.destroyed) continue;
            // A component that is inactive or disabled now has already left the queue, and this
            // method reaches it again only after another QueueStart.
            if (c.IsActiveAndEnabled) c.RunStart();
        }
    }

    /// <summary>
    /// Walk passes over components that are not Started, so one registered ahead of its start gets
    /// no update yet. The lambda captures nothing, so its delegate is made once and not at each
    /// frame.
    /// </summary>
    internal static void RunUpdates() => Updates.Walk(static c => c.RunUpdate());

    internal static void RunLateUpdates() => LateUpdates.Walk(static c => c.RunLateUpdate());

    internal static void RunFixedUpdates() => FixedUpdates.Walk(static c => c.RunFixedUpdate());

    internal static int UpdatingComponentCount => Updates.Count;

    /// <summary>Carries out the destroys asked for this frame (and delayed ones now due).</summary>
    internal static void ProcessDestroys()
    {
        if (DelayedDestroys.Count > 0)
        {
            double now = Time.GameTimeAsDouble;
            // Walks backwards because RemoveAt shifts later entries down. Entries due together are
            // therefore queued last first: with A, B, C where A and C are due, C is queued before
            // A.
            for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
            {
                if (DelayedDestroys[i].DueTime <= now)
                {
                    DestroyQueue.Add(DelayedDestroys[i].Target);
                    DelayedDestroys.RemoveAt(i);
                }
            }
        }

        // Destroy hooks may ask for more destroys; those also happen in this frame.
        while (DestroyQueue.Count > 0)
        {
            using var batch = new PooledSnapshot<EngineObject>(DestroyQueue);
            // Cleared before the batch runs; clearing afterwards would also drop the requests that
            // destroy hooks add meanwhile.
            DestroyQueue.Clear();
            for (int i = 0; i < batch.Count; i++) DestroyNow(batch[i]);
        }
    }

    internal static void BroadcastFocus(bool focus)
    {
        Application.SetFocus(focus);
        // Walks a copy, since a hook may track or untrack components and changing a list inside
        // its own foreach throws. The state of each component is tested just before its call, as
        // an earlier hook may have changed it.
        foreach (var c in AppHooks.ToArray())
        {
            if ((c.OverriddenHooks & SceneComponent.Hooks.Focus) != 0 && c.IsActiveAndEnabled) c.RunFocus(focus);
        }
    }

    internal static void BroadcastPause(bool paused)
    {
        Application.SetPaused(paused);
        foreach (var c in AppHooks.ToArray())
        {
            if ((c.OverriddenHooks & SceneComponent.Hooks.Pause) != 0 && c.IsActiveAndEnabled) c.RunPause(paused);
        }
    }

    internal static void BroadcastQuit()
    {
        foreach (var c in AppHooks.ToArray())
        {
            // Unlike focus and pause, quit also reaches inactive and disabled components; only
            // destroyed ones are left out.
            if ((c.OverriddenHooks & SceneComponent.Hooks.Quit) != 0 && !c.destroyed) c.RunQuit();
        }
    }

    // ----- destroy -----

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform t)
        {
            Log.Error($"Destroying the node of '{t.SceneObject.Name}' is not allowed; destroy the object instead.");
            return;
        }

        if (delay > 0f)
        {
            // Leaves destroyPending unset, so an undelayed Destroy can still overtake this one. At
            // game time 10 with a delay of 2.5 the entry is due at 12.5, and goes in the first
            // ProcessDestroys at or after that time.
            DelayedDestroys.Add((obj, Time.GameTimeAsDouble + delay));
            return;
        }

        if (obj.destroyPending) return;
        obj.destroyPending = true;
        DestroyQueue.Add(obj);
    }

    internal static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        DestroyNow(obj);
    }

    static void DestroyNow(EngineObject obj)
    {
        // The dying flag stops re-entry: a destroy hook that destroys its own object again ends
        // here, so the hooks do not run a second time.
        if (obj.destroyed || obj.dying) return;
        obj.dying = true;
        switch (obj)
        {
            case SceneObject so:
                // The order matters: hooks run while the tree is still attached to its parent and
                // scene, and the destroyed marks come last.
                DestroyObjectTree(so);
                so.Transform.DetachForDestroy();
                so.Scene.RemoveRoot(so);
                so.MarkDestroyedRecursive();
                break;
            case SceneComponent c:
                c.RunDestroy();
                obj.destroyed = true;
                if (EngineObject.IsAlive(c.SceneObject)) c.SceneObject.RemoveComponent(c);
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    /// <summary>
    /// Runs hooks and sets flags only; detaching and marking as destroyed are left to DestroyNow.
    /// For A holding B holding C, the hooks run in the order C, B, A. Snapshots are used because a
    /// hook may change the children or components being walked.
    /// </summary>
    static void DestroyObjectTree(SceneObject so)
    {
        // Children go first so that a parent's destroy hook still finds a consistent (if dying) tree above it.
        using (var children = new PooledSnapshot<Transform>(so.Transform.Children))
        {
            for (int i = 0; i < children.Count; i++) DestroyObjectTree(children[i].SceneObject);
        }

        // Set before this object's own hooks, so an undelayed Destroy of it from one of them stops
        // at destroyPending and is not queued.
        so.destroyPending = true;
        so.dying = true;
        using var components = new PooledSnapshot<SceneComponent>(so.Components);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Transform) components[i].RunDestroy();
        }
    }

    internal static void DontDestroyOnLoad(EngineObject? obj)
    {
        var so = obj switch
        {
            SceneObject o => o,
            SceneComponent c => c.SceneObject,
            _ => null,
        };
        if (!EngineObject.IsAlive(so)) return;
        // The whole tree moves, so asking for a child or a component also keeps its root and all
        // that hangs below it.
        var root = so.Transform.Root.SceneObject;
        persistentScene ??= NewScene(PersistentSceneName);
        if (!ReferenceEquals(root.Scene, persistentScene)) root.MoveToScene(persistentScene);
    }

    // ----- scenes -----

    /// <summary>
    /// Replaces the loaded scenes (all but the keep-across-loads scene) with a new scene built by <paramref name="build"/>.
    /// The old scenes' objects are destroyed at once.
    /// </summary>
    public static Scene LoadScene(string name, Action<Scene>? build = null)
    {
        foreach (var s in Scenes.ToArray())
        {
            if (ReferenceEquals(s, persistentScene)) continue;
            UnloadScene(s);
        }

        var scene = NewScene(name);
        // Made active before build runs, so that objects created there without a scene of their
        // own choice land in the new scene.
        activeScene = scene;
        Time.MarkLevelLoaded();
        build?.Invoke(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads a scene next to the others and makes it active.</summary>
    public static Scene LoadSceneAdditive(string name, Action<Scene>? build = null)
    {
        var scene = NewScene(name);
        var previous = activeScene;
        activeScene = scene;
        build?.Invoke(scene);
        SceneLoaded?.Invoke(scene);
        // The new scene is active only while build and the SceneLoaded handlers run. Afterwards
        // the previous one is active again, unless they unloaded it, and a SetActiveScene call
        // made by them is overridden.
        activeScene = previous.IsLoaded ? previous : scene;
        return scene;
    }

    public static void SetActiveScene(Scene scene) => activeScene = scene.IsLoaded ? scene : activeScene;

    public static Scene? GetSceneByName(string name) => Scenes.FirstOrDefault(s => s.IsLoaded && s.Name == name);

    public static void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded) return;
        // Copied because DestroyNow takes each root out of the scene while the loop runs.
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        scene.IsLoaded = false;
        Scenes.Remove(scene);
        // Needs the scene to be out of Scenes already, or it could be picked again. The
        // keep-across-loads scene is never chosen here; with no other left, a new empty one is
        // made so that new objects have a place to go.
        if (ReferenceEquals(activeScene, scene)) activeScene = Scenes.FirstOrDefault(s => !ReferenceEquals(s, persistentScene)) ?? NewScene("Main");
        SceneUnloaded?.Invoke(scene);
    }

    // ----- lookups -----

    internal static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        // A leading slash ties the first name to a root. "/A/B/C" gives the path "A/B/C", first
        // "A" and rest "B/C"; "B" has no slash and is searched by name at any depth.
        bool anchored = nameOrPath[0] == '/';
        string path = anchored ? nameOrPath[1..] : nameOrPath;
        int slash = path.IndexOf('/');
        // The first name and the rest of a path are cut once, not at every object the search visits.
        string first = slash < 0 ? path : path[..slash];
        string rest = slash < 0 ? string.Empty : path[(slash + 1)..];
        foreach (var scene in Scenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.destroyed) continue;
                SceneObject? hit;
                if (slash < 0)
                {
                    hit = anchored ? (root.Name == path ? root : null) : FindByName(root, path);
                }
                else
                {
                    hit = FindByPath(root, first, rest, anchored);
                }

                // An inactive hit does not end the search; the next root is tried. The anchored
                // name comparison relies on this test, as it does not look at the active state
                // itself.
                if (hit is not null && hit.ActiveInHierarchy) return hit;
            }
        }

        return null;
    }

    static SceneObject? FindByName(SceneObject obj, string name)
    {
        // Ends the whole branch, since nothing below an inactive object is active in the
        // hierarchy. The object is compared before its children, so the match nearest the root on
        // a branch wins.
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = FindByName(children[i].SceneObject, name);
            if (hit is not null) return hit;
        }

        return null;
    }

    static SceneObject? FindByPath(SceneObject root, string first, string rest, bool anchored)
    {
        // A matching first name whose rest leads to nothing active is no failure yet: unless
        // anchored, the search goes on below it, so a deeper object of the same name can still
        // start the path.
        if (root.Name == first)
        {
            var t = root.Transform.Find(rest);
            if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
        }

        if (anchored) return null;
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveInHierarchy) continue;
            var hit = FindByPath(child.SceneObject, first, rest, false);
            if (hit is not null) return hit;
        }

        return null;
    }

    internal static T? FindFirstObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (var scene in Scenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.destroyed) continue;
                foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
                {
                    // T is only bound to be a class and may be an interface, so the active and
                    // enabled test needs the cast; a match that is no SceneComponent passes
                    // without it.
                    if (includeInactive || c is not SceneComponent sc || sc.IsActiveAndEnabled) return c;
                }
            }
        }

        return null;
    }

    internal static List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.destroyed) continue;
                foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
                {
                    if (includeInactive || c is not SceneComponent sc || sc.IsActiveAndEnabled) list.Add(c);
                }
            }
        }

        return list;
    }

    // ----- templates -----

    internal static SceneObject Instantiate(ITemplateSource template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(template);
        var data = template.GetTemplate();
        // A template named "Lamp" gives "Lamp(Clone)". Build honours worldPositionStays only when
        // position is null, and sets a given position and rotation after parenting, before the
        // object is activated. Null for either keeps what the template gave.
        var obj = TemplateBuilder.Build(data, parent.OrNull(), position, rotation, worldPositionStays, data.Name + "(Clone)");
        return obj;
    }

    /// <summary>Destroys everything and starts over with one empty scene; for hosts and tests.</summary>
    public static void Reset()
    {
        // Objects are destroyed while the lists still stand, so hooks can unregister as usual; the
        // clears below then drop whatever those hooks queued. SceneUnloaded is not raised.
        foreach (var s in Scenes.ToArray())
        {
            foreach (var root in s.Roots.ToArray()) DestroyNow(root);
            s.IsLoaded = false;
        }

        Scenes.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        FixedUpdates.Clear();
        AppHooks.Clear();
        PendingStarts.Clear();
        DelayedDestroys.Clear();
        DestroyQueue.Clear();
        Routines.Clear();
        Routines = new RoutineScheduler();
        persistentScene = null;
        // Comes after Scenes.Clear, which would otherwise drop the new scene from the list while
        // it is the active one.
        activeScene = NewScene("Main");
    }
}
