/*
 * Checks where rectangles end up once anchors, pivots, offsets, canvas scale and canvas mode are
 * resolved against a window of known size. A test opens a HeadlessHost, lets the UiFixture
 * constructor set the resolution, builds elements under a canvas and compares their corners or
 * positions with pixel values worked out by hand. Coordinates start at the lower left with y
 * upwards, and the fixture's default window is 800 by 600, so its centre is (400, 300). Layouts
 * are usually read after host.Step() has run a frame; reads made straight after a change show that
 * no frame is needed for them.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Engine.Tests.UI;

public class RectTransformTests
{
    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Compares by distance with a tolerance of 0.01, since positions come from float arithmetic
    /// and need not match to the last bit.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1600, 900)]
    public void Anchors_and_pivots_place_elements_on_the_window(float w, float h)
    {
        using var host = new HeadlessHost();
        // Built for its constructor's effect, which sets the resolution before the canvas is made;
        // the object is dropped because this test sends no input.
        new UiFixture(host, new Vector2(w, h));
        var canvas = UiFixture.Canvas();
        var ct = canvas.Transform;
        // top-right corner, pivot at its own top-right, 10 px in from both edges
        var corner = UiFixture.Box("corner", ct, new Vector2(-10, -10), new Vector2(100, 50), new Vector2(1, 1), new Vector2(1, 1)).Rect;
        // centred with the default pivot
        var middle = UiFixture.Box("middle", ct, Vector2.Zero, new Vector2(40, 40)).Rect;
        // a bar stretched over the bottom half, 20 px in from each side
        var bar = RectTransform.Create("bar", ct);
        // Offsets count from the anchored area, not from the window: at 800 by 600 the anchors
        // span (0, 0) to (800, 300), and the offsets pull that in to (20, 20) and (780, 280). The
        // width is then 760, which is w - 40.
        bar.AnchorMin = new Vector2(0, 0); bar.AnchorMax = new Vector2(1, 0.5f);
        bar.OffsetMin = new Vector2(20, 20); bar.OffsetMax = new Vector2(-20, -20);
        // a child anchored to its parent's lower-left, pivot at the lower-left
        var child = UiFixture.Box("child", bar.Transform, new Vector2(5, 5), new Vector2(10, 10), Vector2.Zero, Vector2.Zero).Rect;
        host.Step();

        var c = corner.GetWorldCorners();
        // Corner 2 is the upper right and corner 0 the lower left. With the pivot in the upper
        // right, the anchored position moves that corner and the size extends down and left from
        // it.
        Near(new Vector2(w - 10, h - 10), Xy(c[2]));
        Near(new Vector2(w - 110, h - 60), Xy(c[0]));
        Near(new Vector2(w / 2, h / 2), Xy(middle.Transform.Position));
        var b = bar.GetWorldCorners();
        Near(new Vector2(20, 20), Xy(b[0]));
        Near(new Vector2(w - 20, h / 2 - 20), Xy(b[2]));
        Assert.Equal(w - 40, bar.Width, 3);
        // The bar's lower left (20, 20) plus the child's own (5, 5), so the child has to be placed
        // against the bar's resolved rectangle.
        Near(new Vector2(25, 25), Xy(child.GetWorldCorners()[0]));
    }

    [Fact]
    public void A_canvas_that_scales_with_the_screen_keeps_its_layout_in_reference_units()
    {
        using var host = new HeadlessHost();
        new UiFixture(host, new Vector2(1600, 1200));
        var canvas = UiFixture.Canvas();
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Both axes give the same ratio, 1600 / 800 and 1200 / 600, so the expected scale is 2
        // whichever axis is used.
        canvas.referenceResolution = new Vector2(800, 600);
        var box = UiFixture.Box("box", canvas.Transform, new Vector2(100, 0), new Vector2(100, 50)).Rect;
        host.Step();
        Assert.Equal(2f, canvas.EffectiveScale, 3);
        Assert.Equal(new Vector2(800, 600), canvas.Rect.Size);
        var c = box.GetWorldCorners();
        Near(new Vector2(800 + 200 - 100, 600 - 50), Xy(c[0]));   // centre at 800+200, 200 px wide, 100 px tall
        Near(new Vector2(800 + 200 + 100, 600 + 50), Xy(c[2]));
    }

    [Fact]
    public void Moving_the_transform_is_read_back_as_the_anchored_position()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var icon = UiFixture.Box("icon", canvas.Transform, Vector2.Zero, new Vector2(20, 20), new Vector2(0, 1)).Rect;
        host.Step();
        icon.Transform.Position = new Vector3(300, 200, 0);   // dragged to the pointer
        // The anchor is the window's upper left, (0, 600), which makes the offset (300, -400). No
        // Step lies between the move and this read, so the getter itself has to take in the moved
        // Transform.
        Assert.Equal(new Vector2(300, 200 - 600), icon.AnchoredPosition);
        host.Step();
        Near(new Vector2(300, 200), Xy(icon.Transform.Position));
        // The anchored position stays (300, -400) while the anchor rises to y = 700, so the icon
        // lands at 700 - 400 = 300.
        Fallow.Engine.Rendering.Screen.SetResolution(800, 700, false);   // the anchor moves with the top edge
        host.Step();
        Near(new Vector2(300, 300), Xy(icon.Transform.Position));
    }

    /// What game code changes between frames is followed by the children anchored inside by the next frame
    /// (positions read straight from the Transform, which asks nothing of the rectangles).
    [Theory]
    [InlineData("resized", 550, 350)]
    [InlineData("pivot moved", 600, 400)]
    [InlineData("child switched on after a resize", 550, 350)]
    [InlineData("screen widened", 600, 350)]
    [InlineData("resized while another element moved", 550, 350)]
    public void Anchored_children_follow_changes_made_between_frames(string change, float x, float y)
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Box("panel", canvas.Transform, Vector2.Zero, new Vector2(200, 100)).Rect;
        // Anchor and pivot are both the upper right, so this element's position is the panel's
        // upper right corner: (400 + 100, 300 + 50) to begin with.
        var corner = UiFixture.Box("corner", panel.Transform, Vector2.Zero, new Vector2(10, 10), Vector2.One, Vector2.One).Rect;
        host.Step();
        Near(new Vector2(500, 350), Xy(corner.Transform.Position));
        switch (change)
        {
            // Growth is shared by both sides of the centred pivot: 100 wider moves the right edge
            // by 50, to 550.
            case "resized": panel.SizeDelta = new Vector2(300, 100); break;
            // The anchored position is still zero, so the panel's lower left now sits on the
            // canvas centre and its upper right reaches (600, 400).
            case "pivot moved": panel.Pivot = Vector2.Zero; break;
            case "child switched on after a resize":
                // The resize and a whole frame pass while the child is off, so it has to catch up
                // with its parent when it is switched on again.
                corner.Object.SetActive(false);
                host.Step();
                panel.SizeDelta = new Vector2(300, 100);
                host.Step();
                corner.Object.SetActive(true);
                break;
            // The canvas centre moves to x = 500, so the panel's right edge moves to 600 although
            // nothing on the panel was touched.
            case "screen widened": Fallow.Engine.Rendering.Screen.SetResolution(1000, 600, false); break;
            case "resized while another element moved":
                var marker = UiFixture.Box("marker", canvas.Transform, Vector2.Zero, new Vector2(10, 10)).Rect;
                // Several frames in which a sibling alone moves come first; then the sibling and
                // the panel change before the same Step, and the panel's change must not be lost
                // among the sibling's.
                for (int i = 0; i < 3; i++) { marker.Transform.Position = new Vector3(100 + i, 100, 0); host.Step(); }
                Near(new Vector2(500, 350), Xy(corner.Transform.Position));
                marker.Transform.Position = new Vector3(200, 100, 0);
                panel.SizeDelta = new Vector2(300, 100);
                break;
        }
        host.Step();
        Near(new Vector2(x, y), Xy(corner.Transform.Position));
        // A second frame with no change must leave the child where it is, which catches a layout
        // that drifts or applies a change twice.
        host.Step();
        Near(new Vector2(x, y), Xy(corner.Transform.Position));
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_containment_follows_rotation()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var box = UiFixture.Box("box", canvas.Transform, Vector2.Zero, new Vector2(200, 20)).Rect;
        host.Step();
        // Local points count from the box's pivot, here its centre at (400, 300): 450 - 400 = 50
        // and 305 - 300 = 5.
        Assert.True(box.ScreenToLocal(new Vector2(450, 305), out var local));
        Near(new Vector2(50, 5), local);
        Assert.True(box.ContainsScreenPoint(new Vector2(480, 300)));
        // Unrotated, the box covers x 300 to 500 and y 290 to 310. Turned by 90 degrees it covers
        // x 390 to 410 and y 200 to 400, so (480, 300) falls outside and (400, 380) inside. The
        // test reads this without a frame in between.
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);   // now tall and thin
        Assert.False(box.ContainsScreenPoint(new Vector2(480, 300)));
        Assert.True(box.ContainsScreenPoint(new Vector2(400, 380)));
    }

    [Fact]
    public void Size_along_an_axis_keeps_the_anchors_and_inset_places_from_an_edge()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var panel = RectTransform.Create("panel", canvas.Transform);
        panel.AnchorMin = Vector2.Zero; panel.AnchorMax = Vector2.One; panel.SizeDelta = Vector2.Zero;
        // The anchors still span the full 600 of height, so a height of 100 has to come from the
        // size delta: 100 - 600 = -500.
        panel.SetSizeWithCurrentAnchors(Axis.Vertical, 100);
        Assert.Equal(100, panel.Height, 3);
        Assert.Equal(800, panel.Width, 3);
        // X is blanked on the actual value, so this compares the vertical anchor alone: it must
        // still be 1 after the resize.
        Assert.Equal(new Vector2(0, 1), panel.AnchorMax with { X = 0 });
        var row = RectTransform.Create("row", panel.Transform);
        row.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 30);
        // Corner 1 is the upper left, so its Y is the row's top edge: panel top at 350, less the
        // inset of 10.
        var c = row.GetWorldCorners();
        Assert.Equal(300 + 50 - 10, c[1].Y, 2);   // panel is centred on the screen, 100 tall
        Assert.Equal(30, row.Height, 3);
    }

    [Fact]
    public void A_canvas_switched_between_world_and_screen_gets_its_own_rectangle_and_pose_back()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var sheet = RectTransform.Create("document");
        sheet.SizeDelta = new Vector2(300, 400);
        sheet.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        sheet.Transform.Position = new Vector3(2, 1, 5);
        var canvas = sheet.Object.Add<Canvas>();
        // Set before the first Step, so no frame is run with the sheet in the canvas's default
        // mode.
        canvas.Mode = CanvasMode.WorldSpace;
        host.Step();
        Assert.Equal(new Vector2(300, 400), sheet.Size);
        Assert.Equal(new Vector3(2, 1, 5), sheet.Transform.Position);

        canvas.Mode = CanvasMode.ScreenOverlay;      // read up close: over the whole screen
        host.Step();
        Assert.Equal(new Vector2(800, 600), sheet.Size);
        Assert.Equal(new Vector3(400, 300, 0), sheet.Transform.Position);

        canvas.Mode = CanvasMode.WorldSpace;         // put back on the table
        host.Step();
        Assert.Equal(new Vector2(300, 400), sheet.Size);
        Assert.Equal(new Vector3(2, 1, 5), sheet.Transform.Position);
        // Size alone would not show a lost scale: 300 by 400 units at 0.01 is 3 by 4 in the world,
        // and a scale of 1 would make the sheet a hundred times larger.
        Assert.Equal(new Vector3(0.01f, 0.01f, 0.01f), sheet.Transform.LocalScale);
    }
}
