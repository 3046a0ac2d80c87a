using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// Shows the graph's window kind when setVisible holds true, hides it otherwise (also without setVisible).
public class ChangeWindowVisibilityState : ChangeDialogueWindowVisibilityStateAction, IOnEnterHandler, IAction
{
    public BoolVariable? setVisible;

    public void OnEnter(Transition? transition) => ChangeState(setVisible != null && setVisible!.BoolValue);
}
