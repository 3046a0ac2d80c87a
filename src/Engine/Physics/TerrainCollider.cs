using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Fallow.Engine.Physics;

/// Makes the Terrain on the same object solid, from the same height data the renderer draws. Hits on it carry
/// the (x, z) fraction across the terrain as their texture coordinate. The terrain ignores the object's
/// rotation and scale.
public sealed class TerrainCollider : Collider
{
    internal int[] triangleMap = Array.Empty<int>();

    /// The terrain on this object, or null.
    public Terrain? Terrain => Object.Get<Terrain>();

    TerrainData? Data { get { var t = Terrain; return t == null ? null : t!.Data; } }

    /// Rebuilds the solid surface after the terrain's heights changed.
    public void RebuildShape() => ShapeChanged();

    public override Bounds Bounds
    {
        get
        {
            var d = Data; var p = Transform.Position;
            return d == null ? new Bounds(p, Vector3.Zero) : Bounds.FromMinMax(p, p + d!.Size);
        }
    }

    internal override bool ContributesMass => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var d = Data;
        if (d == null) { Log.Error($"{DisplayText}: a terrain collider needs a Terrain with height data on its object"); return; }
        // undo the object's rotation in host space: the height field is laid along world x and z
        var inv = Quaternion.Inverse(Transform.Rotation);
        var local = new List<Vector3>(d!.Resolution * d.Resolution);
        AppendGrid(d, Vector3.Zero, local);
        var verts = new Vector3[local.Count];
        for (int i = 0; i < verts.Length; i++) verts[i] = relPos + Vector3.Transform(Vector3.Transform(local[i], inv), relRot);
        var idx = new List<int>();
        AppendGridIndices(idx, 0, d.Resolution, d.Resolution);
        MeshCollider.AddTriangles(this, into, verts, idx.ToArray(), out triangleMap);
    }

    internal Vector2 TextureCoordAt(Vector3 worldPoint)
    {
        var d = Data;
        if (d == null || d!.Size.X <= 0 || d.Size.Z <= 0) return Vector2.Zero;
        var o = Transform.Position;
        return new Vector2((worldPoint.X - o.X) / d.Size.X, (worldPoint.Z - o.Z) / d.Size.Z);
    }

    /// World-space triangles of the surface, two per grid cell.
    public override void AppendTriangles(List<Vector3> vertices, List<int> indices)
    {
        var d = Data;
        if (d == null) return;
        int b = vertices.Count;
        AppendGrid(d!, Transform.Position, vertices);
        AppendGridIndices(indices, b, d!.Resolution, d.Resolution);
    }

    static void AppendGrid(TerrainData d, Vector3 origin, List<Vector3> into)
    {
        int n = d.Resolution;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                into.Add(origin + new Vector3(d.Size.X * x / (n - 1), d.GetHeight(x, z) * d.Size.Y, d.Size.Z * z / (n - 1)));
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
}
