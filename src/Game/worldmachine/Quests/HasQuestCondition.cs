using Fallow.Game.QuestSystem;

namespace Fallow.Game;

/// An object condition on a quest's state; without a quest set it never blocks.
public class HasQuestCondition : ConditionBehaviour
{
    public enum QuestState { NotAssigned = 0, Active = 1, Completed = 2 }

    public QuestState state;
    public QuestStateMachine? quest;

    public override int Complexity => 300;

    /// Without a holder the quest counts as never started.
    public override bool IsSatisfied()
    {
        if (quest == null) return true;
        var holder = PlayerQuestsHolder.Find("No quest holder found in the scene");
        bool active = holder != null && holder!.HasActiveQuest(quest);
        bool completed = holder != null && holder!.HasCompletedQuest(quest);
        return state switch
        {
            QuestState.Active => active,
            QuestState.Completed => completed,
            _ => !active && !completed,
        };
    }
}
