using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Raises a global named event whenever any collider enters the trigger on its object.
public class OnTriggerEnterEvent : Behaviour, ITriggerListener
{
    public string eventName = "";

    public void TriggerEntered(Collider other) => StateMachine.InvokeEventGlobal(eventName, null);
}
