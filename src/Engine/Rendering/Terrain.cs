using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// How a terrain's surface is shaded; kept for the game to read.
public enum TerrainMaterialKind { BuiltInStandard, BuiltInLegacyDiffuse, BuiltInLegacySpecular, Custom }

/// Draws a height field with its lower left corner at the object's position (x and z from there, y up).
public sealed class Terrain : Renderer
{
    const int ChunkCells = 64;   // cells per side of one drawn piece, well inside 16-bit indices

    [Designer] TerrainData? data;
    Mesh[] chunks = Array.Empty<Mesh>();
    int builtVersion = -1;
    TerrainData? builtFor;

    public TerrainData? Data { get => data; set => data = value; }
    public TerrainMaterialKind MaterialKind { get; set; } = TerrainMaterialKind.BuiltInStandard;
    /// Distance up to which detail objects are drawn; kept for the game to read.
    public float DetailDistance { get; set; } = 80f;

    /// Height of the ground in world units at a world point (relative to the terrain's own height).
    public float SampleHeight(Vector3 worldPoint)
    {
        if (data == null) return 0;
        var local = worldPoint - Transform.Position;
        return data.GetInterpolatedHeight(local.X / data.Size.X, local.Z / data.Size.Z);
    }

    /// Fractions 0..1 along x and z of a world point over the terrain.
    public Vector2 ToFractions(Vector3 worldPoint)
    {
        if (data == null) return Vector2.Zero;
        var local = worldPoint - Transform.Position;
        return new Vector2(local.X / data.Size.X, local.Z / data.Size.Z);
    }

    /// Re-reads the layers after they changed; nothing to do for drawing.
    public void RefreshLayers() { }

    private protected override int ContentVersion => data == null ? 0 : data.Version * 31 + data.Resolution;

    private protected override Bounds ComputeWorldBounds()
    {
        if (data == null) return new Bounds(Transform.Position, Vector3.Zero);
        var p = Transform.Position;
        return Bounds.FromMinMax(p, p + data.Size);
    }

    /// The pieces drawn, rebuilt when the heights change.
    public IReadOnlyList<Mesh> Chunks
    {
        get
        {
            if (data == null) return Array.Empty<Mesh>();
            if (!ReferenceEquals(builtFor, data) || builtVersion != data.Version) Build();
            return chunks;
        }
    }

    void Build()
    {
        var d = data!;
        builtFor = d; builtVersion = d.Version;
        int cells = d.Resolution - 1;
        int per = (cells + ChunkCells - 1) / ChunkCells;
        var list = new List<Mesh>();
        for (int cz = 0; cz < per; cz++)
            for (int cx = 0; cx < per; cx++)
            {
                int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
                int nx = Math.Min(ChunkCells, cells - x0), nz = Math.Min(ChunkCells, cells - z0);
                var verts = new Vector3[(nx + 1) * (nz + 1)];
                var norms = new Vector3[verts.Length];
                var uvs = new Vector2[verts.Length];
                for (int z = 0; z <= nz; z++)
                    for (int x = 0; x <= nx; x++)
                    {
                        float u = (x0 + x) / (float)cells, v = (z0 + z) / (float)cells;
                        int i = z * (nx + 1) + x;
                        verts[i] = new Vector3(u * d.Size.X, d.GetHeight(x0 + x, z0 + z) * d.Size.Y, v * d.Size.Z);
                        norms[i] = d.GetNormal(u, v);
                        uvs[i] = new Vector2(u, v);
                    }
                var tris = new int[nx * nz * 6];
                int t = 0;
                for (int z = 0; z < nz; z++)
                    for (int x = 0; x < nx; x++)
                    {
                        int a = z * (nx + 1) + x, b = a + 1, c = a + nx + 2, e = a + nx + 1;
                        // Clockwise seen from above in the left-handed frame.
                        tris[t++] = a; tris[t++] = e; tris[t++] = c;
                        tris[t++] = a; tris[t++] = c; tris[t++] = b;
                    }
                var m = new Mesh($"Terrain {cx},{cz}");
                m.Set(verts, tris, norms, uvs);
                list.Add(m);
            }
        chunks = list.ToArray();
    }

    internal override void AddDraws(CameraPass pass)
    {
        var world = Matrix4x4.CreateTranslation(Transform.Position);
        var centre = Bounds.Center;
        var material = DrawMaterial(0);
        var chunks = Chunks;
        for (int i = 0; i < chunks.Count; i++) pass.Add(chunks[i], material, world, centre, SortingOrder);
    }
}
