namespace Fallow.Game;

/// A weapon's crosshair look, sent through the event hub when a weapon is drawn.
public class CrosshairSetup
{
}
