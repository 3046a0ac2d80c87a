using Fallow.Game.WorldMachine;

namespace Fallow.Game.QuestSystem;

/// Cancels a quest through the quest holder when its node is entered.
[MenuLocation("Quest system/Cancel quest")]
public class CancelQuest : WorldMachine.Action, IOnEnterHandler
{
    public QuestStateMachine? quest;

    public virtual void OnEnter(Transition? transition)
    {
        var holder = PlayerQuestsHolder.Find("No quest holder in scene");
        if (holder != null) holder!.CancelQuest(quest);
    }
}
