using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.inventory;

/// The first location with the inventory and the equipment panel open over it, its starting items shown, and
/// the mouse acting as a touch for drags through the input layer.
sealed class InventoryScreen : InventoryLevel
{
    public readonly Equpment Panel;

    public InventoryScreen() : base(settle: 0.25, touch: true)
    {
        Panel = Equpment.Instance!;
        Game.Press(Key.I).Step(2);
        Assert.True(Inventory.isActive);
        Game.Run(0.25);   // the inventory's opening sound plays out before a test waits for one
    }

    public IconItem Icon(string englishName)
        => Inventory.GetIcons(false).First(i => LocalizationManager.GetLocalized(i.Item!.Name, Language.English) == englishName);

    /// A frame of the equipment panel by its path under the panel ("Body/RightHand").
    public EqupmentFrame Frame(string path) => Game.Find("LevelServices/HUD/Equipment/Panel/" + path).Get<EqupmentFrame>()!;

    public void Press(Vector2 at)
    {
        MoveTo(at);
        InputFeed.Hold(Key.Mouse0);
        Game.Step();
    }

    public void MoveTo(Vector2 at)
    {
        InputFeed.MoveMouseTo(at);
        Game.Step();
    }

    public void Release()
    {
        InputFeed.Release(Key.Mouse0);
        Game.Step();
    }

    /// Presses on the icon and drags it onto the point, still held.
    public void Hold(IconItem icon, Vector2 to)
    {
        var from = TestGame.Centre(icon.Object);
        Press(from);
        MoveTo(from + new Vector2(0, 30));
        MoveTo(to);
    }

    /// Presses on the icon, waits, drags it onto the point and lets go there.
    public void Drag(IconItem icon, Vector2 to, double wait = 0) => Game.Drag(TestGame.Centre(icon.Object), to, wait);
}
