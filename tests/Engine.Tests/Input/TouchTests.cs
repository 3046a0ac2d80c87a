/*
 * Checks the life of a touch, from Began through Moved or Stationary to Ended or Cancelled, for
 * real fingers and for a mouse standing in as finger 0. Events go in through InputFeed, and each
 * host step moves the touches on by one phase. A finished touch stays in the list for one frame
 * and is gone in the next. TouchScreen is static and outlives a host, so the test that sets it
 * resets it in a finally block.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;

namespace Fallow.Engine.Tests.Input;

public class TouchTests
{
    /// <summary>
    /// Lists the touches in their current order, such as "3:Moved 4:Stationary", so one comparison
    /// checks fingers, phases and count.
    /// </summary>
    static string Phases() => string.Join(" ", InputState.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void With_the_touch_option_the_left_button_is_finger_zero_through_every_phase()
    {
        using var host = new HeadlessHost();
        InputState.MouseActsAsTouch = true;
        InputFeed.MoveMouseTo(new Vector2(100, 200));
        host.Step();
        Assert.Equal(0, InputState.TouchCount);

        InputFeed.Hold(Key.Mouse0);
        host.Step();
        var t = InputState.GetTouch(0);
        // The delta is zero in the first frame of a touch, even though the mouse travelled before
        // the button went down.
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), (t.FingerId, t.Phase, t.Position, t.DeltaPosition));

        host.Step();
        Assert.Equal(TouchPhase.Stationary, InputState.GetTouch(0).Phase);

        InputFeed.MoveMouse(new Vector2(5, -3));
        host.Step();
        t = InputState.GetTouch(0);
        // (100, 200) moved by (5, -3) gives (105, 197), and the delta covers this frame alone.
        Assert.Equal((TouchPhase.Moved, new Vector2(105, 197), new Vector2(5, -3)), (t.Phase, t.Position, t.DeltaPosition));

        InputFeed.Release(Key.Mouse0);
        host.Step();
        Assert.Equal("0:Ended", Phases());
        host.Step();
        Assert.Equal(0, InputState.TouchCount);
        Assert.True(InputState.Held(Key.Mouse0) == false);
    }

    [Fact]
    public void The_touch_screen_switch_outlives_engine_starts_and_the_mouse_follows_it()
    {
        try
        {
            InputState.TouchScreen = true;
            using (var host = new HeadlessHost())
            {
                // Holds before the first step: the host's start copies the touch screen switch
                // into the mouse option.
                Assert.True(InputState.MouseActsAsTouch);
                InputFeed.Press(Key.Mouse0);
                host.Step();
                Assert.Equal("0:Began", Phases());
            }
            using (new HeadlessHost()) Assert.True(InputState.TouchScreen && InputState.MouseActsAsTouch);
            // Changed between two hosts, since the mouse option takes the switch's value when a
            // host starts.
            InputState.TouchScreen = false;
            using (new HeadlessHost()) Assert.False(InputState.MouseActsAsTouch);
        }
        finally { InputState.TouchScreen = false; }
    }

    [Fact]
    public void Without_the_touch_option_the_mouse_makes_no_touches_and_a_click_still_reads_as_a_button()
    {
        using var host = new HeadlessHost();
        InputFeed.Press(Key.Mouse0);
        host.Step();
        Assert.Equal(0, InputState.TouchCount);
        Assert.True(InputState.Down(Key.Mouse0));
    }

    [Fact]
    public void A_click_with_the_touch_option_begins_and_ends_a_touch_in_two_frames()
    {
        using var host = new HeadlessHost();
        InputState.MouseActsAsTouch = true;
        InputFeed.Press(Key.Mouse0);
        host.Step();
        Assert.Equal("0:Began", Phases());
        host.Step();
        // Press needs no release call: it lets go by itself in the second frame, which ends the
        // touch.
        Assert.Equal("0:Ended", Phases());
    }

    [Fact]
    public void Injected_fingers_pass_through_their_phases_side_by_side()
    {
        using var host = new HeadlessHost();
        InputFeed.TouchBegin(3, new Vector2(10, 10));
        InputFeed.TouchBegin(4, new Vector2(50, 50));
        host.Step();
        Assert.Equal("3:Began 4:Began", Phases());

        InputFeed.TouchMove(3, new Vector2(12, 10));
        host.Step();
        Assert.Equal("3:Moved 4:Stationary", Phases());
        // GetTouch takes a place in the list and not a finger number: finger 3 is at place 0 here.
        Assert.Equal(new Vector2(2, 0), InputState.GetTouch(0).DeltaPosition);

        InputFeed.TouchEnd(3);
        InputFeed.TouchCancel(4);
        host.Step();
        Assert.Equal("3:Ended 4:Cancelled", Phases());
        host.Step();
        Assert.Equal("", Phases());
    }

    [Fact]
    public void A_finger_that_lifts_before_the_next_frame_still_begins_then_ends()
    {
        using var host = new HeadlessHost();
        InputFeed.TouchBegin(1, new Vector2(10, 10));
        InputFeed.TouchMove(1, new Vector2(20, 10));
        InputFeed.TouchEnd(1);
        // All three events fall before one frame. The touch begins at its latest place, (20, 10),
        // and its end waits for the next frame, so a quick tap still shows both phases.
        host.Step();
        Assert.Equal("1:Began", Phases());
        Assert.Equal(new Vector2(20, 10), InputState.GetTouch(0).Position);
        host.Step();
        Assert.Equal("1:Ended", Phases());
        // A place past the end of the list gives a default touch instead of throwing.
        Assert.Equal(default, InputState.GetTouch(5));
    }
}
