using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// One HUD bar: its name ("Health", "Pulse"), fill image and percent text. The UI manager finds its bars by
/// name.
public class StatusSliderText : Behaviour
{
    public string imageName = "";
    public Image? back;
    public Label? text;

    public string ImageName => imageName;
    public Image? Back => back;
    public Label? Text => text;
}
