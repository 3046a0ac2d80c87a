using Fallow.Engine.Platform;

namespace Fallow.Game;

/// A weapon object's magazine: the link between the weapon item, whose loaded ammunition is the magazine, and
/// the matching stack of rounds in the player's inventory. It takes rounds when the weapon fires, loads them
/// from the stack when it reloads, keeps the carried weight right and feeds the HUD's counter.
public sealed class AmmoHolder
{
    public delegate void OnAmmoAmountChangedHandler(int oldAmount, int newAmount);

    OnAmmoAmountChangedHandler? onAmmoAmountChanged;
    IconItem? playerAmmoIcon;
    AmmoItem? emptyAmmo;   // the count-0 stand-in while the inventory holds no matching stack

    /// The weapon's catalogue record; its Ammo is the magazine and its AmmoCount the capacity.
    public WeaponItem Weapon { get; }
    /// The weapon object that owns the magazine.
    public Weapon WeaponObject { get; }

    /// The HUD counter: loaded, capacity, spare.
    public Action<int, int, int>? OnUpdateAmmo;
    /// The HUD percentage: loaded over capacity.
    public Action<float>? OnUpdatePercentageAmmo;
    /// Clears the HUD counter.
    public Action? RemoveBulletsViewAction;

    public AmmoHolder(WeaponItem weapon, Weapon weaponObject)
    {
        Weapon = weapon;
        WeaponObject = weaponObject;
        // A weapon whose record lost its loaded ammunition can't know its kind: it holds nothing and never reloads.
        if (weapon.Ammo is null) Log.Error($"{weapon.Name} has no loaded ammunition record: it holds 0 rounds and can't be reloaded");
        UpdatePlayerAmmo(false);
        OnAmmoAmountChanged += HandleAmmoAmountChanged;
    }

    /// Raised with the old and new magazine count whenever the count is set.
    public event OnAmmoAmountChangedHandler? OnAmmoAmountChanged
    {
        add
        {
            OnAmmoAmountChangedHandler? seen, now = onAmmoAmountChanged;
            do { seen = now; now = Interlocked.CompareExchange(ref onAmmoAmountChanged, (OnAmmoAmountChangedHandler?)Delegate.Combine(seen, value), seen); }
            while (!ReferenceEquals(now, seen));
        }
        remove
        {
            OnAmmoAmountChangedHandler? seen, now = onAmmoAmountChanged;
            do { seen = now; now = Interlocked.CompareExchange(ref onAmmoAmountChanged, (OnAmmoAmountChangedHandler?)Delegate.Remove(seen, value), seen); }
            while (!ReferenceEquals(now, seen));
        }
    }

    /// The player's matching ammunition: the inventory stack's item, else a count-0 copy of the magazine's item.
    public AmmoItem PlayerAmmo
    {
        get
        {
            if (playerAmmoIcon != null && playerAmmoIcon!.Item is AmmoItem stack) return stack;
            return emptyAmmo ??= Weapon.Ammo is null ? new AmmoItem() : (AmmoItem)Weapon.Ammo.Copy(0);
        }
    }

    /// Rounds in the magazine. Setting it moves the spent rounds' weight out of the carried weight, refreshes the
    /// HUD and raises the change.
    public int Ammo
    {
        get => Weapon.Ammo is null ? 0 : Weapon.Ammo.Count;
        set
        {
            var magazine = Weapon.Ammo;
            if (magazine is null) return;
            int old = magazine.Count;
            // The weapon's total weight includes its magazine, so it alone carries the rounds' weight.
            var inventory = Inventory.Instance;
            if (inventory != null) inventory!.RemoveWeightOf(Weapon);
            magazine.Count = value;
            if (inventory != null) inventory!.AddWeightOf(Weapon);
            UpdateAmmoView();
            var changed = onAmmoAmountChanged;
            if (changed is not null) changed(old, value);
        }
    }

    /// The magazine holds its capacity or more. More is full too: a catalogue refresh may lower a capacity
    /// under what a saved magazine holds, and a reload could then load nothing while playing its animation.
    public bool Full => Ammo >= Weapon.AmmoCount;

    /// How many rounds one reload can take.
    public int ReloadPossibility => Math.Max(0, Math.Min(Weapon.AmmoCount - Ammo, PlayerAmmo.Count));

    /// Loads up to `count` rounds from the player's stack; answers how many were loaded.
    public int ReloadAmmo(int count)
    {
        int n = Math.Max(0, Math.Min(count, ReloadPossibility));
        if (n == 0 && !WeaponObject.HadMissfire) return 0;
        var magazine = Weapon.Ammo;
        if (magazine is not null && n > 0)
        {
            var stack = PlayerAmmo;
            magazine.Count += n;
            stack.Count -= n;
        }
        if (PlayerAmmo.Count == 0 && playerAmmoIcon != null)
        {
            var inventory = Inventory.Instance;
            if (inventory != null) inventory!.DestroyEmptyItem(playerAmmoIcon);
            playerAmmoIcon = null;
        }
        UpdateAmmoCountView();
        return n;
    }

    /// Loads all one reload can take; answers the number loaded.
    public int ReloadAllAmmo() => ReloadAmmo(ReloadPossibility);

    /// Empties the magazine through the weapon item, which hands the rounds back as a new stack.
    public AmmoItem? UnloadAmmo() => Weapon.Unload();

    /// Looks up the player's matching stack again, then refreshes the HUD in the asked form.
    public void UpdatePlayerAmmo(bool persentage)
    {
        var inventory = Inventory.Instance;
        playerAmmoIcon = inventory == null ? null : inventory!.GetAmmoIcon(Weapon);
        if (persentage) UpdatePercentageAmmo();
        else UpdateAmmoCountView();
    }

    /// Looks up the player's stack again when the item is of the player's matching ammunition.
    public void UpdatePlayerAmmo(BaseItem? item)
    {
        if (item is not null && PlayerAmmo.Equals(item)) UpdatePlayerAmmo(false);
    }

    /// Refreshes the HUD in the weapon's form: a percentage for a percentage weapon, else the counter.
    public void UpdateAmmoView()
    {
        if (WeaponObject is IPercentageWeapon) UpdatePercentageAmmo();
        else UpdateAmmoCountView();
    }

    public void UpdateAmmoCountView()
    {
        if (OnUpdateAmmo is null) return;
        if (WeaponObject is IPercentageWeapon)
        {
            var percentage = OnUpdatePercentageAmmo;
            if (percentage is not null) percentage(Part);
            return;
        }
        OnUpdateAmmo(Ammo, Weapon.AmmoCount, PlayerAmmo.Count);
    }

    /// The counter with the just-unloaded rounds counted as spare, before they reach the inventory.
    public void UpdateAmmoCountView(AmmoItem? unloadedAmmo)
    {
        if (OnUpdateAmmo is null) return;
        OnUpdateAmmo(Ammo, Weapon.AmmoCount, PlayerAmmo.Count + (unloadedAmmo is null ? 0 : unloadedAmmo.Count));
    }

    public void UpdatePercentageAmmo()
    {
        var percentage = OnUpdatePercentageAmmo;
        if (percentage is not null) percentage(Part);
    }

    // Loaded over capacity; a weapon of capacity 0 shows 0.
    float Part => Weapon.AmmoCount > 0 ? Ammo / (float)Weapon.AmmoCount : 0f;

    public void RemoveBulletsView()
    {
        var remove = RemoveBulletsViewAction;
        if (remove is not null) remove();
    }

    /// Raises the event hub's ammunition notice.
    void HandleAmmoAmountChanged(int previous, int current) => EventManager.Instance.SendOnAmmoChanged(previous, current);
}
