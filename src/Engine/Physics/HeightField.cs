using System.Numerics;
using Fallow.Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fallow.Engine.Physics;

/// A terrain collider's heights as one entry of the physics world's broadphase. Contacts and queries make the
/// triangles of the cells under their bounds as they go, so what they cost follows the cells they touch, not
/// the terrain's size. Two triangles per cell, wound so that their normals point up: for the cell c = z (n - 1)
/// + x, triangle 2c joins the samples (x, z), (x, z + 1), (x + 1, z + 1) and triangle 2c + 1 the samples
/// (x, z), (x + 1, z + 1), (x + 1, z). Coordinates are world axes with the field's origin at its first sample.
internal sealed class HeightField : IDynamicTreeProxy
{
    const float Margin = 0.01f;     // cells are taken when their heights come this close to a query's box

    public readonly TerrainCollider Owner;
    int n;                          // samples per side
    float[] xs = Array.Empty<float>(), zs = Array.Empty<float>();
    float[] heights = Array.Empty<float>();   // metres above the origin, row by row along z
    float cellX, cellZ, sizeX, sizeZ, low, high;
    bool mayDegenerate;             // cells so thin that some triangles may have no area
    const int Block = 8;            // cells per side of a block, whose height range lets a ray skip it whole
    int blocks;
    float[] blockLow = Array.Empty<float>(), blockHigh = Array.Empty<float>();

    /// World position of the first sample.
    public Vector3 Origin { get; private set; }
    /// The static body that contacts with the field hang on.
    public JBody? Body;
    /// Contact feature numbers: FirstId + triangle index, unique among the physics world's shape numbers.
    public ulong FirstId { get; private set; }
    ulong idCount;
    public int Triangles => n < 2 ? 0 : 2 * (n - 1) * (n - 1);

    public HeightField(TerrainCollider owner) => Owner = owner;

    // ---- broadphase entry

    public int NodePtr { get; set; } = -1;
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; private set; }

    /// Takes the heights of the data, placed at the origin; the old contacts are the caller's to drop.
    public void Build(TerrainData d, Vector3 origin)
    {
        Origin = origin;
        n = d.Resolution;
        var size = d.Size;
        sizeX = size.X; sizeZ = size.Z;
        if (xs.Length != n) { xs = new float[n]; zs = new float[n]; }
        if (heights.Length != n * n) heights = new float[n * n];
        for (int i = 0; i < n; i++) { xs[i] = size.X * i / (n - 1); zs[i] = size.Z * i / (n - 1); }
        low = float.MaxValue; high = float.MinValue;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float h = d.GetHeight(x, z) * size.Y;
                heights[z * n + x] = h;
                low = MathF.Min(low, h); high = MathF.Max(high, h);
            }
        cellX = n > 1 ? size.X / (n - 1) : 0;
        cellZ = n > 1 ? size.Z / (n - 1) : 0;
        // a cell's triangle spans at least cellX * cellZ across (its normal's y part, unnormalised)
        mayDegenerate = cellX * cellZ * cellX * cellZ < 1e-12f;
        blocks = n > 1 ? (n - 2) / Block + 1 : 0;
        if (blockLow.Length != blocks * blocks) { blockLow = new float[blocks * blocks]; blockHigh = new float[blocks * blocks]; }
        Array.Fill(blockLow, float.MaxValue); Array.Fill(blockHigh, float.MinValue);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // a sample belongs to every block whose cells it corners
                float h = heights[z * n + x];
                for (int bz = Math.Max(0, (z - 1) / Block); bz <= Math.Min(blocks - 1, z / Block); bz++)
                    for (int bx = Math.Max(0, (x - 1) / Block); bx <= Math.Min(blocks - 1, x / Block); bx++)
                    {
                        int b = bz * blocks + bx;
                        blockLow[b] = MathF.Min(blockLow[b], h); blockHigh[b] = MathF.Max(blockHigh[b], h);
                    }
            }
        if ((ulong)Triangles > idCount)
        {
            idCount = (ulong)Math.Max(Triangles, 1);
            FirstId = World.RequestId((int)idCount).min;
        }
        var o = origin.J();
        WorldBoundingBox = new JBoundingBox(o + new JVector(-Margin, low - Margin, -Margin), o + new JVector(sizeX + Margin, high + Margin, sizeZ + Margin));
    }

    /// Whether a contact key names one of this field's triangles.
    public bool OwnsKey(ulong key) => key >= FirstId && key < FirstId + idCount;

    // ---- triangles

    JVector Sample(int x, int z) => new(xs[x], heights[z * n + x], zs[z]);

    /// The triangle's corners relative to the origin.
    public TriangleSupport Triangle(int tri)
    {
        int cell = tri >> 1, cx = cell % (n - 1), cz = cell / (n - 1);
        var a = Sample(cx, cz);
        return (tri & 1) == 0
            ? new TriangleSupport(a, Sample(cx, cz + 1), Sample(cx + 1, cz + 1))
            : new TriangleSupport(a, Sample(cx + 1, cz + 1), Sample(cx + 1, cz));
    }

    static bool Degenerate(in TriangleSupport t) => JVector.Cross(t.B - t.A, t.C - t.A).LengthSquared() < 1e-14f;

    void CellHeights(int cx, int cz, out float min, out float max)
    {
        float a = heights[cz * n + cx], b = heights[cz * n + cx + 1], c = heights[(cz + 1) * n + cx], d = heights[(cz + 1) * n + cx + 1];
        min = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
        max = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
    }

    int CellX(float x) => Math.Clamp((int)MathF.Floor(x / cellX), 0, n - 2);
    int CellZ(float z) => Math.Clamp((int)MathF.Floor(z / cellZ), 0, n - 2);

    /// The triangles of the cells under a world box whose heights reach into it, degenerate ones left out.
    public TriangleWalk TrianglesIn(in JBoundingBox world)
    {
        var min = world.Min.N() - Origin; var max = world.Max.N() - Origin;
        if (n < 2 || !(cellX > 0) || !(cellZ > 0) || max.X < -Margin || max.Z < -Margin || min.X > sizeX + Margin || min.Z > sizeZ + Margin
            || max.Y < low - Margin || min.Y > high + Margin)
            return default;
        return new TriangleWalk(this, CellX(min.X - Margin), CellX(max.X + Margin), CellZ(min.Z - Margin), CellZ(max.Z + Margin), min.Y - Margin, max.Y + Margin);
    }

    public struct TriangleWalk
    {
        readonly HeightField? field;
        readonly int x0, x1, z1;
        readonly float yMin, yMax;
        int x, z, k;

        internal TriangleWalk(HeightField f, int x0, int x1, int z0, int z1, float yMin, float yMax)
        {
            field = f; this.x0 = x0; this.x1 = x1; this.z1 = z1; this.yMin = yMin; this.yMax = yMax;
            x = x0; z = z0; k = -1; Current = -1;
        }

        /// The triangle index.
        public int Current { get; private set; }

        public bool MoveNext()
        {
            if (field is null) return false;
            while (z <= z1)
            {
                if (k < 0)
                {
                    field.CellHeights(x, z, out float lo, out float hi);
                    k = hi < yMin || lo > yMax ? 2 : 0;
                }
                while (k < 2)
                {
                    int tri = 2 * (z * (field.n - 1) + x) + k++;
                    if (field.mayDegenerate && Degenerate(field.Triangle(tri))) continue;
                    Current = tri;
                    return true;
                }
                k = -1;
                if (++x > x1) { x = x0; z++; }
            }
            return false;
        }

        public TriangleWalk GetEnumerator() => this;
    }

    // ---- queries (world space)

    /// The nearest triangle along a ray (unit direction) within maxDistance: blocks of cells and then cells are
    /// visited in the order the ray crosses them, skipping those whose heights the ray passes above or below,
    /// so the first cell with a hit holds the answer.
    public bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float lambda, out Vector3 normal, out int tri)
    {
        lambda = 0; normal = Vector3.Zero; tri = -1;
        if (n < 2 || !(cellX > 0) || !(cellZ > 0)) return false;
        var o = origin - Origin;
        float t0 = 0, t1 = maxDistance;
        if (!Slab(o.X, dir.X, -Margin, sizeX + Margin, ref t0, ref t1) || !Slab(o.Z, dir.Z, -Margin, sizeZ + Margin, ref t0, ref t1)
            || !Slab(o.Y, dir.Y, low - Margin, high + Margin, ref t0, ref t1))
            return false;
        var walk = new GridWalk(o, dir, t0, t1, cellX * Block, cellZ * Block, 0, blocks - 1, 0, blocks - 1);
        while (walk.Next(out int bx, out int bz, out float enter, out float exit))
        {
            float ya = o.Y + dir.Y * enter, yb = o.Y + dir.Y * exit;
            int b = bz * blocks + bx;
            if (MathF.Max(ya, yb) < blockLow[b] - Margin || MathF.Min(ya, yb) > blockHigh[b] + Margin) continue;
            if (RayCells(o, dir, enter, exit, maxDistance, bx * Block, Math.Min(bx * Block + Block - 1, n - 2), bz * Block, Math.Min(bz * Block + Block - 1, n - 2),
                    out lambda, out normal, out tri))
                return true;
        }
        return false;
    }

    bool RayCells(Vector3 o, Vector3 dir, float t0, float t1, float maxDistance, int x0, int x1, int z0, int z1, out float lambda, out Vector3 normal, out int tri)
    {
        lambda = 0; normal = Vector3.Zero; tri = -1;
        var jo = o.J(); var jd = dir.J();
        var walk = new GridWalk(o, dir, t0, t1, cellX, cellZ, x0, x1, z0, z1);
        while (walk.Next(out int ix, out int iz, out float enter, out float exit))
        {
            CellHeights(ix, iz, out float lo, out float hi);
            float ya = o.Y + dir.Y * enter, yb = o.Y + dir.Y * exit;
            if (MathF.Max(ya, yb) < lo - Margin || MathF.Min(ya, yb) > hi + Margin) continue;
            float best = float.MaxValue; JVector bestN = default;
            int first = 2 * (iz * (n - 1) + ix);
            for (int k = 0; k < 2; k++)
            {
                var t = Triangle(first + k);
                if (Degenerate(t)) continue;
                if (ColliderTriangle.Intersect(t.A, t.B, t.C, jo, jd, 1e-5f, out var nn, out float l) && l <= maxDistance && l < best)
                { best = l; bestN = nn; tri = first + k; }
            }
            if (tri >= 0) { lambda = best; normal = bestN.N(); return true; }
        }
        return false;
    }

    /// The squares of a grid (of the given square size, within a range of squares) that a ray crosses between
    /// two distances, in order, with the distances where it enters and leaves each.
    struct GridWalk
    {
        readonly float oX, oZ, dX, dZ, sizeX, sizeZ, end;
        readonly int x0, x1, z0, z1, stepX, stepZ;
        int ix, iz;
        float nextX, nextZ, enter;
        bool done;

        public GridWalk(Vector3 o, Vector3 d, float from, float to, float sizeX, float sizeZ, int x0, int x1, int z0, int z1)
        {
            oX = o.X; oZ = o.Z; dX = d.X; dZ = d.Z; this.sizeX = sizeX; this.sizeZ = sizeZ; end = to;
            this.x0 = x0; this.x1 = x1; this.z0 = z0; this.z1 = z1;
            // a start on a border counts to the lower square, whose triangles come first, as in a mesh
            float px = oX + dX * from, pz = oZ + dZ * from;
            ix = Math.Clamp((int)MathF.Floor((px - sizeX * 1e-5f) / sizeX), x0, x1);
            iz = Math.Clamp((int)MathF.Floor((pz - sizeZ * 1e-5f) / sizeZ), z0, z1);
            stepX = dX > 0 ? 1 : dX < 0 ? -1 : 0; stepZ = dZ > 0 ? 1 : dZ < 0 ? -1 : 0;
            nextX = stepX > 0 ? ((ix + 1) * sizeX - oX) / dX : stepX < 0 ? (ix * sizeX - oX) / dX : float.PositiveInfinity;
            nextZ = stepZ > 0 ? ((iz + 1) * sizeZ - oZ) / dZ : stepZ < 0 ? (iz * sizeZ - oZ) / dZ : float.PositiveInfinity;
            enter = from;
            done = from > to;
        }

        public bool Next(out int x, out int z, out float from, out float to)
        {
            x = ix; z = iz; from = enter;
            to = MathF.Min(MathF.Min(nextX, nextZ), end);
            if (done) return false;
            if (to >= end) done = true;
            else
            {
                enter = to;
                if (nextX < nextZ) { ix += stepX; nextX += sizeX / MathF.Abs(dX); if (ix < x0 || ix > x1) done = true; }
                else { iz += stepZ; nextZ += sizeZ / MathF.Abs(dZ); if (iz < z0 || iz > z1) done = true; }
            }
            return true;
        }
    }

    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// What a sweep does with a triangle the shape touches at its start.
    public enum Touching { Ignore, BlockWhenMovingInto }

    /// The first triangle that a capsule (segment p0-p1, radius r; a sphere when the ends meet) sweeping along a
    /// unit direction meets within maxDistance, with the contact point and the normal from the triangle towards
    /// the capsule. With Ignore a field the capsule touches at its start is no hit at all (a query reports what
    /// it runs into, not the ground it starts on); with BlockWhenMovingInto a touched triangle stops the sweep
    /// at once (distance 0) when the direction leads into it, and is passed over otherwise.
    public bool Sweep(Vector3 p0, Vector3 p1, float r, Vector3 dir, float maxDistance, Touching touching,
        out float lambda, out Vector3 point, out Vector3 normal, out int tri)
    {
        lambda = 0; point = normal = Vector3.Zero; tri = -1;
        if (n < 2 || !(cellX > 0) || !(cellZ > 0)) return false;
        var a0 = p0 - Origin; var a1 = p1 - Origin;
        float reach = MathF.Min(maxDistance, 1e6f);
        var lo = Vector3.Min(a0, a1) - new Vector3(r); var hi = Vector3.Max(a0, a1) + new Vector3(r);
        var step = dir * reach;
        var o = Origin;
        var box = new JBoundingBox((Vector3.Min(lo, lo + step) + o).J(), (Vector3.Max(hi, hi + step) + o).J());
        var half = (hi - lo) * 0.5f + new Vector3(Margin);
        var from = (lo + hi) * 0.5f;
        float best = maxDistance;
        int lastCell = -1; bool cellNear = false;
        float cellIn = 0, cellOut = 0;
        foreach (int t in TrianglesIn(box))
        {
            int cell = t >> 1;
            if (cell != lastCell)
            {
                // a cell off the swept path is skipped before any triangle test
                lastCell = cell;
                int cx = cell % (n - 1), cz = cell / (n - 1);
                float t0 = 0, t1 = MathF.Min(best, reach);
                cellNear = Slab(from.X, dir.X, xs[cx] - half.X, xs[cx + 1] + half.X, ref t0, ref t1) && Slab(from.Z, dir.Z, zs[cz] - half.Z, zs[cz + 1] + half.Z, ref t0, ref t1);
                cellIn = t0; cellOut = t1;
            }
            if (!cellNear) continue;
            var ts = Triangle(t);
            Vector3 a = ts.A.N(), b = ts.B.N(), c = ts.C.N();
            // Only while its box is over the cell can the capsule touch the cell's triangles: the part of the sweep
            // from entering to leaving the cell's column is what must come near the triangle's plane.
            float leave = MathF.Min(cellOut, MathF.Min(best, reach));
            if (leave < cellIn) continue;   // the cell is entered only after the nearest touch found so far
            if (Apart(a0 + dir * cellIn, a1 + dir * cellIn, r, dir * (leave - cellIn), a, b, c)) continue;
            if (!CapsuleTriangle.Sweep(a0, a1, r, dir, best, a, b, c, out float l, out var pt, out var nn)) continue;
            if (l <= 0)
            {
                // a touched triangle lies in a cell the sweep starts over, which the filters above never skip
                if (touching == Touching.Ignore) { lambda = 0; point = normal = Vector3.Zero; tri = -1; return false; }
                if (Vector3.Dot(-nn, dir) <= 1e-3f) continue;
            }
            best = l; lambda = l; point = pt + o; normal = nn; tri = t;
        }
        return tri >= 0;
    }

    /// Whether the capsule stays farther than r on one side of the triangle's plane over the whole sweep.
    static bool Apart(Vector3 p0, Vector3 p1, float r, Vector3 sweep, Vector3 a, Vector3 b, Vector3 c)
    {
        var face = Vector3.Cross(b - a, c - a);
        float l = face.Length();
        if (l < 1e-12f) return true;
        face /= l;
        float h0 = Vector3.Dot(p0 - a, face), h1 = Vector3.Dot(p1 - a, face), s = Vector3.Dot(sweep, face);
        float min = MathF.Min(MathF.Min(h0, h1), MathF.Min(h0 + s, h1 + s)), max = MathF.Max(MathF.Max(h0, h1), MathF.Max(h0 + s, h1 + s));
        return min > r || max < -r;
    }

    /// The overlap of a capsule with one triangle: the normal from the capsule into the triangle and the depth;
    /// false when they don't touch.
    public bool Penetration(int tri, Vector3 p0, Vector3 p1, float r, out Vector3 normal, out float depth)
    {
        var ts = Triangle(tri);
        return CapsuleTriangle.Penetration(p0 - Origin, p1 - Origin, r, ts.A.N(), ts.B.N(), ts.C.N(), out normal, out depth, out _);
    }

    /// The first triangle a body's shape meets sweeping along a unit direction within maxDistance (shapes
    /// touching at the start pass), with the normal from the triangle towards the shape. For continuous
    /// detection of fast bodies only: the library's general sweep is slow on triangles.
    public bool SweepShape(RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JVector dir, float maxDistance, out float lambda, out Vector3 normal)
    {
        lambda = 0; normal = Vector3.Zero;
        shape.CalculateBoundingBox(orientation, position, out var box);
        var end = new JBoundingBox(box.Min + dir * maxDistance, box.Max + dir * maxDistance);
        var identity = JQuaternion.Identity;
        var o = Origin.J();
        float best = maxDistance; bool hit = false;
        foreach (int t in TrianglesIn(JBoundingBox.CreateMerged(box, end)))
        {
            var ts = Triangle(t);
            if (!NarrowPhase.Sweep(in shape, in ts, in orientation, in identity, in position, in o, in dir, JVector.Zero, out _, out _, out var n, out float l)) continue;
            if (l <= 0 || l > best) continue;
            best = l; lambda = l; normal = -n.N(); hit = true;
        }
        return hit;
    }

    /// Whether a shape touches any triangle.
    public bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        ShapeHelper.CalculateBoundingBox(in support, in orientation, in position, out var box);
        var identity = JQuaternion.Identity;
        var o = Origin.J();
        // a sphere (a sensor's, large over many cells) settles most triangles by its distance from them
        float r = 0; var centre = Vector3.Zero;
        if (support is ColliderShape { OriginalShape: SphereShape ball } s && ball.Radius > PhysicsWorld.SphereSure)
        {
            r = ball.Radius;
            centre = (JVector.Transform(s.Translation, orientation) + position).N() - Origin;
        }
        bool sphere = r > 0;
        // a sphere standing on the ground (a character's hearing, 15 m round) holds the triangles under its
        // centre: those settle it before a walk from the box's corner, which meets many far ones first
        if (sphere && UnderCentre(centre, r)) return true;
        foreach (int t in TrianglesIn(box))
        {
            var ts = Triangle(t);
            if (sphere)
            {
                float d = Vector3.Distance(centre, CapsuleTriangle.ClosestOnTriangle(centre, ts.A.N(), ts.B.N(), ts.C.N()));
                if (d > r + PhysicsWorld.SphereSure) continue;
                if (d < r - PhysicsWorld.SphereSure) return true;
            }
            else if (Beside(in ts, in o, in support, in orientation, in position)) continue;
            try { if (NarrowPhase.Overlap(in support, in ts, in orientation, in identity, in position, in o)) return true; }
            catch (Exception) { }
        }
        return false;
    }

    /// Whether a triangle of the cell under a sphere's centre (relative to the origin) lies well inside it, as
    /// the walk over the cells would find it.
    bool UnderCentre(Vector3 centre, float r)
    {
        if (n < 2 || !(cellX > 0) || !(cellZ > 0) || centre.X < 0 || centre.Z < 0 || centre.X > sizeX || centre.Z > sizeZ) return false;
        int cx = CellX(centre.X), cz = CellZ(centre.Z);
        for (int k = 0; k < 2; k++)
        {
            var ts = Triangle(2 * (cz * (n - 1) + cx) + k);
            if (mayDegenerate && Degenerate(ts)) continue;
            float d = Vector3.Distance(centre, CapsuleTriangle.ClosestOnTriangle(centre, ts.A.N(), ts.B.N(), ts.C.N()));
            if (d < r - PhysicsWorld.SphereSure) return true;
        }
        return false;
    }

    /// Whether a shape lies wholly on one side of a triangle's plane by the clearance: a trigger box or capsule
    /// over the ground meets the triangles under its box that way, and two support points cost less than the
    /// exact overlap test, which would find them apart too.
    static bool Beside<T>(in TriangleSupport ts, in JVector origin, in T support, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        var up = JVector.Cross(ts.B - ts.A, ts.C - ts.A);
        float l = up.Length();
        if (l < 1e-12f) return false;
        up *= 1f / l;
        var local = JVector.ConjugatedTransform(up, orientation);
        support.SupportMap(-local, out var low);
        var a = ts.A + origin;
        if (JVector.Dot(JVector.Transform(low, orientation) + position - a, up) > Clearance) return true;
        support.SupportMap(local, out var high);
        return JVector.Dot(JVector.Transform(high, orientation) + position - a, up) < -Clearance;
    }

    /// The nearest point of the surface; the point itself when it lies on it.
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (n < 2 || !(cellX > 0) || !(cellZ > 0)) return point;
        var p = point - Origin;
        // the surface above or below the nearest spot of the field bounds how far the answer can be
        float qx = Math.Clamp(p.X, 0, sizeX), qz = Math.Clamp(p.Z, 0, sizeZ);
        var below = new Vector3(qx, HeightAt(qx, qz), qz);
        float r = Vector3.Distance(p, below) + Margin;
        var box = new JBoundingBox((point - new Vector3(r)).J(), (point + new Vector3(r)).J());
        float best = float.MaxValue; var result = point;
        foreach (int t in TrianglesIn(box))
        {
            var ts = Triangle(t);
            var c = CapsuleTriangle.ClosestOnTriangle(p, ts.A.N(), ts.B.N(), ts.C.N());
            float dd = Vector3.DistanceSquared(c, p);
            if (dd < best) { best = dd; result = c + Origin; }
        }
        return best < 1e-12f ? point : result;
    }

    /// The surface's height (above the origin) at a spot of the field, on the cell's triangles.
    float HeightAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        float fx = Math.Clamp((x - xs[cx]) / cellX, 0, 1), fz = Math.Clamp((z - zs[cz]) / cellZ, 0, 1);
        float h00 = heights[cz * n + cx], h10 = heights[cz * n + cx + 1], h01 = heights[(cz + 1) * n + cx], h11 = heights[(cz + 1) * n + cx + 1];
        // the diagonal runs from (x, z) to (x + 1, z + 1)
        return fz >= fx ? h00 + (h11 - h01) * fx + (h01 - h00) * fz : h00 + (h10 - h00) * fx + (h11 - h10) * fz;
    }

    // ---- contacts

    /// Finds the contacts of a dynamic body's shape with the triangles under it and hands them to the world,
    /// one pair per triangle, as the world does for its own shape pairs. Safe on the step's worker threads.
    public void Collide(World world, RigidBodyShape shape, JBody body)
    {
        var fieldBody = Body;
        if (fieldBody is null) return;
        ref var data = ref body.Data;
        var identity = JQuaternion.Identity;
        var o = Origin.J();
        // a shape sunk under the surface is still in the cells' columns
        var box = shape.WorldBoundingBox;
        box.Max.Y += Column;
        // the shape's own box where it stands, relative to the origin, for the cheap tests that skip a triangle
        shape.CalculateBoundingBox(in data.Orientation, in data.Position, out var at);
        var lo = at.Min.N() - Origin; var hi = at.Max.N() - Origin;
        foreach (int t in TrianglesIn(box))
        {
            if (AcrossDiagonal(t, lo, hi)) continue;
            var ts = Triangle(t);
            if (Above(in ts, in o, shape, in data.Orientation, in data.Position)) continue;
            var column = new ColumnSupport(ts, Column);
            if (!NarrowPhase.MprEpa(in column, in shape, in identity, in data.Orientation, in o, in data.Position, out var pA, out var pB, out var normal, out _)) continue;
            if (!Upward(in ts, in o, shape, in data.Orientation, in data.Position, ref pA, ref pB, ref normal)) continue;
            if (world.EnableAuxiliaryContactPoints)
            {
                var manifold = default(CollisionManifold);
                manifold.BuildManifold(column, shape, in identity, in data.Orientation, in o, in data.Position, in pA, in pB, in normal);
                world.RegisterContact(FirstId + (ulong)t, shape.ShapeId, fieldBody, body, in normal, ref manifold);
            }
            else world.RegisterContact(FirstId + (ulong)t, shape.ShapeId, fieldBody, body, in pA, in pB, in normal);
        }
    }

    /// How deep under each triangle the ground counts as solid for contacts. A lone triangle has no inside, and
    /// thin bodies (a dropped rifle, 6 cm thick) tumbling onto one fell through the terrain for ever: a part of
    /// a body wholly below a triangle met nothing, and once a body had sunk past the middle of its overlap, the
    /// shortest way out ran down through the triangle. So contacts are made with the column under it.
    internal const float Column = 1f;

    // How far above a triangle's plane a shape must lie for the contact test to be skipped: well beyond the
    // test's rounding, so that it would have found no contact either.
    const float Clearance = 0.01f;

    /// Whether the shape lies wholly above the triangle's plane by the clearance. The column under the
    /// triangle lies below that plane, so they don't touch: on a slope many of the triangles under a body's
    /// box are such, and this costs one support point where the contact test costs many.
    internal static bool Above(in TriangleSupport ts, in JVector origin, RigidBodyShape shape, in JQuaternion orientation, in JVector position)
    {
        var up = JVector.Cross(ts.B - ts.A, ts.C - ts.A);
        float l = up.Length();
        if (l < 1e-12f || !(up.Y > 0)) return false;
        up *= 1f / l;
        var down = JVector.ConjugatedTransform(-up, orientation);
        shape.SupportMap(in down, out var deepest);
        var lowest = JVector.Transform(deepest, orientation) + position;
        return JVector.Dot(lowest - (ts.A + origin), up) > Clearance;
    }

    /// Whether a box (relative to the origin) lies wholly across its cell's diagonal from the triangle, by the
    /// clearance: the triangle's column stands on its own half of the cell, so they don't touch. A body's box
    /// covers a cell or two, and often lies on one side of a cell's diagonal.
    internal bool AcrossDiagonal(int tri, Vector3 lo, Vector3 hi)
    {
        int cell = tri >> 1, cx = cell % (n - 1), cz = cell / (n - 1);
        float x0 = xs[cx], z0 = zs[cz], dx = xs[cx + 1] - x0, dz = zs[cz + 1] - z0;
        // (x - x0) dz - (z - z0) dx: the distance from the diagonal times its length, negative on the side of
        // the cell's first triangle and positive on that of its second
        float clearance = Clearance * MathF.Sqrt(dx * dx + dz * dz);
        return (tri & 1) == 0
            ? (lo.X - x0) * dz - (hi.Z - z0) * dx > clearance
            : (hi.X - x0) * dz - (lo.Z - z0) * dx < -clearance;
    }

    /// A contact whose normal leads down into the ground is turned to the triangle's face: the shape's deepest
    /// point below the plane is pushed back up. False when no part of the shape lies below.
    static bool Upward(in TriangleSupport ts, in JVector origin, RigidBodyShape shape, in JQuaternion orientation, in JVector position,
        ref JVector pA, ref JVector pB, ref JVector normal)
    {
        var up = JVector.Cross(ts.B - ts.A, ts.C - ts.A);
        float l = up.Length();
        if (l < 1e-12f || !(up.Y > 0)) return true;
        up *= 1f / l;
        if (JVector.Dot(normal, up) >= 0) return true;
        var down = JVector.ConjugatedTransform(-up, orientation);
        shape.SupportMap(in down, out var deepest);
        var lowest = JVector.Transform(deepest, orientation) + position;
        float depth = JVector.Dot(ts.A + origin - lowest, up);
        if (!(depth > 0)) return false;
        pB = lowest;
        pA = lowest + up * depth;
        normal = up;
        return true;
    }
}

/// A triangle of a height field and the ground straight below it, to a depth: a convex prism.
internal readonly struct ColumnSupport : ISupportMappable
{
    readonly TriangleSupport top;
    readonly float depth;

    public ColumnSupport(in TriangleSupport top, float depth) { this.top = top; this.depth = depth; }

    public void SupportMap(in JVector direction, out JVector result)
    {
        top.SupportMap(direction, out result);
        if (direction.Y < 0) result.Y -= depth;
    }

    public void GetCenter(out JVector point)
    {
        top.GetCenter(out point);
        point.Y -= depth * 0.5f;
    }
}

/// A triangle as a convex support shape for the library's collision tests.
internal readonly struct TriangleSupport : ISupportMappable
{
    public readonly JVector A, B, C;

    public TriangleSupport(in JVector a, in JVector b, in JVector c) { A = a; B = b; C = c; }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
        result = A;
        if (db > da) { da = db; result = B; }
        if (dc > da) result = C;
    }

    public void GetCenter(out JVector point) => point = 1f / 3f * (A + B + C);
}
