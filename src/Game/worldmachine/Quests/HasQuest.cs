/*
 * Answers a graph condition by asking the quest holder, which compares quest ids, so an asset and
 * its run-time copy count as the same quest.
 */
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Tests a quest's state through the quest holder: never started (or cancelled), active, completed, or the
/// opposite of one of them.
[MenuLocation("Quest system/Has quest")]
public class HasQuest : Condition
{
    /// <summary>
    /// Values come in pairs, an even test and its odd opposite; IsSatisfied relies on this
    /// numbering.
    /// </summary>
    public enum QuestState { Unassigned = 0, NotUnasigned = 1, Active = 2, NotActive = 3, Completed = 4, NotCompleted = 5 }

    public QuestStateMachine? quest;
    public QuestState state;
    PlayerQuestsHolder? holder;

    public override int Complexity => 200;

    public override bool IsSatisfied
    {
        get
        {
            // A missing quest or holder returns false before any negation, so the Not states are
            // false then too.
            if (quest == null) return false;
            if (holder == null) holder = PlayerQuestsHolder.Find("No quest holder found in the scene");
            if (holder == null) return false;
            bool answer;
            switch (state)
            {
                case QuestState.Unassigned or QuestState.NotUnasigned: answer = !holder!.HasActiveQuest(quest) && !holder.HasCompletedQuest(quest); break;
                case QuestState.Active or QuestState.NotActive: answer = holder!.HasActiveQuest(quest); break;
                case QuestState.Completed or QuestState.NotCompleted: answer = holder!.HasCompletedQuest(quest); break;
                default: return false;
            }
            // The lowest bit negates: for NotActive, 3 & 1 is 1, so an active quest gives false.
            return ((int)state & 1) == 1 ? !answer : answer;
        }
    }
}
