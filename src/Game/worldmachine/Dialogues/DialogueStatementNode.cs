using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// A node of lines and replies: its actions show the lines, its exits the replies.
public class DialogueStatementNode : ActionNode { }
