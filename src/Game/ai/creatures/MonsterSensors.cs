using System.Collections;
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game;

/// A monster's senses: it looks for enemies of its team at a fixed period, keeps the targets it is aware of,
/// forgets one that stays unseen too long, passes its targets to monsters nearby and starts the attack handler
/// as soon as it knows a target.
public class MonsterSensors : Behaviour, IAnimalDeathHandler, Performance.IBehaviourLevelChangeListener
{
    static readonly List<MonsterSensors> sensors = new();
    // The candidates of one look; one look runs at a time, on the main thread.
    static readonly List<Target> tempTargets = new();
    static readonly Comparison<Target> byPriority = (a, b) => a.targetScript.targetPriority.CompareTo(b.targetScript.targetPriority);

    [RunAtEngineStart]
    static void Forget() { sensors.Clear(); tempTargets.Clear(); }

    /// The eye lines of sight start from; the own object when unset.
    public Transform? viewPosition;
    /// Layers that block sight.
    public LayerMask blockingMask = new(1 << zu_Layer.Default);
    public float sightUpdateDelay = 0.2f;
    public float sightPerformantUpdateDelay = 2;
    /// How far the creature notices enemies.
    public float normalViewRadius = 5;
    /// Offsets and radius of the spheres drawn in the editor only.
    public Vector3 normalViewPosition;
    public Vector3 battleViewPosition;
    public float battleViewRadius = 5;
    /// Behaviour rating from which the economical mode is used.
    public float performantLevel = 3.5f;
    public bool usePerformant;
    /// Seconds unseen after which a target is forgotten.
    public float looseTargetDelay = 8;
    /// Other monsters within this radius receive this one's targets.
    public float distanceToCallForHelp = 12;

    /// The targets the creature is aware of.
    [Transient] public List<Target> targets = new();
    /// Seconds each known target has gone unseen.
    readonly Dictionary<Target, float> invisibleFor = new(ReferenceEqualityComparer.Instance);

    TargetScript? target;
    Animal? animal;
    Wait? lookWait;
    float lookWaitLength;

    public static IReadOnlyList<MonsterSensors> Sensors => sensors;

    /// The creature's own target component.
    public TargetScript? Target
    {
        get
        {
            if (target == null) target = Get<TargetScript>();
            return target == null ? null : target;
        }
    }

    public int TargetsCount => targets.Count;
    public Target this[int index] => targets[index];

    float Period => usePerformant ? sightPerformantUpdateDelay : sightUpdateDelay;
    Vector3 ViewPoint => viewPosition == null ? Transform.Position : viewPosition!.Position;

    protected override void OnEnabled()
    {
        if (!sensors.Contains(this)) sensors.Add(this);
    }

    protected override void OnDisabled() => sensors.Remove(this);

    protected override void OnStart()
    {
        animal = Get<Animal>();
        StartRoutine(Looking());
    }

    IEnumerator Looking()
    {
        yield return Wait.Seconds(CreatureDice.Value);
        while (true)
        {
            if (ControllerScript.CurrentController == null || Target == null)
            {
                yield return null;
                continue;
            }
            Look();
            float period = Period;
            if (lookWait is null || lookWaitLength != period) { lookWait = Wait.Seconds(period); lookWaitLength = period; }
            yield return lookWait;
        }
    }

    public bool IsAwareOf(Target t) => targets.Contains(t);

    /// Whether the line from the eye to the transform meets nothing that blocks sight (triggers ignored).
    public bool IsDirectlyVisible(Transform t) =>
        t != null && !Physics.Linecast(ViewPoint, t.Position, blockingMask.Value, TriggerRule.Ignore);

    /// Becomes aware of the target (once).
    public void NoticeATarget(Target t)
    {
        if (t is null || targets.Contains(t)) return;
        targets.Add(t);
    }

    /// Starts the attack handler on the known targets, unless the creature already attacks.
    public void UpdateImmediate()
    {
        var host = animal;
        if (targets.Count == 0 || host == null) return;
        if (host!.IsOverridedBy<IAttackHandler>() || host!.IsOverridedBy<IAttack>()) return;
        var handler = host!.OverrideBehaviour<IAttackHandler>(false);
        if (handler == null) return;
        handler.Initialize(targets);
        handler.LunchBehaviour();
    }

    /// One look: notice visible enemies in range, age and forget the unseen, call for help, attack.
    public void Look()
    {
        var controller = ControllerScript.CurrentController;
        var own = Target;
        if (controller == null || own == null) return;
        var at = Transform.Position;
        float range = normalViewRadius * normalViewRadius;
        var enemies = own!.enemyTeamsIDs;
        tempTargets.Clear();
        foreach (var t in controller!.GetCurrentTargets())
        {
            if (t.targetScript == null || t.transform == null || t.targetScript.targetPriority < 0) continue;
            if (!enemies.Contains(t.targetScript.myTeamID)) continue;
            if ((t.transform.Position - at).LengthSquared() > range) continue;
            tempTargets.Add(t);
        }
        tempTargets.Sort(byPriority);
        foreach (var t in tempTargets)
        {
            if (targets.Contains(t) || !IsDirectlyVisible(t.transform)) continue;
            targets.Add(t);
            // A new sighting starts seen just now.
            invisibleFor.TryAdd(t, 0);
        }
        tempTargets.Clear();

        float period = Period;
        var eye = ViewPoint;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t is null || t.transform == null) continue;
            if (t.targetScript == null || t.targetScript.targetPriority < 0 || !t.targetScript.Object.ActiveInHierarchy)
            {
                targets.RemoveAt(i);
                invisibleFor.Remove(t);
                continue;
            }
            if ((t.transform.Position - eye).LengthSquared() <= range && IsDirectlyVisible(t.transform))
            {
                invisibleFor.Remove(t);
                continue;
            }
            invisibleFor.TryGetValue(t, out float unseen);
            unseen += period;
            invisibleFor[t] = unseen;
            if (unseen < looseTargetDelay) continue;
            targets.RemoveAt(i);
            invisibleFor.Remove(t);
            var host = animal;
            if (host == null) continue;
            var running = host!.CurrentOverrideBehaviour;
            if (running is IAttack attack && attack.IsTargeted(t) || running is IAttackHandler) host!.FinishBehaviour();
        }

        CallForHelp();
        UpdateImmediate();
    }

    void CallForHelp()
    {
        int count = targets.Count;
        if (count == 0) return;
        var at = Transform.Position;
        float reach = distanceToCallForHelp * distanceToCallForHelp;
        for (int s = 0; s < sensors.Count; s++)
        {
            var other = sensors[s];
            if (other == this || other == null || (other.Transform.Position - at).LengthSquared() > reach) continue;
            bool received = false;
            for (int i = 0; i < count && i < targets.Count; i++)
            {
                var t = targets[i];
                if (t is null || t.transform == null || other.IsAwareOf(t) || !IsDirectlyVisible(t.transform)) continue;
                other.targets.Add(t);
                other.invisibleFor.Remove(t);
                received = true;
            }
            if (received) other.UpdateImmediate();
        }
    }

    public void UpdateBehaviour(float rating) => usePerformant = rating >= performantLevel;

    public void OnDeath()
    {
        StopAllRoutines();
        Destroy(this);
    }
}
