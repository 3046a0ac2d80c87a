using System.Globalization;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A plain frame-rate readout near the lower left corner, apart from the console's counter: the frame time
/// and the rate over each interval of real time.
public class ShowFps_1 : Behaviour
{
    public Label? gui;
    public float updateInterval = 1;   // seconds of real time
    public double lastInterval;
    public int frames;

    protected override void OnStart()
    {
        lastInterval = GameTime.RealNow;
        frames = 0;
    }

    protected override void OnFrame()
    {
        frames++;
        double now = GameTime.RealNow;
        if (!(now > lastInterval + updateInterval)) return;
        if (gui == null) gui = MakeText();
        float fps = (float)(frames / (now - lastInterval));
        float ms = 1000f / Math.Max(fps, 0.00001f);
        gui!.Text = ms.ToString("F1", CultureInfo.InvariantCulture) + "ms " + fps.ToString("F2", CultureInfo.InvariantCulture) + "FPS";
        frames = 0;
        lastInterval = now;
    }

    protected override void OnDisabled()
    {
        if (gui != null) DestroyNow(gui!.Object.Transform.Root.Object);
        gui = null;
    }

    static Label MakeText()
    {
        var display = new SceneObject("FPS Display");
        var canvas = display.Add<Canvas>();
        canvas.sortOrder = 90;
        var rect = RectTransform.Create("Text", display.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;   // the lower left corner
        rect.AnchoredPosition = new Vector2(5, 55);
        rect.SizeDelta = new Vector2(220, 24);
        var label = rect.Object.Add<Label>();
        label.hitTarget = false;
        return label;
    }
}
