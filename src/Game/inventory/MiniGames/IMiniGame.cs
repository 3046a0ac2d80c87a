using Fallow.Engine.Scene;

namespace Fallow.Game.MiniGames;

/// A game played on an overlay screen that a world object's controller starts; its outcome hooks may be unset.
public interface IMiniGame
{
    void StartGame(SceneObject creator);
    void CancelGame();
    Hook? OnSuccess { get; }
    Hook? OnFailure { get; }
    Hook? OnCancel { get; }
}

/// A game whose cancellation hook the controller wires as well.
public interface ICancelableMiniGame
{
    Hook? OnCancel { get; }
}
