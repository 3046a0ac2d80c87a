using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A firearm's shell ejection settings. The spent shells themselves come with the shot effects; until then
/// ejecting makes none.
public class AmmoShell
{
    /// The spent-shell template.
    public SceneObject? prefab;
    /// The ejection port; its forward axis is the ejection direction.
    public Transform? ejectSpawnPoint;
    /// Impulse along the port's forward axis.
    public float ejectPower = 0.2f;
    /// Spin strength; 0 or less gives no spin.
    public float ejectSpin;
    [Transient] public CharacterController? m_CharacterController;

    /// Takes the player's controller, whose velocity the shells inherit.
    public void Init(CharacterController? controller) => m_CharacterController = controller;

    /// Ejects one spent shell.
    public void Eject() { }
}
