using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Engine.Tests.UI;

/// Builds small interfaces in code and works the mouse and keyboard through the input layer, a frame a step.
sealed class UiFixture
{
    public readonly HeadlessHost Host;

    public UiFixture(HeadlessHost host, Vector2? screen = null)
    {
        Host = host;
        var size = screen ?? new Vector2(800, 600);
        Screen.SetResolution((int)size.X, (int)size.Y, false);
    }

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, bool hits = true)
    {
        var r = RectTransform.Create(name);
        var c = r.Object.Add<Canvas>();
        c.sortOrder = sortOrder;
        if (hits) r.Object.Add<CanvasHitTester>();
        return c;
    }

    public static EventSystem Events() => new SceneObject("EventSystem").Add<EventSystem>();

    /// The screen with an event system and one canvas that takes hits: the opening of a test that works the
    /// pointer on elements built in code.
    public static UiFixture WithCanvas(HeadlessHost host, out Canvas canvas)
    {
        var ui = new UiFixture(host);
        Events();
        canvas = Canvas();
        return ui;
    }

    /// An element with an image, placed by anchors, pivot, anchored position and size.
    public static Image Box(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var r = RectTransform.Create(name, parent);
        r.AnchorMin = r.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r.Object.Add<Image>();
    }

    public void Move(Vector2 p) { InputFeed.MoveMouseTo(p); Host.Step(); }
    public void Press() { InputFeed.Hold(Key.Mouse0); Host.Step(); }
    public void Release() { InputFeed.Release(Key.Mouse0); Host.Step(); }
    public void Scroll(Vector2 notches) { InputFeed.Scroll(notches); Host.Step(); }
    public void Click(Vector2 p) { Move(p); Press(); Release(); }

    /// Presses at one point, moves in steps to another and releases there.
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Move(from);
        Press();
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    public void Type(string text) { InputFeed.Type(text); Host.Step(); }
    /// A key press and release: down in one frame, up in the next.
    public void Tap(Key key) { InputFeed.Press(key); Host.Step(); Host.Step(); }
}
