using System.Numerics;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Navigation;

/// A navigation mesh put to use with NavMesh.AddData; remove it with NavMesh.RemoveData.
public sealed class NavMeshInstance
{
    internal NavMeshInstance(NavSurface surface) => Surface = surface;
    internal NavSurface Surface { get; }
    public NavMeshData Data => Surface.Data;
    public bool Valid { get; internal set; } = true;
}

/// The navigation meshes in use and the queries over them. Each query searches the meshes of the filter's agent
/// type; where several are loaded (additive scenes) the nearest answer wins. Main thread only.
public static class NavMesh
{
    public const int AllAreas = NavAreas.AllAreas;

    internal static readonly List<NavSurface> Surfaces = new();
    static readonly NavPath scratch = new();

    /// How far (metres) path ends and agents may lie from the mesh and still be placed on it.
    public static float EndpointSearchDistance { get; set; } = 2f;

    /// Rises whenever meshes are added, removed, carved or relinked.
    public static int Version { get; private set; }

    internal static void Changed() => Version++;

    /// Puts a baked mesh to use; owner is what it belongs to (a scene's baker, a test).
    public static NavMeshInstance AddData(NavMeshData data, object? owner = null) => AddSurface(new NavSurface(data, owner));

    /// Puts a mesh to use whose search structures were built beforehand.
    internal static NavMeshInstance AddSurface(NavSurface s)
    {
        Surfaces.Add(s);
        Changed();
        return new NavMeshInstance(s);
    }

    public static void RemoveData(NavMeshInstance? instance)
    {
        if (instance is null || !instance.Valid) return;
        instance.Valid = false;
        Surfaces.Remove(instance.Surface);
        Changed();
    }

    /// Removes every mesh (engine start does this).
    public static void RemoveAll()
    {
        Surfaces.Clear();
        joined = null;
        Changed();
    }

    internal static bool FindNearest(Vector3 p, float maxDistance, in NavQueryFilter filter, out NavSurface? surface, out int poly, out Vector3 point, out float distance)
    {
        surface = null; poly = -1; point = p; distance = float.MaxValue;
        foreach (var s in Surfaces)
        {
            if (s.AgentTypeId != filter.AgentTypeId) continue;
            if (s.FindNearest(p, MathF.Min(maxDistance, distance), filter, out int sp, out var spoint, out float d) && d < distance)
            { surface = s; poly = sp; point = spoint; distance = d; }
        }
        return surface is not null;
    }

    /// The point of the mesh nearest to p within maxDistance (use float.PositiveInfinity for no limit) in the areas
    /// of the mask; hit.Mask holds the area found.
    public static bool SamplePosition(Vector3 p, out NavHit hit, float maxDistance, int areaMask)
        => SamplePosition(p, out hit, maxDistance, new NavQueryFilter(0, areaMask));

    public static bool SamplePosition(Vector3 p, out NavHit hit, float maxDistance, NavQueryFilter filter)
    {
        hit = default;
        if (!Finite(p)) return false;
        if (!FindNearest(p, maxDistance, filter, out var s, out int poly, out var point, out float d)) { hit.Position = p; hit.Distance = float.PositiveInfinity; return false; }
        hit.Hit = true; hit.Position = point; hit.Distance = d; hit.Mask = 1 << s!.AreaOf(poly);
        return true;
    }

    /// The nearest edge of the walkable area to a point on the mesh, with the normal pointing away from the wall.
    public static bool FindClosestEdge(Vector3 p, out NavHit hit, int areaMask) => FindClosestEdge(p, out hit, new NavQueryFilter(0, areaMask));

    public static bool FindClosestEdge(Vector3 p, out NavHit hit, NavQueryFilter filter)
    {
        hit = default;
        if (!Finite(p) || !FindNearest(p, EndpointSearchDistance, filter, out var s, out int poly, out var point, out _)) return false;
        return s!.ClosestEdge(poly, point, filter, out hit);
    }

    /// Traces a straight line over the mesh; true when it is blocked on the way (hit: where, the wall's normal and
    /// the distance). A start off the mesh counts as blocked at the start.
    public static bool Raycast(Vector3 from, Vector3 to, out NavHit hit, int areaMask) => Raycast(from, to, out hit, new NavQueryFilter(0, areaMask));

    public static bool Raycast(Vector3 from, Vector3 to, out NavHit hit, NavQueryFilter filter)
    {
        hit = default;
        if (!Finite(from) || !Finite(to) || !FindNearest(from, EndpointSearchDistance, filter, out var s, out int poly, out var point, out _))
        {
            hit.Hit = true; hit.Position = from;
            return true;
        }
        return s!.Raycast(poly, point, to, filter, out hit);
    }

    /// Computes a path between two points and fills path; false (status Invalid) when either point is farther
    /// than EndpointSearchDistance from the mesh. An end that can't be reached gives a Partial path to the nearest
    /// reachable point.
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path) => CalculatePath(from, to, new NavQueryFilter(0, areaMask), path);

    public static bool CalculatePath(Vector3 from, Vector3 to, NavQueryFilter filter, NavPath path)
    {
        if (path is null) { Log.Error("CalculatePath needs a path to fill"); return false; }
        path.Clear();
        if (!Finite(from) || !Finite(to)) return false;
        if (!FindNearest(from, EndpointSearchDistance, filter, out var s, out int startPoly, out var start, out _)) return false;
        int endPoly = -1;
        var end = to;
        if (s!.FindNearest(to, EndpointSearchDistance, filter, out int ep, out var epoint, out _)) { endPoly = ep; end = epoint; }
        else if (!FindNearest(to, EndpointSearchDistance, filter, out _, out _, out _, out _)) return false;
        s.FindPath(startPoly, start, endPoly, end, filter, path);
        return path.Status != NavPathStatus.Invalid;
    }

    /// Whether a path exists (complete) between two points.
    public static bool PathExists(Vector3 from, Vector3 to, NavQueryFilter filter)
        => CalculatePath(from, to, filter, scratch) && scratch.Status == NavPathStatus.Complete;

    /// The meshes in use as triangles (every agent type), worked out once for each state of the meshes.
    public static NavTriangulation CalculateTriangulation()
    {
        if (Surfaces.Count == 1) return Surfaces[0].Triangulation();
        if (joined is { } known && joinedVersion == Version) return known;
        var verts = new List<Vector3>(); var idx = new List<int>(); var areas = new List<int>();
        var shared = new Dictionary<Vector3, int>();
        foreach (var s in Surfaces) s.AppendTriangulation(verts, idx, areas, shared);
        joined = new NavTriangulation(verts.ToArray(), idx.ToArray(), areas.ToArray());
        joinedVersion = Version;
        return joined;
    }

    static NavTriangulation? joined;
    static int joinedVersion;

    /// The area with that name, or -1.
    public static int GetAreaFromName(string name) => NavAreas.FromName(name);

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
