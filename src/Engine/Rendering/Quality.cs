using Fallow.Engine.Platform;

namespace Fallow.Engine.Rendering;

/// Graphics settings of the running game: vertical sync, frame rate, the quality preset and the off-screen
/// buffer scale. Presets are numbered levels the game reads and sets; the desktop draws the same at every level.
public static class Quality
{
    static readonly string[] names = { "Low", "Medium", "High", "Ultra" };
    static int level = names.Length - 1;
    static int vSyncCount;
    static float screenBufferScale = 1f;

    /// Names of the presets, in level order.
    public static IReadOnlyList<string> Names => names;

    /// The current preset.
    public static int Level => level;

    /// Raised after the preset changed, with the new level.
    public static event Action<int>? LevelChanged;

    /// Switches to a preset; applyExpensiveChanges is kept for the game's calls. A level outside the list writes
    /// an error line and changes nothing (false).
    public static bool SetLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= names.Length) { Log.Error($"Quality level {index} is not one of the {names.Length} presets"); return false; }
        level = index;
        LevelChanged?.Invoke(index);
        return true;
    }

    /// 0: no vertical sync; 1: every refresh; 2: every second refresh.
    public static int VSyncCount { get => vSyncCount; set => vSyncCount = Math.Clamp(value, 0, 4); }

    /// Frames a second the host aims at when vertical sync is off; 0 or less means as fast as it can.
    public static int TargetFrameRate { get; set; } = -1;

    /// Cameras that draw onto the screen draw into a buffer this fraction of the window (0.2..1), which the host
    /// scales up to fill the window; the interface is drawn over it at full size.
    public static float ScreenBufferScale
    {
        get => screenBufferScale;
        set => screenBufferScale = float.IsFinite(value) ? Math.Clamp(value, 0.2f, 1f) : 1f;
    }

    /// Kept for the game to read.
    public static int AntiAliasing { get; set; }
    public static float ShadowDistance { get; set; } = 50f;
    public static float LodBias { get; set; } = 1f;

    internal static void Reset()
    {
        level = names.Length - 1; vSyncCount = 0; TargetFrameRate = -1; screenBufferScale = 1f;
        AntiAliasing = 0; ShadowDistance = 50f; LodBias = 1f; LevelChanged = null;
    }
}
