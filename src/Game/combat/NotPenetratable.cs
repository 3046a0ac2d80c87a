using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Marks a surface that arrows do not stick in.
public class NotPenetratable : Behaviour
{
}
