/*
 * Fills ComponentRegistry with the engine's built-in component types, one generic call per type,
 * so it has to run before a template or scene that names one of them is turned into objects.
 */
namespace Engine.Templating;

/// <summary>Registers the engine's own components under their type names, so templates and scenes can name them.</summary>
public static class EngineComponents
{
    /// <summary>
    /// The list is written out by hand and nothing here scans for component classes, so a new one
    /// needs its own line before its type name can be used in a template.
    /// </summary>
    public static void RegisterAll()
    {
        ComponentRegistry.Register<Camera>();
        ComponentRegistry.Register<ShapeRenderer>();
        ComponentRegistry.Register<LineRenderer>();
        ComponentRegistry.Register<TextMesh>();
        ComponentRegistry.Register<MeshRenderer>();
        ComponentRegistry.Register<SkinnedMeshRenderer>();
        ComponentRegistry.Register<ParticleSystem>();
        ComponentRegistry.Register<Outline>();
        ComponentRegistry.Register<AimIK>();
        ComponentRegistry.Register<SphereCollider>();
        ComponentRegistry.Register<BoxCollider>();
        ComponentRegistry.Register<Rigidbody>();
        ComponentRegistry.Register<CircleCollider2D>();
        ComponentRegistry.Register<BoxCollider2D>();
        ComponentRegistry.Register<Rigidbody2D>();
        ComponentRegistry.Register<SpriteRenderer>();
        ComponentRegistry.Register<NavMeshSurface>();
        ComponentRegistry.Register<NavAgent>();
        ComponentRegistry.Register<Animator>();
    }
}
