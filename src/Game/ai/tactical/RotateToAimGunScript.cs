using Fallow.Engine.Animation;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// Points the character's aiming rig at the brain's target, and its head at the target in battle or at a look
/// target otherwise; the brain switches it on and off.
public class RotateToAimGunScript : Behaviour
{
    public Transform? lookTarget;
    [Transient] public Transform? targetTransform;
    [Transient] public bool isEnabled;
    public BaseScript? baseScript;
    public WeaponAimer? aimer;
    [Transient] public AnimationScript? animationScript;

    /// Tags of the animation states in which the weapon does not aim.
    public static readonly int StaggerHash = AnimationHash.Of("Stagger"), ReloadHash = AnimationHash.Of("Reload");

    protected override void OnWake()
    {
        if (baseScript == null) baseScript = Get<BaseScript>();
        if (aimer == null) aimer = Get<WeaponAimer>();
        if (baseScript != null) animationScript = baseScript!.animationScript;
    }

    public void Activate() => isEnabled = true;
    public void Deactivate() => isEnabled = false;
    public bool IsEnabled => isEnabled;
    public Transform? LookTarget { set => lookTarget = value; }
    public void SetTargetTransform(Transform? x) => targetTransform = x;

    protected override void OnAfterFrame()
    {
        if (aimer == null) return;
        var brain = baseScript == null ? null : baseScript;
        aimer!.Enabled = isEnabled && (brain == null || !brain!.IsStaggered);
        aimer.Target = targetTransform;
        var head = brain != null && brain!.IsInBattle || lookTarget == null ? targetTransform : lookTarget;
        aimer.HeadTarget = head;
        if (head != null) aimer.lookAtPosition = head!.Position;
    }
}
