using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game.Drelmak;

/// A tactical character's life: health, regenerating shields, stagger, the tally of damage per attacking team
/// that turns friends into enemies, and the death sequence (ragdoll, loot, hooks, database variables).
public class HealthScript : Behaviour, INPCStateProvider, INPCStateSaver, IDamagable
{
    /// Roster tag of the saved state.
    public const string StateTag = "Health";

    /// Set once when the character dies.
    public DatabaseVaribleReference? variableToSet;
    /// Set when the player's hit kills the character.
    public DatabaseVaribleReference? variableToSetIfKilledByPlayer;
    [Transient] public bool isNotifiedaboutDeath;
    /// Layer given to the colliders switched on at death.
    public int layerOfDead;
    /// The loot shown at death; the first among the children, inactive ones included.
    public Box? box;
    public float health = 100;
    /// When set, hurting or killing this character never turns whole teams hostile.
    public bool isAllowedToBeKilled;
    public float shields = 25;
    [Transient] public float maxShields = 10;
    /// Shields take damage before health.
    public bool shieldsBlockDamage;
    public float timeBeforeShieldRegen = 5;
    [Transient] public float currentTimeBeforeShieldRegen;
    public float shieldRegenRate = 10;
    public TargetScript? myTargetScript;
    public BaseScript? myAIBaseScript;
    /// The voice; the object's own.
    public SoundScript? soundScript;
    /// Ragdoll bodies and the colliders switched on at death.
    public RigidBody?[] rigidbodies = Array.Empty<RigidBody?>();
    public Collider?[] collidersToEnable = Array.Empty<Collider?>();
    /// Switched off or removed at death.
    public Behaviour? rotateToAimGunScript;
    public Animator? animator;
    public Behaviour? gunScript;
    [Transient] public bool beenHitYetThisFrame;
    [Transient] public HitBox[] boxes = Array.Empty<HitBox>();
    [Transient] public NPC? npc;
    [Transient] public AIIrritant? irritant;
    /// Tally at which an attacking team becomes hostile.
    public float damageThreshold = 40;
    /// Damage taken per attacking team.
    [Transient] public Dictionary<int, float> damages = new();
    public float staggerThreshhold = 1;
    public bool canStagger;
    public float staggerOdds = 0.5f;
    [Transient] public float timeTillNextStagger = 1;
    public float timeBetweenNextStaggers = 1;
    [Transient] public bool isDead;
    /// Called at death in play, and at death while a saved dead state is loaded.
    public Hook onDeath = new(), onLoadedDead = new();

    // The frame whose single-hit-box damage has been taken.
    int hitFrame = -1;

    public bool IsDead => isDead;

    // The IDamagable answer: no health left.
    bool IDamagable.IsDead => health <= 0;

    protected override void OnWake()
    {
        irritant = GetInChildren<AIIrritant>(includeInactive: true);
        npc = GetInChildren<NPC>(includeInactive: true);
        if (box == null) box = GetInChildren<Box>(includeInactive: true);
        if (box != null) box!.Expect();
        if (soundScript == null) soundScript = Get<SoundScript>();
        boxes = GetAllInChildren<HitBox>(includeInactive: true).ToArray();
        if (shields < 0) shields = 0.1f;
        maxShields = shields;
        onDeath.AddListener(OnDeath);
        resting = ComeToRest();
    }

    protected override void OnDestroyed()
    {
        if (box is not null) box.Unexpect();
    }

    protected override void OnFrame()
    {
        float dt = GameTime.Delta;
        currentTimeBeforeShieldRegen -= dt;
        timeTillNextStagger -= dt;
        beenHitYetThisFrame = false;
        if (currentTimeBeforeShieldRegen < 0 && shields < maxShields)
        {
            shields = Math.Clamp(shields + shieldRegenRate * dt, 0, maxShields);
            if (shields == maxShields && Brain != null) Brain!.shouldFireFromCover = true;
        }
    }

    BaseScript? Brain => myAIBaseScript == null ? null : myAIBaseScript;
    TargetScript? Target => myTargetScript == null ? null : myTargetScript;

    // ---- damage

    public void Damage(float damage) => Damage(damage, (Action?)null);

    public void Damage(float amount, Engine.Scene.Transform? source, DamageInfo.DamageType type, TargetScript? provider) => Damage(amount, (Action?)null);

    /// The common damage step: nothing once dead. The character looks round, takes the damage and may dodge;
    /// when it brings health to 0, `onDeath` runs and then the death sequence.
    public void Damage(float damage, Action? onDeath)
    {
        if (isDead || health <= 0) return;
        if (Target != null) Target!.CheckForLOSAwareness(true);
        ReduceHealthAndShields(damage);
        if (Brain != null) Brain!.CheckToSeeIfWeShouldDodge();
        if (health > 0) return;
        onDeath?.Invoke();
        TryKillAI(false);
    }

    /// Takes the damage from shields and health: without blocking, health takes it all and shields wear
    /// down; with blocking, shields absorb what they can and health the rest.
    public void ReduceHealthAndShields(float damage)
    {
        // Less negative infinity would leave the character unkillable.
        if (!zu_MathUtility.IsFiniteAmount(damage, "damage to ", this)) return;
        float staggerDamage = damage;
        if (!shieldsBlockDamage)
        {
            if (shields < damage) Suppressed();
            shields = MathF.Max(shields - damage, 0);
            health -= damage;
        }
        else if (damage <= shields) shields -= damage;
        else
        {
            Suppressed();
            staggerDamage = damage - shields;
            health -= staggerDamage;
            shields = 0;
        }
        currentTimeBeforeShieldRegen = timeBeforeShieldRegen;
        if (soundScript != null) soundScript!.PlayDamagedAudio();
        if (health > 0 && staggerDamage > staggerThreshhold && canStagger && TacticalDice.Value < staggerOdds && timeTillNextStagger < 0)
        {
            if (Brain != null) Brain!.StaggerAgent();
            timeTillNextStagger = timeBetweenNextStaggers;
        }
    }

    // The shields gave way: the voice cries out (with shields left, and cover or no brain) and the brain stops
    // firing from cover.
    void Suppressed()
    {
        var brain = Brain;
        if (soundScript != null && shields > 0 && (brain == null || brain!.HaveCover())) soundScript!.PlaySuppressedAudio();
        if (brain != null) brain!.shouldFireFromCover = false;
    }

    /// Counts damage by an attacker of another team that is not its enemy yet; at `damageThreshold` the teams
    /// become enemies (or, when this character may be killed, only it takes that team as its enemy).
    public void RegisterDamage(TargetScript target, float amount, Action? onBecomeEnemy)
    {
        var own = Target;
        if (own == null || target == null || !float.IsFinite(amount)) return;
        if (TargetScript.IsEnemies(target, own!) || target.myTeamID == own!.myTeamID) return;
        damages.TryGetValue(target.myTeamID, out float tally);
        if (tally >= damageThreshold) return;
        tally += amount;
        damages[target.myTeamID] = tally;
        if (tally < damageThreshold) return;
        var table = TeamsInfo.Info;
        if (!isAllowedToBeKilled && !table.IsEnemy(own!.myTeamID, target.myTeamID)) table.MakeEnemy(own!.myTeamID, target.myTeamID, false);
        else own!.SetPersonalRelation(target.myTeamID, TargetScript.RelationInfo.Relation.Enemy);
        onBecomeEnemy?.Invoke();
    }

    /// Single-hit-box damage: however many hit boxes take it in one frame, health takes it once.
    public IEnumerator SingleHitBoxDamage(float damage)
    {
        if (Target != null) Target!.CheckForLOSAwareness(true);
        int frame = GameTime.FrameCount;
        if (!beenHitYetThisFrame && hitFrame != frame)
        {
            ReduceHealthAndShields(damage);
            if (health <= 0) TryKillAI(false);
        }
        beenHitYetThisFrame = true;
        hitFrame = frame;
        yield return Wait.NextFrame;
        beenHitYetThisFrame = false;
    }

    /// Hits one hit box (a random one for a negative index).
    public void ApplyToHitbox(float damage, float force, System.Numerics.Vector3 direction, TargetScript? target, int index)
    {
        if (boxes.Length == 0) return;
        if (index < 0) index = TacticalDice.Index(boxes.Length);
        if (index >= boxes.Length) return;
        var hitBox = boxes[index];
        if (hitBox != null) hitBox.ApplyDamage(damage, force, direction, target);
    }

    // ---- death

    /// The death sequence, once, while enabled: the body goes limp, death handlers are told, the loot shows, the
    /// irritant wakes, the character's talk goes and the hooks run.
    public void TryKillAI(bool loading)
    {
        if (isDead || !Enabled) return;
        health = 0;
        isDead = true;
        IsLoadingDeath = loading;
        KillAI();
        var brain = Brain;
        if (brain != null) brain!.KillAI(loading && CanRemove);
        else
        {
            BaseScript.NotifyOnDeath(Object, loading);
            if (animator != null && animator!.Object != Object) BaseScript.NotifyOnDeath(animator!.Object, loading);
        }
        Enabled = false;
        if (box != null) box!.Object.SetActive(true);
        if (irritant != null) irritant!.Activate();
        if (npc != null) npc!.Object.SetActive(false);
        if (loading) onLoadedDead.Invoke();
        else onDeath.Invoke();
    }

    /// The body at death: its colliders on and on the dead layer, its bodies to the physics, the animator gone.
    public void KillAI()
    {
        if (!Enabled) return;
        foreach (var c in collidersToEnable)
        {
            if (c == null) continue;
            c.Enabled = true;
            c.Object.Layer = layerOfDead;
        }
        foreach (var body in rigidbodies)
        {
            if (body == null) continue;
            body.IsKinematic = false;
            body.ContinuousDetection = true;
        }
        if (rotateToAimGunScript != null) rotateToAimGunScript!.Enabled = false;
        if (animator != null) Destroy(animator);
        if (gunScript != null) gunScript!.Enabled = false;
        Enabled = false;
        // on the figure: the character's root goes inactive at death when the figure is apart from it
        var part = Array.Find(rigidbodies, b => b != null);
        var ragdoll = part == null ? null : part!.Object.GetInParents<Ragdoll>(includeInactive: true);
        if (ragdoll == null || !ragdoll!.Object.ActiveInHierarchy) return;
        ragdoll.Launch(resting ?? ComeToRest());
        resting = null;
    }

    // The body's rest watch, made at wake: its steps run only once it is launched, and a death makes none.
    IEnumerator? resting;

    // Under this speed (m/s) a dead body's part counts as still.
    const float RestSpeed = 0.25f;

    /// Puts the dead body to sleep once all its parts have been nearly still for a second: a ragdoll whose limb
    /// trembles against the ground otherwise stays awake for good, and every awake part costs the physics
    /// step its contacts and sweeps. A blow wakes it again, and it comes to rest again after.
    IEnumerator ComeToRest()
    {
        var check = Wait.Seconds(0.5f);
        int still = 0;
        while (true)
        {
            yield return check;
            bool awake = false, moving = false;
            foreach (var body in rigidbodies)
            {
                if (body == null || body.IsKinematic || body.IsSleeping) continue;
                awake = true;
                if (body.Velocity.LengthSquared() > RestSpeed * RestSpeed) moving = true;
            }
            still = awake && !moving ? still + 1 : 0;
            if (still < 2) continue;
            foreach (var body in rigidbodies)
                if (body != null && !body.IsKinematic) body.Sleep();
            still = 0;
        }
    }

    /// Whether a dead body may go: it holds no quest items.
    /// Whether the death under way, or the last one, comes from a loaded save.
    public bool IsLoadingDeath { get; private set; }

    public bool CanRemove => box == null || box!.QuestItemsCount == 0;

    public void OnDeath()
    {
        if (isNotifiedaboutDeath) return;
        isNotifiedaboutDeath = true;
        SetVariable(variableToSet);
    }

    public void NotifyKilledByPlayer() => SetVariable(variableToSetIfKilledByPlayer);

    /// Sets a database variable: a flag becomes true, a number grows by one.
    public static void SetVariable(DatabaseVaribleReference? variableToBeSet)
    {
        if (variableToBeSet is null) return;
        var variable = variableToBeSet.Variable;
        switch (variable)
        {
            case null: return;
            case BoolDatabaseVariable b: b.Value = true; break;
            case IntegerDatabaseVariable i: i.Value++; break;
            default: Log.Error("Unsupported variable type"); break;
        }
    }

    // ---- roster

    string INPCStateSaver.Tag => StateTag;
    public object? SaveInfo => GetState();
    public object? GetState() => new HealthState { health = health, isAllowedToBeKilled = isAllowedToBeKilled };

    public void Restore(object? obj)
    {
        if (obj is HealthState state) StartRoutine(RestoreLater(state));
        else Log.Error($"{DisplayText}: a saved health state was expected, not {obj?.GetType().Name ?? "nothing"}");
    }

    public IEnumerator RestoreState(NPCStateSaver.State state)
    {
        if (state.GetState(out HealthState? restored) && restored is not null) Apply(restored, destroyWhenGone: false);
        yield break;
    }

    IEnumerator RestoreLater(HealthState state)
    {
        yield return Wait.NextFrame;
        Apply(state, destroyWhenGone: true);
    }

    void Apply(HealthState state, bool destroyWhenGone)
    {
        isAllowedToBeKilled = state.isAllowedToBeKilled;
        health = state.health;
        if (health <= 0 && !isDead && Enabled) TryKillAI(true);
        if (!destroyWhenGone || !CanRemove || health > 0) return;
        var saver = Get<NPCSaver>();
        if (saver != null)
            for (int i = 0; i < saver!.RelatedTransformsCount; i++)
            {
                var related = saver!.GetRelatedTransform(i);
                if (related != null) Destroy(related!.Object);
            }
        Destroy(Object);
    }

    /// The saved state of a character's health.
    [StoreRecord]
    public class HealthState
    {
        public float health;
        public bool isAllowedToBeKilled;
    }
}
