using System.Globalization;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Utility;

/// The frame-rate counter: hidden until the console's frame-counter command turns it on; while shown it
/// smooths the real frame rate and shows it with one decimal.
public class FPSCounter : Behaviour
{
    public Label? text;
    public float fps = 30f;
    public float amortizationSpeed = 5f;    // how fast the shown rate follows the measured one, per second
    CheatManager? manager;
    CanvasGroup? group;
    Action<string[], Action<string>?>? onCheat;

    protected override void OnStart()
    {
        group = Get<CanvasGroup>();
        if (group == null) Log.Error($"{DisplayText} needs a canvas group on its object");
        else group!.alpha = 0;
        text = GetInChildren<Label>();
        manager = FindFirst<CheatManager>();
        if (manager == null) return;
        onCheat = OnCheat;
        manager!.OnCheatEntered.AddListener(onCheat);
    }

    protected override void OnDestroyed()
    {
        if (manager != null && onCheat is not null) manager!.OnCheatEntered.RemoveListener(onCheat);
    }

    /// The console's command: the frame-counter word and "on" or "off", exactly.
    public void OnCheat(string[] words, Action<string>? onResult)
    {
        if (words is not { Length: 2 } || words[0] != Cheats.FPSCheat) return;
        bool on;
        if (words[1] == "on") on = true;
        else if (words[1] == "off") on = false;
        else return;
        if (group != null) group!.alpha = on ? 1 : 0;
        onResult?.Invoke("FPS counter " + (on ? " is on" : " is off"));
    }

    protected override void OnFrame()
    {
        if (text == null || group == null || group!.alpha < 0.1f) return;
        float dt = GameTime.UnscaledDelta;
        float r = 1f / dt;
        // A frame of no length has no rate; taking it would leave the counter at NaN for good.
        if (float.IsFinite(r))
        {
            float t = Math.Clamp(dt * amortizationSpeed, 0f, 1f);
            fps += (r - fps) * t;
        }
        text!.Text = fps.ToString("0.0", CultureInfo.InvariantCulture);
    }
}
