using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The aiming rig of an armed character: what it aims at and what its head looks at. Until the rig's inverse
/// kinematics are built it only turns `weaponHolder` (the object carrying the weapon model and its muzzle)
/// straight at the target after each frame and when the gun asks before a shot.
public class WeaponAimer : Behaviour
{
    /// The aim target.
    [Transient] public Transform? target;
    /// What the head looks at, and the point it looks at.
    [Transient] public Transform? headTarget;
    [Transient] public Vector3 lookAtPosition;
    /// Turned toward the target.
    public Transform? weaponHolder;

    public Transform? Target { get => target == null ? null : target; set => target = value; }
    public Transform? HeadTarget { get => headTarget == null ? null : headTarget; set => headTarget = value; }

    protected override void OnAfterFrame() => UpdateAiming();

    /// Points the weapon holder at the target.
    public void UpdateAiming()
    {
        var aim = Target;
        if (aim == null || weaponHolder == null) return;
        var along = aim!.Position - weaponHolder!.Position;
        if (along.LengthSquared() < 1e-8f) return;
        weaponHolder.Rotation = Rotations.LookRotation(Vector3.Normalize(along));
    }
}
