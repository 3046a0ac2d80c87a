namespace Fallow.Game;

/// The one player object, kept across scene loads.
public class Player : Singleton<Player>
{
}
