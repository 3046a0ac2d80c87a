using Fallow.Engine.Scene;

namespace Fallow.Game;

/// What the inventory screens do with an icon. This least form serves the throwing hand; the inventory
/// completes it.
public static class ItemActions
{
    /// Takes a worn icon off the equipment panel. The special-device slots come with the inventory, so there is
    /// no panel to take it from yet.
    public static void EqupmentTakeOff(IconItem icon, bool updatePositions, bool playSound) { }

    /// Removes an emptied icon from whatever holds it: the inventory when it is there, else the icon goes.
    public static void DestroyItem(IconItem icon)
    {
        if (icon == null) return;
        var inventory = Inventory.Instance;
        if (inventory != null) inventory.DestroyEmptyItem(icon);
        else EngineObject.Destroy(icon.Object);
    }
}
