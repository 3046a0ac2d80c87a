using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game;

/// How many times a dialogue was held: with a character (or all characters when none is named), compared
/// with a number; with no dialogue, the number of different dialogues held with the character.
[MenuLocation("Quest system/Dialogues/Check dialogue state")]
public class CheckDialogueState : WorldMachine.Condition
{
    public enum Type { Less = 0, More = 1, Equal = 2 }

    public string npc = "";
    public Type compareType;
    public int count;
    public DialogueStateMachine? dialogue;
    DialogueInfoHolder? holder;

    public override bool IsSatisfied
    {
        get
        {
            var found = DialogueInfoHolder.Find(ref holder);
            if (found == null) return false;
            int n = found!.Info.GetDialoguesCount(npc, dialogue != null ? dialogue!.DialogueID : null);
            switch (compareType)
            {
                case Type.Less: return n < count;
                case Type.More: return n > count;
                case Type.Equal: return n == count;
                default:
                    Log.Error("Unknown compare type");
                    return false;
            }
        }
    }
}
