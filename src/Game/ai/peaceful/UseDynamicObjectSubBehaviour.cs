using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// Hands a dynamic object (a fixed one, or a free one nearby) to the brain to use, then returns to wandering.
public class UseDynamicObjectSubBehaviour : SubBehaviour, IInitializableSubBehaviour, IInteruptAlower
{
    public DynamicObjectMarker? exactDynamicObject;
    /// Locks the use against other reactions.
    public bool cantOverride;
    public float useObjectRadius = 10, minRadius = 2;
    // room from the start: the first search happens in play
    [Transient] public List<DynamicObjectMarker> markers = new(8);

    public bool CanBeInterupted() => !cantOverride;

    public void Init()
    {
        var owner = Owner;
        var brain = Brain;
        if (owner == null) return;
        var marker = exactDynamicObject == null ? null : exactDynamicObject;
        if (marker == null)
        {
            DynamicObjectMarker.GetInRange(owner!.Transform.Position, minRadius, useObjectRadius, markers);
            if (markers.Count > 0) marker = markers[TacticalDice.Index(markers.Count)];
            markers.Clear();
        }
        if (marker != null && brain != null && brain!.canUseDynamicObject) brain.SetDynamicObject(marker!, cantOverride);
        owner!.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.Wander;
    }
}
