using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The grips and pose of a weapon model, in the model's space.
public class WeaponIKProvider : Behaviour
{
    public IKTarget leftHand, rightHand;
    public Transform? weaponOrientation;

    public IKTarget LeftHand => leftHand;
    public IKTarget RightHand => rightHand;
    public Transform? WeaponOrientation => weaponOrientation == null ? null : weaponOrientation;
}
