namespace Fallow.Game;

/// A quick-select frame of the equipment panel: it shows a consumable whose icon stays in the inventory grid.
public class EqupmentFrameQuickSelect : EqupmentFrame
{
}
