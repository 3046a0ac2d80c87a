using Fallow.Engine.Platform;
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Completes a quest when its node is entered: the one set, or, left empty inside a quest, the quest whose
/// graph runs it.
[MenuLocation("Quest system/Complete quest")]
public class CompleteQuest : WorldMachine.Action, IOnEnterHandler
{
    public QuestStateMachine? questToBeDone;

    public virtual void OnEnter(Transition? transition)
    {
        var holder = PlayerQuestsHolder.Find("No quest holder to complete quest");
        if (holder == null) return;
        if (questToBeDone == null && Owner is QuestStateMachine own && own) holder!.CompleteQuest(own);
        else if (questToBeDone == null) Log.Error("No quest to complete");
        else holder!.CompleteQuest(questToBeDone);
    }
}
