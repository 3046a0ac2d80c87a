using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// A lock opened by a key item from the player's inventory: the main key first, then the additional keys in
/// order. The key must be carried; with removeKey one unit of it is used up.
public class Lock : Behaviour, ILock
{
    public bool removeKey = true;
    public ItemReference key = new();
    public List<ItemReference> additionalKeys = new();
    public LocalizedStringBundle onSuccessMessage = new();
    public Hook onSuccess = new();   // only the main key raises it
    public Hook onFailure = new();

    /// Key pictures by pickup path, kept for the whole process.
    public static readonly Dictionary<string, Sprite?> spriteByPrefabPath = new(StringComparer.Ordinal);

    public bool TryOpen()
    {
        if (TryUnlock(key))
        {
            onSuccess.Invoke();
            return true;
        }
        foreach (var additional in additionalKeys)
            if (TryUnlock(additional)) return true;
        onFailure.Invoke();
        return false;
    }

    /// Whether this one key opens the lock now; a used-up key leaves the inventory one unit lighter.
    public bool TryUnlock(ItemReference? reference)
    {
        if (reference is null || !reference.IsSet) return false;
        // The key is needed even when it is not used up: a lock that opened for anyone would be no lock.
        var inventory = Inventory.Instance;
        var carried = inventory == null ? null : inventory!.GetItem(reference.PrefabName);
        if (carried is null) return false;
        if (removeKey) inventory!.Remove(carried, 1);
        var ui = UIManager.Instance;
        if (ui != null) ui!.ShowText(onSuccessMessage);
        return true;
    }

    /// The picture of the key that would open the lock: a carried key's icon first, else the main key's
    /// catalogue icon; none when the main key is in no catalogue item (the door then shows its own icon).
    public Sprite? Image
    {
        get
        {
            var icon = CarriedIcon();
            if (icon != null && icon!.Item is not null)
            {
                string carriedPath = icon.Item.PickUpPath ?? "";
                if (!spriteByPrefabPath.ContainsKey(carriedPath))
                    spriteByPrefabPath[carriedPath] = icon.Image == null ? null : icon.Image!.sprite;
                return spriteByPrefabPath[carriedPath];
            }
            if (!key.IsSet) return null;
            var path = key.PrefabName!;
            if (spriteByPrefabPath.TryGetValue(path, out var cached)) return cached;
            var record = Inventory.AllItems.FirstOrDefault(i => string.Equals(i.PickUpPath, path, StringComparison.Ordinal));
            if (record is null) return null;
            // The icon template's picture is read off its dormant root: no icon object is made for a look.
            var template = ObjectManager.Instance.GetLoadedPrefab(record.IconPath);
            var image = template == null ? null : template!.Get<Image>();
            var sprite = image == null ? null : image!.sprite;
            spriteByPrefabPath[path] = sprite;
            return sprite;
        }
    }

    IconItem? CarriedIcon()
    {
        var inventory = Inventory.Instance;
        if (inventory == null) return null;
        var icons = inventory!.GetIcons(false);
        var found = FirstIcon(icons, key);
        if (found != null) return found;
        foreach (var additional in additionalKeys)
        {
            if (additional is null || !additional.IsSet) continue;
            found = FirstIcon(icons, additional);
            if (found != null) return found;
        }
        return null;
    }

    static IconItem? FirstIcon(List<IconItem> icons, ItemReference? reference)
    {
        if (reference is null || !reference.IsSet) return null;
        foreach (var icon in icons)
            if (icon != null && icon.Item is not null && string.Equals(icon.Item.PickUpPath, reference.PrefabName, StringComparison.Ordinal)) return icon;
        return null;
    }
}
