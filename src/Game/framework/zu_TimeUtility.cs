using Fallow.Engine;
using Fallow.Engine.Platform;

namespace Fallow.Game;

/// The global time scale: a clamped setter that keeps the physics step in proportion, a gradual fade, a
/// pause switch, and the scale relative to a 0.02 s physics step.
public static class zu_TimeUtility
{
    static readonly float m_MinTimeScale = 0.1f;
    static readonly float m_MaxTimeScale = 1f;
    static bool m_Paused;
    static float m_TimeScaleOnPause = 1f;
    public static readonly float InitialFixedTimeStep = GameTime.FixedStep;

    // The pause goes through the engine's pause hold, so it nests with the other holders.
    static readonly object s_PauseOwner = new();

    /// Clamped to 0.1..1; the physics step follows the scale.
    public static float TimeScale
    {
        get => GameTime.Scale;
        set
        {
            GameTime.Scale = ClampTimeScale(value);
            GameTime.FixedStep = InitialFixedTimeStep * GameTime.Scale;
        }
    }

    public static float ClampTimeScale(float t)
    {
        if (t >= m_MinTimeScale && t <= m_MaxTimeScale) return t;
        Log.Warning("Warning: (mox_TimeUtility) TimeScale was clamped to within the supported range (" + m_MinTimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " - " + m_MaxTimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").");
        return Math.Clamp(t, m_MinTimeScale, m_MaxTimeScale);
    }

    /// The time scale against a 0.02 s physics step; not finite at scale 0 (callers skip their step then).
    public static float AdjustedTimeScale => 1f / (GameTime.Scale * (0.02f / GameTime.FixedStep));

    /// One step of a fade toward the target scale; call once a frame.
    public static void FadeTimeScale(float targetTimeScale, float fadeSpeed)
    {
        if (GameTime.Scale == targetTimeScale) return;
        float target = ClampTimeScale(targetTimeScale);
        float factor = Math.Clamp(GameTime.Delta * 60f * fadeSpeed, 0f, 1f);
        TimeScale = GameTime.Scale + (target - GameTime.Scale) * factor;
        if (MathF.Abs(TimeScale - target) < 0.01f) TimeScale = target;
    }

    /// Pausing stores the scale and sets 0; unpausing brings the stored scale back once.
    public static bool Paused
    {
        get => m_Paused;
        set
        {
            if (value == m_Paused) return;
            m_Paused = value;
            if (value)
            {
                m_TimeScaleOnPause = GameTime.Scale;
                GameTime.HoldPause(s_PauseOwner);
            }
            else
            {
                GameTime.ReleasePause(s_PauseOwner);
                m_TimeScaleOnPause = 1f;
            }
        }
    }
}
