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
        public MethodInfo? Method;
        public double At;
        public float Interval;   // below 0: once
        public bool Cancelled;
    }

    static readonly List<Call> calls = new();
    static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    public static void Clear() => calls.Clear();

    public static void Add(Behaviour owner, string operation, float delay, float interval)
    {
        var m = Find(owner.GetType(), operation);
        if (m is null) { Log.Error($"{owner.DisplayText} has no operation {operation} to call later"); return; }
        if (interval >= 0 && interval < 0.00001f) { Log.Error($"Repeat interval of {operation} must be positive"); return; }
        calls.Add(new Call { Owner = owner, Operation = operation, Method = m, At = GameTime.Now + Math.Max(0, delay), Interval = interval });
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

    static MethodInfo? Find(Type t, string name)
    {
        if (methods.TryGetValue((t, name), out var m)) return m;
        m = null;
        for (var x = t; x is not null && m is null; x = x.BaseType)
            m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        methods[(t, name)] = m;
        return m;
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
            try { c.Method!.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { Log.Error($"{c.Owner.DisplayText}.{c.Operation}: {e.InnerException}"); }
        }
        calls.RemoveAll(c => c.Cancelled);
    }
}
