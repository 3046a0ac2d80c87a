using System.Globalization;
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Rendering;

/// The shapes every scene can use without a mesh file. Sizes: box 1 on each side, sphere 1 across, capsule and
/// cylinder 2 high and 1 across along y, plane 10 by 10 facing up, quad 1 by 1 facing -z.
public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane, Quad }

/// Triangles to draw: vertex positions with normals and texture coordinates, and index triples. Triangles are
/// clockwise seen from their front, as the left-handed world expects. Meshes are shared assets: copies of objects
/// share them, and the built-in primitives refuse changes. Loaded from ".mesh" text files in content.
public sealed class Mesh : Asset
{
    static int nextId;
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uv = Array.Empty<Vector2>();
    int[] triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") { Name = name; }

    /// Unique per mesh for this run; draw lists sort by it.
    public int Id { get; } = Interlocked.Increment(ref nextId);
    /// Rises with every change, so a drawing backend knows to upload again.
    public int Version { get; private set; }
    /// Built-in primitives are read-only.
    public bool IsReadOnly { get; private set; }
    /// Box around every vertex in the mesh's own space.
    public Bounds Bounds { get => bounds; private set { bounds = value; Interlocked.Increment(ref edits); } }
    Bounds bounds;

    /// Rises whenever some mesh's box changes or a mesh is destroyed: renderers' kept bounds are read again.
    internal static int Edits => Volatile.Read(ref edits);
    static int edits;

    protected override void OnAssetDestroyed() => Interlocked.Increment(ref edits);

    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Vector2> UV => uv;
    public ReadOnlySpan<int> Triangles => triangles;
    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// Replaces the whole mesh. Missing normals are worked out from the triangles; missing texture
    /// coordinates are zero. Returns false (and changes nothing) when the data does not fit together.
    public bool Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        if (IsReadOnly) { Log.Error($"Mesh {Name} is a built-in shape and can't be changed"); return false; }
        if (triangles.Length % 3 != 0) { Log.Error($"Mesh {Name}: the index count {triangles.Length} is not a multiple of 3"); return false; }
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) { Log.Error($"Mesh {Name}: index {i} is outside its {vertices.Length} vertices"); return false; }
        if (normals is not null && normals.Length != vertices.Length) { Log.Error($"Mesh {Name}: {normals.Length} normals for {vertices.Length} vertices"); return false; }
        if (uv is not null && uv.Length != vertices.Length) { Log.Error($"Mesh {Name}: {uv.Length} texture points for {vertices.Length} vertices"); return false; }
        this.vertices = vertices;
        this.triangles = triangles;
        this.uv = uv ?? new Vector2[vertices.Length];
        this.normals = normals ?? ComputeNormals(vertices, triangles);
        RecalculateBounds();
        Version++;
        return true;
    }

    /// Works the normals out again from the triangles (smooth over shared vertices).
    public void RecalculateNormals()
    {
        if (IsReadOnly) return;
        normals = ComputeNormals(vertices, triangles);
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 lo = vertices[0], hi = vertices[0];
        foreach (var v in vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        Bounds = Bounds.FromMinMax(lo, hi);
    }

    static Vector3[] ComputeNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // Clockwise from the front in a left-handed frame: this cross product points out of the front.
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    // ---- built-in shapes

    static readonly Mesh?[] primitives = new Mesh?[6];

    /// The shared read-only mesh of a built-in shape.
    public static Mesh Primitive(PrimitiveShape shape)
    {
        lock (primitives)
        {
            ref var m = ref primitives[(int)shape];
            if (m is null)
            {
                m = PrimitiveMeshes.Build(shape);
                m.IsReadOnly = true;
            }
            return m;
        }
    }

    /// The built-in shape of that name ("Box", "Sphere", "Capsule", "Cylinder", "Plane", "Quad"; case ignored; "Cube"
    /// means Box), or null.
    public static Mesh? PrimitiveByName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        if (name.Equals("Cube", StringComparison.OrdinalIgnoreCase)) return Primitive(PrimitiveShape.Box);
        return Enum.TryParse<PrimitiveShape>(name, true, out var s) && Enum.IsDefined(s) ? Primitive(s) : null;
    }

    // ---- text meshes

    /// Reads the text mesh format: one item per line, '#' starts a comment.
    ///   v x y z              a vertex
    ///   v x y z u v          with texture coordinates
    ///   v x y z nx ny nz     with a normal
    ///   v x y z nx ny nz u v with both
    ///   f a b c [d]          a triangle (or a quad a b c d) of 0-based vertex numbers, clockwise from the front
    /// Normals are worked out when any vertex has none. A bad line writes one error line and gives null.
    public static Mesh? Parse(string text, string name = "Mesh")
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var tex = new List<Vector2>(); var tri = new List<int>();
        bool allNormals = true;
        int lineNo = 0;
        Span<float> f = stackalloc float[8];
        Span<int> ix = stackalloc int[4];
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            int n = parts.Length - 1;
            if (parts[0] == "v" && (n == 3 || n == 5 || n == 6 || n == 8))
            {
                for (int i = 0; i < n; i++)
                    if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out f[i]) || !float.IsFinite(f[i]))
                        return Bad(name, lineNo, $"\"{parts[i + 1]}\" is not a number");
                pos.Add(new Vector3(f[0], f[1], f[2]));
                bool hasNormal = n >= 6;
                nor.Add(hasNormal ? new Vector3(f[3], f[4], f[5]) : Vector3.Zero);
                allNormals &= hasNormal;
                tex.Add(n == 5 ? new Vector2(f[3], f[4]) : n == 8 ? new Vector2(f[6], f[7]) : Vector2.Zero);
            }
            else if (parts[0] == "f" && (n == 3 || n == 4))
            {
                for (int i = 0; i < n; i++)
                    if (!int.TryParse(parts[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out ix[i]) || ix[i] < 0)
                        return Bad(name, lineNo, $"\"{parts[i + 1]}\" is not a vertex number");
                tri.Add(ix[0]); tri.Add(ix[1]); tri.Add(ix[2]);
                if (n == 4) { tri.Add(ix[0]); tri.Add(ix[2]); tri.Add(ix[3]); }
            }
            else return Bad(name, lineNo, $"can't read \"{line.Trim()}\"");
        }
        if (pos.Count == 0 || tri.Count == 0) return Bad(name, lineNo, "no vertices or no faces");
        var mesh = new Mesh(name);
        if (!mesh.Set(pos.ToArray(), tri.ToArray(), allNormals ? NormalizeAll(nor) : null, tex.ToArray())) return null;
        return mesh;
    }

    static Vector3[] NormalizeAll(List<Vector3> n)
    {
        var a = n.ToArray();
        for (int i = 0; i < a.Length; i++) a[i] = a[i].LengthSquared() > 1e-20f ? Vector3.Normalize(a[i]) : Vector3.UnitY;
        return a;
    }

    static Mesh? Bad(string name, int line, string what)
    {
        Log.Error($"Mesh {name}, line {line}: {what}");
        return null;
    }

    public override string ToString() => Name;
}
