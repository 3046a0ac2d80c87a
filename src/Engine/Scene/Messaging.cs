using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Scene;

/// Calls an operation by name on every behaviour of an object (and, upwards, of its parents).
/// An operation with no parameter is called without the argument; one with one parameter gets it.
internal static class Messaging
{
    /// An operation found on a type: its method and its one parameter's type (null when it takes none), called
    /// through a typed delegate where one can stand for it.
    readonly struct Receiver
    {
        public readonly MethodInfo Method;
        public readonly Type? Parameter;
        public readonly Action<Behaviour, object?>? Direct;

        public Receiver(MethodInfo m)
        {
            Method = m;
            var ps = m.GetParameters();
            Parameter = ps.Length == 0 ? null : ps[0].ParameterType;
            Direct = OperationCalls.For(m);
        }
    }

    static readonly Dictionary<(Type, string), Receiver[]> cache = new();
    // a snapshot of an object's components and a one-argument array for each depth of messages sent from
    // receivers, kept so that a message allocates nothing; a few depths with room for many components are made
    // at the start, as a message sent from a receiver first happens in play (a prop used tells its cover node)
    const int DepthRoom = 4, ComponentRoom = 32;
    static readonly List<List<Component>> snapshots = new(DepthRoom);
    static readonly List<object?[]> argumentArrays = new(DepthRoom);
    static int depth;

    static Messaging()
    {
        for (int i = 0; i < DepthRoom; i++) AddLevel(ComponentRoom);
    }

    static void AddLevel(int room = 0) { snapshots.Add(new List<Component>(room)); argumentArrays.Add(new object?[1]); }

    public static void Send(SceneObject target, string operation, object? argument, bool requireReceiver, bool upwards)
    {
        if (target.IsDestroyed) return;
        bool received = false;
        if (depth == snapshots.Count) AddLevel();
        var components = snapshots[depth];
        var args = argumentArrays[depth];
        depth++;
        try
        {
            for (var t = target.Transform; t is not null; t = upwards ? t.parent : null)
            {
                if (!t.Object.ActiveInHierarchy) { if (upwards) continue; break; }
                components.Clear();
                components.AddRange(t.Object.components);
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Behaviour b || b.IsDestroyed) continue;
                    foreach (var r in Methods(b.GetType(), operation))
                    {
                        if (r.Parameter is not null && argument is not null && !r.Parameter.IsInstanceOfType(argument)) continue;
                        if (r.Parameter is not null && argument is null && r.Parameter.IsValueType) continue;
                        received = true;
                        if (r.Direct is not null)
                        {
                            try { r.Direct(b, argument); }
                            catch (Exception e) { Log.Error($"{b.DisplayText}.{operation}: {e}"); }
                            break;
                        }
                        args[0] = argument;
                        try { r.Method.Invoke(b, r.Parameter is null ? null : args); }
                        catch (TargetInvocationException e) { Log.Error($"{b.DisplayText}.{operation}: {e.InnerException}"); }
                        finally { args[0] = null; }
                        break;
                    }
                }
                if (!upwards) break;
            }
        }
        finally
        {
            depth--;
            components.Clear();
        }
        if (!received && requireReceiver) Log.Error($"Message {operation} has no receiver on {target.Name}");
    }

    /// Finds the receivers of the operation on the object's behaviours now, so that its first send in play
    /// finds them kept.
    public static void Prepare(SceneObject target, string operation)
    {
        // and the first snapshot room for the object's components, so that its first send grows no list
        snapshots[0].EnsureCapacity(target.components.Count);
        foreach (var c in target.components)
            if (c is Behaviour b) Methods(b.GetType(), operation);
    }

    /// The same for behaviours of a type an object will take in play.
    public static void Prepare(Type type, string operation) => Methods(type, operation);

    static Receiver[] Methods(Type t, string name)
    {
        if (cache.TryGetValue((t, name), out var ms)) return ms;
        var list = new List<MethodInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
            // only the methods of that name: asking for all of them made the runtime describe every method of
            // every type a message reached, at the first death of each kind of character
            foreach (var member in x.GetMember(name, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (member is MethodInfo m && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && m.GetBaseDefinition() == m) list.Add(m);
        // one-parameter forms first so that an argument reaches them
        ms = list.OrderByDescending(m => m.GetParameters().Length).Select(m => new Receiver(m)).ToArray();
        cache[(t, name)] = ms;
        return ms;
    }
}
