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

    /// Covers the floors with rectangles whose floors are connected and lie within tolerance of one plane, and
    /// turns them into the mesh's polygons with the list of which rectangles touch.
    public NavMeshData? BuildMesh(NavBakeSettings settings, int maxCells, float tolerance, ulong hash, Vector3 boundsMin, Vector3 boundsMax)
    {
        var rectOf = new int[count];
        Array.Fill(rectOf, -1);
        var rects = new List<(int X, int Z, int W, int H, byte Area, float H00, float Sx, float Sz)>();
        var rowBuf = new int[maxCells];
        var cells = new int[maxCells * maxCells];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = x + z * width;
                for (int s = cellStart[c], e = s + cellCount[c]; s < e; s++)
                {
                    if (area[s] == Null || rectOf[s] >= 0) continue;
                    byte a = area[s];
                    float h00 = top[s];
                    // grow along +x while the row stays in one line
                    int w = 1; cells[0] = s;
                    float sx = 0;
                    while (w < maxCells)
                    {
                        int n = Neighbour(cells[w - 1], 2);
                        if (n < 0 || rectOf[n] >= 0 || area[n] != a) break;
                        float slope = (top[n] - h00) / w;
                        bool ok = true;
                        for (int i = 1; i < w && ok; i++) ok = MathF.Abs(top[cells[i]] - (h00 + i * slope)) <= tolerance;
                        if (!ok) break;
                        sx = slope; cells[w++] = n;
                    }
                    // grow along +z while each new row joins the one below and stays in the plane
                    int h = 1;
                    float sz = 0;
                    while (h < maxCells)
                    {
                        bool ok = true;
                        for (int i = 0; i < w && ok; i++)
                        {
                            int n = Neighbour(cells[(h - 1) * maxCells + i], 1);
                            ok = n >= 0 && rectOf[n] < 0 && area[n] == a && (i == 0 || Neighbour(rowBuf[i - 1], 2) == n);
                            if (ok) rowBuf[i] = n;
                        }
                        if (!ok) break;
                        float slope = (top[rowBuf[0]] - h00) / h;
                        for (int i = 0; i < w && ok; i++) ok = MathF.Abs(top[rowBuf[i]] - (h00 + i * sx + h * slope)) <= tolerance;
                        for (int j = 1; j < h && ok; j++) ok = MathF.Abs(top[cells[j * maxCells]] - (h00 + j * slope)) <= tolerance;
                        if (!ok) break;
                        sz = slope;
                        Array.Copy(rowBuf, 0, cells, h * maxCells, w);
                        h++;
                    }
                    int id = rects.Count;
                    for (int j = 0; j < h; j++)
                        for (int i = 0; i < w; i++) rectOf[cells[j * maxCells + i]] = id;
                    rects.Add((x, z, w, h, a, h00, sx, sz));
                }
            }
        if (rects.Count == 0) { Platform.Log.Error("Navigation bake found no walkable surface"); return null; }

        var verts = new Vector3[rects.Count * 4];
        var start = new int[rects.Count]; var vcount = new byte[rects.Count]; var areas = new byte[rects.Count]; var planes = new Vector3[rects.Count];
        for (int r = 0; r < rects.Count; r++)
        {
            var (x, z, w, h, a, h00, sx, sz) = rects[r];
            float pa = sx / cell, pb = sz / cell;
            float cx = origin.X + (x + 0.5f) * cell, cz = origin.Z + (z + 0.5f) * cell;
            var plane = new Vector3(pa, pb, h00 - pa * cx - pb * cz);
            float x0 = origin.X + x * cell, x1 = origin.X + (x + w) * cell, z0 = origin.Z + z * cell, z1 = origin.Z + (z + h) * cell;
            // counter-clockwise seen from above in (x, z)
            verts[r * 4] = At(plane, x0, z0); verts[r * 4 + 1] = At(plane, x1, z0);
            verts[r * 4 + 2] = At(plane, x1, z1); verts[r * 4 + 3] = At(plane, x0, z1);
            start[r] = r * 4; vcount[r] = 4; areas[r] = a; planes[r] = plane;
        }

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
        var adjStart = new int[rects.Count + 1];
        var adj = new int[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { adj[i] = (int)(sorted[i] & 0xFFFFFFFF); adjStart[(int)(sorted[i] >> 32) + 1]++; }
        for (int r = 0; r < rects.Count; r++) adjStart[r + 1] += adjStart[r];
        return new NavMeshData(settings, hash, verts, start, vcount, areas, planes, adjStart, adj, boundsMin, boundsMax);
    }

    static Vector3 At(Vector3 plane, float x, float z) => new(x, plane.X * x + plane.Y * z + plane.Z, z);
}
