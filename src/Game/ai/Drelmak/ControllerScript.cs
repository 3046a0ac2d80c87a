using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The scene's one tactical AI controller: the registry of the scene's AI targets. Until the tactical AI is
/// built its alerts reach nobody.
public class ControllerScript : Behaviour
{
    static ControllerScript? current;
    static Scene? searchedIn;   // the active scene the last search found nothing in

    readonly List<Target> currentTargets = new();
    int currentID;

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
    }

    /// Registers a target and answers its number; a target registered already keeps its number. The team id is
    /// not stored: the target script carries it.
    public int AddTarget(int id, Transform transformToAdd, TargetScript script)
    {
        foreach (var t in currentTargets)
            if (ReferenceEquals(t.targetScript, script)) return t.uniqueIdentifier;
        currentID++;
        currentTargets.Add(new Target(currentID, transformToAdd, script));
        return currentID;
    }

    /// Removes every entry whose target script has that number.
    public void RemoveTargetFromTargetList(int id)
        => currentTargets.RemoveAll(t => t.targetScript == null || t.targetScript.GetUniqueID() == id);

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
        foreach (var t in currentTargets)
        {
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
        foreach (var t in currentTargets)
        {
            if (!IsActive(t)) continue;
            if (ids is not null && !IsMatchID(ids, t)) continue;
            if (match is not null && !match(t)) continue;
            targets.Add(t);
        }
    }

    /// Whether the target's team is in the list.
    public static bool IsMatchID(List<int> ids, Target target) => target.targetScript != null && ids.Contains(target.targetScript.myTeamID);

    static bool IsActive(Target t) => t.targetScript != null && t.targetScript.targetPriority >= 0;

    /// Alerts the AI characters of the teams (every team when none is given) within the radius of the point.
    public virtual void CreateAlert(Vector3 position, float radius, List<int>? teams = null)
    {
    }
}
