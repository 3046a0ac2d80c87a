using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The death screen; the UI manager shows it when the player dies. Its buttons are wired in the content: the
/// resume button reloads the saved level, the menu button leaves for the main menu.
public class DeadScreen : BaseUIWindow
{
    public Transform? dialogue;

    public override void SetActive(bool enable) => base.SetActive(enable);

    /// Leaves the game for the main menu, as the options' exit does.
    public void ToMainMenu()
    {
        var ui = UIManager.Instance;
        if (ui == null) { Log.Error("No interface hub to leave the game from the death screen"); return; }
        ui!.ExitGame();
    }
}
