using System.Numerics;

namespace Fallow.Engine.Navigation;

/// What a navigation mesh is baked from: world-space triangles, each with the area its walkable parts get (area 1,
/// "Not Walkable", blocks without ever being walked on), and boxes that give the surface inside them an area.
/// Triangles may face either way; the baker judges slope by the face's tilt. Triangles added as a solid (boxes,
/// spheres, capsules: closed convex shapes) are filled from their lowest to their highest point in each column,
/// so that no floor is found inside them.
public sealed class NavGeometry
{
    public List<Vector3> Vertices { get; } = new();
    public List<int> Indices { get; } = new();
    /// One area per triangle.
    public List<byte> TriangleAreas { get; } = new();
    public List<NavAreaBox> AreaBoxes { get; } = new();
    /// Runs of triangles (first, count) that together close a convex solid.
    public List<(int First, int Count)> Solids { get; } = new();

    public int TriangleCount => TriangleAreas.Count;

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, int area = NavAreas.Walkable)
    {
        int i = Vertices.Count;
        Vertices.Add(a); Vertices.Add(b); Vertices.Add(c);
        Indices.Add(i); Indices.Add(i + 1); Indices.Add(i + 2);
        TriangleAreas.Add(ClampArea(area));
    }

    /// Adds triangles given as vertices and index triples (the form colliders hand over); solid when they close a
    /// convex shape.
    public void AddTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, int area = NavAreas.Walkable, bool solid = false)
    {
        int start = Vertices.Count;
        int firstTriangle = TriangleCount;
        for (int i = 0; i < vertices.Count; i++) Vertices.Add(vertices[i]);
        byte a = ClampArea(area);
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            int i0 = indices[i], i1 = indices[i + 1], i2 = indices[i + 2];
            if ((uint)i0 >= (uint)vertices.Count || (uint)i1 >= (uint)vertices.Count || (uint)i2 >= (uint)vertices.Count) continue;
            Indices.Add(start + i0); Indices.Add(start + i1); Indices.Add(start + i2);
            TriangleAreas.Add(a);
        }
        if (solid && TriangleCount > firstTriangle) Solids.Add((firstTriangle, TriangleCount - firstTriangle));
    }

    /// A box (a solid obstacle whose top can be walked on).
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, int area = NavAreas.Walkable)
        => AddBox(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), size, area);

    public void AddBox(Vector3 center, Vector3 size, int area = NavAreas.Walkable) => AddBox(center, size, Quaternion.Identity, area);

    /// A box of the given size centred on the origin of a local-to-world matrix (row vectors: point * matrix).
    public void AddBox(Matrix4x4 localToWorld, Vector3 size, int area = NavAreas.Walkable)
    {
        var h = size * 0.5f;
        int s = Vertices.Count;
        int firstTriangle = TriangleCount;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            Vertices.Add(Vector3.Transform(p, localToWorld));
        }
        ReadOnlySpan<int> faces = stackalloc int[]
        {
            0, 1, 3, 0, 3, 2,   4, 6, 7, 4, 7, 5,   // -z, +z
            0, 4, 5, 0, 5, 1,   2, 3, 7, 2, 7, 6,   // -y, +y
            0, 2, 6, 0, 6, 4,   1, 5, 7, 1, 7, 3,   // -x, +x
        };
        byte a = ClampArea(area);
        for (int i = 0; i < faces.Length; i += 3)
        {
            Indices.Add(s + faces[i]); Indices.Add(s + faces[i + 1]); Indices.Add(s + faces[i + 2]);
            TriangleAreas.Add(a);
        }
        Solids.Add((firstTriangle, 12));
    }

    /// A flat rectangle at a height, sizeX by sizeZ, centred on center.
    public void AddPlane(Vector3 center, float sizeX, float sizeZ, int area = NavAreas.Walkable)
    {
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        var a = center + new Vector3(-hx, 0, -hz); var b = center + new Vector3(hx, 0, -hz);
        var c = center + new Vector3(hx, 0, hz); var d = center + new Vector3(-hx, 0, hz);
        AddTriangle(a, c, b, area);
        AddTriangle(a, d, c, area);
    }

    /// A height field: heights[x, z] at origin + (x * spacing, height, z * spacing).
    public void AddHeightField(Vector3 origin, float spacing, float[,] heights, int area = NavAreas.Walkable)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) return;
        int s = Vertices.Count;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
                Vertices.Add(origin + new Vector3(x * spacing, heights[x, z], z * spacing));
        byte a = ClampArea(area);
        for (int z = 0; z + 1 < nz; z++)
            for (int x = 0; x + 1 < nx; x++)
            {
                int i = s + z * nx + x;
                Indices.Add(i); Indices.Add(i + nx); Indices.Add(i + 1); TriangleAreas.Add(a);
                Indices.Add(i + 1); Indices.Add(i + nx); Indices.Add(i + nx + 1); TriangleAreas.Add(a);
            }
    }

    /// Gives the surface inside a box the area (Not Walkable removes it from the mesh).
    public void AddAreaBox(Vector3 center, Vector3 size, Quaternion rotation, int area)
        => AreaBoxes.Add(new NavAreaBox(center, size * 0.5f, rotation, ClampArea(area)));

    static byte ClampArea(int area) => (byte)Math.Clamp(area, 0, NavAreas.Count - 1);

    /// A digest of everything in the geometry, to tell whether a cached bake still fits.
    public ulong ContentHash()
    {
        ulong h = 14695981039346656037UL;
        void Mix(uint v) { for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (i * 8)); h *= 1099511628211UL; } }
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        foreach (var v in Vertices) { MixF(v.X); MixF(v.Y); MixF(v.Z); }
        foreach (var i in Indices) Mix((uint)i);
        foreach (var a in TriangleAreas) Mix(a);
        foreach (var (f, c) in Solids) { Mix((uint)f); Mix((uint)c); }
        foreach (var b in AreaBoxes) { MixF(b.Center.X); MixF(b.Center.Y); MixF(b.Center.Z); MixF(b.HalfSize.X); MixF(b.HalfSize.Y); MixF(b.HalfSize.Z); MixF(b.Rotation.X); MixF(b.Rotation.Y); MixF(b.Rotation.Z); MixF(b.Rotation.W); Mix(b.Area); }
        return h;
    }
}

/// A box that gives the walkable surface inside it an area.
public readonly record struct NavAreaBox(Vector3 Center, Vector3 HalfSize, Quaternion Rotation, byte Area)
{
    internal bool Contains(Vector3 p)
    {
        var local = Vector3.Transform(p - Center, Quaternion.Inverse(Rotation));
        return MathF.Abs(local.X) <= HalfSize.X && MathF.Abs(local.Y) <= HalfSize.Y && MathF.Abs(local.Z) <= HalfSize.Z;
    }
}

/// Something that adds a scene's walkable and blocking geometry for baking (the physics colliders of a scene).
public interface INavGeometrySource
{
    void Collect(Scene.Scene scene, int layerMask, NavGeometry into);
}
