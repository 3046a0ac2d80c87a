/*
 * Checks the list of immediate-mode draws that a frame leaves behind in ImmediateGui.Draws.
 * Behaviours ask for draws either from OnImmediateGui or from an ordinary frame callback, and a
 * host step collects them. The list is made anew for a frame and sorted from high depth to low, so
 * the lowest depth ends up last and on top. Depth and colour are shared settings that a draw picks
 * up when it is asked for, so they have to be set before the call.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Engine.Tests.UI;

public class ImmediateGuiTests
{
    sealed class Painter : ImmediateGuiBehaviour
    {
        public int depth;
        public Color colour = Color.White;
        public Texture? texture;
        public int passes;
        public bool fail;

        protected internal override void OnImmediateGui()
        {
            // Counted before the possible throw, so the number tells how often the painter was
            // asked, not how often it drew.
            passes++;
            if (fail) throw new InvalidOperationException("broken painter");
            ImmediateGui.Depth = depth;
            ImmediateGui.Color = colour;
            ImmediateGui.DrawTexture(10, 20, 30, 40, texture);
        }
    }

    [Fact]
    public void Each_frame_draws_what_it_is_asked_with_the_lowest_depth_on_top_until_disabled()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var picture = new Texture2D(2, 2, "Dot");
        var front = new SceneObject("Front").Add<Painter>();
        front.depth = -1000;
        front.texture = picture;
        front.colour = new Color(1, 0.5f, 0.5f, 0.25f);
        // Keeps its defaults, depth 0, white and no texture, which makes it a witness for settings
        // leaking over from the other painter.
        var back = new SceneObject("Back").Add<Painter>();
        var broken = new SceneObject("Broken").Add<Painter>();
        broken.fail = true;
        host.Step();

        var draws = ImmediateGui.Draws;
        // Three painters were asked, but the broken one throws before it draws, and its failure
        // does not stop the other two.
        Assert.Equal(2, draws.Count);
        Assert.Same(back, draws[0].Source);                  // depth 0 first, under the fade's -1000
        Assert.Same(front, draws[1].Source);
        Assert.Equal(new ImmediateDraw(10, 20, 30, 40, picture, new Color(1, 0.5f, 0.5f, 0.25f), -1000, front), draws[1]);
        Assert.Equal(Color.White, draws[0].Color);           // the colour and depth set by one do not leak into the next
        Assert.Equal(0, draws[0].Depth);

        host.Step();
        Assert.Equal(2, ImmediateGui.Draws.Count);           // asked again, drawn again; not piled up
        Assert.Equal(2, broken.passes);                      // a failing painter is logged and asked again next frame

        front.Enabled = false;
        back.Object.SetActive(false);
        host.Step();
        Assert.Empty(ImmediateGui.Draws);
        // Still 2 after the third step, so a disabled behaviour is not asked at all.
        Assert.Equal(2, front.passes);

        front.Enabled = true;
        front.colour = Color.Clear;                          // fully transparent: nothing to draw
        host.Step();
        Assert.Empty(ImmediateGui.Draws);
        // The count rises although nothing is listed: the painter was asked, and its transparent
        // draw was dropped.
        Assert.Equal(3, front.passes);
    }

    [Fact]
    public void A_draw_asked_from_a_frame_callback_lands_in_that_frame_in_call_order_at_equal_depth()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var painter = new SceneObject("Painter").Add<Painter>();
        var asker = new SceneObject("Asker").Add<FrameAsker>();
        host.Step();
        // Two draws come from the frame callback and one from the painter. Depth 5 sorts before
        // the painter's 0, so the asker's pair takes the first two places.
        Assert.Equal(3, ImmediateGui.Draws.Count);
        Assert.Equal(new[] { 1f, 2f }, new[] { ImmediateGui.Draws[0].X, ImmediateGui.Draws[1].X });   // equal depths keep their order
        Assert.Same(painter, ImmediateGui.Draws[2].Source);
        Assert.True(ImmediateGui.DrawsFrom(painter));
        EngineObject.DestroyNow(asker.Object);
        host.Step();
        // The destroyed asker's draws are gone with the next frame, and the painter's draw
        // remains.
        Assert.Single(ImmediateGui.Draws);
    }

    sealed class FrameAsker : Behaviour
    {
        protected internal override void OnFrame()
        {
            ImmediateGui.Depth = 5;
            ImmediateGui.DrawTexture(1, 0, 4, 4, null, Color.Red);
            ImmediateGui.DrawTexture(2, 0, 4, 4, null, Color.Green);
            // Depth is one setting shared by all callers, so it is put back instead of being left
            // at 5 for whoever draws next.
            ImmediateGui.Depth = 0;
        }
    }
}
