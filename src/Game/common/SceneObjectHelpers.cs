using Engine;
using Scripting;

namespace MyCommon;

/// <summary>Finds scene objects by path, reaching inactive children under a named root, and clears the active scene.</summary>
[ScriptVisible]
public static class SceneObjectUtil
{
    /// <summary>
    /// The object at <paramref name="path"/>: the engine's global find (active objects only) first; failing that, the
    /// part before the first "/" names a root of the active scene (inactive roots count) and the rest is looked up
    /// under it, which also reaches inactive objects. A path without "/", or starting with it, names a root as a whole.
    /// </summary>
    public static SceneObject? FindSceneObject(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var found = SceneObject.Find(path);
        if (EngineObject.IsAlive(found)) return found;

        int slash = path.IndexOf('/', StringComparison.Ordinal);
        if (slash <= 0) return FindRootSceneObject(path);

        var root = FindRootSceneObject(path[..slash]);
        if (!EngineObject.IsAlive(root)) return null;
        var child = root.Transform.Find(path[(slash + 1)..]);
        return EngineObject.IsAlive(child) ? child.SceneObject : null;
    }

    /// <summary>Destroys every root object of the active scene at once (not at the end of the frame).</summary>
    public static void DestroyAllSceneObjects()
    {
        foreach (var root in World.ActiveScene.GetRootObjects()) EngineObject.DestroyImmediate(root);
    }

    static SceneObject? FindRootSceneObject(string name)
    {
        foreach (var root in World.ActiveScene.GetRootObjects())
        {
            if (string.Equals(root.Name, name, StringComparison.Ordinal)) return root;
        }

        return null;
    }
}

/// <summary>Whether an engine object still exists. A scene component type only so that it can sit on an object.</summary>
public sealed class ObjectUtility : SceneComponent
{
    /// <summary>True while the engine still holds <paramref name="obj"/> (it is not destroyed); false for nothing.</summary>
    public static bool IsObjectAlive(EngineObject? obj) => EngineObject.IsAlive(obj);
}

/// <summary>The engine's null test for scripts.</summary>
[ScriptVisible]
public static class EngineObjectExtension
{
    /// <summary>True when <paramref name="target"/> is nothing or has been destroyed.</summary>
    public static bool IsNull(this EngineObject? target) => !EngineObject.IsAlive(target);
}

/// <summary>Clip lengths of an animator's controller.</summary>
[ScriptVisible]
public static class AnimatorExtension
{
    /// <summary>The length in seconds of the first clip of the animator's controller named <paramref name="animationName"/>; 0 when there is none.</summary>
    public static float AnimationTime(this Animator animator, string animationName)
    {
        if (!EngineObject.IsAlive(animator)) return 0f;
        var controller = animator.RuntimeAnimatorController;
        if (controller is null) return 0f;
        foreach (var clip in controller.AnimationClips)
        {
            if (string.Equals(clip.Name, animationName, StringComparison.Ordinal)) return clip.Length;
        }

        return 0f;
    }
}
