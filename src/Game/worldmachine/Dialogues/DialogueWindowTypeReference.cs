using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// A stored window kind: a kind derived from the dialogue window base (not the base itself).
public class DialogueWindowTypeReference : TypeReference
{
    public override bool IsAllowedType(Type kind) => kind != typeof(DialogueWindow) && typeof(DialogueWindow).IsAssignableFrom(kind);
}
