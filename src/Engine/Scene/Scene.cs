namespace Engine;

/// <summary>A loaded scene: a named, ordered set of root objects.</summary>
public sealed class Scene
{
    /// <summary>The extension of scene files: a scene file is a JSON list of root object templates.</summary>
    public const string FileExtension = ".json";

    readonly List<SceneObject> roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    /// <summary>The root objects in scene order, inactive ones included.</summary>
    public List<SceneObject> GetRootObjects() => roots.Where(r => !r.destroyed).ToList();

    /// <summary>Adds the root objects, in scene order, inactive ones included, to <paramref name="results"/> (for callers that reuse a list).</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var r in roots)
        {
            if (!r.destroyed) results.Add(r);
        }
    }

    internal IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    public override string ToString() => Name;
}
