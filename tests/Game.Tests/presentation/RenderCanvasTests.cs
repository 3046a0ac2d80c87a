/*
 * Checks which buffer the cameras draw into and when. In the loaded levels RenderCanvas sizes its
 * buffer from the "resolution" setting, hands it to the active camera as its target and raises
 * OnRender; a suspended application has no buffer. ScreenshotCamera is tested apart, on a bare
 * host with a backend that records each pass. Screen size, suspension, OnRender and the backend
 * are shared by the whole process, so each test that changes one puts it back in a finally block.
 */
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.QualityManagment;

namespace Fallow.Game.Tests.presentation;

/// The off-screen buffer of the level: its size from the resolution setting, suspension, the render notice and
/// the camera layers while the palmtop is open.
public class RenderCanvasTests
{
    /// The canvas the shared level services place.
    static RenderCanvas LevelCanvas() => EngineObject.FindFirst<RenderCanvas>()!;

    [Fact]
    public void The_player_camera_draws_into_a_buffer_sized_by_the_resolution_setting_which_suspension_gives_back()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(3);
        var canvas = LevelCanvas();
        var camera = game.Player.Camera.Camera;
        var resolution = SettingsController.Instance.GetSetting("resolution", 0f)!;
        int w = Screen.Width, h = Screen.Height;
        // The setting is held between 0.2 and 1, so 1.5 gives the full screen size and 0.1 is
        // raised to 0.2. Width and height are each cut down to whole pixels.
        foreach (var (set, ratio) in new[] { (0.2f, 0.2f), (1.5f, 1f), (0.35f, 0.35f), (0.1f, 0.2f) })
        {
            resolution.Value = set;
            // Read without a step in between: the new buffer must be in place, and set on the
            // camera, as soon as the setting changes.
            var buffer = canvas.CurrentBuffer!;
            Assert.Equal(((int)(w * ratio), (int)(h * ratio)), (buffer.Width, buffer.Height));
            Assert.Same(buffer, camera.TargetTexture);
            game.Step();
            Assert.Same(buffer, canvas.CurrentBuffer);   // the same pooled buffer frame after frame
        }
        var reference = canvas.RenderBuffer;
        Assert.Same(canvas.CurrentBuffer, reference.Buffer);

        Application.ReportSuspended(true);
        try
        {
            game.Step(2);
            // The camera's target must go together with the buffer, or the camera would still
            // point at one that has been given back.
            Assert.Null(canvas.CurrentBuffer);
            Assert.Null(camera.TargetTexture);
        }
        finally { Application.ReportSuspended(false); }
        game.Step();
        // The last setting tried was 0.1, so the buffer comes back at the raised ratio of 0.2.
        Assert.Equal(((int)(w * 0.2f), (int)(h * 0.2f)), (canvas.CurrentBuffer!.Width, canvas.CurrentBuffer.Height));

        int renders = 0;
        void Count() => renders++;
        RenderCanvas.OnRender += Count;
        try { game.Step(3); } finally { RenderCanvas.OnRender -= Count; }
        // One notice for each of the three frames.
        Assert.Equal(3, renders);
        Assert.NotNull(canvas.GetScreen());
    }

    [Fact]
    public void Nested_palmtop_openings_keep_the_reduced_mask_until_the_last_closes()
    {
        using var game = TestGame.Load("TestLevel1");
        var camera = game.Player.Camera.Camera;
        int normal = camera.CullingMask;
        // Openings are counted. Two opens and one close leave one open, so the mask stays 0; the
        // second close brings the normal mask back.
        EventManager.Instance.SetCameraRenderingState(true);
        EventManager.Instance.SetCameraRenderingState(true);
        EventManager.Instance.SetCameraRenderingState(false);
        Assert.Equal(0, camera.CullingMask);
        EventManager.Instance.SetCameraRenderingState(false);
        Assert.Equal(normal, camera.CullingMask);
        // If this took the count to -1, the next opening would only bring it to 0 and the mask
        // would stay normal.
        EventManager.Instance.SetCameraRenderingState(false);   // an extra close never goes below none open
        EventManager.Instance.SetCameraRenderingState(true);
        Assert.Equal(0, camera.CullingMask);
    }

    [Fact]
    public void A_full_hd_screen_gets_a_buffer_of_the_ratio_times_its_size_and_the_raw_image_shows_it()
    {
        using var game = TestGame.Load("TestLevel1");
        Screen.SetResolution(1920, 1080, false);
        try
        {
            game.Step(3);
            var canvas = LevelCanvas();
            var resolution = SettingsController.Instance.GetSetting("resolution", 0f)!;
            // 1920 * 0.35 is 672 and 1080 * 0.35 is 378. The camera keeps the 16:9 shape of the
            // screen at both sizes, so the picture is not stretched when the raw image shows it.
            foreach (var (ratio, w, h) in new[] { (0.35f, 672, 378), (0.65f, 1248, 702) })
            {
                resolution.Value = ratio;
                game.Step();
                Assert.Equal((w, h), (canvas.CurrentBuffer!.Width, canvas.CurrentBuffer.Height));
                Assert.Same(canvas.CurrentBuffer, canvas.Object.GetInChildren<Fallow.Engine.UI.RawImage>()!.texture);
                Assert.Equal(1920f / 1080f, game.Player.Camera.Camera.Aspect, 4);
            }
        }
        finally { Screen.SetResolution(1280, 720, false); }
    }

    [Fact]
    public void On_the_global_map_the_map_camera_draws_into_the_buffer_and_no_render_notice_is_raised()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        int renders = 0;
        void Count() => renders++;
        RenderCanvas.OnRender += Count;
        try { game.Step(5); } finally { RenderCanvas.OnRender -= Count; }
        // The buffer exists and is drawn into here as well, but five frames bring no notice,
        // unlike in TestLevel1.
        Assert.Equal(0, renders);
        var buffer = LevelCanvas().CurrentBuffer;
        Assert.NotNull(buffer);
        Assert.Same(buffer, EngineObject.FindFirst<GlobalMapCamera>()!.Camera!.TargetTexture);
    }

    [Fact]
    public void The_one_picture_camera_renders_once_into_its_own_buffer_and_goes_back_to_sleep()
    {
        using var host = new Fallow.Engine.Hosting.HeadlessHost();
        var backend = new RedBackend();
        RenderModule.Backend = backend;
        try
        {
            var o = new SceneObject("Picture camera");
            o.Add<Camera>();
            var shooter = o.Add<ScreenshotCamera>();
            o.SetActive(false);
            host.Step();
            Assert.Empty(backend.Targets);                     // inactive: it draws in no frame

            // The object is inactive, so the call has to do it all: draw one pass into a target of
            // the asked size, read the pixels back, take the target off the camera and leave the
            // object inactive.
            var picture = shooter.TakeScreenshot(64, 32)!;
            Assert.Equal((64, 32), (picture.Width, picture.Height));
            Assert.Equal(Color.Red, picture.GetPixel(10, 10));
            var target = Assert.Single(backend.Targets);
            Assert.Equal((64, 32), (target!.Width, target.Height));
            Assert.False(o.ActiveSelf);
            Assert.Null(o.Get<Camera>()!.TargetTexture);
            host.Step();
            // Still the one pass after another frame, so the camera really has stopped drawing.
            Assert.Single(backend.Targets);
        }
        finally { RenderModule.Backend = null!; }
    }

    /// Records the targets of the passes it is handed and reads every picture back as red.
    sealed class RedBackend : IRenderBackend
    {
        /// <summary>
        /// A pass without a target is recorded as null, so it counts as well and an unexpected pass
        /// cannot go unnoticed.
        /// </summary>
        public readonly List<RenderTexture?> Targets = new();
        public void Render(RenderFrame frame) { foreach (var p in frame.Passes) Targets.Add(p.Target); }
        public bool ReadPixels(RenderTexture texture, Span<byte> rgba)
        {
            // Four bytes make a pixel in the order red, green, blue, alpha, so the length must be
            // a multiple of 4 or the last write would run past the span. With every pixel the
            // same, the test may look at any position.
            for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 255; rgba[i + 1] = 0; rgba[i + 2] = 0; rgba[i + 3] = 255; }
            return true;
        }
        public void Release(RenderTexture texture) { }
    }
}
