namespace Fallow.Game;

/// The operations behind the item actions of the item screens. Each takes an item's icon and finds the panel
/// that has the item by the item's wear state. Here the ones the inventory's icons use: reload, unload, destroy,
/// highlight off, drop, and the equipment moves of an exchange with a worn item.
public static class ItemActions
{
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
            // the trade windows remove theirs; they come with their screens
        }
    }

    /// Takes the highlight off the item and off what it lit elsewhere (a weapon's ammunition and attachments,
    /// the weapons taking an ammunition).
    public static void DisableBacklight(IconItem? item)
    {
        if (item == null) return;
        var it = item!.Item;
        var inventory = Inventory.Instance;
        if (it is not null && inventory != null)
        {
            if (it.wearState == WearState.Inventory || it.wearState == WearState.Player && (it.WearType & WearTypes.QuickSelect) != 0)
                inventory!.ChangeItemBacklight(item, false);
        }
        if (it is not null && it.wearState == WearState.Bag)
        {
            var bag = DropBag.Instance;
            if (bag != null) bag!.ChangeItemBacklight(item, false);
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
        var inventory = Inventory.Instance;
        if (inventory == null) return;
        if (!item.IsStackable || item.Count < 2)
        {
            DisableBacklight(inItem);
            inventory!.DropItem(inItem, item.Count, false);
            return;
        }
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui!.ShowSelectWindow((icon, n) => { var inv = Inventory.Instance; if (inv != null) inv!.DropItem(icon, n, false); },
            inItem, item.Count, () => DisableBacklight(inItem), null);
    }

    /// Drops a worn item from the equipment.
    public static void EquipmentDrop(IconItem? item)
    {
        DisableBacklight(item);
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.DropItem(item);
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
    /// the unload follows the weapon's place (only the inventory's form is here).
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
        if (weapon.wearState == WearState.Inventory) UnloadInventoryWeapon(icon);
        return true;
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

    /// Takes a worn item off; with updatePositions its icon goes back to the front of the inventory grid.
    public static void EqupmentTakeOff(IconItem? iconToTakeOff, bool updatePositions, bool playSound)
    {
        if (iconToTakeOff == null || iconToTakeOff!.Item is null || !iconToTakeOff.Item.IsWeared) return;
        var icon = iconToTakeOff;
        var item = icon.Item;
        DisableBacklight(icon);
        var equipment = Equpment.Instance;
        if ((item.WearType & WearTypes.QuickSelect) != 0)
        {
            item.wearState = WearState.Inventory;
            return;
        }
        Action done = () =>
        {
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
        if (icon.Item.wearState == WearState.Player) EqupmentTakeOff(icon, true, true);
        else if (icon.Item.wearState == WearState.Bag) BagTake(icon, true);
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.AddItem(icon, true, prefferedSlot);
    }

    /// Takes an item out of the open container into the inventory, asking how many of a stack unless takeAll.
    public static void BagTake(IconItem? curIcon, bool takeAll)
    {
        if (curIcon == null || curIcon!.Item is null) return;
        var item = curIcon.Item;
        if (takeAll || !item.IsStackable || item.Count < 2)
        {
            DisableBacklight(curIcon);
            BagToInventory(curIcon, item.Count);
            return;
        }
        var ui = UIManager.Instance;
        if (ui != null) ui!.ShowSelectWindow(BagToInventory, curIcon, item.Count, () => DisableBacklight(curIcon), null);
    }

    static void BagToInventory(IconItem icon, int count)
    {
        var bag = DropBag.Instance;
        if (bag == null) return;
        bag!.RemoveItemToInventory(icon, count);
        PlayNamed(AudioManager.SoundName.moveItem);
    }

    /// Moves an inventory item into the open container, asking how many of a stack; a worn item is taken off
    /// first when all of it goes. onCompleted runs once everything moved.
    public static void MoveFromInventoryToDropBag(IconItem? item, Action? onCompleted)
    {
        if (item == null || item!.Item is null) return;
        var icon = item;
        var it = icon.Item;
        if (!it.IsStackable || it.Count < 2)
        {
            bool worn = it.IsWeared;
            if (worn) EqupmentTakeOff(icon, false, true);
            DisableBacklight(icon);
            var bag = DropBag.Instance;
            if (bag != null) bag!.AddItemFromInventory(icon, it.Count, !worn);
            PlayNamed(AudioManager.SoundName.moveItem);
            onCompleted?.Invoke();
            return;
        }
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui!.ShowSelectWindow((chosen, n) =>
        {
            if (chosen.Item is not null && n >= chosen.Item.Count && chosen.Item.IsWeared) EqupmentTakeOff(chosen, false, true);
            var bag = DropBag.Instance;
            if (bag != null) bag!.AddItemFromInventory(chosen, n, true);
            PlayNamed(AudioManager.SoundName.moveItem);
        }, icon, it.Count, null, () =>
        {
            DisableBacklight(icon);
            onCompleted?.Invoke();
        });
    }

    /// Uses one of a consumable; a used-up one loses its highlight (its icon goes with the use notice).
    public static void UseItem(IconItem? icon)
    {
        if (icon == null || icon!.Item is not UsedItem used) return;
        used.UseItem();
        if (used.Count == 0) DisableBacklight(icon);
    }

    // ---- the trade lists: the whole item, or how many of a stack

    public static void MoveForBuy(IconItem? curIcon) => TradeMove(curIcon, false, (ui, i, n) => ui.MoveForBuy(i, n), AudioManager.SoundName.moveForBuy);
    public static void RemoveFromBuy(IconItem? curIcon) => TradeMove(curIcon, false, (ui, i, n) => ui.RemoveFromBuy(i, n), AudioManager.SoundName.removeFromBuy);
    public static void RemoveFromSale(IconItem? curIcon, bool forceAll) => TradeMove(curIcon, forceAll, (ui, i, n) => ui.RemoveFromSell(i, n), AudioManager.SoundName.removeFromSell);

    /// Offers the item for sale when the trader would buy it; a worn item is taken off when all of it goes.
    public static void MoveForSale(IconItem? curIcon)
    {
        if (curIcon == null || curIcon!.Item is null) return;
        var ui = UIManager.Instance;
        var npc = ui == null ? null : ui!.CurrentShopNPC;
        if (npc == null || !npc!.WouldBuyItem(curIcon.Item)) return;
        var icon = curIcon;
        Action<IconItem, int> sell = (i, n) =>
        {
            var equipment = Equpment.Instance;
            if (equipment != null) equipment!.UpdateQuickSelect(i, n);
            var hub = UIManager.Instance;
            if (hub != null) hub!.MoveForSell(i, n);
            PlayNamed(AudioManager.SoundName.moveForSell);
        };
        if (!icon.Item.IsStackable || icon.Item.Count < 2)
        {
            EqupmentTakeOff(icon, true, true);
            DisableBacklight(icon);
            sell(icon, icon.Item.Count);
            return;
        }
        ui!.ShowSelectWindow(sell, icon, icon.Item.Count, () => DisableBacklight(icon), () => EqupmentTakeOff(icon, true, true));
    }

    static void TradeMove(IconItem? curIcon, bool all, Action<UIManager, IconItem, int> move, string sound)
    {
        if (curIcon == null || curIcon!.Item is null) return;
        var ui = UIManager.Instance;
        if (ui == null) return;
        var icon = curIcon;
        Action<IconItem, int> run = (i, n) =>
        {
            var hub = UIManager.Instance;
            if (hub != null) move(hub!, i, n);
            PlayNamed(sound);
        };
        if (all || !icon.Item.IsStackable || icon.Item.Count < 2)
        {
            DisableBacklight(icon);
            run(icon, icon.Item.Count);
            return;
        }
        ui!.ShowSelectWindow(run, icon, icon.Item.Count, () => DisableBacklight(icon), null);
    }

    static void PlayNamed(string name)
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(name);
    }
}
