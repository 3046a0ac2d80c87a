using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// Makes the character a more attractive target the more characters of the chosen teams stand near it, and
/// hides it from every enemy while none do. Recomputed every `cycleTime` seconds.
public class AdjustPriorityScript : Behaviour
{
    public float cycleTime = 2;
    [Transient] public float curCycleTime;
    /// Empty: the character's own team.
    public int[] teamNumbersToLookFor = Array.Empty<int>();
    public float radiusToIncreasePriority = 5;
    [Transient] public float radiusToIncreasePrioritySqr;
    public int amountToIncreasePerTargetFound = 2;
    public TargetScript? targetScript;
    public bool showRadius, alwaysShow;
    [Transient] public int newPriority = -1;
    readonly List<int> teams = new();

    protected override void OnWake()
    {
        if (targetScript == null) targetScript = Get<TargetScript>();
        if (teamNumbersToLookFor.Length == 0 && targetScript != null) teamNumbersToLookFor = new[] { targetScript!.myTeamID };
        radiusToIncreasePrioritySqr = radiusToIncreasePriority * radiusToIncreasePriority;
    }

    protected override void OnFrame()
    {
        curCycleTime -= GameTime.Delta;
        if (curCycleTime >= 0) return;
        UpdatePriority();
        curCycleTime = cycleTime;
    }

    public void SetRadiusToIncrease(float x) => radiusToIncreasePrioritySqr = x * x;

    /// -1 with nobody near (out of every query), then `amountToIncreasePerTargetFound` more per character
    /// strictly within the radius; a positive priority refreshes every enemy list.
    public void UpdatePriority()
    {
        var own = targetScript == null ? null : targetScript;
        var controller = ControllerScript.CurrentController;
        if (own == null || controller == null) return;
        // Out of the queries first, so that the character never counts itself.
        own!.targetPriority = -1;
        teams.Clear();
        teams.AddRange(teamNumbersToLookFor);
        newPriority = -1;
        var at = Transform.Position;
        newPriority += controller!.CountAIsWithIDsWithin(teams, radiusToIncreasePrioritySqr, at) * amountToIncreasePerTargetFound;
        own.targetPriority = newPriority;
        if (newPriority > 0) controller.UpdateAllEnemiesEnemyLists();
    }
}
