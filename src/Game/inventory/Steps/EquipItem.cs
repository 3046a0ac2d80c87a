/*
 * On entry, works through a list of items, each naming a prefab path and a mode that decides
 * whether it is added, equipped or both. AddItem finds the path in the catalogue, puts a copy in
 * the inventory, then looks up the carried entry and hands its icon to the equipment. A failing
 * entry is skipped without stopping the later ones, and the ammo view and weight are refreshed
 * once at the end.
 */
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Adds the listed items to the player's inventory and puts them on, in order.
[MenuLocation("Items/Equip item")]
public class EquipItem : WorldMachine.Action, IOnEnterHandler
{
    public class Item
    {
        public enum AddMode { Equip = 0, Add = 1, EquipOnly = 2 }

        public ItemReference? item;
        public int count;              // of a stackable item added
        public bool fullAmmo = true;   // fill an added weapon's magazine
        public bool playSound;
        public AddMode addMode;
    }

    public List<Item?> itemsToAdd = new();

    public void OnEnter(Transition? transition)
    {
        foreach (var entry in itemsToAdd)
            if (entry is not null) AddItem(entry);
        var player = Player.Instance;
        var weapon = player == null ? null : player!.UsedWeapon;
        if (weapon != null) weapon!.UpdateAmmoView();
        var inventory = Inventory.Instance;
        if (inventory != null) inventory!.RecalculateWeight();
    }

    public void AddItem(Item entry)
    {
        var path = entry.item is null ? null : entry.item.PrefabName;
        if (string.IsNullOrEmpty(path)) { Log.Error("No prefab name was set"); return; }
        var inventory = Inventory.Instance;
        if (inventory == null) return;
        // The value is discarded; only the getter's own effect can matter here.
        _ = inventory!.Items;
        var catalogue = Inventory.AllItems.FirstOrDefault(i => ItemMatches(i, path));
        if (catalogue is null) { Log.Error("No item with name " + path + " was found"); return; }
        // A copy keeps the catalogue's entry out of the inventory. An unstackable item gets 1,
        // whatever count says.
        if (entry.addMode != Item.AddMode.EquipOnly)
            inventory.CreateIcon(catalogue.Copy(catalogue.IsStackable ? entry.count : 1), true);

        // Looked up by path, so EquipOnly ends here when nothing of that kind is carried.
        var carried = inventory.GetItem(path);
        if (carried is null) { Log.Error("There are no item to equip"); return; }
        var icon = inventory.GetIcons(false).FirstOrDefault(i => i != null && ReferenceEquals(i.Item, carried));
        if (icon == null) return;
        // EquipOnly leaves the magazine as it was.
        if (entry.addMode != Item.AddMode.EquipOnly && entry.fullAmmo && carried is WeaponItem weapon) weapon.SetFullAmmo();
        if (entry.addMode == Item.AddMode.Add) return;
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.AddItem(icon, entry.playSound, WearTypes.None);
    }

    /// <summary>
    /// The hash comparison rules out most mismatches cheaply; the ordinal one settles it, since
    /// different paths can share a hash.
    /// </summary>
    public bool ItemMatches(BaseItem inItem, string itemToCheck)
        => inItem.PickupPathHash == Engine.TextHash.Of(itemToCheck) && string.Equals(inItem.PickUpPath, itemToCheck, StringComparison.Ordinal);
}
