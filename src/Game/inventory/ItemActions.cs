namespace Fallow.Game;

/// The operations behind the item actions of the item screens. Each takes an item's icon and finds the panel
/// that has the item by the item's wear state. Here the ones the inventory's icons use: reload, unload, destroy,
/// highlight off, drop, and the equipment moves of an exchange with a worn item.
public static class ItemActions
{
    static void Play(string name)
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(name);
    }

    /// A used-up icon leaves its panel.
    public static void DestroyItem(IconItem? item)
    {
        if (item == null || item!.Item is null) return;
        switch (item.Item.wearState)
        {
            case WearState.Inventory:
                var inventory = Inventory.Instance;
                if (inventory != null) inventory!.DestroyEmptyItem(item);
                break;
            case WearState.Bag:
                var bag = DropBag.Instance;
                if (bag != null) bag!.DestroyEmptyItem(item);
                break;
            case >= WearState.AllBuyItems and <= WearState.ItemsForSale:
                var ui = UIManager.Instance;
                if (ui != null) ui!.RemoveEmptyItem(item);
                break;
        }
    }

    /// Uses one of a consumable; the one who answers the use event removes a used-up icon.
    public static void UseItem(IconItem? icon)
    {
        if (icon == null || icon!.Item is not UsedItem used) return;
        used.UseItem();
        if (used.Count == 0) DisableBacklight(icon);
    }

    /// Takes the highlight off the item and off what it lit elsewhere (a weapon's ammunition and attachments,
    /// the weapons taking an ammunition).
    public static void DisableBacklight(IconItem? item)
    {
        if (item == null) return;
        var it = item!.Item;
        if (it is not null)
        {
            switch (it.wearState)
            {
                case WearState.Player when (it.WearType & WearTypes.QuickSelect) != 0:
                    var inventory = Inventory.Instance;
                    if (inventory != null) inventory!.ChangeItemBacklight(item, false);
                    break;
                case WearState.Inventory when !UIManager.ShopOpen:
                    var inv = Inventory.Instance;
                    if (inv != null) inv!.ChangeItemBacklight(item, false);
                    break;
                case WearState.Inventory or >= WearState.AllBuyItems and <= WearState.ItemsForSale:
                    var ui = UIManager.Instance;
                    if (ui != null) ui!.DisableShopBacklight(item);
                    break;
                case WearState.Bag:
                    var bag = DropBag.Instance;
                    if (bag != null) bag!.ChangeItemBacklight(item, false);
                    break;
            }
        }
        var events = EventManager.Instance;
        if (it is WeaponItem weapon)
        {
            if (weapon.Ammo is not null) events.ItemBacklight(weapon.Ammo, false);
            foreach (var part in AttachmentParts(weapon, activeOnly: true))
            {
                var attached = part.Item;
                if (attached is not null) events.ItemBacklight(attached, false);
            }
        }
        else if (it is AmmoItem ammo) events.HighllightWeaponForAmmo(ammo, false);
    }

    /// The attachment parts of the weapon's model template, in hierarchy order.
    internal static List<WeaponAttachment> AttachmentParts(WeaponItem weapon, bool activeOnly)
    {
        var model = ObjectManager.Instance.GetLoadedPrefab(weapon.ModelPath);
        return model == null ? new List<WeaponAttachment>() : model!.GetAllInChildren<WeaponAttachment>(!activeOnly);
    }

    // The shared pattern of the moves: the whole item at once when it is not a stack of 2 or more (or all is
    // asked), else the quantity dialog. Most moves go whole as highlight off, the move and the sound, and through
    // the dialog as the move and the sound, with the highlight off on any button.
    static void MoveWithCount(IconItem icon, bool all, Action<IconItem, int> move, string? sound) =>
        MoveWithCount(icon, all,
            whole: () =>
            {
                DisableBacklight(icon);
                move(icon, icon.Item!.Count);
                if (sound is not null) Play(sound);
            },
            response: (i, n) => { move(i, n); if (sound is not null) Play(sound); },
            anyButton: () => DisableBacklight(icon), allMoved: null);

    // The pattern with the whole move and the dialog's callbacks given (the sale list and the container take a
    // worn item off as it goes).
    static void MoveWithCount(IconItem icon, bool all, Action whole, Action<IconItem, int> response, Action? anyButton, Action? allMoved)
    {
        var item = icon.Item!;
        if (all || !item.IsStackable || item.Count < 2)
        {
            whole();
            return;
        }
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui!.ShowSelectWindow(response, icon, item.Count, anyButton, allMoved);
    }

    static readonly Action<IconItem, int> s_DropFromInventory = (icon, n) =>
    {
        var inventory = Inventory.Instance;
        if (inventory != null) inventory!.DropItem(icon, n, false);
    };
    static readonly Action<IconItem, int> s_TakeFromBag = (icon, n) =>
    {
        var bag = DropBag.Instance;
        if (bag != null) bag!.RemoveItemToInventory(icon, n);
    };
    static readonly Action<IconItem, int> s_MoveForBuy = (icon, n) => { var ui = UIManager.Instance; if (ui != null) ui!.MoveForBuy(icon, n); };
    static readonly Action<IconItem, int> s_RemoveFromBuy = (icon, n) => { var ui = UIManager.Instance; if (ui != null) ui!.RemoveFromBuy(icon, n); };
    static readonly Action<IconItem, int> s_RemoveFromSell = (icon, n) => { var ui = UIManager.Instance; if (ui != null) ui!.RemoveFromSell(icon, n); };
    static readonly Action<IconItem, int> s_MoveForSell = (icon, n) =>
    {
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.UpdateQuickSelect(icon, n);
        var ui = UIManager.Instance;
        if (ui != null) ui!.MoveForSell(icon, n);
    };

    /// Throws a non-worn item of the inventory into the world, asking how many of a stack; a worn one is
    /// dropped from the equipment; items in a container or a trade list stay.
    public static void DropItem(IconItem? inItem)
    {
        if (inItem == null || inItem!.Item is null) return;
        var item = inItem.Item;
        if (item.wearState is >= WearState.Bag and <= WearState.ItemsForSale) return;
        if (item.wearState == WearState.Player)
        {
            EquipmentDrop(inItem);
            return;
        }
        if (Inventory.Instance == null) return;
        MoveWithCount(inItem, false, s_DropFromInventory, null);
    }

    /// Drops a worn item from the equipment.
    public static void EquipmentDrop(IconItem? item)
    {
        DisableBacklight(item);
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.DropItem(item);
    }

    /// Takes an item out of the open container into the inventory; takeAll moves the whole stack.
    public static void BagTake(IconItem? curIcon, bool takeAll)
    {
        if (curIcon == null || curIcon!.Item is null) return;
        MoveWithCount(curIcon, takeAll, s_TakeFromBag, AudioManager.SoundName.moveItem);
    }

    /// Moves an inventory item (taken off first when worn) into the open container; onCompleted runs once all
    /// of it moved.
    public static void MoveFromInventoryToDropBag(IconItem? item, Action? onCompleted)
    {
        if (item == null || item!.Item is null) return;
        var icon = item;
        MoveWithCount(icon, false,
            whole: () =>
            {
                var it = icon.Item!;
                bool worn = it.IsWeared;
                int count = it.Count;
                if (worn) EqupmentTakeOff(icon, false, true);
                DisableBacklight(icon);
                AddToBag(icon, count, !worn);
                onCompleted?.Invoke();
            },
            response: (i, n) =>
            {
                if (i.Item is not null && n == i.Item.Count && i.Item.IsWeared) EqupmentTakeOff(i, false, true);
                AddToBag(i, n, true);
            },
            anyButton: null,
            allMoved: () => { DisableBacklight(icon); onCompleted?.Invoke(); });
    }

    static void AddToBag(IconItem icon, int count, bool updateGrid)
    {
        var bag = DropBag.Instance;
        if (bag != null) bag!.AddItemFromInventory(icon, count, updateGrid);
        Play(AudioManager.SoundName.moveItem);
    }

    public static void MoveForBuy(IconItem? curIcon)
    {
        if (curIcon == null || curIcon!.Item is null) return;
        MoveWithCount(curIcon, false, s_MoveForBuy, AudioManager.SoundName.moveForBuy);
    }

    public static void RemoveFromBuy(IconItem? curIcon)
    {
        if (curIcon == null || curIcon!.Item is null) return;
        MoveWithCount(curIcon, false, s_RemoveFromBuy, AudioManager.SoundName.removeFromBuy);
    }

    /// Takes the item back from the sale list; forceAll moves the whole stack.
    public static void RemoveFromSale(IconItem? curIcon, bool forceAll)
    {
        if (curIcon == null || curIcon!.Item is null) return;
        MoveWithCount(curIcon, forceAll, s_RemoveFromSell, AudioManager.SoundName.removeFromSell);
    }

    /// Chooses the item for selling when the open trade's character is there to buy it; the whole stack is
    /// taken off first when worn.
    public static void MoveForSale(IconItem? curIcon)
    {
        if (curIcon == null || curIcon!.Item is null) return;
        var ui = UIManager.Instance;
        var npc = ui == null ? null : ui!.CurrentShopNPC;
        if (npc == null || !npc!.WouldBuyItem(curIcon.Item)) return;
        var icon = curIcon;
        MoveWithCount(icon, false,
            whole: () =>
            {
                int count = icon.Item!.Count;
                EqupmentTakeOff(icon, true, true);
                DisableBacklight(icon);
                s_MoveForSell(icon, count);
                Play(AudioManager.SoundName.moveForSell);
            },
            response: (i, n) => { s_MoveForSell(i, n); Play(AudioManager.SoundName.moveForSell); },
            anyButton: () => DisableBacklight(icon),
            allMoved: () => EqupmentTakeOff(icon, true, true));
    }

    /// Fills the weapon's magazine outright.
    public static void ReloadWeapon(IconItem? weapon)
    {
        if (weapon != null && weapon!.Item is WeaponItem w) w.SetFullAmmo();
    }

    /// Loads the weapon of the first icon from the ammunition of the second; true when it took any. A stack used
    /// up by the load loses its icon.
    public static bool ReloadWeapon(IconItem? icon, IconItem? ammo)
    {
        if (icon == null || icon!.Item is not WeaponItem weapon || ammo == null) return false;
        var rounds = ammo!.Item as AmmoItem;
        if (!weapon.TryReload(rounds)) return false;
        PlayUnloadSound(icon);
        if (rounds!.Count < 1) DestroyItem(ammo);
        var inventory = Inventory.Instance;
        if (inventory != null) inventory!.RecalculateWeight();
        return true;
    }

    /// Moves the weapon's rounds into the target stack of the same kind; true when any moved. Without a target
    /// the rounds go where the weapon's place sends them.
    public static bool UnloadWeapon(IconItem? icon, BaseItem? target)
    {
        if (icon == null || icon!.Item is not WeaponItem weapon) return false;
        if (target is not null)
        {
            if (weapon.Ammo is null || !string.Equals(weapon.Ammo.PrefabName, target.PrefabName, StringComparison.Ordinal)) return false;
            var rounds = weapon.Unload();
            if (rounds is null || rounds.Count == 0) return false;
            target.Count += rounds.Count;
            PlayUnloadSound(icon);
            return true;
        }
        switch (weapon.wearState)
        {
            case WearState.Player: UnloadEquipedWeapon(icon); break;
            case WearState.Inventory: UnloadInventoryWeapon(icon); break;
            case WearState.AllSaleItems: UnloadSellWeapon(icon); break;
        }
        return true;
    }

    /// Unloads the worn weapon into the inventory, or into the sell window while a trade is open; the weapon in
    /// the hands hears of it.
    public static void UnloadEquipedWeapon(IconItem? curIcon)
    {
        if (curIcon == null || curIcon!.Item is not WeaponItem weapon) return;
        DisableBacklight(curIcon);
        var rounds = weapon.Unload();
        // An empty magazine gives nothing: no icon of 0 cartridges.
        if (rounds is not null && rounds.Count > 0)
        {
            if (UIManager.ShopOpen) UIManager.Instance!.CreateSellIcon(rounds);
            else
            {
                var inventory = Inventory.Instance;
                if (inventory != null)
                {
                    inventory!.CreateIcon(rounds, false);
                    inventory.RecalculateWeight();
                }
            }
            PlayUnloadSound(curIcon);
        }
        var player = Player.Instance;
        var used = player == null ? null : player!.UsedWeapon;
        if (used != null && used!.Object.Get<IUnloadHandler>() is IUnloadHandler handler) handler.OnUnload();
    }

    /// Unloads a weapon of the inventory into a stack of the inventory.
    public static void UnloadInventoryWeapon(IconItem? icon)
    {
        if (icon == null || icon!.Item is not WeaponItem weapon || weapon.Ammo is null || weapon.Ammo.Count <= 0) return;
        var rounds = weapon.Unload();
        var inventory = Inventory.Instance;
        if (rounds is null || rounds.Count == 0 || inventory == null) return;
        inventory!.CreateIcon(rounds, false);
        inventory.RecalculateWeight();
        PlayUnloadSound(icon);
    }

    /// Unloads a weapon among the player's goods of the sell window into a new icon there.
    public static void UnloadSellWeapon(IconItem? curIcon)
    {
        if (curIcon == null || curIcon!.Item is not WeaponItem weapon) return;
        var rounds = weapon.Unload();
        if (rounds is null || rounds.Count == 0) return;
        var ui = UIManager.Instance;
        if (ui != null) ui!.CreateSellIcon(rounds);
        PlayUnloadSound(curIcon);
    }

    /// The unload clip of the item's pickup template, else the named sound "unloadWeapon".
    public static void PlayUnloadSound(IconItem? curIcon)
    {
        var audio = AudioManager.Instance;
        if (audio == null || curIcon == null || curIcon!.Item is null) return;
        var pickup = ObjectManager.Instance.GetLoadedPrefab(curIcon.Item.PickUpPath);
        var sounds = pickup == null ? null : pickup!.Get<ItemSoundProvider>();
        if (sounds != null && sounds!.UnloadSound is not null) audio!.PlaySound(sounds.UnloadSound);
        else audio!.PlaySound(AudioManager.SoundName.unloadWeapon);
    }

    /// Takes a worn item off; with updatePositions its icon goes back to the front of the inventory grid, or to
    /// the sell window's goods while a trade is open.
    public static void EqupmentTakeOff(IconItem? iconToTakeOff, bool updatePositions, bool playSound)
    {
        if (iconToTakeOff == null || iconToTakeOff!.Item is null || !iconToTakeOff.Item.IsWeared) return;
        var icon = iconToTakeOff;
        var item = icon.Item;
        DisableBacklight(icon);
        bool shop = UIManager.ShopOpen;
        var equipment = Equpment.Instance;
        if ((item.WearType & WearTypes.QuickSelect) != 0)
        {
            // Its icon never left the grid: only the quick frame lets go of it.
            item.wearState = shop ? WearState.AllSaleItems : WearState.Inventory;
            if (equipment != null) equipment!.RemoveItem(icon, null, playSound);
            return;
        }
        Action done = () =>
        {
            if (shop)
            {
                var ui = UIManager.Instance;
                if (updatePositions && ui != null) ui!.AddForSale(icon);
                item.wearState = WearState.AllSaleItems;
                return;
            }
            var inventory = Inventory.Instance;
            if (updatePositions && inventory != null)
            {
                inventory!.AddItem(icon);
                inventory.UpdateIconPosition(icon);
            }
            item.wearState = WearState.Inventory;
        };
        if (equipment != null) equipment!.RemoveItem(icon, done, playSound);
        else done();
    }

    /// Puts the item on, taking it off or out of where it is first.
    public static void Equip(IconItem? icon, WearTypes prefferedSlot)
    {
        if (icon == null || icon!.Item is null) return;
        DisableBacklight(icon);
        switch (icon.Item.wearState)
        {
            case WearState.Player: EqupmentTakeOff(icon, true, true); break;
            case WearState.Bag: BagTake(icon, true); break;
            // The whole stack leaves the sale list: a part chosen in a dialog would be worn while the rest stayed.
            case WearState.ItemsForSale: RemoveFromSale(icon, true); break;
        }
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.AddItem(icon, true, prefferedSlot);
    }
}
