using Fallow.Engine.Scene;

namespace Fallow.Game.MiniGames;

/// Starts the mini-game of its object (a code lock, a lock pick) and raises its outcome as designer hooks.
/// Here the outcome hooks and the forced win; the playable games come with the mini-game screens, so a start
/// raises only the started hook.
public class MiniGameController : Behaviour
{
    public Hook onStarted = new();
    public Hook onSuccess = new();
    public Hook onFailure = new();
    public Hook onCancel = new();

    public void StartGame() => onStarted.Invoke();

    /// Wins at once: the success hook runs without the game being played.
    public void ForceSuccess() => onSuccess.Invoke();
}
