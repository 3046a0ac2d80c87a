/*
 * Times single physics steps and prints the statistics to the console. Run calls Measure twice,
 * with and without queries, and takes the difference of the means as the cost of the queries. Each
 * call builds the same seeded scene in its own host, warms it up and returns one time per step.
 * The nested Driver works inside those steps: it keeps the balls moving and makes the casts, so
 * its work is part of the measured time.
 */
using System.Diagnostics;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Bench;

/// Physics step cost on one thread: 500 resting boxes, 100 bodies kept moving, and 200 ray casts plus 50
/// sphere casts per step made from a behaviour's physics-step callback, as game code makes them.
/// Run: dotnet run -c Release --project bench -- physics
public static class PhysicsBench
{
    /// <summary>
    /// Both count steps, as the host is set to one physics step per frame.
    /// </summary>
    const int Warmup = 300, Measured = 1500;

    public static void Run()
    {
        Console.WriteLine("Physics: 500 resting + 100 moving bodies, 200 rays + 50 sphere casts per step, one thread");
        var withQueries = Measure(queries: true);
        var bare = Measure(queries: false);
        Report("step with queries", withQueries);
        Report("step without queries", bare);
        Console.WriteLine($"  queries alone: {withQueries.Average() - bare.Average():F3} ms per step (250 queries)");
        // The verdict goes by the median of the run with queries, so a few slow steps don't decide
        // it.
        Console.WriteLine($"  target: under 2 ms per step -> {(Percentile(withQueries, 0.5) < 2 ? "met" : "MISSED")}");
    }

    static double[] Measure(bool queries)
    {
        using var host = new HeadlessHost(GameTime.FixedStep);   // one physics step per frame
        // A static switch, not a setting of this host. On one thread the allocation counter below,
        // which sees the current thread only, also covers the step's work.
        Fallow.Engine.Physics.Physics.MultiThreaded = false;
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(120, 1, 120);
        // 500 boxes resting on the ground in a 25 x 20 grid
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject($"crate{i}");
            // Columns run along x and rows along z, 2.5 m apart: crate 60 is column 10 of row 2,
            // at x = -5 and z = -20.
            o.Transform.Position = new Vector3((i % 25) * 2.5f - 30, 0.5f, (i / 25) * 2.5f - 25);
            o.Add<BoxCollider>();
            o.Add<RigidBody>();
        }
        // 100 balls thrown up over the crates again and again
        var balls = new List<RigidBody>();
        var rng = new Random(7);
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject($"ball{i}");
            o.Transform.Position = new Vector3((float)rng.NextDouble() * 60 - 30, 3 + (float)rng.NextDouble() * 5, (float)rng.NextDouble() * 50 - 25);
            o.Add<SphereCollider>().Radius = 0.4f;
            balls.Add(o.Add<RigidBody>());
        }
        var driver = new SceneObject("driver").Add<Driver>();
        // Balls and Queries must be set before the host runs, because the driver reads them in its
        // first step.
        driver.Balls = balls;
        driver.Queries = queries;
        host.Run(Warmup);
        var times = new double[Measured];
        var sw = new Stopwatch();
        // Read after the array and the stopwatch exist, so neither counts as allocated by the
        // steps.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int awake = 0;
        foreach (var rb in EngineObject.FindAll<RigidBody>()) if (!rb.IsSleeping) awake++;
        // Hits also includes the warm-up steps, unlike the times and bytes; without queries it
        // stays 0.
        Console.WriteLine($"  ({(queries ? "with" : "without")} queries: {awake} of 600 bodies awake at the end, {allocated / Measured} bytes allocated per step, {driver.Hits} hits)");
        return times;
    }

    sealed class Driver : Behaviour
    {
        public List<RigidBody> Balls = new();
        public bool Queries;
        public long Hits;
        /// <summary>
        /// The driver's own seed keeps its throws independent of the draws that placed the balls.
        /// </summary>
        readonly Random rng = new(11);
        int step;

        protected override void OnPhysicsStep()
        {
            // Every tenth step serves one group of balls: step 10 takes 1, 6, 11 and so on, step
            // 20 starts at 2, and step 50 is back at 0. A ball of the group that is 1 m up or
            // higher is left alone.
            step++;
            // every second a fifth of the balls is thrown up again, so a hundred bodies keep moving
            if (step % 10 == 0)
                for (int i = (step / 10) % 5; i < Balls.Count; i += 5)
                    if (Balls[i].Transform.Position.Y < 1f)
                        Balls[i].AddForce(new Vector3((float)rng.NextDouble() * 4 - 2, 9f, (float)rng.NextDouble() * 4 - 2), ForceMode.VelocityChange);
            if (!Queries) return;
            for (int i = 0; i < 200; i++)
            {
                // Start points form a grid of 20 by 10, 6 m above the ground. The rays point down
                // with a slight lean, so 20 m is more than enough to reach it.
                var origin = new Vector3(i % 20 * 3f - 30, 6, i / 20 * 5f - 25);
                // The step number slowly turns the lean along x, so the rays aren't identical from
                // step to step.
                var dir = new Vector3(MathF.Sin(i + step * 0.01f) * 0.3f, -1, MathF.Cos(i) * 0.3f);
                if (Fallow.Engine.Physics.Physics.Raycast(origin, dir, out _, 20f)) Hits++;
            }
            for (int i = 0; i < 50; i++)
            {
                // The casts run along x through the whole crate field, 1 m apart. At 0.6 m up with
                // a radius of 0.25 m, the sphere clears the ground by 0.35 m and meets crates or
                // balls instead.
                var origin = new Vector3(-35, 0.6f, i - 25f);
                if (Fallow.Engine.Physics.Physics.SphereCast(origin, 0.25f, Vector3.UnitX, out _, 70f)) Hits++;
            }
        }
    }

    static void Report(string what, double[] t)
        => Console.WriteLine($"  {what}: mean {t.Average():F3} ms, median {Percentile(t, 0.5):F3} ms, p95 {Percentile(t, 0.95):F3} ms, max {t.Max():F3} ms");

    /// <summary>
    /// Returns the sorted entry at p times the length: for 1500 times, 0.5 gives entry 750 and 0.95
    /// entry 1425. Math.Min keeps p = 1 on the last entry. The array needs at least one element.
    /// </summary>
    static double Percentile(double[] t, double p)
    {
        // Sorting a copy leaves the caller's times in step order.
        var s = (double[])t.Clone();
        Array.Sort(s);
        return s[Math.Min(s.Length - 1, (int)(p * s.Length))];
    }
}
