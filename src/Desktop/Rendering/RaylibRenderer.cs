/*
 * Turns a RenderFrame into raylib and rlgl calls. Render sizes the screen buffer and hands the
 * passes in order to DrawPass, which clears, then draws opaque items, transparent items, lines and
 * particles, and debug lines. Meshes and textures come from the GpuCache, and RaylibSpace mirrors
 * positions and matrices on the way. Mesh draws share one raylib material, which Prepare
 * overwrites before each mesh call. Depth, culling and blending are global state, so a step that
 * changes them must put back what the next one relies on.
 */
using System.Numerics;
using Raylib_cs;
using E = Fallow.Engine.Rendering;
using EColor = Fallow.Engine.Color;

namespace Fallow.Desktop.Rendering;

/// Draws the engine's frame description with raylib: each camera pass into its render texture, or into the
/// screen buffer (the window's size times the buffer scale), which the host then scales up onto the window.
internal sealed unsafe class RaylibRenderer : E.IRenderBackend, IDisposable
{
    const int InstancingFrom = 4;      // equal draws from this many on go in one instanced call
    const int MaxInstances = 1024;

    readonly GpuCache cache = new();
    readonly LitShader lit, litInstanced;
    readonly Shader sky;
    readonly int skyInvViewProj, skyCamPos, skyTop, skyHorizon, skyGround;
    Material material;                 // one raylib material; shader, texture and colour are set per draw
    readonly E.Texture2D particleDot = SoftDot();
    readonly Matrix4x4[] instances = new Matrix4x4[MaxInstances];
    /// <summary>
    /// Indices into the opaque list for the evenly scaled items of the run being drawn. The array
    /// grows when a run is longer and is overwritten by the next run.
    /// </summary>
    int[] instanceItems = new int[256];
    RenderTexture2D screenBuffer;
    bool screenDrawn;

    public RaylibRenderer()
    {
        lit = new LitShader(ShaderSources.LitVertex, instanced: false);
        litInstanced = new LitShader(ShaderSources.LitInstancedVertex, instanced: true);
        sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        skyInvViewProj = Raylib.GetShaderLocation(sky, "invViewProj");
        skyCamPos = Raylib.GetShaderLocation(sky, "camPos");
        skyTop = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyGround = Raylib.GetShaderLocation(sky, "skyGround");
        material = Raylib.LoadMaterialDefault();
    }

    /// White, fading from opaque in the middle to clear at the rim: the default look of a particle.
    static E.Texture2D SoftDot()
    {
        const int n = 32;
        var t = new E.Texture2D(n, n, "Particle");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                // Opacity falls in a straight line from the centre, clamped to 0 in the corners,
                // and the next line smooths it: 0.5 stays 0.5, while 0.25 drops to about 0.16.
                float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                t.SetPixel(x, y, new EColor(1, 1, 1, a * a * (3 - 2 * a)));
            }
        return t;
    }

    /// The picture the screen cameras drew this frame, upside down as render textures are.
    public RenderTexture2D ScreenBuffer => screenBuffer;
    public bool ScreenDrawn => screenDrawn;

    /// The raylib texture of an engine texture (for painters: interface images, raw images of render textures).
    /// Render textures are stored bottom row first: draw them with a negative source height.
    public Texture2D TextureOf(E.Texture? texture, out bool rowsFromBottom) => cache.Texture(texture, out rowsFromBottom);

    /// The uploaded raylib mesh of an engine mesh (for the benchmark's bare path).
    public Mesh UploadedMesh(E.Mesh mesh) => cache.Mesh(mesh);

    /// Draw calls made in the last frame (for the benchmark).
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draws the passes in list order, so a later camera on the same target draws over an earlier
    /// one. ScreenDrawn changes only for the frame that is RenderModule.LastFrame; rendering
    /// another frame leaves it as it was.
    /// </summary>
    public void Render(E.RenderFrame frame)
    {
        cache.NextFrame();
        DrawCalls = 0;
        // The product is cut to a whole number, so 1281 at scale 0.5 gives 640. The floor of 1
        // keeps a window of zero size from asking for an empty texture.
        int bw = Math.Max(1, (int)(frame.ScreenWidth * frame.ScreenBufferScale));
        int bh = Math.Max(1, (int)(frame.ScreenHeight * frame.ScreenBufferScale));
        if (screenBuffer.Id == 0 || screenBuffer.Texture.Width != bw || screenBuffer.Texture.Height != bh)
        {
            // The old buffer is freed on a size change, so a caller must read ScreenBuffer again
            // after Render rather than keep a copy.
            if (screenBuffer.Id != 0) Raylib.UnloadRenderTexture(screenBuffer);
            screenBuffer = Raylib.LoadRenderTexture(bw, bh);
            Raylib.SetTextureFilter(screenBuffer.Texture, TextureFilter.Bilinear);
        }
        bool screenThisFrame = false;
        foreach (var pass in frame.Passes)
        {
            if (pass.Target == null) screenThisFrame = true;
            DrawPass(frame, pass);
        }
        if (!screenThisFrame && frame.Passes.Count > 0 && frame == E.RenderModule.LastFrame)
        {
            // No camera draws onto the screen: show black rather than an old picture.
            Raylib.BeginTextureMode(screenBuffer);
            Raylib.ClearBackground(new Color(0, 0, 0, 255));
            Raylib.EndTextureMode();
        }
        if (ReferenceEquals(frame, E.RenderModule.LastFrame)) screenDrawn = screenThisFrame;
    }

    void DrawPass(E.RenderFrame frame, E.CameraPass pass)
    {
        RenderTexture2D target;
        float scale;
        // A render texture uses the pass's rectangle as it is; the screen's rectangle is scaled to
        // match the buffer.
        if (pass.Target != null) { target = cache.Target(pass.Target); scale = 1; }
        else { target = screenBuffer; scale = frame.ScreenBufferScale; }
        var r = pass.PixelRect;
        int x = (int)MathF.Round(r.X * scale), y = (int)MathF.Round(r.Y * scale);
        int w = Math.Max(1, (int)MathF.Round(r.Width * scale)), h = Math.Max(1, (int)MathF.Round(r.Height * scale));

        Raylib.BeginTextureMode(target);
        // BeginTextureMode sets the viewport to the whole target, so this has to come after it.
        // The scissor is needed too, because a clear ignores the viewport and would wipe the other
        // cameras' parts of the target.
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var view = RaylibSpace.View(pass.View);
        var projection = RaylibSpace.Projection(pass.Projection);
        switch (pass.Clear)
        {
            case E.CameraClear.Sky:
                var look = pass.EnvironmentIn(frame);
                Clear(look.SkyHorizon);
                DrawSky(look, view * projection, RaylibSpace.Point(pass.Position));
                break;
            case E.CameraClear.SolidColor:
                // A render texture keeps the colour's alpha (a picture with a clear background); the screen is opaque.
                Clear(pass.ClearColor, pass.Target != null ? pass.ClearColor.A : 1);
                break;
            case E.CameraClear.DepthOnly:
                // The clear call wipes colour and depth together. Masking colour off keeps the
                // picture of earlier cameras while depth starts afresh.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        // Flushes vertices still waiting in the batch, which would otherwise be drawn with the
        // matrices set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // No transpose here: the engine's row-vector matrix has the same memory order as the
        // column-major floats rlgl reads.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Blended things darken colour but never make the picture itself see-through.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        // Selecting the mode is what applies the factors, so they are set first.
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);

        var camPos = RaylibSpace.Point(pass.Position);
        // Both programs need the pass's light, since DrawOpaque may use either of them from one
        // item to the next.
        lit.SetFrame(frame, pass, camPos);
        litInstanced.SetFrame(frame, pass, camPos);
        DrawOpaque(pass.Opaque);
        if (pass.Transparent.Count > 0)
        {
            // Transparent items are still hidden by opaque ones but write no depth, so they do not
            // cut holes in each other. They blend in list order, which therefore decides the
            // result.
            Rlgl.DisableDepthMask();
            foreach (var d in pass.Transparent) DrawOne(d);
            Rlgl.EnableDepthMask();
        }
        if (pass.Lines.Count > 0 || pass.Particles.Count > 0)
        {
            // Line strips and particle quads are built to face the camera without regard to
            // winding, so culling could drop them.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (var line in pass.Lines) DrawLine(line, camPos);
            // The cross product is taken in the engine's left-handed space and mirrored
            // afterwards: up (0,1,0) and forward (0,0,1) give right (1,0,0). Mirroring first would
            // turn it to the left.
            var right = RaylibSpace.Direction(Vector3.Cross(pass.Up, pass.Forward));
            var up = RaylibSpace.Direction(pass.Up);
            foreach (var ps in pass.Particles) DrawParticles(ps, right, up);
            // Lines and particles wait in the batch until this flush, so it must come before depth
            // writes and culling are switched back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        if (frame.DebugLines.Count > 0 && (pass.Camera.CullingMask & 1) != 0) DrawDebugLines(frame.DebugLines);
        // Pops the projection pushed above and switches the depth test off, so it must stay paired
        // with that push.
        Raylib.EndMode3D();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    static void Clear(EColor c, float alpha = 1)
    {
        Rlgl.ClearColor(B(c.R), B(c.G), B(c.B), B(alpha));
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Draws one quad over the viewport and lets the shader work out a view direction per pixel.
    /// The depth test is off, so nothing is written to depth and later geometry covers the sky. It
    /// is still off on return; DrawPass switches it on.
    /// </summary>
    void DrawSky(in E.EnvironmentItem env, Matrix4x4 viewProjection, Vector3 camPos)
    {
        Matrix4x4.Invert(viewProjection, out var inv);
        // The inverse leads from clip space back to the world. It is transposed because raylib's
        // matrix type is laid out for column vectors.
        Raylib.SetShaderValueMatrix(sky, skyInvViewProj, Matrix4x4.Transpose(inv));
        SetVec3(sky, skyCamPos, camPos);
        SetVec3(sky, skyTop, ToVec(env.SkyTop));
        SetVec3(sky, skyHorizon, ToVec(env.SkyHorizon));
        SetVec3(sky, skyGround, ToVec(env.SkyHorizon * 0.55f));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0); Rlgl.Vertex3f(1, -1, 0); Rlgl.Vertex3f(1, 1, 0); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Walks the list in runs of neighbours that share mesh and material. Equal items that are not
    /// adjacent still draw correctly but in separate runs, so the list's order decides how much
    /// instancing saves.
    /// </summary>
    void DrawOpaque(List<E.DrawItem> items)
    {
        int i = 0;
        while (i < items.Count)
        {
            var first = items[i];
            int j = i + 1;
            while (j < items.Count && ReferenceEquals(items[j].Material, first.Material) && ReferenceEquals(items[j].Mesh, first.Mesh)) j++;
            if (j - i >= InstancingFrom && first.Material.EnableInstancing)
            {
                if (instanceItems.Length < j - i) instanceItems = new int[Math.Max(j - i, instanceItems.Length * 2)];
                // Evenly scaled poses go together in one call; the others are drawn one by one.
                int even = 0;
                for (int k = i; k < j; k++)
                {
                    if (EvenScale(items[k].World)) instanceItems[even++] = k;
                    else DrawOne(items[k]);
                }
                // Uneven items were already drawn in the loop above. A run of six with two uneven
                // leaves four for one instanced call; with three uneven, the remaining three are
                // drawn singly.
                if (even >= InstancingFrom) DrawInstanced(items, even);
                else for (int k = 0; k < even; k++) DrawOne(items[instanceItems[k]]);
            }
            else for (int k = i; k < j; k++) DrawOne(items[k]);
            i = j;
        }
    }

    void DrawOne(in E.DrawItem d)
    {
        var mesh = cache.Mesh(d.Mesh);
        Prepare(lit, d.Material, d.Material.DrawColor);
        // Transposed because raylib expects a matrix for column vectors, while the engine's is for
        // row vectors.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(RaylibSpace.World(d.World)));
        DrawCalls++;
    }

    /// <summary>
    /// Compares the squared lengths of the three axis rows, allowing a spread of 0.1 per cent of
    /// the largest. Scales of 1, 1 and 1.01 give 1 and 1.0201, a spread of 0.0201 against about
    /// 0.001 allowed, so that pose is uneven. The instanced shader turns normals with the pose
    /// itself, which holds only for even scales.
    /// </summary>
    static bool EvenScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        float lo = MathF.Min(x, MathF.Min(y, z)), hi = MathF.Max(x, MathF.Max(y, z));
        return hi - lo <= 1e-3f * hi;
    }

    void DrawInstanced(List<E.DrawItem> items, int count)
    {
        var first = items[instanceItems[0]];
        var mesh = cache.Mesh(first.Mesh);
        var c = first.Material.DrawColor;
        // The material is white apart from alpha because the red, green and blue travel with the
        // instances; sending them here as well would multiply them in twice.
        Prepare(litInstanced, first.Material, new EColor(1, 1, 1, c.A));
        // Sends at most MaxInstances per call: 2500 items go as 1024, 1024 and 452, which counts
        // as three draw calls.
        for (int done = 0; done < count; done += MaxInstances)
        {
            int n = Math.Min(MaxInstances, count - done);
            for (int k = 0; k < n; k++)
            {
                var m = Matrix4x4.Transpose(RaylibSpace.World(items[instanceItems[done + k]].World));
                // After the transpose the constant part of the pose lies in this row. Three of its
                // zeros carry the colour, and the vertex shader sets them back to zero before
                // using the matrix.
                m.M41 = c.R; m.M42 = c.G; m.M43 = c.B;
                instances[k] = m;
            }
            fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(mesh, material, p, n);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Fills the shared material and the shader's per-material uniforms, so it must run right
    /// before the draw that uses them. The colour is a parameter because the instanced path passes
    /// white.
    /// </summary>
    void Prepare(LitShader shader, E.Material m, EColor colour)
    {
        var tex = cache.Texture(m.MainTexture, out bool fromBottom);
        material.Shader = shader.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(B(colour.R), B(colour.G), B(colour.B), B(colour.A));
        shader.SetMaterial(m.MainTextureScale, m.MainTextureOffset, fromBottom, m.Shader.Look is E.ShaderLook.Lit or E.ShaderLook.Transparent);
    }

    /// <summary>
    /// Draws each segment as a quad turned towards the camera. It relies on DrawPass having
    /// switched culling and depth writes off.
    /// </summary>
    void DrawLine(E.LineRenderer line, Vector3 camPos)
    {
        int n = line.PositionCount;
        // Four points make three segments when open and four when looped, the last one wrapping to
        // point 0 through the remainder below. With no points the loop does not run.
        int segments = line.Loop ? n : n - 1;
        Rlgl.SetTexture(cache.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < segments; s++)
        {
            var a = RaylibSpace.Point(line.WorldPoint(s));
            var b = RaylibSpace.Point(line.WorldPoint((s + 1) % n));
            float ta = s / (float)Math.Max(1, segments), tb = (s + 1) / (float)Math.Max(1, segments);
            var along = b - a;
            var side = Vector3.Cross(along, camPos - a);
            // The cross product vanishes when the two points coincide or the segment points
            // straight at the camera. Normalising it would give NaN corners, so the segment is
            // skipped.
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var sa = side * (line.WidthAt(ta) * 0.5f); var sb = side * (line.WidthAt(tb) * 0.5f);
            var ca = line.ColorAt(ta); var cb = line.ColorAt(tb);
            Vertex(a - sa, ca, 0, 0); Vertex(a + sa, ca, 0, 1); Vertex(b + sb, cb, 1, 1); Vertex(b - sb, cb, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // One-pixel lines through everything, so a development line is never hidden by what it runs into.
    static void DrawDebugLines(List<E.DebugLine> lines)
    {
        // The batch is flushed before and after, so that only these lines are drawn without the
        // depth test.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        foreach (var l in lines)
        {
            Rlgl.Color4ub(B(l.Color.R), B(l.Color.G), B(l.Color.B), B(l.Color.A));
            var a = RaylibSpace.Point(l.From);
            var b = RaylibSpace.Point(l.To);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Draws each particle as a square facing the camera, built from the right and up axes DrawPass
    /// computed for the pass. Size is the full edge, so a size of 2 reaches 1 to each side of the
    /// centre.
    /// </summary>
    void DrawParticles(E.ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var m = ps.SharedMaterial;
        var tint = m != null ? m.DrawColor : EColor.White;
        // A system without a material, or whose material has no texture, gets the soft dot.
        var tex = m != null && m.MainTexture != null ? cache.Texture(m.MainTexture, out _) : cache.Texture(particleDot, out _);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            ps.GetParticle(i, out var p, out var size, out var colour);
            var c = colour * tint;
            var centre = RaylibSpace.Point(p);
            var rx = right * (size * 0.5f); var uy = up * (size * 0.5f);
            Vertex(centre - rx - uy, c, 0, 1); Vertex(centre + rx - uy, c, 1, 1); Vertex(centre + rx + uy, c, 1, 0); Vertex(centre - rx + uy, c, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector3 p, EColor c, float u, float v)
    {
        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Copies the picture with the top row first, four bytes per pixel. It returns false when the
    /// texture has no GPU target or the read yields nothing. A span that is too short gets the
    /// whole rows that fit, from the top.
    /// </summary>
    public bool ReadPixels(E.RenderTexture texture, Span<byte> rgbaTopFirst)
    {
        if (!cache.HasTarget(texture)) return false;
        var target = cache.Target(texture);
        int w = target.Texture.Width, h = target.Texture.Height;
        byte* data = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) return false;
        int row = w * 4;
        for (int yy = 0; yy < h && (yy + 1) * row <= rgbaTopFirst.Length; yy++)
            new ReadOnlySpan<byte>(data + (h - 1 - yy) * row, row).CopyTo(rgbaTopFirst.Slice(yy * row, row));   // GL keeps the bottom row first
        // The buffer was allocated by raylib, so raylib must free it; the garbage collector does
        // not know of it.
        Raylib.MemFree(data);
        return true;
    }

    public void Release(E.RenderTexture texture) => cache.Release(texture);

    /// <summary>
    /// Must run while the window is open, because unloading needs its graphics context.
    /// </summary>
    public void Dispose()
    {
        cache.Dispose();
        if (screenBuffer.Id != 0) Raylib.UnloadRenderTexture(screenBuffer);
        lit.Dispose(); litInstanced.Dispose();
        Raylib.UnloadShader(sky);
    }

    /// <summary>
    /// Rounds to the nearest byte and clamps: 0.5 gives 128, 1.2 gives 255 and a negative value
    /// gives 0.
    /// </summary>
    internal static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    static Vector3 ToVec(EColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// A location is -1 when the shader has no active uniform of that name, and the value is then
    /// skipped.
    /// </summary>
    internal static void SetVec3(Shader s, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3); }
}
