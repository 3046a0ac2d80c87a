/*
 * Keeps a character at the scene object it refers to. While the character is too far away, each
 * step only sets the owner's destination; once it is near, the same step turns it to the object's
 * rotation and marks it as an obstacle. Finish takes that mark off again, and the saved state
 * holds nothing but the reference.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;
using Newtonsoft.Json;

namespace Fallow.Game.Drelmak;

/// Keeps the character at a place: it walks there, turns to the place's rotation and stands as an obstacle.
public class StayStill : SubBehaviour, IUpdatableSubBehaviour, IFinishableSubBehaviour, IInteruptAlower, ISavableSubBehaviour
{
    public SceneObjectReference? target = new();
    public bool canBeInterupted = true;
    public float rotaionSpeed = 5;
    public bool keepRotation = true, keepPosition = true;
    public float targetDistance = 0.5f;

    public SceneObjectReference? Target { get => target; set => target = value; }

    public bool CanBeInterupted() => canBeInterupted;

    public void Update()
    {
        var owner = Owner;
        var obj = target == null ? null : target!.Object;
        if (owner == null || obj == null) return;
        var me = owner!.Transform;
        var place = obj!.Transform;
        // Both sides are squared, so 0.5 m is tested as 0.25. With keepPosition off the character
        // turns and becomes an obstacle wherever it stands.
        if (keepPosition && (place.Position - me.Position).LengthSquared() > targetDistance * targetDistance)
        {
            owner.TargetVector = place.Position;
            return;
        }
        if (keepRotation) me.Rotation = Quaternion.Slerp(me.Rotation, place.Rotation, Math.Min(1, GameTime.Delta * rotaionSpeed));
        if (Brain != null) Brain!.SetObstacleState(true);
    }

    public void Finish()
    {
        if (Brain != null) Brain!.SetObstacleState(false);
    }

    string ISavableSubBehaviour.State => JsonConvert.SerializeObject(new State { target = target });

    public void Load(string text)
    {
        var loaded = PeacefulBehaviour.ReadState<State>(text);
        // A saved reference with an empty id leaves the present target in place.
        if (loaded is not null && loaded.target is not null && !string.IsNullOrEmpty(loaded.target.id)) target = loaded.target;
    }

    public class State
    {
        public SceneObjectReference? target;
    }
}
