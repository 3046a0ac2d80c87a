/*
 * Cuts obstacle footprints out of the baked navigation polygons at runtime and keeps off-mesh
 * links attached to whatever polygons result. SetCarve records a shape, collects the baked
 * polygons its old and new boxes touch, and Recut replaces each with the convex pieces left over,
 * or brings the whole polygon back when nothing cuts it. Polygon links are rebuilt only after all
 * the cutting, and RelinkOffMesh must come last because it appends to those arrays. RelinkOffMesh
 * also raises Version, which makes PrepareTriangulation rebuild its cached triangles.
 */
using System.Numerics;

namespace Fallow.Engine.Navigation;

/// The footprint an obstacle cuts out of the mesh: a convex outline in (x, z), counter-clockwise, already widened
/// by the agent radius, and the heights it spans.
internal sealed class CarveShape
{
    public Vector3[] Outline = Array.Empty<Vector3>();
    public float MinY, MaxY;
    public float MinX, MaxX, MinZ, MaxZ;

    public static CarveShape From(Vector3[] outline, float minY, float maxY)
    {
        // The box starts inverted so the first vertex sets both ends. The outline array is kept,
        // not copied, so editing it afterwards would leave the box stale.
        var s = new CarveShape { Outline = outline, MinY = minY, MaxY = maxY, MinX = float.MaxValue, MinZ = float.MaxValue, MaxX = float.MinValue, MaxZ = float.MinValue };
        foreach (var v in outline) { s.MinX = MathF.Min(s.MinX, v.X); s.MaxX = MathF.Max(s.MaxX, v.X); s.MinZ = MathF.Min(s.MinZ, v.Z); s.MaxZ = MathF.Max(s.MaxZ, v.Z); }
        return s;
    }
}

/// An off-mesh link as the surface holds it: both ends snapped to polygons.
internal sealed class OffMeshLink
{
    public NavLink? Owner;
    public Vector3 Start, End;
    public bool Bidirectional = true;
    public byte Area = NavAreas.Jump;
    public float CostOverride = -1;
    public string Tag = "";
    public int StartPoly = -1, EndPoly = -1;
    public Vector3 SnappedStart, SnappedEnd;
    /// <summary>
    /// An override below 1, such as the default -1 or 0.5, is ignored and the area cost applies.
    /// FindPath estimates the remaining way at 0.999 per unit, so a cheaper link would break that
    /// lower bound.
    /// </summary>
    public float Cost => CostOverride >= 1 ? CostOverride : NavAreas.GetCost(Area);
}

internal sealed partial class NavSurface
{
    /// <summary>
    /// Keyed by object identity, so moving or removing a carve needs the same key instance that set
    /// it.
    /// </summary>
    readonly Dictionary<object, CarveShape> carves = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Removed links leave a null slot, since PolyLink.OffMesh and path corners refer to links by
    /// their index here.
    /// </summary>
    internal readonly List<OffMeshLink?> offMesh = new();
    readonly List<int> polysWithOffMesh = new();

    /// Sets (or with null removes) the footprint an obstacle cuts, and re-cuts the polygons it touched or touches.
    public void SetCarve(object key, CarveShape? shape)
    {
        // A set, because a polygon can sit in several grid cells and be touched by both the old
        // and the new shape.
        var affected = new HashSet<int>();
        if (carves.TryGetValue(key, out var old)) { AddTouchedBases(old, affected); carves.Remove(key); }
        if (shape is not null) { carves[key] = shape; AddTouchedBases(shape, affected); }
        if (affected.Count > 0) Recut(affected);
    }

    void AddTouchedBases(CarveShape s, HashSet<int> into)
    {
        CellRange(s.MinX, s.MaxX, s.MinZ, s.MaxZ, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                foreach (int b in baseBuckets[x + z * gw])
                    if (Touches(s, b)) into.Add(b);
    }

    bool Touches(CarveShape s, int baseIndex)
    {
        // Measured on the baked vertices, so the answer doesn't depend on how the polygon is
        // currently cut.
        int start = Data.PolyStart[baseIndex], n = Data.PolyCount[baseIndex];
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var v = Data.Vertices[start + i];
            minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X); minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z);
        }
        // an obstacle blocks a floor when it reaches into the space an agent standing there takes up
        if (s.MaxY < minY - 0.05f || s.MinY > maxY + Settings.AgentHeight) return false;
        // Strict comparisons: a box that only shares a border with the polygon doesn't touch it.
        return s.MaxX > minX && s.MinX < maxX && s.MaxZ > minZ && s.MinZ < maxZ;
    }

    void Recut(HashSet<int> bases)
    {
        var relink = new HashSet<int>();
        foreach (int b in bases)
        {
            // take the old live polygons of this baked one off the mesh
            var pieces = piecesOfBase[b];
            if (pieces is null) { if (Polys[b].Alive) { RemoveFromGrid(Polys[b]); Polys[b].Alive = false; Polys[b].Links = Array.Empty<PolyLink>(); } }
            else
            {
                // The slot goes back for reuse, and the raised stamp makes it differ from the one
                // a path recorded for this id.
                foreach (int id in pieces) { var p = Polys[id]; RemoveFromGrid(p); p.Alive = false; p.Links = Array.Empty<PolyLink>(); p.Stamp++; freeSlots.Push(id); }
                piecesOfBase[b] = null;
            }
            Polys[b].Stamp++;

            var outline = new List<Vector3[]> { Polys[b].V };
            bool cut = false;
            foreach (var s in carves.Values)
            {
                if (!Touches(s, b)) continue;
                // Set on box contact alone, so a polygon the outline misses is still replaced by
                // one uncut piece. One that is covered entirely gets an empty list and has no live
                // polygon.
                cut = true;
                var next = new List<Vector3[]>();
                foreach (var piece in outline) Subtract(piece, s.Outline, next);
                outline = next;
            }
            if (!cut)
            {
                // The baked polygon keeps its own slot and vertices while cut, so reviving it
                // needs only the grid entry and new links.
                Polys[b].Alive = true;
                AddToGrid(buckets, Polys[b]);
                relink.Add(b);
            }
            else
            {
                var list = new List<int>();
                var basePoly = Polys[b];
                foreach (var piece in outline)
                {
                    var p = NewPoly();
                    p.Base = b; p.Area = basePoly.Area; p.Plane = basePoly.Plane; p.Alive = true;
                    p.V = new Vector3[piece.Length];
                    for (int i = 0; i < piece.Length; i++) p.V[i] = basePoly.OnSurface(piece[i].X, piece[i].Z);
                    p.UpdateBounds();
                    p.Stamp++;
                    AddToGrid(buckets, p);
                    list.Add(p.Id);
                    relink.Add(p.Id);
                }
                piecesOfBase[b] = list;
            }
            // Neighbours outside the cut set are relinked too, as their links may still point to
            // retired slots.
            for (int i = Data.AdjStart[b], e = Data.AdjStart[b + 1]; i < e; i++)
                foreach (int q in LiveOf(Data.Adj[i])) relink.Add(q);
        }
        foreach (int id in relink) { BuildLinks(Polys[id]); Polys[id].Stamp++; }
        RelinkOffMesh();
    }

    NavPoly NewPoly()
    {
        // A reused slot keeps its Id and its Stamp, which goes on counting up; the caller must
        // fill in the rest.
        if (freeSlots.Count > 0) { var p = Polys[freeSlots.Pop()]; p.Links = Array.Empty<PolyLink>(); return p; }
        var n = new NavPoly { Id = Polys.Count };
        Polys.Add(n);
        return n;
    }

    /// Appends the convex pieces of polygon p that lie outside the convex outline f.
    static void Subtract(Vector3[] p, Vector3[] f, List<Vector3[]> into)
    {
        if (!Overlap(p, f)) { into.Add(p); return; }
        var rest = p;
        // Each outline edge splits off what lies outside it and passes the remainder on; what is
        // left at the end is the hole. A 4 by 4 square with a unit hole at 1..2 on both axes,
        // starting from the low z edge, yields areas 4, 6, 4 and 1, which is 16 less 1.
        for (int i = 0; i < f.Length && rest.Length >= 3; i++)
        {
            var a = f[i]; var b = f[(i + 1) % f.Length];
            var outside = ClipByLine(rest, a, b, keepLeft: false);
            if (outside.Length >= 3 && Area2D(outside) > 1e-4f) into.Add(outside);
            rest = ClipByLine(rest, a, b, keepLeft: true);
        }
    }

    static Vector3[] ClipByLine(Vector3[] poly, Vector3 a, Vector3 b, bool keepLeft)
    {
        var result = new List<Vector3>(poly.Length + 2);
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i, i++)
        {
            float di = Geo.Cross(a, b, poly[i]), dj = Geo.Cross(a, b, poly[j]);
            if (!keepLeft) { di = -di; dj = -dj; }
            bool ini = di > 0, inj = dj > 0;
            // Distances have opposite signs or one is zero, so the divisor can't be zero. With dj
            // = 3 and di = -1, t = 0.75 of the way from j to i.
            if (ini != inj) { float t = dj / (dj - di); result.Add(poly[j] + (poly[i] - poly[j]) * t); }
            if (ini) result.Add(poly[i]);
        }
        return result.ToArray();
    }

    static float Area2D(Vector3[] poly)
    {
        // Positive for counter-clockwise outlines, so Subtract's threshold drops slivers.
        float a = 0;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i, i++) a += poly[j].X * poly[i].Z - poly[i].X * poly[j].Z;
        return a * 0.5f;
    }

    // Separating axes of two convex outlines in (x, z).
    static bool Overlap(Vector3[] p, Vector3[] q) => !Separated(p, q) && !Separated(q, p);

    static bool Separated(Vector3[] axesOf, Vector3[] other)
    {
        for (int i = 0; i < axesOf.Length; i++)
        {
            var a = axesOf[i]; var b = axesOf[(i + 1) % axesOf.Length];
            bool allOutside = true;
            // The tolerance makes outlines that merely share an edge count as separated.
            foreach (var v in other) if (Geo.Cross(a, b, v) > 1e-5f) { allOutside = false; break; }
            if (allOutside) return true;
        }
        return false;
    }

    // ---- off-mesh links

    public int AddOffMesh(OffMeshLink link)
    {
        offMesh.Add(link);
        RelinkOffMesh();
        return offMesh.Count - 1;
    }

    public void RemoveOffMesh(int index)
    {
        if (index < 0 || index >= offMesh.Count) return;
        offMesh[index] = null;
        RelinkOffMesh();
    }

    /// <summary>
    /// Needed after changing a registered link's fields, since snapping and costs of direction are
    /// only applied on relinking.
    /// </summary>
    public void UpdateOffMesh() => RelinkOffMesh();

    /// Snaps every off-mesh link's ends to the mesh again and rebuilds the polygon links they add.
    void RelinkOffMesh()
    {
        foreach (int id in polysWithOffMesh)
        {
            var p = Polys[id];
            // in loops, not queries: links register in the first frame of play, where a query's generic code over
            // the link records would be compiled then
            int kept = 0;
            foreach (var l in p.Links) if (l.OffMesh < 0) kept++;
            if (kept == p.Links.Length) continue;
            var links = new PolyLink[kept];
            kept = 0;
            foreach (var l in p.Links) if (l.OffMesh < 0) links[kept++] = l;
            p.Links = links; p.Stamp++;
        }
        polysWithOffMesh.Clear();
        var all = new NavQueryFilter(AgentTypeId, NavAreas.AllAreas);
        // Ends may snap up to two agent radii away, but at least 1 unit: a radius of 0.3 gives 1,
        // and 0.8 gives 1.6.
        float reach = MathF.Max(Settings.AgentRadius * 2, 1f);
        for (int i = 0; i < offMesh.Count; i++)
        {
            var link = offMesh[i];
            if (link is null) continue;
            // Stays -1 when either end finds no polygon or both land on the same one; the link
            // then adds nothing until a later relink succeeds.
            link.StartPoly = link.EndPoly = -1;
            if (!FindNearest(link.Start, reach, all, out int sp, out var ss, out _)) continue;
            if (!FindNearest(link.End, reach, all, out int ep, out var se, out _)) continue;
            if (sp == ep) continue;
            link.StartPoly = sp; link.EndPoly = ep; link.SnappedStart = ss; link.SnappedEnd = se;
            AddLink(sp, new PolyLink { To = ep, Edge = -1, A = ss, B = se, OffMesh = i });
            if (link.Bidirectional) AddLink(ep, new PolyLink { To = sp, Edge = -1, A = se, B = ss, OffMesh = i });
        }
        Version++;
        NavMesh.Changed();
    }

    void AddLink(int poly, PolyLink l)
    {
        // Appending keeps earlier indices valid, which matters because paths store their way
        // through a polygon as an index into Links.
        var p = Polys[poly];
        var a = new PolyLink[p.Links.Length + 1];
        p.Links.CopyTo(a, 0);
        a[^1] = l;
        p.Links = a;
        p.Stamp++;
        if (!polysWithOffMesh.Contains(poly)) polysWithOffMesh.Add(poly);
    }
}
