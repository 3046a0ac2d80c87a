using System.Diagnostics;

namespace Fallow.Desktop.Tests;

/// Starts the built Fallow program and waits for it.
internal static class FallowProcess
{
    /// The Fallow.dll built beside this test's configuration.
    public static string ProgramPath
    {
        get
        {
            var here = AppContext.BaseDirectory;                           // tests/Desktop.Tests/bin/<Config>/net10.0/
            var config = new DirectoryInfo(here).Parent!.Name;
            var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
            var dll = Path.Combine(root, "src", "Desktop", "bin", config, "net10.0", "Fallow.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException($"The program is not built: {dll}");
            return dll;
        }
    }

    public static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Output);

    /// Runs a command with arguments, with some variables removed, and returns its exit code and all it printed.
    public static Result Run(string file, IEnumerable<string> args, string[]? removeVariables = null, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var v in removeVariables ?? Array.Empty<string>()) psi.Environment.Remove(v);
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in {timeoutSeconds} s:\n{output}");
        }
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }
}
