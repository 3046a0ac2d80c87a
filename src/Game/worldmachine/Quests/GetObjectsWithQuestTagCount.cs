using Fallow.Game.WorldMachine;

namespace Fallow.Game.QuestSystem;

/// Puts the number of objects carrying the quest tag into the target variable when its node is entered.
[MenuLocation("Quest system/Get objects with quest tag count")]
public class GetObjectsWithQuestTagCount : QuestTagAction, IOnEnterHandler
{
    public IntegerVariable? target;

    public virtual void OnEnter(Transition? transition)
    {
        if (target == null || tag == null) return;
        target!.IntegerValue = Tag.GetObjectsWithTagCount(tag!.Value);
    }
}
