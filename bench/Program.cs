using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

// Every benchmark class in this assembly; pick with --filter, e.g. `dotnet run -c Release -- --filter *Frame*`.
// Benchmarks run in this process: the project and assembly names differ, which the generated-project
// toolchain can't follow.
// `--populated Fight` (or FightOff, HalfAtPeace, HalfAtPeaceOff): the populated level's 1,000 frames timed by a
// stopwatch after 400 to settle, for quick comparisons of one row beside its peer on a loaded machine.
if (args.Length == 2 && args[0] == "--populated")
{
    var bench = new Fallow.Bench.AI.PopulatedLevelBench { Mode = Enum.Parse<Fallow.Bench.AI.PopulatedLevelBench.Kind>(args[1]) };
    bench.Setup();
    for (int i = 0; i < 2; i++) bench.Frame();
    var watch = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < 5; i++) bench.Frame();
    Console.WriteLine($"{args[1]}: {watch.Elapsed.TotalMilliseconds / 1000:F2} ms a frame");
    bench.Cleanup();
    return;
}
var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsDefault());
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);

public partial class Program { }
