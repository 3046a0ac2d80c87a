/*
 * Keeps one GPU copy per engine object in three dictionaries: meshes, textures and render targets.
 * A lookup stamps the entry with the current frame, compares it with its source, and returns,
 * updates or remakes the copy. NextFrame moves the frame counter on and periodically frees idle
 * entries, so a returned raylib struct is good only while its entry stays unchanged: ask again
 * each frame rather than keep one. Uploading and freeing need raylib's graphics context, so both
 * belong between opening and closing the window.
 */
using System.Numerics;
using Raylib_cs;
using E = Fallow.Engine.Rendering;

namespace Fallow.Desktop.Rendering;

/// The graphics-device copies of engine meshes, textures and render textures, uploaded on first use and again
/// when the engine side changes. Copies unused for a while are freed, so meshes and pictures the game throws
/// away do not pile up.
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// An entry goes at the first check that finds it idle for more than 600 frames. Checks come
    /// every 300, so one last used in frame 300 survives frame 900 (600 idle) and goes in frame
    /// 1200.
    /// </summary>
    const int IdleFrames = 600;

    /// <summary>
    /// Meshes compare only Version and render targets only the size; pictures compare both.
    /// </summary>
    sealed class Entry<T> { public T Value = default!; public int Version; public int Width, Height; public int LastUsed; }

    readonly Dictionary<E.Mesh, Entry<Mesh>> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<E.Texture2D, Entry<Texture2D>> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<E.RenderTexture, Entry<RenderTexture2D>> targets = new(ReferenceEqualityComparer.Instance);
    readonly List<object> dropped = new();
    int frame;

    public Texture2D White { get; }

    public GpuCache()
    {
        // Borrowed from rlgl, which owns this id: it is in none of the maps, so neither trimming
        // nor Dispose unloads it.
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void NextFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        Trim(meshes, m => Raylib.UnloadMesh(m));
        Trim(textures, t => Raylib.UnloadTexture(t));
        Trim(targets, t => Raylib.UnloadRenderTexture(t));
    }

    void Trim<TKey, T>(Dictionary<TKey, Entry<T>> map, Action<T> unload) where TKey : notnull
    {
        // Read-only meshes stay however long they idle, until Dispose. Keys are gathered during
        // the walk and removed after it, so the map is unchanged while enumerated.
        dropped.Clear();
        foreach (var (key, e) in map)
            if (frame - e.LastUsed > IdleFrames && !(key is E.Mesh m && m.IsReadOnly)) { unload(e.Value); dropped.Add(key); }
        foreach (var k in dropped) map.Remove((TKey)k);
    }

    /// The uploaded mesh (in raylib space: z flipped, triangles reversed, texture rows from the top).
    public Mesh Mesh(E.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version) return e.Value;
            Raylib.UnloadMesh(e.Value);
        }
        else meshes[mesh] = e = new Entry<Mesh> { LastUsed = frame };
        e.Value = Upload(mesh);
        e.Version = mesh.Version;
        return e.Value;
    }

    static Mesh Upload(E.Mesh source)
    {
        var v = source.Vertices; var n = source.Normals; var uv = source.UV; var tri = source.Triangles;
        // Meshes over 16-bit indices are drawn unindexed.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tri.Length;
        var m = new Mesh { VertexCount = count, TriangleCount = tri.Length / 3 };
        // Comes from raylib's own allocator, because UnloadMesh later frees these arrays with it.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        for (int i = 0; i < count; i++)
        {
            // Unindexed, each triangle corner becomes its own vertex, with the second and third
            // swapped as in the index loop below: i = 3, 4, 5 read tri[3], tri[5], tri[4].
            int s = indexed ? i : tri[i - i % 3 + (i % 3 == 0 ? 0 : 3 - i % 3)];
            var p = RaylibSpace.Point(v[s]); var nn = RaylibSpace.Direction(n[s]); var t = RaylibSpace.TexCoord(uv[s]);
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(tri.Length * sizeof(ushort)));
            for (int i = 0; i < tri.Length; i += 3)
            {
                // The mirror turns clockwise into counter-clockwise: reverse each triangle back.
                m.Indices[i] = (ushort)tri[i]; m.Indices[i + 1] = (ushort)tri[i + 2]; m.Indices[i + 2] = (ushort)tri[i + 1];
            }
        }
        // Writes the buffer ids into m, so it must follow the filling of the arrays; false asks
        // for static buffers, as a changed mesh is uploaded anew.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// The uploaded picture of an engine texture (render textures give their drawn picture).
    public Texture2D Texture(E.Texture? texture, out bool rowsFromBottom)
    {
        rowsFromBottom = false;
        if (texture == null) return White;
        switch (texture)
        {
            case E.Texture2D t: return Picture(t);
            case E.RenderTexture rt: rowsFromBottom = true; return Target(rt).Texture;
            default: return White;
        }
    }

    Texture2D Picture(E.Texture2D t)
    {
        if (textures.TryGetValue(t, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == t.Version && e.Width == t.Width && e.Height == t.Height) return e.Value;
            if (e.Width == t.Width && e.Height == t.Height)
            {
                // Same size, new pixels: overwritten in place, which keeps the texture id. Another
                // size needs a new texture, so the old one is unloaded below.
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(e.Value, p);
                e.Version = t.Version;
                return e.Value;
            }
            Raylib.UnloadTexture(e.Value);
        }
        else textures[t] = e = new Entry<Texture2D> { LastUsed = frame };
        fixed (byte* p = t.Pixels)
        {
            // Only borrows the pinned pixels: the load copies them to the GPU, and the image
            // itself must not be unloaded.
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Value = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(e.Value, t.Filter == E.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Value, t.Wrap == E.TextureWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        e.Version = t.Version; e.Width = t.Width; e.Height = t.Height;
        return e.Value;
    }

    /// The drawing target of an engine render texture, made (again) at its current size.
    public RenderTexture2D Target(E.RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var e))
        {
            e.LastUsed = frame;
            if (e.Width == rt.Width && e.Height == rt.Height) return e.Value;
            // A resize discards what was drawn; the new target has to be drawn again.
            Raylib.UnloadRenderTexture(e.Value);
        }
        else targets[rt] = e = new Entry<RenderTexture2D> { LastUsed = frame };
        e.Value = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(e.Value.Texture, rt.Filter == E.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        e.Width = rt.Width; e.Height = rt.Height;
        return e.Value;
    }

    /// <summary>
    /// Neither makes a target nor counts as a use.
    /// </summary>
    public bool HasTarget(E.RenderTexture rt) => targets.ContainsKey(rt);

    public void Release(E.RenderTexture rt)
    {
        // Frees at once instead of waiting for a trim; a later Target call makes a new one.
        if (!targets.Remove(rt, out var e)) return;
        Raylib.UnloadRenderTexture(e.Value);
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.Value);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Value);
        foreach (var e in targets.Values) Raylib.UnloadRenderTexture(e.Value);
        // Emptied so that a second Dispose frees nothing twice.
        meshes.Clear(); textures.Clear(); targets.Clear();
    }
}
