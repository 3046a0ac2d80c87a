using System.Globalization;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A quick-select frame of the equipment panel: it shows a copy of a consumable's picture and count while the
/// icon itself stays in the inventory grid, and empties itself when the stack is used up or its icon goes.
public class EqupmentFrameQuickSelect : EqupmentFrame
{
    public enum State { None = 0, Lock = 1 }

    /// The copy of the item's picture.
    public Image? image;
    /// The copy of the item's count.
    public Label? count;
    /// Locked while the HUD layout is edited.
    [Transient] public State state;
    /// Told when the frame emptied itself.
    [Transient] public Action? OnEmpty;

    int shownCount = int.MinValue;

    public override bool IsOpen => base.IsOpen && state == State.None;

    public override void SetIcon(IconItem? item)
    {
        base.SetIcon(item);
        if (image != null)
        {
            var picture = item == null ? null : item!.Image;
            image!.sprite = picture == null ? null : picture!.sprite;
            image.Enabled = image.sprite != null;
        }
        shownCount = int.MinValue;
        ShowCount();
    }

    public override void RemoveIcon()
    {
        base.RemoveIcon();
        if (image != null)
        {
            image!.sprite = null;
            image.Enabled = false;
        }
        if (count != null) count!.Text = "";
        shownCount = int.MinValue;
    }

    void ShowCount()
    {
        var item = IconItem == null ? null : IconItem!.Item;
        int n = item is null ? 0 : item.Count;
        if (n == shownCount) return;
        shownCount = n;
        if (count != null) count!.Text = n > 1 ? n.ToString(CultureInfo.InvariantCulture) : "";
    }

    protected override void OnFrame()
    {
        if (!full) return;
        // Used up, or its icon left the inventory: the frame empties without a take-off.
        if (IconItem == null || IconItem!.Item is null || IconItem.Item.Count < 1)
        {
            RemoveIcon();
            OnEmpty?.Invoke();
            return;
        }
        ShowCount();
    }
}
