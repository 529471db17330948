namespace Engine;

/// <summary>
/// A* over the polygons of one mesh. A polygon is entered at the middle of the portal it is entered through; the cost
/// is the length of the line through those middles. Ties in the open list go to the polygon queued first, so the
/// search is deterministic. The working arrays are kept between searches.
/// </summary>
internal sealed class NavPathSearch
{
    readonly NavMeshData mesh;
    readonly float[] cost;
    readonly int[] parent;
    readonly Vector3[] entry;
    readonly int[] seen;
    readonly bool[] closed;
    readonly List<int> visited = [];
    readonly PriorityQueue<int, (float F, int Order)> open = new();
    int stamp;

    public NavPathSearch(NavMeshData mesh)
    {
        this.mesh = mesh;
        int n = mesh.Polygons.Length;
        cost = new float[n];
        parent = new int[n];
        entry = new Vector3[n];
        seen = new int[n];
        closed = new bool[n];
    }

    /// <summary>
    /// Fills <paramref name="corridor"/> with the polygons from <paramref name="startPoly"/> to <paramref name="endPoly"/>;
    /// answers false when the end cannot be reached (or is -1), and then the corridor leads to the reached polygon
    /// nearest to <paramref name="target"/>.
    /// </summary>
    public bool Run(int startPoly, Vector3 start, int endPoly, Vector3 end, Vector3 target, int areaMask, List<int> corridor)
    {
        var polys = mesh.Polygons;
        var v = mesh.Vertices;
        var goal = endPoly >= 0 ? end : target;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }

        open.Clear();
        visited.Clear();
        int order = 0;
        Touch(startPoly, 0f, -1, start);
        open.Enqueue(startPoly, (Vector3.Distance(start, goal), order++));
        int reached = -1;
        while (open.TryDequeue(out int current, out _))
        {
            if (closed[current]) continue;
            closed[current] = true;
            visited.Add(current);
            if (current == endPoly)
            {
                reached = current;
                break;
            }

            var p = polys[current];
            var ix = p.Indices;
            for (int e = 0; e < ix.Length; e++)
            {
                int next = p.Neighbours[e];
                if (next < 0 || !NavGeometry.InMask(polys[next].Area, areaMask)) continue;
                if (seen[next] == stamp && closed[next]) continue;
                var mid = (v[ix[e]] + v[ix[e + 1 == ix.Length ? 0 : e + 1]]) * 0.5f;
                float g = cost[current] + Vector3.Distance(entry[current], mid);
                if (next == endPoly) g += Vector3.Distance(mid, end);
                if (seen[next] == stamp && g >= cost[next]) continue;
                Touch(next, g, current, mid);
                float h = next == endPoly ? 0f : Vector3.Distance(mid, goal);
                open.Enqueue(next, (g + h, order++));
            }
        }

        if (reached < 0)
        {
            // The reached polygon nearest to the target; on a tie the one reached first.
            float best = float.PositiveInfinity;
            foreach (int poly in visited)
            {
                float d = (NavGeometry.ClosestPoint(v, polys[poly], target) - target).SqrMagnitude;
                if (d < best)
                {
                    best = d;
                    reached = poly;
                }
            }
        }

        corridor.Clear();
        for (int poly = reached; poly >= 0; poly = parent[poly]) corridor.Add(poly);
        corridor.Reverse();
        return reached == endPoly;
    }

    void Touch(int poly, float g, int from, Vector3 at)
    {
        if (seen[poly] != stamp)
        {
            seen[poly] = stamp;
            closed[poly] = false;
        }

        cost[poly] = g;
        parent[poly] = from;
        entry[poly] = at;
    }
}

/// <summary>String pulling: the shortest ground-plane line through a corridor's portals, as corners.</summary>
internal static class Funnel
{
    public static void Pull(NavMeshData mesh, List<int> corridor, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
        int n = corridor.Count;
        if (n <= 1)
        {
            corners.Add(end);
            return;
        }

        // Portals seen walking the corridor: left and right end of each shared edge, then the end point itself.
        Span<Vector3> lefts = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        Span<Vector3> rights = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        var v = mesh.Vertices;
        for (int i = 0; i + 1 < n; i++)
        {
            var p = mesh.Polygons[corridor[i]];
            int e = Array.IndexOf(p.Neighbours, corridor[i + 1]);
            int a = p.Indices[e], b = p.Indices[e + 1 == p.Indices.Length ? 0 : e + 1];
            rights[i] = v[a];
            lefts[i] = v[b];
        }

        lefts[n - 1] = end;
        rights[n - 1] = end;

        var apex = start;
        var left = start;
        var right = start;
        int leftIndex = 0, rightIndex = 0;
        for (int i = 0; i < n; i++)
        {
            var l = lefts[i];
            var r = rights[i];

            // Tighten the right side.
            if (NavGeometry.Cross(right - apex, r - apex) >= 0f)
            {
                if (SamePoint(apex, right) || NavGeometry.Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left: the left point is a corner.
                    AddCorner(corners, left);
                    apex = left;
                    right = left;
                    rightIndex = leftIndex;
                    i = leftIndex;
                    continue;
                }
            }

            // Tighten the left side.
            if (NavGeometry.Cross(left - apex, l - apex) <= 0f)
            {
                if (SamePoint(apex, left) || NavGeometry.Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = right;
                    left = right;
                    leftIndex = rightIndex;
                    i = rightIndex;
                    continue;
                }
            }
        }

        if (corners.Count == 1) corners.Add(end);
        else AddCorner(corners, end);
    }

    static bool SamePoint(Vector3 a, Vector3 b) => NavGeometry.DistanceXZ(a, b) < 1e-5f;

    static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (!SamePoint(corners[^1], p)) corners.Add(p);
        else if (corners.Count > 1) corners[^1] = p;
    }
}
