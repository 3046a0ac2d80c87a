using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// Hides the graph's window kind when its node is entered.
public class HideWindowAction : ChangeDialogueWindowVisibilityStateAction, IOnEnterHandler, IAction
{
    public void OnEnter(Transition? transition) => ChangeState(false);
}
