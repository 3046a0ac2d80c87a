using Fallow.Engine.Scene;

namespace Fallow.Game;

/// An ordered list of handlers: adding appends (the same handler may stand twice), removing takes out the
/// last equal entry (same target, same operation). Handlers bound to a destroyed component are dropped
/// before each call, so a control destroyed without unregistering is never called.
public sealed class HandlerChain<T> where T : Delegate
{
    readonly List<T> handlers = new();

    /// The live handlers, in order.
    public int Count { get { Prune(); return handlers.Count; } }

    /// Whether no live handler is listed.
    public bool IsEmpty => Count == 0;

    /// The handler at a place (after Count or Prune).
    public T this[int index] => handlers[index];

    /// Entries as they stand, without pruning: a walk by index sees handlers added while it runs.
    internal int Listed => handlers.Count;

    public void Add(T handler)
    {
        if (handler is not null) handlers.Add(handler);
    }

    public void Remove(T handler)
    {
        if (handler is null) return;
        for (int i = handlers.Count - 1; i >= 0; i--)
            if (handlers[i].Equals(handler)) { handlers.RemoveAt(i); return; }
    }

    public void Clear() => handlers.Clear();

    internal void Prune()
    {
        for (int i = handlers.Count - 1; i >= 0; i--)
            if (handlers[i].Target is EngineObject o && o.IsDestroyed) handlers.RemoveAt(i);
    }
}

/// Calling the chains of the touch controls: every handler in order; a chain of answers gives the last one.
public static class HandlerChains
{
    public static void Call(this HandlerChain<zu_TouchesEventHandler> chain, zu_Touch touch)
    {
        chain.Prune();
        // By index: a handler may add to the chain while it runs.
        for (int i = 0; i < chain.Listed; i++) chain[i](touch);
    }

    public static void Call(this HandlerChain<zu_TouchButtonEventBinding> chain)
    {
        chain.Prune();
        for (int i = 0; i < chain.Listed; i++) chain[i]();
    }

    public static void Call(this HandlerChain<zu_TouchChangedEventBinding> chain, UIControl control)
    {
        chain.Prune();
        for (int i = 0; i < chain.Listed; i++) chain[i](control);
    }

    /// The last handler's answer; 0 for an empty chain.
    public static float Call(this HandlerChain<zu_RawAxisEventHandler> chain, string axis)
    {
        chain.Prune();
        float answer = 0;
        for (int i = 0; i < chain.Listed; i++) answer = chain[i](axis);
        return answer;
    }
}
