using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// The root variables group of a dialogue graph: it takes statements groups, never a plain variables group.
[MenuLocation("Variables group")]
public class DialogueSystemVariablesGroup : VariablesGroup
{
    public override bool CanBeAdded(Type kind)
    {
        if (kind == typeof(VariablesGroup)) return false;
        if (kind == typeof(DialogueStatementsGroup)) return true;
        return base.CanBeAdded(kind);
    }
}
