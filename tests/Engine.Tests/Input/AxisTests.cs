/*
 * Checks how raw input becomes named axis values, by feeding keys, mouse motion and gamepad sticks
 * to a headless host and stepping it a known number of frames. AxisRaw gives the target at once,
 * while Axis for keys moves towards it at a fixed rate. Input is fed before a step and read after
 * it. The expected numbers follow from the frame length, so changing Frame changes them.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;

namespace Fallow.Engine.Tests.Input;

public class AxisTests
{
    /// <summary>
    /// Each host here gets this fixed step, so ten frames are exactly a sixth of a second.
    /// </summary>
    const float Frame = 1f / 60f;

    [Fact]
    public void Key_axis_reads_raw_at_once_and_glides_by_sensitivity_then_falls_by_gravity()
    {
        using var host = new HeadlessHost(Frame);
        InputFeed.Hold(Key.D);
        host.Run(10);
        Assert.Equal(1f, InputState.AxisRaw("Horizontal"));
        Assert.Equal(0.5f, InputState.Axis("Horizontal"), 3);      // 3 units per second for 1/6 s
        // Thirty more frames would add 1.5 at the same rate, so reading exactly 1 proves the
        // clamp.
        host.Run(30);
        Assert.Equal(1f, InputState.Axis("Horizontal"));            // never past the target
        InputFeed.Release(Key.D);
        // Gravity is also 3 per second: 1 - 3 × 10/60 = 0.5.
        host.Run(10);
        Assert.Equal(0f, InputState.AxisRaw("Horizontal"));
        Assert.Equal(0.5f, InputState.Axis("Horizontal"), 3);
        host.Run(30);
        Assert.Equal(0f, InputState.Axis("Horizontal"));
    }

    [Fact]
    public void Reversing_a_snapping_axis_jumps_through_zero_and_both_keys_cancel()
    {
        using var host = new HeadlessHost(Frame);
        InputFeed.Hold(Key.D);
        // A full second is enough to reach 1 before the direction is reversed.
        host.Run(60);
        InputFeed.Release(Key.D);
        InputFeed.Hold(Key.A);
        host.Step();
        // From 1 the value snaps to 0 and then moves one frame the other way: -3/60 = -0.05.
        // Without the snap it would read 0.95.
        Assert.Equal(-0.05f, InputState.Axis("Horizontal"), 3);
        Assert.Equal(-1f, InputState.AxisRaw("Horizontal"));
        // A is still held, so the two keys now pull in opposite directions and the target is 0.
        InputFeed.Hold(Key.D);
        host.Step();
        Assert.Equal(0f, InputState.AxisRaw("Horizontal"));
    }

    [Fact]
    public void Axes_glide_in_real_time_while_the_game_is_paused()
    {
        using var host = new HeadlessHost(Frame);
        // With game time stopped, the same ten frames must still give 0.5, so the glide has to use
        // unscaled time.
        GameTime.Scale = 0;
        InputFeed.Hold(Key.W);
        host.Run(10);
        Assert.Equal(0.5f, InputState.Axis("Vertical"), 3);
    }

    [Fact]
    public void Mouse_axes_read_motion_times_sensitivity_for_one_frame_only()
    {
        using var host = new HeadlessHost(Frame);
        // The sensitivity is 0.1 for motion and wheel alike, giving 4, -2 and 0.1, while
        // MouseDelta keeps the unscaled motion.
        InputFeed.MoveMouse(new Vector2(40, -20));
        InputFeed.Scroll(new Vector2(0, 1));
        host.Step();
        Assert.Equal(4f, InputState.AxisRaw("Mouse X"), 4);
        Assert.Equal(-2f, InputState.Axis("Mouse Y"), 4);
        Assert.Equal(0.1f, InputState.Axis("Mouse ScrollWheel"), 4);
        Assert.Equal(new Vector2(40, -20), InputState.MouseDelta);
        Assert.Equal(new Vector2(40, -20), InputState.MousePosition);
        // A step without new motion clears the delta and the wheel but keeps the pointer's
        // position.
        host.Step();
        Assert.Equal(0f, InputState.AxisRaw("Mouse X"));
        Assert.Equal(Vector2.Zero, InputState.Scroll);
        Assert.Equal(new Vector2(40, -20), InputState.MousePosition);
    }

    [Theory]
    [InlineData(0.10f, 0f)]        // inside the dead zone
    [InlineData(0.19f, 0f)]
    [InlineData(0.595f, 0.5f)]     // (0.595 - 0.19) / 0.81
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Stick_axes_apply_the_dead_zone_and_rescale(float stick, float expected)
    {
        using var host = new HeadlessHost(Frame);
        InputFeed.SetGamepadAxis(0, GamepadAxis.LeftX, stick);
        host.Step();
        Assert.Equal(expected, InputState.AxisRaw("Gamepad Horizontal"), 4);
        // Raw and smoothed agree after a single step, so sticks do not glide as keys do.
        Assert.Equal(expected, InputState.Axis("Gamepad Horizontal"), 4);
    }

    [Fact]
    public void A_name_shared_by_keys_and_a_stick_reads_the_stronger_and_sticks_report_up_as_positive()
    {
        using var host = new HeadlessHost(Frame);
        // The stick points left and up while D asks for right, which makes the two sources
        // disagree on Horizontal.
        InputFeed.SetStick(0, left: true, new Vector2(-0.6f, 1f));
        InputFeed.Hold(Key.D);
        host.Step();
        Assert.Equal(1f, InputState.AxisRaw("Horizontal"));          // key beats stick
        Assert.Equal(1f, InputState.AxisRaw("Vertical"));            // stick up, no key
        host.Run(60);
        Assert.Equal(1f, InputState.Axis("Horizontal"));
        InputFeed.Release(Key.D);
        // Once the key's own value has fallen back to 0, the stick is the stronger: -(0.6 - 0.19)
        // / 0.81 is about -0.506.
        host.Run(60);
        Assert.Equal(-(0.6f - 0.19f) / 0.81f, InputState.Axis("Horizontal"), 4);
    }

    [Fact]
    public void Table_entries_can_be_added_inverted_and_pinned_to_a_pad()
    {
        using var host = new HeadlessHost(Frame);
        var b = InputBindings.Add(InputBinding.Stick("Pad two look", GamepadAxis.RightX, deadZone: 0));
        // Pad 0 is pushed fully over below, so a binding that ignored this setting would read -1
        // instead of -0.25.
        b.Pad = 1;
        b.Invert = true;
        b.Sensitivity = 2;
        InputFeed.SetGamepadAxis(0, GamepadAxis.RightX, 1f);
        InputFeed.SetGamepadAxis(1, GamepadAxis.RightX, 0.25f);
        host.Step();
        Assert.Equal(-0.25f, InputState.AxisRaw("Pad two look"), 4);
        // Sensitivity applies to the smoothed reading only: -0.25 raw becomes -0.5, while the
        // inversion shows in both.
        Assert.Equal(-0.5f, InputState.Axis("Pad two look"), 4);
        // Remove returns how many entries it took out. The table is static, so the added entry is
        // removed again here.
        Assert.Equal(1, InputBindings.Remove("Pad two look"));
        Assert.False(InputBindings.Has("Pad two look"));
    }
}
