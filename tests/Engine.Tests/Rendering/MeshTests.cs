/*
 * Checks the built-in shapes, the text mesh format and the world bounds of renderers. Most tests
 * work on a Mesh directly and need no host; only the bounds test builds a scene object. Refused
 * changes and bad text are reported through the static log, which those tests empty first.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The three numbers are the expected size along x, y and z: a plane is flat in y, a quad in z.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, 1, 1, 1)]
    [InlineData(PrimitiveShape.Sphere, 1, 1, 1)]
    [InlineData(PrimitiveShape.Capsule, 1, 2, 1)]
    [InlineData(PrimitiveShape.Cylinder, 1, 2, 1)]
    [InlineData(PrimitiveShape.Plane, 10, 0, 10)]
    [InlineData(PrimitiveShape.Quad, 1, 1, 0)]
    public void Primitives_have_their_size_and_face_outwards(PrimitiveShape shape, float x, float y, float z)
    {
        var m = Mesh.Primitive(shape);
        var size = m.Bounds.Size;
        Assert.Equal(x, size.X, 3); Assert.Equal(y, size.Y, 3); Assert.Equal(z, size.Z, 3);
        var v = m.Vertices; var t = m.Triangles; var n = m.Normals;
        Assert.True(t.Length > 0 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // Clockwise from the front in the left-handed world: the cross product points where the normals do.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle without area has no direction to compare, so it is skipped.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{shape} triangle {i / 3} faces inwards");
        }
        // Only solid shapes are checked against their centre. On a flat plane or quad the line
        // from the centre to a vertex lies within the surface, at right angles to the normal, and
        // would tell nothing.
        if (shape is PrimitiveShape.Box or PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder)
            for (int i = 0; i < v.Length; i++)
                Assert.True(Vector3.Dot(n[i], v[i] - m.Bounds.Center) > -1e-4f, $"{shape} normal {i} points inwards");
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_forward()
    {
        var q = Mesh.Primitive(PrimitiveShape.Quad);
        // A camera looking along +Z sees faces whose normals point back at it, towards -Z.
        Assert.All(q.Normals.ToArray(), nrm => Assert.Equal(-Vector3.UnitZ, nrm));
        Assert.Equal(Mesh.Primitive(PrimitiveShape.Box), Mesh.PrimitiveByName("cube"));
        Assert.Null(Mesh.PrimitiveByName("teapot"));
    }

    [Fact]
    public void Built_in_shapes_refuse_changes()
    {
        Fallow.Engine.Platform.Log.Clear();
        // The refusal is a return value of false and a log line, not an exception.
        Assert.False(Mesh.Primitive(PrimitiveShape.Box).Set(new[] { Vector3.Zero }, Array.Empty<int>()));
        Assert.Contains(Fallow.Engine.Platform.Log.Lines, l => l.Text.Contains("built-in"));
    }

    [Fact]
    public void Text_meshes_read_vertices_faces_and_quads()
    {
        var m = Mesh.Parse("""
            # a ramp
            v 0 0 0
            v 1 0 0  1 0
            v 1 1 1
            v 0 1 1  0 1
            f 0 3 2 1   # one quad, clockwise seen from above
            """, "Ramp")!;
        Assert.Equal(4, m.VertexCount);
        Assert.Equal(2, m.TriangleCount);
        Assert.Equal(new Vector2(1, 0), m.UV[1]);
        // The first corners 0, 3, 2 give (0, 1, 1) x (1, 1, 1) = (0, 1, -1), about (0, 0.71,
        // -0.71) at unit length.
        var n = m.Normals[0];
        Assert.True(n.Y > 0.5f && n.Z < 0, $"normal {n}");   // worked out from the winding: up and back, towards -z
        Assert.Equal(new Vector3(1, 1, 1), m.Bounds.Size);
    }

    /// <summary>
    /// The rows cover an index past the last vertex, a word in place of a number, an unknown kind
    /// of line, and text without vertices. Vertex indices start at 0, line numbers at 1.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nf 0 1 2", "index 2")]
    [InlineData("v 0 0 zero\nf 0 0 0", "line 1")]
    [InlineData("v 0 0 0\nvt 1 1\nf 0 0 0", "line 2")]
    [InlineData("# nothing", "no vertices")]
    public void Bad_text_meshes_give_one_error_line_and_no_mesh(string text, string expected)
    {
        Fallow.Engine.Platform.Log.Clear();
        Assert.Null(Mesh.Parse(text, "Bad"));
        var errors = Fallow.Engine.Platform.Log.Lines.Where(l => l.Level == Fallow.Engine.Platform.LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains(expected, errors[0].Text);
    }

    [Fact]
    public void Renderer_bounds_follow_the_pose_and_the_mesh()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var r = o.Add<MeshRenderer>().UseShape(PrimitiveShape.Box);
        o.Transform.Position = new(5, 0, 0);
        o.Transform.LocalScale = new(2, 4, 2);
        // The bounds are current as soon as the pose changes, without a host step.
        Assert.Equal(new Vector3(5, 0, 0), r.Bounds.Center);
        Assert.Equal(new Vector3(2, 4, 2), r.Bounds.Size);
        // A quarter turn about z lays the box's height of 4 along x.
        o.Transform.EulerAngles = new(0, 0, 90);
        Assert.Equal(4, r.Bounds.Size.X, 3);
        r.Mesh = Mesh.Primitive(PrimitiveShape.Plane);
        // Scaled by 2 the plane measures 20 by 0 by 20, and the turn still in force swaps its x
        // and y sizes.
        Assert.Equal(0, r.Bounds.Size.X, 3);
        Assert.Equal(20, r.Bounds.Size.Y, 3);
    }
}
