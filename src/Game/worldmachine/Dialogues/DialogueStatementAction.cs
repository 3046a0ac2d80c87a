namespace Fallow.Game.WorldMachineDialogueSystem;

/// Base of the dialogue actions: the line step and the window visibility steps.
public abstract class DialogueStatementAction : WorldMachine.Action { }
