using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The death screen; the UI manager shows it when the player dies. Its buttons are wired in the content.
public class DeadScreen : BaseUIWindow
{
    public Transform? dialogue;

    public override void SetActive(bool enable) => base.SetActive(enable);
}
