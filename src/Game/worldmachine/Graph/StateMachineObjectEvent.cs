namespace Fallow.Game.WorldMachine;

/// An event whose listeners receive one graph element. Listeners are run-time only: a copied or loaded
/// event starts with none.
public sealed class StateMachineObjectEvent
{
    readonly List<System.Action<StateMachineObject>> listeners = new();

    public int ListenersCount => listeners.Count;

    public void AddListener(System.Action<StateMachineObject> listener) { if (listener is not null) listeners.Add(listener); }

    /// Removes the last registration of the listener.
    public void RemoveListener(System.Action<StateMachineObject> listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    /// Calls each listener in order (the count is read again before each, so one added meanwhile runs too).
    public void Invoke(StateMachineObject element)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](element);
    }
}
