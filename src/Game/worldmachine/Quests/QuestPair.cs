namespace Fallow.Game.QuestSystem;

/// An active quest: the asset that was started and the run-time copy of it that runs. Both carry the same id.
public readonly record struct QuestPair(QuestStateMachine Quest, QuestStateMachine RuntimeQuest);
