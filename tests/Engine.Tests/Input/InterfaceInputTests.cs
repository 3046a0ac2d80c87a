/*
 * Puts one button in the middle of a canvas, feeds mouse, finger and keyboard input through
 * InputFeed, and checks what reaches the interface. InputUiSource.Install makes the input layer
 * the source of UiSystem. That source is static, so the tests that install it put ManualInput back
 * in a finally block, or later tests would inherit it. Fed input shows after a host step, and a
 * click takes two: one for the press and one for the release.
 */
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
    class ClickCounter : Behaviour, IPointerClickHandler, IPointerEnterHandler
    {
        public int Count, Entered;
        public void OnPointerClick(PointerEvent e) => Count++;
        public void OnPointerEnter(PointerEvent e) => Entered++;
    }

    /// <summary>
    /// Builds the scene and returns the counter on the button. At 100 by 50 around the centre of
    /// 800 by 600, the button covers x from 350 to 450 and y from 275 to 325, so (400, 300) and
    /// (410, 290) hit it and (10, 10) misses.
    /// </summary>
    static ClickCounter Panel()
    {
        Fallow.Engine.Rendering.Screen.SetResolution(800, 600, false);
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
            // Still 1, since the second click landed outside the button.
            Assert.Equal(1, button.Count);

            // From here the left button acts as a finger, so the third click reaches the button as
            // a touch.
            InputState.MouseActsAsTouch = true;
            InputFeed.MoveMouseTo(new Vector2(410, 290));
            InputFeed.Press(Key.Mouse0);
            host.Run(2);
            Assert.Equal(2, button.Count);
        }
        finally { UiSystem.InputSource = UiSystem.ManualInput; }
    }

    [Fact]
    public void A_locked_cursor_neither_hovers_nor_clicks_the_interface()
    {
        using var host = new HeadlessHost();
        InputUiSource.Install();
        try
        {
            var button = Panel();
            InputState.CursorLocked = true;
            InputFeed.MoveMouseTo(new Vector2(400, 300));
            // A frame with the cursor resting over the button, to show that hovering is ignored
            // too and not just the click.
            host.Step();
            InputFeed.Press(Key.Mouse0);
            host.Run(2);
            Assert.Equal((0, 0), (button.Entered, button.Count));

            InputState.CursorLocked = false;
            // The mouse has not moved since the lock, yet this frame counts as entering the
            // button: the pointer returns where it was.
            host.Step();
            InputFeed.Press(Key.Mouse0);
            host.Run(2);
            Assert.Equal((1, 1), (button.Entered, button.Count));
        }
        finally { UiSystem.InputSource = UiSystem.ManualInput; }
    }

    [Fact]
    public void Fingers_on_the_screen_drive_the_interface_without_the_touch_option()
    {
        using var host = new HeadlessHost();
        InputUiSource.Install();
        try
        {
            var button = Panel();
            // Keeps the mouse off the button, so the click counted at the end can come from the
            // finger alone.
            InputFeed.MoveMouseTo(new Vector2(10, 10));
            host.Step();
            var frame = new UiInputFrame();
            new InputUiSource().Read(frame);
            Assert.False(frame.TouchMode);

            InputFeed.TouchBegin(3, new Vector2(400, 300));
            host.Step();
            // The frame object is reused, so what the first read left in it has to be cleared
            // before the second.
            frame.Clear();
            new InputUiSource().Read(frame);
            Assert.True(frame.TouchMode);
            InputFeed.TouchEnd(3);
            host.Run(2);
            Assert.Equal(1, button.Count);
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
        // Read by hand, so no Install is needed and there is no source to restore.
        new InputUiSource().Read(frame);
        Assert.Equal("ok", frame.Typed.ToString());
        // Keys is a set of flags: both presses of one frame are combined, and the keypad's Enter
        // gives the ordinary Enter flag.
        Assert.Equal(EditKeys.Backspace | EditKeys.Enter, frame.Keys);
    }
}
