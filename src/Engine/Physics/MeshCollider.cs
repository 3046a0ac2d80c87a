using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fallow.Engine.Physics;

/// A triangle mesh collider for static level geometry (walls, floors, props). Triangles are solid from both
/// sides. On a dynamic rigid body it collides but adds no mass.
public sealed class MeshCollider : Collider
{
    [Designer] Vector3[] vertices = Array.Empty<Vector3>();
    [Designer] int[] triangles = Array.Empty<int>();     // three vertex indices per triangle
    [Designer] Vector2[] textureCoords = Array.Empty<Vector2>();  // optional, one per vertex

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Triangles => triangles;

    /// Replaces the mesh (local space). Bad indices are an error line and leave an empty mesh.
    public void SetMesh(Vector3[] vertices, int[] triangles, Vector2[]? textureCoords = null)
    {
        this.vertices = vertices ?? Array.Empty<Vector3>();
        this.triangles = triangles ?? Array.Empty<int>();
        this.textureCoords = textureCoords ?? Array.Empty<Vector2>();
        localBounds = null;
        ShapeChanged();
    }

    Bounds? localBounds;
    internal int[] triangleMap = Array.Empty<int>();   // Jitter triangle index -> our triangle index

    bool Valid()
    {
        if (triangles.Length % 3 != 0) { Log.Error($"{DisplayText}: the triangle list must hold three indices per triangle"); return false; }
        foreach (var i in triangles)
            if (i < 0 || i >= vertices.Length) { Log.Error($"{DisplayText}: triangle index {i} is outside the {vertices.Length} vertices"); return false; }
        foreach (var v in vertices)
            if (!JitterMath.Finite(v)) { Log.Error($"{DisplayText}: a vertex is not a number"); return false; }
        return true;
    }

    public override Bounds Bounds
    {
        get
        {
            if (vertices.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            if (localBounds is null)
            {
                var min = vertices[0]; var max = vertices[0];
                foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                localBounds = Bounds.FromMinMax(min, max);
            }
            return LocalBoxToWorld(localBounds.Value.Center, localBounds.Value.Extents);
        }
    }

    internal override bool ContributesMass => false;
    internal override bool RefitsShapes => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        if (triangles.Length == 0 || !Valid()) { triangleMap = Array.Empty<int>(); return; }
        var host = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) host[i] = relPos + Vector3.Transform(vertices[i] * scale, relRot);
        AddTriangles(this, into, host, triangles, out triangleMap);
    }

    /// Builds triangle shapes, leaving out degenerate triangles; map gives the source triangle of each shape.
    internal static void AddTriangles(Collider owner, List<RigidBodyShape> into, Vector3[] verts, int[] tris, out int[] map)
    {
        var keep = new List<int>(tris.Length);
        var mapList = new List<int>(tris.Length / 3);
        for (int t = 0; t < tris.Length / 3; t++)
        {
            var a = verts[tris[3 * t]]; var b = verts[tris[3 * t + 1]]; var c = verts[tris[3 * t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue;
            keep.Add(tris[3 * t]); keep.Add(tris[3 * t + 1]); keep.Add(tris[3 * t + 2]);
            mapList.Add(t);
        }
        map = mapList.ToArray();
        if (keep.Count == 0) return;
        var jv = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) jv[i] = verts[i].J();
        var mesh = new TriangleMesh(jv, keep.ToArray(), false);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(owner, mesh, i));
    }

    /// Texture coordinate on a source triangle at barycentric weights (u of the second vertex, v of the third).
    internal Vector2 TextureCoordAt(int triangle, float u, float v)
    {
        if (textureCoords.Length != vertices.Length || triangle < 0 || 3 * triangle + 2 >= triangles.Length) return Vector2.Zero;
        var ta = textureCoords[triangles[3 * triangle]];
        var tb = textureCoords[triangles[3 * triangle + 1]];
        var tc = textureCoords[triangles[3 * triangle + 2]];
        return ta * (1 - u - v) + tb * u + tc * v;
    }

    public override void AppendTriangles(List<Vector3> vertices, List<int> indices)
    {
        if (triangles.Length == 0 || !Valid()) return;
        var m = ObjectMatrix;
        int b = vertices.Count;
        foreach (var v in this.vertices) vertices.Add(Vector3.Transform(v, m));
        foreach (var i in triangles) indices.Add(b + i);
    }
}
