using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// Names one HUD image, so that code finds it by name ("Damage circle", "Damage view", "Damage arrow").
public class SingleImage : Behaviour
{
    public string imageName = "";
    public Image? back;

    public string ImageName => imageName;
    /// The named image: the one set, else the one on this object.
    public Image? Back => back != null ? back : Get<Image>();

    /// The image of the first named component of the loaded scenes, or none.
    public static Image? Find(List<SingleImage> all, string name)
    {
        foreach (var s in all)
            if (s.imageName == name) return s.Back;
        return null;
    }
}
