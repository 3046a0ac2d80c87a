/*
 * Turns the interface's draw list into textured quads for raylib. The sized Paint walks the
 * batches in order, sets the fields that describe the current batch (world, canvasToWorld, camera)
 * and passes each command to Quad or Text. Both end in Emit, which maps the corners to the window
 * through ToWindow. ToWindow reads those shared fields and height, so they must be set before
 * anything is emitted. Immediate-mode draws come last, unclipped and over everything else.
 */
using System.Numerics;
using Fallow.Engine.Rendering;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Drawing;
using Raylib_cs;
using EColor = Fallow.Engine.Color;
using ETexture = Fallow.Engine.Rendering.Texture;

namespace Fallow.Desktop;

/// Draws the interface's draw list over the world: every quad and glyph as a textured quad through rlgl,
/// clip rectangles as scissor areas. Overlay canvas space is screen pixels from the lower-left corner, so y
/// is flipped here; world-space canvases are projected through their camera (drawn over the world, without
/// depth against it).
internal sealed unsafe class UiPainter : IDesktopPart
{
    const int Quads = 7;   // RL_QUADS
    readonly UiFontAtlas fonts = new();
    /// <summary>
    /// Null until the DesktopFrame overload has run; until then pictures are skipped, while plain
    /// quads and text still draw.
    /// </summary>
    Rendering.RaylibRenderer? renderer;
    int height;
    /// <summary>
    /// Never null while a world-space batch draws: batches without a camera are skipped, and
    /// ToWindow relies on that.
    /// </summary>
    Camera? camera;
    Matrix4x4 canvasToWorld;
    bool world;

    public void Paint(DesktopFrame frame)
    {
        renderer = frame.Renderer;
        Paint(frame.Width, frame.Height);
    }

    public void Stop() => fonts.Dispose();

    /// Draws the current draw list on a window of that size.
    public void Paint(int windowWidth, int windowHeight)
    {
        var list = UiSystem.DrawList;
        if (list.Commands.Count == 0 && ImmediateGui.Draws.Count == 0) return;
        height = windowHeight;
        // rlgl queues vertices, so whatever was queued earlier must be drawn before culling and
        // depth testing change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Index of the clip rectangle in force, or -1 for none; it carries over from batch to
        // batch, so equal clips cause no extra flush.
        int clip = -1;
        foreach (var batch in list.Batches)
        {
            world = batch.Mode == CanvasMode.WorldSpace;
            canvasToWorld = batch.CanvasToWorld;
            camera = world ? CameraFor(batch.Canvas) : null;
            if (world && camera == null) continue;
            for (int i = batch.FirstCommand; i < batch.FirstCommand + batch.CommandCount; i++)
            {
                var cmd = list.Commands[i];
                // World-space commands go unclipped, because Scissor only flips y and does not
                // project the rectangle through a camera.
                int want = world ? -1 : cmd.Clip;
                if (want != clip)
                {
                    // Quads queued so far belong to the old clip, so they are drawn before the
                    // scissor changes.
                    Rlgl.DrawRenderBatchActive();
                    if (clip >= 0) Raylib.EndScissorMode();
                    clip = want;
                    if (clip >= 0) Scissor(list.Clips[clip]);
                }
                if (cmd.Kind == UiCommandKind.Quad) Quad(list.Quads[cmd.Index]);
                else Text(list, list.Runs[cmd.Index]);
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (clip >= 0) Raylib.EndScissorMode();
        PaintImmediate();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    // The immediate-mode draws over everything, back to front; their rows count from the top.
    void PaintImmediate()
    {
        // The last batch may have left this true, which would send these screen rectangles through
        // a camera.
        world = false;
        foreach (var d in ImmediateGui.Draws)
        {
            uint id = Rlgl.GetTextureIdDefault();
            bool fromBottom = false;
            if (d.Texture is not null && !TryTexture(d.Texture, out id, out fromBottom)) continue;
            // Converts to y up, since ToWindow flips it back: in a 720 high window, Y 10 and
            // Height 30 give top 710 and bottom 680, which become 10 and 40.
            float bottom = height - (d.Y + d.Height), top = height - d.Y;
            Emit(id, d.Color, new Vector2(d.X, bottom), new Vector2(d.X, top), new Vector2(d.X + d.Width, top), new Vector2(d.X + d.Width, bottom),
                Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, !fromBottom);
        }
    }

    static Camera? CameraFor(Canvas canvas)
    {
        var root = canvas.RootCanvas;
        if (root.worldCamera != null) return root.worldCamera;
        return Camera.FirstInHierarchy();
    }

    /// <summary>
    /// Rounds outwards so partly covered edge pixels stay visible: at height 720, a rectangle from
    /// y 100.5 to 200.25 gives rows 519 to 620. An inverted rectangle gets size 0.
    /// </summary>
    void Scissor(UiRect r)
    {
        int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax);
        int top = (int)MathF.Floor(height - r.YMax), bottom = (int)MathF.Ceiling(height - r.Y);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    // Canvas space to window pixels (y down); false when a world point lies behind the camera.
    bool ToWindow(Vector2 p, out Vector2 w)
    {
        if (!world) { w = new Vector2(p.X, height - p.Y); return true; }
        var worldPoint = Vector3.Transform(new Vector3(p, 0), canvasToWorld);
        var s = UiSystem.WorldToWindowPoint(camera!, worldPoint);
        w = new Vector2(s.X, height - s.Y);
        return s.Z > 0;
    }

    void Quad(in UiQuad q)
    {
        uint id = Rlgl.GetTextureIdDefault();
        bool fromBottom = false;
        if (q.Texture is not null && !TryTexture(q.Texture, out id, out fromBottom)) return;
        Emit(id, q.Color, q.A, q.B, q.C, q.D, q.UvA, q.UvB, q.UvC, q.UvD, !fromBottom);
    }

    void Emit(uint texture, EColor colour, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, bool flipV)
    {
        // The single | runs all four calls, so every out value is assigned. One corner behind the
        // camera drops the whole quad; it is not cut.
        if (!ToWindow(a, out var wa) | !ToWindow(b, out var wb) | !ToWindow(c, out var wc) | !ToWindow(d, out var wd)) return;
        // Makes room for four vertices before the quad begins, so a full batch is not drawn in the
        // middle of it.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(B(colour.R), B(colour.G), B(colour.B), B(colour.A));
        // raylib's order: top-left, bottom-left, bottom-right, top-right
        Vertex(wb, ub, flipV); Vertex(wa, ua, flipV); Vertex(wd, ud, flipV); Vertex(wc, uc, flipV);
        Rlgl.End();
    }

    static void Vertex(Vector2 p, Vector2 uv, bool flipV)
    {
        Rlgl.TexCoord2f(uv.X, flipV ? 1 - uv.Y : uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void Text(UiDrawList list, in UiTextRun run)
    {
        var m = run.ToCanvas;
        // Square root of the area scale: a matrix that doubles both axes has determinant 4 and
        // scale 2, so size 20 asks for a 40 pixel em.
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        // The matrix doesn't tell how large world text appears through the camera, so it uses one
        // fixed raster size.
        float em = world ? 64 : run.Size * scale;
        var atlas = fonts.Get(run.Font, em);
        if (atlas is null) return;
        var font = atlas.Font;
        float f = run.Size / run.Font.UnitsPerEm / atlas.PixelsPerFontUnit;   // atlas pixels to local units
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        uint id = font.Texture.Id;
        for (int i = run.FirstGlyph; i < run.FirstGlyph + run.GlyphCount; i++)
        {
            var g = list.Glyphs[i];
            // A character the atlas lacks is drawn as "?", or skipped if that is missing too.
            if (!atlas.Index.TryGetValue(g.Codepoint, out int gi) && !atlas.Index.TryGetValue('?', out gi)) continue;
            var rec = font.Recs[gi];
            var info = font.Glyphs[gi];
            if (rec.Width <= 0 || rec.Height <= 0) continue;
            float left = g.Pen.X + (info.OffsetX - pad) * f;
            // Glyph offsets count down from the ascent line: ascent 30, offset 8, padding 4 and f
            // 0.5 put the top 13 units above the pen. The padding widens both the quad and its
            // texture area, so the glyph keeps its place.
            float top = g.Pen.Y + (atlas.AscentPixels - info.OffsetY + pad) * f;
            float right = left + (rec.Width + 2 * pad) * f;
            float bottom = top - (rec.Height + 2 * pad) * f;
            float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
            float v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;   // atlas rows from the top
            Emit(id, run.Color,
                Vector2.Transform(new Vector2(left, bottom), m), Vector2.Transform(new Vector2(left, top), m),
                Vector2.Transform(new Vector2(right, top), m), Vector2.Transform(new Vector2(right, bottom), m),
                new Vector2(u0, v1), new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), false);
        }
    }

    // Engine pictures through the renderer's cache (render textures give their drawn picture).
    bool TryTexture(ETexture texture, out uint id, out bool rowsFromBottom)
    {
        rowsFromBottom = false;
        id = 0;
        if (renderer is null) return false;
        var t = renderer.TextureOf(texture, out rowsFromBottom);
        id = t.Id;
        return id != 0;
    }

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
