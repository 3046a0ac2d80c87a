using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// Draws a mesh (a built-in shape or one from content) at its object's pose.
public sealed class MeshRenderer : Renderer
{
    [Designer] Mesh? mesh;
    [Designer] PrimitiveShape? shape;   // content names a built-in shape here instead of a mesh file

    /// The mesh drawn (the built-in shape when only that is set); nothing is drawn without one.
    public Mesh? Mesh
    {
        get
        {
            if (mesh == null && shape is { } s) mesh = Rendering.Mesh.Primitive(s);
            return mesh;
        }
        set { mesh = value; shape = null; RenderWorld.MarkStale(this); }
    }

    /// Sets a built-in shape.
    public MeshRenderer UseShape(PrimitiveShape s) { mesh = Rendering.Mesh.Primitive(s); shape = s; RenderWorld.MarkStale(this); return this; }

    internal override bool BoundsFollowPoseAndMesh => true;

    private protected override int ContentVersion { get { var m = Mesh; return m == null ? 0 : m.Id * 7919 + m.Version; } }

    private protected override Bounds ComputeWorldBounds()
    {
        var m = Mesh;
        return m == null ? new Bounds(Transform.Position, Vector3.Zero) : m.Bounds.Transformed(Transform.LocalToWorld);
    }

    internal override void AddDraws(CameraPass pass)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        var world = Transform.LocalToWorld;
        for (int i = 0, n = DrawMaterialCount; i < n; i++) pass.Add(mesh, DrawMaterial(i), world, Bounds.Center, SortingOrder);
    }
}
