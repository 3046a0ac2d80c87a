using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The flash at a firearm's muzzle, shown at each shot. Its look and fade come with the shot effects; until then
/// showing it draws nothing.
public class MuzzleFlash : Behaviour
{
    /// Shows the flash for one shot.
    public void Show() { }
}
