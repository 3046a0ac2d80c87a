using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The container panel beside the inventory: while a box is open its items are icons in the panel's grid.
/// Here the part the item-holder saver reads: whether the panel is open, on which holder, and its items.
public class DropBag : Singleton<DropBag>
{
    /// An item was moved into the container panel.
    public static event EventManager.ItemAction? OnGetItem;

    // Raised by the panel's moves, which come with the container screen.
    internal static void SendGetItem(BaseItem item) => OnGetItem?.Invoke(item);

    /// The panel's group of interface elements; taken from the panel when it wakes.
    protected CanvasGroup? view;
    /// The open box, none while closed.
    [Transient] public ItemHolder? m_Box;
    /// The icons now in the panel's grid, in grid order.
    internal readonly List<IconItem> icons = new();

    protected override void OnWake()
    {
        base.OnWake();
        if (view == null) view = Get<CanvasGroup>();
    }

    /// Whether the panel is open: its group is interactable.
    public bool isActive => view != null && view!.interactable;

    /// The open box.
    public ItemHolder? Box => m_Box;

    /// Shows or hides the panel; the box's items come with the container screen.
    public void SetActive(bool enable)
    {
        if (view == null) return;
        view!.alpha = enable ? 1 : 0;
        view.interactable = view.blocksHits = enable;
    }

    /// True when a box is open, it has an id and that id is this one.
    public bool CurrentlyUsingId(int id) => m_Box != null && m_Box!.id != null && m_Box.id!.Id == id;

    /// A new list of the items of the grid's icons, in icon order.
    public List<BaseItem?> GetCurrentItems()
    {
        var list = new List<BaseItem?>(icons.Count);
        foreach (var icon in icons)
            if (icon != null) list.Add(icon.Item);
        return list;
    }

    // The moves of the container panel's own grid come with the container screen; here the least the item
    // actions call, so nothing reaches them while no box can be opened.
    public void DestroyEmptyItem(IconItem? icon)
    {
        if (icon == null) return;
        icons.Remove(icon!);
        Destroy(icon.Object);
    }

    public void ChangeItemBacklight(IconItem? icon, bool enable) { }
    public void RemoveItemToInventory(IconItem? icon, int count) { }
    public void AddItemFromInventory(IconItem? icon, int count, bool updateGrid) { }
}
