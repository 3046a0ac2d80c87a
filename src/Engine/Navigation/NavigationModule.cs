/*
 * Holds static registries of agents, obstacles and links, and drives them each frame against the
 * surfaces in NavMesh.Surfaces. Adding or removing a link changes the surfaces at once, while a
 * new obstacle is only marked dirty and cut in by the next Animate. In Animate, SyncSurfaces has
 * to precede the obstacle and link steps, because it ties links to the present set of surfaces and
 * sends carved obstacles round again. Paths are planned after those steps, so that searches run on
 * the mesh as it stands this frame.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Navigation;

/// Runs navigation once a frame in the animation phase (before animators, so they see this frame's velocities):
/// carving obstacles and moved links first, then queued path requests within a budget, then every agent's steering,
/// avoidance and movement.
public sealed class NavigationModule : IEngineModule
{
    /// <summary>
    /// Each agent's moduleSlot is its index here, -1 when absent. Removal reorders the list, so an
    /// index must not be kept elsewhere.
    /// </summary>
    static readonly List<NavAgent> agents = new();
    static readonly List<NavObstacle> obstacles = new();
    static readonly List<NavLink> links = new();
    /// <summary>
    /// Where each link sits: the surfaces it was added to and its index in each one's off-mesh
    /// list, needed to move or remove it again.
    /// </summary>
    static readonly Dictionary<NavLink, List<(NavSurface Surface, int Index)>> linkEntries = new(ReferenceEqualityComparer.Instance);
    static readonly Queue<NavAgent> requests = new();
    /// <summary>
    /// The surfaces as of the last SyncSurfaces, in order, kept to notice a change.
    /// </summary>
    static readonly List<NavSurface> knownSurfaces = new();
    static readonly List<NavAgent> blockers = new();

    /// Agents switched off whose objects stay active: others steer around them.
    internal static List<NavAgent> Blockers => blockers;

    /// Polygons path searches may take from their open lists per frame before the rest of the queue waits for the
    /// next frame (one request always runs).
    public static int SearchBudget { get; set; } = 8192;

    /// Agents taking part.
    public static int AgentCount => agents.Count;

    public void Reset()
    {
        // Slots are cleared before the list is, since AddAgent ignores an agent whose slot is
        // still 0 or more.
        foreach (var a in agents) a.moduleSlot = -1;
        agents.Clear(); blockers.Clear(); obstacles.Clear(); links.Clear(); linkEntries.Clear(); requests.Clear(); knownSurfaces.Clear();
        NavMesh.RemoveAll();
        NavAreas.Reset();
        NavAgentTypes.Reset();
    }

    // ---- registration

    internal static void AddAgent(NavAgent a)
    {
        // Done before the early return, so that an agent taking part is not also listed as a
        // blocker.
        blockers.Remove(a);
        if (a.moduleSlot >= 0) return;
        a.moduleSlot = agents.Count;
        agents.Add(a);
    }

    internal static void RemoveAgent(NavAgent a)
    {
        int i = a.moduleSlot;
        if (i < 0) return;
        a.moduleSlot = -1;
        int last = agents.Count - 1;
        // The last agent fills the gap, which avoids shifting the rest: removing B from A, B, C, D
        // leaves A, D, C, with D's slot changed from 3 to 1.
        if (i != last) { agents[i] = agents[last]; agents[i].moduleSlot = i; }
        agents.RemoveAt(last);
        // The agent's entry stays in the request queue; with this flag down RunRequests skips it.
        a.queued = false;
        if (a.blockWhenDisabled && !a.IsDestroyed && a.Object.ActiveInHierarchy && !blockers.Contains(a)) blockers.Add(a);
    }

    /// <summary>
    /// The order matters: RemoveAgent may itself put the agent among the blockers.
    /// </summary>
    internal static void Forget(NavAgent a) { RemoveAgent(a); blockers.Remove(a); }

    internal static void QueuePath(NavAgent a)
    {
        a.queued = true;
        requests.Enqueue(a);
    }

    /// <summary>
    /// Taking the present pose as the last one keeps the first velocity from being a jump from an
    /// old position.
    /// </summary>
    internal static void AddObstacle(NavObstacle o) { if (!obstacles.Contains(o)) { obstacles.Add(o); o.dirty = true; o.lastPosition = o.Transform.Position; o.lastRotation = o.Transform.Rotation; } }

    internal static void RemoveObstacle(NavObstacle o)
    {
        obstacles.Remove(o);
        if (o.carved) { foreach (var s in NavMesh.Surfaces) s.SetCarve(o, null); o.carved = false; }
    }

    internal static void AddLink(NavLink l)
    {
        if (!links.Contains(l)) links.Add(l);
        Register(l);
    }

    internal static void RemoveLink(NavLink l)
    {
        links.Remove(l);
        Unregister(l);
    }

    internal static void LinkMoved(NavLink l)
    {
        if (!links.Contains(l)) return;
        Unregister(l);
        Register(l);
    }

    static void Register(NavLink l)
    {
        var entries = new List<(NavSurface, int)>();
        foreach (var s in NavMesh.Surfaces)
        {
            if (s.AgentTypeId != l.agentTypeId) continue;
            var link = new OffMeshLink
            {
                Owner = l, Start = l.StartPoint, End = l.EndPoint, Bidirectional = l.bidirectional,
                Area = (byte)Math.Clamp(l.area, 0, NavAreas.Count - 1), CostOverride = l.costOverride, Tag = l.linkTag ?? "",
            };
            entries.Add((s, s.AddOffMesh(link)));
            // StartPoly is not set above, so it can only be tested once AddOffMesh has had the
            // link.
            if (link.StartPoly < 0) Log.Warning($"{l.DisplayText}: an end of the link is not near the navigation mesh");
        }
        linkEntries[l] = entries;
    }

    static void Unregister(NavLink l)
    {
        if (!linkEntries.Remove(l, out var entries)) return;
        foreach (var (s, i) in entries) s.RemoveOffMesh(i);
    }

    // ---- the frame

    public void Animate(float delta)
    {
        // Checked every frame because RemoveAgent returns early for an agent already out, so later
        // changes to it would go unnoticed.
        blockers.RemoveAll(b => b.IsDestroyed || b.Enabled || !b.Object.ActiveInHierarchy);
        SyncSurfaces();
        UpdateObstacles(delta);
        UpdateLinks();
        RunRequests();
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            // Caught per agent, so one that throws is logged and the others still move. All agents
            // finish BeginStep before avoidance looks at any of them.
            try { a.BeginStep(); }
            catch (Exception e) { Log.Error($"{a.DisplayText}: {e}"); }
        }
        Avoidance.Steer(agents, obstacles);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            try { a.Step(delta); }
            catch (Exception e) { Log.Error($"{a.DisplayText}: {e}"); }
        }
    }

    // A mesh added or removed: links and carving obstacles take part in the new set.
    static void SyncSurfaces()
    {
        var now = NavMesh.Surfaces;
        if (now.Count == knownSurfaces.Count)
        {
            bool same = true;
            // Compared by reference and position, so swapping one mesh for another is noticed
            // although the count is equal.
            for (int i = 0; i < now.Count && same; i++) same = ReferenceEquals(now[i], knownSurfaces[i]);
            if (same) return;
        }
        knownSurfaces.Clear();
        knownSurfaces.AddRange(now);
        foreach (var l in links) { Unregister(l); Register(l); }
        // Only flags change here; UpdateObstacles, next in the frame, does the cutting.
        foreach (var o in obstacles) if (o.carved) { o.carved = false; o.dirty = true; }
    }

    static void UpdateObstacles(float dt)
    {
        foreach (var o in obstacles)
        {
            var pos = o.Transform.Position;
            var rot = o.Transform.Rotation;
            o.velocity = dt > 0 ? (pos - o.lastPosition) / dt : Vector3.Zero;
            bool moving = Vector3.DistanceSquared(pos, o.lastPosition) > 1e-8f || Rotations.Angle(rot, o.lastRotation) > 0.01f;
            o.lastPosition = pos; o.lastRotation = rot;
            if (moving || o.dirty || o.steeringRadius == 0) o.steeringRadius = o.SteeringRadius();
            o.stillFor = moving ? 0 : o.stillFor + dt;
            if (!o.carve) { if (o.carved) Uncarve(o); continue; }
            // Measured from where the hole was cut, not from last frame, so slow drift adds up: at
            // 0.02 a frame and a threshold of 0.1, the sixth frame counts as far.
            bool movedFar = o.carved && (Vector3.Distance(pos, o.carvedAt) > o.moveThreshold || Rotations.Angle(rot, o.carvedRotation) > 1f);
            if (o.carveOnlyStationary)
            {
                // The hole goes as soon as the obstacle has moved far, and a new one waits until
                // it has stood still for stationaryTime.
                if (o.carved && movedFar) Uncarve(o);
                if ((!o.carved || o.dirty) && o.stillFor >= o.stationaryTime) Carve(o, pos, rot);
            }
            else if (!o.carved || movedFar || o.dirty) Carve(o, pos, rot);
        }
    }

    static void Carve(NavObstacle o, Vector3 pos, Quaternion rot)
    {
        // The outline is widened per surface by that surface's agent radius, so agent centres keep
        // clear: with radius 0.4, an obstacle 1 wide cuts a hole about 1.8 wide.
        var (outline, minY, maxY) = o.Footprint();
        foreach (var s in NavMesh.Surfaces)
            s.SetCarve(o, CarveShape.From(Outline2D.Expand(outline, s.Settings.AgentRadius), minY, maxY));
        o.carved = true; o.dirty = false; o.carvedAt = pos; o.carvedRotation = rot;
        NavMesh.Changed();
    }

    static void Uncarve(NavObstacle o)
    {
        foreach (var s in NavMesh.Surfaces) s.SetCarve(o, null);
        o.carved = false;
        NavMesh.Changed();
    }

    static void UpdateLinks()
    {
        foreach (var l in links)
        {
            if (!l.autoUpdatePositions || !linkEntries.TryGetValue(l, out var entries)) continue;
            var start = l.StartPoint; var end = l.EndPoint;
            foreach (var (s, i) in entries)
            {
                var link = s.offMesh[i];
                // The limits are squared distances, so an end must shift by about 0.001 before the
                // surface is updated.
                if (link is null || (Vector3.DistanceSquared(link.Start, start) < 1e-6f && Vector3.DistanceSquared(link.End, end) < 1e-6f)) continue;
                link.Start = start; link.End = end;
                s.UpdateOffMesh();
            }
        }
    }

    static void RunRequests()
    {
        int spent = 0;
        bool first = true;
        // The budget is tested before a search, not during it, so it can be overrun: with 8192 and
        // searches costing 5000 each, two run and the third waits. Skipped entries leave first
        // set, so they don't use up the guaranteed request.
        while (requests.Count > 0 && (first || spent < SearchBudget))
        {
            var a = requests.Dequeue();
            if (!a.queued || a.moduleSlot < 0 || a.IsDestroyed) continue;
            first = false;
            try { a.Plan(); spent += a.LastSearchCost; }
            catch (Exception e) { Log.Error($"{a.DisplayText}: {e}"); }
        }
    }
}
