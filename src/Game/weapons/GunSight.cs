using Fallow.Engine.Scene;

namespace Fallow.Game;

/// An optic on a weapon. Here only whether it is in use; the sights and their overlays come with the optics.
public class GunSight : Behaviour
{
    public bool isEnabled;

    public bool IsEnabled => isEnabled;

    /// Content calls it, for example when an optic is mounted.
    public void SetState(bool state) => isEnabled = state;
}
