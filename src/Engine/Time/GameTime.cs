namespace Fallow.Engine;

/// The engine's clocks. Game time stands still while the scale is 0; real time never does.
/// Never use the wall clock for anything that affects play.
public static class GameTime
{
    /// Game seconds since the engine started; advanced by the scaled delta.
    public static double Now { get; private set; }
    /// Unscaled seconds since the engine started, advanced by each frame's real delta.
    public static double UnscaledNow { get; private set; }
    /// Real seconds since the engine started (the same clock as UnscaledNow, named for what loading waits read).
    public static double RealNow => UnscaledNow;
    /// Scaled seconds of the current frame (inside physics steps: the fixed step).
    public static float Delta => InPhysicsStep ? FixedStep : frameDelta;
    /// Unscaled seconds of the current frame.
    public static float UnscaledDelta { get; private set; }
    /// Scaled delta averaged over the last frames, for smooth per-frame motion.
    public static float SmoothDelta { get; private set; }
    /// Multiplier of game time; 0 pauses. Negative values are refused.
    public static float Scale
    {
        get => scale;
        set
        {
            if (float.IsNaN(value) || value < 0) { Platform.Log.Error($"Time scale must be 0 or more: {value}"); return; }
            scale = value;
        }
    }
    /// Length of one physics step in game seconds (default 0.02).
    public static float FixedStep
    {
        get => fixedStep;
        set
        {
            if (!(value > 0.0001f)) { Platform.Log.Error($"Physics step must be positive: {value}"); return; }
            fixedStep = value;
        }
    }
    /// Game seconds when the current physics step began.
    public static double PhysicsNow { get; private set; }
    /// Frames begun since the engine started.
    public static int FrameCount { get; private set; }
    /// Whether the engine is inside the physics-step phase.
    public static bool InPhysicsStep { get; internal set; }
    /// Upper bound on the scaled delta of one frame, so a hitch does not become a leap.
    public static float MaximumDelta { get; set; } = 0.333f;

    static float scale = 1f, fixedStep = 0.02f, frameDelta;
    static readonly List<(object Owner, float Stored)> pauses = new();

    /// Pauses game time for an owner. While any hold is kept the scale stays 0; when the last is
    /// released the scale returns to what the first holder found. Holding twice with one owner counts once.
    public static void HoldPause(object owner)
    {
        foreach (var p in pauses) if (ReferenceEquals(p.Owner, owner)) return;
        pauses.Add((owner, scale));
        scale = 0;
    }

    /// Releases an owner's pause hold; unknown owners are ignored.
    public static void ReleasePause(object owner)
    {
        int i = pauses.FindIndex(p => ReferenceEquals(p.Owner, owner));
        if (i < 0) return;
        float first = pauses[0].Stored;
        pauses.RemoveAt(i);
        if (pauses.Count == 0) scale = first;
        else if (i == 0) pauses[0] = (pauses[0].Owner, first);
    }

    /// Whether any pause hold is kept.
    public static bool Paused => pauses.Count > 0;

    internal static void Reset()
    {
        Now = UnscaledNow = PhysicsNow = 0; FrameCount = 0; scale = 1; fixedStep = 0.02f;
        frameDelta = UnscaledDelta = 0; SmoothDelta = 0.02f; InPhysicsStep = false; pauses.Clear();
    }

    internal static void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDelta = realDelta;
        UnscaledNow += realDelta;
        frameDelta = Math.Min(realDelta, MaximumDelta) * scale;
        SmoothDelta = SmoothDelta * 0.8f + frameDelta * 0.2f;
    }

    internal static void AdvanceGameClock() => Now += frameDelta;
    internal static void SetPhysicsNow(double t) => PhysicsNow = t;
    internal static float ScaledFrameDelta => frameDelta;
}
