using System.Numerics;

namespace Fallow.Engine.Navigation;

internal sealed partial class NavSurface
{
    // A* state, indexed by polygon id; a search stamp tells current entries from old ones.
    float[] g = Array.Empty<float>();
    int[] parent = Array.Empty<int>(), parentLink = Array.Empty<int>(), seen = Array.Empty<int>(), closed = Array.Empty<int>();
    Vector3[] entry = Array.Empty<Vector3>();
    int searchStamp;
    (float F, int Id)[] heap = new (float, int)[256];
    int heapCount;
    readonly List<(Vector3 Left, Vector3 Right)> portals = new(128);

    /// Number of polygons the last search took from its open list.
    public int LastExpanded { get; private set; }

    /// Most polygons one search takes from its open list; a search that runs out ends Partial at the nearest
    /// point it reached (a way into a closed-off pocket would otherwise search the whole mesh).
    public static int MaxSearchNodes { get; set; } = 4096;

    void EnsureSearchArrays()
    {
        int n = Polys.Count;
        if (g.Length >= n) return;
        n = Math.Max(n, g.Length * 2);
        g = new float[n]; parent = new int[n]; parentLink = new int[n]; seen = new int[n]; closed = new int[n];
        entry = new Vector3[n];
        searchStamp = 0;
        // most searches push each polygon about once: room for that from the start, not grown in play
        if (heap.Length < n) heap = new (float, int)[n];
    }

    /// Finds the cheapest way from start (on startPoly) to end (on endPoly, or -1 when the end is not on the mesh)
    /// and fills the path with its polygons and corners. Complete when it reaches endPoly; otherwise Partial, ending
    /// at the reachable point nearest the end.
    public void FindPath(int startPoly, Vector3 start, int endPoly, Vector3 end, in NavQueryFilter filter, NavPath path)
    {
        path.Clear();
        path.Surface = this;
        EnsureSearchArrays();
        int stamp = ++searchStamp;
        heapCount = 0;
        LastExpanded = 0;

        g[startPoly] = 0; parent[startPoly] = -1; parentLink[startPoly] = -1; entry[startPoly] = start; seen[startPoly] = stamp;
        HeapPush(Vector3.Distance(start, end) * 0.999f, startPoly);
        int best = startPoly;
        float bestDist = float.MaxValue;
        bool found = false;
        while (heapCount > 0)
        {
            var (f, id) = HeapPop();
            if (closed[id] == stamp) continue;
            closed[id] = stamp;
            LastExpanded++;
            if (id == endPoly) { best = id; found = true; break; }
            var poly = Polys[id];
            // nearest polygon to the end so far, for a partial path (bounds first: most are farther)
            float bx = MathF.Max(0, MathF.Max(poly.MinX - end.X, end.X - poly.MaxX)), bz = MathF.Max(0, MathF.Max(poly.MinZ - end.Z, end.Z - poly.MaxZ));
            if (bx * bx + bz * bz < bestDist * bestDist)
            {
                float d = Vector3.Distance(poly.Closest2D(end), end);
                if (d < bestDist) { bestDist = d; best = id; }
            }
            if (LastExpanded >= MaxSearchNodes) break;
            float cost = filter.GetAreaCost(poly.Area);
            var links = poly.Links;
            for (int i = 0; i < links.Length; i++)
            {
                ref var l = ref links[i];
                int to = l.To;
                // the closed mark first: most ways out of a polygon deep in a search lead back into closed ones,
                // and the mark is read without loading the polygon
                if (closed[to] == stamp) continue;
                var q = Polys[to];
                if (!q.Alive || !filter.Passes(q.Area)) continue;
                Vector3 at;
                float ng;
                if (l.OffMesh >= 0)
                {
                    var link = offMesh[l.OffMesh];
                    if (link is null || !filter.Passes(link.Area)) continue;
                    at = l.B;
                    ng = g[id] + Vector3.Distance(entry[id], l.A) * cost + Vector3.Distance(l.A, l.B) * link.Cost;
                }
                else
                {
                    at = (l.A + l.B) * 0.5f;
                    ng = g[id] + Vector3.Distance(entry[id], at) * cost;
                }
                float h;
                if (to == endPoly) { ng += Vector3.Distance(at, end) * filter.GetAreaCost(q.Area); h = 0; }
                else h = Vector3.Distance(at, end) * 0.999f;
                if (seen[to] == stamp && ng >= g[to]) continue;
                seen[to] = stamp; g[to] = ng; parent[to] = id; parentLink[to] = i; entry[to] = at;
                HeapPush(ng + h, to);
            }
        }

        // polygons from start to the best one
        int count = 0;
        for (int p = best; p >= 0; p = parent[p]) count++;
        for (int i = 0; i < count; i++) { path.Polys.Add(0); path.Stamps.Add(0); path.Via.Add(-1); }
        int k = count - 1;
        for (int p = best; p >= 0; p = parent[p], k--)
        {
            path.Polys[k] = p; path.Stamps[k] = Polys[p].Stamp; path.Via[k] = k == 0 ? -1 : parentLink[p];
        }
        var last = Polys[best];
        var endPoint = found ? end : last.Closest2D(end);
        path.Status = found ? NavPathStatus.Complete : NavPathStatus.Partial;
        StraightPath(start, endPoint, path.Polys, path.Via, 0, path.CornerList, path.CornerLink);
    }

    void HeapPush(float f, int id)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].F <= f) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = (f, id);
    }

    (float F, int Id) HeapPop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int c = i * 2 + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heap[c + 1].F < heap[c].F) c++;
            if (heap[c].F >= last.F) break;
            heap[i] = heap[c];
            i = c;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }

    /// The corners of the shortest line through a corridor of polygons, from start (on polys[from]) to end: string
    /// pulling through the portals between them; an off-mesh link adds its two ends as corners.
    public void StraightPath(Vector3 start, Vector3 end, List<int> polys, List<int> via, int from, List<Vector3> corners, List<int> cornerLink)
    {
        corners.Clear();
        cornerLink.Clear();
        corners.Add(start);
        cornerLink.Add(-1);
        portals.Clear();
        portals.Add((start, start));
        for (int i = from + 1; i < polys.Count; i++)
        {
            int vi = via[i];
            var prevLinks = Polys[polys[i - 1]].Links;
            if (vi < 0 || vi >= prevLinks.Length) break;
            var l = prevLinks[vi];
            if (l.OffMesh >= 0)
            {
                portals.Add((l.A, l.A));
                Funnel(corners, cornerLink);
                cornerLink[^1] = l.OffMesh;   // the funnel ended on the link's start
                corners.Add(l.B);
                cornerLink.Add(-1);
                portals.Clear();
                portals.Add((l.B, l.B));
            }
            else portals.Add((l.B, l.A));   // leaving a counter-clockwise polygon, B is on the left
        }
        portals.Add((end, end));
        Funnel(corners, cornerLink);
        DropStraightCorners(corners, cornerLink);
    }

    // A corner on the straight line between its neighbours adds nothing (portals meeting in T-junctions leave some).
    static void DropStraightCorners(List<Vector3> corners, List<int> cornerLink)
    {
        for (int i = corners.Count - 2; i >= 1; i--)
        {
            if (cornerLink[i] >= 0 || cornerLink[i - 1] >= 0) continue;
            var a = corners[i - 1]; var b = corners[i]; var c = corners[i + 1];
            float len = Geo.Dist2D(a, c);
            if (len < 1e-4f || MathF.Abs(Geo.Cross(a, c, b)) / len > 1e-3f) continue;
            var ab = b - a; var ac = c - a;
            if (ab.X * ac.X + ab.Z * ac.Z < 0 || Geo.Dist2DSq(a, b) > Geo.Dist2DSq(a, c)) continue;
            corners.RemoveAt(i);
            cornerLink.RemoveAt(i);
        }
    }

    // String pulling over `portals` (its first entry is the apex already in corners); appends the corners after it.
    void Funnel(List<Vector3> corners, List<int> cornerLink)
    {
        var apex = portals[0].Left;
        var left = apex; var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals.Count; i++)
        {
            var (pl, pr) = portals[i];
            // tighten the right side
            if (Geo.Cross(apex, right, pr) >= 0)
            {
                if (Geo.Equal2D(apex, right) || Geo.Cross(apex, left, pr) < 0) { right = pr; rightIndex = i; }
                else
                {
                    Add(corners, cornerLink, left);
                    apex = left; apexIndex = leftIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // tighten the left side
            if (Geo.Cross(apex, left, pl) <= 0)
            {
                if (Geo.Equal2D(apex, left) || Geo.Cross(apex, right, pl) > 0) { left = pl; leftIndex = i; }
                else
                {
                    Add(corners, cornerLink, right);
                    apex = right; apexIndex = rightIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        Add(corners, cornerLink, portals[^1].Left);
    }

    static void Add(List<Vector3> corners, List<int> cornerLink, Vector3 p)
    {
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], p) < 1e-8f) return;
        corners.Add(p);
        cornerLink.Add(-1);
    }
}
