using Fallow.Engine.Scene;

namespace Fallow.Game.QuestSystem;

/// Marks the palmtop's quests page object.
public class QuestsPage : Behaviour
{
}
