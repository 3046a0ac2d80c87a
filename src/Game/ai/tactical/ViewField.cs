using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A trigger volume that tells its owner when the player comes into and leaves talking range. Until view fields
/// are built it only carries the two notices.
public class ViewField : Behaviour
{
    public event Action<Player>? onPlayerEnter, onPlayerExit;

    public void RaisePlayerEnter(Player player) => onPlayerEnter?.Invoke(player);
    public void RaisePlayerExit(Player player) => onPlayerExit?.Invoke(player);
}
