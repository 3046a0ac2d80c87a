using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The leader of a squad of armed characters, holding the characters that follow it.
public class FormationCaptain : Behaviour
{
    public List<FormationFollower?> squadMembers = new();
}
