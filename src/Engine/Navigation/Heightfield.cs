/*
 * Turns triangles into per-column lists of solid height runs, which a reader walks from
 * Head[column] through Next until -1. Rasterize clips a triangle to each grid cell it covers and
 * hands the height range found there to AddSpan. RasterizeSolid sends its triangles through the
 * same clipping but gathers the lowest and highest point per column first, so the inside is filled
 * and each column gets one span. AddSpan keeps every list sorted upward with no two runs touching,
 * and the steps rely on that order. Column numbers are x + z * Width.
 */
using System.Numerics;

namespace Fallow.Engine.Navigation;

/// The scene sampled into columns of solid spans on a horizontal grid. Each span is a run of solid voxels with the
/// exact height of its top and the area of its top surface (NullArea where it can't be walked on).
internal sealed class Heightfield
{
    public const byte NullArea = 0xFF;
    /// <summary>
    /// Min and Max are stored as ushort, so heights are clamped to this before they reach AddSpan.
    /// </summary>
    public const int MaxHeight = ushort.MaxValue;

    public readonly int Width, Depth;
    public readonly float Cell, CellY;
    public readonly Vector3 Origin;
    /// <summary>
    /// First (lowest) span of each column, or -1 when the column is empty.
    /// </summary>
    public readonly int[] Head;

    /// <summary>
    /// The span arrays run in parallel, one index per span. Next also chains the freed slots, so an
    /// index means something only when reached from Head. Growing replaces the arrays, so don't
    /// hold a reference to one across AddSpan.
    /// </summary>
    public int[] Next = new int[1024];
    public ushort[] Min = new ushort[1024], Max = new ushort[1024];
    public float[] Top = new float[1024];
    public byte[] Area = new byte[1024];
    /// <summary>
    /// count is the number of slots ever handed out, freed ones included; free heads the chain of
    /// slots to reuse.
    /// </summary>
    int count, free = -1;

    public Heightfield(int width, int depth, float cell, float cellY, Vector3 origin)
    {
        Width = width; Depth = depth; Cell = cell; CellY = cellY; Origin = origin;
        Head = new int[width * depth];
        Array.Fill(Head, -1);
    }

    int NewSpan()
    {
        // A reused slot still holds its old values; AddSpan overwrites all of them.
        if (free >= 0) { int f = free; free = Next[f]; return f; }
        if (count == Next.Length)
        {
            int n = count * 2;
            Array.Resize(ref Next, n); Array.Resize(ref Min, n); Array.Resize(ref Max, n);
            Array.Resize(ref Top, n); Array.Resize(ref Area, n);
        }
        return count++;
    }

    /// Adds a solid run to a column, merging it with the runs it touches. Where two tops lie within mergeClimb
    /// voxels of each other the walkable one wins (the top face of a box over its sides).
    public void AddSpan(int column, int smin, int smax, float top, byte area, int mergeClimb)
    {
        int prev = -1, cur = Head[column];
        while (cur != -1)
        {
            if (Min[cur] > smax) break;
            // Wholly below the new run: step past it and remember it as the place to link after.
            // Sharing a voxel counts as touching, so 0..4 and 4..9 merge while 0..4 and 5..9 stay
            // apart.
            if (Max[cur] < smin) { prev = cur; cur = Next[cur]; continue; }
            if (Min[cur] < smin) smin = Min[cur];
            int curMax = Max[cur];
            // The clearly higher top decides area and height. With mergeClimb 2 and a new top at
            // 10, an old top at 13 takes over, one from 8 to 12 is combined, and one at 7 leaves
            // the new values alone.
            if (curMax > smax + mergeClimb) { area = Area[cur]; top = Top[cur]; }
            else if (curMax >= smax - mergeClimb)
            {
                // NullArea is the largest byte, so it has to be ruled out before Math.Max picks
                // the higher of two walkable areas.
                area = area == NullArea ? Area[cur] : Area[cur] == NullArea ? area : Math.Max(area, Area[cur]);
                top = MathF.Max(top, Top[cur]);
            }
            // The grown top is what the next span up is tested against, so one run can swallow
            // several.
            if (curMax > smax) smax = curMax;
            // Read the link before the slot joins the free chain, which overwrites it.
            int next = Next[cur];
            Next[cur] = free; free = cur;
            if (prev == -1) Head[column] = next; else Next[prev] = next;
            cur = next;
        }
        int s = NewSpan();
        Min[s] = (ushort)smin; Max[s] = (ushort)smax; Top[s] = top; Area[s] = area;
        if (prev == -1) { Next[s] = Head[column]; Head[column] = s; }
        else { Next[s] = Next[prev]; Next[prev] = s; }
    }

    /// Samples one triangle into the columns it covers.
    public void Rasterize(Vector3 a, Vector3 b, Vector3 c, byte area, int mergeClimb) => Rasterize(a, b, c, area, mergeClimb, null);

    /// Samples the triangles of a closed convex solid, filling each column from the solid's lowest to its highest
    /// point there; the top takes the area of the face that makes it.
    public void RasterizeSolid(ReadOnlySpan<(Vector3 A, Vector3 B, Vector3 C, byte Area)> triangles, int mergeClimb)
    {
        if (triangles.Length == 0) return;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var t in triangles)
        {
            minX = MathF.Min(minX, MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X))); maxX = MathF.Max(maxX, MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X)));
            minZ = MathF.Min(minZ, MathF.Min(t.A.Z, MathF.Min(t.B.Z, t.C.Z))); maxZ = MathF.Max(maxZ, MathF.Max(t.A.Z, MathF.Max(t.B.Z, t.C.Z)));
        }
        int x0 = Math.Max(0, (int)MathF.Floor((minX - Origin.X) / Cell)), x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX - Origin.X) / Cell));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - Origin.Z) / Cell)), z1 = Math.Min(Depth - 1, (int)MathF.Floor((maxZ - Origin.Z) / Cell));
        if (x0 > x1 || z0 > z1) return;
        var acc = new SolidColumns(x0, z0, x1 - x0 + 1, z1 - z0 + 1);
        // With acc given, Rasterize records heights there and adds no spans.
        foreach (var t in triangles) Rasterize(t.A, t.B, t.C, t.Area, mergeClimb, acc);
        for (int i = 0; i < acc.Low.Length; i++)
        {
            // No triangle reached this column: Low and High still hold their inverted starting
            // values.
            if (acc.Low[i] > acc.High[i]) continue;
            int x = acc.X + i % acc.W, z = acc.Z + i / acc.W;
            // Rounding down here and up below makes the span cover every voxel it enters: with
            // CellY 0.2, heights 0.5 to 0.9 above the origin give 2 to 5.
            int smin = Math.Clamp((int)MathF.Floor((acc.Low[i] - Origin.Y) / CellY), 0, MaxHeight);
            int smax = Math.Clamp((int)MathF.Ceiling((acc.High[i] - Origin.Y) / CellY), smin, MaxHeight);
            // Entirely below the grid; the clamps above would otherwise leave a false span at
            // voxel 0.
            if (acc.High[i] - Origin.Y < 0) continue;
            AddSpan(x + z * Width, smin, smax, acc.High[i], acc.TopArea[i], mergeClimb);
        }
    }

    sealed class SolidColumns
    {
        public readonly int X, Z, W;
        public readonly float[] Low, High;
        public readonly byte[] TopArea;
        public SolidColumns(int x, int z, int w, int d)
        {
            X = x; Z = z; W = w;
            Low = new float[w * d]; High = new float[w * d]; TopArea = new byte[w * d];
            Array.Fill(Low, float.MaxValue); Array.Fill(High, float.MinValue);
        }

        public void Add(int x, int z, float ymin, float ymax, byte area)
        {
            int i = (x - X) + (z - Z) * W;
            if ((uint)(x - X) >= (uint)W || i < 0 || i >= Low.Length) return;
            if (ymin < Low[i]) Low[i] = ymin;
            // Heights within 0.0001 count as equal, so a side face ending at the top's edge
            // doesn't win by rounding. On such a tie a walkable area replaces NullArea, whichever
            // face came first.
            if (ymax > High[i] + 1e-4f) { High[i] = ymax; TopArea[i] = area; }
            else if (ymax >= High[i] - 1e-4f && TopArea[i] == NullArea) TopArea[i] = area;
        }
    }

    void Rasterize(Vector3 a, Vector3 b, Vector3 c, byte area, int mergeClimb, SolidColumns? solid)
    {
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - Origin.Z) / Cell));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((maxZ - Origin.Z) / Cell));
        int xs = Math.Max(0, (int)MathF.Floor((minX - Origin.X) / Cell));
        int xe = Math.Min(Width - 1, (int)MathF.Floor((maxX - Origin.X) / Cell));
        if (z0 > z1 || xs > xe) return;

        Span<Vector3> tri = stackalloc Vector3[3] { a, b, c };
        // Each of the four clips adds at most one corner to a convex polygon, so a triangle ends
        // with at most 7 and 8 places suffice. Allocated outside the loops because stackalloc
        // memory is released only when the method returns.
        Span<Vector3> t1 = stackalloc Vector3[8], row = stackalloc Vector3[8], t2 = stackalloc Vector3[8], cell = stackalloc Vector3[8];
        for (int z = z0; z <= z1; z++)
        {
            float cz = Origin.Z + z * Cell;
            int n = Clip(tri, 3, t1, 2, cz, keepAbove: true);
            n = Clip(t1, n, row, 2, cz + Cell, keepAbove: false);
            if (n < 3) continue;
            // A slanted triangle may cover few of its columns in this row, so the x range is
            // narrowed to the row's own piece.
            float rminX = row[0].X, rmaxX = row[0].X;
            for (int i = 1; i < n; i++) { rminX = MathF.Min(rminX, row[i].X); rmaxX = MathF.Max(rmaxX, row[i].X); }
            int x0 = Math.Max(xs, (int)MathF.Floor((rminX - Origin.X) / Cell));
            int x1 = Math.Min(xe, (int)MathF.Floor((rmaxX - Origin.X) / Cell));
            for (int x = x0; x <= x1; x++)
            {
                float cx = Origin.X + x * Cell;
                int m = Clip(row, n, t2, 0, cx, keepAbove: true);
                m = Clip(t2, m, cell, 0, cx + Cell, keepAbove: false);
                if (m < 3) continue;
                float ymin = cell[0].Y, ymax = cell[0].Y;
                for (int i = 1; i < m; i++) { ymin = MathF.Min(ymin, cell[i].Y); ymax = MathF.Max(ymax, cell[i].Y); }
                if (solid is not null) { solid.Add(x, z, ymin, ymax, area); continue; }
                int smin = (int)MathF.Floor((ymin - Origin.Y) / CellY);
                int smax = (int)MathF.Ceiling((ymax - Origin.Y) / CellY);
                if (smax < 0) continue;
                smin = Math.Clamp(smin, 0, MaxHeight);
                smax = Math.Clamp(smax, smin, MaxHeight);
                AddSpan(x + z * Width, smin, smax, ymax, area, mergeClimb);
            }
        }
    }

    // Clips a convex polygon against the plane axis = value, keeping the side above or below it.
    static int Clip(ReadOnlySpan<Vector3> src, int n, Span<Vector3> dst, int axis, float value, bool keepAbove)
    {
        int m = 0;
        // j trails i and starts at the last corner, so the closing edge is clipped too.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var pi = src[i]; var pj = src[j];
            float di = (axis == 0 ? pi.X : pi.Z) - value, dj = (axis == 0 ? pj.X : pj.Z) - value;
            // Flipping the signs lets the same inside test serve both sides; a point on the plane
            // is kept either way.
            if (!keepAbove) { di = -di; dj = -dj; }
            bool ini = di >= 0, inj = dj >= 0;
            if (ini != inj && m < dst.Length)
            {
                // The distances lie on different sides, so the divisor isn't zero: dj = -1 and di
                // = 3 give 0.25, a quarter of the way from pj to pi.
                float t = dj / (dj - di);
                dst[m++] = pj + (pi - pj) * t;
            }
            if (ini && m < dst.Length) dst[m++] = pi;
        }
        return m;
    }
}
