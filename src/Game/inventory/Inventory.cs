using System.Collections;
using System.Globalization;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The player's own item holder and the inventory screen that shows it: everything carried, in the bag and on
/// the body, as draggable icons in a cell grid, the carried weight against a maximum, and the four item
/// notices. It also keeps the item catalogue for the whole game.
public class Inventory : ItemHolder
{
    static Inventory? instance;

    /// The player's inventory; none while no inventory exists.
    public static Inventory? Instance => instance == null ? null : instance;

    /// An item entered the inventory.
    public static event EventManager.ItemAction? OnAddItem;
    /// An item was dropped from the inventory.
    public static event EventManager.ItemAction? OnDropItem;
    /// An item left the inventory for good.
    public static event EventManager.ItemAction? OnRemoveItem;
    /// An item's icon was made while the inventory loaded its contents.
    public static event EventManager.ItemAction? OnItemLoaded;

    internal static void SendAddItem(BaseItem item) => OnAddItem?.Invoke(item);
    internal static void SendDropItem(BaseItem item) => OnDropItem?.Invoke(item);
    internal static void SendRemoveItem(BaseItem item) => OnRemoveItem?.Invoke(item);
    internal static void SendItemLoaded(BaseItem item) => OnItemLoaded?.Invoke(item);

    /// When false the screen neither opens nor closes.
    public bool canBeOpened = true;
    public Label? money;
    public Label? weight;
    public ScrollView? m_ScrollRect;
    public CellHolder? cellHolder;
    /// The player's portrait.
    public Image? photo;
    /// The maximum carried weight; special items raise and restore it.
    public int maxWeight = DefaultMaxWeight;
    /// The weight line: {0} the carried weight, {1} the maximum.
    public LocalizedStringBundle bottomString = new();
    /// The money line: {0} the player's money.
    public LocalizedStringBundle moneyString = new();
    [Transient] public CanvasGroup? view;

    /// The maximum carried weight of a new inventory.
    public const int DefaultMaxWeight = 70;

    EventManager.IconAction? m_UseItem, m_EqupmentDrop;
    EventManager.ItemAction? m_PickUp;
    EventManager.ItemActionBool? m_HighlightAmmo, m_Backlight;
    EventManager.IconWearAction? m_Wear;
    Action? m_ReloadStart, m_ReloadEnd, m_FinalStage;
    Action<int, int>? m_Ammo;
    Action<bool>? m_Access, m_Preview;

    /// The grid that shows the icons; a plain one of the inventory's own when the screen has none.
    public CellHolder Grid
    {
        get
        {
            if (cellHolder != null) return cellHolder!;
            var own = Get<CellHolder>();
            if (own == null)
            {
                var grid = RectTransform.Create("Grid", Transform);
                grid.SizeDelta = new System.Numerics.Vector2(400, 220);
                own = grid.Object.Add<CellHolder>();
            }
            cellHolder = own;
            cellHolder!.OnUpdateWeight = UpdateWeight;
            return cellHolder;
        }
    }

    /// The icons of the grid, worn items included, in grid order.
    internal List<IconItem> icons => Grid.icons;

    // ---- weight

    /// Kilograms carried: the grid's total, worn items included.
    public float Weight => Grid.TotalWeight;

    /// The maximum carried weight; setting it shows the weight again, so the load state follows at once.
    public int MaxWeight
    {
        get => maxWeight;
        set
        {
            maxWeight = value;
            UpdateWeight();
        }
    }

    /// The weight above which the player is overloaded: 80 % of the maximum, whole part (56 for 70).
    public float OverloadWeight => OverloadWeightOf(maxWeight);

    /// 80 % of a maximum weight in single precision, truncated toward zero.
    public static float OverloadWeightOf(int max)
    {
        float part = max * 0.8f;
        return MathF.Truncate(part);
    }

    public void AddWeightOf(BaseItem? item) => Grid.AddWeightOf(item);
    public void RemoveWeightOf(BaseItem? item) => Grid.RemoveWeightOf(item);
    public void RemoveWeightOf(BaseItem? item, int count) => Grid.RemoveWeightOf(item, count);

    public void RecalculateWeight() => Grid.RecalculateWeight();
    public void UpdateWight() => Grid.RecalculateWeight();
    public void OnReloadEnd() => Grid.RecalculateWeight();
    public void OnAmmoAmountChanged(int current, int previous) => Grid.RecalculateWeight();

    /// Announces the carried weight (the player's load state follows it) and writes the weight line.
    public void UpdateWeight()
    {
        float total = cellHolder == null ? 0 : cellHolder!.TotalWeight;
        EventManager.Instance.UpdatePlayerItemsWeight(total);
        if (weight != null) weight!.Text = Format(bottomString, total, maxWeight);
    }

    static string Format(LocalizedStringBundle bundle, params object[] args)
    {
        string text = bundle;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text; }
    }

    // ---- the screen

    /// The screen is open: its group is interactable.
    public bool isActive => view != null && view!.interactable;

    /// Opens or closes the screen; nothing when it already is so or may not be opened now.
    public void SetActive(bool enable)
    {
        if (view == null || enable == isActive || !canBeOpened) return;
        view!.alpha = enable ? 1 : 0;
        view.interactable = view.blocksHits = enable;
        if (enable)
        {
            ShowPlayerPhoto();
            var player = Player.Instance;
            if (money != null) money!.Text = Format(moneyString, player == null ? 0 : player!.Money);
            RecalculateWeight();
            Grid.UpdateItemsPosition();
            if (m_ScrollRect != null) m_ScrollRect!.VerticalNormalizedPosition = 1;
            Scenes.CollectGarbage();
            Scenes.UnloadUnusedAssets();
            EventManager.Instance.LockInput(this);
        }
        else EventManager.Instance.UnlockInput(this);
        SetState(enable);
    }

    /// Only the screen's opacity.
    public void SetVisible(bool enable)
    {
        if (view != null) view!.alpha = enable ? 1 : 0;
    }

    /// Switches the screen's canvas, hit testing and scroll views on or off.
    public void SetState(bool enable) => Disabler.SetState(Object, enable);

    public void ShowPlayerPhoto()
    {
        if (photo == null) return;
        var player = Player.Instance;
        var picture = player == null ? null : player!.GetPhoto;
        if (picture != null)
        {
            photo!.sprite = picture;
            photo.Enabled = true;
        }
        else photo!.Enabled = false;
    }

    /// The item view covers the screen while it shows an item.
    public void OnPreviewStateChanged(bool state)
    {
        if (isActive) SetVisible(!state);
    }

    public void OnInventoryAccessStateChanged(bool newState) => canBeOpened = newState;

    // ---- adding

    /// Adds a catalogue-made item: a stackable kind already carried (same pickup path) only grows that stack.
    public void CreateIcon(BaseItem? item, bool countWeight)
    {
        if (item is null) return;
        var list = m_holder ??= new List<BaseItem?>();
        var icon = Grid.CreateItem(item, countWeight);
        // Listed only when it did not join a shown stack: a record merged into another icon's count would be
        // saved a second time. One without an icon (its template is missing) stays listed, so nothing is lost.
        if (icon == null || ReferenceEquals(icon!.Item, item)) list.Add(item);
        SendAddItem(item);
    }

    public void CreatePickUpIcon(BaseItem item) => CreateIcon(item, true);

    static bool SamePath(BaseItem a, BaseItem b) => string.Equals(a.PickUpPath, b.PickUpPath, StringComparison.Ordinal);
    static bool SameName(BaseItem a, BaseItem b) => string.Equals(a.PrefabName, b.PrefabName, StringComparison.Ordinal);

    /// Adds an icon taken from another grid; a stackable kind carried under the same icon name merges.
    public void AddIcon(IconItem? icon, int count, bool countWeight)
    {
        if (icon == null || icon!.Item is null) return;
        var item = icon.Item;
        var list = m_holder ??= new List<BaseItem?>();
        if (!(item.IsStackable && list.Exists(i => i is not null && SameName(i, item)))) list.Add(item);
        var result = Grid.AddIcon(icon, count, countWeight);
        if (result is not null) SendAddItem(result);
    }

    /// Adds many icons (a trade window handing the player's icons back); stacked ones go to onStack.
    public void AddIcons(List<IconItem> icons, Action<IconItem>? onStack)
    {
        var grid = Grid;
        var list = m_holder ??= new List<BaseItem?>();
        var stacked = new List<IconItem>();
        foreach (var icon in icons)
        {
            if (icon == null || icon.Item is null) continue;
            var item = icon.Item;
            IconItem? stack = null;
            foreach (var shown in grid.icons)
                if (shown != null && shown.Item is not null && shown.Item.IsStackable && SameName(shown.Item, item)) { stack = shown; break; }
            if (stack != null)
            {
                stack!.Item!.Count += item.Count;
                stacked.Add(icon);
                continue;
            }
            list.Add(item);
            grid.icons.Add(icon);
            bool worn = item.wearState == WearState.Player;
            bool quick = (item.WearType & WearTypes.QuickSelect) != 0;
            if (worn && !quick) continue;
            grid.SetItemPosition(icon);
            if (worn) item.wearState = WearState.Player;
        }
        if (onStack is not null) foreach (var icon in stacked) onStack(icon);
        grid.RecalculateWeight();
    }

    /// Puts an icon taken off the body at the front of both lists, without placing it.
    public void AddItem(IconItem? icon)
    {
        if (icon == null || icon!.Item is null || icons.Contains(icon)) return;
        (m_holder ??= new List<BaseItem?>()).Insert(0, icon.Item);
        icons.Insert(0, icon);
    }

    public void UpdateIconPosition(IconItem? icon) => Grid.SetItemPosition(icon);

    // ---- removing

    /// Takes that many of the icon's item out (below 1 or the whole count or more: all of it). Part of a stack
    /// leaves as a copy and the icon stays; the whole item takes its icon with it.
    public void DropItem(IconItem? icon, int count, bool fullyRemove)
    {
        if (icon == null || icon!.Item is null) return;
        var item = icon.Item;
        bool whole = count < 1 || count >= item.Count;
        if (!whole && item.IsStackable)
        {
            item.Count -= count;
            RecalculateWeight();
            var part = item.Copy(count);
            if (fullyRemove) SendRemoveItem(item);
            else SendDropItem(part);
            return;
        }
        ForgetItem(item);
        Grid.RemoveIcon(icon, true);
        icons.Remove(icon);
        Grid.RecalculateWeight();
        if (fullyRemove) SendRemoveItem(item);
        else SendDropItem(item);
        Destroy(icon.Object);
    }

    // Takes this very record out of the item list.
    void ForgetItem(BaseItem? item)
    {
        if (item is null || m_holder is null) return;
        int at = m_holder.FindIndex(i => ReferenceEquals(i, item));
        if (at >= 0) m_holder.RemoveAt(at);
    }

    IconItem? FirstEqual(BaseItem? item)
    {
        if (item is null) return null;
        foreach (var icon in icons)
            if (icon != null && icon.Item is not null && item.Equals(icon.Item)) return icon;
        return null;
    }

    /// Removes the whole first carried item equal to this one.
    public void Remove(BaseItem? item)
    {
        var icon = FirstEqual(item);
        if (icon != null) DropItem(icon, item!.Count, true);
    }

    /// Removes that many of the first carried item equal to this one; a stack that runs out loses its icon.
    public void Remove(BaseItem? item, int count)
    {
        var icon = FirstEqual(item);
        if (icon == null) return;
        var held = icon!.Item!;
        held.Count -= count;
        if (held.Count < 1) DropItem(icon, held.Count, true);
        RecalculateWeight();
    }

    /// Takes off and removes this very item.
    public void RemoveItemFromInventory(BaseItem? item)
    {
        IconItem? found = null;
        foreach (var icon in icons)
            if (icon != null && ReferenceEquals(icon.Item, item)) { found = icon; break; }
        if (found == null)
        {
            Log.Error("Can't find icon for item");
            return;
        }
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.TakeOffItem(found, true);
        DropItem(found, 0, true);
    }

    /// Takes the icon out of both lists without destroying it (the caller moves it elsewhere).
    public void MoveIcon(IconItem? icon, bool countWeight, bool updateGrid)
    {
        if (icon == null) return;
        ForgetItem(icon!.Item);
        icons.Remove(icon!);
        if (updateGrid) Grid.RemoveIcon(icon, countWeight);
    }

    /// An item was put on: its cells are freed unless it may go in a quick slot; it still counts in the weight.
    public void RemoveIcon(IconItem icon, bool playSound)
    {
        if (icon == null || icon.Item is null || (icon.Item.WearType & WearTypes.QuickSelect) != 0) return;
        Grid.RemoveIcon(icon, false);
    }

    /// A used item: the weight is recomputed and a used-up icon leaves the grid.
    public void RemoveEmptyIcon(IconItem icon)
    {
        RecalculateWeight();
        if (icon != null && icon.Item is not null && icon.Item.Count < 1) MoveIcon(icon, false, true);
    }

    public void RemoveAllEmptyIcons()
    {
        foreach (var icon in icons.ToArray()) RemoveEmptyIcon(icon);
    }

    /// Removes an emptied icon's item from the list and its icon from the grid; nothing for none.
    public void DestroyEmptyItem(IconItem? icon)
    {
        if (icon == null) return;
        ForgetItem(icon!.Item);
        if (icons.Contains(icon)) Grid.DeleteIcon(icon);
        else Destroy(icon.Object);
    }

    /// A worn item was dropped from the equipment: it leaves both lists.
    public void OnEqupment_DropItem(IconItem icon)
    {
        if (icon == null) return;
        ForgetItem(icon.Item);
        icons.Remove(icon);
        RecalculateWeight();
    }

    // ---- queries

    /// Whether the list holds the item (items are equal by pickup path, stacks by icon path).
    public bool HasItem(BaseItem? item) => item is not null && m_holder is not null && m_holder.Contains(item);

    public bool HasItem(string? pickUpPath) => GetItem(pickUpPath) is not null;

    /// The first carried item of that pickup path (compared exactly, case included), or none.
    public BaseItem? GetItem(string? pickUpPath)
    {
        if (m_holder is null || pickUpPath is null) return null;
        int hash = TextHash.Of(pickUpPath);
        foreach (var item in m_holder)
            if (item is not null && item.PickupPathHash == hash && string.Equals(item.PickUpPath, pickUpPath, StringComparison.Ordinal)) return item;
        return null;
    }

    public int GetAmmoCount(WeaponItem? weapon)
    {
        var icon = GetAmmoIcon(weapon);
        return icon == null ? 0 : icon!.Item!.Count;
    }

    /// The first icon whose item equals the weapon's loaded ammunition (stacks are equal by icon path), or none.
    public IconItem? GetAmmoIcon(WeaponItem? weapon)
    {
        var ammo = weapon?.Ammo;
        if (ammo is null) return null;
        foreach (var icon in icons)
            if (icon != null && icon.Item is not null && ammo.Equals(icon.Item)) return icon;
        return null;
    }

    /// The icons of weapons loaded with this ammunition (same icon path).
    public List<IconItem> GetWeaponIcons(AmmoItem? ammo)
    {
        var found = new List<IconItem>();
        if (ammo is null) return found;
        foreach (var icon in icons)
            if (icon != null && icon.Item is WeaponItem { Ammo: not null } weapon && weapon.Ammo.Equals(ammo)) found.Add(icon);
        return found;
    }

    public void HighlightWeaponForAmmo(BaseItem item, bool state)
    {
        if (item is not AmmoItem ammo) return;
        foreach (var icon in GetWeaponIcons(ammo)) EventManager.Instance.ItemBacklight(icon.Item!, state);
    }

    public void ChangeItemBacklight(IconItem? icon, bool enable) => Grid.ChangeItemBacklight(icon, enable);

    public IconItem GetIcon(int index) => icons[index];
    public int IconsCount => icons.Count;

    /// A copy of the icon list; with the flag the grid and the item list are cleared too.
    public List<IconItem> GetIcons(bool clearHolderAndCell)
    {
        var copy = new List<IconItem>(icons);
        if (clearHolderAndCell)
        {
            Grid.Clear();
            m_holder?.Clear();
        }
        return copy;
    }

    public void ReequipQuickItems()
    {
        var equipment = Equpment.Instance;
        if (equipment == null) return;
        foreach (var icon in icons)
            if (icon != null && icon.Item is not null) equipment!.TryRestore(icon.Item);
    }

    // ---- loading

    /// Makes the item's icon, counting its weight, and announces it.
    public IconItem? LoadIcon(BaseItem item)
    {
        var icon = Grid.CreateItem(item, true);
        SendItemLoaded(item);
        return icon;
    }

    // Loads the list into icons. The icons shown before go first: a level reload's restart and the new
    // inventory's own start routine both load the same list, which must not show twice.
    void LoadIconsNow(string failure)
    {
        foreach (var icon in Grid.icons)
            if (icon != null) DestroyNow(icon.Object);
        Grid.Clear();
        if (m_holder is not null)
        {
            foreach (var item in m_holder.ToArray())
            {
                if (item is null) continue;
                try
                {
                    bool worn = item.wearState == WearState.Player;
                    var icon = LoadIcon(item);
                    if (icon != null && !ReferenceEquals(icon!.Item, item))
                    {
                        // It joined a shown stack: the stack's record holds its count now.
                        ForgetItem(item);
                        continue;
                    }
                    if (worn && icon != null)
                    {
                        var equipment = Equpment.Instance;
                        if (equipment != null) equipment!.CreateItem(icon);
                        else item.wearState = WearState.Player;
                    }
                }
                catch (Exception e) { Log.Error(failure + e.Message); }
            }
        }
        var player = Player.Instance;
        if (player != null) player!.RebuildWeaponIndex();
    }

    IEnumerator LoadIcons()
    {
        yield return Wait.EndOfFrame;
        LoadIconsNow("Error loading icon ");
    }

    /// Refreshes the catalogue cache from the default database, then waits a frame.
    public IEnumerator LoadAllItems()
    {
        var database = ItemDatabase.Instance;
        if (database != null && database!.Ready) allItems = SQLite.GetAllItems(false);
        yield return null;
    }

    IEnumerator Loading()
    {
        yield return LoadItems(false, null);
        yield return LoadAllItems();
        if (m_holder is { Count: > 0 }) StartRoutine(LoadIcons());
        SetActive(false);
    }

    /// Level reload start: every icon leaves (worn ones through the equipment) and both lists are emptied.
    public void RemoveIcons()
    {
        var grid = Grid;
        var equipment = Equpment.Instance;
        foreach (var icon in grid.icons.ToArray())
        {
            if (icon == null) continue;
            if (icon.Item is not null && icon.Item.wearState == WearState.Inventory) grid.RemoveIcon(icon, true);
            else if (equipment != null) equipment!.RemoveItem(icon, null, true);
            Destroy(icon.Object);
        }
        grid.icons.Clear();
        m_holder?.Clear();
        var player = Player.Instance;
        if (player != null) player!.RebuildWeaponIndex();
        grid.RecalculateWeight();
    }

    /// Level reload end: the saved list, else the holder's row of the running game's database, as icons now.
    public void MakeRestart()
    {
        if (id == null) return;
        canBeOpened = true;
        var record = ItemSaveInfo.Stored();
        if (record is not null && record.HasHolder(id!.Id)) m_holder = record.GetHolderForId(id.Id).Items;
        else m_holder = SQLite.Instance.GetItems(id.Id, false).ConvertAll<BaseItem?>(i => i);
        isLoaded = true;
        LoadIconsNow("Error loading items ");
    }

    // ---- life

    protected override void OnWake()
    {
        if (instance != null && instance != this)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        view = Get<CanvasGroup>();
        Grid.OnUpdateWeight = UpdateWeight;
    }

    protected override void OnEnabled()
    {
        if (instance != this) return;
        base.OnEnabled();
        Equpment.OnDropItem += m_EqupmentDrop ??= OnEqupment_DropItem;
        var events = EventManager.Instance;
        events.OnUseItem += m_UseItem ??= RemoveEmptyIcon;
        events.OnPickUpItem += m_PickUp ??= CreatePickUpIcon;
        events.OnHighlightWeaponItemForAmmo += m_HighlightAmmo ??= HighlightWeaponForAmmo;
        events.OnItemBacklight += m_Backlight ??= (item, enable) => Grid.ChangeItemBacklight(item, enable);
        events.OnLevelReloadStart += m_ReloadStart ??= RemoveIcons;
        events.OnLevelReloadEnd += m_ReloadEnd ??= MakeRestart;
        events.OnAmmoChanged += m_Ammo ??= OnAmmoAmountChanged;
        events.OnInventoryAccessStateChanged += m_Access ??= OnInventoryAccessStateChanged;
        Equpment.OnWearItem += m_Wear ??= RemoveIcon;
        events.OnPreviewStateChanged += m_Preview ??= OnPreviewStateChanged;
        events.OnLoadFinalStage += m_FinalStage ??= OnReloadEnd;
    }

    protected override void OnDisabled()
    {
        if (instance != this) return;
        base.OnDisabled();
        var events = EventManager.Instance;
        events.OnUseItem -= m_UseItem;
        events.OnPickUpItem -= m_PickUp;
        events.OnHighlightWeaponItemForAmmo -= m_HighlightAmmo;
        events.OnItemBacklight -= m_Backlight;
        events.OnLevelReloadStart -= m_ReloadStart;
        events.OnLevelReloadEnd -= m_ReloadEnd;
        events.OnAmmoChanged -= m_Ammo;
        events.OnInventoryAccessStateChanged -= m_Access;
        Equpment.OnWearItem -= m_Wear;
        events.OnPreviewStateChanged -= m_Preview;
        events.OnLoadFinalStage -= m_FinalStage;
        Equpment.OnDropItem -= m_EqupmentDrop;
    }

    protected override void OnStart()
    {
        if (instance == this) StartRoutine(Loading());
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
            EventManager.Instance.UnlockInput(this);
        }
    }

    // ---- the catalogue

    static List<BaseItem>? allItems;

    /// The item catalogue: every row of the default item database, read on first use once the item database is
    /// ready (or has prepared its files while the scene loaded) and kept for the rest of the process. Its records
    /// are shared: callers copy an item before changing it. Asked for earlier it is an error line and an empty
    /// list, and nothing is kept.
    public static List<BaseItem> AllItems
    {
        get
        {
            if (allItems is not null) return allItems;
            var database = ItemDatabase.Instance;
            if (database == null || !database.CatalogueReadable)
            {
                Log.Error("The item catalogue was asked for before the item database was ready");
                return new List<BaseItem>();
            }
            return allItems = SQLite.GetAllItems(false);
        }
    }

    /// The catalogue read afresh from the running game's database on every call.
    public static List<BaseItem> AllTempItems => SQLite.GetAllItems(true);

    /// Puts a catalogue in place of the loaded one (none: the next use reads it again); answers the one before.
    internal static List<BaseItem>? UseCatalogue(List<BaseItem>? items)
    {
        var before = allItems;
        allItems = items;
        return before;
    }
}
