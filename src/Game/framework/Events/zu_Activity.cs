using Fallow.Engine;

namespace Fallow.Game;

/// Something the character does over a stretch of time (run, crouch, reload). It starts and stops under
/// condition lists and timing rules: a minimum pause after a stop, a minimum time before a stop, and an
/// optional automatic stop after `AutoDuration`. Each change runs its callback lists; a refused start or stop
/// asked to act runs the failure callbacks.
public class zu_Activity : zu_Event
{
    public delegate void Callback();
    public delegate bool Condition();

    public Callback StartCallbacks = null!;
    public Callback StopCallbacks = null!;
    public Condition StartConditions = null!;
    public Condition StopConditions = null!;
    public Callback FailStartCallbacks = null!;
    public Callback FailStopCallbacks = null!;
    protected Timer.Handle m_ForceStopTimer = new();
    protected object? m_Argument;
    protected bool m_Active;
    /// Game time before which no conditional start is allowed.
    public float NextAllowedStartTime;
    /// Game time before which no conditional stop is allowed.
    public float NextAllowedStopTime;
    readonly ActivityDurations m_Durations;

    static readonly string[] s_SlotNames =
        { nameof(StartCallbacks), nameof(StopCallbacks), nameof(StartConditions), nameof(StopConditions), nameof(FailStartCallbacks), nameof(FailStopCallbacks) };
    static readonly string[] s_SlotPrefixes = { "OnStart_", "OnStop_", "CanStart_", "CanStop_", "OnFailStart_", "OnFailStop_" };

    readonly Timer.Callback m_ForceStop;

    public zu_Activity(string name) : base(name)
    {
        m_ForceStop = ForceStop;
        m_Durations = new ActivityDurations(name ?? "");
    }

    protected static void Empty() { }
    protected static bool AlwaysOK() => true;

    protected override void InitFields()
    {
        var type = typeof(zu_Activity);
        var empty = GetStaticGenericMethod(type, nameof(Empty), typeof(void), typeof(void));
        var ok = GetStaticGenericMethod(type, nameof(AlwaysOK), typeof(void), typeof(bool));
        FillSlots(s_SlotNames.Select(n => type.GetField(n)!).ToArray(),
            new[] { typeof(Callback), typeof(Callback), typeof(Condition), typeof(Condition), typeof(Callback), typeof(Callback) },
            new[] { empty, empty, ok, ok, empty, empty },
            s_SlotPrefixes);
    }

    public override void Register(object target, string method, int variant)
    {
        if (method is null || variant < 0 || variant >= m_Fields.Length) return;
        AddExternalMethodToField(target, m_Fields[variant], method, m_DelegateTypes[variant]);
    }

    public override void Unregister(object target)
    {
        for (int i = 0; i < m_Fields.Length; i++) RemoveExternalMethodFromField(target, m_Fields[i]);
        Refresh();
    }

    static float Now => (float)GameTime.Now;

    /// Whether the activity runs. Writing starts or stops it at once, without conditions or timing checks.
    public bool Active
    {
        get => m_Active;
        set
        {
            if (value)
            {
                if (m_Active) return;
                m_Active = true;
                StartCallbacks();
                NextAllowedStopTime = Now + m_Durations.MinDuration;
                // Reusing the handle replaces an automatic stop left pending by an earlier start.
                if (m_Durations.AutoDuration > 0) Timer.In(m_Durations.AutoDuration, m_ForceStop, m_ForceStopTimer);
            }
            else
            {
                if (!m_Active) return;
                m_Active = false;
                StopCallbacks();
                NextAllowedStartTime = Now + m_Durations.MinPause;
                m_Argument = null;
            }
        }
    }

    void ForceStop() => Active = false;

    /// Starts when allowed now; acts only when `startIfAllowed`. Answers whether the start is (or would be) allowed.
    public bool TryStart(bool startIfAllowed = true)
    {
        if (m_Active) return false;
        if (Now < NextAllowedStartTime)
        {
            m_Argument = null;
            return false;
        }
        if (CanStart)
        {
            if (startIfAllowed) Active = true;
            return true;
        }
        m_Argument = null;
        if (startIfAllowed) FailStartCallbacks();
        return false;
    }

    /// Stops when allowed now; acts only when `stopIfAllowed`.
    public bool TryStop(bool stopIfAllowed = true)
    {
        if (!m_Active) return false;
        if (Now < NextAllowedStopTime) return false;
        foreach (var condition in Delegate.EnumerateInvocationList(StopConditions))
            if (!condition())
            {
                if (stopIfAllowed) FailStopCallbacks();
                return false;
            }
        if (stopIfAllowed) Active = false;
        return true;
    }

    /// Stops while active, else starts.
    public bool PingPong(bool stopIfAllowed = true) => m_Active ? TryStop(stopIfAllowed) : TryStart(stopIfAllowed);

    /// Whether every start condition allows, asked in binding order up to the first refusal.
    public bool CanStart
    {
        get
        {
            foreach (var condition in Delegate.EnumerateInvocationList(StartConditions))
                if (!condition()) return false;
            return true;
        }
    }

    /// Starts at once; a positive duration also holds off stops for that long from now.
    public void Start(float forcedActiveDuration = 0)
    {
        Active = true;
        if (forcedActiveDuration > 0) NextAllowedStopTime = Now + forcedActiveDuration;
    }

    /// Stops at once; a positive duration also holds off starts for that long from now.
    public void Stop(float forcedPauseDuration = 0)
    {
        Active = false;
        if (forcedPauseDuration > 0) NextAllowedStartTime = Now + forcedPauseDuration;
    }

    /// Holds off conditional starts for that long from now.
    public void Disallow(float duration) => NextAllowedStartTime = Now + duration;

    /// Seconds after a stop before the next conditional start.
    public float MinPause { get => m_Durations.MinPause; set => m_Durations.MinPause = value; }

    /// Seconds after a start before a conditional stop; never above `AutoDuration`.
    public float MinDuration { get => m_Durations.MinDuration; set => m_Durations.MinDuration = value; }

    /// Seconds after which a started activity stops by itself; -1 for never. Never below `MinDuration`.
    public float AutoDuration { get => m_Durations.AutoDuration; set => m_Durations.AutoDuration = value; }

    /// The argument of the current start; cleared when the activity stops.
    public object? Argument
    {
        get => m_Argument;
        set => m_Argument = value;
    }
}

/// An activity whose start carries an argument, read through `Argument` by the callbacks.
public class zu_Activity<V> : zu_Activity
{
    public zu_Activity(string name) : base(name) { }

    /// Starts with the argument when allowed; false while active (the current argument stays).
    public bool TryStart(V argument)
    {
        if (m_Active) return false;
        m_Argument = argument;
        return TryStart(true);
    }
}
