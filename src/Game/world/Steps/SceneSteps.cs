using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Saves the game to slot 0; the game-saved event follows the save and once more the copy.
public class Autosave : Action, IOnEnterHandler
{
    public void OnEnter(Transition? transition)
    {
        var app = ApplicationManager.Instance;
        if (app == null) { Log.Error("No application manager to save the game"); return; }
        app!.SaveGame(0, EventManager.Instance.GameSaved);
    }
}

/// Fails the player's game.
public class FailGame : Action, IOnEnterHandler
{
    public void OnEnter(Transition? transition)
    {
        var player = Player.Instance;
        if (player == null) { Log.Error("No player to fail the game of"); return; }
        player!.FailGame();
    }
}

/// Holds exactly when the player's game-failed flag equals invert: by default while the game is not failed.
public class IsGameFailed : Condition
{
    public bool invert;

    public override bool IsSatisfied
    {
        get
        {
            var player = Player.Instance;
            return player != null && player!.IsGameFailed == invert;
        }
    }
}

/// Whether the active scene is the one named (isScene), or any other (not isScene).
public class IsScene : Condition
{
    public SceneReference scene = new();
    public bool isScene = true;

    public override int Complexity => 50;
    public override bool IsSatisfied => string.Equals(Scenes.ActivePath, scene.ScenePath, StringComparison.Ordinal) == isScene;
}

/// Whether the loading screen's state is the expected one.
public class LoadingScreenState : Condition
{
    public bool expected;

    public override bool IsSatisfied
    {
        get
        {
            var ui = UIManager.Instance;
            return (ui != null && ui!.IsSplashScreenActive) == expected;
        }
    }
}
