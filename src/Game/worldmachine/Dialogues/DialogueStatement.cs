namespace Fallow.Game.WorldMachineDialogueSystem;

/// A piece of dialogue held as a graph variable, so that steps refer to it and copies of the graph copy it.
public abstract class DialogueStatement : WorldMachine.Variable
{
    /// Brings the statement's languages in line with those of the statements group that holds it.
    public abstract void EqualizeLocalizationsWithParentGroup();
}
