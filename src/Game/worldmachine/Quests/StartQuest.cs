using Fallow.Game.WorldMachine;

namespace Fallow.Game.QuestSystem;

/// Starts a quest through the quest holder when its node is entered.
[MenuLocation("Quest system/Start quest")]
public class StartQuest : WorldMachine.Action, IOnEnterHandler
{
    public QuestStateMachine? quest;

    public virtual void OnEnter(Transition? transition)
    {
        var holder = PlayerQuestsHolder.Find("No quest holder in scene");
        if (holder != null) holder!.StartQuest(quest);
    }
}
