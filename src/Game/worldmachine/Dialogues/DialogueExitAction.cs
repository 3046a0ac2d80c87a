using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// Held by a dialogue exit: the exit may be taken only once this is ready.
public abstract class DialogueExitAction : StateMachineObject
{
    public abstract bool IsReady { get; }
}
