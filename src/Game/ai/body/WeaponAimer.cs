using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The aiming rig of an armed character: hands the aim target to its `Aimer` and turns the head toward the head
/// target at a limited speed and within a limited angle. A rig with no `Aimer` points `weaponHolder` (the
/// object carrying the weapon model and its muzzle) straight at the target instead.
public class WeaponAimer : Behaviour
{
    [Transient] public Transform? target;
    [Transient] public Transform? headTarget;
    [Transient] public Vector3 lookAtPosition;
    /// Degrees per second, and degrees from the rest rotation.
    public float headSpeed = 5, maxHeadRotation = 30;
    public Transform? headBone;
    /// Its first child carries the head's rotation.
    public Transform? headAimer;
    [Transient] public Quaternion originalLocalRotationOfHeadAimer = Quaternion.Identity;
    [Transient] public Aimer? aimer;
    /// Turned toward the target when there is no aimer.
    public Transform? weaponHolder;

    public Transform? Target { get => target == null ? null : target; set => target = value; }

    public Transform? HeadTarget
    {
        get => headTarget == null ? null : headTarget;
        set
        {
            headTarget = value;
            if (value != null) lookAtPosition = value!.Position;
        }
    }

    protected override void OnWake() => aimer = GetInChildren<Aimer>(includeInactive: true);

    protected override void OnStart()
    {
        if (headAimer != null) originalLocalRotationOfHeadAimer = headAimer!.LocalRotation;
    }

    protected override void OnAfterFrame()
    {
        UpdateAiming();
        UpdateHead();
    }

    public void UpdateAiming()
    {
        if (aimer != null)
        {
            aimer!.Target = Target;
            return;
        }
        var aim = Target;
        if (aim == null || weaponHolder == null) return;
        var along = aim!.Position - weaponHolder!.Position;
        if (along.LengthSquared() < 1e-8f) return;
        weaponHolder.Rotation = Rotations.LookRotation(Vector3.Normalize(along));
    }

    public void UpdateHead()
    {
        if (headAimer == null) return;
        var h = headAimer!;
        var r0 = h.Rotation;
        var head = HeadTarget;
        if (head != null)
        {
            lookAtPosition = Vector3.Lerp(lookAtPosition, head!.Position, Math.Clamp(GameTime.Delta, 0, 1));
            var d = lookAtPosition - h.Position;
            if (d.LengthSquared() > 1e-10f) h.Rotation = Rotations.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
        else h.LocalRotation = originalLocalRotationOfHeadAimer;
        h.Rotation = Rotations.RotateTowards(r0, h.Rotation, GameTime.Delta * headSpeed);
        h.LocalRotation = WeaponIK.Limit(originalLocalRotationOfHeadAimer, h.LocalRotation, maxHeadRotation);
        if (headBone != null && h.ChildCount > 0) headBone!.Rotation = h.GetChild(0).Rotation;
    }
}
