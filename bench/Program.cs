using BenchmarkDotNet.Running;

// Every benchmark class in this assembly; pick with --filter, e.g. `dotnet run -c Release -- --filter *Frame*`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
