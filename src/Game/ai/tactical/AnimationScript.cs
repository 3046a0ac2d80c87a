using System.Collections;
using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A tactical character's animation driver. Until the character animation is built it keeps the poses the
/// brain and gun ask for as flags, ends a melee attack after its length, and turns the body toward the brain's
/// target while engaging.
public class AnimationScript : Behaviour
{
    public BaseScript? myBaseScript;
    /// The visible body.
    public Transform? myAIBodyTransform;
    public Animator? animator;
    /// The weapon's visibility, among the children; none means nothing says "no weapon".
    public WeaponStateHandler? weaponHandler;
    /// Degrees per second of turning toward the wanted facing.
    public float turnSpeed = 4;
    public float meleeAnimationLength = 3;
    [Transient] public bool engagingPose, sprinting;

    public WeaponStateHandler? WeaponHandler => weaponHandler == null ? null : weaponHandler;

    protected override void OnWake()
    {
        if (myBaseScript == null) myBaseScript = Get<BaseScript>();
        if (weaponHandler == null) weaponHandler = GetInChildren<WeaponStateHandler>(includeInactive: true);
        if (animator == null) animator = Get<Animator>();
    }

    public void SetEngaging() => engagingPose = true;
    public void SetDisengage() => engagingPose = false;
    public void StartSprinting() => sprinting = true;
    public void StopSprinting() => sprinting = false;
    public bool isSprinting() => sprinting;
    public void PlayReloadAnimation() { }
    public void PlayFiringAnimation() { }
    public void SetIdleState(bool state) { }
    /// Whether the current state of the layer carries that tag; no states are tagged yet.
    public bool IsInState(int hash, int layer) => false;

    /// The melee animation: the brain's melee ends when it has played.
    public IEnumerator StartMelee()
    {
        yield return Wait.Seconds(meleeAnimationLength);
        if (myBaseScript != null) myBaseScript!.StopMelee();
    }

    protected override void OnAfterFrame()
    {
        var brain = myBaseScript;
        var body = myAIBodyTransform;
        if (brain == null || body == null || !brain!.engaging || sprinting) return;
        var target = brain.targetTransform;
        if (target == null) return;
        var along = target!.Position - body!.Position;
        along.Y = 0;
        if (along.LengthSquared() < 1e-6f) return;
        var wanted = Rotations.LookRotation(Vector3.Normalize(along));
        body.Rotation = Rotations.RotateTowards(body.Rotation, wanted, turnSpeed * Engine.GameTime.Delta);
    }
}
