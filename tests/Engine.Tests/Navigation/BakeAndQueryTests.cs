/*
 * Bakes walkable meshes from small hand-built geometry and checks what queries on them answer.
 * Geometry goes into a NavGeometry, NavMeshBuilder turns it into data for one agent type, and
 * NavMesh.AddData registers that data with the static NavMesh, which paths, samples, rays and edge
 * searches then read. A HeadlessHost is therefore opened before a mesh is added and lives until
 * the test ends. The area and agent-type tables are static as well, so the tests that depend on
 * them reset them. Expected numbers come from the geometry, less the 0.5 m radius of agent type 0
 * and up to a cell of rounding.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Navigation;

public class BakeAndQueryTests
{
    /// A 20 m square floor with a 4 m box in the middle, and a separate 6 m island 10 m east of the floor's edge.
    internal static NavGeometry BoxesOnAPlane()
    {
        // The floor spans -10 to 10 in x and z, the box spans -2 to 2 with its top at y = 2, and
        // the island spans x = 20 to 26. No surface bridges the gap, so the island can be sampled
        // but not reached.
        var g = new NavGeometry();
        g.AddPlane(Vector3.Zero, 20, 20);
        g.AddBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        g.AddPlane(new Vector3(23, 0, 0), 6, 6);
        return g;
    }

    /// <summary>
    /// Without settings it bakes for agent type 0. The data is registered at once, so callers can
    /// drop the returned instance and query NavMesh directly. AgentTypeTests calls it twice on one
    /// geometry to get a mesh for each of two types.
    /// </summary>
    internal static NavMeshInstance Bake(NavGeometry g, NavBakeSettings? s = null)
    {
        var data = NavMeshBuilder.Bake(g, s ?? NavBakeSettings.For(0));
        Assert.NotNull(data);
        return NavMesh.AddData(data!);
    }

    // distance in (x, z) from a point to the footprint of an axis-aligned box
    static float DistanceToBox(Vector3 p, Vector3 center, Vector3 half)
    {
        // On each axis only the part beyond the half size counts, so a point inside the footprint
        // is at distance 0. With half sizes of 2, the point (3, 3) gives dx = dz = 1 and a
        // distance of about 1.41. Height is ignored.
        float dx = MathF.Max(0, MathF.Abs(p.X - center.X) - half.X), dz = MathF.Max(0, MathF.Abs(p.Z - center.Z) - half.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void Mesh_baked_from_boxes_on_a_plane_keeps_the_agent_radius_clear_of_the_box()
    {
        using var host = new HeadlessHost();
        Bake(BoxesOnAPlane());
        var tri = NavMesh.CalculateTriangulation();
        // The loop below would pass without checking anything if the bake came out empty.
        Assert.NotEmpty(tri.Indices);
        // every vertex on the ground keeps the radius (less one cell) from the box and from the floor's edge
        float cell = NavBakeSettings.For(0).Cell;
        foreach (var v in tri.Vertices.Where(v => v.Y < 1))
        {
            Assert.True(DistanceToBox(v, Vector3.Zero, new Vector3(2, 1, 2)) >= 0.5f - cell - 1e-3f, $"vertex {v} too near the box");
            // X < 15 leaves out the island, whose vertices lie beyond x = 20. The floor ends at
            // 10, and 10 - 0.5 gives the 9.5 limit.
            if (v.X < 15) Assert.True(MathF.Abs(v.X) <= 9.5f + 1e-3f && MathF.Abs(v.Z) <= 9.5f + 1e-3f, $"vertex {v} too near the edge");
        }
        // the box top is walkable too, shrunk by the radius
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 2.2f, 0), out var top, 0.5f, NavMesh.AllAreas));
        Assert.Equal(2, top.Position.Y, 1);
        Assert.Equal(1 << NavAreas.Walkable, top.Mask);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 2.2f, 1.9f), out _, 0.1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Meshes_of_two_surfaces_come_as_one_triangulation_with_shared_vertices_taken_once()
    {
        using var host = new HeadlessHost();
        Bake(BoxesOnAPlane());
        var g = new NavGeometry();
        g.AddPlane(new Vector3(0, 0, 15), 20, 10);   // meets the first floor along z = 10
        Bake(g);
        var tri = NavMesh.CalculateTriangulation();
        // as if every polygon of both were taken in turn
        var verts = new List<Vector3>(); var idx = new List<int>(); var areas = new List<int>();
        // One dictionary is handed to both surfaces in turn, so a vertex on the common edge that
        // the first has entered gets the same index from the second. A new dictionary for each
        // surface would list that edge twice.
        var shared = new Dictionary<Vector3, int>();
        foreach (var s in NavMesh.Surfaces) s.Triangulate(verts, idx, areas, shared);
        // The lists are compared element by element, so the order of surfaces and polygons has to
        // agree, not just the set of triangles.
        Assert.Equal(verts, tri.Vertices);
        Assert.Equal(idx, tri.Indices);
        Assert.Equal(areas, tri.Areas);
        Assert.Equal(tri.Vertices.Length, tri.Vertices.Distinct().Count());
    }

    [Fact]
    public void Path_goes_around_the_obstacle_with_clearance()
    {
        using var host = new HeadlessHost();
        Bake(BoxesOnAPlane());
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0.5f), new Vector3(8, 0, 0.5f), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        var c = path.Corners;
        // A way round one side of the box needs at least the start, two turns at the box's corners
        // and the end.
        Assert.True(c.Length >= 4, $"{c.Length} corners");
        Assert.Equal(new Vector3(-8, 0, 0.5f), c[0]);
        Assert.True(Vector3.Distance(c[^1], new Vector3(8, 0, 0.5f)) < 0.01f);
        // along every leg the path keeps clear of the box by about the radius
        for (int i = 1; i < c.Length; i++)
            for (float t = 0; t <= 1; t += 0.05f)
                Assert.True(DistanceToBox(Vector3.Lerp(c[i - 1], c[i], t), Vector3.Zero, new Vector3(2, 1, 2)) > 0.3f);
        // The straight line is 16 m but crosses the box. Turning at (-2.5, 2.5) and (2.5, 2.5)
        // gives 5.85 + 5 + 5.85, about 16.7 m; the upper bound leaves room for cell rounding but
        // not for a long detour.
        Assert.InRange(path.Length, 16.5f, 19f);
    }

    [Fact]
    public void Path_to_an_unreachable_island_is_partial_and_ends_at_the_nearest_reachable_point()
    {
        using var host = new HeadlessHost();
        Bake(BoxesOnAPlane());
        var path = new NavPath();
        // A partial path still returns true, so a caller has to read Status to learn whether the
        // goal was reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 5), new Vector3(23, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        // The walkable floor ends at x = 9.5, and its point nearest to the island's centre (23, 0,
        // 0) lies at z = 0.
        Assert.InRange(end.X, 9f, 9.6f);
        Assert.InRange(end.Z, -0.5f, 0.5f);
        // a point far from any mesh gives no path
        Assert.False(NavMesh.CalculatePath(new Vector3(-5, 0, 5), new Vector3(60, 0, 60), NavMesh.AllAreas, path));
        // The same NavPath held a Partial result a moment ago, so the failed query must overwrite
        // the status rather than leave the old one standing.
        Assert.Equal(NavPathStatus.Invalid, path.Status);
    }

    [Theory]
    [InlineData(0.3f, true)]    // steps lower than the 0.4 m step height are climbed
    [InlineData(0.6f, false)]   // higher ones are walls
    public void Stairs_connect_only_with_steps_an_agent_can_climb(float rise, bool connected)
    {
        using var host = new HeadlessHost();
        var g = new NavGeometry();
        g.AddPlane(Vector3.Zero, 12, 6);
        for (int i = 0; i < 4; i++)   // four steps of 1 m going up along x from x = 2
            g.AddBox(new Vector3(2.5f + i, rise * (i + 1) * 0.5f, 0), new Vector3(1, rise * (i + 1), 6));
        // The fourth step ends at x = 6 with its top at 4 × rise, and the landing starts there at
        // 5 × rise, so the last climb is one more equal step. With a rise of 0.3 the landing is at
        // 1.5 m, with 0.6 at 3 m.
        g.AddBox(new Vector3(8, rise * 2.5f, 0), new Vector3(4, rise * 5, 6));   // landing
        Bake(g);
        var path = new NavPath();
        NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(8, rise * 5, 0), NavMesh.AllAreas, path);
        // The goal lies on a walkable landing in both cases. What differs is whether the steps
        // join it to the floor, hence Partial and not Invalid for the high steps.
        Assert.Equal(connected ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(55f, false)]
    public void Slopes_are_walkable_up_to_the_slope_limit(float degrees, bool connected)
    {
        using var host = new HeadlessHost();
        var g = new NavGeometry();
        g.AddPlane(Vector3.Zero, 10, 6);
        // Over a run of 3 m, 30 degrees rises about 1.73 m and 55 degrees about 4.28 m. The
        // platform is placed at the same height, so only the steepness of the ramp decides the
        // outcome.
        float run = 3, rise = run * MathF.Tan(degrees * MathF.PI / 180);
        // ramp from x = 5 up to x = 8, then a platform
        g.AddTriangle(new Vector3(5, 0, -3), new Vector3(8, rise, -3), new Vector3(8, rise, 3));
        // Completes the ramp's rectangle with the same winding as the first triangle, so both
        // halves face the same way.
        g.AddTriangle(new Vector3(5, 0, -3), new Vector3(8, rise, 3), new Vector3(5, 0, 3));
        g.AddPlane(new Vector3(11, rise, 0), 6, 6);
        Bake(g);
        var path = new NavPath();
        NavMesh.CalculatePath(new Vector3(-3, 0, 0), new Vector3(12, rise, 0), NavMesh.AllAreas, path);
        Assert.Equal(connected ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Ray_and_closest_edge_find_the_wall()
    {
        using var host = new HeadlessHost();
        Bake(BoxesOnAPlane());
        // True means the ray was blocked. The mesh stops one radius before the box's face at x =
        // -2, so the hit is near x = -2.5, about 5.5 m from the start.
        Assert.True(NavMesh.Raycast(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.Position.X, -2.7f, -2.3f);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitX) < 1e-3f);
        Assert.InRange(hit.Distance, 5.3f, 5.7f);
        // At z = 5 the line passes clear of the box, so the result is false and the hit position
        // is the ray's own end.
        Assert.False(NavMesh.Raycast(new Vector3(-8, 0, 5), new Vector3(8, 0, 5), out var clear, NavMesh.AllAreas));
        Assert.Equal(8, clear.Position.X, 3);

        Assert.True(NavMesh.FindClosestEdge(new Vector3(-8.5f, 0, 3), out var edge, NavMesh.AllAreas));
        Assert.InRange(edge.Distance, 0.75f, 1.1f);   // the floor's edge less the radius and the ledge cell
        // The normal points from the edge at x = -9.5 into the floor, not outwards.
        Assert.True(Vector3.Distance(edge.Normal, Vector3.UnitX) < 1e-3f);
        Assert.Equal(3, edge.Position.Z, 2);
    }

    [Fact]
    public void Areas_have_costs_and_masks()
    {
        using var host = new HeadlessHost();
        NavAreas.Reset();
        var g = new NavGeometry();
        // The floor spans z = -5 to 5 and the mud below covers x = -2 to 2, z = -5 to 3, which
        // leaves a strip of plain ground beyond z = 3 as the only way round.
        g.AddPlane(Vector3.Zero, 20, 10);
        // a band of mud across the middle of the direct way
        g.AddAreaBox(new Vector3(0, 0, -1), new Vector3(4, 1, 8), Quaternion.Identity, 3);
        Bake(g);
        var path = new NavPath();
        NavMesh.CalculatePath(new Vector3(-6, 0, -2), new Vector3(6, 0, -2), NavMesh.AllAreas, path);
        Assert.InRange(path.Length, 11.9f, 12.1f);   // mud at cost 1 is as good as ground

        var filter = new NavQueryFilter(0, NavMesh.AllAreas);
        // Crossing 4 m of mud at cost 10 makes the direct way cost about 8 + 40 = 48, while the
        // detour by (-2, 3) and (2, 3) is about 16.8 m of plain ground.
        filter.SetAreaCost(3, 10);
        NavMesh.CalculatePath(new Vector3(-6, 0, -2), new Vector3(6, 0, -2), filter, path);
        Assert.True(path.Corners.All(c => c.Z >= -2 - 1e-3f) && path.Corners.Any(c => c.Z > 2.5f), "goes round the mud");

        var noMud = new NavQueryFilter(0, NavMesh.AllAreas & ~(1 << 3));
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, -1), out var onMud, 0.2f, NavMesh.AllAreas));
        Assert.Equal(1 << 3, onMud.Mask);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, -1), out var off, 5, noMud));
        Assert.Equal(1 << NavAreas.Walkable, off.Mask);
        // The sample point is in the middle of the band, 2 m from plain ground on either side, so
        // a filter that shuts out mud has to answer from that far off.
        Assert.True(off.Distance > 1.9f);
    }

    [Fact]
    public void Cached_mesh_reads_back_the_same()
    {
        using var host = new HeadlessHost();
        // This data is not registered itself. Only the copy read back is added below, so the path
        // found there proves that the copy works.
        var data = NavMeshBuilder.Bake(BoxesOnAPlane(), NavBakeSettings.For(0))!;
        var bytes = new MemoryStream();
        data.Write(bytes);
        // Writing leaves the position at the end of the stream, and reading has to start from the
        // beginning.
        bytes.Position = 0;
        var read = NavMeshData.Read(bytes);
        Assert.NotNull(read);
        Assert.Equal(data.SourceHash, read!.SourceHash);
        Assert.Equal(data.PolygonCount, read.PolygonCount);
        NavMesh.AddData(read);
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0.5f), new Vector3(8, 0, 0.5f), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);

        // Half a file stands for a write that was cut short: Read has to answer null rather than
        // throw or return a partial mesh.
        var cut = new MemoryStream(bytes.ToArray()[..(int)(bytes.Length / 2)]);
        Assert.Null(NavMeshData.Read(cut));
    }
}

public class AgentTypeTests
{
    [Fact]
    public void Each_agent_type_gets_its_own_mesh_and_a_wide_agent_does_not_fit_a_narrow_gap()
    {
        using var host = new HeadlessHost();
        NavAgentTypes.Reset();
        // The returned id selects both the bake settings and the query filter. With a radius of
        // 0.9 m this agent needs 1.8 m, more than the 1.6 m gap; type 0 needs 1 m and passes.
        int wide = NavAgentTypes.Add("Brute", 0.9f, 2.5f, 0.4f, 40);
        var g = new NavGeometry();
        g.AddPlane(Vector3.Zero, 20, 12);
        // a wall across the middle with a 1.6 m gap
        g.AddBox(new Vector3(0, 1, -3.4f), new Vector3(1, 2, 5.2f));
        // The two walls span z = -6 to -0.8 and 0.8 to 6, flush with the floor's edges, so the gap
        // is the only way through.
        g.AddBox(new Vector3(0, 1, 3.4f), new Vector3(1, 2, 5.2f));
        BakeAndQueryTests.Bake(g);
        BakeAndQueryTests.Bake(g, NavBakeSettings.For(wide));
        var path = new NavPath();
        NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), new NavQueryFilter(0, NavMesh.AllAreas), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Both meshes cover the same ground, and the filter's agent type decides which one
        // answers.
        NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), new NavQueryFilter(wide, NavMesh.AllAreas), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);

        var o = new SceneObject("Brute");
        o.Transform.Position = new Vector3(-6, 0, 0);
        // The object is inactive while the agent is added and given its type, so the agent first
        // becomes active with the wide type already set.
        o.SetActive(false);
        var agent = o.Add<NavAgent>();
        agent.agentTypeId = wide;
        o.SetActive(true);
        agent.SetDestination(new Vector3(6, 0, 0));
        host.Step();
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // The type table outlives the host, so the added type is taken out again for later tests.
        NavAgentTypes.Reset();
    }
}
