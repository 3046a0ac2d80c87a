/*
 * Checks the sizes and positions that layout groups, layout elements and content fitters give to
 * rectangles. Each test builds a small tree, steps the host so that a frame lays it out, and
 * compares corners or sizes with sums worked out by hand. Several tests then change components or
 * the tree between steps, because layout keeps data from frame to frame and has to notice the
 * change. Corner 0 of GetWorldCorners is the bottom left and corner 1 the top left, with Y growing
 * upwards. The last test asks for a rebuild directly instead of waiting for a frame.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Layout;

namespace Fallow.Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void A_vertical_list_of_texts_stacks_by_preferred_height_and_the_fitter_sizes_it()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var list = RectTransform.Create("list", canvas.Transform);
        // Anchor and pivot both sit at the canvas's top left corner, so when the fitter changes
        // the height the top edge stays at 600 and the list grows downwards.
        list.AnchorMin = list.AnchorMax = new Vector2(0, 1);
        list.Pivot = new Vector2(0, 1);
        list.SizeDelta = new Vector2(200, 0);
        var group = list.Object.Add<VerticalLayoutGroup>();
        // 5 on the left and right, 10 at the top and bottom. That leaves the labels 200 - 5 - 5 =
        // 190 wide and puts the first one's top at 600 - 10.
        group.padding = new Padding(5, 5, 10, 10);
        group.spacing = 4;
        group.controlChildWidth = group.controlChildHeight = true;
        group.childForceExpandHeight = false;
        list.Object.Add<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var labels = new List<Label>();
        foreach (var t in new[] { "One line", "A longer text that has to wrap onto a few lines in this width", "Последняя" })
        {
            var l = RectTransform.Create(t, list.Transform).Object.Add<Label>();
            l.Text = t;
            labels.Add(l);
        }
        host.Step();

        float y = 600 - 10;
        // Starts with the top and bottom padding, 10 + 10. The label heights are added in the loop
        // and the gaps in the last assertion.
        float total = 20;
        foreach (var l in labels)
        {
            var c = l.Rect.GetWorldCorners();
            Assert.Equal(y, c[1].Y, 2);                     // top edge right under the previous one
            Assert.Equal(5, c[1].X, 2);
            Assert.Equal(190, l.Rect.Width, 2);
            Assert.Equal(l.PreferredHeight, l.Rect.Height, 2);
            y -= l.Rect.Height + 4;
            total += l.Rect.Height;
        }
        // The second text has to wrap within 190, so it must come out more than twice as high as
        // the single line. This shows that heights are worked out from the width the group gave.
        Assert.True(labels[1].Rect.Height > labels[0].Rect.Height * 2);
        // Three labels have two gaps of 4 between them, hence the 8.
        Assert.Equal(total + 8, list.Height, 2);
    }

    [Fact]
    public void A_row_shares_spare_room_by_flexibility_and_respects_layout_elements()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var row = RectTransform.Create("row", canvas.Transform);
        row.SizeDelta = new Vector2(400, 50);
        var h = row.Object.Add<HorizontalLayoutGroup>();
        h.controlChildWidth = h.controlChildHeight = true;
        // With forced expansion the fixed element would also take a share of the spare width and
        // would not stay at 100.
        h.childForceExpandWidth = false;
        h.spacing = 10;
        var fixedOne = RectTransform.Create("fixed", row.Transform).Object.Add<LayoutElement>();
        fixedOne.preferredWidth = 100;
        var grow1 = RectTransform.Create("grow1", row.Transform).Object.Add<LayoutElement>();
        grow1.flexibleWidth = 1;
        var grow3 = RectTransform.Create("grow3", row.Transform).Object.Add<LayoutElement>();
        grow3.flexibleWidth = 3;
        var skipped = RectTransform.Create("skipped", row.Transform);
        skipped.SizeDelta = new Vector2(7, 7);
        // An ignored child takes no width and no gap, so the row counts three children and two
        // gaps of 10. It also keeps its own size of 7 by 7.
        skipped.Object.Add<LayoutElement>().ignoreLayout = true;
        host.Step();
        Assert.Equal(100, fixedOne.Object.Get<RectTransform>()!.Width, 2);
        Assert.Equal(70, grow1.Object.Get<RectTransform>()!.Width, 2);     // (400 - 100 - 20) / 4
        // 280 is left after the fixed 100 and the gaps, and it is split 1 to 3: 70 for the first
        // and 210 for this one.
        Assert.Equal(210, grow3.Object.Get<RectTransform>()!.Width, 2);
        Assert.Equal(50, grow3.Object.Get<RectTransform>()!.Height, 2);
        // The row is centred at 400 and 400 wide, so it starts at 200. The last element then
        // starts at 200 + 100 + 10 + 70 + 10 = 390.
        Assert.Equal(400 - 200 + 100 + 10 + 70 + 10, grow3.Object.Get<RectTransform>()!.GetWorldCorners()[0].X, 2);
        Assert.Equal(new Vector2(7, 7), skipped.Size);
    }

    // A 400 x 50 row on the fixture's canvas whose group sizes its children without stretching them.
    static (RectTransform, HorizontalLayoutGroup) Row()
    {
        var row = RectTransform.Create("row", UiFixture.Canvas().Transform);
        row.SizeDelta = new Vector2(400, 50);
        var h = row.Object.Add<HorizontalLayoutGroup>();
        h.controlChildWidth = h.controlChildHeight = true;
        h.childForceExpandWidth = false;
        return (row, h);
    }

    /// Layout keeps each object's layout components between frames; a component added, disabled, destroyed at
    /// once or at the end of the frame, or a second one of the same kind, is seen at the next frame.
    [Fact]
    public void Layout_follows_layout_components_added_switched_and_removed_between_frames()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var (row, h) = Row();
        var a = RectTransform.Create("a", row.Transform);
        var b = RectTransform.Create("b", row.Transform);
        // Steps one frame before reading, so a measurement reflects the change made just before
        // the call.
        float Width(RectTransform r) { host.Step(); return r.Width; }
        // With no layout element to state a preferred width, a child whose width the group
        // controls shrinks to 0.
        Assert.Equal(0, Width(a), 2);

        var first = a.Object.Add<LayoutElement>();
        first.preferredWidth = 100;
        Assert.Equal(100, Width(a), 2);
        // The second child starts where the first ends, so the new width also moves its neighbour.
        Assert.Equal(100, b.GetWorldCorners()[0].X - row.GetWorldCorners()[0].X, 2);
        var second = a.Object.Add<LayoutElement>();   // same priority: the larger wins
        second.preferredWidth = 150;
        Assert.Equal(150, Width(a), 2);
        second.Enabled = false;
        Assert.Equal(100, Width(a), 2);
        // The other element is still disabled, so nothing states a width any more and it falls to
        // 0, not back to 150.
        EngineObject.DestroyNow(first);
        Assert.Equal(0, Width(a), 2);
        second.Enabled = true;
        Assert.Equal(150, Width(a), 2);
        EngineObject.Destroy(second);
        // Destroy leaves the object in place until the end of the frame. This step completes that
        // frame, and the one inside Width is the first without the element.
        host.Step();   // gone at the end of this frame
        Assert.Equal(0, Width(a), 2);

        // the group itself: taken out, back, and a fitter added on the row
        var ignore = b.Object.Add<LayoutElement>();
        ignore.ignoreLayout = true;
        // The group leaves an ignored child alone, so this size survives the step. Once the
        // element is destroyed the group takes over again and the width drops to 0.
        b.SizeDelta = new Vector2(33, 7);
        Assert.Equal(33, Width(b), 2);
        EngineObject.DestroyNow(ignore);
        Assert.Equal(0, Width(b), 2);
        a.Object.Add<LayoutElement>().preferredWidth = 60;
        row.Object.Add<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        // The row shrinks from 400 to the sum of its children's preferred widths, 60 + 0.
        Assert.Equal(60, Width(row), 2);
        EngineObject.DestroyNow(h);
        a.SizeDelta = new Vector2(5, 5);
        Assert.Equal(5, Width(a), 2);   // no group places it any more
        // The fitter is still on the row, but with the group gone nothing there reports a
        // preferred width, so it fits the row to 0.
        Assert.Equal(0, row.Width, 2);
    }

    /// Layout keeps each canvas tree's order between frames; children joining (moved in, copied in), leaving,
    /// changing places, switched off and on, and the group moving to another canvas, are seen at the next frame.
    [Fact]
    public void Layout_follows_the_tree_changing_between_frames()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        RectTransform Row(string name)
        {
            var r = RectTransform.Create(name, canvas.Transform);
            r.SizeDelta = new Vector2(400, 50);
            var h = r.Object.Add<HorizontalLayoutGroup>();
            h.controlChildWidth = h.controlChildHeight = true;
            h.childForceExpandWidth = false;
            return r;
        }
        RectTransform Child(string name, float width, Transform parent)
        {
            var r = RectTransform.Create(name, parent);
            r.Object.Add<LayoutElement>().preferredWidth = width;
            return r;
        }
        var row = Row("row");
        var a = Child("a", 100, row.Transform);
        var b = Child("b", 50, row.Transform);
        var c = Child("c", 30, canvas.Transform);
        // Measured from the parent's left edge, so the expected values do not depend on where the
        // row lies or which canvas holds it.
        float X(RectTransform r) => r.GetWorldCorners()[0].X - r.Transform.Parent!.Object.Get<RectTransform>()!.GetWorldCorners()[0].X;
        host.Step();
        Assert.Equal((0f, 100f), (X(a), X(b)));

        // a group made after the first frame, and a copy of one
        var later = Row("later");
        var d = Child("d", 20, later.Transform);
        var e = Child("e", 40, later.Transform);
        var laterCopy = EngineObject.Spawn(later.Object, canvas.Transform);
        host.Step();
        // Child 1 of the copy corresponds to "e". Its width of 40 shows that the copied group lays
        // out the copied children.
        Assert.Equal((0f, 20f, 40f), (X(d), X(e), laterCopy.Transform.GetChild(1).Object.Get<RectTransform>()!.Width));

        b.SetAsFirstSibling();
        host.Step();
        Assert.Equal((50f, 0f), (X(a), X(b)));

        c.Transform.SetParent(row.Transform, false);
        var copy = EngineObject.Spawn(a.Object, row.Transform).Get<RectTransform>()!;
        host.Step();
        // The order is now b, a, c, copy with widths 50, 100, 30 and 100, so c starts at 150 and
        // the copy at 180.
        Assert.Equal((150f, 180f, 100f), (X(c), X(copy), copy.Width));

        b.Object.SetActive(false);
        EngineObject.DestroyNow(a.Object);
        host.Step();
        // With b switched off and a destroyed, c moves to the start and the copy follows after its
        // 30.
        Assert.Equal((0f, 30f), (X(c), X(copy)));
        b.Object.SetActive(true);
        host.Step();
        // b returns to its old place at the front, not to the end: b at 0, c at 50, the copy at
        // 80.
        Assert.Equal((0f, 50f, 80f), (X(b), X(c), X(copy)));

        // to a canvas of its own tree: still laid out there
        var other = UiFixture.Canvas("Other");
        row.Transform.SetParent(other.Transform, false);
        // Without a new width the old positions would pass even if the row were no longer laid
        // out. With 70, c must move to 70 and the copy to 100.
        b.Object.Get<LayoutElement>()!.preferredWidth = 70;
        host.Step();
        Assert.Equal((70f, 100f), (X(c), X(copy)));
        Assert.False(other.IsNested);
        canvas.Transform.SetParent(other.Transform, false);
        Assert.True(canvas.IsNested);
        Assert.Same(other, canvas.ParentCanvas);
    }

    // What the game's own code sees of a position in the frame (after the frame's first layout).
    sealed class PositionReader : Behaviour
    {
        public Transform? watched;
        public float seen;
        /// <summary>
        /// The watched transform has to be set before the first step, since it is read here without
        /// a null check.
        /// </summary>
        protected internal override void OnFrame() => seen = watched!.Position.X;
    }

    /// Sizes that layout hands out carry the children anchored inside the resized elements along before the
    /// game's code runs in that frame.
    [Fact]
    public void Children_anchored_in_an_element_that_layout_resizes_follow_it_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var (row, h) = Row();
        var cell = RectTransform.Create("cell", row.Transform);
        var wanted = cell.Object.Add<LayoutElement>();
        wanted.preferredWidth = 100;
        var corner = RectTransform.Create("corner", cell.Transform);
        // Anchors and pivot at the cell's top right corner make this rectangle's X equal to the
        // cell's right edge, so it shows the cell's width directly.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(10, 10);
        var reader = new SceneObject("reader").Add<PositionReader>();
        reader.watched = corner.Transform;
        // Uses the value read by the frame callback inside the step. Reading the transform after
        // the step could hide a child that catches up late.
        float Right() { host.Step(); return reader.seen - row.GetWorldCorners()[0].X; }
        Assert.Equal(100, Right(), 2);
        wanted.preferredWidth = 160;
        // A child that followed one frame late would still read 100 here. The repeated check shows
        // that the position then stays put.
        Assert.Equal(160, Right(), 2);
        Assert.Equal(160, Right(), 2);
    }

    [Fact]
    public void A_grid_fills_rows_from_its_corner_and_grows_with_the_fitter()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var grid = RectTransform.Create("grid", canvas.Transform);
        grid.AnchorMin = grid.AnchorMax = new Vector2(0, 1);
        grid.Pivot = new Vector2(0, 1);
        // 170 is exactly three columns of 50 with two gaps of 10.
        grid.SizeDelta = new Vector2(170, 0);
        var g = grid.Object.Add<GridLayoutGroup>();
        g.cellSize = new Vector2(50, 50);
        g.spacing = new Vector2(10, 10);
        g.constraint = GridConstraint.FixedColumnCount;
        g.constraintCount = 3;
        grid.Object.Add<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => RectTransform.Create($"c{i}", grid.Transform)).ToList();
        host.Step();
        // Five cells in three columns make two rows, so the height is 50 + 10 + 50.
        Assert.Equal(110, grid.Height, 2);
        var c4 = cells[4].GetWorldCorners()[1];       // second row, second column
        // One cell and one gap, 60, in from the left and the same down from the top edge at 600.
        Assert.Equal(new Vector2(60, 600 - 60), new Vector2(c4.X, c4.Y));
        Assert.Equal(new Vector2(50, 50), cells[4].Size);
        g.startCorner = GridCorner.UpperRight;
        host.Step();
        // Filling now starts at the right, so the first cell is in the third column, at 2 * (50 +
        // 10).
        Assert.Equal(120, cells[0].GetWorldCorners()[1].X, 2);   // the right-hand column
    }

    [Fact]
    public void A_rebuild_on_request_lays_out_new_children_before_the_next_frame()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var list = RectTransform.Create("list", canvas.Transform);
        list.SizeDelta = new Vector2(100, 0);
        var v = list.Object.Add<VerticalLayoutGroup>();
        v.controlChildWidth = v.controlChildHeight = true;
        v.childForceExpandHeight = false;
        list.Object.Add<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        // Lays out the empty list first, so the rows added next are a change that no frame has
        // seen yet.
        host.Step();
        for (int i = 0; i < 3; i++) RectTransform.Create($"row{i}", list.Transform).Object.Add<LayoutElement>().preferredHeight = 20;
        // Adding children does not lay anything out by itself, so the height stays 0 until a frame
        // or an explicit rebuild.
        Assert.Equal(0, list.Height, 3);
        UiSystem.RebuildLayout(list);
        Assert.Equal(60, list.Height, 3);
        // The list is centred at 300 and 60 high, so its top is at 330. Two rows of 20 lie above
        // the third, which starts at 290.
        Assert.Equal(300 + 30 - 40, list.Transform.Find("row2")!.Object.Get<RectTransform>()!.GetWorldCorners()[1].Y, 2);
    }
}
