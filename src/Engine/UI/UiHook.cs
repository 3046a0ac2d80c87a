using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.UI;

/// A hook of an interface element (a click, a value change): listeners added at run time, called in order,
/// each guarded so one failing listener does not stop the others. Copies of an element start with no listeners.
public sealed class UiHook : ICloneableValue
{
    readonly List<Action> listeners = new();

    public void AddListener(Action a) { if (a is not null) listeners.Add(a); }
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Interface hook listener failed: {e}"); }
        }
    }

    public object CloneValue(Func<object?, object?> copyValue) => new UiHook();
}

/// A hook with one argument (the new value, the text typed).
public sealed class UiHook<T> : ICloneableValue
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) { if (a is not null) listeners.Add(a); }
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Error($"Interface hook listener failed: {e}"); }
        }
    }

    public object CloneValue(Func<object?, object?> copyValue) => new UiHook<T>();
}
