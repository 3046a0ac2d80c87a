/*
 * Check textures, sprites, pooled render textures and screenshots without a graphics device.
 * Pixels are written and read back through encoded images, while failures are observed as a null
 * or false result together with an error in the log. The log and the render texture pool are
 * static, so tests clear the log before counting errors, and the pool test follows its textures
 * until they are freed.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;

namespace Fallow.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Png_round_trip_keeps_pixels_with_y_from_the_bottom()
    {
        // Unequal sides reveal a swap of width and height, and the two marked corners reveal a
        // flip on either axis.
        var t = new Texture2D(4, 3, "t");
        t.Fill(Color.Blue);
        t.SetPixel(0, 0, Color.Red);       // lower left
        t.SetPixel(3, 2, Color.Green);     // upper right
        var back = Texture2D.FromImageBytes(t.EncodeToPng(), "back")!;
        Assert.Equal((4, 3), (back.Width, back.Height));
        Assert.Equal(Color.Red, back.GetPixel(0, 0));
        Assert.Equal(Color.Green, back.GetPixel(3, 2));
        Assert.Equal(Color.Blue, back.GetPixel(1, 1));
        // Rows are kept top first, as image files store them: the red pixel is in the last row.
        Assert.Equal(255, back.Pixels[(2 * 4 + 0) * 4]);
        // PNG loses nothing, so exactly the three colours painted come back. JPEG does lose
        // detail, hence the next line asks only for some output.
        Assert.Equal(3, back.CountColours());
        Assert.True(t.EncodeToJpg(30).Length > 0);
    }

    [Fact]
    public void Bad_image_bytes_give_one_error_and_no_texture()
    {
        Fallow.Engine.Platform.Log.Clear();
        Assert.Null(Texture2D.FromImageBytes(new byte[] { 1, 2, 3 }, "junk"));
        Assert.Single(Fallow.Engine.Platform.Log.Lines, l => l.Level == Fallow.Engine.Platform.LogLevel.Error && l.Text.Contains("junk"));
    }

    [Fact]
    public void Sprite_keeps_its_rectangle_and_pivot()
    {
        var t = new Texture2D(64, 32);
        // On a 64 × 32 texture the rectangle runs from 16/64 = 0.25 to 32/64 = 0.5 across and from
        // 0 to 16/32 = 0.5 up.
        var s = new Sprite(t, new ScreenRect(16, 0, 16, 16), new System.Numerics.Vector2(0.5f, 0), 32);
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0), s.UvMin);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), s.UvMax);
        Assert.Equal(32, s.PixelsPerUnit);
    }

    [Fact]
    public void Temporary_render_textures_come_back_from_the_pool()
    {
        using var host = new HeadlessHost();
        var a = RenderTexture.GetTemporary(672, 378);
        var b = RenderTexture.GetTemporary(672, 378);
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        var c = RenderTexture.GetTemporary(672, 378);
        Assert.Same(a, c);
        // Both textures are handed out at this point, so the count includes those in use; the
        // third request reused the first and added none.
        Assert.Equal(2, RenderTexture.PoolCount);
        RenderTexture.ReleaseTemporary(b);
        RenderTexture.ReleaseTemporary(c);
        host.Run(130);                      // unused for a while: freed
        Assert.Equal(0, RenderTexture.PoolCount);
        // Headless there is nothing drawn to read back, so the copy comes out clear.
        var headless = RenderTexture.GetTemporary(8, 8).ToTexture2D();
        Assert.Equal(Color.Clear, headless.GetPixel(3, 3));
    }

    [Fact]
    public void Screenshots_headless_say_there_is_no_picture()
    {
        using var host = new HeadlessHost();
        Fallow.Engine.Platform.Log.Clear();
        Screenshot.Capture(Path.Combine(Path.GetTempPath(), "nothing.png"));
        // The outcome of the capture is looked for after a frame has passed.
        host.Step();
        Assert.Contains(Fallow.Engine.Platform.Log.Lines, l => l.Level == Fallow.Engine.Platform.LogLevel.Error && l.Text.Contains("No screenshot"));
    }

    [Fact]
    public void Screenshot_png_is_written_whole_or_not_at_all()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fallow-shot-" + Guid.NewGuid().ToString("N"));
        // The folder does not exist yet, so WritePng has to create it.
        var path = Path.Combine(dir, "a.png");
        var px = new byte[2 * 2 * 4];
        px.AsSpan().Fill(200);
        Assert.True(Screenshot.WritePng(path, 2, 2, px));
        Assert.NotNull(Texture2D.FromImageBytes(File.ReadAllBytes(path)));
        // A leftover .tmp file would mean that the finished picture was not moved into place.
        Assert.False(File.Exists(path + ".tmp"));
        Fallow.Engine.Platform.Log.Clear();
        // Uses the picture just written as if it were a folder, so the write must fail: false and
        // a single error, without an exception.
        Assert.False(Screenshot.WritePng(Path.Combine(path, "under-a-file.png"), 2, 2, px));
        Assert.Single(Fallow.Engine.Platform.Log.Lines, l => l.Level == Fallow.Engine.Platform.LogLevel.Error);
        Directory.Delete(dir, true);
    }
}
