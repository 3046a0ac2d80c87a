using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// Shows the graph's window kind when its node is entered.
public class ShowWindowAction : ChangeDialogueWindowVisibilityStateAction, IOnEnterHandler, IAction
{
    public void OnEnter(Transition? transition) => ChangeState(true);
}
