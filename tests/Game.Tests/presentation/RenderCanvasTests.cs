using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.QualityManagment;

namespace Fallow.Game.Tests.presentation;

/// The off-screen buffer of the level: its size from the resolution setting, suspension, the render notice and
/// the camera layers while the palmtop is open.
public class RenderCanvasTests
{
    /// A canvas with its full-screen image, as a level places it.
    static RenderCanvas Canvas()
    {
        var o = new SceneObject("Render canvas");
        o.SetActive(false);
        o.Add<Fallow.Engine.UI.Canvas>();
        var image = new SceneObject("World");
        image.Transform.Parent = o.Transform;
        image.Add<Fallow.Engine.UI.RawImage>();
        var canvas = o.Add<RenderCanvas>();
        o.SetActive(true);
        return canvas;
    }

    [Fact]
    public void The_player_camera_draws_into_a_buffer_sized_by_the_resolution_setting_which_suspension_gives_back()
    {
        using var game = TestGame.Load("TestLevel1");
        var canvas = Canvas();
        game.Step(3);
        var camera = game.Player.Camera.Camera;
        var resolution = SettingsController.Instance.GetSetting("resolution", 0f)!;
        int w = Screen.Width, h = Screen.Height;
        foreach (var (set, ratio) in new[] { (0.2f, 0.2f), (1.5f, 1f), (0.35f, 0.35f), (0.1f, 0.2f) })
        {
            resolution.Value = set;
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
            Assert.Null(canvas.CurrentBuffer);
            Assert.Null(camera.TargetTexture);
        }
        finally { Application.ReportSuspended(false); }
        game.Step();
        Assert.Equal(((int)(w * 0.2f), (int)(h * 0.2f)), (canvas.CurrentBuffer!.Width, canvas.CurrentBuffer.Height));

        int renders = 0;
        void Count() => renders++;
        RenderCanvas.OnRender += Count;
        try { game.Step(3); } finally { RenderCanvas.OnRender -= Count; }
        Assert.Equal(3, renders);
        Assert.NotNull(canvas.GetScreen());
    }

    [Fact]
    public void Nested_palmtop_openings_keep_the_reduced_mask_until_the_last_closes()
    {
        using var game = TestGame.Load("TestLevel1");
        var camera = game.Player.Camera.Camera;
        int normal = camera.CullingMask;
        EventManager.Instance.SetCameraRenderingState(true);
        EventManager.Instance.SetCameraRenderingState(true);
        EventManager.Instance.SetCameraRenderingState(false);
        Assert.Equal(0, camera.CullingMask);
        EventManager.Instance.SetCameraRenderingState(false);
        Assert.Equal(normal, camera.CullingMask);
        EventManager.Instance.SetCameraRenderingState(false);   // an extra close never goes below none open
        EventManager.Instance.SetCameraRenderingState(true);
        Assert.Equal(0, camera.CullingMask);
    }
}
