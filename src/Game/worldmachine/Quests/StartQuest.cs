using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.QuestSystem;

/// Starts a quest through the quest holder when its node is entered.
[MenuLocation("Quest system/Start quest")]
public class StartQuest : WorldMachine.Action, IOnEnterHandler
{
    public QuestStateMachine? quest;

    public virtual void OnEnter(Transition? transition)
    {
        var holder = PlayerQuestsHolder.Instance;
        if (holder == null)
        {
            Log.Error("No quest holder in scene");
            return;
        }
        holder!.StartQuest(quest);
    }
}
