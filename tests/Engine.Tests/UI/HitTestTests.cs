/*
 * Checks which UI object a window point resolves to, and that the draw order agrees with it. The
 * tests build a scene with a headless host and the UI fixture, then ask UiSystem for the object at
 * a point, changing one setting at a time between questions. Many changes are asked about without
 * another host step, so the answers must come from the current state of siblings, groups and
 * canvases. The draw list, in contrast, is read after a step has run. Points are in window pixels
 * with Y growing upwards, and a canvas needs a CanvasHitTester to be found.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Boxes made with a zero offset are expected under this point, which holds while the fixture's
    /// default window is 800 by 600. The camera test asks for 1280 by 720 and so uses its own
    /// points around (640, 360).
    /// </summary>
    static readonly Vector2 Centre = new(400, 300);

    /// <summary>
    /// Gives null when nothing is hit, so a miss shows up as a failed name comparison and not as an
    /// exception.
    /// </summary>
    static string? Top() => UiSystem.ObjectAt(Centre)?.Name;

    [Fact]
    public void The_last_sibling_is_hit_first_and_reordering_changes_it()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var under = UiFixture.Box("under", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var over = UiFixture.Box("over", canvas.Transform, Vector2.Zero, new Vector2(50, 50));
        host.Step();
        Assert.Equal("over", Top());
        // HitTest fills the list from front to back, and its first entry is the object that
        // ObjectAt reports.
        var all = new List<UiHit>();
        UiSystem.HitTest(Centre, all);
        Assert.Equal(new[] { "over", "under" }, all.Select(h => h.Object!.Name));
        // The hit order follows the siblings at once, without a step. The draw list is compared
        // after the next step, where a larger order means drawn later and so on top.
        over.Rect.SetAsFirstSibling();
        Assert.Equal("under", Top());
        host.Step();
        Assert.True(UiSystem.DrawList.OrderOf(under) > UiSystem.DrawList.OrderOf(over));   // drawn on top too
    }

    [Fact]
    public void Canvas_groups_let_hits_through_and_nested_groups_combine()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        UiFixture.Box("back", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        var window = UiFixture.Box("window", canvas.Transform, Vector2.Zero, new Vector2(150, 150));
        var button = UiFixture.Box("button", window.Transform, Vector2.Zero, new Vector2(50, 50));
        // The group sits on the window but also governs the button, because the button is its
        // child.
        var group = window.Object.Add<CanvasGroup>();
        Assert.Equal("button", Top());

        group.blocksHits = false;          // a hidden window lets the pointer through, children included
        Assert.Equal("back", Top());

        // The button's own group still blocks hits, but that has no effect until it stops
        // combining with the window's group, which lets them through.
        var inner = button.Object.Add<CanvasGroup>();
        inner.ignoreParentGroups = true;   // unless a group below stands on its own
        Assert.Equal("button", Top());

        inner.ignoreParentGroups = false;
        group.blocksHits = true;
        // Switching off one picture does not affect its parent, so the hit falls to the window
        // behind the button, not all the way to the back box.
        button.hitTarget = false;          // a picture that does not catch hits
        Assert.Equal("window", Top());
        group.Enabled = false;
        // An inactive window takes its button out of the hit test too, which leaves the back box.
        window.Object.SetActive(false);
        Assert.Equal("back", Top());
    }

    [Fact]
    public void Higher_sort_order_wins_and_a_canvas_without_hit_tester_takes_no_hits()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var front = UiFixture.Canvas("front", sortOrder: 5);
        UiFixture.Box("on front", front.Transform, Vector2.Zero, new Vector2(100, 100));
        var back = UiFixture.Canvas("back", sortOrder: 1);
        UiFixture.Box("on back", back.Transform, Vector2.Zero, new Vector2(100, 100));
        // This canvas has the highest order, 9, and would win if sort order alone decided. Without
        // a hit tester it is passed over, yet it is still drawn, as the last batch shows.
        var hud = UiFixture.Canvas("hud", sortOrder: 9, hits: false);
        UiFixture.Box("on hud", hud.Transform, Vector2.Zero, new Vector2(100, 100));
        host.Step();
        Assert.Equal("on front", Top());
        // Batches run from the lowest sort order to the highest, so the canvas with order 1 comes
        // first and the one with order 9 last.
        Assert.Equal("back", UiSystem.DrawList.Batches[0].Canvas.Name);
        Assert.Equal("hud", UiSystem.DrawList.Batches[^1].Canvas.Name);
        // Order 0 is below the other canvas's 1, so the winner changes at once, without a step.
        front.sortOrder = 0;
        Assert.Equal("on back", Top());
        back.Enabled = false;
        Assert.Equal("on front", Top());
    }

    [Fact]
    public void A_clip_rectangle_cuts_hits_and_a_nested_canvas_needs_its_own_hit_tester()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var viewport = UiFixture.Box("viewport", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        viewport.Object.Add<ClipRect>();
        // With this off the viewport itself cannot answer, so a name found here must be the row's.
        // Its clip rectangle still applies.
        viewport.hitTarget = false;
        UiFixture.Box("row", viewport.Transform, new Vector2(0, 40), new Vector2(100, 40));   // half out of the viewport's top
        host.Step();
        // The viewport spans Y 250 to 350 and the row 320 to 360. Y 355 is inside the row but
        // clipped away, while 340 lies inside both.
        Assert.Null(UiSystem.ObjectAt(new Vector2(400, 355)));
        Assert.Equal("row", UiSystem.ObjectAt(new Vector2(400, 340))?.Name);

        var panel = RectTransform.Create("panel", canvas.Transform);
        var sub = panel.Object.Add<Canvas>();
        // The button is centred 200 below the window's middle, at (400, 100), clear of the
        // viewport and its row.
        UiFixture.Box("panel button", panel.Transform, new Vector2(0, -200), new Vector2(40, 40));
        Assert.Null(UiSystem.ObjectAt(new Vector2(400, 100)));
        // The tester on the outer canvas does not serve a nested one, so the button cannot be
        // found until its own canvas has a tester.
        panel.Object.Add<CanvasHitTester>();
        Assert.Equal("panel button", UiSystem.ObjectAt(new Vector2(400, 100))?.Name);
        sub.Enabled = false;   // a switched-off sub-canvas neither draws nor takes hits
        Assert.Null(UiSystem.ObjectAt(new Vector2(400, 100)));
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_its_camera()
    {
        using var host = new HeadlessHost();
        new UiFixture(host, new Vector2(1280, 720));
        var cam = new SceneObject("Camera").Add<Fallow.Engine.Rendering.Camera>();
        var sign = RectTransform.Create("sign");
        sign.SizeDelta = new Vector2(200, 100);
        var canvas = sign.Object.Add<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.worldCamera = cam;
        sign.Object.Add<CanvasHitTester>();
        sign.Object.Add<Image>();
        sign.Transform.Position = new Vector3(0, 0, 5);
        sign.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);   // 2 by 1 units, 5 ahead
        // This box covers the left half of the sign, from -100 to 0 in its own units. A point left
        // of the middle therefore meets the box, and one right of it meets the sign's own image.
        var left = UiFixture.Box("left", sign.Transform, new Vector2(-50, 0), new Vector2(100, 100));
        host.Step();
        Assert.Equal("left", UiSystem.ObjectAt(new Vector2(600, 360))?.Name);
        Assert.Equal("sign", UiSystem.ObjectAt(new Vector2(680, 360))?.Name);
        Assert.Null(UiSystem.ObjectAt(new Vector2(640, 600)));
        Assert.True(left.Rect.ContainsScreenPoint(new Vector2(600, 360), cam));

        // A camera drawing into a smaller texture that fills the screen: window points still meet the same places.
        cam.TargetTexture = new Fallow.Engine.Rendering.RenderTexture(640, 360);
        // The texture is half the window's size in both directions. Read as texture pixels, (600,
        // 360) would land near the top right corner and miss the left half, so window points have
        // to be scaled first.
        Assert.Equal("left", UiSystem.ObjectAt(new Vector2(600, 360))?.Name);
        Assert.Equal("sign", UiSystem.ObjectAt(new Vector2(680, 360))?.Name);
        Assert.True(left.Rect.ContainsScreenPoint(new Vector2(600, 360), cam));
        // X and Y come back in window pixels and Z as the distance in front of the camera, here
        // the 5 units at which the sign was placed.
        var centre = UiSystem.WorldToWindowPoint(cam, sign.Transform.Position);
        Assert.Equal(new Vector2(640, 360), new Vector2(centre.X, centre.Y));
        Assert.Equal(5f, centre.Z, 3);
        cam.TargetTexture = null;

        canvas.worldCamera = null;                // no camera: nothing to aim with
        Assert.Null(UiSystem.ObjectAt(new Vector2(600, 360)));
    }
}
