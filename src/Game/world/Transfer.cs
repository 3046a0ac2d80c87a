namespace Fallow.Game;

/// A move to a scene.
public class Transfer
{
}
