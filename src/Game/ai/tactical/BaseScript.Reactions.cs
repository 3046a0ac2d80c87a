using System.Collections;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using TypeReference = Fallow.Game.WorldMachine.TypeReference;

namespace Fallow.Game.Drelmak;

// The brain's reactions and combat actions, its death and its saved record.
public partial class BaseScript
{
    /// Roster tag of the saved state.
    public const string StateTag = "BaseScriptState";

    // The handlers of each death notice in progress, kept for the next deaths (main thread only).
    static readonly List<List<IAiDeathHandler>> deathHandlers = new();
    static int deathDepth;

    bool cycleStarted;
    Action<Player?>? m_OnPlayerInView, m_OnPlayerOutOfView;

    // ---- engaging and targets

    /// Starts fighting, unless fighting already or the weapon handler says there is no weapon.
    public void StartEngage()
    {
        if (engaging) return;
        var anim = Anim;
        if (anim != null && anim!.WeaponHandler != null && !anim.WeaponHandler!.HasWeapon) return;
        if (anim != null) anim!.SetEngaging();
        if (audioScript != null) audioScript!.PlaySpottedAudio();
        engaging = true;
        if (canOverrideBehaviour) SetBehaviour();
        SetSpeed(runSpeed);
        if (!usingDynamicObject && !isMeleeing && HeadLook != null) HeadLook!.Activate();
    }

    public void EndEngage()
    {
        if (!engaging) return;
        var anim = Anim;
        if (anim != null) anim!.SetDisengage();
        if (HeadLook != null) HeadLook!.Deactivate();
        engaging = false;
        if (canOverrideBehaviour) SetBehaviour();
        if (anim != null)
        {
            isSprinting = false;
            anim!.StopSprinting();
        }
        if (Gun != null) Gun!.EndEngage();
    }

    /// The enemy to fight and the point to aim the line of sight at.
    public void SetMyTarget(Transform enemy, Transform? losTarget)
    {
        targetTransform = enemy;
        if (HeadLook != null) HeadLook!.SetTargetTransform(enemy);
        if (Gun != null) Gun!.AssignTarget(enemy, losTarget);
    }

    public void RemoveMyTarget() => targetTransform = null;

    // ---- melee

    /// The melee attack: the character stops, the animation plays, and the blow lands after
    /// `timeUntilMeleeDamageIsDealt` when the target is still in reach.
    public IEnumerator AttackInMelee()
    {
        isMeleeing = true;
        if (HeadLook != null) HeadLook!.Deactivate();
        SetSpeed(0);
        var anim = Anim;
        if (anim != null) StartRoutine(anim!.StartMelee());
        yield return Wait.Seconds(timeUntilMeleeDamageIsDealt);
        DealDamage(meleeDamage, meleeRange, targetTransform == null ? Vector3.Zero : targetTransform!.Position);
        // Without an animation nothing would end the attack.
        if (anim == null) StopMelee();
    }

    /// The blow: `meleeDamage` to the own target's current enemy when the target stands within the melee
    /// range (squared already); a blow with no enemy deals nothing.
    public void DealDamage(float damage, float range, Vector3 enemyPos)
    {
        if (targetTransform == null || DistanceSquaredTo(targetTransform!.Position) > meleeRange) return;
        var own = Own;
        var enemy = own == null || own!.currentEnemyTarget is null ? null : own.currentEnemyTarget.targetScript;
        if (enemy == null) return;
        enemy!.ApplyDamage(meleeDamage, own);
    }

    public void StopMelee()
    {
        SetProperSpeed();
        isMeleeing = false;
        if (HeadLook != null) HeadLook!.Activate();
    }

    // ---- dodging

    /// A dodge when the target can see the character from far enough, nothing holds it and the gun is quiet.
    public void CheckToSeeIfWeShouldDodge()
    {
        if (!shouldTryAndDodge || myTransform == null || targetTransform == null || inCover || isDodging || isSprinting
            || IsStaggered || !canOverrideBehaviour) return;
        if (Gun != null && Gun!.IsFiring()) return;
        var from = myTransform!.Position + dodgeClearHeightCheckPos;
        var to = targetTransform!.Position;
        if ((to - myTransform.Position).LengthSquared() <= minDistToDodge * minDistToDodge) return;
        if (Physics.Linecast(from, to, layerMask.Value, TriggerRule.Ignore)) return;
        ForceDodge(false);
    }

    /// Dodges now with the lock set; without `ignoreTime` only when dodging is allowed at the moment.
    public void ForceDodge(bool ignoreTime)
    {
        if (!ignoreTime && !shouldTryAndDodge) return;
        SetOverrideBehaviour(GetNewBehaviour(AIBehaviour.Dodging), true);
        var wait = spareDodgeWaits.Count > 0 ? spareDodgeWaits.Pop() : new WaitBetweenDodges(this);
        wait.Reset();
        Launch(wait, nameof(WaitBetweenDodges));   // nothing waits on it or stops it by handle
    }

    // The waits between dodges and a dodge's steps as records kept for the next dodge once they have run (one
    // stopped on the way is dropped), as a character dodges all fight long; made with the character, so that its
    // first dodge makes none either. Room for two waits, as a forced dodge may overlap one.
    readonly Stack<WaitBetweenDodges> spareDodgeWaits = new(2);
    internal Dodge.SetDodge? spareDodgeSteps = new();

    public BaseScript()
    {
        spareDodgeWaits.Push(new WaitBetweenDodges(this));
        spareHearings.Push(new Hearing(this));
        spareHearings.Push(new Hearing(this));
    }

    /// No dodge for `dodgingTime` + `timeBetweenLoSDodges` after one that found dodging allowed.
    sealed class WaitBetweenDodges : IEnumerator
    {
        readonly BaseScript brain;
        int step;

        public WaitBetweenDodges(BaseScript brain) => this.brain = brain;

        public object? Current { get; private set; }

        public void Reset() { step = 0; Current = null; }

        public bool MoveNext()
        {
            var b = brain;
            switch (step)
            {
                case 0:
                    if (!b.shouldTryAndDodge) return Yield(2, Wait.NextFrame);
                    b.shouldTryAndDodge = false;
                    return Yield(1, Wait.Seconds(b.dodgingTime + b.timeBetweenLoSDodges));
                case 1:
                    b.shouldTryAndDodge = true;
                    return Yield(2, Wait.NextFrame);
                case 2:
                    step = 3;
                    Current = null;
                    b.spareDodgeWaits.Push(this);
                    return false;
            }
            return false;
        }

        bool Yield(int next, object wait) { step = next; Current = wait; return true; }
    }

    public bool CanTryDodge => shouldTryAndDodge;

    // ---- other reactions

    // Staggers and throws wait while the character dodges, strikes, crosses a link or sits in an advanced cover.
    bool CanReact()
    {
        var navigation = GetAgent();
        return !isDodging && !isMeleeing && !inParkour && !IsStaggered && (navigation == null || !navigation!.OnNavmeshLink())
               && !(useAdvancedCover && inCover);
    }

    public void StaggerAgent()
    {
        if (!CanReact()) return;
        SetOverrideBehaviour(GetNewBehaviour(AIBehaviour.Stagger), false);
    }

    public void ThrowGrenade(SceneObject grenade, Vector3 tPos, Transform spawnPos)
    {
        if (!CanReact()) return;
        grenadePrefab = grenade;
        targetPos = tPos;
        grenadeSpawn = spawnPos;
        SetOverrideBehaviour(GetNewBehaviour(AIBehaviour.ThrowGrenade), false);
    }

    public void StartParkour()
    {
        var current = Current;
        if (isDodging && current != null) current!.KillBehaviour();
        inParkour = true;
        SetOverrideBehaviour(GetNewBehaviour(AIBehaviour.Parkour), true);
    }

    /// Runs from the grenade, unless already running from one.
    public virtual void WarnOfGrenade(Transform grenade, float distance)
    {
        var current = Current;
        if (current != null && current!.GetType() == typeof(RunAwayFromGrenade)) return;
        if (!canOverrideBehaviour || !shouldRunFromGrenades) return;
        transformToRunFrom = grenade;
        distToRunFromGrenades = distance;
        SetOverrideBehaviour(GetNewBehaviour(AIBehaviour.RunFromGrenade), true);
    }

    // The noise investigation: the noise remembered and walked to.
    void InvestigateNoise(Vector3 position)
    {
        lastHeardNoisePos = position;
        SetOverrideBehaviour(GetNewBehaviour(AIBehaviour.InvestigateSound), false);
    }

    /// Investigates the noise a frame later, in a record kept for the next noise once it has run: every shot is
    /// a noise.
    internal void LaunchHearSound(Vector3 position)
    {
        var run = spareHearings.Count > 0 ? spareHearings.Pop() : new Hearing(this);
        lastHearing = run;
        run.Set(position);
        Launch(run, "HearSound");
    }

    // A target deaf after a noise starts no other for a while, but an ally's shout, heard while its own noise is
    // being taken in, may come before the deafness: two made with the character, and room for a few.
    readonly Stack<Hearing> spareHearings = new(SpareRoom);
    // more come back only when hearings overlap: those beyond the room are let go, so that the stack never grows
    internal const int SpareRoom = 4;
    // The last one launched: a noise heard as the character comes into play is stopped with its routines when
    // its cycle starts, before it acts, and its record is taken back then.
    Hearing? lastHearing;

    void TakeBackStoppedHearing()
    {
        if (lastHearing != null && spareHearings.Count < SpareRoom && !spareHearings.Contains(lastHearing)) spareHearings.Push(lastHearing);
        lastHearing = null;
    }

    sealed class Hearing : NextFrameStep
    {
        readonly BaseScript owner;
        Vector3 position;

        public Hearing(BaseScript owner) => this.owner = owner;
        public void Set(Vector3 at) { position = at; Reset(); }

        protected override void Act()
        {
            owner.InvestigateNoise(position);
            if (owner.spareHearings.Count < SpareRoom) owner.spareHearings.Push(this);
        }
    }

    /// Explosion damage: `damage` to the health, the creator's team turned hostile when it kills or tallies
    /// enough, the dead body pushed away from `position` with `power`, and the allies alerted.
    public virtual void DamageByExplosion(float damage, Vector3 position, float power, TargetScript? creator)
    {
        var own = Own;
        if (own != null) own!.CheckForLOSAwareness(true);
        Action? makeEnemy = creator == null || own == null ? null : () => TeamsInfo.Info.MakeEnemy(own!.myTeamID, creator!.myTeamID, false);
        var health = healthScript == null ? Get<HealthScript>() : healthScript;
        if (health != null)
        {
            health!.Damage(damage, makeEnemy);
            if (health.health <= 0)
                foreach (var body in health.rigidbodies)
                {
                    if (body == null) continue;
                    body.IsKinematic = false;
                    var away = body.Transform.Position - position;
                    if (away.LengthSquared() > 1e-8f) body.AddForce(Vector3.Normalize(away) * power, ForceMode.Impulse);
                }
            if (creator != null) health.RegisterDamage(creator!, damage, makeEnemy);
        }
        var controller = ControllerScript.CurrentController;
        if (controller != null) controller!.CreateAlert(GetTranform().Position, alertVoiceDistance, own == null ? null : own!.alliedTeamsIDs);
    }

    // ---- death

    // sent by name to the character's behaviours at its death; their receivers are looked up when it wakes
    const string DeathMessage = "OnAIDeath";

    /// The brain dies. With `shouldRemove` the body and the character go; otherwise, while enabled, the slot
    /// behaviours end, "OnAIDeath" is sent, the death handlers are told and the character stops.
    public void KillAI(bool shouldRemove)
    {
        var anim = Anim;
        var body = anim != null && anim!.myAIBodyTransform != null ? anim.myAIBodyTransform!.Object : null;
        if (shouldRemove)
        {
            if (body != null) Destroy(body);
            Destroy(Object);
            return;
        }
        if (!Enabled) return;
        if (combatBehaviour != null) combatBehaviour!.KillBehaviour();
        if (idleBehaviour != null) idleBehaviour!.KillBehaviour();
        Object.Message(DeathMessage);
        // The animator's object is told apart only when the character's own notice does not reach it.
        var animated = anim != null && anim!.animator != null ? anim.animator!.Object : null;
        if (animated != null && !IsWithin(animated!, Object)) NotifyOnDeath(animated!, false);
        NotifyOnDeath(Object, false);
        // A body that is the character's own object stays as the corpse: only the brain stops.
        if (body == null || body != Object) Object.SetActive(false);
        else Enabled = false;
    }

    static bool IsWithin(SceneObject child, SceneObject root)
    {
        for (var t = child.Transform; t != null; t = t.Parent)
            if (t.Object == root) return true;
        return false;
    }

    /// Tells every death handler among the active components of the object and its children.
    public static void NotifyOnDeath(SceneObject objectToNotify, bool shouldRemove)
    {
        // a list of its own: a handler may start another death notice
        if (deathDepth == deathHandlers.Count) deathHandlers.Add(new List<IAiDeathHandler>(10));
        var handlers = deathHandlers[deathDepth++];
        try
        {
            handlers.Clear();
            objectToNotify.CollectInChildren(handlers, includeInactive: false);
            for (int i = 0; i < handlers.Count; i++) handlers[i].OnAiDied(shouldRemove);
        }
        finally
        {
            handlers.Clear();
            deathDepth--;
        }
    }

    // ---- waiting for the player to talk

    public void OnPlayerInView(Player? player)
    {
        if (player == null || playersInView.Contains(player)) return;
        playersInView.Add(player!);
        AttemptToStartWaitForDialogue();
    }

    public void OnPlayerOutOfView(Player? player) { if (player != null) playersInView.Remove(player!); }

    public void AttemptToStartWaitForDialogue()
    {
        if (SceneLoadManager.LevelLoading || usingDynamicObject || engaging || IsWaitingForDialogue || IsAlerted) return;
        playersInView.RemoveAll(p => p == null);
        foreach (var player in playersInView.ToArray())
        {
            var playerTarget = player.TargetScript;
            if (playerTarget != null && Own != null && TargetScript.IsEnemies(playerTarget!, Own!)) return;
            var current = Current;
            if (current is PeacefulBehaviour peaceful && !peaceful.CanBeInterupted()) return;
            SetOverrideBehaviour(GetBehaviour<WaitForDialogue>(), false);
        }
    }

    public bool HasPlayerInViewField
    {
        get
        {
            foreach (var p in playersInView) if (p != null) return true;
            return false;
        }
    }

    public bool CanTalk => !engaging && !IsAlerted && !usingDynamicObject && !movingToDynamicObject && !IsTalking;

    // ---- dynamic objects

    public bool CanUseDynamicObject(DynamicObjectMarker marker)
        => !isDodging && (!marker.RequireEngaging || engaging) && canOverrideBehaviour && canUseDynamicObject;

    /// Uses the marker when the brain may; `cantOverride` locks the use.
    public bool SetDynamicObject(DynamicObjectMarker marker, bool cantOverride)
    {
        if (marker == null || !CanUseDynamicObject(marker)) return false;
        var use = GetNewBehaviour(AIBehaviour.UseDynamicObject) as DynamicObject;
        if (use == null) return false;
        SetOverrideBehaviour(use, cantOverride);
        use!.StartDynamicObject(marker);
        return true;
    }

    /// The marker on the object, used as above.
    public bool SetDynamicObject(SceneObject markerObject, bool cantOverride)
    {
        var marker = markerObject == null ? null : markerObject.Get<DynamicObjectMarker>();
        return marker != null && SetDynamicObject(marker!, cantOverride);
    }

    // ---- enabling

    protected override void OnEnabled()
    {
        npc = null;
        _ = NPC;
        var body = BodyObject;
        if (body != null && body != Object) body!.SetActive(true);
        if (dialogueViewField != null)
        {
            dialogueViewField!.onPlayerEnter += m_OnPlayerInView ??= OnPlayerInView;
            dialogueViewField.onPlayerExit += m_OnPlayerOutOfView ??= OnPlayerOutOfView;
        }
        // The first cycle starts when the brain starts, once the controller is known.
        if (cycleStarted) StartCycle();
    }

    protected override void OnDisabled()
    {
        var body = BodyObject;
        var health = healthScript == null ? null : healthScript;
        if (body != null && body != Object && health != null && !health!.IsDead) body!.SetActive(false);
        if (dialogueViewField != null)
        {
            dialogueViewField!.onPlayerEnter -= m_OnPlayerInView;
            dialogueViewField.onPlayerExit -= m_OnPlayerOutOfView;
        }
    }

    protected override void OnDestroyed()
    {
        var saver = Get<NPCSaver>();
        if (saver == null) return;
        for (int i = 0; i < saver!.RelatedTransformsCount; i++)
        {
            var related = saver.GetRelatedTransform(i);
            if (related != null) Destroy(related!.Object);
        }
    }

    SceneObject? BodyObject => Anim != null && Anim!.myAIBodyTransform != null ? Anim.myAIBodyTransform!.Object : null;

    // ---- saving

    string INPCStateSaver.Tag => StateTag;
    public object? SaveInfo => GetState();

    public object? GetState()
    {
        var state = new BaseScriptState
        {
            canOverrideBehaviour = canOverrideBehaviour,
            runOnAlertState = runOnAlert ? BaseScriptState.RunOnAlertSaveState.RunOnAlert : BaseScriptState.RunOnAlertSaveState.DoNothing,
        };
        var current = Current;
        if (usingOverrideBehaviour && current != null) state.currentOverrideBehaviour.Type = current!.GetType();
        return state;
    }

    public void Restore(object? obj)
    {
        if (obj is BaseScriptState state) state.Restore(this);
        else Log.Error($"{DisplayText}: a saved brain state was expected, not {obj?.GetType().Name ?? "nothing"}");
    }

    public IEnumerator RestoreState(NPCStateSaver.State state)
    {
        yield return null;
        if (state.GetState(out BaseScriptState? restored) && restored is not null) restored.Restore(this);
    }

    /// Whether a saved kind may come back as a behaviour: only the game's own tactical behaviours.
    internal static bool IsRestorableBehaviour(Type type)
        => typeof(CustomAIBehaviour).IsAssignableFrom(type) && !type.IsAbstract && type.Assembly == typeof(BaseScript).Assembly
           && type.Namespace == typeof(BaseScript).Namespace;

    /// The saved state of a brain: the override behaviour in force, the lock, and whether alerts make it walk.
    [StoreRecord]
    public class BaseScriptState
    {
        public enum RunOnAlertSaveState { None = 0, RunOnAlert = 1, DoNothing = 2 }

        public TypeReference currentOverrideBehaviour = new();
        public bool canOverrideBehaviour;
        public RunOnAlertSaveState runOnAlertState;

        /// Puts the override behaviour back (the game's tactical behaviours only), locked when it was, and the
        /// alert setting whenever the record has one.
        public void Restore(BaseScript script)
        {
            var reference = currentOverrideBehaviour;
            if (reference is not null && !string.IsNullOrEmpty(reference.TypeName))
            {
                Type? type = null;
                try { type = reference.Type; }
                catch (Exception) { type = null; }
                if (type is null || !IsRestorableBehaviour(type))
                    Log.Error($"A saved brain state names no tactical behaviour of the game: {reference.TypeName}");
                else
                {
                    var behaviour = script.Object.Get(type) as CustomAIBehaviour;
                    if (behaviour == null) behaviour = script.Object.Add(type) as CustomAIBehaviour;
                    if (behaviour != null)
                    {
                        behaviour!.baseScript = script;
                        behaviour.Initiate();
                        script.SetOverrideBehaviour(behaviour, !canOverrideBehaviour);
                    }
                }
            }
            if (runOnAlertState != RunOnAlertSaveState.None) script.runOnAlert = runOnAlertState == RunOnAlertSaveState.RunOnAlert;
        }
    }
}
