using Fallow.Tools.TestRunner;

// Runs the built test assemblies in several test processes at once, each with its own data and temporary
// folders, and ends with the one line "N passed, N failed" over all of them:
//   dotnet Fallow.TestRunner.dll [--durations FILE] [--record] [--plan] ASSEMBLY.dll...
//   --durations FILE   the seconds each class took, by which the classes are split (missing: split by count)
//   --record           rewrite that file from this run's times
//   --plan             print each process's share and its test filter, and run nothing
// FALLOW_TEST_PROCESSES sets the number of processes (default: the machine's cores, at most 12, and no more
// than there are free gigabytes of memory).
string? durations = null;
bool record = false, plan = false;
var assemblies = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--durations" && i + 1 < args.Length) durations = args[++i];
    else if (args[i] == "--record") record = true;
    else if (args[i] == "--plan") plan = true;
    else if (args[i].StartsWith("--")) return Usage($"unknown option {args[i]}");
    else assemblies.Add(Path.GetFullPath(args[i]));
}
if (assemblies.Count == 0) return Usage("no test assembly named");
if (record && durations is null) return Usage("--record needs --durations FILE");

int processes;
var asked = Environment.GetEnvironmentVariable("FALLOW_TEST_PROCESSES");
if (string.IsNullOrWhiteSpace(asked)) processes = TestRun.DefaultProcesses();
else if (!int.TryParse(asked, out processes) || processes < 1)
{
    Console.Error.WriteLine($"FALLOW_TEST_PROCESSES must be a whole number of processes, 1 or more, not \"{asked}\"");
    Console.WriteLine("0 passed, 1 failed");
    return 1;
}

var run = new TestRun(assemblies, processes, durations, record);
try { return plan ? run.PrintPlan() : run.Run(); }
catch (Exception e)
{
    // Whatever went wrong, the last line still gives the count, the fault among the failed.
    Console.Error.WriteLine($"The test runner failed: {e}");
    Console.WriteLine($"{run.Passed} passed, {run.Failed + 1} failed");
    return 1;
}

static int Usage(string problem)
{
    Console.Error.WriteLine($"{problem}\nusage: Fallow.TestRunner [--durations FILE] [--record] [--plan] ASSEMBLY.dll...");
    Console.WriteLine("0 passed, 1 failed");
    return 2;
}
