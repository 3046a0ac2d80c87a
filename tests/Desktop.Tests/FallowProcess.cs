using System.Diagnostics;
using Texture2D = Fallow.Engine.Rendering.Texture2D;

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

    /// Runs a command with arguments, with some variables removed and some set, and returns its exit code and all
    /// it printed.
    public static Result Run(string file, IEnumerable<string> args, string[]? removeVariables = null, int timeoutSeconds = 180,
        IReadOnlyDictionary<string, string>? setVariables = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var v in removeVariables ?? Array.Empty<string>()) psi.Environment.Remove(v);
        foreach (var (k, v) in setVariables ?? new Dictionary<string, string>()) psi.Environment[k] = v;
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

    /// Where the run's last line says the main camera stands.
    public static (float X, float Y, float Z) CameraPlace(string output)
    {
        var m = System.Text.RegularExpressions.Regex.Match(output, @"the main camera stands at (\S+) (\S+) (\S+)");
        Assert.True(m.Success, $"no camera place in the output:\n{output}");
        float F(int i) => float.Parse(m.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
        return (F(1), F(2), F(3));
    }

    /// Runs the program for some frames and reads its last picture; no scene runs the one it starts with (the main menu).
    public static Texture2D RunUnderVirtualDisplay(string? scene, int frames, out Result result, params string[] more)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"fallow-smoke-{Guid.NewGuid():N}.png");
        try
        {
            var args = new List<string> { ProgramPath };
            if (scene is not null) args.AddRange(new[] { "--scene", scene });
            args.AddRange(new[] { "--frames", frames.ToString(), "--screenshot", shot });
            args.AddRange(more);
            // The limit only catches a run that hangs: the frames are counted, and a busy machine (the other test
            // processes draw in software too) may take minutes over a long run.
            using (var display = VirtualDisplay.Start())
                result = Run("dotnet", args, new[] { "WAYLAND_DISPLAY" }, timeoutSeconds: 900,
                    setVariables: new Dictionary<string, string> { ["DISPLAY"] = display.Name });
            Assert.True(result.ExitCode == 0, $"Fallow exited with {result.ExitCode}:\n{result.Output}");
            Assert.True(File.Exists(shot), $"No screenshot was written:\n{result.Output}");
            return Texture2D.FromImageBytes(File.ReadAllBytes(shot), "shot") ?? throw new InvalidDataException("The screenshot is not a picture");
        }
        finally { if (File.Exists(shot)) File.Delete(shot); }
    }

    /// Plays one of the scripted runs kept beside this test for that many frames, in a fresh data folder, and
    /// answers its last picture; the run must log no error.
    public static Texture2D RunScript(string name, int frames, out Result run) => RunScript(name, frames, out run, []).Last;

    /// Runs a script of this folder (a path below it) on a scene, the first location unless told (none: the main
    /// menu), with pictures also taken at the given moments of it.
    public static (Texture2D Last, List<Texture2D> At) RunScript(string name, int frames, out Result run, double[] picturesAt,
        string? scene = "TestLevel1")
    {
        var data = Directory.CreateTempSubdirectory("fallow-script-").FullName;
        var script = Path.Combine(data, Path.GetFileName(name));
        var lines = File.ReadAllLines(Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", name))).ToList();
        var pictures = picturesAt.Select((t, i) => Path.Combine(data, $"at-{i}.png")).ToList();
        lines.AddRange(picturesAt.Select((t, i) => FormattableString.Invariant($"at {t} screenshot {pictures[i]}")));
        File.WriteAllLines(script, lines);
        try
        {
            var shot = RunUnderVirtualDisplay(scene, frames, out run, "--data-dir", Path.Combine(data, "data"), "--input-script", script);
            Assert.DoesNotContain("ERROR", run.Output);
            var output = run.Output;
            var at = pictures.Select(p => File.Exists(p) ? Texture2D.FromImageBytes(File.ReadAllBytes(p), p) : null)
                .Select((t, i) => t ?? throw new InvalidDataException($"No picture at {picturesAt[i]} s:\n{output}")).ToList();
            return (shot, at);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
