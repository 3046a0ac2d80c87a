using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Engine.Tests.Input;

/// The interface reads its pointers from the input layer once the input layer is its source.
public class InterfaceInputTests
{
    class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEvent e) => Count++;
    }

    static ClickCounter Panel()
    {
        UiSystem.ScreenSize = new Vector2(800, 600);
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.Object.Add<CanvasHitTester>();
        new SceneObject("EventSystem").Add<EventSystem>();
        var r = RectTransform.Create("Button", canvas.Transform);
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(100, 50);
        r.Object.Add<Image>();
        return r.Object.Add<ClickCounter>();
    }

    [Fact]
    public void A_click_fed_to_the_input_layer_clicks_the_button_under_the_mouse_and_a_tap_does_with_the_touch_option()
    {
        using var host = new HeadlessHost();
        InputUiSource.Install();
        try
        {
            var button = Panel();
            host.Step();
            InputFeed.MoveMouseTo(new Vector2(400, 300));
            InputFeed.Press(Key.Mouse0);
            host.Run(2);
            Assert.Equal(1, button.Count);

            InputFeed.MoveMouseTo(new Vector2(10, 10));
            InputFeed.Press(Key.Mouse0);
            host.Run(2);
            Assert.Equal(1, button.Count);

            InputState.MouseActsAsTouch = true;
            InputFeed.MoveMouseTo(new Vector2(410, 290));
            InputFeed.Press(Key.Mouse0);
            host.Run(2);
            Assert.Equal(2, button.Count);
        }
        finally { UiSystem.InputSource = UiSystem.ManualInput; }
    }

    [Fact]
    public void Typed_text_and_editing_keys_reach_the_interface_frame()
    {
        using var host = new HeadlessHost();
        InputFeed.Type("ok");
        InputFeed.Press(Key.Backspace);
        InputFeed.Press(Key.KeypadEnter);
        host.Step();
        var frame = new UiInputFrame();
        new InputUiSource().Read(frame);
        Assert.Equal("ok", frame.Typed.ToString());
        Assert.Equal(EditKeys.Backspace | EditKeys.Enter, frame.Keys);
    }
}
