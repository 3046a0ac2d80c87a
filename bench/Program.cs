using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

// Every benchmark class in this assembly; pick with --filter, e.g. `dotnet run -c Release -- --filter *Frame*`.
// Benchmarks run in this process: the project and assembly names differ, which the generated-project
// toolchain can't follow.
var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsDefault());
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);

public partial class Program { }
