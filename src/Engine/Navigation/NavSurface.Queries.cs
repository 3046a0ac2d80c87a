using System.Numerics;

namespace Fallow.Engine.Navigation;

internal sealed partial class NavSurface
{
    /// Walks a straight line over the mesh from a point on startPoly toward end. Blocked (true) where it meets the
    /// edge of the walkable area or an area the filter refuses; hit then holds the point, the wall normal and the
    /// distance travelled. Unblocked, hit holds the end point on the mesh.
    public bool Raycast(int startPoly, Vector3 start, Vector3 end, in NavQueryFilter filter, out NavHit hit)
    {
        hit = default;
        int cur = startPoly;
        float dx = end.X - start.X, dz = end.Z - start.Z;
        float tStart = 0;
        for (int guard = 0; guard < Polys.Count + 1; guard++)
        {
            var p = Polys[cur];
            var v = p.V;
            float tExit = 1; int exitEdge = -1;
            for (int i = 0; i < v.Length; i++)
            {
                var a = v[i]; var b = v[(i + 1) % v.Length];
                // outward normal of a counter-clockwise edge: (ez, -ex)
                float nx = b.Z - a.Z, nz = -(b.X - a.X);
                float den = nx * dx + nz * dz;
                if (den <= 1e-12f) continue;
                float t = (nx * (a.X - start.X) + nz * (a.Z - start.Z)) / den;
                if (t < tExit && t >= tStart - 1e-5f) { tExit = t; exitEdge = i; }
            }
            if (exitEdge < 0 || tExit >= 1)
            {
                hit.Position = p.OnSurface(end.X, end.Z);
                hit.Distance = Geo.Dist2D(start, end);
                hit.Mask = 1 << p.Area;
                return false;
            }
            var x = new Vector3(start.X + dx * tExit, 0, start.Z + dz * tExit);
            int next = -1;
            foreach (var l in p.Links)
            {
                if (l.OffMesh >= 0 || l.Edge != exitEdge) continue;
                var q = Polys[l.To];
                if (!q.Alive || !filter.Passes(q.Area)) continue;
                if (Geo.SegmentDist2D(x, l.A, l.B) < 1e-3f) { next = l.To; break; }
            }
            if (next < 0)
            {
                var a = v[exitEdge]; var b = v[(exitEdge + 1) % v.Length];
                hit.Hit = true;
                hit.Position = p.OnSurface(x.X, x.Z);
                hit.Normal = Vector3.Normalize(new Vector3(-(b.Z - a.Z), 0, b.X - a.X));
                hit.Distance = Geo.Dist2D(start, x);
                hit.Mask = 1 << p.Area;
                return true;
            }
            cur = next;
            tStart = tExit;
        }
        hit.Position = start;
        return false;
    }

    /// The nearest wall to a point on startPoly: the closest stretch of any polygon edge that leads nowhere the
    /// filter allows, found by spreading out from the start polygon.
    public bool ClosestEdge(int startPoly, Vector3 p, in NavQueryFilter filter, out NavHit hit)
    {
        hit = default;
        float best = float.MaxValue;
        int stamp = NextVisit();
        int head = 0, tail = 0;
        Push(ref tail, startPoly, stamp);
        Span<float> cut = stackalloc float[32];
        while (head < tail)
        {
            var poly = Polys[queue[head++]];
            var v = poly.V;
            for (int e = 0; e < v.Length; e++)
            {
                var a = v[e]; var b = v[(e + 1) % v.Length];
                float len = Geo.Dist2D(a, b);
                if (len < 1e-6f) continue;
                // intervals of the edge that lead somewhere
                int n = 0;
                foreach (var l in poly.Links)
                {
                    if (l.OffMesh >= 0 || l.Edge != e || n + 2 > cut.Length) continue;
                    var q = Polys[l.To];
                    if (!q.Alive || !filter.Passes(q.Area)) continue;
                    cut[n++] = Geo.Dist2D(a, l.A) / len; cut[n++] = Geo.Dist2D(a, l.B) / len;
                }
                SortPairs(cut[..n]);
                float from = 0;
                for (int k = 0; k <= n; k += 2)
                {
                    float to = k < n ? cut[k] : 1;
                    if (to - from > 1e-4f)
                    {
                        var sa = Vector3.Lerp(a, b, from); var sb = Vector3.Lerp(a, b, to);
                        var c = Geo.ClosestOnSegment2D(p, sa, sb);
                        float d = Geo.Dist2D(c, p);
                        if (d < best)
                        {
                            best = d;
                            hit.Hit = true;
                            hit.Position = poly.OnSurface(c.X, c.Z);
                            hit.Normal = Vector3.Normalize(new Vector3(-(b.Z - a.Z), 0, b.X - a.X));
                            hit.Distance = d;
                            hit.Mask = 1 << poly.Area;
                        }
                    }
                    if (k < n) from = MathF.Max(from, cut[k + 1]);
                }
            }
            foreach (var l in poly.Links)
            {
                if (l.OffMesh >= 0 || visit[l.To] == stamp) continue;
                var q = Polys[l.To];
                if (!q.Alive || !filter.Passes(q.Area)) continue;
                if (Geo.Dist2D(q.Closest2D(p), p) >= best) continue;
                Push(ref tail, l.To, stamp);
            }
        }
        return hit.Hit;
    }

    // sorts (start, end) pairs by start
    static void SortPairs(Span<float> pairs)
    {
        for (int i = 2; i < pairs.Length; i += 2)
            for (int j = i; j >= 2 && pairs[j] < pairs[j - 2]; j -= 2)
            {
                (pairs[j], pairs[j - 2]) = (pairs[j - 2], pairs[j]);
                (pairs[j + 1], pairs[j - 1]) = (pairs[j - 1], pairs[j + 1]);
            }
    }

    void Push(ref int tail, int id, int stamp)
    {
        if (tail == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queue[tail++] = id;
        visit[id] = stamp;
    }

    /// Moves from a point on startPoly toward end, staying on the mesh: the end itself when it can be reached
    /// within the polygons near the way, otherwise the nearest point to it there (sliding along walls).
    public int MoveAlongSurface(int startPoly, Vector3 start, Vector3 end, in NavQueryFilter filter, out Vector3 result)
    {
        float radius = Geo.Dist2D(start, end) + 1e-3f;
        int stamp = NextVisit();
        int head = 0, tail = 0;
        Push(ref tail, startPoly, stamp);
        int bestPoly = startPoly;
        var bestPos = start;
        float bestDist = float.MaxValue;
        while (head < tail && head < 48)
        {
            int id = queue[head++];
            var poly = Polys[id];
            if (poly.Contains2D(end)) { result = poly.OnSurface(end.X, end.Z); return id; }
            var c = poly.Closest2D(end);
            float d = Geo.Dist2DSq(c, end);
            if (d < bestDist) { bestDist = d; bestPos = c; bestPoly = id; }
            foreach (var l in poly.Links)
            {
                if (l.OffMesh >= 0 || visit[l.To] == stamp) continue;
                var q = Polys[l.To];
                if (!q.Alive || !filter.Passes(q.Area)) continue;
                if (Geo.SegmentDist2D(start, l.A, l.B) > radius) continue;
                Push(ref tail, l.To, stamp);
            }
        }
        result = bestPos;
        return bestPoly;
    }

    // This surface's triangles alone, kept for the version of the live mesh they were worked out for: a cached
    // mesh works them out while its scene loads, not when the first character asks at the first frame.
    NavTriangulation? triangulated;
    int triangulatedVersion;

    /// The live polygons as triangles, in arrays of the caller's own.
    public NavTriangulation Triangulation()
    {
        PrepareTriangulation();
        var t = triangulated!;
        return new NavTriangulation((Vector3[])t.Vertices.Clone(), (int[])t.Indices.Clone(), (int[])t.Areas.Clone());
    }

    /// Adds this surface's triangles to those of others, with the vertices they share taken once: the same
    /// lists as triangulating its polygons into them.
    public void AppendTriangulation(List<Vector3> vertices, List<int> indices, List<int> areas, Dictionary<Vector3, int> shared)
    {
        PrepareTriangulation();
        var t = triangulated!;
        var index = new int[t.Vertices.Length];
        for (int i = 0; i < index.Length; i++)
        {
            var v = t.Vertices[i];
            if (!shared.TryGetValue(v, out int k)) { k = vertices.Count; vertices.Add(v); shared[v] = k; }
            index[i] = k;
        }
        foreach (int i in t.Indices) indices.Add(index[i]);
        areas.AddRange(t.Areas);
    }

    public void PrepareTriangulation()
    {
        if (triangulated is not null && triangulatedVersion == Version) return;
        var verts = new List<Vector3>(); var idx = new List<int>(); var areas = new List<int>();
        Triangulate(verts, idx, areas, new Dictionary<Vector3, int>());
        triangulated = new NavTriangulation(verts.ToArray(), idx.ToArray(), areas.ToArray());
        triangulatedVersion = Version;
    }

    public void Triangulate(List<Vector3> vertices, List<int> indices, List<int> areas, Dictionary<Vector3, int> shared)
    {
        Span<int> ids = stackalloc int[64];
        foreach (var p in Polys)
        {
            if (!p.Alive || p.V.Length > ids.Length) continue;
            for (int i = 0; i < p.V.Length; i++)
            {
                if (!shared.TryGetValue(p.V[i], out int k)) { k = vertices.Count; vertices.Add(p.V[i]); shared[p.V[i]] = k; }
                ids[i] = k;
            }
            for (int i = 1; i + 1 < p.V.Length; i++)
            {
                indices.Add(ids[0]); indices.Add(ids[i]); indices.Add(ids[i + 1]);
                areas.Add(p.Area);
            }
        }
    }
}
