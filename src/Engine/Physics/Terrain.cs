using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Physics;

/// A height-field terrain: a grid of heights over a rectangle that starts at the object's position and runs
/// along +x and +z (rotation and scale of the object are not applied), plus ground texture layers with blend
/// weights per cell. A TerrainCollider on the same object makes it solid; the renderer draws it.
public sealed class Terrain : Component
{
    public float width = 100f;                   // metres along x
    public float length = 100f;                  // metres along z
    public int samplesX = 2, samplesZ = 2;       // height samples per side (at least 2)
    public float[] heights = new float[4];       // metres above the object, index z * samplesX + x
    public TerrainLayer[] layers = Array.Empty<TerrainLayer>();
    public int weightsX, weightsZ;               // blend-weight cells per side
    public float[] weights = Array.Empty<float>(); // index (z * weightsX + x) * layers.Length + layer

    /// Rises on every change of heights or weights (the collider and the renderer rebuild from it).
    [Transient] public int version;

    /// Replaces the heights (metres) with a grid of the given size.
    public void SetHeights(int samplesX, int samplesZ, float[] heights)
    {
        if (samplesX < 2 || samplesZ < 2 || heights is null || heights.Length != samplesX * samplesZ)
        {
            Log.Error($"{DisplayText}: a height grid needs at least 2 x 2 samples and one height per sample");
            return;
        }
        foreach (var h in heights) if (!float.IsFinite(h)) { Log.Error($"{DisplayText}: a height is not a number"); return; }
        this.samplesX = samplesX; this.samplesZ = samplesZ; this.heights = heights;
        Changed();
    }

    /// Replaces the blend weights: one weight per layer for each of weightsX by weightsZ cells.
    public void SetLayerWeights(int weightsX, int weightsZ, float[] weights)
    {
        if (weightsX < 1 || weightsZ < 1 || weights is null || weights.Length != weightsX * weightsZ * layers.Length)
        {
            Log.Error($"{DisplayText}: blend weights need one weight per layer and cell");
            return;
        }
        this.weightsX = weightsX; this.weightsZ = weightsZ; this.weights = weights;
        Changed();
    }

    void Changed()
    {
        version++;
        var c = Object.Get<TerrainCollider>();
        if (c != null) c!.TerrainChanged();
    }

    bool HasGrid => samplesX >= 2 && samplesZ >= 2 && heights.Length == samplesX * samplesZ && width > 0 && length > 0;

    /// Height in metres of grid sample (x, z) above the object.
    public float SampleHeight(int x, int z) => heights[Math.Clamp(z, 0, samplesZ - 1) * samplesX + Math.Clamp(x, 0, samplesX - 1)];

    /// World position of grid sample (x, z).
    public Vector3 SamplePosition(int x, int z)
    {
        var o = Transform.Position;
        return new Vector3(o.X + width * x / (samplesX - 1), o.Y + SampleHeight(x, z), o.Z + length * z / (samplesZ - 1));
    }

    /// World height of the surface at a world x and z (clamped to the terrain's edge), on the same triangles
    /// the collider uses.
    public float GetHeight(float worldX, float worldZ)
    {
        var o = Transform.Position;
        if (!HasGrid) return o.Y;
        float gx = Math.Clamp((worldX - o.X) / width, 0, 1) * (samplesX - 1);
        float gz = Math.Clamp((worldZ - o.Z) / length, 0, 1) * (samplesZ - 1);
        int x = Math.Min((int)gx, samplesX - 2), z = Math.Min((int)gz, samplesZ - 2);
        float fx = gx - x, fz = gz - z;
        float h00 = SampleHeight(x, z), h10 = SampleHeight(x + 1, z), h01 = SampleHeight(x, z + 1), h11 = SampleHeight(x + 1, z + 1);
        float h = fz > fx ? h00 + fz * (h01 - h00) + fx * (h11 - h01) : h00 + fx * (h10 - h00) + fz * (h11 - h10);
        return o.Y + h;
    }

    /// Surface normal at a world x and z.
    public Vector3 GetNormal(float worldX, float worldZ)
    {
        if (!HasGrid) return Vector3.UnitY;
        float dx = width / (samplesX - 1) * 0.5f, dz = length / (samplesZ - 1) * 0.5f;
        float hl = GetHeight(worldX - dx, worldZ), hr = GetHeight(worldX + dx, worldZ);
        float hd = GetHeight(worldX, worldZ - dz), hu = GetHeight(worldX, worldZ + dz);
        return Vector3.Normalize(new Vector3((hl - hr) / (2 * dx), 1f, (hd - hu) / (2 * dz)));
    }

    /// Writes the blend weight of every layer at the world point's cell into the span (zeros without weights);
    /// returns the number of layers written.
    public int GetLayerWeights(Vector3 worldPoint, Span<float> into)
    {
        int n = Math.Min(layers.Length, into.Length);
        into[..n].Clear();
        if (layers.Length == 0 || weightsX < 1 || weightsZ < 1 || weights.Length != weightsX * weightsZ * layers.Length) return n;
        var o = Transform.Position;
        int cx = Math.Clamp((int)((worldPoint.X - o.X) / width * weightsX), 0, weightsX - 1);
        int cz = Math.Clamp((int)((worldPoint.Z - o.Z) / length * weightsZ), 0, weightsZ - 1);
        int b = (cz * weightsX + cx) * layers.Length;
        for (int i = 0; i < n; i++) into[i] = weights[b + i];
        return n;
    }

    /// The layer with the greatest weight at the world point (the first on a tie), or -1 without layers or weights.
    public int StrongestLayerAt(Vector3 worldPoint)
    {
        if (layers.Length == 0 || weights.Length != weightsX * weightsZ * layers.Length || weights.Length == 0) return -1;
        Span<float> w = layers.Length <= 32 ? stackalloc float[layers.Length] : new float[layers.Length];
        GetLayerWeights(worldPoint, w);
        int best = 0;
        for (int i = 1; i < w.Length; i++) if (w[i] > w[best]) best = i;
        return best;
    }

    /// World-space triangles of the surface, two per grid cell.
    public void AppendTriangles(List<Vector3> vertices, List<int> indices)
    {
        if (!HasGrid) return;
        int b = vertices.Count;
        for (int z = 0; z < samplesZ; z++)
            for (int x = 0; x < samplesX; x++) vertices.Add(SamplePosition(x, z));
        AppendGridIndices(indices, b, samplesX, samplesZ);
    }

    /// Two triangles per cell, wound so that their normals point up.
    internal static void AppendGridIndices(List<int> indices, int b, int nx, int nz)
    {
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                int i00 = b + z * nx + x, i10 = i00 + 1, i01 = i00 + nx, i11 = i01 + 1;
                indices.Add(i00); indices.Add(i01); indices.Add(i11);
                indices.Add(i00); indices.Add(i11); indices.Add(i10);
            }
    }

    /// Bounds of the terrain in world space.
    public Bounds WorldBounds
    {
        get
        {
            var o = Transform.Position;
            float lo = 0, hi = 0;
            if (heights.Length > 0) { lo = heights.Min(); hi = heights.Max(); }
            return Bounds.FromMinMax(new Vector3(o.X, o.Y + lo, o.Z), new Vector3(o.X + width, o.Y + hi, o.Z + length));
        }
    }
}
