/*
 * Finds the dialogue record, picks one stamp from the entry for npc and dialogue, and compares its
 * age with a span. The holder is cached between tests, and the record is only read.
 */
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game;

/// How much game time has passed since a dialogue with a character was first or last held: more than the
/// span, at most the span, or the dialogue was never held.
[MenuLocation("Time/Check dialogue timestamp")]
public class CheckDialogueTimeStamp : WorldMachine.Condition
{
    public enum DialogueCompareType { First = 0, Last = 1 }
    public enum CompareType { Greater = 0, Less = 1, Never = 2 }

    public string npc = "";
    public DialogueStateMachine? dialogue;
    public DialogueCompareType dialogueCompareType;
    public CompareType compareType;
    public float days, hours, minutes;   // the span of game time
    DialogueInfoHolder? holder;

    public override int Complexity => 200;

    public override bool IsSatisfied
    {
        get
        {
            // Without a character or dialogue even Never is false.
            if (string.IsNullOrEmpty(npc) || dialogue == null) return false;
            var found = DialogueInfoHolder.Find(ref holder);
            if (found == null) return false;
            // Passing false matters: a created entry would be stamped now, and Never would stop
            // holding.
            var entry = found!.Info.GetDialoguesInfoForNPC(npc)?.GetInfo(dialogue!.DialogueID, false);
            if (entry is null || entry.dialogueTimeStamps.Count == 0) return compareType == CompareType.Never;
            var stamps = entry.dialogueTimeStamps;
            // DialogueInfoHolder keeps stamps ascending, so the ends of the list are the earliest
            // and latest.
            double stamp = dialogueCompareType == DialogueCompareType.First ? stamps[0] : stamps[^1];
            double span = days * TimeCounter.SecondsInDay + hours * TimeCounter.SecondsInHour + minutes * TimeCounter.SecondsInMinute;
            double elapsed = DialogueInfoHolder.GameTimeNow - stamp;
            switch (compareType)
            {
                // For a span of 60 and 75 elapsed, 60 - 75 = -15, so Greater holds; at exactly 60
                // the difference is 0 and Less holds.
                case CompareType.Greater: return span - elapsed < 0;
                case CompareType.Less: return span - elapsed >= 0;
                case CompareType.Never: return false;
                default:
                    Log.Error("Unknown compare type");
                    return false;
            }
        }
    }
}
