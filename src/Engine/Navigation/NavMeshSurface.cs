namespace Engine;

/// <summary>
/// Puts a navigation mesh into the world while the component is enabled on an active object. The mesh is in world
/// coordinates (the object's transform does not move it). Set <see cref="Data"/> in code, or name a built-in resource
/// (a mesh JSON, see <see cref="NavMeshData.FromJson"/>) in <see cref="ResourcePath"/> for templates; a resource that
/// is missing or malformed is logged and leaves the surface empty. Meshes take part in queries in the order their
/// surfaces were enabled.
/// </summary>
public sealed class NavMeshSurface : SceneComponent
{
    NavMeshData? data;
    bool registered;

    /// <summary>Built-in resource path of the mesh, read when the surface is enabled without <see cref="Data"/>.</summary>
    public string ResourcePath { get; set; } = string.Empty;

    /// <summary>The mesh. Changing it while enabled replaces the mesh in the world; agents on it are placed again.</summary>
    [Templating.NotInTemplate]
    public NavMeshData? Data
    {
        get => data;
        set
        {
            if (ReferenceEquals(data, value)) return;
            Unregister();
            data = value;
            Version++;
            if (IsActiveAndEnabled) Register();
        }
    }

    /// <summary>Counts changes of <see cref="Data"/>, so agents notice that their mesh went away.</summary>
    internal int Version { get; private set; }

    internal bool InWorld => registered;

    /// <summary>The agents standing on this surface, for giving way.</summary>
    internal NavAgentIndex Agents { get; } = new();

    protected override void OnEnable()
    {
        if (data is null && !string.IsNullOrEmpty(ResourcePath)) LoadResource();
        Register();
    }

    protected override void OnDisable() => Unregister();

    void LoadResource()
    {
        data = BuiltinAssets.Load(ResourcePath, "Navigation mesh", NavMeshData.FromJson);
        if (data is not null) Version++;
    }

    void Register()
    {
        if (registered || data is null) return;
        registered = true;
        NavMesh.Surfaces.Add(this);
    }

    void Unregister()
    {
        if (!registered) return;
        registered = false;
        NavMesh.Surfaces.Remove(this);
    }
}
