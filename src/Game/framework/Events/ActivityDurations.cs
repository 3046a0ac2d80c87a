using Fallow.Engine.Platform;

namespace Fallow.Game;

/// The three durations every activity keeps (pause after a stop, minimum run, automatic stop) with their caps,
/// so the bus activities and the typed ones cap and warn alike.
sealed class ActivityDurations
{
    // The bus activity's name, which its warning carries; absent for a typed activity, which has none.
    readonly string? m_ActivityName;
    float m_MinPause;
    float m_MinDuration;
    float m_MaxDuration = -1;

    public ActivityDurations(string? activityName) => m_ActivityName = activityName;

    public float MinPause
    {
        get => m_MinPause;
        set => m_MinPause = Math.Max(0f, value);
    }

    public float MinDuration
    {
        get => m_MinDuration;
        set
        {
            m_MinDuration = Math.Max(0.001f, value);
            if (m_MaxDuration != -1 && m_MinDuration > m_MaxDuration)
            {
                m_MinDuration = m_MaxDuration;
                Log.Warning("Warning: (mox_Activity) Tried to set MinDuration longer than MaxDuration. Capping at MaxDuration.");
            }
        }
    }

    /// -1 for never.
    public float AutoDuration
    {
        get => m_MaxDuration;
        set
        {
            if (value == -1) { m_MaxDuration = -1; return; }
            m_MaxDuration = Math.Max(0.001f, value);
            if (m_MaxDuration < m_MinDuration)
            {
                m_MaxDuration = m_MinDuration;
                Log.Warning(m_ActivityName is null
                    ? "Warning: (mox_Activity) Tried to set MaxDuration shorter than MinDuration. Capping at MinDuration."
                    : $"Warning: (mox_Activity) Tried to set MaxDuration shorter than MinDuration for '{m_ActivityName}'. Capping at MinDuration.");
            }
        }
    }
}
