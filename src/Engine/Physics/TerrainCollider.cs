using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Fallow.Engine.Physics;

/// Makes the Terrain on the same object solid. Hits on it carry the (x, z) fraction across the terrain as
/// their texture coordinate.
public sealed class TerrainCollider : Collider
{
    internal int[] triangleMap = Array.Empty<int>();

    /// The terrain on this object, or null.
    public Terrain? Terrain => Object.Get<Terrain>();

    internal void TerrainChanged() => ShapeChanged();

    public override Bounds Bounds { get { var t = Terrain; return t != null ? t!.WorldBounds : new Bounds(Transform.Position, Vector3.Zero); } }

    internal override bool ContributesMass => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var t = Terrain;
        if (t == null) { Log.Error($"{DisplayText}: a terrain collider needs a Terrain on its object"); return; }
        if (t.samplesX < 2 || t.samplesZ < 2 || t.heights.Length != t.samplesX * t.samplesZ) return;
        // the terrain ignores the object's rotation and scale: undo them in host space
        var inv = Quaternion.Inverse(Transform.Rotation);
        var verts = new Vector3[t.samplesX * t.samplesZ];
        for (int z = 0; z < t.samplesZ; z++)
            for (int x = 0; x < t.samplesX; x++)
            {
                var world = new Vector3(t.width * x / (t.samplesX - 1), t.SampleHeight(x, z), t.length * z / (t.samplesZ - 1));
                verts[z * t.samplesX + x] = relPos + Vector3.Transform(Vector3.Transform(world, inv), relRot);
            }
        var idx = new List<int>();
        Terrain.AppendGridIndices(idx, 0, t.samplesX, t.samplesZ);
        MeshCollider.AddTriangles(this, into, verts, idx.ToArray(), out triangleMap);
    }

    internal Vector2 TextureCoordAt(Vector3 worldPoint)
    {
        var t = Terrain;
        if (t == null || t!.width <= 0 || t.length <= 0) return Vector2.Zero;
        var o = Transform.Position;
        return new Vector2((worldPoint.X - o.X) / t.width, (worldPoint.Z - o.Z) / t.length);
    }

    public override void AppendTriangles(List<Vector3> vertices, List<int> indices) { var t = Terrain; if (t != null) t!.AppendTriangles(vertices, indices); }
}
