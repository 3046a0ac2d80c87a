using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.MiniGames;

/// Starts the mini-game of its object (a code lock, a mine, a note) from a screen template, passing its own
/// object as the creator, and raises the game's outcome as designer hooks of its own.
public class MiniGameController : Behaviour
{
    public Template? miniGamePrefab;
    public Hook onStarted = new();
    public Hook onSuccess = new();
    public Hook onFailure = new();
    public Hook onCancel = new();
    /// The running copy; kept after the copy has destroyed itself.
    [Transient] public SceneObject? miniGame;

    public void StartGame()
    {
        if (miniGamePrefab == null) { Log.Warning("Mini game is not set"); return; }
        if (miniGamePrefab!.Root.GetInChildren<IMiniGame>(true) is null)
        {
            Log.Warning("Mini game prefab has no IMiniGame component");
            return;
        }
        miniGame = zu_Utility.Instantiate(miniGamePrefab, Transform.Position, Transform.Rotation);
        var game = miniGame == null ? null : miniGame!.GetInChildren<IMiniGame>(true);
        if (game is null)
        {
            Log.Warning("Mini game prefab has no IMiniGame component");
            if (miniGame != null) Destroy(miniGame);
            return;
        }
        if (game.OnSuccess is { } success) success.AddListener(OnSuccess);
        if (game.OnFailure is { } failure) failure.AddListener(OnFailure);
        if (game.OnCancel is { } cancel) cancel.AddListener(OnCancel);
        if (game is ICancelableMiniGame cancelable && cancelable.OnCancel is { } extra && !ReferenceEquals(extra, game.OnCancel))
            extra.AddListener(OnCancel);
        onStarted.Invoke();
        game.StartGame(Object);
    }

    /// Stops the running copy's game; nothing when none runs.
    public void CancelGame()
    {
        if (miniGame == null) return;
        var game = miniGame!.GetInChildren<IMiniGame>(true);
        if (game is not null) game.CancelGame();
    }

    /// Wins at once: the success hook runs without the game being played.
    public void ForceSuccess() => onSuccess.Invoke();

    public void OnSuccess() => onSuccess.Invoke();
    public void OnFailure() => onFailure.Invoke();
    public void OnCancel() => onCancel.Invoke();
}
