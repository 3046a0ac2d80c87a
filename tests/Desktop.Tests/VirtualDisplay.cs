using System.Diagnostics;

namespace Fallow.Desktop.Tests;

/// A virtual X display of its own, 1280 × 720, for one run of the program; gone when disposed.
/// The server picks a free display number itself and tells it when ready, so test processes started at once
/// never race for the same number (as picking one before the server starts would).
internal sealed class VirtualDisplay : IDisposable
{
    readonly Process server;
    readonly System.Text.StringBuilder said = new();

    /// The display's name for DISPLAY (":7").
    public string Name { get; private set; } = "";

    VirtualDisplay(Process server) => this.server = server;

    public static VirtualDisplay Start()
    {
        var xvfb = FallowProcess.Find("Xvfb")
            ?? throw new InvalidOperationException("Xvfb is missing: install the package xvfb (apt-get install xvfb) to run the desktop smoke test.");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd 1: the server writes the number it took to its output once clients may connect.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var display = new VirtualDisplay(p);
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (display.said) display.said.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(number.Result, out int n))
        {
            display.Dispose();
            lock (display.said) throw new InvalidOperationException($"Xvfb did not start:\n{display.said}");
        }
        display.Name = ":" + n;
        return display;
    }

    public void Dispose()
    {
        try
        {
            // Asked to end, the server removes its lock file and socket; killed, it would leave them behind.
            if (!server.HasExited && kill(server.Id, SigTerm) == 0) server.WaitForExit(10_000);
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
