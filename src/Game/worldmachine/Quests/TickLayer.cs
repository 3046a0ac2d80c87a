using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// An actions layer of a quest that runs for the quest whether it is active or not: only inside the quest
/// holder's tick copy of its quest, advanced by the holder's run loop. Anywhere else (the asset, an active
/// copy, another graph) it stays idle.
public class TickLayer : ActionsLayer
{
    static PlayerQuestsHolder? questsHolder;

    public override void UpdateLayer()
    {
        if (questsHolder == null) questsHolder = PlayerQuestsHolder.Instance;
        if (questsHolder == null) return;
        if (Owner is QuestStateMachine quest && questsHolder!.IsTickQuestStateMachine(quest)) base.UpdateLayer();
    }
}
