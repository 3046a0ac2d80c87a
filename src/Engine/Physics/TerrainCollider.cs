using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Fallow.Engine.Physics;

/// Makes a height field solid: its own terrain data, or when it has none the data of the Terrain renderer on
/// the same object. Like the renderer it starts at the object's position and runs along +x and +z (the
/// object's rotation and scale are not applied). Hits on it carry the (x, z) fractions across the terrain as
/// their texture coordinate, ready for the terrain data's layer look-ups. A terrain is always static, even
/// below a rigid body. The physics world keeps it as one height field (see HeightField) rather than as
/// triangles, so what touches it costs the same on a large terrain as on a small one.
public sealed class TerrainCollider : Collider
{
    [Designer] TerrainData? data;

    internal HeightField? heightField;

    /// The height field while it stands in the physics world.
    internal HeightField? LiveField => heightField is { } f && f.Body is not null ? f : null;
    internal int builtVersion = -1;
    internal Vector3 builtSize;
    internal TerrainData? builtFor;

    /// The heights this collider follows.
    public TerrainData? Data
    {
        get
        {
            if (data != null) return data;
            var renderer = Object.Get<Terrain>();
            return renderer != null ? renderer!.Data : null;
        }
        set { data = value; ShapeChanged(); }
    }

    /// Whether the heights changed since the shapes were built (the physics world rebuilds them then).
    internal bool Stale
    {
        get
        {
            var d = Data;
            return !ReferenceEquals(d, builtFor) || (d != null && (d!.Version != builtVersion || d.Size != builtSize));
        }
    }

    internal void Refresh() => ShapeChanged();

    public override Bounds Bounds
    {
        get
        {
            var d = Data;
            var p = Transform.Position;
            return d == null ? new Bounds(p, Vector3.Zero) : Bounds.FromMinMax(p, p + d!.Size);
        }
    }

    internal override bool ContributesMass => false;
    internal override bool RefitsShapes => false;

    // the height field stands in for shapes
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPos, Quaternion relRot, Vector3 scale) { }

    /// Brings the height field up to date with the data and the object's position; false without data.
    internal bool BuildField()
    {
        var d = Data;
        builtFor = d;
        builtVersion = d == null ? -1 : d!.Version;
        builtSize = d == null ? Vector3.Zero : d!.Size;
        if (d == null) { Log.Error($"{DisplayText}: a terrain collider needs terrain data (its own or its Terrain's)"); return false; }
        heightField ??= new HeightField(this);
        heightField.Build(d!, Transform.Position);
        return true;
    }

    static Vector3[] Grid(TerrainData d, Func<Vector3, Vector3> place)
    {
        int n = d.Resolution;
        var size = d.Size;
        var verts = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                verts[z * n + x] = place(new Vector3(size.X * x / (n - 1), d.GetHeight(x, z) * size.Y, size.Z * z / (n - 1)));
        return verts;
    }

    /// Two triangles per cell, wound so that their normals point up.
    static void AppendGridIndices(List<int> indices, int b, int n)
    {
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int i00 = b + z * n + x, i10 = i00 + 1, i01 = i00 + n, i11 = i01 + 1;
                indices.Add(i00); indices.Add(i01); indices.Add(i11);
                indices.Add(i00); indices.Add(i11); indices.Add(i10);
            }
    }

    internal Vector2 TextureCoordAt(Vector3 worldPoint)
    {
        var d = Data;
        if (d == null || d!.Size.X <= 0 || d.Size.Z <= 0) return Vector2.Zero;
        var o = Transform.Position;
        return new Vector2((worldPoint.X - o.X) / d.Size.X, (worldPoint.Z - o.Z) / d.Size.Z);
    }

    public override void AppendTriangles(List<Vector3> vertices, List<int> indices)
    {
        var d = Data;
        if (d == null) return;
        var o = Transform.Position;
        int b = vertices.Count;
        vertices.AddRange(Grid(d!, p => o + p));
        AppendGridIndices(indices, b, d!.Resolution);
    }
}
