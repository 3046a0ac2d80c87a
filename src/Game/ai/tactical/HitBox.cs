using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// One body part of a tactical character that takes hits: it scales them by the part's factor, pushes the part,
/// passes the damage to the character's health, alerts the character's allies and counts the attacker's damage
/// toward hostility.
public class HitBox : Behaviour, IFlameInteractionHandler, IDamagable, ITargetProvider
{
    /// Flame temperature to damage per flame hit.
    public Curve damageOverTemperature = Curve.Linear(0, 0, 1000, 5);
    /// Multiplies the push of a hit.
    public float forceScaler = 4;
    /// The part's factor.
    public float damageMultiplyer = 1;
    public Vector3 addForceVector;
    /// Takes the push; the object's own.
    public RigidBody? myRigidBody;
    /// The character's health.
    public HealthScript? myScript;
    [Transient] public BaseScript? baseScript;
    [Transient] public TargetScript? myTarget;
    /// Single-hit-box damage goes through the health's once-per-frame routine.
    public bool canDoSingleHealthBoxDamage = true;
    /// What this part took within the current frame.
    [Transient] public float damageTakenThisFrame;
    /// Extra factor for explosion damage.
    public float explosionMultiplier = 5;

    protected override void OnWake()
    {
        if (myScript == null) myScript = GetInParents<HealthScript>(includeInactive: true);
        if (myScript != null)
        {
            baseScript = myScript!.Get<BaseScript>();
            myTarget = myScript!.Get<TargetScript>();
        }
        if (myRigidBody == null) myRigidBody = Get<RigidBody>();
    }

    HealthScript? Health => myScript == null ? null : myScript;

    public TargetScript? Target => myTarget == null ? null : myTarget;

    public bool IsDead => Health != null && Health!.IsDead;

    /// A shot, blast or blow through the damage-receiver route: an explosion counts `explosionMultiplier` times,
    /// then the hit scales it by the part's factor once.
    public void Damage(float amount, Transform? source, DamageInfo.DamageType type, TargetScript? provider)
    {
        if (type == DamageInfo.DamageType.Explosion) amount *= explosionMultiplier;
        Damage(amount, 0, Vector3.Zero, provider);
    }

    /// A flame's heat, dealt by the target of the flame's damage source.
    public void Interact(Flame flame, Sensors.DamageSensorDataProvider? dataProvider)
    {
        var attacker = dataProvider == null ? null : dataProvider!.Get<TargetScript>();
        Damage(damageOverTemperature.Evaluate(flame.Temperature), 0, Vector3.Zero, attacker);
    }

    /// A hit followed by the protected-character check for the attacker.
    public void ApplyDamage(float damage, float force, Vector3 dir, TargetScript? target)
    {
        Damage(damage, force, dir, target);
        if (Target != null) Target!.CheckShouldFailGame(target);
    }

    /// Damage without alert, tally or push: the part's factor, then the health.
    public void Damage(float damage)
    {
        var health = Health;
        if (health == null) return;
        float d = damage * damageMultiplyer;
        CountThisFrame(d);
        health!.Damage(d);
    }

    public void ApplyDamage(float damage) => Damage(damage);

    /// Damage that the character takes once a frame however many of its parts take it (without the factor).
    public void SingleHitBoxDamage(float damage)
    {
        var health = Health;
        if (health == null) return;
        if (canDoSingleHealthBoxDamage) health!.Launch(health!.SingleHitBoxDamage(damage));
        else health!.Damage(damage);
    }

    /// A hit: scaled by the part's factor, a push a frame later, the damage to the health (with friends turned
    /// enemies by a killing blow), an alert of the character and its allies, and the attacker's tally.
    public void Damage(float damage, float force, Vector3 dir, TargetScript? target)
    {
        var health = Health;
        if (health == null) return;
        float d = damage * damageMultiplyer;
        CountThisFrame(d, myRigidBody != null && force != 0 && dir != Vector3.Zero ? dir * forceScaler * force : null);
        var own = Target;
        var (lastBy, lastOwn, lastHealth) = (hitBy, hitOwn, hitHealth);
        (hitBy, hitOwn, hitHealth) = (target, own, health);
        try
        {
            health!.Damage(d, killedByFriend);
        }
        finally { (hitBy, hitOwn, hitHealth) = (lastBy, lastOwn, lastHealth); }

        if (target != null && own != null && target!.myTeamID == own!.myTeamID) return;

        var brain = baseScript == null ? null : baseScript;
        if (brain != null && brain!.currentBehaviour is not AlertAndCheck)
        {
            var alert = brain!.GetBehaviour<AlertAndCheck>();
            if (alert != null)
            {
                if (target != null) alert!.alertTarget = target!.targetObjectTransform == null ? target!.Transform : target!.targetObjectTransform;
                brain!.SetOverrideBehaviour(alert!);
            }
        }

        if (target == null) return;
        (lastBy, lastOwn, lastHealth) = (hitBy, hitOwn, hitHealth);
        (hitBy, hitOwn, hitHealth) = (target, own, health);
        try
        {
            health!.RegisterDamage(target!, d, hitTurnedEnemy);
        }
        finally { (hitBy, hitOwn, hitHealth) = (lastBy, lastOwn, lastHealth); }
        if (health!.health > float.Epsilon)
        {
            var controller = ControllerScript.CurrentController;
            if (brain != null && controller != null && own != null)
                controller!.CreateAlert(Transform.Position, brain!.alertVoiceDistance, own!.alliedTeamsIDs);
        }
        else
        {
            var player = Player.Instance;
            if (player != null && player!.TargetScript == target) health!.NotifyKilledByPlayer();
        }
    }

    // The hit being dealt, for the two callbacks below, which health calls before it returns; kept here (and
    // put back after, as a hit may bring another) so that a hit makes no closure, and shared by all parts so
    // that no part makes its own callbacks at its first hit.
    static TargetScript? hitBy, hitOwn;
    static HealthScript? hitHealth;
    static readonly Action killedByFriend = KilledByFriend, hitTurnedEnemy = HitTurnedEnemy;

    static void KilledByFriend()
    {
        var (target, own, health) = (hitBy, hitOwn, hitHealth);
        if (target != null && own != null && TargetScript.IsFriends(own!, target!) && !health!.isAllowedToBeKilled)
            TeamsInfo.Info.MakeEnemy(target!.myTeamID, own!.myTeamID, false);
    }

    static void HitTurnedEnemy()
    {
        var (target, own, health) = (hitBy, hitOwn, hitHealth);
        if (!health!.isAllowedToBeKilled && own != null && own!.canFailGameOnHit && TargetScript.IsOfPlayersTeam(target!)) Player.Instance!.FailGame();
    }

    // The push of a hit, a frame later.
    void Push(Vector3 impulse)
    {
        if (myRigidBody != null) myRigidBody!.AddForce(impulse, ForceMode.Impulse);
    }

    /// Counts damage taken this frame; a frame later it is taken back and the hit's push (if any) given.
    void CountThisFrame(float d, Vector3? push = null)
    {
        damageTakenThisFrame += d;
        var run = spareSteps.Count > 0 ? spareSteps.Pop() : new AfterHit();
        run.Set(this, d, push);
        Launch(run, nameof(AfterHit));
    }

    // The records of the step a frame after a hit, kept for the next hits once they have run; shared by all
    // parts, so that a fight's first hits on each part of each character make none.
    static readonly Stack<AfterHit> spareSteps = new();

    static HitBox()
    {
        // Records of an earlier engine run hold its parts.
        Engine.Hosting.EngineLoop.EngineStarted += () => spareSteps.Clear();
    }

    sealed class AfterHit : NextFrameStep
    {
        HitBox? owner;
        float amount;
        Vector3? push;

        public void Set(HitBox by, float d, Vector3? impulse) { owner = by; amount = d; push = impulse; Reset(); }

        protected override void Act()
        {
            var by = owner!;
            owner = null;
            if (push is { } impulse) by.Push(impulse);
            by.damageTakenThisFrame -= amount;
            spareSteps.Push(this);
        }
    }
}
