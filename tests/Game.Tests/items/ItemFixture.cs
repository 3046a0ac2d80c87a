using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.items;

/// Item records for tests, named by a short name that makes their pickup and icon paths.
public static class Items
{
    public static string Pickup(string name) => $"assets/Resources/Items/{name}.object";
    public static string Icon(string name) => $"assets/Resources/Icons/{name}.object";

    static readonly ItemSize Cell = new(1, 1);

    public static AmmoItem Ammo(string name = "Rounds545", int count = 30, CALIBER caliber = CALIBER._5x45x39, float weight = 0.01f, float price = 2)
        => new("AmmoItem", 1, name, "", weight, price, Cell, Icon(name), Pickup(name), count, caliber, WearTypes.None, WearState.Inventory);

    public static WeaponItem Weapon(string name = "AK", int capacity = 30, AmmoItem? ammo = null, CALIBER caliber = CALIBER._5x45x39, float weight = 3, float price = 500)
        => new("WeaponItem", 2, name, "", weight, price, new ItemSize(2, 4), Icon(name), Pickup(name), "assets/Resources/Weapons/AK.object",
            caliber, capacity, 80, 60, 40, 600, WearTypes.LeftHand | WearTypes.RightHand, WearState.Inventory, ammo);

    public static SpecialItem Special(string name, string info = "", float weight = 0.5f, float price = 50)
        => new("SpecialItem", 3, name, "", weight, price, Cell, Icon(name), Pickup(name), info, "", WearTypes.None, WearState.Inventory, 1);

    public static GarbageItem Junk(string name = "Bolts", int count = 1, float weight = 1, float price = 10)
        => new("GarbageItem", 4, name, "", weight, price, Cell, Icon(name), Pickup(name), count, WearTypes.None, WearState.Inventory);

    /// A sight taking the attachment slots given.
    public static SpecialItem Sight(string name, params int[] slots)
        => Special(name, string.Join("\n", slots.Select(s => "attachment slot=" + s)));

    /// Error lines logged since the log was last cleared.
    public static string[] Errors() => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    /// An object made inactive, given its components by `build`, then switched on so they wake with their values.
    public static SceneObject Make(string name, Action<SceneObject> build, Transform? parent = null)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        if (parent != null) o.Transform.SetParent(parent);
        build(o);
        o.SetActive(true);
        return o;
    }
}

/// The item catalogue holding these records for one test; the catalogue before comes back afterwards.
public sealed class Catalogue : IDisposable
{
    readonly List<BaseItem>? before;

    public Catalogue(params BaseItem[] records)
    {
        before = Inventory.UseCatalogue(records.ToList());
        Log.Clear();
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        Inventory.UseCatalogue(before);
        Log.ToConsole = true;
    }
}
