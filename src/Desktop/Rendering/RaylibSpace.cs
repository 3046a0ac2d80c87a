using System.Numerics;

namespace Fallow.Desktop.Rendering;

/// The one place where the engine's left-handed world (z forward) becomes raylib's right-handed one: z is
/// flipped. Points, directions and meshes are mirrored through z = 0, matrices are conjugated by the mirror,
/// and triangle order is reversed so front faces stay front faces.
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// A world matrix (row vectors) of the engine as the same transform of raylib space (row vectors): S·M·S.
    public static Matrix4x4 World(in Matrix4x4 m)
    {
        var r = m;
        r.M13 = -m.M13; r.M23 = -m.M23; r.M43 = -m.M43;
        r.M31 = -m.M31; r.M32 = -m.M32; r.M34 = -m.M34;
        return r;
    }

    /// The engine's view matrix as a view matrix of raylib space: the camera looks along -z there.
    public static Matrix4x4 View(in Matrix4x4 engineView) => World(engineView);

    /// The engine's projection (for a camera looking along +z) as one for a camera looking along -z: S·P.
    public static Matrix4x4 Projection(in Matrix4x4 p)
    {
        var r = p;
        r.M31 = -p.M31; r.M32 = -p.M32; r.M33 = -p.M33; r.M34 = -p.M34;
        return r;
    }

    /// Texture coordinates of the engine (v up from the bottom) as raylib's (t down from the top row).
    public static Vector2 TexCoord(Vector2 uv) => new(uv.X, 1 - uv.Y);
}
