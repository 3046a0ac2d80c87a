/*
 * Checks how the touch manager hands finger phases to registered handlers, and how the base
 * control turns them into press, hold, release and double-tap bindings. Fingers or the mouse go in
 * through the input layer, a Step delivers them, and a TouchLog beside the control records what
 * arrives, so the tests compare recorded text and counts. Registration binds the handlers present
 * on the object at that moment, which makes the order of adding the log, activating the object and
 * calling Register decide how many copies the log receives.
 */
using Fallow.Engine.Input;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.player;

/// The touch manager and the on-screen control base, driven with fingers through the input layer.
public class TouchInputTests
{
    [Fact]
    public void Every_phase_reaches_the_handlers_of_both_fingers_and_a_lift_or_cancel_also_finishes()
    {
        using var stage = new TouchStage();
        var log = stage.Control<UIControl>("Pad", 0, 0, 400, 400).Object.Add<TouchLog>();
        // The log was added after the control had become active, so the first registration did not
        // bind it. This second one does, and the log therefore gets one copy of a touch, not two.
        InputMobile.Register(log.Object.Get<UIControl>());
        log.Lines.Clear();

        // Finger 2 is far outside the 400 x 400 pad and is still logged: raw phases are not
        // filtered by area, only the control's own tracking is.
        stage.Begin(1, 10, 10).Begin(2, 900, 500).Step();
        Assert.Equal("Began 1, Began 2", log.Take());
        stage.Move(1, 20, 10).Step();
        Assert.Equal("Moved 1, Stationary 2", log.Take());
        stage.End(1).Cancel(2).Step();
        Assert.Equal("Ended 1, Finished 1, Cancelled 2, Finished 2", log.Take());
        stage.Step();
        Assert.Equal("", log.Take());
    }

    [Fact]
    public void A_control_registered_twice_gets_each_touch_twice_until_one_removal()
    {
        using var stage = new TouchStage();
        var o = stage.Area("Pad", 0, 0, 100, 100);
        // Here the log is in place before activation, so the registration on enabling binds it and
        // the explicit Register below makes the second copy.
        var log = o.Add<TouchLog>();
        var control = o.Add<UIControl>();
        o.SetActive(true);                                     // enabled: registered directly (no interface manager)
        InputMobile.Register(control);
        stage.Begin(3, 50, 50).Step();
        Assert.Equal(2, log.Count("Began 3"));
        Assert.Equal(1, log.Count("press"));                   // the second delivery finds the finger tracked
        // One Unregister takes out one of the two registrations, so the next move is logged once.
        // Deactivating the object then removes the other, and the count stays at 1.
        InputMobile.Unregister(control);
        stage.Move(3, 60, 50).Step();
        Assert.Equal(1, log.Count("Moved 3"));
        o.SetActive(false);
        stage.Move(3, 70, 50).Step();
        Assert.Equal(1, log.Count("Moved 3"));
    }

    [Fact]
    public void Handlers_of_a_destroyed_component_are_never_called()
    {
        using var stage = new TouchStage();
        var control = stage.Control<UIControl>("Pad", 0, 0, 100, 100);
        var log = control.Object.Add<TouchLog>();
        InputMobile.Register(control);                         // binds the log too; nothing takes it out
        EngineObject.DestroyNow(log);
        stage.Begin(1, 10, 10).Step();
        Assert.Empty(log.Lines);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void Keys_answer_only_while_no_finger_is_on_the_screen_and_the_move_axes_only_from_providers()
    {
        using var stage = new TouchStage();
        Assert.Same(stage.Input, zu_Input.Instance);
        // The touch manager shares the very button table of the Input/zu_Input template, so both
        // kinds of input know the same button names.
        Assert.Same(Fallow.Engine.Resources.Assets.Load<Fallow.Engine.Content.Template>("Input/zu_Input")!.Root.Get<zu_Input>()!.Buttons, stage.Input.Buttons);

        InputFeed.Press(Key.Escape);
        stage.Step();
        Assert.True(zu_Input.GetButtonDown("Menu"));
        // The finger and the key go in before the same Step, so the key press is already
        // suppressed in its first frame.
        stage.Begin(1, 10, 10);
        InputFeed.Press(Key.Escape);
        stage.Step();
        Assert.False(zu_Input.GetButtonDown("Menu"));
        // The callback receives the button's name and whether a hold is asked for; a button-down
        // query passes false, which is why the lambda wants !hold.
        InputMobile.ButtonDownCallbacks["Menu"].Add((name, hold) => name == "Menu" && !hold);
        Assert.True(zu_Input.GetButtonDown("Menu"));           // a finger is down: the chain answers

        // This stage has no stick, so nothing provides the move axes, and a held A key must not
        // fill in for one.
        InputFeed.Hold(Key.A);
        stage.Step();
        Assert.Equal(0, zu_Input.GetAxisRaw("Horizontal"));
        InputFeed.Release(Key.A);

        EngineObject.DestroyNow(stage.Input.Object);           // the instance is never left destroyed
        Assert.True(zu_Input.Instance != null && zu_Input.Instance is not InputMobile);
    }

    [Fact]
    public void With_two_look_providers_the_one_enabled_last_answers()
    {
        using var stage = new TouchStage();
        var look = stage.Control<UITouchLook>("Look", 0, 0, 1000, 500);
        var rotation = stage.Area("Rotation", 1000, 0, 280, 500).Add<RotationController>();
        rotation.Object.SetActive(true);
        // Each finger starts inside its own control's area, so both controls hold a look value in
        // the same frame and only the order of enabling decides which is read.
        stage.Begin(1, 100, 100).Begin(2, 1100, 100).Step().Move(1, 200, 100).Move(2, 1110, 100).Step();
        Assert.Equal(10 * 1.5f / 280, zu_Input.GetAxisRaw("Mouse X"), 5);   // 1920 / 1280 times the pixels, over the width
        // Disabling takes effect without a Step: the next provider answers with the value it
        // already holds, and with none left the axis is 0.
        rotation.Enabled = false;
        Assert.Equal(0.009f, zu_Input.GetAxisRaw("Mouse X"), 5);
        look.Enabled = false;
        Assert.Equal(0, zu_Input.GetAxisRaw("Mouse X"));
    }

    [Theory]
    [InlineData(false, "Began 0, Moved 0, Stationary 0 | Moved 0 | Ended 0, Finished 0")]   // the touch manager's own
    [InlineData(true, "Began 0 | Moved 0 | Ended 0, Finished 0")]                          // the input layer's finger
    public void The_mouse_is_one_finger_either_way(bool mouseActsAsTouch, string expected)
    {
        using var stage = new TouchStage();
        InputState.MouseActsAsTouch = mouseActsAsTouch;
        var log = stage.Control<UIControl>("Pad", 0, 0, 400, 400).Object.Add<TouchLog>();
        InputMobile.Register(log.Object.Get<UIControl>());
        InputFeed.MoveMouseTo(new System.Numerics.Vector2(100, 100));
        stage.Step();
        // Moving the mouse into place costs a frame of its own; clearing here keeps whatever that
        // logged out of the text for the press.
        log.Lines.Clear();
        InputFeed.Hold(Key.Mouse0);
        stage.Step();
        string down = log.Take();
        InputFeed.MoveMouse(new System.Numerics.Vector2(5, 0));
        stage.Step();
        string moved = log.Take();
        InputFeed.Release(Key.Mouse0);
        stage.Step();
        Assert.Equal(expected, $"{down} | {moved} | {log.Take()}");
    }

    // ---- the control base

    static (UIControl Control, TouchLog Log) Tappable(TouchStage stage)
    {
        var o = stage.Area("Button", 0, 0, 200, 200);
        var log = o.Add<TouchLog>();
        var control = o.Add<UIControl>();
        o.SetActive(true);
        return (control, log);
    }

    static void Tap(TouchStage stage, int finger)
    {
        stage.Begin(finger, 100, 100).Step();
        stage.End(finger).Step();
    }

    [Fact]
    public void Three_quick_taps_press_three_times_with_one_double_press_and_one_double_release()
    {
        using var stage = new TouchStage();
        var (_, log) = Tappable(stage);
        // Three different finger ids still form one series, so taps are joined by time and not by
        // finger. The double press uses up the pair, so the third tap gives a plain press and
        // release.
        Tap(stage, 1); Tap(stage, 2); Tap(stage, 3);          // six frames: 0.1 s
        Assert.Equal((3, 1, 1, 3), (log.Count("press"), log.Count("double press"), log.Count("double release"), log.Count("release")));
        // Binding lines start in lower case and touch phases in upper case. Without the holds the
        // order is press, release, the second tap's two presses, release, double release, press,
        // release, so skipping four lands on the second lift.
        var bindings = log.Lines.Where(l => char.IsLower(l[0]) && l != "hold").ToList();
        Assert.Equal(new[] { "release", "double release" }, bindings.Skip(4).Take(2));   // the second tap's lift
        Assert.Equal("release", bindings[^1]);
    }

    [Fact]
    public void A_tap_three_tenths_after_the_first_starts_a_new_series()
    {
        using var stage = new TouchStage();
        var (_, log) = Tappable(stage);
        Tap(stage, 1);
        // The first tap already took two frames, so waiting 0.3 s less those frames puts the
        // second press exactly 0.3 s after the first.
        stage.Run(0.3 - 2 / 60.0);
        Tap(stage, 2);
        Assert.Equal((2, 0), (log.Count("press"), log.Count("double press")));
    }

    [Fact]
    public void A_touch_begun_outside_and_a_second_finger_are_ignored_and_hold_runs_every_frame()
    {
        using var stage = new TouchStage();
        var (control, log) = Tappable(stage);
        stage.Begin(1, 500, 500).Step().Move(1, 100, 100).Step(2).End(1).Step();
        // Raw phases such as "Began 1" contain a space and are expected even for a touch begun
        // outside. The filter keeps the bindings: single words, plus the two that begin with
        // "double".
        Assert.Empty(log.Lines.Where(l => !l.Contains(' ') || l.StartsWith("double")));

        stage.Begin(2, 50, 50).Step();
        Assert.Equal(2, control.LastFingerID);
        int holds = log.Count("hold");
        stage.Begin(3, 60, 60).Step(3);
        Assert.Equal(holds + 3, log.Count("hold"));            // the frame after the press and every one after
        // Lifting the ignored finger must not release the control, which still belongs to finger
        // 2.
        stage.End(3).Step();
        Assert.Equal((1, 0), (log.Count("press"), log.Count("release")));
        stage.End(2).Step();
        Assert.Equal(1, log.Count("release"));
        Assert.Equal(-1, control.LastFingerID);
    }

    [Fact]
    public void Under_an_interface_manager_a_control_keeps_the_finger_registry_and_stops_getting_touches_when_disabled()
    {
        using var stage = new TouchStage();
        var root = new SceneObject("HUD root");
        root.SetActive(false);
        var ui = root.Add<UIManager>();
        var o = stage.Area("Button", 0, 0, 200, 200, root.Transform);
        var log = o.Add<TouchLog>();
        var control = o.Add<UIControl>();
        o.SetActive(true);
        root.SetActive(true);                                  // enabled before the manager starts: registered again then
        stage.Step();
        Assert.Same(ui, control.Manager);
        // Although its handlers are bound twice, the manager lists the control once.
        Assert.Equal(new[] { control }, ui.Controls);

        stage.Begin(4, 10, 10).Step();
        Assert.Equal(2, log.Count("Began 4"));
        Assert.Equal(new[] { control }, ui.FingerIDs[4]);
        stage.End(4).Step();
        // The lift removes the finger's entry altogether instead of leaving an empty list behind.
        Assert.False(ui.FingerIDs.ContainsKey(4));

        // Disabling has to take out both registrations; had one remained, finger 5 would still be
        // logged.
        control.Enabled = false;
        Assert.Empty(ui.Controls);
        log.Lines.Clear();
        stage.Begin(5, 10, 10).Step();
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_designer_binding_naming_a_missing_type_or_operation_is_one_error_line_and_the_rest_binds()
    {
        using var stage = new TouchStage();
        var target = new SceneObject("Target").Add<TouchLog>();
        var o = stage.Area("Button", 0, 0, 200, 200);
        var control = o.Add<UIControl>();
        // Objects and Methods are read in parallel: entry i names a component and a
        // "Type.Operation" to call on it. The first pair names an unknown type, the second an
        // unknown operation, and only the third can bind.
        control.Objects.AddRange(new Component?[] { target, target, target });
        control.Methods.AddRange(new[] { "Lamp.Switch", "TouchLog.Whistle", "TouchLog.Shout" });
        o.SetActive(true);
        // The errors are counted before any tap, so names are resolved when the control becomes
        // active, not when it is pressed.
        Assert.Equal(2, TestGame.Errors().Length);
        Tap(stage, 1);
        Assert.Equal(1, target.Count("shout"));                 // a picked operation releases
    }
}
