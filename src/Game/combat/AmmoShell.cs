using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A firearm's shell ejection: one spent shell per shot, thrown out of the ejection port with the player's
/// velocity. Shells come through the framework's pooled spawn, so those that have gone back are reused.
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
    public void Eject()
    {
        if (prefab == null || ejectSpawnPoint == null) return;
        var port = ejectSpawnPoint;
        var shell = zu_Utility.Instantiate(prefab, port.Position, prefab.Transform.Rotation);
        if (shell == null) return;
        var body = shell.Get<RigidBody>();
        if (body == null)
        {
            Log.Error("[AmmoShell] null Rigidbody on ammo prefab");
            return;
        }
        body.Velocity = m_CharacterController != null ? m_CharacterController.Velocity : Vector3.Zero;
        body.AddForce(port.Forward * ejectPower, ForceMode.Impulse);
        if (ejectSpin > 0)
        {
            float side = zu_MathUtility.Source.NextSingle();
            var spin = Rotations.ToEuler(zu_3DUtility.RandomRotation(zu_MathUtility.Source));
            if (side > 0.5f) spin = -spin;
            body.AddRelativeTorque(spin * ejectSpin);
        }
    }
}
