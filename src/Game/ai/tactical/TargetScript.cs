using System.Collections;
using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game.Drelmak;

/// What makes an object an AI target: its team, its personal relations to whole teams, its registration with
/// the scene's tactical AI controller and, for a character with a brain, its perception: the enemies in range,
/// the targets it noticed by sight or sound with where it last saw them, and the enemy it hands to the brain.
public class TargetScript : Behaviour, IAnimalDeathHandler, IAiDeathHandler, IEnableAIHandler, IStartNPCHandler,
    Performance.IBehaviourLevelChangeListener, INPCStateSaver, INPCStateProvider, IEnableHandler
{
    /// Roster tag of the saved state.
    public const string StateTag = "Target state";

    /// Target choice and noticing run only while set.
    public bool aiEnabled;
    /// The point registered with the controller and used as own position; the own transform when unset.
    public Transform? targetObjectTransform;
    /// The point others aim their line of sight at; `targetObjectTransform` when unset.
    public Transform? myLOSTarget;
    /// Divides the squared distance in target choice; below 0 the target is hidden from the controller's queries.
    public float targetPriority = 1;
    /// Multiplies the sight range of those who look at this target.
    public float distanceScaler = 1;
    /// The brain; looked up on the same object when unset.
    public BaseScript? myAIBaseScript;
    /// The object whose health takes `ApplyDamage`; the own object when unset.
    public SceneObject? healthScriptHolder;
    /// A hit by a member of the player's team fails the game.
    public bool canFailGameOnHit;
    /// This character's death fails the game.
    public bool canFailGameOnDeath;
    /// The hit boxes among the object's children, collected when it is made.
    [Transient] public List<HitBox> myHitboxes = new();
    /// Layers given to the hit boxes when this target is, or is not, the player's enemy.
    public int enemyLayer = zu_Layer.EnemyHitBox, friendLayer = zu_Layer.FriendHitBox;
    /// Team id in the relation table.
    public int myTeamID;
    /// Covers are no use against this target: the tactical characters fighting it dodge instead.
    public bool dontUseCoversAgainstThis;
    [Transient] public List<int> alliedTeamsIDs = new();
    /// The teams hostile to this one, from the relation table.
    [Transient] public List<int> enemyTeamsIDs = new();
    /// Designer's personal relations, copied into `relationInfo` when the object is made.
    public List<RelationInfo> initialRelationInfo = new();
    /// Personal relations in force.
    [Transient] public HashSet<RelationInfo> relationInfo = new(new RelationInfoEqualityComparer());
    /// Targets this character is aware of, with where each was last seen (same index).
    // the lists below have room from the start: they first fill when the character notices someone, in play
    [Transient] public List<Target> listOfCurrentlyNoticedTargets = new(16);
    [Transient] public List<Vector3> lastKnownTargetPositions = new(16);
    /// Registered enemies within `maxDistToNoticeTarget`.
    [Transient] public List<Target> enemyTargets = new(16);
    /// The result of the last target choice.
    [Transient] public Target? currentEnemyTarget;
    public float timeBetweenTargetChecksIfEngaging = 7;
    public float timeBetweenTargetChecksIfNotEngaging = 12;
    public float timeBetweenLOSChecks = 0.5f;
    public float timeBetweenPerformantLOSChecks = 3;
    /// Rating at or above which the slower sight period is used.
    public float performantLevel = 3;
    public bool usePerformantMode;
    /// Radius in which allies are told of this character's enemy.
    public float shoutDist = 50;
    /// Seconds of deafness after reacting to a sound.
    public float timeBetweenReactingToSounds = 15;
    [Transient] public bool shouldReactToNewSound = true;
    /// Origin and forward of sight; `targetObjectTransform` when unset.
    public Transform? eyeTransform;
    /// Full view angle, degrees.
    public float myFieldOfView = 130;
    [Transient] public float effectiveFOV;
    /// Lead factor of `AimPosition` on the navigation agent's velocity.
    public float speedScaler = 0.1f;
    /// Gives the velocity for `AimPosition`; the object's own when unset.
    public NavAgent? agent;
    /// Obstacles of sight lines; the controller's when there is one.
    [Transient] public LayerMask layerMask = new(1 << zu_Layer.Default);
    public bool canAcceptDynamicObjectRequests;
    /// Range of the enemy list and base sight range.
    public float maxDistToNoticeTarget = 9999;
    [Transient] public bool isPlaying = true;
    /// How far a noticed target may move from where it was last seen before it is forgotten.
    public float distToLoseAwareness = 35;
    [Transient] public List<Target> tempTargets = new(16);

    // Shared by every target's enemy-list refresh; one runs at a time, on the main thread.
    static readonly List<Target> tempListOflastTargets = new(64);
    static readonly List<Vector3> tempListOfLastKnownPositions = new(64);

    int myUniqueID;
    Action? m_UpdateTeams;
    readonly Predicate<Target> m_IsEnemyOfMine;

    /// The brain: the designer's, else the one on the object.
    public BaseScript? Brain
    {
        get
        {
            if (myAIBaseScript == null) myAIBaseScript = Get<BaseScript>();
            return myAIBaseScript == null ? null : myAIBaseScript;
        }
    }

    Transform Own => targetObjectTransform == null ? Transform : targetObjectTransform!;
    Transform? Eye => eyeTransform == null ? null : eyeTransform;

    protected override void OnWake()
    {
        if (initialRelationInfo.Count > 0)
        {
            relationInfo = new HashSet<RelationInfo>(initialRelationInfo, new RelationInfoEqualityComparer());
            TeamsInfo.UpdateDueToChange();
        }
        myHitboxes = GetAllInChildren<HitBox>(includeInactive: true);
        if (targetObjectTransform == null) targetObjectTransform = Transform;
        if (myLOSTarget == null) myLOSTarget = targetObjectTransform;
        if (eyeTransform == null) eyeTransform = targetObjectTransform;
        if (healthScriptHolder == null) healthScriptHolder = Object;
        if (agent == null) agent = Get<NavAgent>();
        var controller = ControllerScript.CurrentController;
        if (controller != null) layerMask = controller!.GetLayerMask();
        effectiveFOV = myFieldOfView * 0.5f;
        UpdateTeamsStatus();
        var brain = Brain;
        if (brain != null) brain!.SetTargetObj(this);
    }

    // Every enabled target, so that a controller of a level loaded around a kept one (the player) takes it too.
    static readonly List<TargetScript> enabledTargets = new();

    [Engine.Hosting.RunAtEngineStart]
    static void ForgetTargets() => enabledTargets.Clear();

    /// The targets enabled now, in the order they were enabled.
    internal static IReadOnlyList<TargetScript> EnabledTargets => enabledTargets;

    protected override void OnEnabled()
    {
        isPlaying = true;
        if (!enabledTargets.Contains(this)) enabledTargets.Add(this);
        TeamsInfo.OnChanged += m_UpdateTeams ??= UpdateTeamsStatus;
        UpdateTeamsStatus();
        var controller = ControllerScript.CurrentController;
        // A level without tactical AI has no controller; that is no fault, so nothing is logged.
        if (controller != null) JoinController(controller!);
        StartLoops();
    }

    /// Registers with the controller (once; a registered target keeps its number) and takes its sight obstacles.
    internal void JoinController(ControllerScript controller)
    {
        layerMask = controller.GetLayerMask();
        myUniqueID = controller.AddTarget(myTeamID, Own, this);
    }

    protected override void OnDisabled()
    {
        enabledTargets.Remove(this);
        TeamsInfo.OnChanged -= m_UpdateTeams;
        if (isPlaying) RemoveThisTargetFromPLay();
    }

    protected override void OnQuit() => isPlaying = false;

    void StartLoops()
    {
        if (Brain == null) return;
        StopAllRoutines();
        StartRoutine(SightLoop());
        StartRoutine(TargetChoiceLoop());
    }

    IEnumerator SightLoop()
    {
        yield return Wait.Seconds(TacticalDice.Value);
        var brain = Brain;
        while (brain != null && brain!.isCurrentlyActive)
        {
            CheckForLOSAwareness(brain!.Engaging);
            yield return Wait.Seconds(usePerformantMode ? timeBetweenPerformantLOSChecks : timeBetweenLOSChecks);
            brain = Brain;
        }
    }

    IEnumerator TargetChoiceLoop()
    {
        yield return Wait.Seconds(TacticalDice.Value);
        var brain = Brain;
        while (brain != null && brain!.isCurrentlyActive)
        {
            yield return Wait.Seconds(brain!.Engaging ? timeBetweenTargetChecksIfEngaging : timeBetweenTargetChecksIfNotEngaging);
            ChooseTarget();
            brain = Brain;
        }
    }

    /// Takes this target out of the controller's registry; the others refresh their enemy lists.
    public void RemoveThisTargetFromPLay()
    {
        var controller = ControllerScript.CurrentController;
        if (controller != null) controller!.RemoveTargetFromTargetList(myUniqueID);
    }

    /// Hides the target from the controller's range and team queries; it still hears sounds.
    public void SetInactive() => targetPriority = -1;

    /// The number the controller gave this target (0 when it is not registered).
    public int GetUniqueID() => myUniqueID;

    public List<Target> EnemyTargets => enemyTargets;
    public List<int> GetAlliedTeamIDs() => alliedTeamsIDs;
    public List<int> GetEnemyTeamIDs() => enemyTeamsIDs;

    /// This target's entry of the relation table, or none when the table lists no team of its id.
    public Team? Team => TeamsInfo.Info.GetTeamById(myTeamID);

    /// Where to aim: the target transform, led by the navigation agent's velocity when there is one.
    public Vector3 AimPosition
    {
        get
        {
            var at = Own.Position;
            return agent != null ? at + agent!.Velocity * speedScaler : at;
        }
    }

    // ---- teams and relations

    /// Refills the team lists from the relation table, forgets what was noticed, refreshes the enemy list, looks
    /// round (with a brain) and sets the hit boxes' layers.
    public void UpdateTeamsStatus()
    {
        var table = TeamsInfo.Info;
        table.GetEnemies(myTeamID, enemyTeamsIDs);
        table.GetOther(enemyTeamsIDs, alliedTeamsIDs);
        enemyTargets.Clear();
        listOfCurrentlyNoticedTargets.Clear();
        lastKnownTargetPositions.Clear();
        UpdateEnemyAndAllyLists();
        var brain = Brain;
        if (brain != null) CheckForLOSAwareness(brain!.Engaging);
        UpdateHitBoxLayers();
    }

    /// Puts the hit boxes on the enemy layer when this target is the player's enemy, else the friend layer. A
    /// dead character's boxes keep the layer its death gave them.
    void UpdateHitBoxLayers()
    {
        var player = Player.Instance;
        if (player == null) return;
        var playerTarget = player!.TargetScript;
        if (playerTarget == null || myHitboxes.Count == 0) return;
        var health = healthScriptHolder == null ? null : healthScriptHolder!.Get<HealthScript>();
        if (health != null && health!.IsDead) return;
        int layer = IsEnemies(this, playerTarget!) ? enemyLayer : friendLayer;
        foreach (var box in myHitboxes)
            if (box != null) box.Object.Layer = layer;
    }

    /// Walks the few records in place: asked for every pair of targets, it must not build a record each time.
    public bool IsPersonalRelation(int team, RelationInfo.Relation relation)
    {
        if (relationInfo.Count == 0) return false;
        foreach (var r in relationInfo)
            if (r.Team == team && r.RelationToFraction == relation) return true;
        return false;
    }

    public bool IsPersonalEnemy(int team) => IsPersonalRelation(team, RelationInfo.Relation.Enemy);
    public bool IsPersonalFriend(int team) => IsPersonalRelation(team, RelationInfo.Relation.Friend);

    /// Replaces this target's relation to the team and makes every target refresh.
    public void SetPersonalRelation(int team, RelationInfo.Relation relation)
    {
        RemoveRelationToTeam(team);
        relationInfo.Add(new RelationInfo(new FractionReference(team), relation));
        TeamsInfo.UpdateDueToChange();
    }

    /// Drops both relations to the team, without a notice.
    public void RemoveRelationToTeam(int team)
    {
        relationInfo.Remove(new RelationInfo(new FractionReference(team), RelationInfo.Relation.Enemy));
        relationInfo.Remove(new RelationInfo(new FractionReference(team), RelationInfo.Relation.Friend));
    }

    /// Personal enmity of either side first, then personal friendship of either side, then the relation table.
    /// There is no neutral answer.
    public static RelationInfo.Relation GetPersonalRelationBetween(TargetScript first, TargetScript second)
    {
        if (first.IsPersonalEnemy(second.myTeamID) || second.IsPersonalEnemy(first.myTeamID)) return RelationInfo.Relation.Enemy;
        if (first.IsPersonalFriend(second.myTeamID) || second.IsPersonalFriend(first.myTeamID)) return RelationInfo.Relation.Friend;
        return TeamsInfo.Info.IsEnemy(second.myTeamID, first.myTeamID) ? RelationInfo.Relation.Enemy : RelationInfo.Relation.Friend;
    }

    public static bool IsEnemies(TargetScript first, TargetScript second)
        => GetPersonalRelationBetween(first, second) == RelationInfo.Relation.Enemy;

    public static bool IsFriends(TargetScript first, TargetScript second)
        => GetPersonalRelationBetween(first, second) == RelationInfo.Relation.Friend;

    bool IsFriendOfMine(Target t) => t.targetScript != null && IsFriends(this, t.targetScript);

    // ---- perception

    /// Refills the enemy list from the controller (with a brain only) and keeps, of the noticed targets, those
    /// still listed as enemies, with where they were last seen.
    public void UpdateEnemyAndAllyLists()
    {
        var brain = Brain;
        if (brain == null) return;
        var controller = ControllerScript.CurrentController;
        if (controller == null) { Log.Error("No AI controller in the scene"); return; }
        controller!.GetCurrentTargetsInRange(null, enemyTargets, Own.Position, maxDistToNoticeTarget,
            m_IsEnemyOfMine);
        if (enemyTargets.Count == 0 && !brain!.IsAlerted) brain!.EndEngage();

        tempListOflastTargets.Clear();
        tempListOfLastKnownPositions.Clear();
        tempListOflastTargets.AddRange(listOfCurrentlyNoticedTargets);
        tempListOfLastKnownPositions.AddRange(lastKnownTargetPositions);
        listOfCurrentlyNoticedTargets.Clear();
        lastKnownTargetPositions.Clear();
        for (int i = 0; i < tempListOflastTargets.Count; i++)
        {
            var former = tempListOflastTargets[i];
            foreach (var t in enemyTargets)
            {
                if (t.uniqueIdentifier != former.uniqueIdentifier) continue;
                if (t.targetScript != null && IsEnemies(t.targetScript, this))
                {
                    listOfCurrentlyNoticedTargets.Add(t);
                    lastKnownTargetPositions.Add(i < tempListOfLastKnownPositions.Count ? tempListOfLastKnownPositions[i] : t.transform.Position);
                }
                break;
            }
        }
        tempListOflastTargets.Clear();
        tempListOfLastKnownPositions.Clear();
    }

    /// Whether a line from the eye to the point is clear of the sight obstacles.
    public bool CanSeePoint(Vector3 point)
    {
        var eye = Eye;
        if (eye == null) return false;
        return !Physics.Linecast(eye!.Position, point, layerMask.Value, TriggerRule.Ignore);
    }

    // the copy of the enemy list a sight check walks once it notices someone, kept between checks
    List<Target>? losScratch = new(16);

    /// Notices the enemies in sight: within range, in the view cone (or all round) and on a clear line.
    public void CheckForLOSAwareness(bool shouldCheck360Degrees)
    {
        var ui = UIManager.Instance;
        if (ui == null || ui!.IsSplashScreenActive) return;
        var eye = Eye;
        if (eye == null) return;
        var brain = Brain;
        var eyeAt = eye!.Position;
        var forward = eye!.Forward;
        // Noticing may choose a target, which refreshes the enemy list: the walk goes on over a copy from the
        // first target noticed. Most checks notice none and copy nothing. The copy is kept between checks.
        var list = enemyTargets;
        List<Target>? copy = null;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.targetScript == null || t.transform == null || IsFriendOfMine(t)) continue;
            float range = maxDistToNoticeTarget;
            if (brain != null && (brain!.IsAlerted || brain!.IsInBattle)) range *= 3;
            range *= t.targetScript.distanceScaler;
            var at = t.transform.Position;
            var d = at - eyeAt;
            if (d.LengthSquared() >= range * range) continue;
            if (!shouldCheck360Degrees && Angle(forward, d) >= effectiveFOV) continue;
            // one already noticed would be turned away: no line to cast for it
            if (!CouldNotice(t) || !CanSeePoint(at)) continue;
            if (copy is null)
            {
                copy = losScratch ?? new List<Target>(16);
                losScratch = null;
                copy.AddRange(list);
                list = copy;
            }
            NoticeATarget(t, true);
        }
        if (copy is not null)
        {
            copy.Clear();
            losScratch = copy;
        }
        RemoveGoneNoticed();
        if (brain != null && listOfCurrentlyNoticedTargets.Count == 0 && !brain!.IsAlerted)
        {
            brain!.EndEngage();
            listOfCurrentlyNoticedTargets.Clear();
            lastKnownTargetPositions.Clear();
        }
    }

    static float Angle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1, 1)) * 180f / MathF.PI;
    }

    void RemoveGoneNoticed()
    {
        for (int i = listOfCurrentlyNoticedTargets.Count - 1; i >= 0; i--)
            if (listOfCurrentlyNoticedTargets[i].targetScript == null)
            {
                listOfCurrentlyNoticedTargets.RemoveAt(i);
                if (i < lastKnownTargetPositions.Count) lastKnownTargetPositions.RemoveAt(i);
            }
    }

    // Noticed targets that moved farther than `distToLoseAwareness` from where they were last seen are forgotten;
    // the others are seen where they are when the line to them is clear. Which were in sight is kept by index
    // for the target choice that follows at once.
    void KeepAwareness()
    {
        RemoveGoneNoticed();
        noticedInSight.Clear();
        float limit = distToLoseAwareness * distToLoseAwareness;
        for (int i = 0; i < listOfCurrentlyNoticedTargets.Count; i++)
        {
            var t = listOfCurrentlyNoticedTargets[i];
            if (t.transform == null) { noticedInSight.Add(false); continue; }
            var at = t.transform.Position;
            if ((at - lastKnownTargetPositions[i]).LengthSquared() <= limit)
            {
                bool seen = CanSeePoint(at);
                noticedInSight.Add(seen);
                if (seen) lastKnownTargetPositions[i] = at;
            }
            else
            {
                listOfCurrentlyNoticedTargets.RemoveAt(i);
                lastKnownTargetPositions.RemoveAt(i);
                i--;
            }
        }
        var brain = Brain;
        if (listOfCurrentlyNoticedTargets.Count == 0 && (brain == null || !brain!.IsAlerted))
        {
            if (brain != null) brain!.EndEngage();
            listOfCurrentlyNoticedTargets.Clear();
            lastKnownTargetPositions.Clear();
        }
    }

    readonly List<bool> noticedInSight = new(16);

    /// Chooses the enemy to fight among the noticed targets: the visible one of the lowest squared distance over
    /// priority, else the last invisible one; hands it to the brain.
    public void ChooseTarget()
    {
        if (!aiEnabled || Eye == null) return;
        currentEnemyTarget = null;
        KeepAwareness();
        var own = Own.Position;
        Target? chosen = null;
        bool visibleChosen = false;
        float bestScore = 0;
        // nothing moves between the awareness pass and this one: its lines to the same points still hold
        for (int i = 0; i < listOfCurrentlyNoticedTargets.Count; i++)
        {
            var t = listOfCurrentlyNoticedTargets[i];
            if (t.targetScript == null || IsFriendOfMine(t) || t.uniqueIdentifier == myUniqueID || t.transform == null) continue;
            var at = t.transform.Position;
            if (noticedInSight[i])
            {
                float score = (at - own).LengthSquared() / t.targetScript.targetPriority;
                if (!visibleChosen || score < bestScore || bestScore == 0)
                {
                    chosen = t;
                    bestScore = score;
                    visibleChosen = true;
                }
            }
            else if (!visibleChosen) chosen = t;
        }

        if (chosen is not null)
        {
            currentEnemyTarget = chosen;
            AlertAlliesOfEnemy();
            if (chosen.targetScript != null && IsEnemies(chosen.targetScript, this))
            {
                HandToBrain(chosen);
                return;
            }
            currentEnemyTarget = null;
        }

        if (listOfCurrentlyNoticedTargets.Count > 0)
        {
            enemyTargets.RemoveAll(t => t.targetScript == null || t.transform == null);
            tempTargets.Clear();
            foreach (var t in listOfCurrentlyNoticedTargets)
                if (t.targetScript != null && IsEnemies(t.targetScript, this)) tempTargets.Add(t);
            // The fallback draws from the noticed enemies just gathered; none when there are none.
            if (enemyTargets.Count > 0 && tempTargets.Count > 0) currentEnemyTarget = tempTargets[TacticalDice.Index(tempTargets.Count)];
        }

        if (currentEnemyTarget is not null) HandToBrain(currentEnemyTarget);
        else
        {
            var brain = Brain;
            if (brain != null) brain!.RemoveMyTarget();
            UpdateEnemyAndAllyLists();
        }
    }

    void HandToBrain(Target target)
    {
        var brain = Brain;
        if (brain == null || target.targetScript == null) return;
        brain!.SetMyTarget(target.transform, target.targetScript.myLOSTarget);
    }

    /// Becomes aware of a target (not itself, not a friend, not one already noticed); with `updateTarget` the
    /// target choice runs at once and the brain starts engaging.
    public void NoticeATarget(Target newTarget, bool updateTarget)
    {
        if (AddNoticed(newTarget) && updateTarget) Engage();
    }

    /// Notices each of the targets as `NoticeATarget` does, choosing once after them all and only when one of
    /// them was new (an ally's call for help repeats the enemies it already knows every cycle).
    public void NoticeTargets(List<Target> targets)
    {
        bool added = false;
        for (int i = 0; i < targets.Count; i++) added |= AddNoticed(targets[i]);
        if (added) Engage();
    }

    bool AddNoticed(Target newTarget)
    {
        if (!CouldNotice(newTarget)) return false;
        lastKnownTargetPositions.Add(newTarget.transform == null ? Vector3.Zero : newTarget.transform.Position);
        listOfCurrentlyNoticedTargets.Add(newTarget);
        return true;
    }

    // Whether AddNoticed would take the target: not itself, not one noticed already, not a friend. The list
    // comes before the relations: allies' calls for help mostly repeat enemies already noticed.
    bool CouldNotice(Target newTarget)
    {
        if (!aiEnabled || newTarget.uniqueIdentifier == myUniqueID) return false;
        foreach (var t in listOfCurrentlyNoticedTargets)
            if (t.uniqueIdentifier == newTarget.uniqueIdentifier) return false;
        return newTarget.targetScript != null && !IsFriendOfMine(newTarget);
    }

    void Engage()
    {
        ChooseTarget();
        var brain = Brain;
        if (brain != null && !brain!.Engaging) brain!.StartEngage();
    }

    /// A sound at the point: a character that is not engaging looks all round and goes to investigate, then
    /// ignores sounds for `timeBetweenReactingToSounds`.
    public void HearSound(Vector3 soundPos)
    {
        var brain = Brain;
        if (brain == null || !shouldReactToNewSound || brain!.Engaging) return;
        CheckForLOSAwareness(true);
        brain!.LaunchHearSound(soundPos);
        brain!.SetAlertSpeed();
        var deafness = spareDeafness.Count > 0 ? spareDeafness.Pop() : new Deafness(this);
        deafness.Reset();
        Launch(deafness, nameof(Deafness));
    }

    // Deaf to new sounds for `timeBetweenReactingToSounds`, in a record kept for the next sound once it has run.
    // Deaf, the target hears nothing that would start another, but an ally's shout heard while its own noise is
    // being taken in comes before the deafness: two made with the character, and room for a few.
    // Deafnesses overlap when something else lets the target hear again before one ends (a fight makes hundreds):
    // those beyond the room are let go, so that the stack never grows.
    readonly Stack<Deafness> spareDeafness = new(BaseScript.SpareRoom);

    sealed class Deafness : IEnumerator
    {
        readonly TargetScript owner;
        int step;

        public Deafness(TargetScript owner) => this.owner = owner;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                owner.shouldReactToNewSound = false;
                Current = Wait.Seconds(owner.timeBetweenReactingToSounds);
                return true;
            }
            if (step == 1)
            {
                step = 2;
                Current = null;
                owner.shouldReactToNewSound = true;
                if (owner.spareDeafness.Count < BaseScript.SpareRoom) owner.spareDeafness.Push(this);
            }
            return false;
        }

        public void Reset() { step = 0; Current = null; }
    }

    // Allies within `shoutDist` that are enemies of the current enemy hear of it.
    void AlertAlliesOfEnemy()
    {
        var enemy = currentEnemyTarget;
        if (enemy is null || enemy.transform == null || enemy.targetScript == null) return;
        var controller = ControllerScript.CurrentController;
        if (controller == null) return;
        // The enemy in a field and one kept test, not a closure each call; a call inside the shout (an ally
        // choosing at once) puts back the enemy of the call around it.
        var outer = alertedAbout;
        alertedAbout = enemy.targetScript;
        try
        {
            controller!.CreateSound(enemy.transform.Position, shoutDist,
                m_IsAllyAgainstAlerted);
        }
        finally { alertedAbout = outer; }
    }

    TargetScript? alertedAbout;
    readonly Func<Target, bool> m_IsAllyAgainstAlerted;

    bool IsEnemyOfMine(Target t) => t.targetScript != null && IsEnemies(this, t.targetScript);
    bool IsAllyAgainstAlerted(Target t) => t.targetScript != null && IsFriends(t.targetScript, this) && IsEnemies(t.targetScript, alertedAbout!);

    // The records a character's first shout and first noise use are made with it, not in the fight.
    public TargetScript()
    {
        m_IsEnemyOfMine = IsEnemyOfMine;
        m_IsAllyAgainstAlerted = IsAllyAgainstAlerted;
        spareDeafness.Push(new Deafness(this));
        spareDeafness.Push(new Deafness(this));
    }

    /// A grenade lands near: the brain may run from it.
    public void WarnOfGrenade(Transform grenade, float distance)
    {
        var brain = Brain;
        if (brain != null) brain!.WarnOfGrenade(grenade, distance);
    }

    /// Asks the brain to use a dynamic object; false unless this target accepts such requests.
    public bool UseDynamicObject(SceneObject marker)
    {
        var brain = Brain;
        return canAcceptDynamicObjectRequests && brain != null && brain!.SetDynamicObject(marker, true);
    }

    public void UpdateBehaviour(float rating) => usePerformantMode = performantLevel <= rating;

    // ---- damage

    /// A blow dealt by `creator`: the holder's health takes it (or the holder gets "Damage"), then the
    /// protected-character check runs.
    public void ApplyDamage(float damage, TargetScript? creator)
    {
        var holder = healthScriptHolder == null ? Object : healthScriptHolder!;
        var health = holder.Get<IDamagable>();
        if (health != null) health.Damage(damage, creator == null ? null : creator!.Transform, DamageInfo.DamageType.Physical, creator);
        else holder.Message("Damage", damage);
        CheckShouldFailGame(creator);
    }

    /// Fails the game when this character is protected and `creator` is of the player's team. A side whose team
    /// the table does not list is of no team.
    public void CheckShouldFailGame(TargetScript? creator)
    {
        if (creator == null || !canFailGameOnHit) return;
        if (IsOfPlayersTeam(creator!)) FailGame();
    }

    internal static bool IsOfPlayersTeam(TargetScript creator)
    {
        var player = Player.Instance;
        if (player == null) return false;
        var playerTarget = player!.TargetScript;
        if (playerTarget == null) return false;
        var playerTeam = playerTarget!.Team;
        var creatorTeam = creator.Team;
        return playerTeam is not null && creatorTeam is not null && playerTeam.id == creatorTeam.id;
    }

    static void FailGame()
    {
        var player = Player.Instance;
        if (player != null) player!.FailGame();
    }

    // ---- hooks

    public void EnableAI() => aiEnabled = true;

    public void StartNPC() => aiEnabled = true;

    public void OnObjectEnabled()
    {
        aiEnabled = true;
        UpdateTeamsStatus();
        StartLoops();
    }

    public void OnAiDied(bool isLoading)
    {
        if (canFailGameOnDeath && !isLoading) FailGame();
    }

    // A creature's death: the target goes with it.
    void IAnimalDeathHandler.OnDeath()
    {
        Destroy(this);
        if (canFailGameOnDeath) FailGame();
    }

    // ---- roster

    string INPCStateSaver.Tag => StateTag;

    public object? SaveInfo => GetState();

    public object? GetState() => new TargetState
    {
        id = myTeamID,
        failOnHit = canFailGameOnHit,
        failOnDeath = canFailGameOnDeath,
        version = 1,
        relationInfo = relationInfo.ToList(),
    };

    public void Restore(object? obj)
    {
        if (obj is TargetState state) Restore(state);
        else Log.Error($"{DisplayText}: a saved target state was expected, not {obj?.GetType().Name ?? "nothing"}");
    }

    public IEnumerator RestoreState(NPCStateSaver.State state)
    {
        if (state.GetState(out TargetState? restored) && restored is not null) Restore(restored);
        yield break;
    }

    void Restore(TargetState state)
    {
        myTeamID = state.id;
        if (state.version > 0)
        {
            canFailGameOnDeath = state.failOnDeath;
            canFailGameOnHit = state.failOnHit;
        }
        relationInfo = new HashSet<RelationInfo>(state.relationInfo ?? new List<RelationInfo>(), new RelationInfoEqualityComparer());
        UpdateTeamsStatus();
    }

    /// The saved state of a target: its team, the two fail flags and its personal relations.
    [StoreRecord]
    public class TargetState
    {
        public int id;
        public bool failOnHit;
        public bool failOnDeath;
        public int version;
        public List<RelationInfo>? relationInfo = new();
    }

    /// One personal relation towards a team.
    [StoreRecord]
    public struct RelationInfo : IEquatable<RelationInfo>
    {
        public enum Relation { Enemy = 4096, Friend = 8192 }

        public FractionReference Fraction;
        public Relation RelationToFraction;

        public RelationInfo(FractionReference fraction, Relation relation)
        {
            Fraction = fraction;
            RelationToFraction = relation;
        }

        [JsonIgnore] public readonly int Team => Fraction is null ? -1 : Fraction.Reference;

        // The team id and the relation in one number. Equality compares both apart: from team 4096 on the OR
        // can give two different relations one code.
        public override readonly int GetHashCode() => Team | (int)RelationToFraction;
        public readonly bool Equals(RelationInfo other) => Team == other.Team && RelationToFraction == other.RelationToFraction;
        public override readonly bool Equals(object? obj) => obj is RelationInfo r && Equals(r);
    }

    /// Compares relation records by team and relation.
    public sealed class RelationInfoEqualityComparer : IEqualityComparer<RelationInfo>
    {
        public bool Equals(RelationInfo x, RelationInfo y) => x.Equals(y);
        public int GetHashCode(RelationInfo obj) => obj.GetHashCode();
    }

    /// The save files' converter for sets of relation records: a set is written as one JSON string holding
    /// the JSON array of its records (members by name, no type names), and read back from such a string
    /// wherever a set is expected.
    public sealed class RelationInfoSerializer : JsonConverter
    {
        public override bool CanConvert(Type objectType) => objectType == typeof(HashSet<RelationInfo>);

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            if (value is not HashSet<RelationInfo> set) { writer.WriteNull(); return; }
            writer.WriteValue(FieldJson.Write(set.ToList()));
        }

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            if (reader.TokenType != JsonToken.String)
                throw new JsonSerializationException($"A relation set is stored as text, not {reader.TokenType}");
            if (!FieldJson.TryRead((string)reader.Value!, out List<RelationInfo>? list, out string? error))
                throw new JsonSerializationException($"A relation set can't be read: {error}");
            return new HashSet<RelationInfo>(list ?? new List<RelationInfo>(), new RelationInfoEqualityComparer());
        }
    }
}
