using System.Numerics;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Navigation;

/// Bakes a navigation mesh from triangle soup. The geometry is sampled into voxel columns; surfaces flatter than the
/// slope limit are walkable; spans without head room, ledges with a drop larger than a step and everything within
/// the agent radius of a wall or drop are removed; walkable spans connect where a step is small enough; the result
/// is covered greedily with rectangles that lie in one plane, which become the mesh's polygons.
public static class NavMeshBuilder
{
    const int MaxColumns = 32 * 1024 * 1024;

    /// Bakes the geometry for the settings' agent; null (with an error line) when there is nothing to bake.
    public static NavMeshData? Bake(NavGeometry geometry, NavBakeSettings settings)
    {
        var s = settings.Copy();
        float cs = s.Cell, ch = s.CellY;
        if (!(s.AgentRadius >= 0) || !(s.AgentHeight > 0) || !(s.StepHeight >= 0) || !(s.MaxSlope >= 0 && s.MaxSlope < 90))
        {
            Log.Error("Navigation bake needs a radius of 0 or more, a positive height, a step of 0 or more and a slope below 90 degrees");
            return null;
        }
        if (geometry.TriangleCount == 0) { Log.Error("Navigation bake found no geometry"); return null; }

        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (int i in geometry.Indices) { var v = geometry.Vertices[i]; min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        int width = (int)MathF.Ceiling((max.X - min.X) / cs) + 1;
        int depth = (int)MathF.Ceiling((max.Z - min.Z) / cs) + 1;
        if ((long)width * depth > MaxColumns || (max.Y - min.Y) / ch > Heightfield.MaxHeight - 2)
        {
            Log.Error($"Navigation bake area {max.X - min.X:0} x {max.Z - min.Z:0} m is too large for cell size {cs}");
            return null;
        }

        int climb = (int)MathF.Floor(s.StepHeight / ch);
        int height = (int)MathF.Ceiling(s.AgentHeight / ch);
        int radius = (int)MathF.Ceiling(s.AgentRadius / cs);
        float cosSlope = MathF.Cos(s.MaxSlope * MathF.PI / 180f);

        var hf = new Heightfield(width, depth, cs, ch, min);
        var verts = geometry.Vertices; var idx = geometry.Indices;
        var inSolid = new bool[geometry.TriangleCount];
        var solidBuf = new List<(Vector3, Vector3, Vector3, byte)>();
        foreach (var (first, n) in geometry.Solids)
        {
            solidBuf.Clear();
            for (int t = first; t < first + n && t < inSolid.Length; t++)
            {
                inSolid[t] = true;
                if (Triangle(geometry, t, cosSlope, out var tri)) solidBuf.Add(tri);
            }
            hf.RasterizeSolid(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(solidBuf), 1);
        }
        for (int t = 0; t < geometry.TriangleCount; t++)
            if (!inSolid[t] && Triangle(geometry, t, cosSlope, out var tri)) hf.Rasterize(tri.Item1, tri.Item2, tri.Item3, tri.Item4, 1);

        FilterLowObstacles(hf, climb);
        FilterLedges(hf, climb, height);
        FilterLowHeadroom(hf, height);

        var open = new OpenSpans(hf, climb, height);
        if (geometry.AreaBoxes.Count > 0) open.MarkBoxes(geometry.AreaBoxes);
        open.Erode(radius);
        return open.BuildMesh(s, Math.Max(1, s.MaxPolygonCells), MathF.Max(ch, 0.02f), SourceHash(geometry, s), min, max);
    }

    // A triangle with the area its top gets: its own when flat enough to walk on, none otherwise.
    static bool Triangle(NavGeometry g, int t, float cosSlope, out (Vector3, Vector3, Vector3, byte) tri)
    {
        var v = g.Vertices; var idx = g.Indices;
        var a = v[idx[t * 3]]; var b = v[idx[t * 3 + 1]]; var c = v[idx[t * 3 + 2]];
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        byte area = g.TriangleAreas[t];
        bool walkable = MathF.Abs(n.Y / len) >= cosSlope && area != NavAreas.NotWalkable;
        tri = (a, b, c, walkable ? area : Heightfield.NullArea);
        return len > 1e-12f;
    }

    /// The digest a bake of this geometry with these settings carries (to tell whether a cache still fits).
    public static ulong SourceHash(NavGeometry geometry, NavBakeSettings settings) => geometry.ContentHash() ^ SettingsHash(settings);

    static ulong SettingsHash(NavBakeSettings s)
    {
        ulong h = 1469598103934665603UL;
        foreach (var f in new[] { s.AgentRadius, s.AgentHeight, s.StepHeight, s.MaxSlope, s.Cell, s.CellY, s.MaxPolygonCells, s.AgentTypeId })
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        return h;
    }

    // A span that is not walkable but whose top lies within a step of a walkable span just below it becomes walkable
    // (kerbs and stair risers).
    static void FilterLowObstacles(Heightfield hf, int climb)
    {
        for (int c = 0; c < hf.Head.Length; c++)
        {
            bool prevWalkable = false; byte prevArea = Heightfield.NullArea; int prevMax = 0;
            for (int s = hf.Head[c]; s != -1; s = hf.Next[s])
            {
                bool walkable = hf.Area[s] != Heightfield.NullArea;
                if (!walkable && prevWalkable && hf.Max[s] - prevMax <= climb) hf.Area[s] = prevArea;
                prevWalkable = walkable; prevArea = hf.Area[s]; prevMax = hf.Max[s];
            }
        }
    }

    // A walkable span next to a drop larger than a step is a ledge: not walkable.
    static void FilterLedges(Heightfield hf, int climb, int height)
    {
        int w = hf.Width, d = hf.Depth;
        var ledge = new List<int>();
        ReadOnlySpan<int> dx = stackalloc int[] { -1, 0, 1, 0 };
        ReadOnlySpan<int> dz = stackalloc int[] { 0, 1, 0, -1 };
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
                for (int s = hf.Head[x + z * w]; s != -1; s = hf.Next[s])
                {
                    if (hf.Area[s] == Heightfield.NullArea) continue;
                    int bot = hf.Max[s];
                    int top = hf.Next[s] != -1 ? hf.Min[hf.Next[s]] : int.MaxValue / 2;
                    int minDrop = int.MaxValue;
                    for (int dir = 0; dir < 4 && minDrop >= -climb; dir++)
                    {
                        int nx = x + dx[dir], nz = z + dz[dir];
                        if (nx < 0 || nz < 0 || nx >= w || nz >= d) { minDrop = int.MinValue / 2; break; }
                        int first = hf.Head[nx + nz * w];
                        // the open space below the neighbour's first span has no floor at all
                        int ntop = first != -1 ? hf.Min[first] : int.MaxValue / 2;
                        if (Math.Min(top, ntop) - bot > height) { minDrop = int.MinValue / 2; break; }
                        for (int n = first; n != -1; n = hf.Next[n])
                        {
                            int nbot = hf.Max[n];
                            int nt = hf.Next[n] != -1 ? hf.Min[hf.Next[n]] : int.MaxValue / 2;
                            if (Math.Min(top, nt) - Math.Max(bot, nbot) > height) minDrop = Math.Min(minDrop, nbot - bot);
                        }
                    }
                    if (minDrop < -climb) ledge.Add(s);
                }
        foreach (int s in ledge) hf.Area[s] = Heightfield.NullArea;
    }

    static void FilterLowHeadroom(Heightfield hf, int height)
    {
        for (int c = 0; c < hf.Head.Length; c++)
            for (int s = hf.Head[c]; s != -1; s = hf.Next[s])
            {
                int next = hf.Next[s];
                if (next != -1 && hf.Min[next] - hf.Max[s] < height) hf.Area[s] = Heightfield.NullArea;
            }
    }
}
