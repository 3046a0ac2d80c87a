using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.player;

/// The touch manager and an overlay canvas at one pixel a unit on the headless 1280 x 720 screen, for
/// controls built in code; fingers go in through the input layer.
public sealed class TouchStage : IDisposable
{
    public HeadlessHost Host { get; }
    public InputMobile Input { get; }
    public Canvas Canvas { get; }

    public TouchStage()
    {
        Log.Clear();
        Log.ToConsole = false;
        InputFeed.ReleaseAll();
        Host = new HeadlessHost();
        services.TestData.ClearHub();
        Input = new SceneObject("Touch input").Add<InputMobile>();
        Canvas = new SceneObject("Canvas").Add<Canvas>();
    }

    /// An inactive object on the canvas covering the screen pixels from (x, y) on, width by height; add
    /// components, set them up, then activate it.
    public SceneObject Area(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.SetParent(parent ?? Canvas.Transform, false);
        var r = o.Add<RectTransform>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(width, height);
        return o;
    }

    /// A control of type T over a screen area, made active.
    public T Control<T>(string name, float x, float y, float width, float height) where T : UIControl, new()
    {
        var o = Area(name, x, y, width, height);
        var c = o.Add<T>();
        o.SetActive(true);
        return c;
    }

    public TouchStage Begin(int finger, float x, float y) { InputFeed.TouchBegin(finger, new Vector2(x, y)); return this; }
    public TouchStage Move(int finger, float x, float y) { InputFeed.TouchMove(finger, new Vector2(x, y)); return this; }
    public TouchStage End(int finger) { InputFeed.TouchEnd(finger); return this; }
    public TouchStage Cancel(int finger) { InputFeed.TouchCancel(finger); return this; }
    public TouchStage Step(int frames = 1) { Host.Run(frames); return this; }
    public TouchStage Run(double seconds) { Host.RunSeconds(seconds); return this; }

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        Host.Dispose();
        services.TestData.ClearHub();
        Log.ToConsole = true;
    }
}

/// Writes down every touch its object's control hands it and every binding it fires.
public sealed class TouchLog : Behaviour
{
    public readonly List<string> Lines = new();

    void TouchesBegan(zu_Touch t) => Lines.Add($"Began {t.FingerID}");
    void TouchesMoved(zu_Touch t) => Lines.Add($"Moved {t.FingerID}");
    void TouchesStationary(zu_Touch t) => Lines.Add($"Stationary {t.FingerID}");
    void TouchesEnded(zu_Touch t) => Lines.Add($"Ended {t.FingerID}");
    void TouchesCancelled(zu_Touch t) => Lines.Add($"Cancelled {t.FingerID}");
    void TouchesFinished(zu_Touch t) => Lines.Add($"Finished {t.FingerID}");

    void OnPressControl() => Lines.Add("press");
    void OnHoldControl() => Lines.Add("hold");
    void OnReleaseControl() => Lines.Add("release");
    void OnDoublePressControl() => Lines.Add("double press");
    void OnDoubleReleaseControl() => Lines.Add("double release");
    public void Shout() => Lines.Add("shout");

    public int Count(string line) => Lines.Count(l => l == line);
    public string Take() { var s = string.Join(", ", Lines); Lines.Clear(); return s; }
}
