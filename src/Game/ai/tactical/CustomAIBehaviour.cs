using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// Base of the tactical behaviours: a component on the character's root that only chooses where the brain
/// moves the character (`TargetVector`). The brain alone starts, steps and ends it; a behaviour of level Idle
/// or Combat placed by the designer installs itself in that slot of the brain when it starts.
public class CustomAIBehaviour : Behaviour, IEnableAIHandler
{
    public enum BehaviourLevel { None = 0, Idle = 1, Combat = 2 }

    [Transient] public BaseScript? baseScript;
    [Transient] public GunScript? gunScript;
    [Transient] public SoundScript? soundScript;
    [Transient] public RotateToAimGunScript? rotateToAimGunScript;
    [Transient] public CoverFinderScript? coverFinderScript;
    [Transient] public Transform? myTransform;
    [Transient] public LayerMask layerMask;
    [Transient] public Vector3 targetVector;
    [Transient] public bool initialized;
    public BehaviourLevel behaveLevel;

    /// Where the brain moves the character: the point set last, or the behaviour's own position before any.
    public Vector3 TargetVector
    {
        get => initialized ? targetVector : Transform.Position;
        set
        {
            targetVector = value;
            initialized = true;
        }
    }

    public BaseScript? Brain => baseScript == null ? null : baseScript;

    public virtual void EnableAI() => FindReferences();

    protected override void OnStart()
    {
        if (InitiateOnStart) Initiate();
        else if (baseScript == null) FindReferences();
        ApplyBehaviour();
    }

    /// False for behaviours whose set-up belongs to the moment the brain installs them, not to their start.
    protected virtual bool InitiateOnStart => true;

    /// Installs a designer-placed behaviour in the brain's slot of its level.
    public void ApplyBehaviour()
    {
        var brain = Brain;
        if (brain == null) return;
        if (behaveLevel == BehaviourLevel.Combat) brain!.SetCombatBehaviour(this);
        else if (behaveLevel == BehaviourLevel.Idle) brain!.SetIdleBehaviour(this);
    }

    /// Called every time the brain hands the behaviour out.
    public virtual void Initiate()
    {
        if (baseScript == null) FindReferences();
    }

    /// Takes the brain on the same object and the parts it knows.
    public void FindReferences()
    {
        baseScript = Get<BaseScript>();
        var brain = Brain;
        if (brain != null)
        {
            gunScript = brain!.gunScript;
            soundScript = brain.audioScript;
            rotateToAimGunScript = brain.headLookScript;
            coverFinderScript = brain.coverFinderScript;
            myTransform = brain.myTransform;
        }
        var controller = ControllerScript.CurrentController;
        if (controller != null) layerMask = controller!.layerMask;
    }

    /// Back to the fields of a new behaviour, for one added again.
    protected void ClearReferences()
    {
        baseScript = null; gunScript = null; soundScript = null; rotateToAimGunScript = null; coverFinderScript = null;
        myTransform = null;
        layerMask = default;
        targetVector = default;
        initialized = false;
        behaveLevel = BehaviourLevel.None;
    }

    /// The behaviour ends itself: the brain's slot is freed, then the end hook runs.
    public void KillBehaviour()
    {
        var brain = Brain;
        if (brain != null) brain!.OnBehaviourDisabled(this);
        OnEndBehaviour();
    }

    /// Stepped by the brain's cycle.
    public virtual void AICycle() { }
    /// Stepped after every frame while current.
    public virtual void EachFrame() { }
    /// Runs when the behaviour stops being current.
    public virtual void OnEndBehaviour() { }
}
