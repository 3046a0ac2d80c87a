/*
 * Moves a character between random points or patrol nodes around a centre that comes from its
 * waking position or from a referenced object. AICycle does the work: it waits while a point or a
 * pause is pending, otherwise it may hand over to another mode, and failing that it picks the next
 * point. Init clears the wait so that the first cycle can choose at once, and Finish gives the
 * agent its own stopping distance back. Only the reference to the centre object is saved.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Drelmak;

/// Wanders about a centre: walks to random points (sometimes to a patrol node), pauses, and now and then hands
/// over to using an object or starting a chat.
public class WanderBehaviour : SubBehaviour, IAwakableSubBehaviour, IInitializableSubBehaviour, IAICycleSubBehaviourHandler, IFinishableSubBehaviour, ISavableSubBehaviour
{
    // One path for every wandering character: the cycle steps run one at a time on the main thread.
    static readonly NavPath path = new();
    static readonly Vector3[] corners = new Vector3[1000];

    public NavMeshAreaReference areaToWander = new();
    public float useDynamicObjectChance = 0.1f;
    public float chanceToTalk = 0.5f;
    public float patroolPointChance = 0.3f;
    public float wanderRadius = 20;
    /// Negative waits mean none.
    public float minDelay = -5, maxDelay = 5;
    public float distanceToChooseWanderPoint = 5;
    public float minTimeToAttemtToUseDynamicObject = 5, maxTimeToAttemptToUseDynamicObject = 10;
    public float relaxChance = 0.5f;
    public float wanderStoppingDistance = 3;
    [Transient] public bool haveCurrentWanderPoint;
    [Transient] public Vector3 initialPosition;
    /// <summary>
    /// Below any game time, so the first cycle that is free to choose may already try.
    /// </summary>
    [Transient] public float timeToUseDynamicObject = -1;
    [Transient] public float timeToUpdatePoint;
    [Transient] public WanderState state = new();

    public float ChanceToTalk => chanceToTalk;
    /// <summary>
    /// Without a reference the mask is -1, which has every bit set and so excludes no area.
    /// </summary>
    int Area => areaToWander is null ? -1 : areaToWander.Value;

    public void Awake(Transform transform) => initialPosition = transform.Position;

    public void Init()
    {
        timeToUpdatePoint = (float)GameTime.Now;
        haveCurrentWanderPoint = false;
        UseArea();
        if (Brain != null) Brain!.SetProperSpeed();
    }

    // The wander's stopping distance would keep the other modes 3 m short of their places.
    public void Finish()
    {
        if (Brain != null) Brain!.SetOrigStoppingDistance();
    }

    void UseArea()
    {
        var brain = Brain;
        var navigation = brain == null ? null : brain!.GetAgent();
        if (navigation == null) return;
        // The mask is narrowed only while the character stands on the area, so one that is outside
        // can still walk back in. AICycle repeats this and picks up the change.
        if (IsOnWalkableArea()) navigation!.SetAreaMask(Area);
        navigation!.SetStoppingDistance(wanderStoppingDistance);
        navigation.IsStopped = false;
    }

    public void AICycle()
    {
        var owner = Owner;
        var brain = Brain;
        if (owner == null || brain == null) return;
        UseArea();
        float now = (float)GameTime.Now;
        var navigation = brain!.GetAgent();
        // The pause runs from the moment the point was chosen, not from arrival. With delays of -5
        // to 5, a draw of 3 holds the next choice for at least 3 seconds and a draw of -2 adds no
        // wait.
        if (haveCurrentWanderPoint || now < timeToUpdatePoint)
        {
            if (navigation != null && !navigation!.PathPending() && navigation.GetRemainingDistance() < distanceToChooseWanderPoint)
                haveCurrentWanderPoint = false;
            return;
        }
        if (now >= timeToUseDynamicObject && TacticalDice.Value < useDynamicObjectChance)
        {
            // The next attempt is put off only when the roll succeeds; after a failed roll the
            // next free cycle rolls again.
            timeToUseDynamicObject = now + TacticalDice.Range(minTimeToAttemtToUseDynamicObject, maxTimeToAttemptToUseDynamicObject);
            var kind = TacticalDice.Value <= chanceToTalk ? PeacefulBehaviour.BehaviourType.Talk : PeacefulBehaviour.BehaviourType.UseDynamicObject;
            if (owner!.TypeOfBehaviour != kind) owner.TypeOfBehaviour = kind;
            return;
        }
        var nodes = brain.patrolNodes;
        Vector3 point;
        // Patrol nodes are used on a roll of at most patroolPointChance; without nodes the point
        // is always random.
        if (nodes is not { Length: > 0 } || TacticalDice.Value > patroolPointChance)
        {
            point = FindDestinationWithinRadius(initialPosition);
            var from = owner!.Transform.Position;
            if (NavMesh.CalculatePath(from, point, new NavQueryFilter(0, Area), path) && path.Status != NavPathStatus.Invalid)
            {
                var agent = brain.Object.Get<NavAgent>();
                if (agent != null && agent!.Enabled) agent.SetPath(path);
                int n = path.GetCorners(corners);
                // The path may stop short of the wanted point, so its last corner becomes the
                // destination. With no corners the character stays where it is.
                point = n > 0 ? corners[n - 1] : from;
            }
        }
        else
        {
            var node = nodes[TacticalDice.Index(nodes.Length)];
            point = node == null ? initialPosition : node!.Position;
        }
        owner!.TargetVector = point;
        haveCurrentWanderPoint = true;
        timeToUpdatePoint = now + TacticalDice.Range(minDelay, maxDelay);
        if (brain.gunScript != null) brain.gunScript!.Relaxing = TacticalDice.Value <= relaxChance;
    }

    /// Up to ten random points of the square about the origin, snapped to the mesh; the first one reachable
    /// from the character, else the last candidate.
    public Vector3 FindDestinationWithinRadius(Vector3 origin)
    {
        var filter = new NavQueryFilter(0, Area);
        var from = Owner == null ? origin : Owner!.Transform.Position;
        var candidate = origin;
        for (int i = 0; i < 10; i++)
        {
            // The radius is the full side of the square: with 20, a roll of 0.75 gives +5 and the
            // offsets stay within 10 m on each axis.
            candidate = new Vector3(origin.X + (TacticalDice.Value - 0.5f) * wanderRadius, origin.Y, origin.Z + (TacticalDice.Value - 0.5f) * wanderRadius);
            // A miss keeps the unsnapped candidate, which is what the caller gets if the tenth try
            // misses too.
            if (!NavMesh.SamplePosition(candidate, out var hit, 1, filter)) continue;
            candidate = hit.Position;
            if (NavMesh.PathExists(from, candidate, filter)) return candidate;
        }
        return candidate;
    }

    /// Whether the character stands on the wander area.
    public bool IsOnWalkableArea()
    {
        if (Owner == null) return false;
        return NavMesh.SamplePosition(Owner!.Transform.Position, out var hit, 1, new NavQueryFilter(0, Area)) && (hit.Mask & Area) != 0;
    }

    /// Keeps the new centre object; its position becomes the centre when it exists.
    public void SetNewWanterTarget(SceneObjectReference? reference)
    {
        // Kept even when its object can't be found now, so it is still saved; the old centre then
        // stays in use.
        state.idlePosition = reference;
        var obj = reference == null ? null : reference!.Object;
        if (obj != null) initialPosition = obj!.Transform.Position;
    }

    public string State => FieldJson.Write(state);

    public void Load(string text)
    {
        var loaded = PeacefulBehaviour.ReadState<WanderState>(text);
        if (loaded is null) return;
        state = loaded;
        var obj = state.idlePosition == null ? null : state.idlePosition!.Object;
        if (obj != null) initialPosition = obj!.Transform.Position;
    }

    public class WanderState
    {
        public SceneObjectReference? idlePosition;
    }
}
