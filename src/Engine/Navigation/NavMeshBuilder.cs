/*
 * Collects convex polygons and turns them into the linked mesh that path queries walk. The add
 * methods only store corners and return the builder for chaining; validation waits until Build,
 * which reports the first bad polygon by its index. Build works in two passes: the first welds
 * corners into shared vertices, winds each polygon counter-clockwise and computes its plane and
 * box; the second links polygons through equal vertex pairs. Linking relies on the welding, since
 * edges are compared by vertex index and not by position.
 */
namespace Engine;

/// <summary>
/// Builds a <see cref="NavMeshData"/> from a list of convex polygons. Corners closer than a millimetre are welded
/// into one vertex, and polygons that then share an edge become neighbours. Polygons may be given in either winding.
/// </summary>
public sealed class NavMeshBuilder(string name = "")
{
    const float WeldStep = 1e-3f;

    /// <summary>
    /// A polygon's place here becomes its index in the built mesh, so the order of adding decides
    /// ties in nearest-polygon queries.
    /// </summary>
    readonly List<(Vector3[] Corners, int Area)> polygons = [];

    public int PolygonCount => polygons.Count;

    /// <summary>Adds one convex polygon of at least three corners in <paramref name="area"/> (0 to 31).</summary>
    public NavMeshBuilder AddPolygon(IReadOnlyList<Vector3> corners, int area = 0)
    {
        ArgumentNullException.ThrowIfNull(corners);
        // The spread copies the corners, so the caller may reuse its list afterwards.
        polygons.Add(([.. corners], area));
        return this;
    }

    /// <summary>
    /// Adds a grid of square cells on the plane y = <paramref name="origin"/>.y, cell (0, 0) with its low corner at
    /// <paramref name="origin"/>, columns along x and rows along z; cells for which <paramref name="isHole"/> answers
    /// true are left out.
    /// </summary>
    public NavMeshBuilder AddGrid(Vector3 origin, int columns, int rows, float cellSize, Func<int, int, bool>? isHole = null, int area = 0)
    {
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                // Without a predicate the comparison is null == true, which is false, so no cell
                // is left out.
                if (isHole?.Invoke(c, r) == true) continue;
                var o = origin + new Vector3(c * cellSize, 0f, r * cellSize);
                // These corners run clockwise in (x, z): a 1 m cell at the origin has signed area
                // -1, and Build reverses it. Each cell adds its own four corners; welding is what
                // joins it to its neighbours.
                AddPolygon([o, o + new Vector3(0f, 0f, cellSize), o + new Vector3(cellSize, 0f, cellSize), o + new Vector3(cellSize, 0f, 0f)], area);
            }
        }

        return this;
    }

    /// <summary>Builds the mesh; throws <see cref="FormatException"/> for a polygon that cannot be walked on.</summary>
    public NavMeshData Build()
    {
        var vertices = new List<Vector3>();
        var weld = new Dictionary<(long, long, long), int>();
        var result = new NavPolygon[polygons.Count];
        var edges = new Dictionary<(int, int), (int Poly, int Edge)>();

        for (int p = 0; p < polygons.Count; p++)
        {
            var (corners, area) = polygons[p];
            // An area is a bit position in a 32-bit mask; a shift by 32 would wrap round to area
            // 0.
            if (area is < 0 or >= NavMeshData.AreaCount) throw new FormatException($"Polygon {p} has area {area}; areas are 0 to 31.");
            if (corners.Length < 3) throw new FormatException($"Polygon {p} has fewer than three corners.");

            var indices = new int[corners.Length];
            for (int i = 0; i < corners.Length; i++)
            {
                var v = corners[i];
                if (!float.IsFinite(v.x) || !float.IsFinite(v.y) || !float.IsFinite(v.z)) throw new FormatException($"Polygon {p} has a corner that is not a finite number.");
                // Each coordinate becomes a whole number of weld steps, so x = 0.9998 and x =
                // 1.0002 both give 1000. The first corner with a key supplies the vertex position
                // for later ones.
                var key = ((long)MathF.Round(v.x / WeldStep), (long)MathF.Round(v.y / WeldStep), (long)MathF.Round(v.z / WeldStep));
                if (!weld.TryGetValue(key, out int index))
                {
                    index = vertices.Count;
                    vertices.Add(v);
                    weld.Add(key, index);
                }

                indices[i] = index;
            }

            // Also catches corners that were distinct as given but welded into one vertex.
            if (indices.Distinct().Count() != indices.Length) throw new FormatException($"Polygon {p} uses one corner twice.");
            // The convexity test below and NavGeometry's inside and exit tests assume
            // counter-clockwise order.
            if (SignedAreaXZ(vertices, indices) < 0f) Array.Reverse(indices);
            if (SignedAreaXZ(vertices, indices) <= 1e-6f) throw new FormatException($"Polygon {p} has no area seen from above.");
            for (int i = 0; i < indices.Length; i++)
            {
                var a = vertices[indices[i]];
                var b = vertices[indices[(i + 1) % indices.Length]];
                var c = vertices[indices[(i + 2) % indices.Length]];
                // Every turn must go left; the small allowance admits corners lying on a straight
                // side.
                if (NavGeometry.Cross(b - a, c - b) < -1e-5f) throw new FormatException($"Polygon {p} is not convex.");
            }

            result[p] = MakePolygon(vertices, indices, area);
        }

        for (int p = 0; p < result.Length; p++)
        {
            var poly = result[p];
            for (int e = 0; e < poly.Indices.Length; e++)
            {
                int a = poly.Indices[e], b = poly.Indices[(e + 1) % poly.Indices.Length];
                // Two counter-clockwise neighbours run along their shared edge in opposite
                // directions, so the pair is sorted: 7 to 3 and 3 to 7 both give (3, 7). Only
                // whole edges match; a long edge beside two shorter ones stays a wall.
                var key = (Math.Min(a, b), Math.Max(a, b));
                if (edges.TryGetValue(key, out var other))
                {
                    if (other.Poly < 0) throw new FormatException($"The edge of polygon {p} from {vertices[a]} to {vertices[b]} is shared by more than two polygons.");
                    if (other.Poly == p) throw new FormatException($"Polygon {p} uses one edge twice.");
                    poly.Neighbours[e] = other.Poly;
                    result[other.Poly].Neighbours[other.Edge] = p;
                    // The entry stays as a used-up marker, so a third polygon on this edge is
                    // refused.
                    edges[key] = (-1, -1);
                }
                else
                {
                    edges.Add(key, (p, e));
                }
            }
        }

        return new NavMeshData(name, [.. vertices], result);
    }

    static NavPolygon MakePolygon(List<Vector3> vertices, int[] indices, int area)
    {
        // Newell's normal, turned to face up.
        var n = Vector3.Zero;
        var centre = Vector3.Zero;
        var min = vertices[indices[0]];
        var max = min;
        for (int i = 0; i < indices.Length; i++)
        {
            var a = vertices[indices[i]];
            var b = vertices[indices[(i + 1) % indices.Length]];
            n.x += (a.y - b.y) * (a.z + b.z);
            n.y += (a.z - b.z) * (a.x + b.x);
            n.z += (a.x - b.x) * (a.y + b.y);
            centre += a;
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, a);
        }

        n = n.Normalized;
        // For counter-clockwise corners the sum's y is minus twice the signed area, hence the
        // flip.
        if (n.y < 0f) n = -n;
        // NavGeometry.HeightAt divides by the normal's y, so near-vertical planes are refused.
        if (n.y < 0.01f) throw new FormatException("A polygon stands upright and cannot be walked on.");
        var neighbours = new int[indices.Length];
        // Every edge starts as a wall until the linking pass finds its partner.
        Array.Fill(neighbours, -1);
        return new NavPolygon { Indices = indices, Neighbours = neighbours, Area = area, Normal = n, Centre = centre / indices.Length, Min = min, Max = max };
    }

    /// <summary>
    /// Shoelace sum over the ground plane: positive for counter-clockwise corners, heights ignored.
    /// </summary>
    static float SignedAreaXZ(List<Vector3> vertices, int[] indices)
    {
        float sum = 0f;
        for (int i = 0; i < indices.Length; i++)
        {
            var a = vertices[indices[i]];
            var b = vertices[indices[(i + 1) % indices.Length]];
            sum += a.x * b.z - b.x * a.z;
        }

        return sum * 0.5f;
    }
}
