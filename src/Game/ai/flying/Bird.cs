/*
 * Each frame finds the zone holding the bird, lets UpdatePoint choose a target only in the Flying
 * state, then has Fly move one step. A ChangeZone trip keeps its target until a step takes the
 * bird out of the zone it began the frame in, which restores Flying. Where no zone is found the
 * frame ends early and the bird holds still.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A simple self-contained bird: flies forward and steers toward random points of the zone it is in, searching
/// that zone itself every frame, and now and then heads for a neighbouring zone. It stays level.
public class Bird : Behaviour
{
    public enum State { Flying = 0, ChangeZone = 1 }

    [Transient] public Vector3 targetPosition;
    [Transient] public State state;
    public float flySpeed = 5;
    /// Degrees per second.
    public float flyRotationSpeed = 40;
    public float minPointUpdateTime = 3, maxPointUpdateTime = 10;
    public float selectOtherZoneChance = 0.5f;
    [Transient] public double nextPointUpdate;

    static FlyableNavigationZone? ZoneAt(Vector3 p) => FlyableNavigationZone.GetZoneForPosition(p);

    protected override void OnStart() => targetPosition = Transform.Position;

    protected override void OnFrame()
    {
        var t = Transform;
        var zone = ZoneAt(t.Position);
        if (zone == null) return;
        if (state == State.Flying) UpdatePoint(zone!);
        var z0 = ZoneAt(t.Position);
        var flyIn = z0;
        if (flyIn == null) return;
        Fly(flyIn!);
        if (ZoneAt(t.Position) != z0 && state == State.ChangeZone) state = State.Flying;
    }

    void UpdatePoint(FlyableNavigationZone zone)
    {
        var pos = Transform.Position;
        // The distance is squared, so 0.4 means about 0.63 units. OnStart puts the target on the
        // bird itself, which makes this pass on the first flying frame.
        if (!(GameTime.Now > nextPointUpdate || Vector3.DistanceSquared(pos, targetPosition) < 0.4f)) return;
        targetPosition = zone.RandomPosition;
        if (CreatureDice.Value > selectOtherZoneChance)
        {
            targetPosition = zone.RandomPositionInClosest;
            state = State.ChangeZone;
            // The timer is left alone: during the trip the state, not the time, prevents another
            // choice.
            return;
        }
        var p = targetPosition;
        // The zone's random height is replaced by one near the bird: from 20 it becomes 17 to 22,
        // before clamping to the flying box.
        p.Y = pos.Y + (-3 + CreatureDice.Index(6));
        targetPosition = zone.FlyingBounds.ClosestPoint(p);
        nextPointUpdate = GameTime.Now + CreatureDice.Range(minPointUpdateTime, maxPointUpdateTime);
    }

    void Fly(FlyableNavigationZone zone)
    {
        var t = Transform;
        var goal = zone.FlyingBounds.ClosestPoint(targetPosition);
        var pos = t.Position;
        var rotation = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float limit = flyRotationSpeed * GameTime.Delta;
        var toGoal = goal - pos;
        if (toGoal.LengthSquared() > 1e-8f)
            rotation = Rotations.RotateTowards(rotation, Rotations.FromTo(forward, toGoal) * rotation, limit);
        // The second turn levels the bird: its up toward the world's up.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        rotation = Rotations.RotateTowards(rotation, Rotations.FromTo(up, Vector3.UnitY) * rotation, limit);
        // Movement follows the heading from before this frame's turns, and never snaps to the
        // goal. At 5 units and 40 degrees per second the turning circle has a radius of roughly 7
        // units, so a close goal may be circled until the timer picks another.
        t.SetPositionAndRotation(pos + forward * flySpeed * GameTime.Delta, rotation);
    }
}
