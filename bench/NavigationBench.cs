/*
 * Times headless frames of a crowd on a navigation mesh and prints the results to the console. Run
 * first measures an empty host, then bakes one random level, places the agents and passes them to
 * Measure twice, with a different re-planning interval each time. Both rounds share the agents,
 * their planning deadlines and one random generator, so the second round carries on from where the
 * first left the crowd.
 */
using System.Diagnostics;
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;

namespace Fallow.Bench;

/// 100 agents walking and re-planning on a 200 m x 200 m level strewn with crates, timed per frame headless.
/// Two rounds: agents pick a new destination on arrival or every 1 to 3 s, then every 0.2 s (the tactical AI's
/// cycle, chasing moving targets). Prints the bake time and the frame cost (mean, 95th percentile, worst) and
/// the bytes allocated per frame.
public static class NavigationBench
{
    public static void Run()
    {
        // what a frame costs and allocates without navigation, for comparison
        using (var empty = new HeadlessHost())
        {
            // Warm-up frames, so that first-time costs such as JIT compilation stay out of the
            // figures.
            for (int i = 0; i < 300; i++) empty.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 600; i++) empty.Step();
            Console.WriteLine($"empty frame: {sw.Elapsed.TotalMilliseconds / 600:0.000} ms, {(GC.GetAllocatedBytesForCurrentThread() - before) / 600} bytes allocated");
        }

        using var host = new HeadlessHost();
        // The fixed seed repeats the same level every run. Crates, agents and destinations draw
        // from this one sequence, so an added or reordered draw changes all that follows.
        var rng = new Random(12345);
        var geometry = new NavGeometry();
        geometry.AddPlane(Vector3.Zero, 200, 200);
        for (int i = 0; i < 600; i++)
        {
            var size = new Vector3(1 + (float)rng.NextDouble() * 5, 1 + (float)rng.NextDouble() * 2, 1 + (float)rng.NextDouble() * 5);
            // Half the crate's height as y stands it on the ground.
            var at = new Vector3(-95 + (float)rng.NextDouble() * 190, size.Y * 0.5f, -95 + (float)rng.NextDouble() * 190);
            geometry.AddBox(at, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI));
        }
        var bake = Stopwatch.StartNew();
        var data = NavMeshBuilder.Bake(geometry, NavBakeSettings.For(0))!;
        bake.Stop();
        // Must come before the agents are placed, because RandomPoint samples the mesh.
        NavMesh.AddData(data);
        Console.WriteLine($"bake: {bake.Elapsed.TotalMilliseconds:0} ms for {data.PolygonCount} polygons from {geometry.TriangleCount} triangles");

        var agents = new List<NavAgent>();
        var nextPlan = new List<double>();
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject($"Agent {i}");
            o.Transform.Position = RandomPoint(rng);
            var a = o.Add<NavAgent>();
            a.speed = 3 + (float)rng.NextDouble() * 2;
            agents.Add(a);
            // A deadline of 0 has passed by the first frame, so every agent plans at once.
            nextPlan.Add(0);
        }

        Measure(host, agents, nextPlan, rng, "re-plan on arrival or every 1-3 s", () => 1 + rng.NextDouble() * 2, 600, 1800);
        Measure(host, agents, nextPlan, rng, "re-plan every 0.2 s", () => 0.2, 300, 1800);
    }

    /// <summary>
    /// Draws points until one lies within 2 m of the mesh at ground level. Crates are at least 1 m
    /// high, so the 0.5 m limit rejects points on their tops. After 102 failed draws it returns the
    /// last raw point, which may be off the mesh.
    /// </summary>
    static Vector3 RandomPoint(Random rng)
    {
        for (int tries = 0; ; tries++)
        {
            var p = new Vector3(-98 + (float)rng.NextDouble() * 196, 0, -98 + (float)rng.NextDouble() * 196);
            if (NavMesh.SamplePosition(p, out var hit, 2, NavMesh.AllAreas) && hit.Position.Y < 0.5f) return hit.Position;
            if (tries > 100) return p;
        }
    }

    static void Measure(HeadlessHost host, List<NavAgent> agents, List<double> nextPlan, Random rng, string name, Func<double> interval, int warmup, int frames)
    {
        var times = new double[frames];
        long allocated = 0;
        int plans = 0;
        // Negative frames are the warm-up: they run and plan like the rest but aren't recorded. In
        // the second round they also use up deadlines of up to 3 s left by the first.
        for (int f = -warmup; f < frames; f++)
        {
            double now = Fallow.Engine.GameTime.Now;
            for (int i = 0; i < agents.Count; i++)
            {
                var a = agents[i];
                // An agent still waiting for its path doesn't count as arrived.
                bool arrived = a.HasPath && !a.PathPending && a.RemainingDistance < 0.5f;
                if (now >= nextPlan[i] || arrived)
                {
                    a.SetDestination(RandomPoint(rng));
                    nextPlan[i] = now + interval();
                    if (f >= 0) plans++;
                }
            }
            // Time and bytes cover the host's step alone; the SetDestination calls above lie
            // outside both. The byte counter sees only this thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Step();
            sw.Stop();
            if (f >= 0) { times[f] = sw.Elapsed.TotalMilliseconds; allocated += GC.GetAllocatedBytesForCurrentThread() - before; }
        }
        // Sorted, the 95th percentile of 1800 frames is entry 1710 and the worst is the last.
        // Paths a second take a frame as 1/60 s, so 1800 frames count as 30 s.
        Array.Sort(times);
        Console.WriteLine($"{name}: mean {times.Average():0.000} ms, p95 {times[(int)(frames * 0.95)]:0.000} ms, worst {times[^1]:0.000} ms a frame; "
            + $"{plans / (frames / 60.0):0} paths a second; {allocated / frames} bytes allocated a frame");
    }
}
