/*
 * Checks what the item screens put on show: pictures and names on icons, stack counts, how rows
 * fit their scroll areas, and the captions of equipment frames. The picture test puts a
 * PaintingBackend into the static RenderModule.Backend, lets the level draw its icons, then
 * projects the recorded vertices again by hand to see where each model lands. The layout tests
 * open a level or the inventory screen and compare world corners, mostly through AssertInside.
 * Where a rectangle alone would not show text running over, they also walk the pen positions of
 * the single characters.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.inventory;

/// The item screens of the first location: pictures drawn from the items' models where something draws, the
/// name over the template's picture where nothing does, stack counts inside their cells, grids of whole rows and
/// the equipment frames' names.
public class ItemScreenTests
{
    /// Keeps every pass it is handed (with its draws) and reads each picture back as opaque grey, as a drawing
    /// device would after drawing a model.
    internal sealed class PaintingBackend : IRenderBackend
    {
        /// <summary>
        /// ViewProjection is view times projection in row-vector order, so Vector4.Transform takes
        /// a world point straight to clip space. Draws is a new array made from the pass's two
        /// lists, so it keeps its entries if the frame's lists change later.
        /// </summary>
        public readonly List<(RenderTexture? Target, Matrix4x4 ViewProjection, Color Clear, bool Studio, int Lights, DrawItem[] Draws)> Passes = new();

        /// <summary>
        /// Only passes with a target texture and studio lighting are kept; passes to the screen and
        /// passes lit by the scene are dropped. That makes Passes.Count usable as the number of
        /// item pictures drawn.
        /// </summary>
        public void Render(RenderFrame frame)
        {
            foreach (var p in frame.Passes)
                if (p.Target != null && p.StudioLighting)
                    Passes.Add((p.Target, p.View * p.Projection, p.ClearColor, p.StudioLighting, p.Lights.Count, p.Opaque.Concat(p.Transparent).ToArray()));
        }

        /// <summary>
        /// Writes four bytes per step, so the span must hold whole RGBA pixels. Returning true
        /// tells the caller that the pixels were filled in.
        /// </summary>
        public bool ReadPixels(RenderTexture texture, Span<byte> rgba)
        {
            for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = rgba[i + 1] = rgba[i + 2] = 128; rgba[i + 3] = 255; }
            return true;
        }

        public void Release(RenderTexture texture) { }
    }

    /// <summary>
    /// Fixed to English, so that lookups and failure messages here do not depend on the language
    /// the game is set to.
    /// </summary>
    static string English(BaseItem item) => LocalizationManager.GetLocalized(item.Name, Language.English);

    [Fact]
    public void Where_pictures_are_drawn_each_item_gets_its_model_drawn_once_whole_and_centred_in_a_picture_of_its_footprint()
    {
        var backend = new PaintingBackend();
        // The backend has to be in place before the level opens, because the sprites checked below
        // are already on the icons by then. It is static and outlives this test, hence the finally
        // that puts null back: the template picture test needs a game in which nothing draws.
        RenderModule.Backend = backend;
        try
        {
            using var level = new InventoryLevel();
            // The grid's list can hold empty places and icons without an item, so both are
            // filtered out.
            var icons = level.Inventory.Grid.icons.Where(i => i != null && i.Item is not null).ToList();
            // Guards the loops below against passing only because there was next to nothing to
            // check.
            Assert.True(icons.Count > 5);
            foreach (var icon in icons)
            {
                var item = icon.Item!;
                var sprite = icon.Image!.sprite!;
                // Compared by reference: the icon must show the very sprite that PictureOf hands
                // out, not an equal one.
                Assert.Same(ItemIcons.PictureOf(item), sprite);
                // The texture follows the footprint: an item two columns wide and one row high
                // gets 2 * PixelsPerCell by 1 * PixelsPerCell.
                Assert.Equal((item.IconSize.column * ItemIcons.PixelsPerCell, item.IconSize.row * ItemIcons.PixelsPerCell), (sprite.Texture.Width, sprite.Texture.Height));
                // With a drawn picture the name label is either absent or hidden.
                Assert.True(icon.NameLabel == null || !icon.NameLabel.Object.ActiveInHierarchy, English(item));
            }
            // One drawing per kind of item, however often it is shown or asked for.
            int kinds = icons.Select(i => i.Item!.PickUpPath).Distinct().Count();
            // At least, not exactly: kinds counts what lies in this grid, and a picture drawn for
            // an item elsewhere is recorded too.
            Assert.True(backend.Passes.Count >= kinds);
            int drawn = backend.Passes.Count;
            foreach (var icon in icons) ItemIcons.PictureOf(icon.Item);
            Assert.Equal(drawn, backend.Passes.Count);

            foreach (var pass in backend.Passes)
            {
                // A clear background, the studio's own two lights, and only the model's own parts.
                Assert.Equal(0f, pass.Clear.A);
                Assert.Equal(RenderFrame.StudioLights.Count, pass.Lights);
                Assert.NotEmpty(pass.Draws);
                // The bounds start inside out, so the first vertex replaces both of them.
                Vector2 min = new(float.MaxValue), max = new(float.MinValue);
                foreach (var draw in pass.Draws)
                    foreach (var v in draw.Mesh.Vertices)
                    {
                        // The mesh vertex goes to world space by the draw's own matrix, then to
                        // clip space; dividing by W gives coordinates in which the picture spans
                        // -1 to 1 on both axes.
                        var clip = Vector4.Transform(new Vector4(Vector3.Transform(v, draw.World), 1), pass.ViewProjection);
                        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
                        min = Vector2.Min(min, ndc);
                        max = Vector2.Max(max, ndc);
                    }
                string where = $"{pass.Target!.Width}x{pass.Target.Height}: the model from {min} to {max}";
                Assert.True(min.X >= -1 && min.Y >= -1 && max.X <= 1 && max.Y <= 1, where);
                // The sum of the two ends is twice the offset of the middle. Ends at -0.85 and
                // 0.86 give 0.01 and pass; -0.80 and 0.86 give 0.06 and fail.
                Assert.True(MathF.Abs(min.X + max.X) < 0.02f && MathF.Abs(min.Y + max.Y) < 0.02f, where);
                // The full width is 2, so 1.6 means 80 percent of the picture. One axis is enough,
                // as a long thin model cannot fill both without being cut off or stretched.
                Assert.True(max.X - min.X > 1.6f || max.Y - min.Y > 1.6f, where);   // it fills the picture one way
            }

            // The recipe book and the craft screens show the same pictures.
            var line = Recipe.AllRecipes.SelectMany(r => r.Ingredients).First(l => l.Item is not null);
            Assert.Same(ItemIcons.PictureOf(line.Item), line.Image);
        }
        finally { RenderModule.Backend = null!; }
    }

    [Fact]
    public void Where_nothing_draws_pictures_an_icon_keeps_its_templates_picture_with_the_items_name_on_it()
    {
        using var level = new InventoryLevel();
        var can = level.Inventory.Grid.icons.First(i => i != null && i.Item is not null && English(i.Item) == "Canned meat");
        // No backend is set here, so there is no picture to hand out and the icon has to fall back
        // on its template.
        Assert.Null(ItemIcons.PictureOf(can.Item));
        Assert.Equal("CannedMeat", can.Image!.sprite!.Name);
        Assert.True(can.NameLabel!.Object.ActiveInHierarchy);
        Assert.Equal("Canned meat", can.NameLabel.Text);
        // The half unit taken off the inset is tolerance for rounding in the layout.
        AssertInside(can.NameLabel.Rect, RectTransform.Of(can.Object), IconItem.TextInset - 0.5f, "the name");
    }

    [Fact]
    public void Stack_counts_stand_inside_their_cells_clear_of_the_border_also_in_the_grids_last_column()
    {
        using var level = new InventoryLevel();
        var grid = level.Inventory.Grid;
        // The grid's parent is the area the player sees, which the grid itself may be larger than.
        var view = RectTransform.Of(grid.Object.Transform.Parent!.Object);
        var counted = grid.icons.Where(i => i != null && i.count != null && i.count.Text.Length > 0).ToList();
        // Position plus width equals the column count when an item ends at the grid's right edge,
        // as a two-wide item at column Columns - 2 does. Without such an item the hardest case
        // would go untested.
        Assert.Contains(counted, i => i.position.column + i.Item!.IconSize.column == CellHolder.Columns);   // one in the last column
        foreach (var icon in counted)
        {
            var label = icon.count!;
            string name = English(icon.Item!) + " " + label.Text;
            // Every figure of the number, from its pen to its advance, inside the icon and away from its edges.
            var corners = RectTransform.Of(icon.Object).GetWorldCorners();
            var local = label.Rect.GetWorldCorners();
            foreach (var c in label.Layout.Chars)
            {
                // Pen positions are in the label's own coordinates. Taking off the rectangle's
                // left edge gives the distance into the label, which is added to its left edge in
                // the world: with Rect.X at -20, a pen at -15 stands 5 units in. This holds only
                // while the label is drawn unscaled.
                float left = local[0].X + (c.Pen.X - label.Rect.Rect.X), right = left + c.Advance;
                Assert.True(left >= corners[0].X + IconItem.TextInset - 0.5f && right <= corners[2].X - IconItem.TextInset + 0.5f, $"{name}: figure from {left} to {right} in an icon from {corners[0].X} to {corners[2].X}");
            }
            AssertInside(label.Rect, RectTransform.Of(icon.Object), IconItem.TextInset - 0.5f, name);
            // Checked against the visible area as well, since an icon in the last column could
            // itself reach past it.
            AssertInside(label.Rect, view, IconItem.TextInset - 0.5f, name);
        }
    }

    [Fact]
    public void Every_grid_of_the_item_screens_shows_whole_rows_in_its_scroll_area()
    {
        using var level = new InventoryLevel();
        level.Game.Step(2);
        var grids = Fallow.Engine.Scene.EngineObject.FindAll<CellHolder>(true).Where(g => g.Object.GetInParents<ScrollView>() != null).ToList();
        // The inventory, the container panel, and the offer and chosen grids of both trade windows.
        Assert.True(grids.Count >= 6, $"{grids.Count} grids");
        foreach (var grid in grids)
        {
            var scroll = grid.Object.GetInParents<ScrollView>()!;
            // A scroll view without a viewport of its own is measured by its own rectangle.
            var view = scroll.viewport != null ? scroll.viewport! : RectTransform.Of(scroll.Object);
            float rows = view.Rect.Height / grid.cellSize;
            // A height of 250 with cells of 50 gives 5 rows and passes; 270 gives 5.4 and fails.
            // The lower bound is needed because a collapsed area of 0 rows would also count as
            // whole.
            Assert.True(rows >= 0.99f && MathF.Abs(rows - MathF.Round(rows)) < 0.01f, $"{grid.Object.Transform.Parent!.Parent!.Parent!.Object.Name}/{grid.Object.Name}: {rows} rows in sight");
        }
    }

    [Fact]
    public void Every_equipment_frame_names_its_slot_inside_its_top_edge()
    {
        using var screen = new InventoryScreen();
        // Frames listed here must carry exactly this text. The others only need a caption that is
        // not empty and fits.
        var expected = new Dictionary<string, string>
        {
            ["Head"] = "Head", ["Body"] = "Body", ["Legs"] = "Legs", ["RightHand"] = "Right hand\nlong arm", ["LeftHand"] = "Left hand\nlong arm",
            ["AdditionalWeapon"] = "Sidearm", ["FastWeapon"] = "Throwable", ["TechnicalSlotA"] = "Device", ["TechnicalSlotB"] = "Device",
            ["ArmorSlot1"] = "Armour slot", ["Quick1"] = "Quick F1", ["Quick4"] = "Quick F4",
        };
        var frames = screen.Panel.Object.GetAllInChildren<EqupmentFrame>(true);
        // Adding or removing a frame on the panel means changing this number.
        Assert.Equal(16, frames.Count);
        foreach (var frame in frames)
        {
            // The null-safe chain turns a missing caption into a failure that names the frame, not
            // a null reference error.
            var caption = frame.Object.Transform.Find("Caption")?.Object.Get<Label>();
            Assert.True(caption != null && caption.Text.Length > 0, $"{frame.Object.Name} has no name");
            if (expected.TryGetValue(frame.Object.Name, out var text)) Assert.Equal(text, caption!.Text);
            AssertInside(caption!.Rect, RectTransform.Of(frame.Object), 2, frame.Object.Name);
            // Text can run wider than its rectangle, so each character is checked from pen to
            // advance and not just the rectangle above.
            foreach (var c in caption.Layout.Chars)
                Assert.True(c.Pen.X >= caption.Rect.Rect.X - 0.5f && c.Pen.X + c.Advance <= caption.Rect.Rect.XMax + 0.5f, $"{frame.Object.Name}: \"{caption.Text}\" runs past its frame");
        }
    }

    // The element's rectangle lies inside the other's, at least `inset` from each of its edges.
    static void AssertInside(RectTransform inner, RectTransform outer, float inset, string what)
    {
        // Corner 0 is taken as the lowest X and Y and corner 2 as the highest, which holds for
        // rectangles that are not rotated. With an outer span of 0 to 100 and an inset of 2, the
        // inner one may reach from 2 to 98.
        var a = inner.GetWorldCorners();
        var b = outer.GetWorldCorners();
        Assert.True(a[0].X >= b[0].X + inset && a[0].Y >= b[0].Y + inset && a[2].X <= b[2].X - inset && a[2].Y <= b[2].Y - inset,
            $"{what}: {a[0]}..{a[2]} is not inside {b[0]}..{b[2]} by {inset}");
    }
}
