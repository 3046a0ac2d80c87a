/*
 * Generates the engine's built-in shapes in code. Build makes a fresh builder, runs the one method
 * for the shape asked for, then copies the gathered lists into a Mesh. Each shape method adds its
 * points through Vertex, which returns the new index, and joins those indices through Triangle or
 * QuadFace. Points must come first, because Triangle reads their positions and normals to settle
 * the winding.
 */
using System.Numerics;

namespace Fallow.Engine.Rendering;

/// Builds the built-in shapes. Each triangle is put clockwise seen from the side its normals face.
internal sealed class PrimitiveMeshes
{
    /// <summary>
    /// v, n and t run in parallel: entry i of each describes vertex i. tri holds indices into them,
    /// three to a triangle.
    /// </summary>
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Vector2> t = new();
    readonly List<int> tri = new();

    public static Mesh Build(PrimitiveShape shape)
    {
        var b = new PrimitiveMeshes();
        switch (shape)
        {
            case PrimitiveShape.Box: b.Box(); break;
            case PrimitiveShape.Sphere: b.Revolve(24, 16, 0.5f, 0f); break;
            case PrimitiveShape.Capsule: b.Revolve(24, 16, 0.5f, 0.5f); break;
            case PrimitiveShape.Cylinder: b.Cylinder(24); break;
            case PrimitiveShape.Plane: b.Grid(10, 10f); break;
            case PrimitiveShape.Quad: b.Quad(); break;
        }
        var m = new Mesh(shape.ToString());
        m.Set(b.v.ToArray(), b.tri.ToArray(), b.n.ToArray(), b.t.ToArray());
        return m;
    }

    int Vertex(Vector3 p, Vector3 normal, Vector2 uv) { v.Add(p); n.Add(normal); t.Add(uv); return v.Count - 1; }

    /// <summary>
    /// Callers need not mind the corner order: the cross product of two edges shows which way the
    /// triangle faces, and when that opposes the sum of its normals, b and c are swapped. Zero area
    /// gives 0 and keeps the order.
    /// </summary>
    void Triangle(int a, int b, int c)
    {
        var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(f, n[a] + n[b] + n[c]) < 0) (b, c) = (c, b);
        tri.Add(a); tri.Add(b); tri.Add(c);
    }

    void QuadFace(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    void Box()
    {
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // Each face gets four vertices of its own, 24 in all, since a shared corner could carry
        // only one normal.
        foreach (var normal in axes)
        {
            // u must not be parallel to normal, or the cross product would be zero, so the ±Y
            // faces take X. For +X, u is Y, w is Z and i0 is (0.5, -0.5, -0.5).
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            var c = normal * 0.5f;
            int i0 = Vertex(c - u * 0.5f - w * 0.5f, normal, new(0, 0));
            int i1 = Vertex(c + u * 0.5f - w * 0.5f, normal, new(1, 0));
            int i2 = Vertex(c + u * 0.5f + w * 0.5f, normal, new(1, 1));
            int i3 = Vertex(c - u * 0.5f + w * 0.5f, normal, new(0, 1));
            QuadFace(i0, i1, i2, i3);
        }
    }

    /// A sphere of that radius, or a capsule when halfLength > 0 (the straight part reaches ±halfLength).
    void Revolve(int segments, int rings, float radius, float halfLength)
    {
        // rings must be even for a row to fall on the equator: 16 rings put it at row 8.
        int half = rings / 2;
        var rows = new List<int>();
        for (int r = 0; r <= rings + (halfLength > 0 ? 1 : 0); r++)
        {
            // With a capsule the equator row is doubled: one for each hemisphere, split apart along y.
            int ring = halfLength > 0 && r > half ? r - 1 : r;
            float phi = MathF.PI * ring / rings;                  // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            // A capsule of 16 rings has 18 rows; r = 8 and r = 9 both give ring 8, with equal
            // normals, at y = 0.5 and -0.5. The band between them is the straight wall.
            float shift = halfLength > 0 ? (r <= half ? halfLength : -halfLength) : 0;
            rows.Add(v.Count);
            // The first column is repeated at k = segments, so that the texture's u ends at 1
            // instead of running back to 0.
            for (int k = 0; k <= segments; k++)
            {
                float th = 2 * MathF.PI * k / segments;
                var dir = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                float vv = 1f - (float)r / (rings + (halfLength > 0 ? 1 : 0));
                Vertex(dir * radius + new Vector3(0, shift, 0), dir, new((float)k / segments, vv));
            }
        }
        for (int r = 0; r + 1 < rows.Count; r++)
            for (int k = 0; k < segments; k++)
            {
                int a = rows[r] + k, b = rows[r] + k + 1, c = rows[r + 1] + k + 1, d = rows[r + 1] + k;
                if (r == 0) Triangle(a, c, d);                       // the top pole row has no area on its first edge
                else if (r == rows.Count - 2) Triangle(a, b, c);     // nor the bottom pole row on its last
                else QuadFace(a, b, c, d);
            }
    }

    void Cylinder(int segments)
    {
        const float r = 0.5f, h = 1f;
        int side = v.Count;
        for (int k = 0; k <= segments; k++)
        {
            float th = 2 * MathF.PI * k / segments;
            var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            Vertex(dir * r + new Vector3(0, h, 0), dir, new((float)k / segments, 1));
            Vertex(dir * r - new Vector3(0, h, 0), dir, new((float)k / segments, 0));
        }
        // Side vertices lie in pairs, top then bottom, so the next column starts 2 further on.
        for (int k = 0; k < segments; k++)
            QuadFace(side + 2 * k, side + 2 * k + 2, side + 2 * k + 3, side + 2 * k + 1);
        // The caps need rim vertices of their own, because their normals point along y and not
        // outwards.
        foreach (float y in new[] { h, -h })
        {
            var normal = new Vector3(0, MathF.Sign(y), 0);
            int centre = Vertex(new Vector3(0, y, 0), normal, new(0.5f, 0.5f));
            int first = v.Count;
            for (int k = 0; k <= segments; k++)
            {
                float th = 2 * MathF.PI * k / segments;
                Vertex(new Vector3(MathF.Cos(th) * r, y, MathF.Sin(th) * r), normal, new(0.5f + 0.5f * MathF.Cos(th), 0.5f + 0.5f * MathF.Sin(th)));
            }
            for (int k = 0; k < segments; k++) Triangle(centre, first + k, first + k + 1);
        }
    }

    void Grid(int cells, float size)
    {
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                Vertex(new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size), Vector3.UnitY, new(x / (float)cells, z / (float)cells));
        // A row has one vertex more than it has cells: with 10 cells, the vertex at x, z has index
        // z * 11 + x.
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
                QuadFace(z * row + x, z * row + x + 1, (z + 1) * row + x + 1, (z + 1) * row + x);
    }

    void Quad()
    {
        var normal = -Vector3.UnitZ;
        int a = Vertex(new(-0.5f, -0.5f, 0), normal, new(0, 0));
        int b = Vertex(new(0.5f, -0.5f, 0), normal, new(1, 0));
        int c = Vertex(new(0.5f, 0.5f, 0), normal, new(1, 1));
        int d = Vertex(new(-0.5f, 0.5f, 0), normal, new(0, 1));
        QuadFace(a, b, c, d);
    }
}
