using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The process-wide scheduler of delayed and repeated calls on game time. Its state is static; the work is
/// done each frame by one component on its own object "Timers", made at the first scheduled call and kept
/// across scene loads. At most 500 records are visited a frame, so a long list spreads over several frames.
public sealed class Timer : Behaviour
{
    /// A scheduled callback without argument.
    public delegate void Callback();
    /// A scheduled callback with one argument of any type.
    public delegate void ArgCallback(object? args);

    static SceneObject? m_MainObject;
    static readonly List<Event> m_Active = new();
    static readonly RecordPool m_Pool = new();
    static Event? m_NewEvent;
    static int m_EventCount;
    static int m_EventBatch;
    static int m_EventIterator;
    static bool m_AppQuitting;
    /// Record visits per frame.
    public const int MaxEventsPerFrame = 500;

    static readonly Callback s_DoNothing = DoNothing;

    static Timer()
    {
        // A new engine run starts with an empty schedule; records of the last run are dropped and their
        // handles go inactive.
        EngineLoop.EngineStarted += ResetForNewRun;
        ListenForSceneLoads();
    }

    // The scene manager forgets its listeners when the engine starts, so this is repeated each run.
    static void ListenForSceneLoads()
    {
        Scenes.Loaded -= s_SceneLoaded;
        Scenes.Loaded += s_SceneLoaded;
    }

    static readonly Action<Scene> s_SceneLoaded = _ => OnSceneLoaded();

    /// True while the game runs and this component sits on the scheduler object.
    public bool WasAddedCorrectly => EngineLoop.IsRunning && m_MainObject != null && ReferenceEquals(Object, m_MainObject);

    protected override void OnWake()
    {
        if (!WasAddedCorrectly) Destroy(this);
    }

    protected override void OnQuit() => m_AppQuitting = true;

    // ---- scheduling

    public static void In(float delay, Callback callback, Handle? timerHandle = null)
        => Schedule(delay, callback, null, null, timerHandle, 1, -1);

    public static void In(float delay, Callback callback, int iterations, Handle? timerHandle = null)
        => Schedule(delay, callback, null, null, timerHandle, iterations, -1);

    public static void In(float delay, Callback callback, int iterations, float interval, Handle? timerHandle = null)
        => Schedule(delay, callback, null, null, timerHandle, iterations, interval);

    public static void In(float delay, ArgCallback callback, object? arguments, Handle? timerHandle = null)
        => Schedule(delay, null, callback, arguments, timerHandle, 1, -1);

    public static void In(float delay, ArgCallback callback, object? arguments, int iterations, Handle? timerHandle = null)
        => Schedule(delay, null, callback, arguments, timerHandle, iterations, -1);

    public static void In(float delay, ArgCallback callback, object? arguments, int iterations, float interval, Handle? timerHandle = null)
        => Schedule(delay, null, callback, arguments, timerHandle, iterations, interval);

    /// Schedules a call that never comes due, so the handle serves as a stopwatch (`Duration`).
    public static void Start(Handle timerHandle) => In(315_360_000f, s_DoNothing, timerHandle);

    static void DoNothing() { }

    /// The common body of every scheduling. A negative delay counts as 0; iterations of 0 or below repeat
    /// without end; an interval of exactly -1 means "the same as the delay", any other negative one 0.
    public static void Schedule(float time, Callback? func, ArgCallback? argFunc, object? args, Handle? timerHandle, int iterations, float interval)
    {
        if (func is null && argFunc is null)
        {
            Log.Error("Error: (mox_Timer) Aborted event because function is null.");
            return;
        }
        if (m_MainObject == null)
        {
            if (m_AppQuitting) return;
            m_MainObject = new SceneObject("Timers");
            m_MainObject.Add<Timer>();
            KeepAcrossLoads(m_MainObject);
        }

        float delay = Math.Max(0f, time);
        iterations = Math.Max(0, iterations);
        interval = interval == -1f ? delay : Math.Max(0f, interval);

        Event e;
        e = m_Pool.TakeFirst() ?? new Event();
        m_NewEvent = e;
        e.Id = ++m_EventCount;
        if (func is not null) e.Function = func;
        else { e.ArgFunction = argFunc; e.Arguments = args; }
        float now = Now;
        e.StartTime = now;
        e.DueTime = now + delay;
        e.Iterations = iterations;
        e.Interval = interval;
        e.LifeTime = 0;
        e.Paused = false;
        e.m_Cancelled = false;
        m_Active.Add(e);

        if (timerHandle is not null)
        {
            if (timerHandle.Active) Cancel(timerHandle);
            timerHandle.Id = e.Id;
        }
        m_NewEvent = null;
    }

    /// Cancels the handle's call: it is recycled unrun at its next visit and the handle reads inactive at once.
    public static void Cancel(Handle? handle)
    {
        if (handle is null || !handle.Active) return;
        handle.Id = 0;
    }

    /// Cancels every scheduled call.
    public static void CancelAll()
    {
        foreach (var e in m_Active) e.Id = 0;
    }

    /// Cancels the scheduled calls of the function of that name.
    public static void CancelAll(string methodName)
    {
        foreach (var e in m_Active)
            if (e.MethodName == methodName) e.Id = 0;
    }

    /// Forgets every record, scheduled and pooled.
    public static void DestroyAll()
    {
        m_Active.Clear();
        m_Pool.Clear();
    }

    public static Stats EditorGetStats() => new(m_Active.Count + m_Pool.Count, m_Pool.Count, m_Active.Count);

    public static string EditorGetMethodInfo(int eventIndex)
        => eventIndex < 0 || eventIndex >= m_Active.Count ? "Argument out of range." : m_Active[eventIndex].MethodInfo;

    public static int EditorGetMethodId(int eventIndex)
        => eventIndex < 0 || eventIndex >= m_Active.Count ? 0 : m_Active[eventIndex].Id;

    /// Drops every pending call that is cancelled on load; called when a scene has finished loading.
    internal static void OnSceneLoaded()
    {
        for (int i = m_Active.Count - 1; i >= 0; i--)
            if (m_Active[i].CancelOnLoad) m_Active[i].Id = 0;
    }

    static void ResetForNewRun()
    {
        foreach (var e in m_Active) e.Id = 0;
        m_Pool.ForEach(e => e.Id = 0);
        m_Active.Clear();
        m_Pool.Clear();
        m_MainObject = null;
        m_NewEvent = null;
        m_EventBatch = 0;
        m_EventIterator = 0;
        m_AppQuitting = false;
        ListenForSceneLoads();
    }

    static float Now => (float)GameTime.Now;

    // ---- the walk

    protected override void OnFrame()
    {
        m_EventBatch = 0;
        float delta = GameTime.Delta;
        while (m_Active.Count > 0)
        {
            if (m_EventBatch >= MaxEventsPerFrame) return;
            if (m_EventIterator < 0)
            {
                // The pass has reached the start; the next frame begins a new one at the end of the list.
                m_EventIterator = m_Active.Count - 1;
                return;
            }
            if (m_EventIterator > m_Active.Count - 1) m_EventIterator = m_Active.Count - 1;
            var e = m_Active[m_EventIterator];
            try
            {
                if (Now >= e.DueTime || e.Id == 0) e.Execute();
                else if (e.Paused) e.DueTime += delta;
                else e.LifeTime += delta;
            }
            finally
            {
                // Also when a callback fails: the walk goes on past it next frame.
                m_EventIterator--;
                m_EventBatch++;
            }
        }
    }

    /// Recycled records: handed out from the front, taken back at the end, so steady scheduling makes no
    /// new records and takes no shifting of the list.
    sealed class RecordPool
    {
        Event?[] items = new Event?[64];
        int head, count;

        public int Count => count;

        public Event? TakeFirst()
        {
            if (count == 0) return null;
            var e = items[head]!;
            items[head] = null;
            head = (head + 1) % items.Length;
            count--;
            return e;
        }

        public void Add(Event e)
        {
            if (count == items.Length)
            {
                var grown = new Event?[items.Length * 2];
                for (int i = 0; i < count; i++) grown[i] = items[(head + i) % items.Length];
                items = grown;
                head = 0;
            }
            items[(head + count) % items.Length] = e;
            count++;
        }

        public bool Remove(Event e)
        {
            for (int i = 0; i < count; i++)
                if (ReferenceEquals(items[(head + i) % items.Length], e))
                {
                    for (int j = i; j < count - 1; j++) items[(head + j) % items.Length] = items[(head + j + 1) % items.Length];
                    items[(head + count - 1) % items.Length] = null;
                    count--;
                    return true;
                }
            return false;
        }

        public void ForEach(Action<Event> action)
        {
            for (int i = 0; i < count; i++) action(items[(head + i) % items.Length]!);
        }

        public void Clear()
        {
            Array.Clear(items);
            head = count = 0;
        }
    }

    /// Counts of records: all made, waiting in the pool, and scheduled.
    public readonly record struct Stats(int Created, int Inactive, int Active);

    /// One scheduled call; the scheduler owns it and reuses it through its pool.
    public sealed class Event
    {
        /// Number of the scheduling it serves; 0 once cancelled in bulk, on scene load, or recycled.
        public int Id;
        public Callback? Function;
        public ArgCallback? ArgFunction;
        public object? Arguments;
        /// Calls still to make; 0 repeats without end.
        public int Iterations = 1;
        /// Seconds from one call to the next.
        public float Interval = -1;
        /// Game time of the next call; 0 once cancelled through a handle.
        public float DueTime;
        public float StartTime;
        /// Game time spent waiting unpaused.
        public float LifeTime;
        public bool Paused;
        public bool CancelOnLoad = true;
        // Set with the handle cancel: a call scheduled with no delay at game time 0 has DueTime 0 too, and
        // must still run.
        internal bool m_Cancelled;

        public void Execute()
        {
            if (Id == 0 || m_Cancelled)
            {
                Recycle();
                return;
            }
            if (Function is null && ArgFunction is null)
            {
                Error("Aborted event because function is null.");
                Recycle();
                return;
            }
            // The record moves on also when the callback fails, so a failing call is not run again each pass.
            try
            {
                if (Function is not null) Function();
                else ArgFunction!(Arguments);
            }
            finally { AfterCall(); }
        }

        void AfterCall()
        {
            // A call cancelled from inside its own callback stays cancelled, also when it repeats.
            if (Id == 0 || m_Cancelled)
            {
                Recycle();
                return;
            }
            if (Iterations > 0)
            {
                Iterations--;
                if (Iterations < 1)
                {
                    Recycle();
                    return;
                }
            }
            DueTime = Now + Interval;
        }

        public void Recycle()
        {
            Id = 0;
            DueTime = 0;
            StartTime = 0;
            CancelOnLoad = true;
            m_Cancelled = false;
            Function = null;
            ArgFunction = null;
            Arguments = null;
            // The walk recycles the record under its position; remove it there without a search.
            bool removed;
            if (m_EventIterator >= 0 && m_EventIterator < m_Active.Count && ReferenceEquals(m_Active[m_EventIterator], this))
            {
                m_Active.RemoveAt(m_EventIterator);
                removed = true;
            }
            else removed = m_Active.Remove(this);
            if (removed) m_Pool.Add(this);
        }

        public void Destroy()
        {
            m_Active.Remove(this);
            m_Pool.Remove(this);
        }

        public void Error(string message) => Log.Error("Error: (mox_Timer.Event) " + message);

        /// The name of the callback's function; "delegate" for an anonymous one; null with none.
        public string? MethodName
        {
            get
            {
                Delegate? d = Function is not null ? Function : ArgFunction;
                if (d is null) return null;
                string name = d.Method.Name;
                return name.StartsWith('<') ? "delegate" : name;
            }
        }

        /// The function's name with its arguments, for diagnostics.
        public string MethodInfo
        {
            get
            {
                var name = MethodName;
                if (string.IsNullOrEmpty(name)) return "(function = null)";
                string args = Arguments switch
                {
                    null => "",
                    string s => s,
                    IEnumerable list => string.Join(", ", list.Cast<object?>().Select(x => x?.ToString() ?? "")),
                    _ => Arguments.ToString() ?? "",
                };
                return name + "(" + args + ")";
            }
        }
    }

    /// A caller-owned handle of one scheduled call. Records are reused, so the handle keeps the id it was bound
    /// to; a handle whose record now serves another call reads inactive.
    public sealed class Handle
    {
        Event? m_Event;
        int m_Id;
        int m_StartIterations = 1;
        float m_FirstDueTime;

        public bool Active => m_Event is not null && m_Id != 0 && m_Id == m_Event.Id;

        public bool Paused
        {
            get => Active && m_Event!.Paused;
            set { if (Active) m_Event!.Paused = value; }
        }

        public float TimeOfInitiation => Active ? m_Event!.StartTime : 0;
        public float TimeOfFirstIteration => Active ? m_FirstDueTime : 0;
        public float TimeOfNextIteration => Active ? m_Event!.DueTime : 0;
        public float TimeUntilNextIteration => Active ? m_Event!.DueTime - Now : 0;
        public float DurationLeft => Active ? TimeUntilNextIteration + (m_Event!.Iterations - 1) * m_Event.Interval : 0;
        public float TimeOfLastIteration => Active ? Now + DurationLeft : 0;
        public float Delay => (float)(Math.Round((m_FirstDueTime - TimeOfInitiation) * 1000.0, MidpointRounding.ToEven) / 1000.0);
        public float Interval => Active ? m_Event!.Interval : 0;
        public float DurationTotal => Delay + m_StartIterations * (m_StartIterations > 1 ? Interval : 0);
        /// Game time the call has spent waiting unpaused.
        public float Duration => Active ? m_Event!.LifeTime : 0;
        public int IterationsTotal => m_StartIterations;
        public int IterationsLeft => Active ? m_Event!.Iterations : 0;
        public string MethodName => Active ? m_Event!.MethodName ?? "" : "";
        public string MethodInfo => Active ? m_Event!.MethodInfo : "";

        /// The id of the call the handle is bound to. Writing 0 cancels that call; writing another id binds
        /// the handle to the scheduled call with that id.
        public int Id
        {
            get => m_Id;
            set
            {
                if (value == 0)
                {
                    // Only a call this handle still owns is cancelled; a reused record serves someone else.
                    if (Active) { m_Event!.DueTime = 0; m_Event.m_Cancelled = true; }
                    m_Id = 0;
                    return;
                }
                m_Id = value;
                m_Event = null;
                for (int i = m_Active.Count - 1; i >= 0; i--)
                    if (m_Active[i].Id == value) { m_Event = m_Active[i]; break; }
                if (m_Event is null)
                {
                    Log.Error($"Error: (mox_Timer.Handle) Failed to assign event with Id '{value}'.");
                    return;
                }
                m_StartIterations = m_Event.Iterations;
                m_FirstDueTime = m_Event.DueTime;
            }
        }

        public bool CancelOnLoad
        {
            get => !Active || m_Event!.CancelOnLoad;
            set
            {
                if (Active) m_Event!.CancelOnLoad = value;
                else Log.Warning("Warning: (mox_Timer.Handle) Tried to set CancelOnLoad on inactive timer handle.");
            }
        }

        public void Cancel() => Timer.Cancel(this);

        /// Makes the call come due at its next visit.
        public void Execute()
        {
            if (Active) m_Event!.DueTime = Now;
        }
    }
}
