using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A place where a tactical character uses something with an animation (a bench to sit on, a barrel to push).
/// The free markers form a registry that the characters search; a character takes one, uses it and gives it
/// back.
public class DynamicObjectMarker : Behaviour
{
    static readonly List<DynamicObjectMarker> objects = new();

    public bool requireEngaging;
    /// Sent by name to the marker's object when the use acts.
    public string method = "UseDynamicObject";
    /// The trigger played to start using.
    public string animation = "";
    /// The trigger played to finish.
    public string finishAnimation = "";
    public float minTime = 1, maxTime = 10;
    [Transient] public bool inUse;
    public Hook onStartUse = new();
    public Hook onFinishUse = new();

    public bool RequireEngaging => requireEngaging;
    public string Method => method;
    public string Animation => animation;
    public string FinishAnimation => finishAnimation;
    public float RandomTime => Drelmak.TacticalDice.Range(minTime, maxTime);

    /// The free markers, in the order they became free.
    public static IReadOnlyList<DynamicObjectMarker> Free => objects;

    /// Empties the list, then adds in registry order every free marker between the two distances (both included).
    public static void GetInRange(Vector3 position, float minDistance, float distance, List<DynamicObjectMarker>? listToGet)
    {
        if (listToGet is null) return;
        listToGet.Clear();
        float min2 = minDistance * minDistance, max2 = distance * distance;
        foreach (var m in objects)
        {
            if (m == null) continue;
            float d2 = (m.Transform.Position - position).LengthSquared();
            if (d2 >= min2 && d2 <= max2) listToGet.Add(m);
        }
    }

    /// A character took the marker.
    public void MarkAsUsed() => objects.Remove(this);

    /// The marker is free again; it stands in the registry once however it came back.
    public void MarkAsUnused()
    {
        if (!objects.Contains(this)) objects.Add(this);
    }

    protected override void OnEnabled() => MarkAsUnused();
    // the use's message is sent in play, a few seconds into it: its receivers are found at the start instead
    protected override void OnStart() { if (!string.IsNullOrEmpty(method)) Object.PrepareMessage(method); }
    protected override void OnDisabled() => objects.Remove(this);
    protected override void OnDestroyed() => objects.Remove(this);

    public void NotifyStartUsing()
    {
        inUse = true;
        onStartUse.Invoke();
    }

    public void NotifyFinishUsing()
    {
        inUse = false;
        onFinishUse.Invoke();
    }
}
