using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Keeps its object at the player's camera position (an ambient sound that goes everywhere with the player);
/// its rotation is left alone. Without a player it stays where it is.
public class PlayerFollower : Behaviour
{
    protected override void OnAfterFrame()
    {
        var player = Player.Instance;
        if (player == null) return;
        var camera = player!.FPCamera;
        if (camera == null) return;
        Transform.Position = camera!.Transform.Position;
    }
}
