using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// Writes the text form of a graph element (its name and kind, not its value) to the log.
public class LogAction : Action, IOnEnterHandler
{
    public Variable? valueToPrint;

    public virtual void OnEnter(Transition? transition) => Log.Info(valueToPrint != null ? valueToPrint!.ToString() : "Null");
}
