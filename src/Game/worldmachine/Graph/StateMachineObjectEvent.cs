namespace Fallow.Game.WorldMachine;

/// An event whose listeners receive one graph element. Listeners are run-time only: a copied or loaded
/// event starts with none.
public sealed class StateMachineObjectEvent
{
    readonly List<System.Action<StateMachineObject>> listeners = new();
    // the count and first listener kept beside the list: a notice asks them on every change of a value
    int count;
    System.Action<StateMachineObject>? first;

    public int ListenersCount => count;

    public void AddListener(System.Action<StateMachineObject> listener)
    {
        if (listener is null) return;
        listeners.Add(listener);
        Mirror();
    }

    void Mirror()
    {
        count = listeners.Count;
        first = count > 0 ? listeners[0] : null;
    }

    /// Removes the last registration of the listener.
    public void RemoveListener(System.Action<StateMachineObject> listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
        Mirror();
    }

    internal bool IsOnly(System.Action<StateMachineObject>? listener) => count == 1 && ReferenceEquals(first, listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        Mirror();
    }

    /// Calls each listener in order (the count is read again before each, so one added meanwhile runs too).
    public void Invoke(StateMachineObject element)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](element);
    }
}
