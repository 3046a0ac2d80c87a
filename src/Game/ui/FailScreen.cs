using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The screen of a failed game: visible exactly while the game is failed and the player still lives.
public class FailScreen : Behaviour
{
    [Transient] public CanvasGroup? group;

    protected override void OnWake() => group = Get<CanvasGroup>();

    protected override void OnFrame()
    {
        if (group == null) return;
        var player = Player.Instance;
        bool show = false;
        if (player != null && player!.IsGameFailed)
        {
            var health = player.DamageHandler;
            show = health != null && health!.IsAlive;
        }
        group!.alpha = show ? 1 : 0;
    }
}
