using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Shows and hides a cartridge model; animation events call it by name.
public class AmmoVisibilityListener : Behaviour
{
    /// The cartridge model.
    public SceneObject? ammoShell;

    public void ShowAmmo()
    {
        if (ammoShell != null) ammoShell!.SetActive(true);
    }

    public void HideAmmo()
    {
        if (ammoShell != null) ammoShell!.SetActive(false);
    }
}
