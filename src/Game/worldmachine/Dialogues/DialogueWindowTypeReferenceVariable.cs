using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// A graph variable holding one window kind.
public class DialogueWindowTypeReferenceVariable : Variable
{
    [Designer, HideName] DialogueWindowTypeReference reference = new();

    public DialogueWindowTypeReference Reference => reference;
}
