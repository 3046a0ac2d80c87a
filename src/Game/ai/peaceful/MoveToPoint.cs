/*
 * Steers a character to the position of a referenced scene object and reports arrival. Init
 * prepares the navigation agent, then Update compares the distance each frame and either raises
 * the hook or hands the owner a new target and speed. The target is read afresh each time, so a
 * moving object is followed, and a character that drifts out of reach sets off again. The settings
 * that must survive a save live in State; isReached is rebuilt at run time.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Drelmak;

/// Walks the character to a point and keeps it there, raising `onTargetReached` every frame it stands within
/// reach.
public class MoveToPoint : SubBehaviour, IInitializableSubBehaviour, IUpdatableSubBehaviour, IInteruptAlower, ISavableSubBehaviour
{
    public NavMeshAreaReference areaToMoveOn = new();
    public float rotationSpeed = 80;
    public State state = new();
    public float reachDistance = 1;
    [Transient] public bool isReached;
    public Hook onTargetReached = new();

    /// The point while its object exists, else none.
    public SceneObjectReference? Point
    {
        // A reference whose object is gone reads as null, so callers need only one check.
        get => state.point != null && state.point!.Object != null ? state.point : null;
        set => state.point = value;
    }

    public bool ShouldRun { get => state.shouldRun; set => state.shouldRun = value; }
    public bool KeepRotation { get => state.keepRotation; set => state.keepRotation = value; }

    int Area => areaToMoveOn is null ? -1 : areaToMoveOn.Value;

    public bool CanBeInterupted() => true;

    public void Init()
    {
        isReached = false;
        var point = Point;
        if (point != null)
        {
            var navigation = Brain == null ? null : Brain!.GetAgent();
            if (navigation != null && navigation!.GetAreaMask() != Area) navigation.SetAreaMask(Area);
            return;
        }
        // Without a point there is nowhere to walk, so arrival is reported at once and whoever
        // waits for the hook can go on.
        Log.Error("No target point was set");
        onTargetReached.Invoke();
        isReached = true;
    }

    public void Update()
    {
        var owner = Owner;
        if (owner == null) return;
        var brain = Brain;
        var navigation = brain == null ? null : brain!.GetAgent();
        if (navigation != null) navigation!.SetAreaMask(Area);
        var obj = Point == null ? null : Point!.Object;
        var me = owner!.Transform;
        // Uses isReached from the previous frame, so turning starts one frame after arrival. At
        // the default speed of 80, a frame of 1/80 s or longer completes the turn at once.
        if (KeepRotation && isReached && obj != null)
            me.Rotation = Quaternion.Slerp(me.Rotation, obj!.Transform.Rotation, Math.Min(1, GameTime.Delta * rotationSpeed));
        if (obj == null) return;
        if ((obj!.Transform.Position - me.Position).LengthSquared() <= reachDistance * reachDistance)
        {
            isReached = true;
            onTargetReached.Invoke();
            return;
        }
        isReached = false;
        // Set only while out of reach; inside it the owner's last TargetVector is left as it was.
        owner.TargetVector = obj.Transform.Position;
        if (brain == null) return;
        if (ShouldRun) brain!.SetRunSpeed();
        else brain!.SetProperSpeed();
    }

    string ISavableSubBehaviour.State => FieldJson.Write(state);

    public void Load(string text)
    {
        // Unreadable text gives null and the present state is kept. PeacefulBehaviour loads the
        // states before it switches the mode, so an Init caused by that switch already sees the
        // restored point.
        var loaded = PeacefulBehaviour.ReadState<State>(text);
        if (loaded is not null) state = loaded;
    }

    public class State
    {
        public SceneObjectReference? point;
        public bool shouldRun;
        public bool keepRotation;
    }
}
