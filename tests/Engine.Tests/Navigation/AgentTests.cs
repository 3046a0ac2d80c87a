/*
 * Walks agents over small baked meshes and checks planning, avoidance, links across gaps, carving
 * obstacles and moves made from outside. A test starts a host, bakes its geometry, then creates
 * agents, because an agent looks for the mesh as it comes up. SetDestination only asks for a path,
 * which is planned in the next step, so tests step once before they read PathStatus or
 * RemainingDistance. Longer walks use RunUntil, whose condition is also where closest distances
 * are gathered, and whose false result means time ran out.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Navigation;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>
    /// Creates the agent on an inactive object and switches it on last, so the position and the
    /// values from setup are in place when the agent starts up. Bake the mesh before calling this.
    /// </summary>
    static NavAgent Agent(string name, Vector3 at, Action<NavAgent>? setup = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.SetActive(false);
        var a = o.Add<NavAgent>();
        setup?.Invoke(a);
        o.SetActive(true);
        return a;
    }

    /// <summary>
    /// Distance on the ground from p to a box centred on the origin, with height ignored. Each axis
    /// counts only what lies beyond the half size, so a point inside gives 0. For p = (5, 0, 6) and
    /// half = (2, 1, 2), dx is 3, dz is 4 and the result is 5.
    /// </summary>
    static float DistanceToBox(Vector3 p, Vector3 half)
    {
        float dx = MathF.Max(0, MathF.Abs(p.X) - half.X), dz = MathF.Max(0, MathF.Abs(p.Z) - half.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void Agent_walks_around_the_box_and_stops_within_its_stopping_distance()
    {
        using var host = new HeadlessHost();
        BakeAndQueryTests.Bake(BakeAndQueryTests.BoxesOnAPlane());
        var a = Agent("Walker", new Vector3(-8, 0, 0.5f), x => x.stoppingDistance = 1);
        var goal = new Vector3(8, 0, 0.5f);
        Assert.True(a.IsOnNavMesh);
        Assert.True(a.SetDestination(goal));
        // The request is taken but not yet planned: the path comes with the next step.
        Assert.True(a.PathPending);
        host.Step();
        Assert.False(a.PathPending);
        Assert.True(a.HasPath);
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        // The straight line is 16 long and runs through the box, so a path round it has to be
        // longer.
        Assert.InRange(a.RemainingDistance, 16.5f, 19f);

        float nearest = float.MaxValue;
        bool arrived = host.RunUntil(() =>
        {
            nearest = MathF.Min(nearest, DistanceToBox(a.Transform.Position, new Vector3(2, 1, 2)));
            // Both conditions are needed: an agent still braking can be inside the stopping
            // distance without having come to rest.
            return a.RemainingDistance <= a.stoppingDistance && a.Velocity.Length() < 0.01f;
        }, 15);
        Assert.True(arrived);
        float d = Vector3.Distance(a.Transform.Position, goal);
        // The stopping distance is 1, with room for braking a little late or a little early.
        Assert.InRange(d, 0.8f, 1.02f);
        Assert.True(nearest > 0.3f, $"came within {nearest} of the box");
        var lastLeg = Vector3.Normalize(goal - a.Transform.Position);
        // A dot product above 0.95 allows about 18 degrees between the facing and the goal.
        Assert.True(Vector3.Dot(a.Transform.Forward, lastLeg) > 0.95f, $"faces {a.Transform.Forward}");   // the way it went
        host.RunSeconds(0.5);
        Assert.InRange(Vector3.Distance(a.Transform.Position, goal), 0.8f, 1.02f);   // and stays there
    }

    [Fact]
    public void Two_agents_pass_each_other_in_a_corridor()
    {
        using var host = new HeadlessHost();
        var g = new NavGeometry();
        // A strip 4 wide with both agents on its centre line, heading straight at each other, so
        // they can't pass unless they step aside.
        g.AddPlane(Vector3.Zero, 30, 4);
        BakeAndQueryTests.Bake(g);
        var east = Agent("East", new Vector3(-10, 0, 0));
        var west = Agent("West", new Vector3(10, 0, 0));
        east.SetDestination(new Vector3(10, 0, 0));
        west.SetDestination(new Vector3(-10, 0, 0));
        float closest = float.MaxValue;
        bool done = host.RunUntil(() =>
        {
            // Taken inside the condition, so the smallest gap on the whole way is kept and not
            // just the one at the end.
            closest = MathF.Min(closest, Geo2(east.Transform.Position, west.Transform.Position));
            return Vector3.Distance(east.Transform.Position, new Vector3(10, 0, 0)) < 0.2f && Vector3.Distance(west.Transform.Position, new Vector3(-10, 0, 0)) < 0.2f;
        }, 20);
        Assert.True(done, $"east at {east.Transform.Position}, west at {west.Transform.Position}");
        Assert.True(closest > 0.85f, $"they came {closest} apart");
    }

    [Fact]
    public void Agent_switched_off_still_stands_in_the_way()
    {
        using var host = new HeadlessHost();
        var g = new NavGeometry();
        g.AddPlane(Vector3.Zero, 30, 6);
        BakeAndQueryTests.Bake(g);
        var guard = Agent("Guard", new Vector3(0, 0, 0));
        // Gives the guard a frame as a working agent before it is switched off.
        host.Step();
        guard.Enabled = false;   // a character standing as an obstacle
        var walker = Agent("Walker", new Vector3(-10, 0, 0));
        walker.SetDestination(new Vector3(10, 0, 0));
        float closest = float.MaxValue;
        Assert.True(host.RunUntil(() => { closest = MathF.Min(closest, Geo2(walker.Transform.Position, guard.Transform.Position)); return walker.Transform.Position.X > 9.8f; }, 15));
        Assert.True(closest > 0.9f, $"came {closest} near");
        // The guard is walked around and not pushed aside: its position is exactly unchanged.
        Assert.Equal(Vector3.Zero, guard.Transform.Position);
    }

    /// <summary>
    /// Distance between two points on the ground, ignoring height.
    /// </summary>
    static float Geo2(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// Two floors with a gap of 2 between them and one link across. The link starts at x = -1.8 and
    /// ends 3.6 further on at 1.8, so both ends lie 0.8 inside the floors' edges and still meet the
    /// mesh, which ends short of an edge. It is configured while inactive, so it comes up with its
    /// end and tag already set.
    /// </summary>
    static NavLink GapWithLink()
    {
        var g = new NavGeometry();
        g.AddPlane(new Vector3(-6, 0, 0), 10, 6);   // x from -11 to -1
        g.AddPlane(new Vector3(6, 0, 0), 10, 6);    // x from 1 to 11
        BakeAndQueryTests.Bake(g);
        var o = new SceneObject("Gap");
        o.Transform.Position = new Vector3(-1.8f, 0, 0);
        o.SetActive(false);
        var link = o.Add<NavLink>();
        link.endOffset = new Vector3(3.6f, 0, 0);
        link.linkTag = "leap";
        o.SetActive(true);
        return link;
    }

    [Fact]
    public void Agent_stops_on_an_off_mesh_link_until_it_is_completed()
    {
        using var host = new HeadlessHost();
        GapWithLink();
        var a = Agent("Jumper", new Vector3(-8, 0, 0), x => x.autoTraverseOffMeshLink = false);
        var path = new NavPath();
        // Complete although the floors don't touch: the link counts as a way across from the
        // moment it is active.
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        a.SetDestination(new Vector3(8, 0, 0));
        host.Step();
        // The coming link is known as soon as the path is planned, long before the agent reaches
        // it.
        Assert.True(a.NextOffMeshLinkData.Valid);
        Assert.Equal("leap", a.NextOffMeshLinkData.Tag);
        Assert.True(host.RunUntil(() => a.IsOnOffMeshLink, 10));
        var data = a.CurrentOffMeshLinkData;
        Assert.Equal("leap", data.Tag);
        Assert.NotNull(data.Link);
        Assert.InRange(data.EndPos.X, 1.5f, 1.9f);
        var at = a.Transform.Position;
        host.RunSeconds(0.5);
        // Compared exactly: with automatic crossing off the agent must not creep while it waits.
        Assert.Equal(at, a.Transform.Position);   // waits on the link
        // Puts the agent on the far end at once, with no step in between. The path stays, so it
        // walks on to the goal afterwards.
        a.CompleteOffMeshLink();
        Assert.False(a.IsOnOffMeshLink);
        Assert.InRange(a.Transform.Position.X, 1.5f, 1.9f);
        Assert.True(host.RunUntil(() => Vector3.Distance(a.Transform.Position, new Vector3(8, 0, 0)) < 0.1f, 10));
    }

    [Fact]
    public void Agent_crosses_an_off_mesh_link_by_itself_when_it_traverses_automatically()
    {
        using var host = new HeadlessHost();
        GapWithLink();
        var a = Agent("Jumper", new Vector3(-8, 0, 0));
        a.SetDestination(new Vector3(8, 0, 0));
        bool sawLink = false;
        // Being on the link is a passing state, so it is gathered over the frames. Reading it
        // after arrival would give false.
        Assert.True(host.RunUntil(() => { sawLink |= a.IsOnOffMeshLink; return Vector3.Distance(a.Transform.Position, new Vector3(8, 0, 0)) < 0.1f; }, 15));
        Assert.True(sawLink);
        // without the link the far side can't be reached
        var b = Agent("Walker", new Vector3(-8, 0, 2), x => x.areaMask = NavMesh.AllAreas & ~(1 << NavAreas.Jump));
        // This agent's mask leaves out the Jump area, which bars it from the link, so its plan
        // ends Partial.
        b.SetDestination(new Vector3(8, 0, 2));
        host.Step();
        Assert.Equal(NavPathStatus.Partial, b.PathStatus);
    }

    // whether a triangle of the mesh lies over the point (seen from above)
    static bool Covers(NavTriangulation t, Vector3 p)
    {
        var v = t.Vertices;
        // Indices come in threes, one triangle each, and a leftover that can't fill a triangle is
        // skipped.
        for (int i = 0; i + 2 < t.Indices.Length; i += 3)
        {
            Vector3 a = v[t.Indices[i]], b = v[t.Indices[i + 1]], c = v[t.Indices[i + 2]];
            float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
            // The point is outside when the three signs are mixed. In x and z, the triangle (0,0),
            // (4,0), (0,4) gives 4, 8, 4 for (1,1), which is inside, but 12, -8, 12 for (3,3),
            // which is outside. Zero counts as inside, so a point on an edge is covered, and
            // either winding works.
            if (!((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0))) return true;
        }
        return false;
        // The sign tells on which side of the line through a and b the point lies, seen from
        // above.
        static float Side(Vector3 p, Vector3 a, Vector3 b) => (p.X - b.X) * (a.Z - b.Z) - (a.X - b.X) * (p.Z - b.Z);
    }

    [Fact]
    public void Carving_obstacle_cuts_the_mesh_and_paths_go_round_it()
    {
        using var host = new HeadlessHost();
        var g = new NavGeometry();
        g.AddPlane(Vector3.Zero, 20, 8);
        BakeAndQueryTests.Bake(g);
        var crate = new SceneObject("Crate");
        // Kept inactive until the uncut mesh has been looked at.
        crate.SetActive(false);
        var obstacle = crate.Add<NavObstacle>();
        // The floor reaches 4 to either side in z and the crate 2.5, which leaves a strip of 1.5
        // at each end for a path.
        obstacle.size = new Vector3(2, 1, 5);
        obstacle.carve = true;
        var whole = NavMesh.CalculateTriangulation();
        Assert.True(Covers(whole, Vector3.Zero));
        whole.Vertices[0] = new Vector3(99, 99, 99);   // the caller's own arrays: the next answer is not changed
        Assert.True(Covers(NavMesh.CalculateTriangulation(), Vector3.Zero));
        crate.SetActive(true);
        host.RunSeconds(0.6);   // a carving obstacle cuts once it has stood still
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.5f, NavMesh.AllAreas));
        Assert.False(Covers(NavMesh.CalculateTriangulation(), Vector3.Zero));
        var path = new NavPath();
        NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), NavMesh.AllAreas, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The path has to turn beyond the crate's end at 2.5 plus some clearance, on either side.
        Assert.Contains(path.Corners, c => MathF.Abs(c.Z) >= 2.9f);

        // an agent on its way plans again when the obstacle moves off
        var a = Agent("Walker", new Vector3(-6, 0, 0));
        a.SetDestination(new Vector3(6, 0, 0));
        host.Step();
        // Straight across would be 12, so more than 12.5 shows the detour.
        Assert.True(a.RemainingDistance > 12.5f);
        // At z = 10 the crate is clear of the floor, which ends at z = 4, so it cuts nothing
        // there.
        crate.Transform.Position = new Vector3(0, 0, 10);
        host.Step();
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.1f, NavMesh.AllAreas));
        // One step closes the hole again, and this second one lets the agent plan anew. What
        // remains is then at most about the straight 12, less the little it has walked.
        host.Step();
        Assert.InRange(a.RemainingDistance, 10f, 12.2f);
    }

    [Fact]
    public void Warp_move_and_outside_moves_keep_the_agent_on_the_mesh()
    {
        using var host = new HeadlessHost();
        BakeAndQueryTests.Bake(BakeAndQueryTests.BoxesOnAPlane());
        var a = Agent("Walker", new Vector3(-8, 0.3f, -8));
        Assert.Equal(0, a.Transform.Position.Y, 3);   // snapped onto the floor
        Assert.True(a.Warp(new Vector3(5, 0, 5)));
        Assert.Equal(new Vector3(5, 0, 5), a.Transform.Position);
        // Far off the mesh there is nothing to stand on, so Warp answers false.
        Assert.False(a.Warp(new Vector3(60, 0, 60)));

        a.Warp(new Vector3(-4, 0, 0));
        a.Move(new Vector3(3, 0, 0));   // toward the box: stops at the mesh's edge
        // A free move would end at x = -1. The box's face is at -2 and the mesh stops some way
        // before it, so the agent halts between -2.7 and -2.4.
        Assert.InRange(a.Transform.Position.X, -2.7f, -2.4f);

        a.SetDestination(new Vector3(-4, 0, 6));
        host.Step();
        a.Transform.Position = new Vector3(-6, 0, 0);   // the game puts the object elsewhere
        host.Step();
        // The agent takes the object's new place as its own instead of pulling it back, and keeps
        // its destination.
        Assert.InRange(a.NextPosition.X, -6.1f, -5.9f);
        Assert.True(a.HasPath);
        Assert.True(host.RunUntil(() => Vector3.Distance(a.Transform.Position, new Vector3(-4, 0, 6)) < 0.1f, 10));
    }

    [Fact]
    public void Stopped_flag_velocity_and_set_path()
    {
        using var host = new HeadlessHost();
        BakeAndQueryTests.Bake(BakeAndQueryTests.BoxesOnAPlane());
        var a = Agent("Walker", new Vector3(-8, 0, 6));
        var path = new NavPath();
        Assert.True(a.CalculatePath(new Vector3(8, 0, 6), path));
        // The path is already worked out, so nothing is pending, unlike after SetDestination.
        Assert.True(a.SetPath(path));
        Assert.False(a.PathPending);
        host.RunSeconds(0.5);
        Assert.True(a.Velocity.Length() > 1);
        // The dot product with the x axis is the speed wanted along it: at least nine tenths of
        // full speed, nearly straight ahead.
        Assert.True(Vector3.Dot(a.DesiredVelocity, Vector3.UnitX) > 0.9f * a.speed);
        a.IsStopped = true;
        // Takes away the remaining speed, so the position can be compared exactly after the pause.
        a.Velocity = Vector3.Zero;
        var at = a.Transform.Position;
        host.RunSeconds(0.5);
        Assert.Equal(at, a.Transform.Position);
        // Stopping keeps the path, so clearing the flag is enough to walk on. ResetPath below is
        // what drops it.
        Assert.True(a.HasPath);
        a.IsStopped = false;
        Assert.True(host.RunUntil(() => a.Transform.Position.X > 7.9f, 10));
        a.ResetPath();
        Assert.False(a.HasPath);
        Assert.Equal(0, a.RemainingDistance);
    }

    [Fact]
    public void Copy_of_a_path_being_walked_starts_at_the_agents_polygon()
    {
        using var host = new HeadlessHost();
        BakeAndQueryTests.Bake(BakeAndQueryTests.BoxesOnAPlane());
        var a = Agent("Walker", new Vector3(-8, 0, 0.5f));
        Assert.True(a.SetDestination(new Vector3(8, 0, 0.5f)));
        host.Step();
        var planned = new NavPath();
        a.CopyPathTo(planned);
        // A fresh copy starts at the polygon the agent stands on.
        Assert.Equal(a.poly, planned.Polys[0]);
        // walk until the agent has left a few polygons behind
        Assert.True(host.RunUntil(() => planned.Polys.IndexOf(a.poly) >= 2, 10));
        // Taken before the path is handed back, to show below that the swap does not lengthen the
        // way.
        float remaining = a.RemainingDistance;
        var walked = new NavPath();
        a.CopyPathTo(walked);
        Assert.Equal(a.poly, walked.Polys[0]);
        // The first polygon has nothing before it in the copy, so its Via entry is -1 although the
        // agent came through others.
        Assert.Equal(-1, walked.Via[0]);
        // The copy is the planned list from the agent's polygon on, with what lies behind it cut
        // off.
        Assert.Equal(planned.Polys.Skip(planned.Polys.IndexOf(a.poly)), walked.Polys);
        Assert.Equal(a.SteeringTarget, walked.GetCorner(1));
        // handed back, the copy is the same path
        Assert.True(a.SetPath(walked));
        host.Step();
        // One step may shorten the way, but by no more than a tenth of a second at full speed.
        Assert.InRange(a.RemainingDistance, remaining - a.speed * 0.1f, remaining);
        Assert.True(host.RunUntil(() => a.RemainingDistance < 0.05f, 15));
    }

    [Fact]
    public void Agent_off_the_mesh_refuses_a_destination_with_an_error_line()
    {
        using var host = new HeadlessHost();
        BakeAndQueryTests.Bake(BakeAndQueryTests.BoxesOnAPlane());
        Log.Clear();
        var a = Agent("Lost", new Vector3(50, 0, 50));
        Assert.False(a.IsOnNavMesh);
        Assert.False(a.SetDestination(Vector3.Zero));
        // The log was cleared before the agent was made, so the count covers its start off the
        // mesh as well as the refused destination.
        Assert.Equal(2, Log.ErrorCount);
    }
}
