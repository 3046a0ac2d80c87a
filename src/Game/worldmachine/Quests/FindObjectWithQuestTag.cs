using Fallow.Game.WorldMachine;

namespace Fallow.Game.QuestSystem;

/// Puts the first object carrying the quest tag (or none) into the target variable when its node is entered.
[MenuLocation("Quest system/Find object with quest tag")]
public class FindObjectWithQuestTag : QuestTagAction, IOnEnterHandler
{
    public GameObjectVariable? target;

    public virtual void OnEnter(Transition? transition)
    {
        if (tag == null || target == null) return;
        target!.GameObject = Tag.GetObjectByTag(tag!.Value);
    }
}
