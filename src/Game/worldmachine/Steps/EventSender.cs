using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Raises a global named event when a designer hook calls SendEvent.
public class EventSender : Behaviour
{
    public string eventName = "";

    public void SendEvent() => StateMachine.InvokeEventGlobal(eventName, null);
}
