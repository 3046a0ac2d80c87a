using Fallow.Engine.Rendering;
using EColor = Fallow.Engine.Color;

namespace Fallow.Desktop.Tests;

/// The item screens as the program draws them under a virtual display of 1280x720: the inventory beside a box,
/// the trade windows and the item view. Regions are given in pixels from the picture's top left corner.
public class ItemScreenTests
{
    // Distinct colours, to 4 bits a channel, in the region [x0, x1) × [top0, top1).
    static int Colours(Texture2D shot, int x0, int x1, int top0, int top1)
    {
        var seen = new HashSet<int>();
        for (int top = top0; top < top1; top++)
            for (int x = x0; x < x1; x++)
            {
                var c = shot.GetPixel(x, shot.Height - 1 - top);
                seen.Add(((int)(c.R * 15.99f) << 8) | ((int)(c.G * 15.99f) << 4) | (int)(c.B * 15.99f));
            }
        return seen.Count;
    }

    static int Matching(Texture2D shot, int x0, int x1, int top0, int top1, Func<EColor, bool> match)
        => Pictures.Count(shot, x0, x1, shot.Height - top1, shot.Height - top0, match);

    [Fact]
    public void The_inventory_beside_the_supply_crate_shows_drawn_item_pictures_over_nothing_else()
    {
        var shot = FallowProcess.RunScript("crate-inventory.txt", 420, out _, []).Last;
        // The can (second row, fifth column of the inventory) is a shaded model: the middle of its cell holds
        // its label and tin in many shades, where a flat picture is one colour.
        Assert.True(Colours(shot, 924, 948, 290, 312) >= 6, $"the middle of the can: {Colours(shot, 924, 948, 290, 312)} colours");
        Assert.True(Colours(shot, 100, 208, 187, 238) >= 12, $"the medkits: {Colours(shot, 100, 208, 187, 238)} colours");
        // The container panel hides the equipment panel under it: no frame names show through its top left.
        Assert.True(Colours(shot, 40, 125, 66, 98) <= 2, $"{Colours(shot, 40, 125, 66, 98)} colours under the crate's name");
    }

    [Fact]
    public void The_trade_windows_show_the_traders_portrait_and_the_item_view_his_can_whole_in_the_middle_over_nothing()
    {
        var (view, pictures) = FallowProcess.RunScript("trader-inspector.txt", 2410, out _, [38.1]);
        var trade = pictures[0];
        // The trader's portrait, top left of the buy window: a picture, not a white square.
        int white = Matching(trade, 21, 93, 37, 109, c => c.R > 0.93f && c.G > 0.93f && c.B > 0.93f);
        Assert.True(white < 72 * 72 / 4, $"{white} white pixels in the portrait");
        Assert.True(Colours(trade, 21, 93, 37, 109) >= 10, $"the portrait: {Colours(trade, 21, 93, 37, 109)} colours");
        Assert.True(Colours(trade, 58, 118, 152, 212) >= 12, $"the trader's can: {Colours(trade, 58, 118, 152, 212)} colours");

        // The can in the item view: its red label in the middle of the screen, the tin whole inside the picture.
        int left = int.MaxValue, right = int.MinValue, top = int.MaxValue, bottom = int.MinValue;
        for (int y = 0; y < 720; y++)
            for (int x = 0; x < 1280; x++)
            {
                var c = view.GetPixel(x, 719 - y);
                if (c.R > 0.6f && c.G < 0.35f && c.B < 0.35f) { left = Math.Min(left, x); right = Math.Max(right, x); top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
            }
        Assert.True(right > left, "no can in the item view");
        Assert.InRange((left + right) / 2, 610, 670);
        Assert.InRange((top + bottom) / 2, 330, 390);
        // Above and below the label, the tin's light metal, then the view's dark background before its edges.
        Assert.True(Matching(view, 600, 680, 100, 120, c => c.R > 0.5f) == 0, "the tin reaches the top of the view");
        Assert.True(Matching(view, 600, 680, 600, 620, c => c.R > 0.5f) == 0, "the tin reaches the bottom of the view");
        Assert.True(Matching(view, 600, 680, top - 40, top - 20, c => c.R > 0.5f && c.G > 0.5f) > 100, "no tin above the label");
        // Beside the view nothing of the trade windows shows.
        Assert.True(Colours(view, 20, 300, 100, 600) <= 2, $"{Colours(view, 20, 300, 100, 600)} colours beside the item view");
    }
}
