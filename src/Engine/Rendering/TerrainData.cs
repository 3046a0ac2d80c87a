using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Rendering;

/// One ground layer of a terrain (grass, dirt): its texture and tiling, and whether it has a normal map.
/// Kept for the game to read; the desktop draws the terrain's material only.
public sealed class TerrainLayer
{
    public string name = "Layer";
    public Texture2D? texture;
    public Texture2D? normalMap;
    public Vector2 tileSize = new(15, 15);
}

/// A height field: a square grid of heights from 0 to 1 scaled to Size, with ground layers and their weights
/// per cell. Shared by the terrain renderer and the physics height-field collider.
public sealed class TerrainData : Asset
{
    float[] heights;
    float[] weights = Array.Empty<float>();   // weights[(z * res + x) * layers + layer]
    int weightResolution;

    /// A flat terrain of resolution × resolution samples covering size (x width, y greatest height, z length).
    public TerrainData(int resolution, Vector3 size)
    {
        Resolution = Math.Clamp(resolution, 2, 4097);
        Size = size;
        heights = new float[Resolution * Resolution];
    }

    /// Samples along each side.
    public int Resolution { get; }
    /// Width (x), greatest height (y) and length (z) in world units.
    public Vector3 Size { get; set; }
    public List<TerrainLayer> Layers { get; } = new();
    /// Rises with every change of the heights.
    public int Version { get; private set; }

    /// The height sample (0..1) at grid point x, z.
    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, Resolution - 1) * Resolution + Math.Clamp(x, 0, Resolution - 1)];

    public void SetHeight(int x, int z, float h)
    {
        if ((uint)x >= (uint)Resolution || (uint)z >= (uint)Resolution) return;
        heights[z * Resolution + x] = Math.Clamp(h, 0, 1);
        Version++;
    }

    /// Sets every sample from a function of the grid point's fraction along x and z (0..1).
    public void SetHeights(Func<float, float, float> heightAt)
    {
        for (int z = 0; z < Resolution; z++)
            for (int x = 0; x < Resolution; x++)
                heights[z * Resolution + x] = Math.Clamp(heightAt(x / (float)(Resolution - 1), z / (float)(Resolution - 1)), 0, 1);
        Version++;
    }

    /// Height in world units at a point given as fractions 0..1 along x and z, blended between samples.
    public float GetInterpolatedHeight(float u, float v)
    {
        float fx = Math.Clamp(u, 0, 1) * (Resolution - 1), fz = Math.Clamp(v, 0, 1) * (Resolution - 1);
        int x = Math.Min((int)fx, Resolution - 2), z = Math.Min((int)fz, Resolution - 2);
        float tx = fx - x, tz = fz - z;
        float h0 = GetHeight(x, z) + (GetHeight(x + 1, z) - GetHeight(x, z)) * tx;
        float h1 = GetHeight(x, z + 1) + (GetHeight(x + 1, z + 1) - GetHeight(x, z + 1)) * tx;
        return (h0 + (h1 - h0) * tz) * Size.Y;
    }

    /// Normal of the surface at fractions u, v.
    public Vector3 GetNormal(float u, float v)
    {
        float du = 1f / (Resolution - 1);
        float hl = GetInterpolatedHeight(u - du, v), hr = GetInterpolatedHeight(u + du, v);
        float hd = GetInterpolatedHeight(u, v - du), hu = GetInterpolatedHeight(u, v + du);
        var n = new Vector3((hl - hr) / (2 * du * Size.X), 1, (hd - hu) / (2 * du * Size.Z));
        return Vector3.Normalize(n);
    }

    /// Layer weights per cell: resolution × resolution cells, each with one weight per layer.
    public void SetLayerWeights(int resolution, float[] values)
    {
        if (Layers.Count == 0 || values.Length != resolution * resolution * Layers.Count)
        {
            Log.Error($"Terrain layer weights need {resolution}x{resolution}x{Layers.Count} values, not {values.Length}");
            return;
        }
        weightResolution = resolution;
        weights = values;
    }

    /// The layer with the greatest weight at fractions u, v (0 when no weights are set).
    public int StrongestLayerAt(float u, float v)
    {
        if (weightResolution == 0 || Layers.Count == 0) return 0;
        int x = Math.Clamp((int)(u * weightResolution), 0, weightResolution - 1);
        int z = Math.Clamp((int)(v * weightResolution), 0, weightResolution - 1);
        int best = 0, o = (z * weightResolution + x) * Layers.Count;
        for (int l = 1; l < Layers.Count; l++) if (weights[o + l] > weights[o + best]) best = l;
        return best;
    }

    /// Weight of a layer at fractions u, v.
    public float LayerWeightAt(float u, float v, int layer)
    {
        if (weightResolution == 0 || (uint)layer >= (uint)Layers.Count) return 0;
        int x = Math.Clamp((int)(u * weightResolution), 0, weightResolution - 1);
        int z = Math.Clamp((int)(v * weightResolution), 0, weightResolution - 1);
        return weights[(z * weightResolution + x) * Layers.Count + layer];
    }

}
