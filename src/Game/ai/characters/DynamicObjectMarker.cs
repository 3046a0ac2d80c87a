using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A spot a tactical character can use with an animation. Until the markers are built it only says whether the
/// character must be fighting to use it.
public class DynamicObjectMarker : Behaviour
{
    public bool requireEngaging;

    public bool RequireEngaging => requireEngaging;
}
