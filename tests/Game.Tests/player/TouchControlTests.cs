/*
 * Checks how finger drags become axis values and control state on the touch stick, the look area
 * and the rotation control. A test builds its control in code, feeds fingers in through the input
 * layer, runs a frame with Step so the touch manager delivers them, and then reads zu_Input or the
 * control itself. Whatever is fed between two steps lands in one frame, so the tests put a Step
 * between a press and its drag. Tests that need the player's event bus run on PlayerFixture and
 * build the touch manager and canvas themselves.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.player;

/// The touch stick, the look area and the rotation control.
public class TouchControlTests
{
    /// A stick over the left 640 x 720 pixels with a 200-pixel panel (radius 100) and its knob in the middle.
    static UITouchController Stick(TouchStage stage, UITouchController.TouchControllerType kind = UITouchController.TouchControllerType.DynamicJoystick,
        float panelSize = 200)
    {
        // Area hands the object over inactive, and it stays so until the knob, background and type
        // are assigned, so the stick first becomes active with its references in place.
        var o = stage.Area("Stick", 0, 0, 640, 720);
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(o.Transform, false);
        var pr = panel.Add<RectTransform>();
        // Anchoring to the middle of the 640 x 720 area puts the panel's centre at (320, 360), the
        // point a static stick measures from.
        pr.AnchorMin = pr.AnchorMax = new Vector2(0.5f, 0.5f);
        pr.SizeDelta = new Vector2(panelSize, panelSize);
        var background = RectTransform.Create("Background", panel.Transform);
        background.Object.Add<Image>();
        var knob = RectTransform.Create("Knob", panel.Transform);
        knob.SizeDelta = new Vector2(80, 80);
        knob.Object.Add<Image>();
        var stick = o.Add<UITouchController>();
        stick.Knob = knob;
        stick.Background = background;
        stick.ControllerType = kind;
        o.SetActive(true);
        return stick;
    }

    /// <summary>
    /// The offset is divided by the radius of 100 and a dead zone of 0.25 comes off without
    /// rescaling: 50 pixels give 0.5 - 0.25 = 0.25, and full tilt reads 0.75, not 1. At 20 pixels
    /// the 0.2 is below the dead zone, so the axis reads 0 instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0.75f, 0)]      // to the rim along x
    [InlineData(50, 0, 0.25f, 0)]       // halfway
    [InlineData(20, 0, 0, 0)]           // inside the dead zone
    [InlineData(0, -100, 0, -0.75f)]
    [InlineData(900, 0, 0.75f, 0)]      // far outside: the knob stays on the rim
    public void The_stick_gives_the_knob_offset_less_the_dead_zone(float dx, float dy, float x, float y)
    {
        using var stage = new TouchStage();
        var stick = Stick(stage);
        stage.Begin(1, 300, 200).Step().Move(1, 300 + dx, 200 + dy).Step();
        Assert.Equal(x, zu_Input.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(y, zu_Input.GetAxisRaw("Vertical"), 4);
        // The 900-pixel row would pass on a clamped axis alone, so the knob's own offset is
        // checked too; the extra 0.001 allows for rounding.
        Assert.True(stick.Knob!.Transform.LocalPosition.Length() <= 100.001f);
    }

    [Fact]
    public void A_dynamic_stick_jumps_to_the_finger_a_static_one_ignores_touches_outside_and_a_flat_panel_answers_nothing()
    {
        using var stage = new TouchStage();
        var stick = Stick(stage);
        var panel = stick.Knob!.Transform.Parent!;
        stage.Begin(1, 120, 600).Step();
        Assert.Equal(new Vector2(120, 600), new Vector2(panel.Position.X, panel.Position.Y));
        stage.End(1).Step();

        var still = Stick(stage, UITouchController.TouchControllerType.StaticJoystick);
        var home = still.Knob!.Transform.Parent!.Position;
        // x = 700 lies right of the 640-pixel area, so the static stick must not take the finger;
        // -1 means that no finger is tracked.
        stage.Begin(2, 700, 300).Step();
        Assert.Equal(-1, still.LastFingerID);
        // The finger lands 10 pixels right of the panel's centre at x = 320 and ends 90 right of
        // it: 0.9 - 0.25 = 0.65. Measuring from the touch point instead would give 80 pixels and
        // 0.55.
        stage.Begin(3, 330, 360).Step().Move(3, 410, 360).Step();
        Assert.Equal(home, still.Knob.Transform.Parent!.Position);
        Assert.Equal(0.65f, still.RawMove.X, 4);
        stage.End(3).End(2).Step();

        // A panel of size 0 has a radius of 0, so dividing the offset by it would give infinity or
        // NaN; the stick has to answer exactly zero.
        var flat = Stick(stage, panelSize: 0);
        stage.Begin(4, 300, 300).Step().Move(4, 350, 300).Step();
        Assert.Equal(Vector2.Zero, flat.RawMove);
    }

    [Fact]
    public void Lifting_the_finger_clears_the_stick_and_stops_running_and_the_gamepad_adds_in()
    {
        using var stage = new PlayerFixture();
        new SceneObject("Touch input").Add<InputMobile>();
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        var o = new SceneObject("Stick");
        o.SetActive(false);
        o.Transform.SetParent(canvas.Transform, false);
        var r = o.Add<RectTransform>();
        // Anchors from (0, 0) to (0.5, 1) with no size delta stretch the area over the left half
        // of the canvas.
        r.AnchorMin = Vector2.Zero; r.AnchorMax = new Vector2(0.5f, 1); r.SizeDelta = Vector2.Zero;
        var knob = RectTransform.Create("Knob", RectTransform.Create("Panel", o.Transform).Transform);
        knob.Transform.Parent!.Object.Get<RectTransform>()!.SizeDelta = new Vector2(200, 200);
        knob.Object.Add<Image>();
        var stick = o.Add<UITouchController>();
        stick.Knob = knob;
        o.SetActive(true);

        var bus = stage.Player.Bus;
        InputFeed.TouchBegin(1, new Vector2(300, 300));
        stage.Step();
        InputFeed.TouchMove(1, new Vector2(300, 400));
        stage.Step(2);                                         // the player's input reads before this touch manager
        // Running is started by hand so that the lift below has something to stop.
        bus.Run.TryStart();
        Assert.Equal(0.75f, stick.GetMove("Vertical"), 4);
        Assert.Equal(0.9f, bus.InputMoveVector.Get().Length(), 3);   // the key vector's 1.2 on 0.75
        Assert.True(knob.Object.Get<Image>()!.color.A > 0.5f);       // fading in while held

        InputFeed.TouchEnd(1);
        stage.Step();
        Assert.False(bus.Run.Active);
        Assert.Equal(Vector2.Zero, stick.RawMove);

        // The gamepad's left stick comes in through the binding table (dead zone 0.19): 0.595 reads 0.5.
        InputFeed.SetStick(0, true, new Vector2(0.595f, 0));
        stage.Step();
        Assert.Equal(0.5f, stick.GetMove("Horizontal"), 3);
        // The right stick's dead zone leaves 1 and -0.5. The expected look is a quarter of the
        // square with the sign kept: 0.25 and -0.25 * 0.25 = -0.0625, where a linear response
        // would give -0.125.
        InputFeed.SetStick(0, false, new Vector2(1, -0.595f));
        stage.Step();
        var look = stage.Player.Object.Get<GamepadController>()!.LookInput;
        Assert.Equal(0.25f, look.X, 4);
        Assert.Equal(-0.0625f, look.Y, 4);
        InputFeed.SetGamepad(0, false);
        // An axis name the stick does not know reads 0 instead of failing.
        Assert.Equal(0, stick.GetMove("Sideways"));
    }

    // ---- the look area

    [Fact]
    public void A_drag_on_the_look_area_looks_by_the_square_of_the_sensitivity_and_a_still_or_lifted_finger_not_at_all()
    {
        using var stage = new TouchStage();
        var look = stage.Control<UITouchLook>("Look", 100, 100, 1000, 500);
        stage.Begin(1, 200, 200).Step().Move(1, 300, 250).Step();
        // The drag covers a tenth of the area both ways, 100 of 1000 and 50 of 500 pixels. The
        // results fit factors of 0.3 squared and 0.2 squared: 0.1 * 0.09 = 0.009 and 0.1 * 0.04 =
        // 0.004.
        Assert.Equal(0.009f, zu_Input.GetAxisRaw("Mouse X"), 6);
        Assert.Equal(0.004f, zu_Input.GetAxisRaw("Mouse Y"), 6);
        Assert.Equal(new Vector2(200, 200), look.initialPosition);
        // A frame without movement brings the look back to zero, so the vector is one frame's drag
        // and not the distance from initialPosition.
        stage.Step();
        Assert.Equal(Vector2.Zero, look.LookVector);
        stage.Move(1, 310, 250).Step().End(1).Step();
        Assert.Equal(Vector2.Zero, look.LookVector);

        stage.Begin(2, 50, 50).Step().Move(2, 200, 200).Step(); // begun outside
        Assert.Equal(Vector2.Zero, look.LookVector);
    }

    /// The pitch after each frame once levelling is allowed, starting from 30 degrees.
    static float[] Levelling(Action<PlayerFixture, FPPlayerEventHandler>? setUp = null, bool moving = false)
    {
        using var stage = new PlayerFixture();
        new SceneObject("Touch input").Add<InputMobile>();
        var ui = new SceneObject("Interface").Add<UIManager>();
        ui.SimulateTouchWithMouse = true;                       // the desktop levels only under touch simulation
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        var o = new SceneObject("Look");
        o.SetActive(false);
        o.Transform.SetParent(canvas.Transform, false);
        var r = o.Add<RectTransform>();
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.SizeDelta = Vector2.Zero;
        o.Add<UITouchLook>();
        o.SetActive(true);
        zu_RawAxisEventHandler walk = axis => axis == "Vertical" ? 1 : 0;
        // MoveAxisCallback belongs to the type and outlives this stage, so the same delegate is
        // removed before returning; otherwise later tests would see a walking player.
        if (moving) InputMobile.MoveAxisCallback.Add(walk);
        var bus = stage.Player.Bus;
        setUp?.Invoke(stage, bus);
        // The touch and lift start the wait for levelling. The pitch is set only afterwards, so
        // the touch cannot alter the 30 degrees.
        InputFeed.TouchBegin(1, new Vector2(600, 300));
        stage.Step();
        InputFeed.TouchEnd(1);
        stage.Step();
        bus.Rotation.Set(new Vector2(30, 0));
        var pitches = new List<float>();
        // 240 frames are four seconds, half a second more than the wait, which leaves room to
        // measure the rate.
        for (int i = 0; i < 4 * 60; i++)
        {
            stage.Step();
            pitches.Add(bus.Rotation.Get().X);
        }
        InputMobile.MoveAxisCallback.Remove(walk);
        return pitches.ToArray();
    }

    [Fact]
    public void After_three_and_a_half_seconds_the_view_levels_at_half_the_rate_when_standing_and_never_when_zoomed_or_climbing()
    {
        var walking = Levelling(moving: true);
        // 3.5 s are 210 frames, inside the accepted 205 to 211. If the pitch never moved,
        // FindIndex would give -1 and the range check would fail.
        int first = Array.FindIndex(walking, p => p < 29.99f);
        Assert.InRange(first, 3 * 60 + 25, 3 * 60 + 31);       // 3.5 s after the lift
        // Levelling takes a fixed share of the remaining pitch per frame, 2.75 / 60 or about 4.6
        // percent, so the ratio of two neighbouring frames shows the rate whatever the angle is.
        Assert.Equal(1 - 2.75f / 60, walking[first + 1] / walking[first], 3);

        var standing = Levelling();
        int still = Array.FindIndex(standing, p => p < 29.99f);
        Assert.Equal(first, still);
        Assert.Equal(1 - 2.75f / 120, standing[still + 1] / standing[still], 3);

        // Both cases run with the walk provider on, so standing still cannot be the reason that
        // the pitch stays at 30.
        foreach (var busy in new Action<PlayerFixture, FPPlayerEventHandler>[] { (stage, bus) => stage.Player.WithoutWeaponRules().Bus.Zoom.TryStart(), (_, bus) => bus.Climb.Active = true })
            Assert.All(Levelling(busy, moving: true), p => Assert.Equal(30, p, 3));
    }

    // ---- the rotation control

    [Fact]
    public void The_rotation_control_scales_a_drag_to_a_1920_pixel_screen_and_adds_the_gyroscope()
    {
        using var stage = new TouchStage();
        Screen.SetResolution(960, 540, false);
        var rotation = stage.Area("Rotation", 0, 0, 100, 100).Add<RotationController>();
        rotation.Object.SetActive(true);
        stage.Begin(1, 50, 50).Step().Move(1, 60, 50).Step();
        Assert.Equal(20 / 100f, rotation.lastDelta.X, 5);       // 10 pixels on 960 count 20, over the width
        Assert.Equal(0.2f, rotation.GetLook("Look Horizontal"), 5);
        stage.Cancel(1).Step();
        // The finger id survives the cancel while the drag is cleared, so the look still falls to
        // 0.
        Assert.Equal(1, rotation.fingerID);                     // a cancel does not end the tracking
        Assert.Equal(0, rotation.GetLook("Mouse X"));

        InputFeed.SetGyroscope(true, new Vector3(1, 0, 0));
        stage.Step();
        Assert.Equal(Vector2.Zero, rotation.gyroscopeValue);   // the first frame switches it on
        stage.Step();
        // Turning about x becomes vertical look, scaled by 0.01.
        Assert.Equal(new Vector2(0, 0.01f), rotation.gyroscopeValue);
        Assert.Equal(0.01f, rotation.GetLook("Mouse Y"), 6);
        // No frame runs between the lock and the read, so the lock has to act on the answer at
        // once.
        rotation.SetLock(true);
        Assert.Equal(0, rotation.GetLook("Mouse Y"));
    }
}
