using Fallow.Game.WorldMachine;

namespace Fallow.Game.QuestSystem;

/// Base of the steps that look objects up by quest tag: the tag starts as a text of the step's own, which the
/// designer may later point to a graph variable.
public abstract class QuestTagAction : WorldMachine.Action, IInitializableStateMachineObject
{
    public StringVariable? tag;

    public virtual void Initialize() => tag = Owner == null ? null : Owner!.CreateStateMachineObject<StringVariable>();
}
