using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The container panel beside the inventory. Opening a box moves its items into the panel's grid as icons and
/// empties the box's list; the player moves items between panel and inventory; closing gives every item left
/// in the grid back to the box.
public class DropBag : Singleton<DropBag>
{
    /// An item was moved into the container panel from the inventory.
    public static event EventManager.ItemAction? OnGetItem;

    public Image? photo;
    public Label? weight;
    /// Takes everything into the inventory; shown only while the grid holds icons.
    public Button? takeAll;
    public Button? craftButton;
    public Button? disasembleButton;
    public ScrollView? m_scrollRect;
    public CellHolder? cellHolder;
    public Label? nameText;
    /// The weight label's format text, given the weight.
    public LocalizedStringBundle weightString = new();
    /// The panel's group of interface elements; taken from the panel when it wakes.
    [Transient] public CanvasGroup? view;
    /// The open box, none while closed.
    [Transient] public Box? m_Box;

    // Stands in for the grid on a panel built without one.
    readonly List<IconItem> m_LooseIcons = new();
    Action<bool>? m_Popup, m_Preview;
    EventManager.ItemActionBool? m_Backlight, m_HighlightAmmo;
    Action? m_BenchOpened, m_BenchClosed;

    /// The icons now in the panel's grid, in grid order.
    internal List<IconItem> icons => cellHolder != null ? cellHolder!.icons : m_LooseIcons;

    protected override void OnWake()
    {
        base.OnWake();
        if (view == null) view = Get<CanvasGroup>();
        if (takeAll != null) takeAll!.onClick.AddListener(TakeAllButtonClick);
        if (craftButton != null) craftButton!.onClick.AddListener(OnCreate);
        if (disasembleButton != null) disasembleButton!.onClick.AddListener(OnDissasemble);
        if (cellHolder != null) cellHolder!.OnUpdateWeight = UpdateTextLabel;
        if (photo != null && photo!.Object.ActiveSelf) photo.Object.SetActive(false);
        SetWorkbenchButtons(false);
    }

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        events.OnPropertiesPopupStateChanged += m_Popup ??= OnPropertiesPopupStateChanged;
        events.OnPreviewStateChanged += m_Preview ??= OnPreviewStateChanged;
        events.OnItemBacklight += m_Backlight ??= (item, enable) => { if (cellHolder != null) cellHolder!.ChangeItemBacklight(item, enable); };
        events.OnHighlightWeaponItemForAmmo += m_HighlightAmmo ??= (item, state) => { if (item is AmmoItem ammo) HighlightWeaponForAmmo(ammo, state); };
        Workbench.OnWorkbanchOpened.AddListener(m_BenchOpened ??= () => SetWorkbenchButtons(true));
        Workbench.OnWorkbanchClosed.AddListener(m_BenchClosed ??= () => SetWorkbenchButtons(false));
    }

    protected override void OnDisabled()
    {
        var events = EventManager.Instance;
        if (m_Popup is not null) events.OnPropertiesPopupStateChanged -= m_Popup;
        if (m_Preview is not null) events.OnPreviewStateChanged -= m_Preview;
        if (m_Backlight is not null) events.OnItemBacklight -= m_Backlight;
        if (m_HighlightAmmo is not null) events.OnHighlightWeaponItemForAmmo -= m_HighlightAmmo;
        if (m_BenchOpened is not null) Workbench.OnWorkbanchOpened.RemoveListener(m_BenchOpened);
        if (m_BenchClosed is not null) Workbench.OnWorkbanchClosed.RemoveListener(m_BenchClosed);
    }

    /// Whether the panel is open: its group is interactable.
    public bool isActive => view != null && view!.interactable;
    /// Whether the scene's container panel is open (false without one).
    public static bool IsOpen
    {
        get
        {
            var bag = Instance;
            return bag != null && bag!.isActive;
        }
    }

    /// The open box.
    public Box? Box => m_Box == null ? null : m_Box;

    /// Shows the box's items (or the character's, for a body) and opens the panel with the inventory and the
    /// equipment panel. From now on the box holds nothing: its items live in the grid.
    public void Open(Box box, NPC? npcProvider)
    {
        if (nameText != null) nameText!.Text = "";
        m_Box = box;
        if (box.ItemsCount < 1) SetTakeAllShown(false);
        else
        {
            SetTakeAllShown(true);
            foreach (var item in box.Items!)
            {
                if (item is null) continue;
                if (cellHolder != null) cellHolder!.CreateItem(item, true);
            }
            box.Clear();
        }
        var inventory = Inventory.Instance;
        if (inventory != null) inventory!.SetActive(true);
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.SetActive(true);
        if (m_scrollRect != null) m_scrollRect!.VerticalNormalizedPosition = 1;
        if (photo != null)
        {
            var sprite = npcProvider != null ? npcProvider!.GetPhoto : box.GetPhoto;
            photo!.sprite = sprite;
            photo.Object.SetActive(sprite is not null);
        }
        if (nameText != null)
        {
            nameText!.Text = npcProvider != null
                ? npcProvider!.GetName + "\n" + (npcProvider is IAdditionalTextProvider text ? text.AdditionalText : "")
                : box.GetName ?? "";
        }
        UpdateTextLabel();
        SetActive(true);
    }

    /// Opens or closes the panel; closing gives every item of the grid back to the box, in grid order.
    public void SetActive(bool enable)
    {
        if (enable == isActive || view == null) return;
        view!.alpha = enable ? 1 : 0;
        view.interactable = view.blocksHits = enable;
        if (enable) EventManager.Instance.LockInput(this);
        else
        {
            var box = Box;
            if (box != null)
                foreach (var icon in icons)
                    if (icon != null && icon.Item is not null) box!.AddItem(icon.Item);
            if (cellHolder != null) cellHolder!.DestroyItems();
            else
            {
                foreach (var icon in m_LooseIcons) if (icon != null) Destroy(icon.Object);
                m_LooseIcons.Clear();
            }
            if (box != null) box!.Close();
            m_Box = null;
            EventManager.Instance.UnlockInput(this);
        }
        SetState(enable);
    }

    /// True when a box is open, it has an id and that id is this one.
    public bool CurrentlyUsingId(int id) => Box != null && m_Box!.id != null && m_Box.id!.Id == id;

    /// A new list of the items of the grid's icons, in icon order.
    public List<BaseItem?> GetCurrentItems()
    {
        var list = new List<BaseItem?>(icons.Count);
        foreach (var icon in icons)
            if (icon != null) list.Add(icon.Item);
        return list;
    }

    // ---- moving items

    /// Takes count of an inventory item: the whole item moves its icon over, part of a stack comes as a copy
    /// with a new icon.
    public void AddItemFromInventory(IconItem? icon, int count, bool updateGrid)
    {
        if (icon == null || icon!.Item is null || cellHolder == null) return;
        var item = icon.Item;
        var inventory = Inventory.Instance;
        BaseItem received;
        if (!item.IsStackable || count >= item.Count)
        {
            if (inventory != null) inventory!.MoveIcon(icon, true, updateGrid);
            received = cellHolder!.AddIcon(icon, count, true) ?? item;
        }
        else
        {
            item.Count -= count;
            received = item.Copy(count);
            cellHolder!.CreateItem(received, true);
            if (inventory != null) inventory!.RecalculateWeight();
        }
        SendGetItem(received);
        SetTakeAllShown(icons.Count > 0);
        cellHolder.RecalculateWeight();
        UpdateTextLabel();
    }

    /// Gives count of an item of the grid to the inventory: the whole item moves its icon over, part of a
    /// stack goes as a copy with a new icon.
    public void RemoveItemToInventory(IconItem? icon, int count)
    {
        if (icon == null || icon!.Item is null || cellHolder == null) return;
        var item = icon.Item;
        var inventory = Inventory.Instance;
        if (!item.IsStackable || count >= item.Count)
        {
            cellHolder!.RemoveIcon(icon, true);
            icons.Remove(icon);
            if (inventory != null) inventory!.AddIcon(icon, count, true);
        }
        else
        {
            item.Count -= count;
            cellHolder!.RecalculateWeight();
            if (inventory != null) inventory!.CreateIcon(item.Copy(count), true);
        }
        if (icons.Count == 0) SetTakeAllShown(false);
        cellHolder.RecalculateWeight();
        UpdateTextLabel();
    }

    /// Moves every icon of the grid, whole, into the inventory.
    public void TakeAllButtonClick()
    {
        if (cellHolder == null) return;
        var inventory = Inventory.Instance;
        var all = new List<IconItem>(icons);
        foreach (var icon in all)
        {
            if (icon == null || icon.Item is null) continue;
            cellHolder!.RemoveIcon(icon, true);
            if (inventory != null) inventory!.AddIcon(icon, icon.Item.Count, true);
        }
        icons.Clear();
        cellHolder!.RecalculateWeight();
        PlaySound(AudioManager.SoundName.onTakeAllClick);
        SetTakeAllShown(false);
        UpdateTextLabel();
    }

    /// Deletes a used-up icon from the grid.
    public void DestroyEmptyItem(IconItem? icon)
    {
        if (icon == null || cellHolder == null) return;
        cellHolder!.DeleteIcon(icon);
    }

    public void ChangeItemBacklight(IconItem? icon, bool enable)
    {
        if (cellHolder != null) cellHolder!.ChangeItemBacklight(icon, enable);
    }

    /// Lights (or not) the items of the grid's weapons loaded with that ammunition.
    public void HighlightWeaponForAmmo(AmmoItem ammo, bool state)
    {
        var events = EventManager.Instance;
        foreach (var icon in GetWeaponIcons(ammo))
            if (icon.Item is not null) events.ItemBacklight(icon.Item, state);
    }

    /// The grid's icons of weapons loaded with ammunition equal to this one.
    public List<IconItem> GetWeaponIcons(AmmoItem? ammo)
    {
        var found = new List<IconItem>();
        if (ammo is null) return found;
        foreach (var icon in icons)
            if (icon != null && icon.Item is WeaponItem weapon && weapon.Ammo is not null && ammo.Equals(weapon.Ammo))
                found.Add(icon);
        return found;
    }

    /// The craft and dismantle buttons: a craft at the open workbench on this panel's grid.
    public void OnCreate() => Craft(Recipe.RecipeType.Assembly, "You only can create items on the workbanches");
    public void OnDissasemble() => Craft(Recipe.RecipeType.Disassembly, "You only can create items on the workbenches");

    void Craft(Recipe.RecipeType type, string notAtWorkbench)
    {
        if (Box is Workbench bench && cellHolder != null) bench.TryCreate(cellHolder!, type);
        else Log.Error(notAtWorkbench);
    }

    // ---- showing

    public void SetVisible(bool enable)
    {
        if (view != null) view!.alpha = enable ? 1 : 0;
    }

    public void SetState(bool enable) => Disabler.SetState(Object, enable);

    /// Shows the grid's weight in the weight label, while the label is shown.
    public void UpdateTextLabel()
    {
        if (weight == null || !weight!.Object.ActiveInHierarchy) return;
        float total = cellHolder == null ? 0 : cellHolder!.TotalWeight;
        string format = weightString;
        if (string.IsNullOrEmpty(format)) format = "{0:0.0}";
        try { weight.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, total); }
        catch (FormatException) { weight.Text = format; }
    }

    public static void SendGetItem(BaseItem item) => OnGetItem?.Invoke(item);

    void SetTakeAllShown(bool shown)
    {
        if (takeAll != null) takeAll!.Object.SetActive(shown);
    }

    void SetWorkbenchButtons(bool on)
    {
        foreach (var button in new[] { craftButton, disasembleButton })
        {
            if (button == null) continue;
            button!.interactable = on;
            var group = button.Get<CanvasGroup>();
            if (group != null) { group!.alpha = on ? 1 : 0; group.blocksHits = on; }
        }
    }

    void OnPropertiesPopupStateChanged(bool shown)
    {
        if (takeAll != null) takeAll!.interactable = !shown;
    }

    void OnPreviewStateChanged(bool shown)
    {
        if (isActive) SetVisible(!shown);
    }

    static void PlaySound(string name)
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(name);
    }
}
