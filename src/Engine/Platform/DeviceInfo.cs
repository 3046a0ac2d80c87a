namespace Fallow.Engine.Platform;

/// What the game knows of the machine it runs on, read from the real machine once at first use. The host sets
/// what only it can know (the graphics device once a window is open).
public static class DeviceInfo
{
    static string? model;
    static int? systemMemory;
    static string? graphicsDevice;

    /// The machine's maker and model ("LENOVO 20XW"), else the operating system's description.
    public static string Model => model ??= ReadModel();

    /// The graphics device's name: what the host reports once it has a drawing context, else the name of the
    /// kernel's display driver, else "Unknown".
    public static string GraphicsDeviceName
    {
        get => graphicsDevice ??= ReadGraphicsDriver();
        set => graphicsDevice = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// Graphics memory in megabytes; 0 until the host or the driver reports it.
    public static int GraphicsMemorySize
    {
        get => graphicsMemory ??= ReadGraphicsMemory();
        set => graphicsMemory = Math.Max(0, value);
    }
    static int? graphicsMemory;

    /// Main memory in megabytes.
    public static int SystemMemorySize => systemMemory ??= ReadSystemMemory();

    /// Logical processors available to the game.
    public static int ProcessorCount => Environment.ProcessorCount;

    /// The processor's frequency in MHz: its highest rated one, else the current one; 0 when unknown.
    public static int ProcessorFrequency => processorFrequency ??= ReadProcessorFrequency();
    static int? processorFrequency;

    /// The operating system and its version.
    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// The graphics device's shader level, ten times its shader model (40 for model 4.0). Kept for the game to
    /// read: the desktop draws with OpenGL 3.3, the level of model 4.0; nothing on the screen depends on it.
    public static int GraphicsShaderLevel { get; set; } = 40;

    /// The size in pixels of the whole display the window is on (not the window: that is Rendering.Screen),
    /// as the host reports it; headless 1920×1080.
    public static int ScreenWidth => Rendering.Screen.Display.Width;
    public static int ScreenHeight => Rendering.Screen.Display.Height;

    static string ReadModel()
    {
        string vendor = ReadLine("/sys/class/dmi/id/sys_vendor"), product = ReadLine("/sys/class/dmi/id/product_name");
        string dmi = $"{vendor} {product}".Trim();
        if (dmi.Length > 0) return dmi;
        string tree = ReadLine("/proc/device-tree/model").TrimEnd('\0');
        return tree.Length > 0 ? tree : OperatingSystem;
    }

    static int ReadProcessorFrequency()
    {
        if (long.TryParse(ReadLine("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq"), out long khz) && khz > 0)
            return (int)(khz / 1000);
        foreach (var line in ReadAll("/proc/cpuinfo"))
            if (line.StartsWith("cpu MHz", StringComparison.Ordinal))
            {
                int colon = line.IndexOf(':');
                if (colon > 0 && double.TryParse(line.AsSpan(colon + 1).Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double mhz))
                    return (int)Math.Round(mhz);
            }
        return 0;
    }

    static int ReadSystemMemory()
    {
        foreach (var line in ReadAll("/proc/meminfo"))
            if (line.StartsWith("MemTotal:", StringComparison.Ordinal)
                && long.TryParse(line.AsSpan(9).Trim().TrimEnd("kB").Trim(), out long kb))
                return (int)(kb / 1024);
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    static string ReadGraphicsDriver()
    {
        try
        {
            if (Directory.Exists("/sys/class/drm"))
                foreach (var card in Directory.GetDirectories("/sys/class/drm", "card?").OrderBy(d => d, StringComparer.Ordinal))
                    foreach (var line in ReadAll(Path.Combine(card, "device", "uevent")))
                        if (line.StartsWith("DRIVER=", StringComparison.Ordinal)) return line[7..];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "Unknown";
    }

    static int ReadGraphicsMemory()
    {
        string vram = ReadLine("/sys/class/drm/card0/device/mem_info_vram_total");
        return long.TryParse(vram, out long bytes) ? (int)(bytes / (1024 * 1024)) : 0;
    }

    static string ReadLine(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    static string[] ReadAll(string path)
    {
        try { return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }
}
