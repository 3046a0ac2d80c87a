using System.Diagnostics;
using System.Reflection;

namespace Fallow.Engine.Platform;

/// Which kind of machine the game runs on. The desktop builds are the only ones; the game treats them as the
/// platform its rules call "editor or desktop".
public enum PlatformId { LinuxDesktop, WindowsDesktop, MacDesktop }

/// The running application: its version, the platform, quitting, and opening web pages.
public static class Application
{
    static string? version;

    /// The game's version ("1.0.0"): the entry assembly's informational version without build metadata, unless
    /// the host sets another.
    public static string Version
    {
        get => version ??= ReadVersion();
        set => version = value;
    }

    /// The platform the game runs on.
    public static PlatformId Platform =>
        OperatingSystem.IsWindows() ? PlatformId.WindowsDesktop
        : OperatingSystem.IsMacOS() ? PlatformId.MacDesktop
        : PlatformId.LinuxDesktop;

    /// Always true: every build is a desktop build.
    public static bool IsDesktop => true;

    /// Always false: there is no editor process; content is data on disk.
    public static bool IsEditor => false;

    /// Whether the game asked to quit; the host ends the frame loop when it sees it.
    public static bool QuitRequested { get; private set; }

    /// Raised once when the game asks to quit.
    public static event Action? Quitting;

    /// Asks the host to quit after the current frame.
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// Whether the application is suspended (the desktop window minimised).
    public static bool IsSuspended { get; private set; }

    /// Raised when the application is suspended (true) or comes back (false).
    public static event Action<bool>? SuspendChanged;

    /// The host reports suspension; a repeat of the current state does nothing.
    public static void ReportSuspended(bool suspended)
    {
        if (IsSuspended == suspended) return;
        IsSuspended = suspended;
        SuspendChanged?.Invoke(suspended);
    }

    /// Forgets a quit request (the host calls it when it starts the engine again, as tests do).
    public static void ClearQuitRequest() => QuitRequested = false;

    /// Opens a web page in the desktop's browser. Only absolute http and https addresses are accepted; the
    /// desktop's opener is started directly (never through a shell) with the address as its one argument.
    /// False with an error line when the address is refused or the opener can't be started.
    public static bool OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            Log.Error($"Refused to open the address {url}: only http and https pages open");
            return false;
        }
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) start.ArgumentList.Add("url.dll,FileProtocolHandler");
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (ProcessStarter is not null) return ProcessStarter(start);
            using var p = Process.Start(start);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Can't open the address {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// Replaces the start of the opener: tests see what would be run and no browser opens. Unset, the opener
    /// is started for real.
    public static Func<ProcessStartInfo, bool>? ProcessStarter { get; set; }

    static string Opener => OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    static string ReadVersion()
    {
        var a = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        string? v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = a.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
