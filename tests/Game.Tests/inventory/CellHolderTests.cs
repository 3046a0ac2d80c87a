/*
 * Lays out icons in a CellHolder and checks which cells they take, how the grid grows, what it
 * logs and what it weighs. Each test owns a Grid fixture, which starts a CombatStage, hangs the
 * holder on a rect under a canvas and steps once before the test reads the holder. Icon only
 * builds an icon, while Place also gives it cells and then lists it. The tests read the results
 * from the holder's cells, its icons list and each icon's position, written as (row, column).
 */
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Tests.combat;
using Fallow.Game.Tests.items;

namespace Fallow.Game.Tests.inventory;

/// The cell grid on a canvas built in code: 8 cells of 100 units across.
public class CellHolderTests
{
    sealed class Grid : IDisposable
    {
        readonly CombatStage stage = new();
        public readonly CellHolder Holder;

        /// <summary>
        /// The width is fixed at 800 units, which 8 columns turn into cells of 100. The height
        /// follows visibleRows: 4.4 gives a 440-unit view, for which the first test expects 8 rows
        /// and a height of 800.
        /// </summary>
        public Grid(float visibleRows = 4.4f)
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add<Canvas>();
            var rect = RectTransform.Create("Grid", canvas.Transform);
            rect.SizeDelta = new Vector2(800, visibleRows * 100);
            Holder = rect.Object.Add<CellHolder>();
            stage.Step();
        }

        /// <summary>
        /// The icon comes back without cells and outside the holder's list, so a test can use it as
        /// a foreign or incoming one. The size is given as rows first, then columns.
        /// </summary>
        public IconItem Icon(int rows, int columns)
        {
            var icon = RectTransform.Create("Icon").Object.Add<IconItem>();
            var item = Items.Junk();
            item.IconSize = new ItemSize(rows, columns);
            icon.Item = item;
            return icon;
        }

        public IconItem Place(int rows = 1, int columns = 1)
        {
            var icon = Icon(rows, columns);
            // Finding cells does not put the icon in the list, so both steps are needed: without
            // the second the holder would have the cells taken but no icon to count or lay out
            // again.
            Holder.SetItemPosition(icon);
            Holder.icons.Add(icon);
            return icon;
        }

        public void Dispose() => stage.Dispose();
    }

    [Fact]
    public void A_grid_starts_twice_as_tall_as_it_shows_and_centres_the_first_item_in_the_top_left_cell()
    {
        using var grid = new Grid(4.4f);
        var holder = grid.Holder;
        Assert.Equal((8, 8, 8, 100f), (holder.column, holder.row, holder.rowExpand, holder.cellSize));
        Assert.Equal(800, RectTransform.Of(holder.Object).Height, 3);

        var icon = grid.Place();
        Assert.Equal(new ItemSize(0, 0), icon.position);
        var shape = RectTransform.Of(icon.Object);
        // Anchored positions run downwards from the top left, so the centre of a 100-unit cell at
        // [0, 0] is half a cell right and half a cell down: (50, -50).
        Assert.Equal((new Vector2(50, -50), new Vector2(100, 100)), (shape.AnchoredPosition, shape.SizeDelta));
        Assert.Equal(WearState.Inventory, icon.Item!.wearState);
        Assert.True(holder.holder![0, 0].full);
    }

    /// <summary>
    /// In the last case the full cell [1, 1] blocks a 2 by 2 item twice, since squares starting at
    /// [0, 0] and at [0, 1] both cover it; [0, 2] is the first start that clears it.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, 1, 0, 1)]   // a tall item that does not fit at [0, 0] takes the next column
    [InlineData(0, 1, 1, 2, 0, 2)]   // a wide item blocked at [0, 1] starts after it
    [InlineData(1, 1, 2, 2, 0, 2)]
    public void An_item_that_does_not_fit_at_a_free_cell_is_tried_at_the_next_column(int fullRow, int fullColumn, int rows, int columns, int row, int column)
    {
        using var grid = new Grid();
        grid.Holder.SetCellFull(fullRow, fullColumn, new ItemSize(1, 1));
        var icon = grid.Place(rows, columns);
        Assert.Equal(new ItemSize(row, column), icon.position);
    }

    [Fact]
    public void A_full_grid_grows_by_its_first_row_count_keeping_its_placements()
    {
        using var grid = new Grid();
        // 8 rows of 8 columns take exactly 64 single cells. ToList matters here, as a lazy query
        // would place the icons again on each enumeration.
        var placed = Enumerable.Range(0, 64).Select(_ => grid.Place()).ToList();
        // The positions are copied now, before the growth; read lazily, they would be compared
        // with themselves afterwards.
        var before = placed.Select(i => RectTransform.Of(i.Object).AnchoredPosition).ToList();

        var extra = grid.Place();
        Assert.Equal(16, grid.Holder.row);
        Assert.Equal(1600, RectTransform.Of(grid.Holder.Object).Height, 3);
        Assert.Equal(new ItemSize(8, 0), extra.position);
        Assert.Equal(before, placed.Select(i => RectTransform.Of(i.Object).AnchoredPosition));
        Assert.True(grid.Holder.holder![7, 7].full && grid.Holder.holder[8, 0].full && !grid.Holder.holder[8, 1].full);
    }

    [Fact]
    public void A_foreign_icon_is_not_deleted_and_an_item_wider_than_the_grid_is_said_once()
    {
        using var grid = new Grid();
        var own = grid.Place();
        var foreign = grid.Icon(1, 1);
        // The log is emptied so that the refusal to delete is the only error the next check can
        // find.
        Log.Clear();
        grid.Holder.DeleteIcon(foreign);
        Assert.Equal(new[] { "This item doesn't belong to this cell holder and can't be deleted" }, Items.Errors());
        Assert.Same(own, Assert.Single(grid.Holder.icons));

        // Nine columns cannot fit in eight. The icon is listed all the same, so
        // UpdateItemsPosition meets it a second time and must not log the same error again.
        var wide = grid.Place(1, 9);
        grid.Holder.UpdateItemsPosition();
        Assert.Equal(new ItemSize(0, 0), wide.position);
        Assert.Single(Items.Errors(), e => e.Contains("does not fit"));
    }

    [Fact]
    public void A_stack_taken_in_merges_by_icon_name_and_freeing_an_icon_still_counts_it_until_it_leaves_the_list()
    {
        using var grid = new Grid();
        var shown = grid.Place();
        shown.Item!.Count = 3;
        var incoming = grid.Icon(1, 1);
        incoming.Item!.Count = 7;
        // The shown item had 3 and 2 are asked for, giving 5; the 7 on the incoming item plays no
        // part. The returned item is the one already in the grid, so no second icon is listed.
        Assert.Same(shown.Item, grid.Holder.AddIcon(incoming, 2, true));
        Assert.Equal(5, shown.Item.Count);       // the count asked, not the incoming item's own
        Assert.Single(grid.Holder.icons);
        Assert.Equal(5, grid.Holder.TotalWeight, 4);

        // Removing the icon this way empties its cell but leaves it in the list, and the weight
        // goes by the list. It reaches 0 only after the icon is taken out of the list and the
        // weight is worked out again.
        grid.Holder.RemoveIcon(shown, true);
        Assert.Equal(5, grid.Holder.TotalWeight, 4);
        Assert.False(grid.Holder.holder![0, 0].full);
        grid.Holder.icons.Remove(shown);
        grid.Holder.RecalculateWeight();
        Assert.Equal(0, grid.Holder.TotalWeight);
    }
}
