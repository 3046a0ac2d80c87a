using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Scene;

/// Calls of a behaviour's own operation by name after game seconds, once or repeating. They run in the frame
/// phase after routines, only while the behaviour's object is active, and end with the behaviour.
internal static class DelayedCalls
{
    sealed class Call
    {
        public Behaviour Owner = null!;
        public string Operation = "";
        public Operation Method = null!;
        public double At;
        public float Interval;   // below 0: once
        public bool Cancelled;
    }

    /// A found operation, called through a typed delegate where one can stand for it (reflection's invoke otherwise).
    sealed class Operation
    {
        public readonly MethodInfo Info;
        public readonly Action<Behaviour, object?>? Direct;

        public Operation(MethodInfo info)
        {
            Info = info;
            Direct = OperationCalls.For(info);
        }
    }

    // Room and records from the start, so that a level's calls in play neither grow the list nor make records:
    // in a fight every hit effect in use keeps its return pending, beside the level's own calls.
    const int Room = 256;
    static readonly List<Call> calls = new(Room);
    static readonly Stack<Call> spare = MakeSpares();   // finished records, reused so that steady calls allocate nothing
    static readonly Dictionary<(Type, string), Operation?> methods = new();

    static Stack<Call> MakeSpares()
    {
        var s = new Stack<Call>(Room);
        for (int i = 0; i < Room; i++) s.Push(new Call());
        return s;
    }

    // The pending calls' records go back to the spares: they are reset when reused.
    public static void Clear()
    {
        foreach (var c in calls) { c.Owner = null!; c.Method = null!; spare.Push(c); }
        calls.Clear();
    }

    /// Finds the operation ahead of the first call of it on a behaviour of that type.
    public static void Prepare(Type type, string operation) => Find(type, operation);

    public static void Add(Behaviour owner, string operation, float delay, float interval)
    {
        var m = Find(owner.GetType(), operation);
        if (m is null) { Log.Error($"{owner.DisplayText} has no operation {operation} to call later"); return; }
        if (interval >= 0 && interval < 0.00001f) { Log.Error($"Repeat interval of {operation} must be positive"); return; }
        var call = spare.Count > 0 ? spare.Pop() : new Call();
        call.Owner = owner; call.Operation = operation; call.Method = m;
        call.At = GameTime.Now + Math.Max(0, delay); call.Interval = interval; call.Cancelled = false;
        calls.Add(call);
    }

    public static void Cancel(Behaviour owner, string? operation)
    {
        foreach (var c in calls)
            if (ReferenceEquals(c.Owner, owner) && (operation is null || c.Operation == operation)) c.Cancelled = true;
    }

    public static bool IsPending(Behaviour owner, string? operation)
    {
        foreach (var c in calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && (operation is null || c.Operation == operation)) return true;
        return false;
    }

    static Operation? Find(Type t, string name)
    {
        if (methods.TryGetValue((t, name), out var op)) return op;
        MethodInfo? m = null;
        for (var x = t; x is not null && m is null; x = x.BaseType)
            m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        op = m is null ? null : new Operation(m);
        methods[(t, name)] = op;
        return op;
    }

    public static void Run()
    {
        if (calls.Count == 0) return;
        double now = GameTime.Now;
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if (c.At > now || !c.Owner.Object.ActiveInHierarchy) continue;
            if (c.Interval < 0) c.Cancelled = true; else c.At += c.Interval;
            var direct = c.Method.Direct;
            if (direct is not null)
            {
                try { direct(c.Owner, null); }
                catch (Exception e) { Log.Error($"{c.Owner.DisplayText}.{c.Operation}: {e}"); }
            }
            else
            {
                try { c.Method.Info.Invoke(c.Owner, null); }
                catch (TargetInvocationException e) { Log.Error($"{c.Owner.DisplayText}.{c.Operation}: {e.InnerException}"); }
            }
        }
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.Cancelled) { calls[kept++] = c; continue; }
            c.Owner = null!; c.Method = null!;
            spare.Push(c);
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }
}
