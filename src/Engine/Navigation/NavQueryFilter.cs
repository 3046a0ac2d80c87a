using System.Numerics;
using System.Runtime.InteropServices;

namespace Fallow.Engine.Navigation;

/// Which meshes and areas a query may use and what they cost: the agent type (whose mesh is searched), the area
/// mask, and optional per-area costs in place of the global ones.
public struct NavQueryFilter
{
    float[]? costs;

    public NavQueryFilter(int agentTypeId, int areaMask) { AgentTypeId = agentTypeId; AreaMask = areaMask; costs = null; }

    // shares an agent's own cost table (entries below 1 fall back to the global cost)
    internal NavQueryFilter(int agentTypeId, int areaMask, float[]? costs) { AgentTypeId = agentTypeId; AreaMask = areaMask; this.costs = costs; }

    public int AgentTypeId { get; set; }
    public int AreaMask { get; set; }

    /// A filter of agent type 0 with the area mask.
    public static NavQueryFilter Areas(int areaMask) => new(0, areaMask);

    /// Cost per metre of an area for this filter only (1 or more).
    public void SetAreaCost(int area, float cost)
    {
        if (area < 0 || area >= NavAreas.Count || !(cost >= 1)) return;
        if (costs is null) { costs = new float[NavAreas.Count]; for (int i = 0; i < costs.Length; i++) costs[i] = -1; }
        costs[area] = cost;
    }

    public readonly float GetAreaCost(int area) => costs is not null && costs[area] >= 1 ? costs[area] : NavAreas.GetCost(area);

    internal readonly bool Passes(int area) => (AreaMask & (1 << area)) != 0;
}

/// The answer of a position, edge or ray query.
public struct NavHit
{
    /// The point found (on the mesh).
    public Vector3 Position;
    /// For edges and rays: the wall's normal, level and pointing into the walkable side.
    public Vector3 Normal;
    /// Distance from the query point.
    public float Distance;
    /// Area bit (1 << area) of the polygon at Position.
    public int Mask;
    /// Whether anything was found (for rays: whether the ray was blocked).
    public bool Hit;
}

public enum NavPathStatus { Complete, Partial, Invalid }

/// A path over the navigation mesh: its corners from start to end and whether it reaches the end (Complete), ends
/// as near as the mesh allows (Partial), or could not be made (Invalid). Reusable; reading corners into an array
/// allocates nothing.
public sealed class NavPath
{
    internal readonly List<int> Polys;
    internal readonly List<int> Stamps;
    internal readonly List<int> Via;   // index into the previous polygon's links; -1 for the first
    internal readonly List<Vector3> CornerList;
    internal readonly List<int> CornerLink;   // off-mesh link index at a corner where one starts, else -1
    internal NavSurface? Surface;

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    // A kept path starts with room for a long walk across a level, so that planning in play doesn't grow it
    // step by step.
    internal const int PolyRoom = 128, CornerRoom = 32;

    public NavPath() : this(PolyRoom, CornerRoom) { }

    /// Room for this many polygons and corners before the lists grow.
    internal NavPath(int polys, int corners)
    {
        Polys = new(polys); Stamps = new(polys); Via = new(polys);
        CornerList = new(corners); CornerLink = new(corners);
    }

    public int CornerCount => CornerList.Count;

    /// The corners as a new array.
    public Vector3[] Corners => CornerList.ToArray();

    public Vector3 GetCorner(int index) => CornerList[index];

    /// Copies as many corners as fit into the array and answers how many were copied.
    public int GetCorners(Vector3[] into)
    {
        int n = Math.Min(into.Length, CornerList.Count);
        for (int i = 0; i < n; i++) into[i] = CornerList[i];
        return n;
    }

    /// Length along the corners.
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < CornerList.Count; i++) l += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return l;
        }
    }

    public void Clear()
    {
        Polys.Clear(); Stamps.Clear(); Via.Clear(); CornerList.Clear(); CornerLink.Clear();
        Surface = null;
        Status = NavPathStatus.Invalid;
    }

    /// Copies other, leaving out its first `from` polygons.
    internal void CopyFrom(NavPath other, int from = 0)
    {
        Clear();
        Polys.AddRange(CollectionsMarshal.AsSpan(other.Polys)[from..]);
        Stamps.AddRange(CollectionsMarshal.AsSpan(other.Stamps)[from..]);
        Via.AddRange(CollectionsMarshal.AsSpan(other.Via)[from..]);
        CornerList.AddRange(other.CornerList); CornerLink.AddRange(other.CornerLink);
        Surface = other.Surface; Status = other.Status;
    }
}

/// The mesh as triangles, for drawing and for scans over its vertices.
public sealed class NavTriangulation
{
    internal NavTriangulation(Vector3[] vertices, int[] indices, int[] areas) { Vertices = vertices; Indices = indices; Areas = areas; }

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    /// Area of each triangle.
    public int[] Areas { get; }
}
