/*
 * Listens to the console while enabled and passes a matching command to the mini-game controller
 * on its own object.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On a mini-game's object: the console's open-locks command wins that mini-game at once.
public class LockCheatHandler : Behaviour
{
    CheatManager? console;
    Action<string[], Action<string>>? onCheat;

    protected override void OnEnabled()
    {
        // Looked up afresh on each enabling; without a console nothing is subscribed until the
        // next one.
        console = FindFirst<CheatManager>();
        if (console == null) return;
        console!.OnCheatEntered.AddListener(onCheat ??= OnCheat);
    }

    protected override void OnDisabled()
    {
        if (console != null && onCheat is not null) console!.OnCheatEntered.RemoveListener(onCheat);
        console = null;
    }

    void OnCheat(string[] words, Action<string> onResult)
    {
        // Null, empty or longer input is ignored without a reply, so other commands pass by.
        if (words is not { Length: 1 } || words[0] != Cheats.OpenLocksCheat) return;
        var game = Get<MiniGames.MiniGameController>();
        if (game != null) game!.ForceSuccess();
        onResult?.Invoke("The doors on location has been opened");
    }
}
