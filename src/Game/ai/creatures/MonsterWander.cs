using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The usual main behaviour of a creature on foot: walks or runs to random points around where it started, or
/// inside the wander zones near it, and pauses between legs.
public class MonsterWander : AnimalBehaviour, IInitializableAnimalBehaviour, IContinueAnimalBehaviourHandler,
    ISuspendAnimalBehaviourHandler, IFinishableAnimalBehaviour, IAnimalDeathHandler
{
    /// How long a leg may wait for a path before the next leg is chosen.
    public const float PathWait = 5;
    readonly Wait.Timer pause = new();

    /// The agent type points are snapped with.
    public NavMeshTypeReference type = new();
    /// Side of the square around the start, and the reach for collecting zones.
    public float wanderRadius = 30;
    /// Agent speed and angular speed: the maximum when running, the minimum when walking.
    public RangedFloat wanderSpeed = new(0, 20, 1.5f, 5);
    public RangedFloat wanderAngularSpeed = new(0, 1000, 120, 360);
    public float stoppingDistance = 1;
    public float runChance = 0.5f;
    public float minPause = 0, maxPause = 15;
    /// Where the creature stood one frame after it started.
    [Transient] public Vector3 initialPosition;
    [Transient] public List<WanderZone> zones = new();

    static NavPath? path;
    Routine? wander;

    protected override void OnStart() => StartRoutine(SetOut());

    IEnumerator SetOut()
    {
        yield return null;
        initialPosition = Transform.Position;
        zones.Clear();
        WanderZone.FillWithinRadius(initialPosition, wanderRadius, zones);
    }

    public void InitializeBehaviour(IAnimalBehaviour? previousBehaviour) => Restart();

    public void ContinueBehaviour(IAnimalBehaviour? previousBehaviour) => Restart();

    public void SuspendBehaviour(IAnimalBehaviour? suspendedBy) => StopWander();

    public void FinishBehaviour() => StopWander();

    public void OnDeath()
    {
        StopWander();
        var a = Agent;
        if (a != null) Destroy(a);
    }

    void Restart()
    {
        var a = Agent;
        if (a != null && a!.IsOnNavMesh) a!.IsStopped = false;
        StopWander();
        if (Object.ActiveInHierarchy) wander = StartRoutine(Wander());
    }

    void StopWander()
    {
        if (wander is not null) StopRoutine(wander);
        wander = null;
    }

    IEnumerator Wander()
    {
        yield return null;
        yield return null;
        while (true)
        {
            var a = Agent;
            if (a == null) yield break;
            bool run = CreatureDice.Value < runChance;
            a!.speed = run ? wanderSpeed.maxValue : wanderSpeed.minValue;
            a!.angularSpeed = run ? wanderAngularSpeed.maxValue : wanderAngularSpeed.minValue;
            yield return null;
            if (a == null) yield break;
            var destination = zones.Count == 0 ? PointAroundStart() : PointInZones();
            a!.stoppingDistance = stoppingDistance;
            if (a!.IsOnNavMesh) a!.SetDestination(destination);
            yield return null;
            // A destination that never yields a path gives way to the next leg.
            float waited = 0;
            while (a != null && !(a!.HasPath && a!.IsOnNavMesh) && waited < PathWait)
            {
                yield return null;
                waited += GameTime.Delta;
            }
            if (a == null) yield break;
            if (waited >= PathWait) continue;
            while (a != null && a!.RemainingDistance > 2 * stoppingDistance) yield return null;
            yield return pause.For(MathF.Max(0, CreatureDice.Range(minPause, maxPause)));
        }
    }

    Vector3 PointAroundStart()
    {
        for (int i = 0; i < 10; i++)
        {
            float u = CreatureDice.Value, v = CreatureDice.Value;
            var candidate = initialPosition + new Vector3((u - 0.5f) * wanderRadius, 0, (v - 0.5f) * wanderRadius);
            if (GetPointToWander(candidate, out var result)) return result;
        }
        return initialPosition;
    }

    Vector3 PointInZones()
    {
        for (int i = 0; i < 2; i++)
        {
            var zone = zones[CreatureDice.Index(zones.Count)];
            if (zone == null) continue;
            if (GetPointToWander(zone.RandomPosition, out var result)) return result;
        }
        return Transform.Position;
    }

    /// Snaps the point to the mesh (nearest point within 1 m, else the closest edge) and passes when a path
    /// leads from the creature to the point asked for.
    public bool GetPointToWander(Vector3 pos, out Vector3 result)
    {
        result = pos;
        var a = Agent;
        var filter = new NavQueryFilter(type.Type, a != null ? a!.areaMask : NavMesh.AllAreas);
        if (NavMesh.SamplePosition(pos, out var hit, 1, filter)) result = hit.Position;
        else if (NavMesh.FindClosestEdge(pos, out hit, filter)) result = hit.Position;
        else return false;
        path ??= new NavPath();
        return NavMesh.CalculatePath(Transform.Position, pos, filter, path);
    }
}
