using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Marks an armed character as a member of a squad; its captain holds it among its squad members.
public class FormationFollower : Behaviour
{
}
