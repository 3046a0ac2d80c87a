/*
 * Checks cross fades and the contents of UiSystem.DrawList after the host has stepped. Each test
 * builds a canvas with UiFixture, changes its graphics, steps, and reads commands, quads and clip
 * rectangles back. A command names its source graphic and points by index into the quads and
 * clips, so tests find the command first and follow it.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Drawing;

namespace Fallow.Engine.Tests.UI;

public class CrossFadeAndDrawTests
{
    [Fact]
    public void Cross_fades_run_in_real_time_through_a_pause_and_in_game_time_not()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var real = UiFixture.Box("real", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var game = UiFixture.Box("game", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        host.Step();
        // The pause is held in the name of this test object, and the release below passes the same
        // one.
        GameTime.HoldPause(this);
        real.CrossFadeAlpha(0, 0.5f, ignoreTimeScale: true);
        game.CrossFadeAlpha(0, 0.5f, ignoreTimeScale: false);
        // Half of the 0.5 second fade, so about 0.5 is left; the range allows for whole frames.
        host.RunSeconds(0.25);
        Assert.InRange(real.FadeAlpha, 0.4f, 0.6f);
        Assert.Equal(1, game.FadeAlpha);
        host.RunSeconds(0.3);
        Assert.Equal(0, real.FadeAlpha);
        Assert.False(UiSystem.DrawList.Draws(real));       // fully faded: nothing to draw
        Assert.True(UiSystem.DrawList.Draws(game));
        GameTime.ReleasePause(this);
        // The pause used up none of the game-time fade, so its full 0.5 seconds still lie ahead
        // and 0.6 covers them.
        host.RunSeconds(0.6);
        Assert.Equal(0, game.FadeAlpha);
        game.CrossFadeAlpha(0.5f, 0, false);               // no duration: at once
        Assert.Equal(0.5f, game.FadeAlpha);
    }

    [Fact]
    public void Drawn_colour_multiplies_colour_fade_and_group_opacity()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var group = canvas.Object.Add<CanvasGroup>();
        group.alpha = 0.5f;
        var box = UiFixture.Box("box", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        box.color = new Color(1, 0.5f, 0, 0.8f);
        box.CrossFadeAlpha(0.5f, 0, true);
        host.Step();
        var q = UiSystem.DrawList.Quads[UiSystem.DrawList.Commands.First(c => c.Source == box).Index];
        // Only alpha is scaled: 0.8 of the colour x 0.5 of the fade x 0.5 of the group = 0.2.
        Assert.Equal(new Color(1, 0.5f, 0, 0.2f), q.Color);
        // A 10 x 10 box centred on an 800 x 600 canvas reaches 5 to each side of (400, 300); A and
        // C are opposite corners.
        Assert.Equal(new Vector2(395, 295), q.A);
        Assert.Equal(new Vector2(405, 305), q.C);
    }

    /// <summary>
    /// Adds up the image's quads, each split along A-C into two triangles. A quad with two equal
    /// corners counts as the triangle it is, but overlapping quads would count twice.
    /// </summary>
    static float Area(UiDrawList list, Image img)
    {
        float sum = 0;
        foreach (var c in list.Commands.Where(c => c.Source == img))
        {
            var q = list.Quads[c.Index];
            sum += Tri(q.A, q.B, q.C) + Tri(q.A, q.C, q.D);
        }
        return sum;
    }

    /// <summary>
    /// Half the cross product of two edges; the absolute value makes the winding order irrelevant.
    /// </summary>
    static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;

    /// <summary>
    /// The square is 100 x 100, so a full fill is 10000 and an octant from its centre is 50 x 50 /
    /// 2 = 1250.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 3000)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 6000)]
    [InlineData(FillMethod.Radial90, 2, 0.5f, 5000)]          // the diagonal halves the square
    [InlineData(FillMethod.Radial180, 1, 0.25f, 1250)]        // 45 degrees from the left edge's middle
    [InlineData(FillMethod.Radial360, 0, 0.125f, 1250)]       // one octant
    [InlineData(FillMethod.Radial360, 3, 0.8f, 7906.15f)]     // six octants and 18 degrees: 7500 + 1250 tan 18
    public void A_filled_image_covers_the_swept_part_of_its_rectangle(FillMethod method, int origin, float fill, float area)
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var img = UiFixture.Box("bar", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        img.kind = ImageKind.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = fill;
        host.Step();
        // Zero decimals compares whole numbers, so 7906.15 is checked as 7906.
        Assert.Equal(area, Area(UiSystem.DrawList, img), 0);
        img.fillAmount = 0;
        host.Step();
        Assert.False(UiSystem.DrawList.Draws(img));
    }

    [Fact]
    public void A_clip_rectangle_reaches_the_draw_list_and_disabled_canvases_draw_nothing()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var view = UiFixture.Box("view", canvas.Transform, Vector2.Zero, new Vector2(100, 50));
        view.Object.Add<ClipRect>();
        var row = UiFixture.Box("row", view.Transform, Vector2.Zero, new Vector2(300, 300));
        host.Step();
        var list = UiSystem.DrawList;
        var cmd = list.Commands.First(c => c.Source == row);
        // The row is larger than the view but takes the view's rectangle as its clip: 100 x 50
        // centred on (400, 300) starts at (350, 275).
        Assert.Equal(new UiRect(350, 275, 100, 50), list.Clips[cmd.Clip]);
        canvas.Enabled = false;
        host.Step();
        // The list was fetched before this step, so the check relies on the draw list being
        // refilled in place.
        Assert.Empty(list.Commands);
    }
}
