/*
 * Takes one full-screen fade through its whole cycle on a headless host, comparing its alpha with
 * the draws that reach ImmediateGui. The phases build on each other: opaque at first, then clear,
 * fading out, held by a pause, opaque again and finally switched off.
 */
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.presentation;

/// The full-screen fade drawn through the immediate-mode pass.
public class FadeCameraTests
{
    [Fact]
    public void The_default_fade_clears_in_about_three_seconds_covers_the_screen_in_front_and_fades_out_again()
    {
        using var host = new HeadlessHost();
        Screen.SetResolution(1280, 720, false);
        var black = new Texture2D(1, 1, "Black");
        var fade = new SceneObject("Fade").Add<kq_FadeCamera>();
        fade.fadeText = black;
        host.Step();

        var draw = Assert.Single(ImmediateGui.Draws);
        Assert.Equal((0f, 0f, 1280f, 720f, -1000), (draw.X, draw.Y, draw.Width, draw.Height, draw.Depth));
        Assert.Same(black, draw.Texture);
        Assert.InRange(draw.Color.A, 0.99f, 1f);

        // The fade moves about 0.3 a second: after 3 seconds 1 - 0.9 leaves about 0.1, and 0.4
        // seconds more passes zero and is held there.
        host.RunSeconds(3.0);
        Assert.InRange(fade.alpha, 0.05f, 0.13f);
        host.RunSeconds(0.4);
        Assert.Equal(0f, fade.alpha);
        Assert.Empty(ImmediateGui.Draws);                    // transparent: nothing reaches the screen

        fade.FadeOut();
        host.RunSeconds(1.0);
        Assert.InRange(fade.alpha, 0.28f, 0.32f);
        Assert.Equal(fade.alpha, Assert.Single(ImmediateGui.Draws).Color.A, 4);
        GameTime.HoldPause(this);                            // game time: a paused game holds the fade
        host.RunSeconds(1.0);
        GameTime.ReleasePause(this);
        Assert.InRange(fade.alpha, 0.28f, 0.32f);
        // 0.3 + 5 * 0.3 would be 1.8; alpha stops at exactly 1.
        host.RunSeconds(5.0);
        Assert.Equal(1f, fade.alpha);

        // NoFade stops the drawing but leaves alpha at 1.
        fade.fade = kq_FadeCamera.FadeInOut.NoFade;
        host.Step();
        Assert.Empty(ImmediateGui.Draws);
        Assert.Equal(1f, fade.alpha);
    }
}
