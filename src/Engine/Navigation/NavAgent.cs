using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Navigation;

/// Moves its object over the navigation mesh of its agent type: plans a path to a destination (answered within a
/// frame or two, while PathPending), follows its corners with acceleration, turning and braking, steers around
/// other agents, crosses off-mesh links, and keeps to the walkable area. It runs in the animation phase of the
/// frame, after frame callbacks, so what behaviours set in their frame callback takes effect the same frame.
public sealed class NavAgent : Behaviour
{
    public int agentTypeId;
    /// Height of the object's origin above the mesh surface.
    public float baseOffset;
    /// Top speed, metres per second.
    public float speed = 3.5f;
    /// Degrees per second.
    public float angularSpeed = 120;
    /// Metres per second squared, for speeding up and slowing down.
    public float acceleration = 8;
    /// The agent stops this far from its destination.
    public float stoppingDistance;
    /// Slow down on the way into the destination so as to stop there.
    public bool autoBraking = true;
    /// Cross off-mesh links by itself; otherwise wait on the link until CompleteOffMeshLink.
    public bool autoTraverseOffMeshLink = true;
    /// Plan again when the mesh changes under the path.
    public bool autoRepath = true;
    /// Areas the agent may walk (bit per area).
    public int areaMask = NavAreas.AllAreas;
    /// Radius for steering around others; 0 takes the agent type's.
    public float radius;
    /// Whether the agent steers around other agents and obstacles.
    public bool avoidOthers = true;
    /// An agent switched off (while its object stays active) still stands in others' way.
    public bool blockWhenDisabled = true;
    /// Whether the agent moves its object, and turns it toward where it goes.
    public bool updatePosition = true, updateRotation = true;

    internal int moduleSlot = -1;
    internal NavSurface? surface;
    internal int poly = -1;
    internal Vector3 navPos;
    bool placed, warnedUnplaced;
    int placedMeshVersion = -1;

    internal readonly NavPath corridor = new();
    // the corridor starts this far into its lists: stepping into the next polygon moves the start instead of
    // shifting every entry left (a path is planned anew long before the dropped front matters)
    int head;
    Vector3 pathEnd;
    internal bool pathPending;
    internal bool queued;
    bool hasDestination;
    Vector3 destination;
    int corridorVersion;
    bool stale;

    // as much room as a kept path's corners
    internal readonly List<Vector3> corners = new(NavPath.CornerRoom);
    internal readonly List<int> cornerLink = new(NavPath.CornerRoom);
    float remaining;
    // corners are worked out again when the agent enters another polygon or the corridor changes; in between
    // only the first leg moves with the agent
    bool cornersDirty = true;
    int cornersPoly = -1;
    float tailLength;

    internal Vector3 velocity, desiredVelocity, chosenVelocity;
    bool isStopped;
    Vector3 lastWritten;
    bool wrote;

    bool onLink;
    OffMeshLinkData currentLink;
    Vector3 linkFrom, linkTo;
    float linkProgress;
    int linkCorridorIndex = -1;

    float[]? areaCosts;

    // ---- lifecycle

    protected internal override void OnEnabled()
    {
        NavigationModule.AddAgent(this);
        TryPlace(Transform.Position - new Vector3(0, baseOffset, 0), reportFailure: true);
    }

    protected internal override void OnDisabled()
    {
        NavigationModule.RemoveAgent(this);
        ResetPath();
        onLink = false;
        velocity = desiredVelocity = chosenVelocity = Vector3.Zero;
    }

    protected internal override void OnDestroyed() => NavigationModule.Forget(this);

    // ---- state

    /// Whether the agent stands on a navigation mesh (it can't move or plan otherwise).
    public bool IsOnNavMesh => placed && surface is not null && registered;
    bool registered => moduleSlot >= 0;

    public float Radius => radius > 0 ? radius : NavAgentTypes.Get(agentTypeId)?.Radius ?? 0.5f;

    internal NavQueryFilter Filter => new(agentTypeId, areaMask, areaCosts);

    /// Cost per metre of an area for this agent's paths only.
    public void SetAreaCost(int area, float cost)
    {
        if (area < 0 || area >= NavAreas.Count || !(cost >= 1)) { Log.Error($"{DisplayText}: area {area} can't cost {cost}"); return; }
        areaCosts ??= new float[NavAreas.Count];
        areaCosts[area] = cost;
    }

    public float GetAreaCost(int area) => areaCosts is not null && area >= 0 && area < NavAreas.Count && areaCosts[area] >= 1 ? areaCosts[area] : NavAreas.GetCost(area);

    /// Where the agent is going (the point asked for; the path ends on the mesh nearest to it).
    public Vector3 Destination
    {
        get => hasDestination ? destination : navPos;
        set => SetDestination(value);
    }

    /// Plans a path to the point; the agent follows it once planned (PathPending until then). False, with an error
    /// line, when the agent is not on a navigation mesh.
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh)
        {
            Log.Error($"{DisplayText}: a destination can only be set on an active agent that stands on a navigation mesh");
            return false;
        }
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) { Log.Error($"{DisplayText}: destination {target} is not a point"); return false; }
        destination = target;
        hasDestination = true;
        RequestPath();
        return true;
    }

    void RequestPath()
    {
        pathPending = true;
        if (!queued) NavigationModule.QueuePath(this);
    }

    /// Follows a path made by CalculatePath (from where the agent stands). False when the path is not on the
    /// agent's mesh or does not start where the agent is.
    public bool SetPath(NavPath path)
    {
        if (!IsOnNavMesh || path is null || path.Status == NavPathStatus.Invalid || path.Surface != surface || path.Polys.Count == 0)
        {
            Log.Error($"{DisplayText}: can't follow that path: it is not a path on this agent's navigation mesh");
            return false;
        }
        int at = path.Polys.IndexOf(poly);
        if (at < 0) { Log.Error($"{DisplayText}: can't follow a path that does not pass where the agent stands"); return false; }
        corridor.CopyFrom(path);
        head = 0;
        if (at > 0) Trim(at);
        pathEnd = path.CornerList.Count > 0 ? path.CornerList[^1] : navPos;
        destination = pathEnd;
        hasDestination = true;
        pathPending = false;
        stale = false;
        corridorVersion = surface!.Version;
        cornersDirty = true;
        return true;
    }

    /// Drops the path; the agent slows to a stop.
    public void ResetPath()
    {
        cornersDirty = true;
        corridor.Clear();
        head = 0;
        corners.Clear();
        cornerLink.Clear();
        hasDestination = false;
        pathPending = false;
        stale = false;
        remaining = 0;
    }

    /// Plans a path from where the agent stands, with its agent type and areas, without following it.
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        if (!IsOnNavMesh) { path?.Clear(); return false; }
        return NavMesh.CalculatePath(navPos, target, Filter, path!);
    }

    /// A copy of the path being followed.
    public NavPath Path { get { var p = new NavPath(0, 0); CopyPathTo(p); return p; } }

    /// Copies the path being followed (corners from where the agent stands) into path, allocating nothing once it
    /// has grown.
    public void CopyPathTo(NavPath path)
    {
        path.Clear();
        if (!HasPath) return;
        path.CopyFrom(corridor, head);
        path.CornerList.Clear(); path.CornerList.AddRange(corners);
        path.CornerLink.Clear(); path.CornerLink.AddRange(cornerLink);
    }

    public bool HasPath => corridor.Polys.Count > head && corridor.Status != NavPathStatus.Invalid;
    public bool PathPending => pathPending;
    public NavPathStatus PathStatus => corridor.Status;
    /// Whether the mesh changed under the path and a new one is awaited.
    public bool IsPathStale => stale;

    /// Distance along the path to its end; 0 without a path.
    public float RemainingDistance => HasPath ? remaining : 0;

    /// The corner the agent is heading for.
    public Vector3 SteeringTarget => corners.Count > 1 ? corners[1] : navPos;

    /// Holds the agent still on its path (it keeps the path).
    public bool IsStopped { get => isStopped; set => isStopped = value; }

    /// Current velocity; setting it replaces what the agent moves with from now.
    public Vector3 Velocity
    {
        get => velocity;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) velocity = chosenVelocity = value; }
    }

    /// The velocity the agent wants toward its next corner, before steering around others.
    public Vector3 DesiredVelocity => desiredVelocity;

    /// Where the agent stands on the mesh (when it does not move its object, the object may be elsewhere).
    public Vector3 NextPosition
    {
        get => navPos + new Vector3(0, baseOffset, 0);
        set { if (IsOnNavMesh) MoveTo(value - new Vector3(0, baseOffset, 0)); }
    }

    /// Moves the agent by an offset over the mesh (sliding along walls), keeping its path.
    public void Move(Vector3 offset)
    {
        if (!IsOnNavMesh || onLink) return;
        MoveTo(navPos + offset);
        WriteTransform();
    }

    void MoveTo(Vector3 target)
    {
        poly = surface!.MoveAlongSurface(poly, navPos, target, Filter, out navPos);
        FollowCorridor();
    }

    /// Puts the agent at the mesh point nearest to position (within NavMesh.EndpointSearchDistance) and drops its
    /// path; false when there is no mesh there.
    public bool Warp(Vector3 position)
    {
        if (!registered) { Log.Error($"{DisplayText}: can't warp an agent that is switched off"); return false; }
        ResetPath();
        onLink = false;
        velocity = desiredVelocity = chosenVelocity = Vector3.Zero;
        return TryPlace(position, reportFailure: true);
    }

    /// Whether the agent stands on an off-mesh link (auto-traversing or waiting for CompleteOffMeshLink).
    public bool IsOnOffMeshLink => onLink;
    public OffMeshLinkData CurrentOffMeshLinkData => onLink ? currentLink : default;

    /// The next off-mesh link on the path, or none.
    public OffMeshLinkData NextOffMeshLinkData
    {
        get
        {
            for (int i = 0; i < cornerLink.Count; i++)
                if (cornerLink[i] >= 0 && i + 1 < corners.Count) return LinkData(cornerLink[i], corners[i], corners[i + 1]);
            return default;
        }
    }

    /// Finishes the off-mesh link the agent stands on: it is put at the link's end and goes on along its path.
    public void CompleteOffMeshLink()
    {
        if (!onLink) return;
        onLink = false;
        navPos = linkTo;
        if (linkCorridorIndex > 0 && linkCorridorIndex < corridor.Polys.Count - head)
        {
            poly = corridor.Polys[head + linkCorridorIndex];
            Trim(linkCorridorIndex);
        }
        else if (surface is not null && surface.FindNearest(navPos, NavMesh.EndpointSearchDistance, Filter, out int p, out var pt, out _)) { poly = p; navPos = pt; }
        linkCorridorIndex = -1;
        velocity = chosenVelocity = Vector3.Zero;
        cornersDirty = true;
        WriteTransform();
        UpdateCorners();
    }

    /// Traces a straight line over the mesh from where the agent stands; true when it is blocked.
    public bool Raycast(Vector3 target, out NavHit hit)
    {
        if (!IsOnNavMesh) { hit = default; return true; }
        return surface!.Raycast(poly, navPos, target, Filter, out hit);
    }

    /// The nearest edge of the walkable area to the agent.
    public bool FindClosestEdge(out NavHit hit)
    {
        if (!IsOnNavMesh) { hit = default; return false; }
        return surface!.ClosestEdge(poly, navPos, Filter, out hit);
    }

    OffMeshLinkData LinkData(int index, Vector3 start, Vector3 end)
    {
        var link = surface is not null && index < surface.offMesh.Count ? surface.offMesh[index] : null;
        var owner = link?.Owner;
        return new OffMeshLinkData(start, end, link?.Tag ?? "", owner == null ? null : owner);
    }

    // ---- placing and the path

    internal bool TryPlace(Vector3 position, bool reportFailure)
    {
        placedMeshVersion = NavMesh.Version;
        if (NavMesh.FindNearest(position, NavMesh.EndpointSearchDistance, Filter, out var s, out int p, out var point, out _))
        {
            surface = s; poly = p; navPos = point; placed = true;
            WriteTransform();
            return true;
        }
        placed = false;
        surface = null; poly = -1;
        // before any mesh of its type is loaded (a scene still starting) the agent just waits for one
        if (reportFailure && !warnedUnplaced && NavMesh.Surfaces.Exists(x => x.AgentTypeId == agentTypeId))
        {
            warnedUnplaced = true;
            Log.Error($"{DisplayText}: the agent is not close enough to a navigation mesh to stand on it");
        }
        return false;
    }

    /// Plans the requested path now (the module calls this from its queue).
    internal void Plan()
    {
        queued = false;
        if (!pathPending || !IsOnNavMesh || !hasDestination) { pathPending = false; return; }
        StandOnLivePolygon();
        pathPending = false;
        stale = false;
        var f = Filter;
        int endPoly = -1;
        var end = destination;
        if (surface!.FindNearest(destination, NavMesh.EndpointSearchDistance, f, out int ep, out var epoint, out _)) { endPoly = ep; end = epoint; }
        else if (!NavMesh.FindNearest(destination, NavMesh.EndpointSearchDistance, f, out _, out _, out _, out _))
        {
            corridor.Clear();
            head = 0;
            corridor.Status = NavPathStatus.Invalid;
            corners.Clear(); cornerLink.Clear();
            remaining = float.PositiveInfinity;
            return;
        }
        surface.FindPath(poly, navPos, endPoly, end, f, corridor);
        head = 0;
        pathEnd = corridor.CornerList.Count > 0 ? corridor.CornerList[^1] : navPos;
        corridorVersion = surface.Version;
        cornersDirty = true;
        UpdateCorners();
    }

    internal int LastSearchCost => surface?.LastExpanded ?? 0;

    void Trim(int count)
    {
        cornersDirty = true;
        head += count;
        if (corridor.Via.Count > head) corridor.Via[head] = -1;
    }

    /// Keeps the corridor starting at the polygon the agent stands on after it moved.
    void FollowCorridor()
    {
        if (!HasPath || onLink) return;
        var polys = corridor.Polys;
        int h = head;
        if (polys[h] == poly) return;
        int limit = Math.Min(polys.Count - h, 8);
        for (int k = 1; k < limit; k++)
            if (polys[h + k] == poly)
            {
                // only through plain edges: an off-mesh link is crossed by traversal, not by stepping
                bool plain = true;
                for (int j = 1; j <= k && plain; j++) plain = surface!.Polys[polys[h + j - 1]].Links[corridor.Via[h + j]].OffMesh < 0;
                if (plain) { Trim(k); return; }
            }
        // stepped aside into a neighbour of the corridor: put it in front
        var links = surface!.Polys[poly].Links;
        for (int i = 0; i < links.Length; i++)
            if (links[i].OffMesh < 0 && links[i].To == polys[h])
            {
                cornersDirty = true;
                corridor.Via[h] = i;
                if (h > 0)
                {
                    // room left by an earlier step: no shifting
                    head = --h;
                    polys[h] = poly;
                    corridor.Stamps[h] = surface.Polys[poly].Stamp;
                    corridor.Via[h] = -1;
                    return;
                }
                polys.Insert(0, poly);
                corridor.Stamps.Insert(0, surface.Polys[poly].Stamp);
                corridor.Via.Insert(0, -1);
                return;
            }
        // lost the corridor: plan again from here
        cornersDirty = true;
        polys.Clear(); corridor.Stamps.Clear(); corridor.Via.Clear();
        head = 0;
        polys.Add(poly); corridor.Stamps.Add(surface.Polys[poly].Stamp); corridor.Via.Add(-1);
        if (hasDestination) RequestPath();
    }

    /// The module's per-frame steps ----

    internal void BeginStep()
    {
        if (!placed)
        {
            if (NavMesh.Version != placedMeshVersion) TryPlace(Transform.Position - new Vector3(0, baseOffset, 0), reportFailure: true);
            return;
        }
        if (surface is null || !NavMesh.Surfaces.Contains(surface)) { placed = false; ResetPath(); TryPlace(Transform.Position - new Vector3(0, baseOffset, 0), false); return; }

        // the game moved the object: take the agent along
        if (updatePosition && wrote && !onLink && Vector3.DistanceSquared(Transform.Position, lastWritten) > 1e-8f)
        {
            var at = Transform.Position - new Vector3(0, baseOffset, 0);
            if (surface.FindNearest(at, NavMesh.EndpointSearchDistance, Filter, out int p, out var pt, out _)) { poly = p; navPos = pt; FollowCorridor(); }
            lastWritten = Transform.Position;
        }

        // the mesh changed: check the ground and the path
        if (surface.Version != corridorVersion)
        {
            corridorVersion = surface.Version;
            cornersDirty = true;
            StandOnLivePolygon();
            if (HasPath && !CorridorValid())
            {
                stale = true;
                if (autoRepath && hasDestination) RequestPath();
            }
        }
        UpdateCorners();

        if (onLink) { desiredVelocity = Vector3.Zero; return; }
        // reached an off-mesh link's start: get on it
        if (HasPath && !stale && corners.Count > 1)
        {
            int k = cornerLink[0] >= 0 ? 0 : cornerLink.Count > 1 && cornerLink[1] >= 0 ? 1 : -1;
            if (k >= 0 && Geo.Dist2D(navPos, corners[k]) < 0.05f + speed * GameTime.Delta && k + 1 < corners.Count)
            {
                StartLink(cornerLink[k], corners[k], corners[k + 1]);
                desiredVelocity = Vector3.Zero;
                return;
            }
        }
        desiredVelocity = ComputeDesired();
    }

    // carving may have cut away the polygon the agent stood on: step onto the nearest one left
    void StandOnLivePolygon()
    {
        if (surface!.Polys[poly].Alive) return;
        if (surface.FindNearest(navPos, NavMesh.EndpointSearchDistance, Filter, out int p, out var pt, out _)) { poly = p; navPos = pt; WriteTransform(); }
    }

    bool CorridorValid()
    {
        var polys = corridor.Polys;
        for (int i = head; i < polys.Count; i++)
        {
            var p = surface!.Polys[polys[i]];
            if (!p.Alive || p.Stamp != corridor.Stamps[i]) return false;
        }
        return true;
    }

    void UpdateCorners()
    {
        if (!HasPath || stale || surface is null) { corners.Clear(); cornerLink.Clear(); remaining = HasPath ? remaining : 0; return; }
        if (corridor.Polys[head] != poly) FollowCorridor();
        if (!HasPath) return;
        if (!cornersDirty && poly == cornersPoly && corners.Count > 1 && Geo.Dist2DSq(navPos, corners[1]) > 0.0025f)
        {
            corners[0] = navPos;
            remaining = Vector3.Distance(navPos, corners[1]) + tailLength;
            return;
        }
        surface.StraightPath(navPos, pathEnd, corridor.Polys, corridor.Via, head, corners, cornerLink);
        float d = 0, tail = 0;
        for (int i = 1; i < corners.Count; i++) { float l = Vector3.Distance(corners[i - 1], corners[i]); d += l; if (i > 1) tail += l; }
        remaining = d;
        tailLength = tail;
        cornersDirty = false;
        cornersPoly = poly;
    }

    Vector3 ComputeDesired()
    {
        if (!HasPath || stale || isStopped || corners.Count < 2) return Vector3.Zero;
        bool finalLeg = true;
        for (int i = 0; i < cornerLink.Count; i++) if (cornerLink[i] >= 0) { finalLeg = false; break; }
        if (finalLeg && remaining <= stoppingDistance + 0.01f) return Vector3.Zero;
        var to = corners[1] - navPos;
        to.Y = 0;
        float len = to.Length();
        if (len < 1e-5f) return Vector3.Zero;
        float spd = MathF.Max(0, speed);
        if (autoBraking && finalLeg && acceleration > 0)
            spd = MathF.Min(spd, MathF.Sqrt(2 * acceleration * MathF.Max(0, remaining - stoppingDistance)));
        return to / len * spd;
    }

    void StartLink(int index, Vector3 start, Vector3 end)
    {
        onLink = true;
        currentLink = LinkData(index, start, end);
        linkFrom = navPos;
        linkTo = end;
        linkProgress = 0;
        linkCorridorIndex = -1;
        var polys = corridor.Polys;
        for (int j = 1; j < polys.Count - head; j++)
        {
            var links = surface!.Polys[polys[head + j - 1]].Links;
            int v = corridor.Via[head + j];
            if (v >= 0 && v < links.Length && links[v].OffMesh == index) { linkCorridorIndex = j; break; }
        }
        velocity = chosenVelocity = Vector3.Zero;
    }

    /// Moves by the steered velocity (or along the link), then places the object.
    internal void Step(float dt)
    {
        if (!placed || surface is null || dt <= 0) return;
        if (onLink)
        {
            if (autoTraverseOffMeshLink)
            {
                float len = Vector3.Distance(linkFrom, linkTo);
                linkProgress += MathF.Max(0.01f, speed) * dt / MathF.Max(len, 0.01f);
                if (linkProgress >= 1) { CompleteOffMeshLink(); return; }
                navPos = Vector3.Lerp(linkFrom, linkTo, linkProgress);
                WriteTransform();
            }
            return;
        }
        var target = chosenVelocity;
        var dv = target - velocity;
        float maxDv = MathF.Max(0, acceleration) * dt;
        float dvl = dv.Length();
        if (dvl > maxDv && dvl > 1e-6f) dv *= maxDv / dvl;
        velocity += dv;
        velocity.Y = 0;
        var step = velocity * dt;
        float stepLen = step.Length();
        if (stepLen < 1e-7f) { velocity = Vector3.Zero; WriteTransform(); Turn(dt); return; }
        // don't run past the end (less the stopping distance), nor past an off-mesh link's start
        if (HasPath && !stale && corners.Count > 1)
        {
            bool linkNext = cornerLink.Count > 1 && cornerLink[1] >= 0;
            bool finalLeg = corners.Count == 2 && !linkNext;
            // (a millimetre inside the stopping distance, so that arriving reads as within it)
            float limit = linkNext ? Geo.Dist2D(navPos, corners[1]) : finalLeg ? MathF.Max(0, remaining - stoppingDistance + 1e-3f) : float.MaxValue;
            if (stepLen > limit) { step *= limit / stepLen; stepLen = limit; }
        }
        var before = navPos;
        poly = surface.MoveAlongSurface(poly, navPos, navPos + step, Filter, out navPos);
        var moved = navPos - before;
        moved.Y = 0;
        // what the walls let through is the velocity
        if (moved.LengthSquared() < step.LengthSquared() * 0.99f) velocity = moved / dt;
        FollowCorridor();
        Turn(dt);
        WriteTransform();
    }

    void Turn(float dt)
    {
        if (!updateRotation) return;
        var v = new Vector3(velocity.X, 0, velocity.Z);
        if (v.LengthSquared() < 0.01f) return;
        var want = Rotations.LookRotation(v, Vector3.UnitY);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, MathF.Max(0, angularSpeed) * dt);
    }

    void WriteTransform()
    {
        if (!updatePosition) return;
        var p = navPos + new Vector3(0, baseOffset, 0);
        Transform.Position = p;
        lastWritten = Transform.Position;
        wrote = true;
    }
}
