using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The weapon's aim pose. Here only the calls the firearms and the holder make; the pose itself comes with the
/// weapon sway.
public class ProceduralAimHandler : Behaviour, IInitializable
{
    /// The weapon entered (true) or left its zoom.
    public void SetAimState(bool state) { }

    public void Init(SceneObject template) { }
}
