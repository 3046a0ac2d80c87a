using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A HUD status icon that a meter finds by its image name: the icon itself (`back`, shown or hidden by the
/// meter) and a tint whose colour tells how bad things are (`highlight`). The tint is drawn only while the
/// icon is, so a hidden icon leaves no coloured frame behind.
public class StatusImage : Behaviour
{
    public string imageName = "";
    public Image? back;
    public Image? highlight;

    public string ImageName => imageName;
    public Image? Back => back == null ? null : back;
    public Image? Highlight => highlight == null ? null : highlight;

    protected override void OnAfterFrame()
    {
        if (back != null && highlight != null && highlight!.Enabled != back!.Enabled) highlight.Enabled = back.Enabled;
    }

    /// The first icon of the loaded scenes whose name is exactly this one, or none.
    public static StatusImage? Find(string? name)
    {
        if (name is null) return null;
        foreach (var image in EngineObject.FindAll<StatusImage>())
            if (image != null && image.imageName == name) return image;
        return null;
    }
}

/// A meter's hold on its icon. The icon is found by name when the meter starts; when the HUD it was on goes
/// (the player is kept across levels, each level has its own HUD), it is found again on the new one. A missing
/// icon is one error line; the meter runs without it.
public sealed class StatusIcon
{
    string? name;
    StatusImage? image;
    bool held;

    public Image? Back { get; private set; }
    public Image? Highlight { get; private set; }

    /// Finds the icon by name; answers whether one was found.
    public bool Find(string? imageName)
    {
        name = imageName;
        image = StatusImage.Find(name);
        held = image != null;
        Back = held ? image!.Back : null;
        Highlight = held ? image!.Highlight : null;
        if (!held) Log.Error($"No status icon named \"{name}\"; the meter runs without it");
        return held;
    }

    /// When the icon held has gone with its HUD, finds it again; answers whether a new icon is held now, so the
    /// meter can give it its look. While a level loads (the interlude scene has no HUD) it waits for the next.
    public bool Renew() => held && image == null && !SceneLoadManager.LevelLoading && Find(name);

    /// Shows or hides the icon's back image.
    public void Show(bool shown)
    {
        var back = Back;
        if (back != null && back!.Enabled != shown) back.Enabled = shown;
    }

    /// Whether the back image is shown.
    public bool Shown
    {
        get
        {
            var back = Back;
            return back != null && back!.Enabled;
        }
    }

    public void SetHighlight(Color color)
    {
        var highlight = Highlight;
        if (highlight != null) highlight!.color = color;
    }

    public void SetBack(Color color)
    {
        var back = Back;
        if (back != null) back!.color = color;
    }
}
