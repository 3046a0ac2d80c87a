using System.Numerics;

namespace Fallow.Engine.Navigation;

/// A navigation mesh in use: the baked polygons with their links, the pieces carving has cut, the off-mesh links,
/// and a grid over the polygons for finding them by position. Main thread only.
internal sealed partial class NavSurface
{
    public readonly NavMeshData Data;
    public readonly NavBakeSettings Settings;
    public readonly object? Owner;
    public int AgentTypeId => Settings.AgentTypeId;

    /// Rises on every change of the live mesh (carving, off-mesh links).
    public int Version;

    internal readonly List<NavPoly> Polys = new();
    readonly Stack<int> freeSlots = new();
    readonly List<int>?[] piecesOfBase;

    // grid over live polygons and over baked ones (carving looks up the latter)
    readonly float gx, gz, gsize;
    readonly int gw, gd;
    readonly List<int>[] buckets;
    readonly List<int>[] baseBuckets;

    // scratch for searches
    int[] visit = Array.Empty<int>();
    int visitStamp;
    int[] queue = new int[64];

    public NavSurface(NavMeshData data, object? owner)
    {
        Data = data;
        Settings = data.Settings;
        Owner = owner;
        int n = data.PolygonCount;
        piecesOfBase = new List<int>?[n];
        for (int i = 0; i < n; i++)
        {
            var v = new Vector3[data.PolyCount[i]];
            Array.Copy(data.Vertices, data.PolyStart[i], v, 0, v.Length);
            var p = new NavPoly { Id = i, Base = i, V = v, Area = data.PolyArea[i], Plane = data.PolyPlane[i] };
            p.UpdateBounds();
            Polys.Add(p);
        }
        gsize = 8f;
        gx = data.BoundsMin.X - 1; gz = data.BoundsMin.Z - 1;
        gw = Math.Max(1, (int)MathF.Ceiling((data.BoundsMax.X + 1 - gx) / gsize));
        gd = Math.Max(1, (int)MathF.Ceiling((data.BoundsMax.Z + 1 - gz) / gsize));
        buckets = new List<int>[gw * gd];
        baseBuckets = new List<int>[gw * gd];
        for (int i = 0; i < buckets.Length; i++) { buckets[i] = new List<int>(); baseBuckets[i] = new List<int>(); }
        foreach (var p in Polys) { AddToGrid(buckets, p); AddToGrid(baseBuckets, p); }
        foreach (var p in Polys) BuildLinks(p);
    }

    public int PolyCapacity => Polys.Count;

    // ---- grid

    void CellRange(float minX, float maxX, float minZ, float maxZ, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - gx) / gsize), 0, gw - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - gx) / gsize), 0, gw - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - gz) / gsize), 0, gd - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - gz) / gsize), 0, gd - 1);
    }

    void AddToGrid(List<int>[] grid, NavPoly p)
    {
        CellRange(p.MinX, p.MaxX, p.MinZ, p.MaxZ, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) grid[x + z * gw].Add(p.Id);
    }

    void RemoveFromGrid(NavPoly p)
    {
        CellRange(p.MinX, p.MaxX, p.MinZ, p.MaxZ, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) buckets[x + z * gw].Remove(p.Id);
    }

    int NextVisit()
    {
        if (visit.Length < Polys.Count)
        {
            visit = new int[Polys.Count * 2]; visitStamp = 0;
            // a search queues each polygon once at most, so the queue never grows in one
            if (queue.Length < visit.Length) queue = new int[visit.Length];
        }
        return ++visitStamp;
    }

    // ---- links

    /// Live polygons that stand for a baked polygon (itself, or the pieces carving left of it).
    IEnumerable<int> LiveOf(int baseIndex)
    {
        var pieces = piecesOfBase[baseIndex];
        if (pieces is null) { if (Polys[baseIndex].Alive) yield return baseIndex; }
        else foreach (int p in pieces) yield return p;
    }

    IEnumerable<int> Candidates(NavPoly p)
    {
        foreach (int q in LiveOf(p.Base)) if (q != p.Id) yield return q;
        for (int i = Data.AdjStart[p.Base], e = Data.AdjStart[p.Base + 1]; i < e; i++)
            foreach (int q in LiveOf(Data.Adj[i])) yield return q;
    }

    /// Finds the stretches of p's edges that lie on edges of its possible neighbours, where the two surfaces are
    /// within a step of each other.
    void BuildLinks(NavPoly p)
    {
        var links = new List<PolyLink>();
        float maxStep = Settings.StepHeight + 2 * Settings.CellY + 0.01f;
        var v = p.V;
        foreach (int qi in Candidates(p))
        {
            var q = Polys[qi];
            if (q.MinX > p.MaxX + 0.01f || q.MaxX < p.MinX - 0.01f || q.MinZ > p.MaxZ + 0.01f || q.MaxZ < p.MinZ - 0.01f) continue;
            for (int e = 0; e < v.Length; e++)
            {
                var a = v[e]; var b = v[(e + 1) % v.Length];
                float dx = b.X - a.X, dz = b.Z - a.Z, len = MathF.Sqrt(dx * dx + dz * dz);
                if (len < 1e-5f) continue;
                float ux = dx / len, uz = dz / len;
                var w = q.V;
                for (int f = 0; f < w.Length; f++)
                {
                    var c = w[f]; var d = w[(f + 1) % w.Length];
                    if (MathF.Abs(ux * (c.Z - a.Z) - uz * (c.X - a.X)) > 2e-3f || MathF.Abs(ux * (d.Z - a.Z) - uz * (d.X - a.X)) > 2e-3f) continue;
                    if (ux * (d.X - c.X) + uz * (d.Z - c.Z) >= 0) continue;   // edges of neighbours run opposite ways
                    float tc = ux * (c.X - a.X) + uz * (c.Z - a.Z), td = ux * (d.X - a.X) + uz * (d.Z - a.Z);
                    float lo = MathF.Max(0, MathF.Min(tc, td)), hi = MathF.Min(len, MathF.Max(tc, td));
                    if (hi - lo < 1e-3f) continue;
                    // keep the part where the two surfaces are within a step (their height gap is linear along it)
                    var p0 = new Vector3(a.X + ux * lo, 0, a.Z + uz * lo);
                    var p1 = new Vector3(a.X + ux * hi, 0, a.Z + uz * hi);
                    float g0 = p.Y(p0.X, p0.Z) - q.Y(p0.X, p0.Z), g1 = p.Y(p1.X, p1.Z) - q.Y(p1.X, p1.Z);
                    if (!ClipLinear(g0, g1, maxStep, out float s0, out float s1)) continue;
                    float l0 = lo + (hi - lo) * s0, l1 = lo + (hi - lo) * s1;
                    if (l1 - l0 < 1e-3f) continue;
                    links.Add(new PolyLink
                    {
                        To = qi, Edge = e, OffMesh = -1,
                        A = p.OnSurface(a.X + ux * l0, a.Z + uz * l0),
                        B = p.OnSurface(a.X + ux * l1, a.Z + uz * l1),
                    });
                }
            }
        }
        p.Links = links.ToArray();
    }

    // The part of [0, 1] where |g0 + (g1 - g0) s| <= limit.
    static bool ClipLinear(float g0, float g1, float limit, out float s0, out float s1)
    {
        s0 = 0; s1 = 1;
        float dg = g1 - g0;
        if (MathF.Abs(dg) < 1e-7f) return MathF.Abs(g0) <= limit;
        float a = (limit - g0) / dg, b = (-limit - g0) / dg;
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        s0 = MathF.Max(0, lo); s1 = MathF.Min(1, hi);
        return s1 > s0;
    }

    // ---- finding polygons

    /// The nearest point of a polygon the filter allows, within maxDistance of p (3D).
    public bool FindNearest(Vector3 p, float maxDistance, in NavQueryFilter filter, out int poly, out Vector3 point, out float distance)
    {
        poly = -1; point = p; distance = float.MaxValue;
        if (!(maxDistance >= 0)) return false;
        int stamp = NextVisit();
        float px = Math.Clamp(p.X, gx, gx + gw * gsize - 1e-3f), pz = Math.Clamp(p.Z, gz, gz + gd * gsize - 1e-3f);
        float outside = MathF.Sqrt((px - p.X) * (px - p.X) + (pz - p.Z) * (pz - p.Z));
        int cx = Math.Clamp((int)((px - gx) / gsize), 0, gw - 1), cz = Math.Clamp((int)((pz - gz) / gsize), 0, gd - 1);
        // how far p lies inside its own cell: ring r of cells around it is at least (r - 1) cells plus this away
        float inner = MathF.Min(MathF.Min(px - (gx + cx * gsize), gx + (cx + 1) * gsize - px), MathF.Min(pz - (gz + cz * gsize), gz + (cz + 1) * gsize - pz));
        int maxRing = Math.Max(gw, gd);
        for (int r = 0; r <= maxRing; r++)
        {
            float bound = r == 0 ? 0 : (r - 1) * gsize + inner - outside;
            if (bound > MathF.Min(distance, maxDistance)) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= gd) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if (x >= 0 && x < gw)
                        foreach (int id in buckets[x + z * gw])
                        {
                            if (visit[id] == stamp) continue;
                            visit[id] = stamp;
                            var q = Polys[id];
                            if (!q.Alive || !filter.Passes(q.Area)) continue;
                            float bx = MathF.Max(0, MathF.Max(q.MinX - p.X, p.X - q.MaxX)), bz = MathF.Max(0, MathF.Max(q.MinZ - p.Z, p.Z - q.MaxZ));
                            float limit = MathF.Min(distance, maxDistance);
                            if (bx * bx + bz * bz > limit * limit) continue;
                            var c = q.Closest2D(p);
                            float d = Vector3.Distance(c, p);
                            if (d < distance && d <= maxDistance) { distance = d; poly = id; point = c; }
                        }
                    if (r == 0) break;
                }
            }
        }
        return poly >= 0;
    }

    public int AreaOf(int poly) => Polys[poly].Area;
}
