/*
 * Takes a bird from the air to a reserved perch and holds it there until something ends the stay.
 * Each entry, first or resumed, starts in Normal and picks a perch; UpdateBehaviour then advances
 * one step per call, FlyTo moving the state to Landing and Land moving it to Finished. Touching
 * down schedules FlyAwayDueTime by name, while the repeller check can end the behaviour in any
 * state. Suspending and finishing both cancel the scheduled call and give the perch back.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// An override that lands the bird on a free perch of a zone containing it and keeps it there for a while (all
/// night after dark); it leaves at once when a repeller comes near, and soon after a loud sound nearby.
public class FlyToPlace : FlyingBehaviour, IUpdatableAnimalBehaviour, IInitializableAnimalBehaviour, IFinishableAnimalBehaviour,
    IContinueAnimalBehaviourHandler, ISuspendAnimalBehaviourHandler, IAnimalBehaviourSoundHandler
{
    public enum State { Normal = 0, Landing = 1, Finished = 2 }

    /// <summary>
    /// Taken from the method itself, so the name used to schedule and cancel the call follows a
    /// rename.
    /// </summary>
    public const string FlyAwayName = nameof(FlyAwayDueTime);

    [Transient] public List<FlyableNavigationZone> zones = new();
    public float landingSpeed = 5;
    /// The fraction of the remaining turn made each frame during landing (1 or more: at once).
    public float landingRotationSpeed = 5;
    public float minDistanceToLand = 3;
    public float minDistanceToAlign = 1.5f;
    public float flyAwayDelay = 0.5f;
    public float landAnimationDamp = 3;
    public float minTimeInPlace = 5, maxTimeInPlace = 15;
    [Transient] public BirdTarget? target;
    [Transient] public State state;

    public void InitializeBehaviour(IAnimalBehaviour? previousBehaviour) => Enter();

    public void ContinueBehaviour(IAnimalBehaviour? previousBehaviour) => Enter();

    void Enter()
    {
        state = State.Normal;
        UpdateTarget();
    }

    // A fly-away check must not outlive the landing: it would end whatever override runs later.
    public void SuspendBehaviour(IAnimalBehaviour? suspendedBy) => Leave();

    public void FinishBehaviour() => Leave();

    void Leave()
    {
        CancelCall(FlyAwayName);
        // Clears only this bird's own claim, so a perch that another animal holds by now stays
        // reserved.
        if (target != null && target!.UsedBy == animal) target!.UsedBy = null;
    }

    public void UpdateTarget()
    {
        FetchZones(zones);
        target = null;
        // The first zone in list order that offers a perch wins. Setting UsedBy reserves it,
        // because RandomTarget skips perches already in use.
        foreach (var zone in zones)
        {
            var perch = zone.RandomTarget;
            if (perch == null) continue;
            target = perch;
            perch!.UsedBy = animal;
            targetPosition = perch!.Transform.Position;
            break;
        }
        if (target == null && animal != null) animal!.OverrideBehaviour<FlyToDifferentZoneBirdBehaviour>(true);
    }

    public float UpdateBehaviour()
    {
        // A bird without a perch searches once more here; if that fails too, the behaviour ends
        // instead of flying on without a target.
        if (target == null)
        {
            UpdateTarget();
            if (target == null && animal != null) animal!.FinishBehaviour();
            return 0;
        }
        // Finished has no case, so a perched bird is not moved, but the repeller check below still
        // applies to it.
        switch (state)
        {
            case State.Normal: FlyTo(); break;
            case State.Landing: Land(); break;
        }
        if (target == null || target!.HasRepellerNearby) FlyAway();
        return 0;
    }

    public void FlyTo()
    {
        UpdateFlight(true);
        // Both sides are squared to spare a root: the default 3 starts the landing when the
        // squared distance drops below 9.
        if (target != null && Vector3.DistanceSquared(Transform.Position, target!.Transform.Position) < minDistanceToLand * minDistanceToLand)
            state = State.Landing;
    }

    public void Land()
    {
        if (target == null) return;
        var t = Transform;
        var perch = target!.Transform;
        var pos = t.Position;
        var v = perch.Position - pos;
        float d = v.Length();
        var a = Animator;
        // Returning here also keeps a zero distance away from the division by d below. The stay is
        // timed from touchdown, so the flight does not shorten it.
        if (d < 0.1f)
        {
            SetFlying(false);
            t.Position = perch.Position;
            state = State.Finished;
            CallLater(FlyAwayName, CreatureDice.Range(minTimeInPlace, maxTimeInPlace));
            return;
        }
        float dt = GameTime.Delta;
        if (a != null) a!.SetFloat(DirectionHash, 0, landAnimationDamp, dt);
        Quaternion facing;
        if (d > minDistanceToAlign) facing = Rotations.LookRotation(v);
        else
        {
            // Close to the perch the bird lines up with the perch's axis, forwards or backwards,
            // whichever is the smaller turn from its present heading.
            float s = Vector3.Dot(t.Forward, perch.Forward) >= 0 ? 1 : -1;
            facing = Rotations.LookRotation(perch.Forward * s);
        }
        var rotation = Quaternion.Slerp(t.Rotation, facing, Math.Clamp(landingRotationSpeed, 0, 1));
        var step = v / d * dt * landingSpeed;
        // Prevents overshooting: at speed 5 a 0.1 s frame gives a step of 0.5, which at distance
        // 0.3 is cut to v, so the bird arrives exactly and the next call finishes the landing.
        if (step.Length() > d) step = v;
        if (a != null) a!.SetFloat(SpeedHash, landingSpeed, landAnimationDamp, dt);
        t.SetPositionAndRotation(pos + step, rotation);
    }

    /// By day the bird leaves; at night it checks again later, so it stays until morning.
    public void FlyAwayDueTime()
    {
        if (!IsNight) FlyAway();
        else CallLater(FlyAwayName, CreatureDice.Range(minTimeInPlace, maxTimeInPlace));
    }

    public void FlyAway()
    {
        if (animal != null) animal!.FinishBehaviour();
        var song = Get<BirdAudioPlayer>();
        if (song != null) song!.PlaySong();
    }

    public void OnLoudSound(Vector3 position, float radius)
    {
        if (Vector3.DistanceSquared(Transform.Position, position) > radius * radius) return;
        SetFlying(true);
        CallLater(FlyAwayName, flyAwayDelay);
    }
}
