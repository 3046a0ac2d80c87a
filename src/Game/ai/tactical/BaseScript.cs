using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A tactical character's brain. It holds an idle, a combat, a tactical and an override behaviour and runs one
/// of them at a time; every `cycleTime` seconds its cycle steps that behaviour, decides sprinting and melee and
/// moves the character to the behaviour's target point. Reactions, combat actions, death and saving are in
/// the other half of the class.
public partial class BaseScript : Behaviour, INPCStateSaver, INPCStateProvider, Performance.IBehaviourLevelChangeListener
{
    public enum AIType { Berserker = 0, Tactical = 1, Custom = 2, Skirmish = 3 }

    public enum IdleBehaviour { Search = 1, Patrol = 2, Wander = 3, MoveToTransform = 4, Custom = 5 }

    public enum AIBehaviour
    {
        GoToMoveTarget = 0, Cover = 1, Search = 2, Dodging = 3, Patrolling = 4, Wander = 5, UseDynamicObject = 6,
        InvestigateSound = 7, Custom = 8, MoveToTransform = 9, RunFromGrenade = 10, Skirmish = 11, Parkour = 12,
        Stagger = 13, ThrowGrenade = 14,
    }

    /// The component each behaviour kind is made of; `Custom` and kinds missing here make nothing.
    static readonly Dictionary<AIBehaviour, Type> behaviourTypes = new()
    {
        [AIBehaviour.GoToMoveTarget] = typeof(ChargeTarget),
        [AIBehaviour.Cover] = typeof(BattleBehaviour),
        [AIBehaviour.Search] = typeof(Search),
        [AIBehaviour.Dodging] = typeof(Dodge),
        [AIBehaviour.Patrolling] = typeof(Patrol),
        [AIBehaviour.Wander] = typeof(Wander),
        [AIBehaviour.UseDynamicObject] = typeof(DynamicObject),
        [AIBehaviour.InvestigateSound] = typeof(InvestigateSound),
        [AIBehaviour.MoveToTransform] = typeof(MoveToTransform),
        [AIBehaviour.RunFromGrenade] = typeof(RunAwayFromGrenade),
        [AIBehaviour.Skirmish] = typeof(Skirmish),
        [AIBehaviour.Parkour] = typeof(Parkour),
        [AIBehaviour.Stagger] = typeof(Stagger),
        [AIBehaviour.ThrowGrenade] = typeof(ThrowGrenade),
    };

    /// During an alert the character walks about (true) or stands still as an obstacle; saved.
    public bool runOnAlert = true;
    public GunScript? gunScript;
    public SoundScript? audioScript;
    public RotateToAimGunScript? headLookScript;
    public AnimationScript? animationScript;
    public CoverFinderScript? coverFinderScript;
    [Transient] public HealthScript? healthScript;
    /// Reports the player coming into and leaving talking range.
    public ViewField? dialogueViewField;
    /// The current enemy, set and cleared by the target.
    [Transient] public Transform? targetTransform;
    /// Obstacles of line tests: the controller's.
    [Transient] public LayerMask layerMask;
    public NavmeshInterface? navmeshInterfaceClass;
    [Transient] public Transform? myTransform;
    [Transient] public TargetScript? myTargetScript;
    /// Radius within which allies hear this character call out.
    public float alertVoiceDistance = 40;
    public float alertTime = 15;
    [Transient] public float origAgentStoppingDist;
    /// Metres per second.
    public float sprintSpeed = 6, runSpeed = 5, alertSpeed = 4, idleSpeed = 3;
    public AIType myAIType = AIType.Tactical;
    public IdleBehaviour myIdleBehaviour = IdleBehaviour.Wander;
    [Transient] public bool engaging;
    /// Seconds between cycle steps.
    public float cycleTime = 0.2f;
    public float radiusToCallOffSearch = 5;
    [Transient] public Vector3? lastHeardNoisePos;
    [Transient] public bool inCover;
    [Transient] public CoverNodeScript? currentCoverNodeScript;
    public float timeBetweenSafetyChecks = 1;
    [Transient] public Vector3? currentCoverNodePos;
    [Transient] public Vector3 currentCoverNodeFiringPos;
    public float maxTimeInCover = 10, minTimeInCover = 5;
    /// Whether the character may fire from its cover; shields breaking clear it.
    [Transient] public bool shouldFireFromCover = true;
    [Transient] public bool foundDynamicCover;
    public float minDistToTargetIfNotInCover = 25;
    public bool useAdvancedCover;
    /// Dodge speed, sampled at a random time; its value at time 1 is the run-from-grenade speed.
    public Curve dodgingSpeed = Curve.Linear(0, 0.5f, 1, 6);
    public float dodgingTime = 0.5f;
    [Transient] public Vector3 dodgingTarget;
    public float dodgingClearHeight = 1;
    [Transient] public Vector3 dodgeClearHeightCheckPos;
    [Transient] public float origAcceleration;
    [Transient] public float timeUntilNextDodge;
    public float timeBetweenLoSDodges = 4;
    [Transient] public bool shouldTryAndDodge = true;
    [Transient] public bool isDodging;
    public float minDistToDodge = 5;
    [Transient] public NPC? npc;
    public float closeEnoughToPatrolNodeDist = 5;
    public float minPatroolDelay = 0.5f, maxPatroolDelay = 5;
    public Transform?[] patrolNodes = Array.Empty<Transform?>();
    public bool shouldShowPatrolPath;
    public float wanderDiameter = 50;
    public float distToChooseNewWanderPoint = 4;
    public Transform? keyTransform;
    /// Performance rating at or above which the slow cycle is used.
    public float performantModeLevel = 3;
    [Transient] public bool usePerformantMode;
    public bool canMelee;
    public float meleeDamage = 100;
    public float timeBetweenMelees = 2;
    /// Metres; holds the squared range once the brain is made.
    public float meleeRange = 2;
    public float timeUntilMeleeDamageIsDealt = 0.2f;
    [Transient] public bool isMeleeing;
    public bool canSprint;
    /// Metres; holds the squared distance once the brain is made.
    public float distFromTargetToSprint = 25;
    public float minSkirmishDistFromTarget = 7, maxSkirmishDistFromTarget = 20;
    public bool canCrossBehindTarget = true;
    public float maxTimeToWaitAtEachSkirmishPoint = 3;
    [Transient] public List<Player> playersInView = new();
    [Transient] public CapsuleCollider? capsule;
    /// Seconds between cycle steps in performant mode.
    public float perfCycleTime = 2;
    [Transient] public CustomAIBehaviour? currentBehaviour;
    [Transient] public bool canOverrideBehaviour = true;
    [Transient] public CustomAIBehaviour? idleBehaviour, combatBehaviour, tacticalBehaviour;
    [Transient] public bool usingOverrideBehaviour;
    [Transient] public bool isSprinting;
    [Transient] public Transform? transformToRunFrom;
    public float distToRunFromGrenades = 10;
    public bool shouldRunFromGrenades = true;
    [Transient] public string? dynamicObjectAnimation;
    [Transient] public bool usingDynamicObject, movingToDynamicObject;
    public bool canUseDynamicObject = true;
    [Transient] public bool inParkour;
    public bool canParkour;
    public float staggerSpeed = 4;
    public float staggerTime = 1.5f;
    public float minDistRequiredToStagger = 2;
    [Transient] public SceneObject? grenadePrefab;
    [Transient] public Vector3 targetPos;
    [Transient] public Transform? grenadeSpawn;
    public float grenadeDelay = 0.25f, remainingAnimDelay = 0.25f;

    /// The radius of the movement capsule the brain gives the character: the human agent's.
    const float CapsuleRadius = 0.35f;

    // ---- set-up

    // the behaviour components a brain adds in play, on a character's first reaction or prop use: the engine's
    // look at their callbacks is made once, when the first brain wakes
    static bool typesPrepared;

    static void PrepareBehaviourTypes()
    {
        typesPrepared = true;
        foreach (var type in behaviourTypes.Values) PrepareType(type);
        PrepareType(typeof(AlertAndCheck));
        PrepareType(typeof(WaitForDialogue));
        PrepareType(typeof(TalkWithSomeone));
        PrepareCall(typeof(TalkWithSomeone), nameof(TalkWithSomeone.SetIsTalking));
        PrepareCall(typeof(TalkWithSomeone), nameof(TalkWithSomeone.Finish));
        foreach (var type in behaviourTypes.Values) PrepareMessage(type, DeathMessage);
        PrepareMessage(typeof(AlertAndCheck), DeathMessage);
        PrepareMessage(typeof(WaitForDialogue), DeathMessage);
        PrepareMessage(typeof(TalkWithSomeone), DeathMessage);
    }

    protected override void OnWake()
    {
        if (!typesPrepared) PrepareBehaviourTypes();
        myTransform = Transform;
        timeUntilNextDodge = timeBetweenLoSDodges * TacticalDice.Value;
        dodgeClearHeightCheckPos = new Vector3(0, dodgingClearHeight, 0);
        distFromTargetToSprint *= distFromTargetToSprint;
        meleeRange *= meleeRange;
        if (navmeshInterfaceClass == null) navmeshInterfaceClass = Get<NavmeshInterface>();
        if (navmeshInterfaceClass == null) navmeshInterfaceClass = Object.Add<NavmeshInterface>();
        navmeshInterfaceClass!.Initialize(Object);
        origAgentStoppingDist = navmeshInterfaceClass.GetStoppingDistance();
        if (idleSpeed > runSpeed) idleSpeed = runSpeed;
        if (HeadLook != null) HeadLook!.Deactivate();
        Object.PrepareMessage(DeathMessage);
        MakeSpares();
    }

    protected override void OnStart()
    {
        healthScript = Get<HealthScript>();
        var constraints = new SceneObject("Constraints") { Layer = zu_Layer.NPCCollider };
        constraints.Transform.SetParent(Transform, false);
        constraints.Transform.LocalPosition = Vector3.Zero;
        constraints.Transform.LocalRotation = Quaternion.Identity;
        constraints.Add<RigidBody>().IsKinematic = true;
        capsule = constraints.Add<CapsuleCollider>();
        capsule.Height = 2;
        capsule.Radius = CapsuleRadius;
        capsule.Center = new Vector3(0, 1, 0);
        constraints.Add<NPCIdProvider>().Init(NPC);
        SetObstacleState(false);
        GetDefaultBehaviours();
        var controller = ControllerScript.CurrentController;
        if (controller == null)
        {
            Enabled = false;
            return;
        }
        layerMask = controller!.layerMask;
        StartCycle();
    }

    void StartCycle()
    {
        cycleStarted = true;
        StopAllRoutines();
        TakeBackStoppedHearing();
        StartRoutine(ControllerScript.pMode ? "PerformanceAICycle" : "AICycle");
    }

    public void UpdateBehaviour(float rating) => usePerformantMode = performantModeLevel <= rating;

    // ---- the cycle

    IEnumerator AICycle()
    {
        while (SceneLoadManager.LevelLoading) yield return Wait.NextFrame;
        var wait = Wait.Seconds(usePerformantMode ? perfCycleTime : cycleTime);
        while (Enabled)
        {
            var current = Current;
            if (current != null) current!.AICycle();
            if (!isDodging)
            {
                bool meleeStarted = false;
                if (myTransform != null && targetTransform != null && canMelee && !isMeleeing
                    && DistanceSquaredTo(targetTransform!.Position) < meleeRange)
                {
                    isSprinting = false;
                    if (Anim != null) Anim!.StopSprinting();
                    SetProperSpeed();
                    StartRoutine(AttackInMelee());
                    meleeStarted = true;
                }
                current = Current;
                if (!meleeStarted && !isMeleeing && current != null
                    && DistanceSquaredTo(current!.TargetVector) > distFromTargetToSprint && canSprint && engaging)
                {
                    if (Anim != null) Anim!.StartSprinting();
                    SetSprintSpeed();
                    if (HeadLook != null) HeadLook!.Deactivate();
                }
            }
            MoveAI();
            current = Current;
            if (targetTransform == null && !engaging)
            {
                isSprinting = false;
                if (Anim != null) Anim!.StopSprinting();
            }
            else if (current == null || DistanceSquaredTo(current!.TargetVector) < distFromTargetToSprint && engaging && !isDodging)
            {
                isSprinting = false;
                if (Anim != null) Anim!.StopSprinting();
                SetProperSpeed();
                if (!usingDynamicObject && !isMeleeing && !inParkour && HeadLook != null) HeadLook!.Activate();
            }
            yield return wait;
        }
    }

    // The slow cycle of the controller's performance mode: no sprinting and no melee.
    IEnumerator PerformanceAICycle()
    {
        while (SceneLoadManager.LevelLoading) yield return Wait.NextFrame;
        var wait = Wait.Seconds(perfCycleTime);
        while (Enabled)
        {
            var current = Current;
            if (current != null) current!.AICycle();
            if (HeadLook != null)
            {
                if (targetTransform != null && engaging && !usingDynamicObject && !isMeleeing && !inParkour && !isDodging) HeadLook!.Activate();
                else HeadLook!.Deactivate();
            }
            MoveAI();
            yield return wait;
        }
    }

    protected override void OnAfterFrame()
    {
        var current = Current;
        if (current != null) current!.EachFrame();
        else
        {
            canOverrideBehaviour = true;
            SetBehaviour();
        }
        var navigation = GetAgent();
        bool onLink = navigation != null && navigation!.OnNavmeshLink();
        if (onLink && !inParkour && canParkour) StartParkour();
        if (!inCover && !ControllerScript.pMode && !inParkour && !isDodging && !isMeleeing && !IsStaggered && !onLink
            && targetTransform != null && shouldTryAndDodge && engaging)
        {
            if (timeUntilNextDodge >= 0) timeUntilNextDodge -= GameTime.Delta;
            if (timeUntilNextDodge < 0)
            {
                CheckToSeeIfWeShouldDodge();
                timeUntilNextDodge = timeBetweenLoSDodges * TacticalDice.Value;
            }
        }
    }

    float DistanceSquaredTo(Vector3 point) => (point - GetTranform().Position).LengthSquared();

    // ---- behaviour slots

    CustomAIBehaviour? Current => currentBehaviour == null ? null : currentBehaviour;

    public void SetIdleBehaviour(CustomAIBehaviour c)
    {
        idleBehaviour = c;
        if (canOverrideBehaviour) SetBehaviour();
    }

    public void SetCombatBehaviour(CustomAIBehaviour c)
    {
        combatBehaviour = c;
        if (canOverrideBehaviour) SetBehaviour();
    }

    public void SetTacticalBehaviour(CustomAIBehaviour c)
    {
        tacticalBehaviour = c;
        if (!engaging) StartEngage();
        if (canOverrideBehaviour) SetBehaviour();
    }

    /// The choice: the tactical behaviour, else the combat one while engaging, else the idle one; with none of
    /// them nothing changes.
    public void SetBehaviour()
    {
        SetProperSpeed();
        CustomAIBehaviour? chosen = tacticalBehaviour != null ? tacticalBehaviour
            : engaging && combatBehaviour != null ? combatBehaviour
            : idleBehaviour != null ? idleBehaviour : null;
        if (chosen == null) return;
        SetCurrentBehaviour(chosen!);
    }

    /// Makes the behaviour current; the outgoing one's end hook runs once, while replacing is allowed.
    public void SetCurrentBehaviour(CustomAIBehaviour b)
    {
        var current = Current;
        if (current != null && canOverrideBehaviour && !ReferenceEquals(current, b)) current!.OnEndBehaviour();
        if (canOverrideBehaviour) usingOverrideBehaviour = false;
        currentBehaviour = b;
    }

    /// Puts a reaction in front of the slots, unless the current one is locked; `cantOverride` locks it until
    /// it ends itself.
    public void SetOverrideBehaviour(CustomAIBehaviour? b, bool cantOverride = false)
    {
        if (!canOverrideBehaviour || b == null) return;
        usingOverrideBehaviour = true;
        var current = Current;
        if (current != null && !ReferenceEquals(current, b)) current!.OnEndBehaviour();
        canOverrideBehaviour = !cantOverride;
        currentBehaviour = b;
    }

    /// Ends the override behaviour, as when it ends itself.
    public void KillOverrideBehaviour()
    {
        var current = Current;
        if (!usingOverrideBehaviour || current == null) return;
        current!.KillBehaviour();
    }

    /// The behaviour ended itself: the slot is empty until the next choice, and unlocked.
    public void OnBehaviourDisabled(CustomAIBehaviour b)
    {
        if (!ReferenceEquals(currentBehaviour, b)) return;
        currentBehaviour = null;
        canOverrideBehaviour = true;
        usingOverrideBehaviour = false;
    }

    public bool hasOverrideBehaviour() => !canOverrideBehaviour;
    public bool CanOverrideBehaviour => canOverrideBehaviour;

    public CustomAIBehaviour? GetIdleBehaviour() => myIdleBehaviour switch
    {
        IdleBehaviour.Search => GetNewBehaviour(AIBehaviour.Search),
        IdleBehaviour.Patrol => GetNewBehaviour(AIBehaviour.Patrolling),
        IdleBehaviour.Wander => GetNewBehaviour(AIBehaviour.Wander),
        IdleBehaviour.MoveToTransform => GetNewBehaviour(AIBehaviour.MoveToTransform),
        _ => null,
    };

    public CustomAIBehaviour? GetCombatBehaviour() => myAIType switch
    {
        AIType.Berserker => GetNewBehaviour(AIBehaviour.GoToMoveTarget),
        AIType.Tactical => GetNewBehaviour(AIBehaviour.Cover),
        AIType.Skirmish => GetNewBehaviour(AIBehaviour.Skirmish),
        _ => null,
    };

    public void GetDefaultBehaviours()
    {
        combatBehaviour = GetCombatBehaviour();
        if (canOverrideBehaviour) SetBehaviour();
        idleBehaviour = GetIdleBehaviour();
        if (canOverrideBehaviour) SetBehaviour();
    }

    /// The behaviour component of a kind; "Unknown behaviour" for kinds that make none.
    public CustomAIBehaviour? GetNewBehaviour(AIBehaviour kind)
    {
        if (behaviourTypes.TryGetValue(kind, out var type)) return GetBehaviour(type);
        Log.Error("Unknown behaviour " + kind);
        return null;
    }

    /// The character's behaviour of that type: taken from the object, added when missing, initiated every
    /// time it is handed out.
    public CustomAIBehaviour? GetBehaviour(Type type)
    {
        if (!typeof(CustomAIBehaviour).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error("Behaviour should be inherited from CustomAIBehaviour");
            return null;
        }
        var behaviour = Object.Get(type) as CustomAIBehaviour;
        if (behaviour == null) behaviour = TakeSpare(type) ?? Object.Add(type) as CustomAIBehaviour;
        if (behaviour == null) return null;
        behaviour!.Initiate();
        return behaviour;
    }

    // The reactions a character takes on its first need of them in play, made when it wakes and added then as
    // new ones would be; a dodge ends by destroying itself and comes back here as the next one.
    static readonly Type[] spareKinds =
        { typeof(Dodge), typeof(InvestigateSound), typeof(AlertAndCheck), typeof(Stagger), typeof(TalkWithSomeone), typeof(WaitForDialogue), typeof(DynamicObject) };
    readonly CustomAIBehaviour?[] spares = new CustomAIBehaviour?[spareKinds.Length];

    void MakeSpares()
    {
        for (int i = 0; i < spareKinds.Length; i++) spares[i] = (CustomAIBehaviour)Object.MakeSpare(spareKinds[i]);
    }

    CustomAIBehaviour? TakeSpare(Type type)
    {
        int i = Array.IndexOf(spareKinds, type);
        if (i < 0 || spares[i] is not { } spare) return null;
        spares[i] = null;
        if (spare is Dodge dodge) dodge.MakeFresh();
        return Object.AddAgain(spare) ? spare : null;
    }

    /// A reaction destroyed at its end, to be added again at the next need.
    internal void KeepSpare(CustomAIBehaviour b)
    {
        int i = Array.IndexOf(spareKinds, b.GetType());
        if (i >= 0) spares[i] = b;
    }

    public T? GetBehaviour<T>() where T : CustomAIBehaviour => GetBehaviour(typeof(T)) as T;

    public bool IsCurrentBehaviourOfType<T>() where T : CustomAIBehaviour => Current is T;

    public bool IsAlerted => Current is AlertAndCheck;
    public bool IsStaggered => Current is Stagger;
    public bool IsTalking => Current is TalkWithSomeone;
    public bool IsWaitingForDialogue => Current is WaitForDialogue;
    public bool Engaging => engaging;
    public bool IsInBattle => engaging;
    public bool IsSprinting => isSprinting;
    public string BehaviourName => Current == null ? "none" : Current!.GetType().Name;

    /// Whether the brain runs: it exists and is enabled.
    public bool isCurrentlyActive => Enabled && Object.ActiveInHierarchy;

    /// The navigation goes to the current behaviour's target point.
    public void MoveAI()
    {
        var current = Current;
        var navigation = GetAgent();
        if (!Enabled || current == null || navigation == null) return;
        navigation!.SetDestination(current!.TargetVector);
    }

    // ---- speeds and small accessors

    public void SetProperSpeed()
    {
        var navigation = GetAgent();
        if (navigation != null) navigation!.SetSpeed(engaging ? runSpeed : idleSpeed);
    }

    public void SetSpeed(float x)
    {
        var navigation = GetAgent();
        if (navigation != null) navigation!.SetSpeed(x);
    }

    public void SetRunSpeed() => SetSpeed(runSpeed);
    public void SetAlertSpeed() => SetSpeed(alertSpeed);

    public void SetSprintSpeed()
    {
        SetSpeed(sprintSpeed);
        isSprinting = true;
    }

    public void SetMaxDodgeSpeed() => SetSpeed(dodgingSpeed.Evaluate(1));

    public void SetOrigStoppingDistance()
    {
        var navigation = GetAgent();
        if (navigation != null) navigation!.SetStoppingDistance(origAgentStoppingDist);
    }

    /// With the agent off a standing character blocks others as an obstacle.
    public void SetObstacleState(bool state)
    {
        var navigation = GetAgent();
        if (navigation != null) navigation!.SetState(!state);
    }

    public NavmeshInterface? GetAgent()
    {
        if (navmeshInterfaceClass == null) navmeshInterfaceClass = Get<NavmeshInterface>();
        return navmeshInterfaceClass == null ? null : navmeshInterfaceClass;
    }

    public Vector3 GetEyePos() => Own == null || Own!.eyeTransform == null ? Transform.Position : Own.eyeTransform!.Position;
    public List<int>? GetEnemyTeamIDs() => Own == null ? null : Own!.enemyTeamsIDs;
    public List<int>? GetEnemyIDsFromTargetObj() => GetEnemyTeamIDs();
    public List<int>? GetAlliedIDs() => Own == null ? null : Own!.alliedTeamsIDs;
    public List<int>? GetAlliedIDsFromTargetObject() => GetAlliedIDs();
    public Transform GetTranform() => myTransform == null ? Transform : myTransform!;
    public float MaxSpeed() => runSpeed;
    public LayerMask GetLayerMask() => layerMask;
    public float GetWanderDiameter() => wanderDiameter;
    public float GetDistToChooseNewWanderPoint() => distToChooseNewWanderPoint;
    public Vector3? GetCurrentCoverNodePos() => currentCoverNodePos;

    public TargetScript? TargetScript => Own;

    /// The character's trade and dialogue part, among the children of the body, else of the character.
    public NPC? NPC
    {
        get
        {
            if (npc != null) return npc;
            var body = Anim != null && Anim!.myAIBodyTransform != null ? Anim.myAIBodyTransform! : Transform;
            npc = body.Object.GetInChildren<NPC>(includeInactive: true);
            // A detached body leaves the character's own children, where the talking part may sit.
            if (npc == null && body != Transform) npc = Object.GetInChildren<NPC>(includeInactive: true);
            return npc == null ? null : npc;
        }
    }

    public virtual void SetTargetObj(TargetScript target) => myTargetScript = target;
    public void ShouldFireFromCover(bool b) => shouldFireFromCover = b;
    public bool UsingDynamicObject() => usingDynamicObject;
    public bool HaveCover() => currentCoverNodeScript != null || foundDynamicCover;
    public bool CanStartCommand() => !IsStaggered && !isDodging && !inParkour && !usingDynamicObject;

    TargetScript? Own => myTargetScript == null ? null : myTargetScript;
    AnimationScript? Anim => animationScript == null ? null : animationScript;
    RotateToAimGunScript? HeadLook => headLookScript == null ? null : headLookScript;
    GunScript? Gun => gunScript == null ? null : gunScript;
}
