using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The equipment panel: the frames the player wears items in. Here its quick-select frames, which the item
/// records ask whether they hold an item.
public class Equpment : Singleton<Equpment>
{
    /// The container of the quick-select frames.
    public Transform? quickSelectHolder;
    /// The quick-select frames found under the holder when the panel is made; the order is the quick-slot number.
    [Transient] public EqupmentFrameQuickSelect[] quickSelectFrame = Array.Empty<EqupmentFrameQuickSelect>();

    protected override void OnWake()
    {
        base.OnWake();
        if (quickSelectHolder != null) quickSelectFrame = quickSelectHolder.Object.GetAllInChildren<EqupmentFrameQuickSelect>().ToArray();
    }

    /// Whether a filled quick-select frame holds this very item object (not an equal one).
    public bool HasThisQuickItemEquiped(BaseItem? item)
    {
        if (item is null) return false;
        foreach (var frame in quickSelectFrame)
        {
            if (frame == null || !frame.Full) continue;
            var icon = frame.IconItem;
            if (icon != null && ReferenceEquals(icon.Item, item)) return true;
        }
        return false;
    }

    /// The picture of the equipment frame that holds the weapon item, or none; the body frames come with the
    /// equipment screen, so there is none yet.
    public Sprite? GetSprite(WeaponItem? weapon) => null;

    /// Takes the icon out of its body frame and raises the weapon-taken-off notice; the body frames come with the
    /// equipment screen.
    public void RemoveWeapon(IconItem? icon) { }
}
