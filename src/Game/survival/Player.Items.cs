using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Item use, wear, take-off and drop: the player's answers to the item screens' notices, the armour the worn
/// items add up to, and putting a dropped item into the world in front of the player.
public partial class Player
{
    /// Items worn in a weapon slot: left hand, right hand, additional weapon.
    public const WearTypes WeaponGroup = (WearTypes)0x118;
    /// Items that join the worn list on wear and creation and leave it on take-off: head, body, legs, the
    /// armour slot, the fast weapon and the technical slots. One mask for both ways, so nothing stays in the
    /// list after it is taken off and nothing is taken off that never joined.
    public const WearTypes WornGroup = (WearTypes)0xEA6;

    FlashLight? m_FlashLight;
    ScriptExecutor? m_Executor;
    EventManager.IconAction? m_UseItem, m_CreateItem, m_EquipmentDrop;
    EventManager.IconWearAction? m_WearItem, m_RemoveItem;
    EventManager.ItemAction? m_AddItem, m_InventoryDrop, m_BagGet;

    /// The player's flashlight.
    public FlashLight? FlashLight
    {
        get
        {
            if (m_FlashLight == null) m_FlashLight = Object.GetInChildren<FlashLight>(true);
            return m_FlashLight == null ? null : m_FlashLight;
        }
    }

    /// The item-script interpreter, or none.
    public ScriptExecutor? Executor
    {
        get
        {
            if (m_Executor == null) m_Executor = Object.GetInChildren<ScriptExecutor>(true);
            return m_Executor == null ? null : m_Executor;
        }
    }

    void FollowItemEvents()
    {
        EventManager.Instance.OnUseItem += m_UseItem ??= UseItem;
        Equpment.OnCreateItem += m_CreateItem ??= Equpment_OnCreateItem;
        Equpment.OnWearItem += m_WearItem ??= Equpment_OnWearItem;
        Equpment.OnTakeOffItem += m_RemoveItem ??= Equpment_OnRemoveItem;
        Equpment.OnDropItem += m_EquipmentDrop ??= Equpment_OnDropItem;
        Inventory.OnAddItem += m_AddItem ??= Inventory_OnAddItem;
        Inventory.OnItemLoaded += m_AddItem;
        Inventory.OnDropItem += m_InventoryDrop ??= Inventory_OnDropItem;
        DropBag.OnGetItem += m_BagGet ??= DropBag_OnGetItem;
    }

    void LeaveItemEvents()
    {
        EventManager.Instance.OnUseItem -= m_UseItem;
        Equpment.OnCreateItem -= m_CreateItem;
        Equpment.OnWearItem -= m_WearItem;
        Equpment.OnTakeOffItem -= m_RemoveItem;
        Equpment.OnDropItem -= m_EquipmentDrop;
        Inventory.OnAddItem -= m_AddItem;
        Inventory.OnItemLoaded -= m_AddItem;
        Inventory.OnDropItem -= m_InventoryDrop;
        DropBag.OnGetItem -= m_BagGet;
    }

    // ---- using

    /// A used item's effect by its kind, then its use sound: the template's clip, else the sound named after
    /// the kind, neither over itself.
    public void UseItem(IconItem icon)
    {
        if (icon == null || icon.Item is not BaseItem item) return;
        switch (item)
        {
            case DrugItem drug:
                var executor = Executor;
                if (executor != null) executor!.ExecuteScript(drug.ScriptName);
                break;
            case EnergyItem energy:
                if (energyHandler.Energy < EnergyHandler.MaxEnergy)
                {
                    energyHandler.GrowthSpeed += Config.energyKit;
                    CallLater(nameof(DisableEnergyKit), energy.Energy);
                }
                break;
            case BatteryItem:
                var light = FlashLight;
                if (light != null) light!.Recharge(FlashLight.MaxBattery);
                break;
        }

        var audio = AudioManager.Instance;
        if (audio == null) return;
        var sounds = SoundsOf(item);
        if (sounds != null && sounds!.UseItem is SoundClip clip)
        {
            if (!audio!.isPlaying(clip)) audio.PlaySound(Transform, clip);
            return;
        }
        string kind = item.GetType().Name;
        if (!audio!.isPlaying(audio.GetClipName(kind))) audio.PlaySound(Transform, kind);
    }

    static ItemSoundProvider? SoundsOf(BaseItem? item)
    {
        if (item is null) return null;
        // read at every wear (and for each worn item as the level starts): the kept template, no collection first
        var template = ObjectManager.Instance.GetLoadedPrefab(item.PickUpPath);
        var sounds = template == null ? null : template!.Get<ItemSoundProvider>();
        return sounds == null ? null : sounds;
    }

    // ---- wearing and taking off

    /// An icon of an item already worn, made as the equipment loads: as wearing, with its sounds.
    public void Equpment_OnCreateItem(IconItem icon) => Wear(icon, true, creating: true);

    public void Equpment_OnWearItem(IconItem icon, bool playSound) => Wear(icon, playSound, creating: false);

    void Wear(IconItem icon, bool playSound, bool creating)
    {
        if (icon == null || icon.Item is not BaseItem item) return;
        var wearSound = SoundsOf(item) is ItemSoundProvider sounds ? sounds.WearSound : null;
        if ((item.WearType & WeaponGroup) != 0)
        {
            var holder = WeaponHolder;
            if (holder != null)
            {
                if (creating) holder!.CreateWeapon(icon);
                else holder!.EquipWeapon(icon, playSound);
            }
            if (playSound && wearSound is not null) PlayItemSound(wearSound);
        }
        else if ((item.WearType & WornGroup) != 0)
        {
            if (!Equipment.Contains(item)) Equipment.Add(item);
            UpdateEqupmentArmor();
            if (!playSound) return;
            if (wearSound is not null) PlayItemSound(wearSound);
            else PlayArmorSound(item.WearType, true);
        }
        else if (playSound)
        {
            if (wearSound is not null) PlayItemSound(wearSound);
            else PlayItemSound(AudioManager.SoundName.wearItem);
        }
    }

    /// An item taken off: a weapon leaves its slot, worn armour the list; every sound only with playSound.
    public void Equpment_OnRemoveItem(IconItem icon, bool playSound)
    {
        if (icon == null || icon.Item is not BaseItem item) return;
        var removeSound = SoundsOf(item) is ItemSoundProvider sounds ? sounds.RemoveItem : null;
        if ((item.WearType & WeaponGroup) != 0)
        {
            var holder = WeaponHolder;
            if (holder != null) holder!.RemoveWeapon(icon, playSound);
            if (playSound && removeSound is not null) PlayItemSound(removeSound);
        }
        else if ((item.WearType & WornGroup) != 0)
        {
            Equipment.Remove(item);
            UpdateEqupmentArmor();
            if (!playSound) return;
            if (removeSound is not null) PlayItemSound(removeSound);
            else PlayArmorSound(item.WearType, false);
        }
        else if (playSound)
        {
            if (removeSound is not null) PlayItemSound(removeSound);
            else PlayItemSound(AudioManager.SoundName.removeItem);
        }
    }

    /// An item dropped straight from the equipment panel: a weapon leaves its slot, armour still worn is taken
    /// off, then the item goes into the world and its icon is destroyed.
    public void Equpment_OnDropItem(IconItem icon)
    {
        if (icon == null || icon.Item is not BaseItem item) return;
        if (item is WeaponItem)
        {
            var bus = FPPlayer;
            if (bus != null && bus!.Zoom.Active) bus.Zoom.Stop(0);
            var holder = WeaponHolder;
            if (holder != null) holder!.DropWeapon(icon);
        }
        // The panel raises the take-off before the drop; armour it took off already is not taken off twice.
        else if (item is ArmorItem && Equipment.Contains(item)) Equpment_OnRemoveItem(icon, true);
        DropItem(item);
        Destroy(icon.Object);
    }

    /// The armour shown: the health's additional armour plus the worn armour's strength, and the worn
    /// armour's features.
    public void UpdateEqupmentArmor()
    {
        var features = new List<ArmorFeature>(Equipment.Count * 2);
        int strength = 0;
        foreach (var item in Equipment)
        {
            if (item is not ArmorItem armour) continue;
            strength += armour.Strength;
            if (armour.Features is not null) features.AddRange(armour.Features);
        }
        var health = DamageHandler;
        var panel = Equpment.Instance;
        if (health == null || panel == null) return;
        panel!.UpdateArmor((int)(health!.AdditionalArmor + strength));
        panel.UpdateArmorFeatureView(features);
    }

    /// The slot sound of armour put on (wear) or taken off: helmet, boots or body armour by the slot worn in.
    /// An item already taken off has no worn flag left; then its slots decide, head before legs before body.
    public static void PlayArmorSound(WearTypes wearType, bool wear)
    {
        var slot = Equpment.GetUnweared(wearType);
        if (slot == WearTypes.None) slot = (WearTypes)((int)wearType & 0xFFFF);
        string? name = null;
        if ((slot & WearTypes.Head) != 0) name = wear ? AudioManager.SoundName.onWearHelmet : AudioManager.SoundName.onRemoveHelmet;
        else if ((slot & WearTypes.Legs) != 0) name = wear ? AudioManager.SoundName.onWearBoots : AudioManager.SoundName.onRemoveBoots;
        else if ((slot & (WearTypes.Body | WearTypes.ArmorSlot | WearTypes.FastWeapon | WearTypes.TechnicalSlotA | WearTypes.TechnicalSlotB)) != 0)
            name = wear ? AudioManager.SoundName.onWearBodyArmor : AudioManager.SoundName.onRemoveBodyArmor;
        if (name is not null) PlayItemSound(name);
    }

    static void PlayItemSound(string name)
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(name);
    }

    static void PlayItemSound(SoundClip clip)
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(clip);
    }

    // ---- ammunition follows the inventory

    public void Inventory_OnAddItem(BaseItem item)
    {
        if (item is AmmoItem ammo) UpdateAmmoCount(ammo);
    }

    public void DropBag_OnGetItem(BaseItem item)
    {
        if (item is AmmoItem ammo) UpdateAmmoCount(ammo);
    }

    public void Inventory_OnDropItem(BaseItem item)
    {
        if (item is AmmoItem ammo) UpdateAmmoCount(ammo);
        DropItem(item);
    }

    /// The held weapon recounts its ammunition.
    public void UpdateAmmoCount(AmmoItem ammo)
    {
        var weapon = UsedWeapon;
        if (weapon != null) weapon!.CheckAmmo(ammo);
    }

    // ---- dropping into the world

    static readonly Vector3 Down = new(0, -1, 0);

    /// Puts the item into the world in front of the player: the first of eight directions with room, else in
    /// front with the push cut short by what is there. On the global map, or without a pickup template (one
    /// error line from the template loader), the item goes back into the inventory instead of being lost. The
    /// drop sound plays in any case.
    public void DropItem(BaseItem? item)
    {
        if (item is null) return;
        var manager = PickUpManager.Instance;
        var pickup = GlobalMapController.IsGlobalMapLevel || manager == null ? null : manager!.GetPickUp(item);
        var dropSound = pickup == null ? null : SoundsOf(pickup!.Item) is ItemSoundProvider sounds ? sounds.DropSound : null;
        if (pickup == null)
        {
            var inventory = Inventory.Instance;
            if (inventory != null) inventory!.CreateIcon(item, true);
        }
        else
        {
            var forward = Transform.Forward * 2;
            var right = Transform.Right * 2;
            Span<Vector3> directions = stackalloc Vector3[]
            {
                forward, forward + right, forward - right, -forward, -forward + right, -forward - right, right, -right,
            };
            bool placed = false;
            foreach (var direction in directions)
                if (TryDropItem(pickup!, direction, item, false)) { placed = true; break; }
            if (!placed) TryDropItem(pickup!, forward, item, true);
        }
        if (dropSound is not null) PlayItemSound(dropSound);
        else PlayItemSound(AudioManager.SoundName.dropItem);
    }

    /// Places the pickup in one direction unless something stands closer than three radii there (forced: in
    /// any case, the push cut to the distance of what is hit), pushes and spins it, and tells the hub.
    public bool TryDropItem(PickUpItem pickUpItem, Vector3 direction, BaseItem item, bool forcedToDrop)
    {
        var d = Vector3.Normalize(direction);
        var camera = FPCamera;
        var c = camera == null ? Transform.Position : camera!.Transform.Position;
        if (Physics.SphereCast(c - d * itemRadius + Down, itemRadius, d, out var hit, 2, dropItemLayerMask.Value))
        {
            if (!forcedToDrop && hit.Distance < itemRadius * 3) return false;
            direction = d * hit.Distance;
        }
        pickUpItem.Transform.Position = c + Down + d * 0.5f;
        var body = pickUpItem.Body;
        if (body != null)
        {
            body!.AddForce(direction, ForceMode.Impulse);
            float side = zu_MathUtility.RandomInclusive(0, 1) > 0.5f ? 1 : -1;
            body.AddRelativeTorque(Vector3.UnitY * side * zu_MathUtility.Source.Next(10, 100), ForceMode.Impulse);
        }
        EventManager.Instance.DropItem(item);
        return true;
    }
}
