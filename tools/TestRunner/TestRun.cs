/*
 * Turns a list of built test assemblies into shards and carries them out as `dotnet test` child
 * processes. Plan reads the classes and splits them; PrintPlan only shows that split, while Run
 * gives each shard a thread of its own. In RunShard a thread works through its parts one after
 * another, reads each result file back and judges it with Problem. The threads share the result
 * list and the two counters, which they change only under the gate. Run waits for all of them
 * before it prints failures, records times and deletes the temporary folder.
 */
using System.Diagnostics;

namespace Fallow.Tools.TestRunner;

/// One run of the test assemblies split over several processes.
public sealed class TestRun
{
    /// The most processes the runner starts by itself; FALLOW_TEST_PROCESSES may ask for more.
    public const int DefaultMostProcesses = 12;

    /// The machine's cores, at most DefaultMostProcesses, and no more than the gigabytes of memory free now: a
    /// game test process takes up to half a gigabyte, and the machine may be shared.
    public static int DefaultProcesses()
    {
        int n = Math.Clamp(Environment.ProcessorCount, 1, DefaultMostProcesses);
        try
        {
            // The line reads like "MemAvailable:  6500000 kB", so the second word is the number.
            // On a system without this file the read throws an IOException and the core count
            // stands.
            var line = File.ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemAvailable:", StringComparison.Ordinal));
            var kb = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1);
            // Kilobytes divided by 1024 * 1024 give whole gigabytes, rounded down: with 8 cores,
            // 6500000 kB gives 6 processes. Less than one gigabyte gives 0, which the clamp raises
            // to 1.
            if (long.TryParse(kb, out var k)) n = Math.Clamp((int)(k / (1024 * 1024)), 1, n);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return n;
    }

    readonly IReadOnlyList<string> assemblies;
    readonly int processes;
    readonly string? durationsPath;
    readonly bool record;
    /// <summary>
    /// Guards the result list, Passed, Failed and the progress line while shard threads run.
    /// </summary>
    readonly object gate = new();

    public int Passed { get; private set; }
    /// <summary>
    /// Counts failed tests, plus one for each part with a problem and one for each assembly Plan
    /// could not use. It grows during the run, so after an exception it holds what was counted
    /// until then.
    /// </summary>
    public int Failed { get; private set; }

    public TestRun(IReadOnlyList<string> assemblies, int processes, string? durationsPath, bool record)
    {
        this.assemblies = assemblies;
        this.processes = processes;
        this.durationsPath = durationsPath;
        this.record = record;
    }

    /// What one process made of one assembly's share.
    sealed record PartResult(Shard Shard, ShardPart Part, int ExitCode, string Log, TrxReport? Report, string? Problem, TimeSpan Took);

    /// The assemblies' test classes, the problems met reading them, and the split.
    (List<(string Assembly, IReadOnlyList<string> Classes)> Found, Dictionary<string, string> Paths, List<string> Problems,
        Dictionary<string, double> Recorded, List<TestClass> Classes, List<Shard> Shards) Plan()
    {
        var problems = new List<string>();
        var found = new List<(string Assembly, IReadOnlyList<string> Classes)>();
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in assemblies)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            // An assembly that is missing or has no test class is noted and left out of the split;
            // the others still run, and the note later makes the exit code 1.
            if (!File.Exists(path)) { problems.Add($"{name}: {path} is not built"); continue; }
            var classes = TestSplit.TestClasses(path);
            if (classes.Count == 0) { problems.Add($"{name}: no test class found in {path}"); continue; }
            found.Add((name, classes));
            paths[name] = path;
        }
        var recorded = durationsPath is null ? new Dictionary<string, double>() : TestSplit.ReadDurations(durationsPath);
        var classList = TestSplit.Estimate(found, recorded);
        // With no classes there are no shards, so Run starts no process and only the problems
        // count.
        var shards = classList.Count == 0 ? new List<Shard>() : TestSplit.Split(classList, processes);
        return (found, paths, problems, recorded, classList, shards);
    }

    /// Prints each process's share, in the order it runs them, with the filter that runs the same tests again.
    public int PrintPlan()
    {
        var (_, paths, problems, _, _, shards) = Plan();
        foreach (var p in problems) Console.WriteLine($"FAILED {p}");
        foreach (var shard in shards)
        {
            Console.WriteLine($"process {shard.Index} (about {shard.Seconds:0} s):");
            foreach (var part in shard.Parts)
            {
                Console.WriteLine($"  {part.Assembly}: {string.Join(" ", part.Classes)}{(part.TakesTheRest ? " and the classes no other process runs" : "")}");
                // The filter joins its terms with & or |, which a shell would take for itself,
                // hence the quotes around it in the printed command. A null filter means the whole
                // assembly.
                Console.WriteLine($"    dotnet test {paths[part.Assembly]}{(part.Filter is null ? "" : $" --filter '{part.Filter}'")}");
            }
        }
        return problems.Count == 0 ? 0 : 1;
    }

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        var (found, paths, problems, recorded, classList, shards) = Plan();
        Console.WriteLine($"Running {classList.Count} test classes of {found.Count} assemblies in {shards.Count} processes at once "
            + $"(FALLOW_TEST_PROCESSES sets how many).");

        var root = Directory.CreateTempSubdirectory("fallow-test-").FullName;
        var results = new List<PartResult>();
        try
        {
            // Each worker blocks until its child processes end, so LongRunning asks for a separate
            // thread instead of holding one of the pool's, where shards could queue. ToArray
            // starts them all now, as Select alone is lazy.
            var workers = shards.Select(s => Task.Factory.StartNew(() => RunShard(s, root, paths, results), TaskCreationOptions.LongRunning)).ToArray();
            // From here on no worker touches the results or counters, so the code below uses them
            // without the lock. A worker's exception comes out here, after all workers have ended.
            Task.WaitAll(workers);

            foreach (var p in problems) { Console.WriteLine($"FAILED {p}"); Failed++; }
            // Results were added in the order the parts ended; sorting keeps the output in the
            // same order from run to run.
            foreach (var r in results.OrderBy(r => r.Shard.Index).ThenBy(r => r.Part.Assembly, StringComparer.Ordinal))
            {
                foreach (var f in r.Report?.Failures ?? new List<FailedTest>())
                {
                    Console.WriteLine($"FAILED {f.Name}\n  {f.Message.Replace("\n", "\n  ")}");
                    foreach (var line in f.Stack.Split('\n').Take(4)) Console.WriteLine("  " + line.TrimEnd());
                }
                if (r.Problem is not null)
                {
                    Console.WriteLine($"FAILED process {r.Shard.Index} ({r.Part.Assembly}): {r.Problem}; the end of its output:");
                    // Logs are read here, inside the try, because the finally block deletes the
                    // folder that holds them.
                    foreach (var line in Tail(r.Log, 25)) Console.WriteLine("  " + line);
                }
            }
            if (record && durationsPath is not null) Record(found, recorded, results);
        }
        finally
        {
            // A folder that can't be deleted is left behind and does not change the outcome of the
            // run.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine($"All test processes ended in {clock.Elapsed.TotalSeconds:0} s.");
        Console.WriteLine($"{Passed} passed, {Failed} failed");
        return Failed == 0 ? 0 : 1;
    }

    void RunShard(Shard shard, string root, IReadOnlyDictionary<string, string> paths, List<PartResult> results)
    {
        // The parts of one shard share its data and temporary folders, which works because they
        // run one after another. Logs and result files are named by assembly, and a shard has at
        // most one part for each.
        var folder = Path.Combine(root, shard.Index.ToString());
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var temp = Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName;
        foreach (var part in shard.Parts)
        {
            var clock = Stopwatch.StartNew();
            var resultsFolder = Path.Combine(folder, "results");
            var trx = Path.Combine(resultsFolder, part.Assembly + ".trx");
            var log = Path.Combine(folder, part.Assembly + ".log");
            int exit = RunProcess(paths[part.Assembly], part.Filter, resultsFolder, part.Assembly + ".trx", data, temp, log);

            TrxReport? report = null;
            string? problem = null;
            // A missing file leaves the report null, which Problem then explains. A file that
            // can't be read sets the problem here, and that reason is kept over any Problem would
            // give.
            try { if (File.Exists(trx)) report = TrxReport.Read(trx); }
            catch (Exception e) when (e is System.Xml.XmlException or InvalidDataException or IOException) { problem = $"its results could not be read ({e.Message})"; }
            problem ??= Problem(exit, report, Aborted(log));

            var result = new PartResult(shard, part, exit, log, report, problem, clock.Elapsed);
            lock (gate)
            {
                results.Add(result);
                Passed += report?.Passed ?? 0;
                // A problem counts as one failure on top of the failed tests: a report of 40
                // passed and 2 failed whose run was aborted adds 40 and 3.
                Failed += (report?.Failed ?? 0) + (problem is null ? 0 : 1);
                Console.WriteLine($"  process {shard.Index}, {part.Assembly}: {report?.Passed ?? 0} passed, {(report?.Failed ?? 0) + (problem is null ? 0 : 1)} failed "
                    + $"in {result.Took.TotalSeconds:0} s");
            }
        }
    }

    /// Why a test process's run counts as one more failed test beside its failed tests, or null when it does not:
    /// it wrote no results, found no tests, ended badly with no test failed, or its run was cut short.
    public static string? Problem(int exitCode, TrxReport? report, bool aborted)
    {
        if (report is null) return $"it wrote no results (exit code {exitCode})";
        // Skipped tests count as found, so a part whose tests are all skipped is no problem.
        if (report.Passed + report.Failed + report.Other == 0) return "it found no tests";
        if (aborted) return "its run was aborted";
        // `dotnet test` also exits with a non-zero code when tests fail. Exit code 1 with 2 failed
        // tests is therefore already counted, while 1 with none failed needs a failure of its own.
        if (exitCode != 0 && report.Failed == 0) return $"it ended with exit code {exitCode} though no test failed";
        return null;
    }

    static int RunProcess(string assembly, string? filter, string resultsFolder, string trxName, string data, string temp, string log)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("test");
        psi.ArgumentList.Add(assembly);
        // ArgumentList passes each entry as one argument without a shell, so the filter needs no
        // quotes here.
        if (filter is not null) { psi.ArgumentList.Add("--filter"); psi.ArgumentList.Add(filter); }
        // The logger puts its file name under the results directory, which is where RunShard looks
        // for it.
        foreach (var a in new[] { "--logger", "trx;LogFileName=" + trxName, "--results-directory", resultsFolder }) psi.ArgumentList.Add(a);
        // Saves, settings and logs that fall to the default data folder, and the temporary files, stay this process's own.
        psi.Environment["XDG_DATA_HOME"] = data;
        psi.Environment["TMPDIR"] = temp;
        using var writer = new StreamWriter(log) { AutoFlush = true };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet could not be started");
        // Output and error lines arrive on other threads, possibly at the same time, so both
        // handlers lock the writer. Null data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (writer) writer.WriteLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (writer) writer.WriteLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Without a timeout this also waits until both redirected streams have ended, so the log
        // is complete when Aborted and Tail read it.
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// Searches the log because a run cut short can still leave a result file that shows only
    /// passes.
    /// </summary>
    static bool Aborted(string log) =>
        File.Exists(log) && File.ReadLines(log).Any(l => l.Contains("Test Run Aborted", StringComparison.OrdinalIgnoreCase)
                                                      || l.Contains("test run was aborted", StringComparison.OrdinalIgnoreCase));

    static IEnumerable<string> Tail(string log, int lines)
    {
        if (!File.Exists(log)) return new[] { "(no output)" };
        var all = File.ReadAllLines(log);
        // A log of 30 lines with 25 wanted skips 5; a shorter log skips none.
        return all.Skip(Math.Max(0, all.Length - lines));
    }

    void Record(List<(string Assembly, IReadOnlyList<string> Classes)> found, Dictionary<string, double> recorded, List<PartResult> results)
    {
        var measured = new Dictionary<string, double>(StringComparer.Ordinal);
        // A class's seconds are summed over the parts, as more than one may report it.
        foreach (var r in results)
            foreach (var (cls, s) in r.Report?.ClassSeconds ?? new Dictionary<string, double>())
                measured[cls] = measured.GetValueOrDefault(cls) + s;
        var table = new Dictionary<string, double>(StringComparer.Ordinal);
        // This run's time wins over the recorded one, which stays for a class that was not
        // measured. A class with neither gets no line, and one that Plan no longer finds drops out
        // of the file.
        foreach (var cls in found.SelectMany(f => f.Classes))
            if (measured.TryGetValue(cls, out var s) || recorded.TryGetValue(cls, out s)) table[cls] = s;
        TestSplit.WriteDurations(durationsPath!, table);
        Console.WriteLine($"Wrote the seconds of {table.Count} test classes to {durationsPath}.");
    }
}
