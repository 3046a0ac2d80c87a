using System.Globalization;
using Fallow.Engine.Platform;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;

namespace Fallow.Game;

/// A weapon's catalogue values and the ammunition record loaded in it, whose count is the rounds in the magazine.
public class WeaponItem : BaseItem
{
    public CALIBER Caliber { get; set; }
    /// The loaded ammunition; kept with count 0 when the weapon is emptied, so the weapon remembers its kind.
    public AmmoItem? Ammo { get; set; }
    /// The magazine capacity in rounds.
    public int AmmoCount { get; set; }
    public float Accuracy { get; set; }
    public float Comfort { get; set; }
    /// The damage of one shot before the weapon's own factors.
    public float Damage { get; set; }
    public float FireRate { get; set; }
    /// The asset path of the first-person model the weapon holder makes.
    public string? ModelPath { get; set; }
    /// The player's weapon slot the weapon sits in; -1 for none.
    public int currentSlot = -1;
    /// Told the rounds taken out by Unload; the weapon object bound to the item sets it.
    [JsonIgnore] public Action<AmmoItem>? OnUnload;

    public WeaponItem() { }

    public WeaponItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, string? modelPath, CALIBER caliber, int ammoCount, float accuracy, float comfort,
        float damage, float fireRate, WearTypes wearType, WearState wearState, AmmoItem? ammo)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, wearType, wearState)
    {
        StoreCount(1);
        ModelPath = modelPath;
        Caliber = caliber;
        AmmoCount = ammoCount;
        Accuracy = accuracy;
        Comfort = comfort;
        Damage = damage;
        FireRate = fireRate;
        if (ammo is null) return;
        if (ammo.Caliber == caliber) Ammo = ammo;
        else Log.Info(Name + " " + caliber + " try load " + ammo.Caliber);
    }

    public WeaponItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, string? modelPath, CALIBER caliber, int ammoCount, float accuracy, float comfort,
        float damage, float fireRate, WearTypes wearType, WearState wearState, int slot, AmmoItem? ammo)
        : this(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, modelPath, caliber, ammoCount, accuracy,
            comfort, damage, fireRate, wearType, wearState, ammo)
        => currentSlot = slot;

    public override float TotalWeight => base.TotalWeight + (Ammo is null ? 0 : Ammo.TotalWeight);

    public override float TotalPrice => base.TotalPrice + (Ammo is null ? 0 : Ammo.TotalPrice);

    /// The weapon takes ammunition whose icon file is named as that of the ammunition it was loaded with.
    public bool IsAmmoSupported(AmmoItem? ammo)
        => Ammo is not null && ammo is not null && string.Equals(ammo.PrefabName, Ammo.PrefabName, StringComparison.Ordinal);

    /// Loads as many rounds of the offered stack as the magazine takes; whether any were loaded.
    public bool TryReload(AmmoItem? ammo)
    {
        if (!IsAmmoSupported(ammo)) return false;
        int n = Math.Min(AmmoCount - Ammo!.Count, ammo!.Count);
        if (n < 1) return false;
        var loaded = (AmmoItem)ammo.Copy(Ammo.Count + n);
        loaded.wearState = WearState.Inventory;
        Ammo = loaded;
        ammo.Count = ammo.Count - n;
        var player = Player.Instance;
        if (player != null)
        {
            var weapon = player.UsedWeapon;
            if (weapon != null && ReferenceEquals(weapon.WeaponItem, this)) weapon.UpdateAmmoView();
        }
        return true;
    }

    /// Fills the magazine with a new record of the loaded kind.
    public void SetFullAmmo()
    {
        if (Ammo is null) return;
        Ammo = (AmmoItem)Ammo.Copy(AmmoCount);
    }

    /// Takes the rounds out: the weapon keeps its emptied record, OnUnload and the caller get the rounds.
    public AmmoItem? Unload()
    {
        if (Ammo is null) return null;
        var rounds = (AmmoItem)Ammo.Copy(Ammo.Count);
        Ammo.Count = 0;
        if (OnUnload is not null) OnUnload(rounds);
        return rounds;
    }

    /// A field-by-field copy with a record of its own for the loaded rounds.
    public override BaseItem Copy()
    {
        var copy = (WeaponItem)FieldCopy();
        copy.Ammo = Ammo is null ? null : (AmmoItem)Ammo.Copy();
        return copy;
    }

    /// A copy whose ammunition record holds that many rounds (the weapon a character drops, with what its
    /// magazine had left), without a first copy of the ammunition made only to be replaced.
    public WeaponItem CopyLoaded(int rounds)
    {
        var copy = (WeaponItem)FieldCopy();
        copy.Ammo = Ammo is null ? null : (AmmoItem)Ammo.Copy(rounds);
        return copy;
    }

    /// The shared copy with a count, given its own ammunition record too: rounds loaded into one copy are never
    /// in another.
    public override BaseItem Copy(int count)
    {
        var copy = (WeaponItem)base.Copy(count);
        copy.Ammo = Ammo is null ? null : (AmmoItem)Ammo.Copy(Ammo.Count);
        return copy;
    }

    // "@AmmoId" is the row of the loaded ammunition, which the writer inserts first and adds itself.
    public override string Values => "(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, @ModelPath, @Count, @Caliber, @AmmoCount, @Accuracy, @Comfort,@Damage, @FireRate, @WearType, @WearState, @AmmoId, @CurrentSlot)";

    public override SqliteParameter[] GetParameters()
        => RowParameters(("@ModelPath", ModelPath), ("@Count", Count), ("@Caliber", (int)Caliber), ("@AmmoCount", AmmoCount),
            ("@Accuracy", Accuracy), ("@Comfort", Comfort), ("@Damage", Damage), ("@FireRate", FireRate),
            ("@WearType", (int)WearType), ("@WearState", (int)wearState), ("@CurrentSlot", currentSlot));

    public override string ToString()
        => base.ToString() + string.Format(CultureInfo.InvariantCulture, "Caliber:{0}, Damage:{1}, Ammo:{2}/{3}, WearOn:{4}, CanWearOn:{5}",
            Caliber, Damage, Ammo is null ? 0 : Ammo.Count, AmmoCount, wearState, WearType.Text());
}
