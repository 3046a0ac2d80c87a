/*
 * Waypoints join a static list on waking and leave it when destroyed; both the count and the
 * indexed lookup prune dead entries first, so indices can shift between calls.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game.AI;

/// A patrol marker of the scene; all of them form one registry.
public class Waypoint : Behaviour
{
    static readonly List<Waypoint> waypoints = new();

    [RunAtEngineStart]
    static void Forget() => waypoints.Clear();

    static List<Waypoint> Registry
    {
        get
        {
            waypoints.RemoveAll(w => w == null);
            return waypoints;
        }
    }

    public static int WaypointsCount => Registry.Count;

    public static Waypoint? GetWaypoint(int index)
    {
        var list = Registry;
        // An index gone stale after a removal gives null, not an exception.
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    protected override void OnWake()
    {
        if (!waypoints.Contains(this)) waypoints.Add(this);
    }

    protected override void OnDestroyed() => waypoints.Remove(this);
}
