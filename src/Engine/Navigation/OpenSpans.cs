using System.Numerics;

namespace Fallow.Engine.Navigation;

/// The walkable floors of a heightfield: one span per walkable top with the head room above it and links to the
/// neighbouring floors an agent can step to (four directions: -x, +z, +x, -z).
internal sealed class OpenSpans
{
    const byte Null = Heightfield.NullArea;
    static readonly int[] Dx = { -1, 0, 1, 0 };
    static readonly int[] Dz = { 0, 1, 0, -1 };

    readonly int width, depth;
    readonly float cell, cellY;
    readonly Vector3 origin;
    readonly int[] cellStart, cellCount;
    readonly int[] floor, ceil;
    readonly float[] top;
    readonly byte[] area;
    readonly int[] con;   // 4 per span, -1 for none
    readonly int count;

    public OpenSpans(Heightfield hf, int climb, int height)
    {
        width = hf.Width; depth = hf.Depth; cell = hf.Cell; cellY = hf.CellY; origin = hf.Origin;
        int n = 0;
        for (int c = 0; c < hf.Head.Length; c++)
            for (int s = hf.Head[c]; s != -1; s = hf.Next[s]) if (hf.Area[s] != Null) n++;
        count = n;
        cellStart = new int[width * depth]; cellCount = new int[width * depth];
        floor = new int[n]; ceil = new int[n]; top = new float[n]; area = new byte[n]; con = new int[n * 4];
        int k = 0;
        for (int c = 0; c < hf.Head.Length; c++)
        {
            cellStart[c] = k;
            for (int s = hf.Head[c]; s != -1; s = hf.Next[s])
            {
                if (hf.Area[s] == Null) continue;
                floor[k] = hf.Max[s];
                ceil[k] = hf.Next[s] != -1 ? hf.Min[hf.Next[s]] : int.MaxValue / 2;
                top[k] = hf.Top[s];
                area[k] = hf.Area[s];
                k++;
            }
            cellCount[c] = k - cellStart[c];
        }
        Array.Fill(con, -1);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = x + z * width;
                for (int i = cellStart[c], e = i + cellCount[c]; i < e; i++)
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int nx = x + Dx[dir], nz = z + Dz[dir];
                        if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                        int nc = nx + nz * width, best = -1, bestDiff = int.MaxValue;
                        for (int j = cellStart[nc], je = j + cellCount[nc]; j < je; j++)
                        {
                            int gap = Math.Min(ceil[i], ceil[j]) - Math.Max(floor[i], floor[j]);
                            int diff = Math.Abs(floor[i] - floor[j]);
                            if (gap >= height && diff <= climb && diff < bestDiff) { best = j; bestDiff = diff; }
                        }
                        con[i * 4 + dir] = best;
                    }
            }
    }

    int Neighbour(int s, int dir)
    {
        int n = con[s * 4 + dir];
        return n >= 0 && area[n] != Null ? n : -1;
    }

    Vector3 Centre(int x, int z, int s) => new(origin.X + (x + 0.5f) * cell, top[s], origin.Z + (z + 0.5f) * cell);

    public void MarkBoxes(List<NavAreaBox> boxes)
    {
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = x + z * width;
                for (int i = cellStart[c], e = i + cellCount[c]; i < e; i++)
                {
                    var p = Centre(x, z, i);
                    foreach (var b in boxes)
                        if (b.Contains(p)) area[i] = b.Area == NavAreas.NotWalkable ? Null : b.Area;
                }
            }
    }

    /// Removes every floor closer than the radius to a wall, a ledge or the edge of the walkable area, by a two-pass
    /// chamfer distance (2 per straight step, 3 per diagonal).
    public void Erode(int radius)
    {
        if (radius <= 0) return;
        var dist = new int[count];
        for (int s = 0; s < count; s++)
        {
            int links = 0;
            for (int dir = 0; dir < 4; dir++) if (Neighbour(s, dir) >= 0) links++;
            dist[s] = area[s] == Null || links < 4 ? 0 : 0xFFFF;
        }
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = x + z * width;
                for (int s = cellStart[c], e = s + cellCount[c]; s < e; s++)
                {
                    Relax(dist, s, 0, 3);
                    Relax(dist, s, 3, 2);
                }
            }
        for (int z = depth - 1; z >= 0; z--)
            for (int x = width - 1; x >= 0; x--)
            {
                int c = x + z * width;
                for (int s = cellStart[c] + cellCount[c] - 1; s >= cellStart[c]; s--)
                {
                    Relax(dist, s, 2, 1);
                    Relax(dist, s, 1, 0);
                }
            }
        int threshold = radius * 2;
        for (int s = 0; s < count; s++) if (dist[s] < threshold) area[s] = Null;
    }

    void Relax(int[] dist, int s, int dir, int diagonalDir)
    {
        int n = con[s * 4 + dir];
        if (n < 0) return;
        if (dist[n] + 2 < dist[s]) dist[s] = dist[n] + 2;
        int d = con[n * 4 + diagonalDir];
        if (d >= 0 && dist[d] + 3 < dist[s]) dist[s] = dist[d] + 3;
    }

    /// Covers the floors with convex quadrilaterals whose floors are connected and lie within tolerance of one
    /// plane: rows of cells stacked along +z, each row a run along +x. A side that runs along a wall may lean, so a
    /// diagonal wall gives one slanted side instead of a staircase of thin rectangles; the slanted side keeps inside
    /// the cells (the floor it leaves out is less than a cell wide). Sides against anything else stay straight so
    /// that neighbouring polygons meet edge to edge. The polygons become the mesh, with the list of which touch.
    public NavMeshData? BuildMesh(NavBakeSettings settings, int maxCells, float tolerance, ulong hash, Vector3 boundsMin, Vector3 boundsMax)
    {
        var rectOf = new int[count];
        Array.Fill(rectOf, -1);
        var polys = new List<(int Z, int H, float XlBot, float XrBot, float XlTop, float XrTop, byte Area, Vector3 Plane)>();
        var rows = new int[maxCells * maxCells];   // cells of row j at rows[j * maxCells + k], k from 0
        var rowL = new int[maxCells + 1];
        var rowN = new int[maxCells + 1];
        var cand = new int[maxCells];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = x + z * width;
                for (int s = cellStart[c], e = s + cellCount[c]; s < e; s++)
                {
                    if (area[s] == Null || rectOf[s] >= 0) continue;
                    byte a = area[s];
                    float h00 = top[s];
                    // first row: along +x while it stays in one line
                    int w = 1; rows[0] = s;
                    float sx = 0;
                    while (w < maxCells)
                    {
                        int n = Neighbour(rows[w - 1], 2);
                        if (n < 0 || rectOf[n] >= 0 || area[n] != a) break;
                        float slope = (top[n] - h00) / w;
                        bool ok = true;
                        for (int i = 1; i < w && ok; i++) ok = MathF.Abs(top[rows[i]] - (h00 + i * slope)) <= tolerance;
                        if (!ok) break;
                        sx = slope; rows[w++] = n;
                    }
                    rowL[0] = x; rowN[0] = w;
                    bool leftWall = Neighbour(rows[0], 0) < 0;
                    bool rightWall = Neighbour(rows[w - 1], 2) < 0;
                    float sz = 0;
                    int h = 1;
                    float xlB = x, xrB = x + w, xlT = x, xrT = x + w;
                    while (h < maxCells)
                    {
                        if (!NextRow(h, a, x, h00, sx, ref sz, tolerance, leftWall, rightWall, maxCells, rows, rowL, rowN, cand, rectOf, out int nl, out int nn)) break;
                        rowL[h] = nl; rowN[h] = nn;
                        if (!FitSides(h + 1, rowL, rowN, leftWall, rightWall, out float lb, out float rb, out float lt, out float rt)) break;
                        Array.Copy(cand, 0, rows, h * maxCells, nn);
                        xlB = lb; xrB = rb; xlT = lt; xrT = rt;
                        h++;
                    }
                    int id = polys.Count;
                    for (int j = 0; j < h; j++)
                        for (int k = 0; k < rowN[j]; k++) rectOf[rows[j * maxCells + k]] = id;
                    float pa = sx / cell, pb = sz / cell;
                    float cx = origin.X + (x + 0.5f) * cell, cz = origin.Z + (z + 0.5f) * cell;
                    polys.Add((z, h, xlB, xrB, xlT, xrT, a, new Vector3(pa, pb, h00 - pa * cx - pb * cz)));
                }
            }
        if (polys.Count == 0) { Platform.Log.Error("Navigation bake found no walkable surface"); return null; }

        var vertList = new List<Vector3>(polys.Count * 4);
        var start = new int[polys.Count]; var vcount = new byte[polys.Count]; var areas = new byte[polys.Count]; var planes = new Vector3[polys.Count];
        for (int r = 0; r < polys.Count; r++)
        {
            var (z, h, xlB, xrB, xlT, xrT, a, plane) = polys[r];
            float z0 = origin.Z + z * cell, z1 = origin.Z + (z + h) * cell;
            start[r] = vertList.Count;
            // counter-clockwise seen from above in (x, z); a side that narrows to a point gives a triangle
            vertList.Add(At(plane, origin.X + xlB * cell, z0));
            if (xrB - xlB > 1e-3f) vertList.Add(At(plane, origin.X + xrB * cell, z0));
            vertList.Add(At(plane, origin.X + xrT * cell, z1));
            if (xrT - xlT > 1e-3f) vertList.Add(At(plane, origin.X + xlT * cell, z1));
            vcount[r] = (byte)(vertList.Count - start[r]);
            areas[r] = a; planes[r] = plane;
        }
        var verts = vertList.ToArray();

        var pairs = new HashSet<long>();
        for (int s = 0; s < count; s++)
        {
            int r = rectOf[s];
            if (r < 0) continue;
            for (int dir = 0; dir < 4; dir++)
            {
                int n = Neighbour(s, dir);
                if (n < 0) continue;
                int r2 = rectOf[n];
                if (r2 >= 0 && r2 != r) { pairs.Add(((long)r << 32) | (uint)r2); pairs.Add(((long)r2 << 32) | (uint)r); }
            }
        }
        var sorted = pairs.ToArray();
        Array.Sort(sorted);
        var adjStart = new int[polys.Count + 1];
        var adj = new int[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { adj[i] = (int)(sorted[i] & 0xFFFFFFFF); adjStart[(int)(sorted[i] >> 32) + 1]++; }
        for (int r = 0; r < polys.Count; r++) adjStart[r + 1] += adjStart[r];
        return new NavMeshData(settings, hash, verts, start, vcount, areas, planes, adjStart, adj, boundsMin, boundsMax);
    }

    /// The row above row j-1: the cells over it that are free, of the area and in the plane. A side against a wall
    /// may step in where the wall is and step out over wall below; a side against anything else stays put.
    bool NextRow(int j, byte a, int x0, float h00, float sx, ref float sz, float tolerance, bool leftWall, bool rightWall,
        int maxCells, int[] rows, int[] rowL, int[] rowN, int[] cand, int[] rectOf, out int newL, out int newN)
    {
        newL = -1; newN = 0;
        int prevL = rowL[j - 1], prevN = rowN[j - 1], prevBase = (j - 1) * maxCells;
        int first = -1, last = -1;
        for (int k = 0; k < prevN; k++)
        {
            int up = Neighbour(rows[prevBase + k], 1);
            bool good = up >= 0 && rectOf[up] < 0 && area[up] == a;
            if (good)
            {
                if (last >= 0 && last != k - 1) return false;            // a gap in the middle
                if (last >= 0 && Neighbour(cand[last - first], 2) != up) return false;
                if (first < 0) first = k;
                cand[k - first] = up;
                last = k;
            }
            else if (up >= 0) return false;   // free floor above that this row can't take: not a wall
        }
        if (first < 0) return false;
        if ((first > 0 && !leftWall) || (last < prevN - 1 && !rightWall)) return false;
        newL = prevL + first;
        newN = last - first + 1;
        // step out over wall
        if (leftWall)
            while (newN < maxCells)
            {
                int n = Neighbour(cand[0], 0);
                if (n < 0 || rectOf[n] >= 0 || area[n] != a || Neighbour(n, 3) >= 0) break;
                Array.Copy(cand, 0, cand, 1, newN);
                cand[0] = n; newL--; newN++;
            }
        if (rightWall)
            while (newN < maxCells)
            {
                int n = Neighbour(cand[newN - 1], 2);
                if (n < 0 || rectOf[n] >= 0 || area[n] != a || Neighbour(n, 3) >= 0) break;
                cand[newN++] = n;
            }
        // the row and the first cell of every row below must lie in the plane
        float slope = (top[cand[0]] - (h00 + (newL - x0) * sx)) / j;
        for (int k = 0; k < newN; k++)
            if (MathF.Abs(top[cand[k]] - (h00 + (newL + k - x0) * sx + j * slope)) > tolerance) return false;
        for (int r = 1; r < j; r++)
            if (MathF.Abs(top[rows[r * maxCells]] - (h00 + (rowL[r] - x0) * sx + r * slope)) > tolerance) return false;
        sz = slope;
        return true;
    }

    /// Straight lines for the sides of rows 0 to h-1 that keep inside every row: a wall side leans with the rows when
    /// they step in or out evenly, others (and walls that don't step) are upright. Fails when the rows of a wall
    /// side are not near a straight line (the wall bends there: the next polygon takes it) or the sides meet.
    static bool FitSides(int h, int[] rowL, int[] rowN, bool leftWall, bool rightWall, out float lb, out float rb, out float lt, out float rt)
    {
        lb = rb = lt = rt = 0;
        if (!FitSide(h, rowL, rowN, leftWall, right: false, out float al, out float sl)) return false;
        if (!FitSide(h, rowL, rowN, rightWall, right: true, out float ar, out float sr)) return false;
        lb = al; lt = al + sl * h; rb = ar; rt = ar + sr * h;
        return rb - lb >= 0 && rt - lt >= 0 && (rb - lb) + (rt - lt) > 0.5f;
    }

    static bool FitSide(int h, int[] rowL, int[] rowN, bool wall, bool right, out float a, out float slope)
    {
        float Edge(int j) => right ? rowL[j] + rowN[j] : rowL[j];
        float e0 = Edge(0), e1 = Edge(h - 1);
        slope = wall && h > 1 ? (e1 - e0) / (h - 1) : 0;
        // rows must follow the line within three quarters of a cell (measured at row middles)
        for (int j = 0; j < h; j++)
            if (MathF.Abs(e0 + slope * j - Edge(j)) > 0.75f) { a = 0; return false; }
        // then move the line inward until no row is left partly outside it
        a = right ? float.MaxValue : float.MinValue;
        for (int j = 0; j < h; j++)
        {
            float e = Edge(j);
            a = right ? MathF.Min(a, MathF.Min(e - slope * j, e - slope * (j + 1))) : MathF.Max(a, MathF.Max(e - slope * j, e - slope * (j + 1)));
        }
        return true;
    }

    static Vector3 At(Vector3 plane, float x, float z) => new(x, plane.X * x + plane.Y * z + plane.Z, z);
}
