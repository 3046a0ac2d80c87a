/*
 * Check that Quality and Screen apply valid settings at once and that a level outside the presets
 * is refused, while an out-of-range buffer scale is clamped.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;

namespace Fallow.Engine.Tests.Rendering;

public class QualityTests
{
    [Fact]
    public void Levels_outside_the_presets_are_refused_with_an_error()
    {
        using var host = new HeadlessHost();
        // No level is -1, so a 1 here later proves that the event was raised with the new level.
        int told = -1;
        Quality.LevelChanged += l => told = l;
        Assert.True(Quality.SetLevel(1));
        Assert.Equal((1, 1), (Quality.Level, told));
        Fallow.Engine.Platform.Log.Clear();
        // Four presets make 0 to 3 the valid levels; 7 returns false, logs one error and leaves
        // level 1 in force.
        Assert.False(Quality.SetLevel(7));
        Assert.Equal(1, Quality.Level);
        Assert.Single(Fallow.Engine.Platform.Log.Lines, l => l.Level == Fallow.Engine.Platform.LogLevel.Error);
        Assert.Equal(4, Quality.Names.Count);
    }

    [Fact]
    public void Screen_changes_apply_at_once_headless_and_buffer_scale_is_bounded()
    {
        using var host = new HeadlessHost();
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Screen.SetResolution(960, 540, true, 30);
        Assert.Equal((960, 540, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        // The scale is held between 0.2 and 1: 0.1 becomes 0.2 and 1.5 becomes 1.
        Quality.ScreenBufferScale = 0.1f;
        Assert.Equal(0.2f, Quality.ScreenBufferScale);
        Quality.ScreenBufferScale = 1.5f;
        Assert.Equal(1f, Quality.ScreenBufferScale);
        Quality.ScreenBufferScale = 0.5f;
        // The frame record shows the new scale once another frame has been made.
        host.Step();
        Assert.Equal(0.5f, RenderModule.LastFrame.ScreenBufferScale);
    }
}
