/*
 * Runs a start/stop state whose argument is passed through each call instead of being stored.
 * TryStart and TryStop check the current state, then the time gate, then the conditions, and hand
 * over to SetActive, which flips the flag, runs the callbacks and sets the opposite time gate.
 * Start, Stop and the automatic stop timer go to SetActive without those checks.
 */
using Fallow.Engine;

namespace Fallow.Game;

/// An activity outside the event bus whose every operation takes the argument and hands it to its conditions
/// and callbacks. Same timing rules as the bus activities; its lists start absent.
public class m_Activity<T>
{
    public delegate void Callback(T argument);
    public delegate bool Condition(T argument);

    public Callback? StartCallbacks;
    public Callback? StopCallbacks;
    public Condition? StartConditions;
    public Condition? StopConditions;
    public Callback? FailStartCallbacks;
    public Callback? FailStopCallbacks;
    bool m_Active;
    /// Game time before which no conditional start is allowed.
    public float NextAllowedStartTime;
    /// Game time before which no conditional stop is allowed.
    public float NextAllowedStopTime;
    readonly ActivityDurations m_Durations = new(null);
    readonly Timer.Handle m_ForceStopTimer = new();
    readonly Timer.ArgCallback m_ForceStop;

    /// <summary>
    /// The timer hands the argument back as an object, hence the cast. This path skips
    /// StopConditions and NextAllowedStopTime, and does nothing if the activity has already
    /// stopped.
    /// </summary>
    public m_Activity() => m_ForceStop = arg => Stop((T)arg!, 0);

    static float Now => (float)GameTime.Now;

    public bool Active => m_Active;

    /// Starts or stops at once, without conditions or timing checks.
    public void SetActive(T argument, bool enable)
    {
        if (enable)
        {
            if (m_Active) return;
            // Set before the callbacks run, so they see the new state and a nested start returns
            // at once.
            m_Active = true;
            StartCallbacks?.Invoke(argument);
            // Written after the callbacks, so a value they assign here is overwritten. With
            // MinDuration 2, a start at 10 refuses TryStop until 12.
            NextAllowedStopTime = Now + m_Durations.MinDuration;
            // The automatic stop carries this start's argument.
            if (m_Durations.AutoDuration > 0) Timer.In(m_Durations.AutoDuration, m_ForceStop, argument, m_ForceStopTimer);
        }
        else
        {
            if (!m_Active) return;
            m_Active = false;
            StopCallbacks?.Invoke(argument);
            NextAllowedStartTime = Now + m_Durations.MinPause;
        }
    }

    public bool TryStart(T argument, bool startIfAllowed = true)
    {
        if (m_Active) return false;
        if (Now < NextAllowedStartTime) return false;
        if (!Allowed(StartConditions, argument))
        {
            // Only a refusal by a condition gets here; being active already or too early returns
            // false silently.
            if (startIfAllowed) FailStartCallbacks?.Invoke(argument);
            return false;
        }
        if (startIfAllowed) SetActive(argument, true);
        return true;
    }

    public bool TryStop(T argument, bool stopIfAllowed = true)
    {
        if (!m_Active) return false;
        if (Now < NextAllowedStopTime) return false;
        if (!Allowed(StopConditions, argument))
        {
            if (stopIfAllowed) FailStopCallbacks?.Invoke(argument);
            return false;
        }
        if (stopIfAllowed) SetActive(argument, false);
        return true;
    }

    static bool Allowed(Condition? conditions, T argument)
    {
        // A null list yields no entries and so allows. Entries are asked one by one because
        // invoking the combined delegate would return only the last answer.
        foreach (var condition in Delegate.EnumerateInvocationList(conditions))
            if (!condition(argument)) return false;
        return true;
    }

    public bool PingPong(T argument, bool stopIfAllowed = true)
        => m_Active ? TryStop(argument, stopIfAllowed) : TryStart(argument, stopIfAllowed);

    public void Start(T argument, float forcedActiveDuration = 0)
    {
        SetActive(argument, true);
        // Must follow SetActive, which writes the MinDuration gate. It applies even if already
        // active, and may shorten the wait.
        if (forcedActiveDuration > 0) NextAllowedStopTime = Now + forcedActiveDuration;
    }

    public void Stop(T argument, float forcedPauseDuration = 0)
    {
        SetActive(argument, false);
        if (forcedPauseDuration > 0) NextAllowedStartTime = Now + forcedPauseDuration;
    }

    /// <summary>
    /// Replaces the gate rather than extending it: at time 5, Disallow(1) turns a gate of 10 into
    /// 6.
    /// </summary>
    public void Disallow(float duration) => NextAllowedStartTime = Now + duration;

    public float MinPause { get => m_Durations.MinPause; set => m_Durations.MinPause = value; }
    public float MinDuration { get => m_Durations.MinDuration; set => m_Durations.MinDuration = value; }
    public float AutoDuration { get => m_Durations.AutoDuration; set => m_Durations.AutoDuration = value; }
}
