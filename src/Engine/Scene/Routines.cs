using System.Collections;
using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Scene;

/// Something a routine can wait on until it reports done (scene loads and other long operations).
public interface IWaitable
{
    bool IsDone { get; }
}

/// What a routine yields to wait. Yielding null waits for the next frame; yielding another Routine waits
/// for it to end; yielding an IEnumerator runs it as a nested routine.
public abstract class Wait
{
    private protected Wait() { }

    /// Resume in the routine phase of the next frame.
    public static readonly Wait NextFrame = new Frame();
    /// Resume at the end of this frame, after drawing.
    public static readonly Wait EndOfFrame = new EndFrame();
    /// Resume after the next physics step.
    public static readonly Wait PhysicsStep = new Physics();

    /// Resume once that many game seconds have passed (stands still while the time scale is 0).
    public static Wait Seconds(float seconds) => Kept(gameSeconds, seconds, false);
    /// Resume once that many real seconds have passed, whatever the time scale.
    public static Wait RealSeconds(float seconds) => Kept(realSeconds, seconds, true);
    /// Resume on the first frame the condition holds (checked each frame).
    public static Wait Until(Func<bool> condition) => new UntilWait(condition, true);
    /// Resume on the first frame the condition stops holding.
    public static Wait While(Func<bool> condition) => new UntilWait(condition, false);

    // A wait is read when it is yielded and never changes: routines that wait the same length each cycle share
    // one object, so a loop with a cycle time allocates nothing. Lengths that miss the small table (drawn at
    // random) are made anew.
    static readonly Wait?[] gameSeconds = new Wait?[256], realSeconds = new Wait?[256];

    static Wait Kept(Wait?[] table, float seconds, bool real)
    {
        int slot = (int)(((uint)BitConverter.SingleToInt32Bits(seconds) * 2654435769u) >> 24);
        var kept = table[slot];
        if (kept is not null && LengthOf(kept).Equals(seconds)) return kept;
        Wait made = real ? new RealSecondsWait(seconds) : new GameSeconds(seconds);
        table[slot] = made;
        return made;
    }

    static float LengthOf(Wait w) => w is GameSeconds g ? g.Length : ((RealSecondsWait)w).Length;

    /// A game-seconds wait to yield again and again with a new length each time. The length is read when it
    /// is yielded, so a routine that waits a drawn length each cycle keeps one of these and makes no wait.
    public sealed class Timer : Wait
    {
        internal float Length;
        /// This wait, set to that many game seconds.
        public Wait For(float seconds) { Length = seconds; return this; }
    }

    internal sealed class Frame : Wait { }
    internal sealed class EndFrame : Wait { }
    internal sealed class Physics : Wait { }
    internal sealed class GameSeconds : Wait { public readonly float Length; public GameSeconds(float s) => Length = s; }
    internal sealed class RealSecondsWait : Wait { public readonly float Length; public RealSecondsWait(float s) => Length = s; }
    internal sealed class UntilWait : Wait
    {
        public readonly Func<bool> Condition; public readonly bool WhenTrue;
        public UntilWait(Func<bool> c, bool until) { Condition = c; WhenTrue = until; }
    }
}

/// A routine that waits for the next frame and then acts once, as a record its owner keeps and starts again (after
/// Reset) for each use, where an iterator made at every hit or alert would cost an object each time.
public abstract class NextFrameStep : IEnumerator
{
    int step;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (step == 0) { step = 1; Current = Wait.NextFrame; return true; }
        if (step == 1) { step = 2; Current = null; Act(); }
        return false;
    }

    public void Reset() { step = 0; Current = null; }

    /// The act, a frame after the start; it may give the record back for another start as its last step.
    protected abstract void Act();
}

/// A running routine: a handle to stop it and to wait on it.
public sealed class Routine : IWaitable
{
    // taken from the kept stacks when the routine starts and given back when it ends
    internal Stack<IEnumerator>? stack;
    internal Behaviour? owner;
    internal WaitPhase phase;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal bool conditionUntil;
    internal IWaitable? waitingOn;
    internal bool listed;
    internal bool reusable;   // started without a handle given out: kept for another start once it ends
    internal long seq;   // when it joined the run: the run's order
    internal int queuedOn;   // the phase queue it was last put on

    internal Routine(Behaviour? owner, string? name, IEnumerator? routine) { this.owner = owner; Named(name, routine); }

    // The name is found from the routine's type when first read: the first start of a kind in play then makes
    // nothing for it.
    string? name;
    Type? unnamed;

    internal void Named(string? given, IEnumerator? routine)
    {
        name = given;
        unnamed = given is null ? routine?.GetType() : null;
    }

    /// The operation the routine came from (its method name), or the name it was started under.
    public string Name => name ??= unnamed is null ? "" : Routines.NameOf(unnamed);
    /// Whether the routine has ended (finished, stopped or its owner destroyed).
    public bool IsDone { get; internal set; }
    /// Whether it ended by reaching its end rather than by a stop.
    public bool Finished { get; internal set; }
    public Behaviour? Owner => owner;
}

internal enum WaitPhase { Frame, GameTime, RealTime, Condition, Other, EndOfFrame, PhysicsStep }

/// Steps routines in their phases. A routine's failure is logged with its owner and ends that routine only.
public static class Routines
{
    static readonly List<Routine> running = new();
    static readonly Dictionary<(Type, string), MethodInfo?> operations = new();
    static readonly Dictionary<Type, string> names = new();
    // Room for the spares of a populated level from the start: deaths end many routines at once, and the
    // spares would otherwise grow in play.
    static readonly Stack<Stack<IEnumerator>> spareStacks = new(1024);
    static readonly Stack<Routine> spareRoutines = new(1024);
    // The few routines waiting for the end of the frame or for a physics step, so that those walks need not visit
    // every routine; a walk takes them in the run's order, as the walk of the whole run would.
    static List<Routine> endOfFrameQueue = new(64), physicsQueue = new(64), walkedQueue = new(64);
    static int endOfFrameQueueId = 1, physicsQueueId = 2, nextQueueId = 3;
    static long nextSeq;
    // ended routines still in the run, and the destroy count the last walk started at
    static int doneListed;
    static long destroysSeen = -1;
    // during a walk of a phase queue: the run's order it covers and where it is
    static bool queueWalk, queueWalkAny;
    static long queueWalkLimit, queueWalkAt;

    // Records and stacks made at the start: the most a level runs at once rises through a fight (shouts heard,
    // hits, deaths), and each new high would make one.
    static Routines()
    {
        for (int i = 0; i < SpareRoom; i++)
        {
            spareRoutines.Push(new Routine(null, "", null));
            spareStacks.Push(new Stack<IEnumerator>(4));
        }
    }

    const int SpareRoom = 128;

    /// Routines waiting in any phase.
    public static int Count => running.Count;

    internal static void Clear()
    {
        foreach (var r in running) r.IsDone = true;
        running.Clear();
        endOfFrameQueue.Clear();
        physicsQueue.Clear();
        doneListed = 0;
    }

    /// Starts a routine owned by no behaviour (it ends only when finished or stopped).
    public static Routine StartUnowned(IEnumerator routine, string? name = null)
    {
        var r = new Routine(null, name, routine);
        Begin(r, null, routine);
        return r;
    }

    internal static Routine Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var r = new Routine(owner, name, routine);
        Begin(r, owner, routine);
        return r;
    }

    // Runs the routine's first step on a kept stack; one whose owner is inactive is done at once, with an error.
    static void Begin(Routine r, Behaviour? owner, IEnumerator routine)
    {
        if (owner is not null && (owner.IsDestroyed || !owner.Object.ActiveInHierarchy))
        {
            Log.Error($"Routine {r.Name} couldn't be started because {owner.DisplayText} is inactive");
            r.IsDone = true;
            return;
        }
        r.stack = spareStacks.Count > 0 ? spareStacks.Pop() : new Stack<IEnumerator>();
        r.stack.Push(routine);
        Step(r);
    }

    /// Starts a routine whose handle nobody keeps: its record is reused once it has ended.
    internal static void Launch(Behaviour owner, IEnumerator routine, string? name = null)
    {
        Routine r;
        if (spareRoutines.Count > 0) Renew(r = spareRoutines.Pop(), owner, name, routine);
        else r = new Routine(owner, name, routine);
        r.reusable = true;
        Begin(r, owner, routine);
        if (r.IsDone && !r.listed) Keep(r);
    }

    /// Starts a routine in the record of an ended one of the owner's that has left the run, else in a spare one
    /// (the owner keeps its handles for its next starts, so it takes few), else in a new one.
    internal static Routine Restart(Behaviour owner, Routine? ended, IEnumerator routine, string? name)
    {
        if (ended is null || !ended.IsDone || ended.listed || ended.reusable || !ReferenceEquals(ended.owner, owner))
        {
            if (spareRoutines.Count == 0) return Start(owner, routine, name);
            ended = spareRoutines.Pop();
            ended.reusable = false;
        }
        Renew(ended, owner, name, routine);
        Begin(ended, owner, routine);
        return ended;
    }

    // A record as a new one is, for another start.
    static void Renew(Routine r, Behaviour owner, string? name, IEnumerator routine)
    {
        r.owner = owner; r.Named(name, routine);
        r.IsDone = false; r.Finished = false; r.phase = WaitPhase.Frame; r.resumeAt = 0;
        r.condition = null; r.conditionUntil = false; r.waitingOn = null; r.listed = false;
    }

    static void Keep(Routine r)
    {
        r.owner = null; r.condition = null; r.waitingOn = null;
        spareRoutines.Push(r);
    }

    internal static Routine? StartByName(Behaviour owner, string operation, object? argument)
    {
        var m = Operation(owner.GetType(), operation);
        if (m is null) { Log.Error($"{owner.DisplayText} has no routine operation {operation}"); return null; }
        var args = m.GetParameters().Length == 0 ? null : new[] { argument };
        if (m.Invoke(owner, args) is not IEnumerator e) return null;
        return Start(owner, e, operation);
    }

    static MethodInfo? Operation(Type t, string name)
    {
        if (operations.TryGetValue((t, name), out var m)) return m;
        m = null;
        for (var x = t; x is not null && m is null; x = x.BaseType)
            foreach (var c in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (c.Name == name && c.GetParameters().Length <= 1 && typeof(IEnumerator).IsAssignableFrom(c.ReturnType)) { m = c; break; }
        operations[(t, name)] = m;
        return m;
    }

    /// The method name behind a compiler-made iterator ("<Fade>d__3" gives "Fade").
    internal static string NameOf(Type t)
    {
        if (names.TryGetValue(t, out var known)) return known;
        var n = t.Name;
        if (n.StartsWith('<'))
        {
            int end = n.IndexOf('>');
            if (end > 1) n = n.Substring(1, end - 1);
        }
        names[t] = n;
        return n;
    }

    internal static void Stop(Behaviour owner, Routine? r)
    {
        if (r is null || r.IsDone || !ReferenceEquals(r.owner, owner)) return;
        End(r, false);
    }

    /// Stops a routine whatever its owner.
    public static void Stop(Routine? r) { if (r is not null && !r.IsDone) End(r, false); }

    internal static void StopByName(Behaviour owner, string name)
    {
        // by index: stopping runs no code, so the list stays as it is
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (ReferenceEquals(r.owner, owner) && r.Name == name) End(r, false);
        }
    }

    internal static void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (ReferenceEquals(running[i].owner, owner)) End(running[i], false);
    }

    static void End(Routine r, bool finished)
    {
        if (r.listed && !r.IsDone)
        {
            doneListed++;
            // the walk of the whole run would still come to it, and find it ended
            if (queueWalk && r.seq < queueWalkLimit && r.seq > queueWalkAt) queueWalkAny = true;
        }
        r.IsDone = true;
        r.Finished = finished;
        if (r.stack is { } s)
        {
            s.Clear();
            spareStacks.Push(s);
            r.stack = null;
        }
    }

    /// Resumes every routine waiting in the phase whose wait is over. Routines started or re-queued during
    /// the walk wait for their phase to come round again.
    internal static void Resume(WaitPhase phase)
    {
        List<Routine>? queue = null;
        if (phase == WaitPhase.EndOfFrame) { queue = endOfFrameQueue; endOfFrameQueue = walkedQueue; endOfFrameQueueId = nextQueueId++; }
        else if (phase == WaitPhase.PhysicsStep) { queue = physicsQueue; physicsQueue = walkedQueue; physicsQueueId = nextQueueId++; }
        // A walk ends the routines of destroyed owners it comes to. With no destroy since the last walk began,
        // there are none: the owners need no look, and the phase's queue holds every routine the walk would step.
        bool ownersMayBeGone = destroysSeen != EngineObject.Destroys;
        destroysSeen = EngineObject.Destroys;
        bool any = queue is not null && !ownersMayBeGone ? ResumeQueued(queue, phase) : ResumeAll(phase, ownersMayBeGone);
        if (queue is not null) { queue.Clear(); walkedQueue = queue; }
        if (!any) return;
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsDone) { running[kept++] = r; continue; }
            r.listed = false;
            doneListed--;
            if (r.reusable) Keep(r);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    static bool ResumeAll(WaitPhase phase, bool ownersMayBeGone)
    {
        int n = running.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) { any = true; continue; }
            if (!Due(r, phase, ownersMayBeGone)) continue;
            Step(r);
            if (r.IsDone) any = true;
        }
        return any;
    }

    // The same steps as ResumeAll, and the same answer whether the run needs closing up, from the queue.
    static bool ResumeQueued(List<Routine> queue, WaitPhase phase)
    {
        // queued in the order they last waited: into the run's order
        for (int i = 1; i < queue.Count; i++)
        {
            var r = queue[i];
            int j = i - 1;
            for (; j >= 0 && queue[j].seq > r.seq; j--) queue[j + 1] = queue[j];
            queue[j + 1] = r;
        }
        queueWalk = true;
        queueWalkAny = doneListed > 0;
        queueWalkLimit = nextSeq;
        queueWalkAt = -1;
        try
        {
            for (int i = 0; i < queue.Count; i++)
            {
                var r = queue[i];
                if (r.IsDone || !r.listed || r.phase != phase || r.seq >= queueWalkLimit) continue;
                queueWalkAt = r.seq;
                Step(r);
                if (r.IsDone) queueWalkAny = true;
            }
        }
        finally { queueWalk = false; }
        return queueWalkAny;
    }

    static bool Due(Routine r, WaitPhase phase, bool ownersMayBeGone)
    {
        if (ownersMayBeGone && r.owner is not null && r.owner.IsDestroyed) { End(r, false); return false; }
        switch (r.phase)
        {
            case WaitPhase.EndOfFrame: return phase == WaitPhase.EndOfFrame;
            case WaitPhase.PhysicsStep: return phase == WaitPhase.PhysicsStep;
        }
        if (phase != WaitPhase.Frame) return false;
        switch (r.phase)
        {
            case WaitPhase.Frame: return true;
            case WaitPhase.GameTime: return GameTime.Now >= r.resumeAt;
            case WaitPhase.RealTime: return GameTime.UnscaledNow >= r.resumeAt;
            case WaitPhase.Condition:
                try { return r.condition!() == r.conditionUntil; }
                catch (Exception e) { Fail(r, e); return false; }
            case WaitPhase.Other: return r.waitingOn!.IsDone;
        }
        return false;
    }

    static void Fail(Routine r, Exception e)
    {
        Log.Error($"Routine {r.Name} of {(r.owner is null ? "no owner" : r.owner.DisplayText)} failed: {e}");
        End(r, false);
    }

    static void Step(Routine r)
    {
        while (true)
        {
            var stack = r.stack!;
            if (stack.Count == 0) { End(r, true); return; }
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            if (r.IsDone) return;   // stopped from inside
            if (!more) { stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null: Queue(r, WaitPhase.Frame); return;
                case Wait.Frame: Queue(r, WaitPhase.Frame); return;
                case Wait.EndFrame: Queue(r, WaitPhase.EndOfFrame); return;
                case Wait.Physics: Queue(r, WaitPhase.PhysicsStep); return;
                case Wait.GameSeconds s: r.resumeAt = GameTime.Now + s.Length; Queue(r, WaitPhase.GameTime); return;
                case Wait.Timer t: r.resumeAt = GameTime.Now + t.Length; Queue(r, WaitPhase.GameTime); return;
                case Wait.RealSecondsWait s: r.resumeAt = GameTime.UnscaledNow + s.Length; Queue(r, WaitPhase.RealTime); return;
                case Wait.UntilWait u:
                    bool holds;
                    try { holds = u.Condition() == u.WhenTrue; }
                    catch (Exception e) { Fail(r, e); return; }
                    if (holds) continue;
                    r.condition = u.Condition; r.conditionUntil = u.WhenTrue; Queue(r, WaitPhase.Condition); return;
                case IEnumerator nested: stack.Push(nested); continue;
                case IWaitable w:
                    if (w.IsDone) continue;
                    r.waitingOn = w; Queue(r, WaitPhase.Other); return;
                default: Queue(r, WaitPhase.Frame); return;
            }
        }
    }

    static void Queue(Routine r, WaitPhase phase)
    {
        r.phase = phase;
        if (!r.listed) { r.listed = true; r.seq = nextSeq++; running.Add(r); }
        if (phase == WaitPhase.EndOfFrame && r.queuedOn != endOfFrameQueueId) { r.queuedOn = endOfFrameQueueId; endOfFrameQueue.Add(r); }
        else if (phase == WaitPhase.PhysicsStep && r.queuedOn != physicsQueueId) { r.queuedOn = physicsQueueId; physicsQueue.Add(r); }
    }
}
