using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// The actions layer of a dialogue graph: it also takes statement nodes.
[MenuLocation("Dialogue layer")]
public class DialogueLayer : ActionsLayer
{
    public override bool CanBeAdded(Type type) => base.CanBeAdded(type) || type == typeof(DialogueStatementNode);
}
