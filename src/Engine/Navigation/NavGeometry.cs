namespace Engine;

/// <summary>Geometry on mesh polygons: the mesh is walked in the ground plane (x, z); heights come from the polygons.</summary>
internal static class NavGeometry
{
    /// <summary>Tolerance of the inside tests, in metres.</summary>
    public const float Epsilon = 1e-4f;

    /// <summary>The z component of the cross product of two ground-plane vectors: positive when v turns left (counter-clockwise) from u.</summary>
    public static float Cross(Vector3 u, Vector3 v) => u.x * v.z - u.z * v.x;

    public static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dz = a.z - b.z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Whether (x, z) of <paramref name="p"/> lies in the polygon or on its border.</summary>
    public static bool Contains(Vector3[] v, NavPolygon poly, Vector3 p, float tolerance = Epsilon)
    {
        var ix = poly.Indices;
        for (int i = 0; i < ix.Length; i++)
        {
            var a = v[ix[i]];
            var b = v[ix[i + 1 == ix.Length ? 0 : i + 1]];
            var edge = b - a;
            float len = MathF.Sqrt(edge.x * edge.x + edge.z * edge.z);
            if (Cross(edge, p - a) < -tolerance * len) return false;
        }

        return true;
    }

    /// <summary>The height of the polygon's plane at (x, z).</summary>
    public static float HeightAt(Vector3[] v, NavPolygon poly, float x, float z)
    {
        var o = v[poly.Indices[0]];
        var n = poly.Normal;
        return o.y - (n.x * (x - o.x) + n.z * (z - o.z)) / n.y;
    }

    /// <summary>The point of the polygon on the ground plane position of <paramref name="p"/>.</summary>
    public static Vector3 OnPolygon(Vector3[] v, NavPolygon poly, Vector3 p) => new(p.x, HeightAt(v, poly, p.x, p.z), p.z);

    /// <summary>The point of the polygon nearest to <paramref name="p"/> in space.</summary>
    public static Vector3 ClosestPoint(Vector3[] v, NavPolygon poly, Vector3 p)
    {
        var o = v[poly.Indices[0]];
        var n = poly.Normal;
        var q = p - n * Vector3.Dot(n, p - o);
        if (Contains(v, poly, q, 0f)) return q;
        var best = q;
        float bestSq = float.PositiveInfinity;
        var ix = poly.Indices;
        for (int i = 0; i < ix.Length; i++)
        {
            var c = ClosestOnSegment(v[ix[i]], v[ix[i + 1 == ix.Length ? 0 : i + 1]], p);
            float d = (c - p).SqrMagnitude;
            if (d < bestSq)
            {
                bestSq = d;
                best = c;
            }
        }

        return best;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.SqrMagnitude;
        if (len <= 0f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The squared distance from <paramref name="p"/> to the box [min, max].</summary>
    public static float SqrDistanceToBox(Vector3 min, Vector3 max, Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Max(min.x - p.x, p.x - max.x));
        float dy = MathF.Max(0f, MathF.Max(min.y - p.y, p.y - max.y));
        float dz = MathF.Max(0f, MathF.Max(min.z - p.z, p.z - max.z));
        return dx * dx + dy * dy + dz * dz;
    }

    public static bool InMask(int area, int areaMask) => (areaMask & (1 << area)) != 0;

    /// <summary>The polygon of <paramref name="mesh"/> nearest to <paramref name="p"/> within <paramref name="maxDistance"/>; -1 when none. Lower index wins a tie.</summary>
    public static int NearestPolygon(NavMeshData mesh, Vector3 p, float maxDistance, int areaMask, out Vector3 nearest, out float distance)
    {
        int best = -1;
        nearest = p;
        float bestSq = maxDistance * maxDistance;
        var polys = mesh.Polygons;
        for (int i = 0; i < polys.Length; i++)
        {
            var poly = polys[i];
            if (!InMask(poly.Area, areaMask) || SqrDistanceToBox(poly.Min, poly.Max, p) > bestSq) continue;
            var c = ClosestPoint(mesh.Vertices, poly, p);
            float d = (c - p).SqrMagnitude;
            if (d < bestSq || (best < 0 && d <= bestSq))
            {
                bestSq = d;
                best = i;
                nearest = c;
            }
        }

        distance = best < 0 ? float.PositiveInfinity : MathF.Sqrt(bestSq);
        return best;
    }

    /// <summary>A polygon within two steps of <paramref name="poly"/> that holds <paramref name="p"/>; -1 when none does.</summary>
    static int Locate(NavMeshData mesh, int poly, Vector3 p, int areaMask)
    {
        var polys = mesh.Polygons;
        foreach (int n in polys[poly].Neighbours)
        {
            if (n >= 0 && InMask(polys[n].Area, areaMask) && Contains(mesh.Vertices, polys[n], p, 0f)) return n;
        }

        foreach (int n in polys[poly].Neighbours)
        {
            if (n < 0 || !InMask(polys[n].Area, areaMask)) continue;
            foreach (int m in polys[n].Neighbours)
            {
                if (m >= 0 && m != poly && InMask(polys[m].Area, areaMask) && Contains(mesh.Vertices, polys[m], p, 0f)) return m;
            }
        }

        return -1;
    }

    /// <summary>
    /// Walks the straight ground-plane line from <paramref name="start"/> (on polygon <paramref name="poly"/>)
    /// towards <paramref name="end"/> across portals into polygons whose area is in the mask. At a wall the walk stops
    /// (<paramref name="slide"/> false) or slides along it (true). Answers whether a wall was met; the point reached
    /// and its polygon come back through the ref arguments.
    /// </summary>
    public static bool Walk(NavMeshData mesh, ref int poly, ref Vector3 position, Vector3 end, int areaMask, bool slide, out Vector3 wallNormal)
    {
        var v = mesh.Vertices;
        var start = position;
        wallNormal = Vector3.Zero;
        bool blocked = false;
        for (int step = 0; step < 256; step++)
        {
            var p = mesh.Polygons[poly];
            if (Contains(v, p, end))
            {
                position = OnPolygon(v, p, end);
                return blocked;
            }

            // The edge through which the line leaves the polygon: the first one it crosses going out.
            var d = end - start;

            // On a corner or an edge the line may start into a neighbour rather than across this polygon.
            float len = MathF.Sqrt(d.x * d.x + d.z * d.z);
            if (len > 0f)
            {
                var probe = new Vector3(start.x + d.x / len * 1e-3f, start.y, start.z + d.z / len * 1e-3f);
                if (!Contains(v, p, probe, 0f))
                {
                    int better = Locate(mesh, poly, probe, areaMask);
                    if (better >= 0 && better != poly)
                    {
                        poly = better;
                        continue;
                    }
                }
            }

            float tExit = float.PositiveInfinity;
            int exitEdge = -1;
            var ix = p.Indices;
            for (int i = 0; i < ix.Length; i++)
            {
                var a = v[ix[i]];
                var b = v[ix[i + 1 == ix.Length ? 0 : i + 1]];
                var edge = b - a;
                float denom = Cross(edge, d);
                if (denom >= 0f) continue; // the line does not head out through this edge
                float t = Cross(edge, start - a) / -denom;
                if (t < tExit)
                {
                    tExit = t;
                    exitEdge = i;
                }
            }

            if (exitEdge < 0)
            {
                position = OnPolygon(v, p, start);
                return blocked;
            }

            tExit = Math.Clamp(tExit, 0f, 1f);
            var hit = start + d * tExit;
            int next = p.Neighbours[exitEdge];
            if (next >= 0 && InMask(mesh.Polygons[next].Area, areaMask))
            {
                poly = next;
                start = hit;
                continue;
            }

            // A wall.
            blocked = true;
            var ea = v[ix[exitEdge]];
            var eb = v[ix[exitEdge + 1 == ix.Length ? 0 : exitEdge + 1]];
            var dir = new Vector3(eb.x - ea.x, 0f, eb.z - ea.z).Normalized;
            wallNormal = new Vector3(dir.z, 0f, -dir.x); // the right of the edge: outside a counter-clockwise polygon
            if (!slide)
            {
                position = OnPolygon(v, p, hit);
                return true;
            }

            var rest = end - hit;
            float along = rest.x * dir.x + rest.z * dir.z;
            start = hit;
            end = new Vector3(hit.x + dir.x * along, end.y, hit.z + dir.z * along);
            // Keep the slid end on the inner side of this wall.
            end = new Vector3(end.x - wallNormal.x * Epsilon * 0.5f, end.y, end.z - wallNormal.z * Epsilon * 0.5f);
            if (MathF.Abs(along) <= Epsilon)
            {
                position = OnPolygon(v, p, hit);
                return true;
            }
        }

        position = OnPolygon(v, mesh.Polygons[poly], start);
        return blocked;
    }
}
