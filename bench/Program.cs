using System.Runtime.InteropServices;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

// Every benchmark class in this assembly; pick with --filter, e.g. `dotnet run -c Release -- --filter *Frame*`.
// Benchmarks run in this process: the project and assembly names differ, which the generated-project
// toolchain can't follow.
// `--populated Fight` (or FightOff, HalfAtPeace, HalfAtPeaceOff): the populated level's 1,000 frames timed by a
// stopwatch after 400 to settle, for quick comparisons of one row beside its peer on a loaded machine. It also
// prints the main thread's processor time a frame (less disturbed by other work on the machine than the
// stopwatch) and the bytes the frames allocated.
// `--populated Fight --hash`: instead of timing, prints after each 200 frames (up to 1,000) a hash of every
// transform's world position and rotation bits, so that a change to the frame can show the seeded fight still
// repeats to the bit.
if (args.Length == 3 && args[0] == "--populated" && args[2] == "--hash")
{
    var bench = new Fallow.Bench.AI.PopulatedLevelBench { Mode = Enum.Parse<Fallow.Bench.AI.PopulatedLevelBench.Kind>(args[1]) };
    bench.Setup();
    for (int i = 1; i <= 5; i++)
    {
        bench.Frame();
        var (count, hash) = Fallow.Bench.AI.PopulatedLevelBench.PoseHash();
        Console.WriteLine($"{args[1]} after {i * 200}: {count} transforms, {hash:x16}");
    }
    bench.Cleanup();
    return;
}
if (args.Length == 2 && args[0] == "--populated")
{
    var bench = new Fallow.Bench.AI.PopulatedLevelBench { Mode = Enum.Parse<Fallow.Bench.AI.PopulatedLevelBench.Kind>(args[1]) };
    bench.Setup();
    for (int i = 0; i < 2; i++) bench.Frame();
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    double cpu = ThreadClock.Seconds();
    var watch = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < 5; i++) bench.Frame();
    double wall = watch.Elapsed.TotalMilliseconds;
    cpu = (ThreadClock.Seconds() - cpu) * 1000;
    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    Console.WriteLine($"{args[1]}: {wall / 1000:F2} ms a frame ({cpu / 1000:F2} ms of processor time), {bytes / 1000.0:F0} B allocated a frame");
    bench.Cleanup();
    return;
}
// `--steady [N]`: the steady-frame benchmark's frames of TestLevel1 (N runs of 2,000, five by default) after
// 2,000 to settle, beside the empty engine: time and bytes a frame.
if (args.Length >= 1 && args[0] == "--steady")
{
    int runs = args.Length > 1 ? int.Parse(args[1]) : 5;
    foreach (bool level in new[] { false, true })
    {
        var bench = new Fallow.Bench.Engine.SteadyFrameBench { Level = level };
        bench.Setup();
        bench.Frame();
        // the tally's own list and clock are made before the count starts
        var each = new List<long>(runs);
        var watch = new System.Diagnostics.Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bench.Frame();
            each.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        double wall = watch.Elapsed.TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{(level ? "TestLevel1" : "empty engine")}: {wall / (2000.0 * runs):F3} ms a frame, {bytes / (2000.0 * runs):F1} B allocated a frame (B in each 2,000: {string.Join(", ", each)})");
        bench.Cleanup();
    }
    return;
}
var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsDefault());
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);

public partial class Program { }

/// The processor time of the calling thread, from the operating system's per-thread clock.
static class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ThreadCpuTime = 3;

    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuTime, out var t) != 0) return double.NaN;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }
}
