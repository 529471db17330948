using Engine.Templating;

namespace Engine;

/// <summary>
/// One primitive of a composite model, placed in the renderer's local space and drawn with the material in slot
/// <see cref="MaterialIndex"/> (clamped to the materials present). A zero <see cref="Size"/> draws nothing.
/// </summary>
public struct MeshPart
{
    public PrimitiveShape Shape;

    /// <summary>Centre in the renderer's local space.</summary>
    public Vector3 Offset;

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 Rotation;

    /// <summary>Size of the unit primitive in local units (a plane uses x and z).</summary>
    public Vector3 Size;

    public int MaterialIndex;

    public MeshPart(PrimitiveShape shape, Vector3 offset, Vector3 size, int materialIndex = 0, Vector3 rotation = default)
    {
        Shape = shape;
        Offset = offset;
        Size = size;
        MaterialIndex = materialIndex;
        Rotation = rotation;
    }
}

/// <summary>
/// A renderer that draws a mesh with a list of materials: one primitive (<see cref="Shape"/>, <see cref="Size"/>,
/// <see cref="Offset"/>) or, when <see cref="Parts"/> is not empty, a composite model of primitives. The mesh has
/// one sub-mesh per material slot its parts use (one for a single primitive); materials beyond those draw the whole
/// mesh again over it, which is how an added overlay material shows. The drawn colour of a sub-mesh is its
/// material's main colour times <see cref="Renderer.Color"/>; without materials it is <see cref="Renderer.Color"/>.
/// </summary>
public abstract class MeshRendererBase : Renderer
{
    Material?[] materials = [];
    readonly HashSet<Material> instances = new(ReferenceEqualityComparer.Instance);

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>Size of the single primitive in the node's local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }

    /// <summary>The parts of a composite model; when empty the single primitive is drawn.</summary>
    public List<MeshPart> Parts { get; set; } = [];

    /// <summary>How many sub-meshes the mesh has: the highest material slot its parts use, plus one.</summary>
    public int SubMeshCount
    {
        get
        {
            int most = 0;
            foreach (var p in Parts) most = Math.Max(most, p.MaterialIndex);
            return most + 1;
        }
    }

    /// <summary>
    /// The materials as assigned, shared with whoever else uses them. Reading gives a copy of the list; setting
    /// replaces the list (null entries are allowed and draw in the renderer's colour).
    /// </summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set => materials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>The first shared material, or null; setting replaces the first slot (making one when empty).</summary>
    [NotInTemplate]
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }

    /// <summary>
    /// The renderer's own materials: reading replaces every shared material of the list by a copy that belongs to
    /// this renderer alone (once; later reads give the same copies), so changes do not reach other renderers.
    /// Setting assigns the list as given.
    /// </summary>
    [NotInTemplate]
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] is { } m && !instances.Contains(m))
                {
                    var copy = new Material(m) { Name = m.Name + " (Instance)" };
                    instances.Add(copy);
                    materials[i] = copy;
                }
            }

            return (Material?[])materials.Clone();
        }
        set => SharedMaterials = value;
    }

    /// <summary>The first of <see cref="Materials"/> (copied for this renderer on first read).</summary>
    [NotInTemplate]
    public Material? Material
    {
        get => materials.Length > 0 ? Materials[0] : null;
        set => SharedMaterial = value;
    }

    /// <summary>How many material slots are assigned.</summary>
    public int MaterialCount => materials.Length;

    /// <summary>The material the drawing uses for a sub-mesh: slot <paramref name="index"/>, else the last slot, else null.</summary>
    public Material? MaterialForSubMesh(int index) =>
        materials.Length == 0 ? null : materials[Math.Clamp(index, 0, materials.Length - 1)];

    /// <summary>The colour a sub-mesh is drawn in.</summary>
    public Color DrawColor(Material? material) => material is null ? Color : material.Color * Color;

    /// <summary>The primitives to draw, in the renderer's local space: the parts, or the single primitive as one part.</summary>
    public IEnumerable<MeshPart> DrawParts() =>
        Parts.Count > 0 ? Parts : [new MeshPart(Shape, Offset, Size)];

    /// <summary>How many parts <see cref="DrawParts"/> has.</summary>
    public int DrawPartCount => Math.Max(1, Parts.Count);

    /// <summary>Part <paramref name="index"/> of <see cref="DrawParts"/>, without allocating.</summary>
    public MeshPart DrawPart(int index) => Parts.Count > 0 ? Parts[index] : new MeshPart(Shape, Offset, Size);
}

/// <summary>A plain mesh renderer: a body part or prop drawn with its materials.</summary>
public sealed class MeshRenderer : MeshRendererBase
{
}

/// <summary>
/// The skinned mesh of a character. It draws like <see cref="MeshRenderer"/> (there is no skinning here: the mesh
/// follows its node); it is a type of its own so that body parts can be found and hidden apart from props.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRendererBase
{
}
