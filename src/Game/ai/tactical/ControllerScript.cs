using System.Collections;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The scene's one tactical AI controller: the registry of the scene's AI targets, cover nodes, occupied dynamic
/// cover spots and parkour links, and the service that lists targets by team and distance, spreads alerts to
/// characters and lets them hear sounds.
public class ControllerScript : Behaviour
{
    /// The tag of the controller's object.
    public const string ControllerTag = "AI Controller";

    /// Dynamic cover spots closer than this count as one (squared when the controller is made).
    public float minDistForDynamicCoverSimilarity = 3;
    /// Sight obstacles handed to every target.
    public LayerMask layerMask = new(1 << zu_Layer.Default);
    /// Brains pick their slower cycle when set.
    public bool usePerformanceMode;
    /// Designer distance for parkour.
    public float maximumtDistForParkour = 3;

    /// The performance mode of the scene's controller, for the brains.
    public static bool pMode;

    static ControllerScript? current;
    static Scene? searchedIn;   // the active scene the last search found nothing in

    readonly List<Target> currentTargets = new();
    readonly List<CoverNodeScript> coverNodeScripts = new();
    readonly List<Vector3> currentDynamicCoverSpots = new();
    readonly List<TacticalNavLink> parkourLinks = new();
    readonly List<Target> alertTargets = new();
    int currentID;
    Action? m_UpdateInfo;

    /// The scene's controller: found once by a search of the loaded scenes and cached; none when there is none.
    /// A scene without one is searched once, not at every shot.
    public static ControllerScript? CurrentController
    {
        get
        {
            if (current != null) return current;
            var active = Scenes.Active;
            if (ReferenceEquals(searchedIn, active)) return null;
            current = EngineObject.FindFirst<ControllerScript>();
            searchedIn = current == null ? active : null;
            return current == null ? null : current;
        }
    }

    protected override void OnWake()
    {
        if (current == null) { current = this; searchedIn = null; }
        Object.Tag = ControllerTag;
        pMode = usePerformanceMode;
        minDistForDynamicCoverSimilarity *= minDistForDynamicCoverSimilarity;
    }

    protected override void OnEnabled()
    {
        // Targets enabled before this level's controller was (the player, kept across the load) join it here;
        // the level's own ones that enable later join it themselves.
        foreach (var target in TargetScript.EnabledTargets.ToArray())
            if (target != null && (current == null || ReferenceEquals(current, this))) target.JoinController(this);
        UpdateAllEnemiesEnemyLists();
        EventManager.Instance.OnLevelReloadEnd += m_UpdateInfo ??= UpdateInfo;
    }

    protected override void OnDisabled()
    {
        if (m_UpdateInfo != null) EventManager.Instance.OnLevelReloadEnd -= m_UpdateInfo;
    }

    // ---- targets

    /// Registers a target and answers its number; a target registered already keeps its number. The team id is
    /// not stored: the target script carries it.
    public int AddTarget(int id, Transform transformToAdd, TargetScript script)
    {
        foreach (var t in currentTargets)
            if (ReferenceEquals(t.targetScript, script)) return t.uniqueIdentifier;
        currentID++;
        currentTargets.Add(new Target(currentID, transformToAdd, script));
        // the kept copies take the whole registry without growing in a fight
        foreach (var copy in spareCopies) copy.EnsureCapacity(currentTargets.Count);
        UpdateAllEnemiesEnemyLists();
        return currentID;
    }

    /// Removes every entry whose target script has that number; the others then refresh their enemy lists.
    public void RemoveTargetFromTargetList(int id)
    {
        // in place and in order, as RemoveAll would, without a closure over the id at each death
        int kept = 0;
        for (int i = 0; i < currentTargets.Count; i++)
        {
            var t = currentTargets[i];
            if (t.targetScript == null || t.targetScript.GetUniqueID() == id) continue;
            currentTargets[kept++] = t;
        }
        if (kept == currentTargets.Count) return;
        currentTargets.RemoveRange(kept, currentTargets.Count - kept);
        UpdateAllEnemiesEnemyLists();
    }

    /// The first entry of that target script, or none.
    public Target? GetTarget(TargetScript script)
    {
        foreach (var t in currentTargets)
            if (ReferenceEquals(t.targetScript, script)) return t;
        return null;
    }

    /// The registry itself, in registration order.
    public List<Target> GetCurrentTargets() => currentTargets;

    /// Empties `targets`, then appends in registry order each active target within `radius` of `position`
    /// (boundary included) whose team is listed (every team without a list) and that `match` accepts.
    public void GetCurrentTargetsInRange(List<int>? ids, List<Target> targets, Vector3 position, float radius, Predicate<Target>? match)
    {
        targets.Clear();
        float r2 = radius * radius;
        // By index: a predicate may read the registry, never change it.
        for (int i = 0; i < currentTargets.Count; i++)
        {
            var t = currentTargets[i];
            if (!IsActive(t) || t.transform == null) continue;
            var d = t.transform.Position - position;
            // Each axis first: most targets are far off along one of them.
            if (d.X * d.X > r2 || d.Y * d.Y > r2 || d.Z * d.Z > r2 || d.LengthSquared() > r2) continue;
            if (ids is not null && !IsMatchID(ids, t)) continue;
            if (match is not null && !match(t)) continue;
            targets.Add(t);
        }
    }

    /// As `GetCurrentTargetsInRange` without the distance test.
    public void GetCurrentTargetsWighIDs(List<int>? ids, List<Target> targets, Func<Target, bool>? match)
    {
        targets.Clear();
        targets.EnsureCapacity(currentTargets.Count);   // one step to room for all, not one per doubling
        for (int i = 0; i < currentTargets.Count; i++)
        {
            var t = currentTargets[i];
            if (!IsActive(t)) continue;
            if (ids is not null && !IsMatchID(ids, t)) continue;
            if (match is not null && !match(t)) continue;
            targets.Add(t);
        }
    }

    /// The same, into one of the controller's kept lists, for a pass that walks them at once and then gives the
    /// list back with GiveBack: lists of their own would each grow to the registry in play.
    public List<Target> TakeTargetsWithIDs(List<int>? ids, Func<Target, bool>? match)
    {
        var list = spareCopies.Count > 0 ? spareCopies.Pop() : new List<Target>(currentTargets.Count);
        GetCurrentTargetsWighIDs(ids, list, match);
        return list;
    }

    /// The positions of the active targets of the listed teams.
    public Transform[] GetCurrentAIsWithIDs(List<int> ids)
        => currentTargets.Where(t => IsActive(t) && t.transform != null && IsMatchID(ids, t)).Select(t => t.transform).ToArray();

    /// How many active targets of the listed teams stand strictly closer to `origin` than the root of `radiusSqr`.
    public int CountAIsWithIDsWithin(List<int> ids, float radiusSqr, Vector3 origin)
    {
        int n = 0;
        foreach (var t in currentTargets) if (IsWithinSqr(t, ids, radiusSqr, origin)) n++;
        return n;
    }

    /// The active targets of the listed teams strictly closer than `rad` to `origin`.
    public Target[] GetCurrentAIsWithinRadius(List<int> ids, float rad, Vector3 origin)
        => currentTargets.Where(t => IsWithinSqr(t, ids, rad * rad, origin)).ToArray();

    /// Whether an active target of the listed teams stands strictly closer than `rad` to `origin`.
    public bool TargetOnTeamsInRadius(List<int> ids, float rad, Vector3 origin)
    {
        foreach (var t in currentTargets) if (IsWithinSqr(t, ids, rad * rad, origin)) return true;
        return false;
    }

    // Active, of the listed teams (any without a list) and strictly closer to `origin` than the root of `radiusSqr`.
    static bool IsWithinSqr(Target t, List<int>? ids, float radiusSqr, Vector3 origin)
        => IsActive(t) && t.transform != null && (ids is null || IsMatchID(ids, t)) && (t.transform.Position - origin).LengthSquared() < radiusSqr;

    /// Whether the target's team is in the list.
    public static bool IsMatchID(List<int> ids, Target target) => target.targetScript != null && ids.Contains(target.targetScript.myTeamID);

    static bool IsActive(Target t) => t.targetScript != null && t.targetScript.targetPriority >= 0;

    /// Every registered target refreshes its enemy list, in registry order.
    public void UpdateAllEnemiesEnemyLists()
    {
        // A copy: a refresh may register or remove targets.
        var all = TakeCopy();
        foreach (var t in all)
            if (t.targetScript != null) t.targetScript.UpdateEnemyAndAllyLists();
        GiveBack(all);
    }

    public void UpdateInfo() => UpdateAllEnemiesEnemyLists();

    public LayerMask GetLayerMask() => layerMask;

    // ---- alerts and sounds

    /// Alerts the AI characters of the teams (every team without a list) strictly within the radius of the point,
    /// one frame from now.
    public virtual void CreateAlert(Vector3 position, float radius, List<int>? teams = null)
    {
        var run = spareAlerts.Count > 0 ? spareAlerts.Pop() : new AlertRun(this);
        run.Set(position, radius, teams);
        Launch(run, nameof(Alert));
    }

    /// The alert routine: a frame later every character of the teams in the radius that is neither engaging nor
    /// alerted already takes its alert behaviour.
    public IEnumerator Alert(Vector3 position, float radius, List<int>? teams)
    {
        yield return Wait.NextFrame;
        AlertNow(position, radius, teams);
    }

    // Alert's steps in a record kept for the next alert once it has run, as alerts come with every hit.
    readonly Stack<AlertRun> spareAlerts = new();

    sealed class AlertRun : NextFrameStep
    {
        readonly ControllerScript owner;
        Vector3 position;
        float radius;
        List<int>? teams;

        public AlertRun(ControllerScript owner) => this.owner = owner;

        public void Set(Vector3 position, float radius, List<int>? teams)
        {
            this.position = position; this.radius = radius; this.teams = teams;
            Reset();
        }

        protected override void Act()
        {
            owner.AlertNow(position, radius, teams);
            teams = null;
            owner.spareAlerts.Push(this);
        }
    }

    void AlertNow(Vector3 position, float radius, List<int>? teams)
    {
        float r2 = radius * radius;
        alertTargets.Clear();
        foreach (var t in currentTargets)
        {
            if (!IsActive(t) || t.transform == null) continue;
            if (teams is not null && !IsMatchID(teams, t)) continue;
            if ((t.transform.Position - position).LengthSquared() < r2) alertTargets.Add(t);
        }
        foreach (var t in alertTargets)
        {
            if (t.targetScript == null) continue;
            var brain = t.targetScript.Brain;
            if (brain == null || brain!.engaging || brain!.currentBehaviour is AlertAndCheck) continue;
            var alert = brain!.GetBehaviour<AlertAndCheck>();
            if (alert != null) brain!.SetOverrideBehaviour(alert!);
        }
        alertTargets.Clear();
    }

    /// Every target strictly within the radius of the point that `validate` accepts hears a sound there;
    /// hidden targets too.
    public void CreateSound(Vector3 position, float radius, Func<Target, bool> validate)
    {
        float r2 = radius * radius;
        var all = TakeCopy();
        foreach (var t in all)
        {
            if (t.transform == null || t.targetScript == null) continue;
            if ((t.transform.Position - position).LengthSquared() >= r2 || !validate(t)) continue;
            t.targetScript.HearSound(position);
        }
        GiveBack(all);
    }

    // Copies of the registry for passes that may change it, kept for the next passes (every shot is a sound);
    // a pass inside another (an ally hearing and shouting at once) takes another. A few, made with the
    // controller, so that a chain of shouts in a fight makes none.
    readonly Stack<List<Target>> spareCopies = new(CopyRoom);
    const int CopyRoom = 4, CopyTargets = 64;

    public ControllerScript()
    {
        for (int i = 0; i < CopyRoom; i++) spareCopies.Push(new List<Target>(CopyTargets));
    }

    List<Target> TakeCopy()
    {
        var copy = spareCopies.Count > 0 ? spareCopies.Pop() : new List<Target>(currentTargets.Count);
        copy.AddRange(currentTargets);
        return copy;
    }

    public void GiveBack(List<Target> copy)
    {
        copy.Clear();
        spareCopies.Push(copy);
    }

    // ---- covers and parkour links

    public void RegisterCover(CoverNodeScript script) { if (!coverNodeScripts.Contains(script)) coverNodeScripts.Add(script); }
    public bool UnregisterCover(CoverNodeScript script) => coverNodeScripts.Remove(script);
    public List<CoverNodeScript> GetCovers() => coverNodeScripts;

    public void AddACoverSpot(Vector3 v) => currentDynamicCoverSpots.Add(v);
    public void RemoveACoverSpot(Vector3 v) => currentDynamicCoverSpots.Remove(v);

    /// Whether a character already holds a dynamic cover spot closer than `minDistForDynamicCoverSimilarity`.
    public bool isDynamicCoverSpotCurrentlyUsed(Vector3 v)
    {
        foreach (var spot in currentDynamicCoverSpots)
            if ((spot - v).LengthSquared() < minDistForDynamicCoverSimilarity) return true;
        return false;
    }

    public void AddParkourLink(TacticalNavLink p) => parkourLinks.Add(p);

    /// The link nearest to the point, however far; false when there is none.
    public bool GetClosestParkourLink(Vector3 p, out TacticalNavLink? linkObj)
    {
        linkObj = null;
        float best = float.PositiveInfinity;
        foreach (var link in parkourLinks)
        {
            if (link == null) continue;
            float d = (link.position - p).LengthSquared();
            if (d < best) { best = d; linkObj = link; }
        }
        return linkObj is not null;
    }
}
