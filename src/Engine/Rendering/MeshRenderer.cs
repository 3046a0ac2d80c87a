using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// Draws a mesh (a built-in shape or one from content) at its object's pose.
public sealed class MeshRenderer : Renderer
{
    [Designer] Mesh? mesh;

    /// The mesh drawn; nothing is drawn without one.
    public Mesh? Mesh { get => mesh; set => mesh = value; }

    /// Sets a built-in shape.
    public MeshRenderer UseShape(PrimitiveShape shape) { mesh = Mesh.Primitive(shape); return this; }

    private protected override int ContentVersion => mesh is null ? 0 : mesh.Id * 7919 + mesh.Version;

    private protected override Bounds ComputeWorldBounds()
        => mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal override void AddDraws(CameraPass pass)
    {
        if (mesh is null || mesh.VertexCount == 0) return;
        var world = Transform.LocalToWorld;
        for (int i = 0, n = DrawMaterialCount; i < n; i++) pass.Add(mesh, DrawMaterial(i), world, Bounds.Center, SortingOrder);
    }
}
