using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A walkable surface made of convex polygons. Polygons that share a whole edge (both end vertices) are connected
/// through that edge, their portal; an edge shared by no other polygon is a wall. Positions are world positions
/// (y up). Meshes are authored already shrunk by the agents' radius: paths run right along the walls.
/// Build one with <see cref="NavMeshBuilder"/> or <see cref="FromJson"/>; it is immutable afterwards.
/// </summary>
public sealed class NavMeshData
{
    /// <summary>The number of areas a polygon can be in (0 to 31); an area mask has one bit per area.</summary>
    public const int AreaCount = 32;

    internal readonly Vector3[] Vertices;
    internal readonly NavPolygon[] Polygons;
    NavPathSearch? search;

    internal NavMeshData(string name, Vector3[] vertices, NavPolygon[] polygons)
    {
        Name = name;
        Vertices = vertices;
        Polygons = polygons;
        if (polygons.Length > 0)
        {
            var min = polygons[0].Min;
            var max = polygons[0].Max;
            foreach (var p in polygons)
            {
                min = Vector3.Min(min, p.Min);
                max = Vector3.Max(max, p.Max);
            }

            Bounds = new Bounds((min + max) * 0.5f, max - min);
        }
    }

    public string Name { get; }

    /// <summary>The path search of this mesh, with its reusable working memory (main thread only).</summary>
    internal NavPathSearch Search => search ??= new NavPathSearch(this);

    public int PolygonCount => Polygons.Length;

    public int VertexCount => Vertices.Length;

    /// <summary>The box around every polygon.</summary>
    public Bounds Bounds { get; }

    /// <summary>The area of polygon <paramref name="index"/>.</summary>
    public int GetArea(int index) => Polygons[index].Area;

    /// <summary>The corners of polygon <paramref name="index"/>, counter-clockwise seen from above.</summary>
    public Vector3[] GetPolygon(int index) => [.. Polygons[index].Indices.Select(i => Vertices[i])];

    /// <summary>
    /// Reads a mesh from JSON: <c>{ "name": "...", "polygons": [ { "area": 0, "vertices": [[x, y, z], ...] }, ... ] }</c>.
    /// "area" may be left out (area 0). Vertices of neighbouring polygons that lie within a millimetre are the same
    /// vertex. Throws <see cref="FormatException"/> for a malformed mesh.
    /// </summary>
    public static NavMeshData FromJson(string json)
    {
        MeshFile? file;
        try
        {
            file = JsonSerializer.Deserialize<MeshFile>(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"The navigation mesh is not valid JSON: {ex.Message}", ex);
        }

        if (file?.Polygons is null) throw new FormatException("The navigation mesh has no \"polygons\".");
        var builder = new NavMeshBuilder(file.Name ?? string.Empty);
        for (int i = 0; i < file.Polygons.Length; i++)
        {
            var p = file.Polygons[i];
            if (p?.Vertices is null) throw new FormatException($"Polygon {i} has no \"vertices\".");
            var corners = new Vector3[p.Vertices.Length];
            for (int v = 0; v < corners.Length; v++)
            {
                var c = p.Vertices[v];
                if (c is null || c.Length != 3) throw new FormatException($"Vertex {v} of polygon {i} is not [x, y, z].");
                corners[v] = new Vector3(c[0], c[1], c[2]);
            }

            builder.AddPolygon(corners, p.Area);
        }

        return builder.Build();
    }

    /// <summary>Writes the mesh in the layout <see cref="FromJson"/> reads.</summary>
    public string ToJson()
    {
        var file = new MeshFile
        {
            Name = Name,
            Polygons = [.. Polygons.Select(p => new PolygonEntry { Area = p.Area, Vertices = [.. p.Indices.Select(i => new[] { Vertices[i].x, Vertices[i].y, Vertices[i].z })] })],
        };
        return JsonSerializer.Serialize(file, JsonOptions);
    }

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        WriteIndented = false,
    };

    sealed class MeshFile
    {
        public string? Name { get; set; }

        public PolygonEntry?[]? Polygons { get; set; }
    }

    sealed class PolygonEntry
    {
        [JsonPropertyOrder(0)]
        public int Area { get; set; }

        [JsonPropertyOrder(1)]
        public float[]?[]? Vertices { get; set; }
    }
}

/// <summary>One convex polygon of a mesh, with its neighbour across each edge (-1 for a wall).</summary>
internal sealed class NavPolygon
{
    public required int[] Indices;

    /// <summary>Neighbour polygon across edge i (from corner i to corner i + 1), or -1.</summary>
    public required int[] Neighbours;

    public required int Area;

    /// <summary>Upward unit normal of the polygon's plane.</summary>
    public Vector3 Normal;

    public Vector3 Centre;

    public Vector3 Min;

    public Vector3 Max;
}
