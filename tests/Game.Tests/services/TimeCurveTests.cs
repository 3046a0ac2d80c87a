/*
 * Checks how curves of colours and numbers are read at a time of day, and how a TimeDependentCurve
 * passes its value to listeners. Stamps are set in hours, while GetForTime takes a fraction of the
 * day, which is why hours are divided by 24. A lookup blends evenly between the stamps on either
 * side and treats the day as a ring that closes at midnight. The curves are tested without a host;
 * the component needs one, along with a TimeCounter.
 */
using Fallow.Engine;

namespace Fallow.Game.Tests.services;

public class TimeCurveTests
{
    /// <summary>
    /// Adds the stamps in the order given, so a test can hand them over unsorted.
    /// </summary>
    static ColorCurve Colors(params (double Hour, Color Color)[] stamps)
    {
        var c = new ColorCurve();
        foreach (var (h, col) in stamps) c.colors.Add(new ColorTimeStamp { time = h, color = col });
        return c;
    }

    static FloatCurve Numbers(params (double Hour, float Value)[] stamps)
    {
        var c = new FloatCurve();
        foreach (var (h, v) in stamps) c.values.Add(new FloatTimeStamp { time = h, value = v });
        return c;
    }

    /// <summary>
    /// At 23 h the black stamp of 0 h counts as 24 h: the ratio is (23 - 12) / 12 = 11/12, and the
    /// grey left is 1 - 11/12 = 1/12.
    /// </summary>
    [Theory]
    [InlineData(6, 0.5f)]      // between midnight black and noon white
    [InlineData(18, 0.5f)]     // from noon towards the next midnight
    [InlineData(23, 1f / 12)]  // ratio 11/12 towards black
    [InlineData(12, 1f)]       // exactly at a stamp: that stamp
    [InlineData(0, 0f)]
    public void Colours_blend_between_the_stamps_around_the_hour_and_over_midnight(double hour, float grey)
    {
        var curve = Colors((12, Color.White), (0, Color.Black));   // out of order on purpose
        var c = curve.GetForTime(hour / 24);
        Assert.Equal(grey, c.R, 5);
        Assert.Equal(grey, c.B, 5);
    }

    [Fact]
    public void Before_the_first_stamp_the_curve_blends_from_the_last_one()
    {
        var curve = Numbers((6, 0f), (18, 1f));
        Assert.Equal(0.25f, curve.GetForTime(3f / 24), 5);           // from 18 h (taken as -6 h) with ratio 0.75
        // The same span of 12 hours from -6 h to 6 h: (0 + 6) / 12 = 0.5, halfway from 1 down to
        // 0.
        Assert.Equal(0.5f, curve.GetForTime(0f), 5);

        var noon = Numbers((0, 0f), (12, 1f));
        Assert.Equal(0f, noon.GetForTime(-1e-7f), 4);                // a hair below midnight: from 12 h towards 0 h, ratio 1
    }

    [Fact]
    public void One_stamp_everywhere_and_stamps_closer_than_a_hundredth_give_the_second()
    {
        // The only stamp lies both before and after each time asked for, so there is no other
        // value to blend with.
        var single = Numbers((9, 7f));
        Assert.All(new[] { 0f, 0.3f, 0.9f }, t => Assert.Equal(7f, single.GetForTime(t)));

        // The first two stamps are 0.005 h apart. Blending at 10.002 h would give 1 + 4 * 0.4 =
        // 2.6; so small a span is not divided by, and the second stamp's 5 is taken.
        var close = Numbers((10, 1f), (10.005, 5f), (20, 9f));
        Assert.Equal(5f, close.GetForTime((float)(10.002 / 24)), 4);
    }

    [Fact]
    public void Stamps_are_sorted_once_at_the_first_lookup()
    {
        var curve = Numbers((18, 1f), (6, 0f));
        // This lookup sorts the list in place, which moves the 6 h stamp to index 0. Noon is then
        // halfway from 6 h to 18 h.
        Assert.Equal(0.5f, curve.GetForTime(0.5f), 5);
        Assert.Equal(6, curve.values[0].Time);
        curve.values[0].time = 20;   // changed after the first lookup: keeps its place
        Assert.Equal(20, curve.values[0].Time);
    }

    [Fact]
    public void An_empty_curve_gives_nothing_with_one_error()
    {
        Fallow.Engine.Platform.Log.Clear();
        var curve = new FloatCurve();
        Assert.Equal(0f, curve.GetForTime(0.5f));
        Assert.Equal(0f, curve.GetForTime(0.7f));
        Assert.Equal(Color.Clear, new ColorCurve().GetForTime(0.2));
        // Three lookups but two errors: each curve reports once, and the second lookup on the
        // number curve is silent.
        Assert.Equal(2, Fallow.Engine.Platform.Log.ErrorCount);
    }
}

public class TimeDependentCurveTests
{
    [Fact]
    public void The_curve_is_evaluated_at_the_clocks_hour_every_frame()
    {
        using var data = new TestData();
        using var host = new Fallow.Engine.Hosting.HeadlessHost();
        var o = new Fallow.Engine.Scene.SceneObject("Ambient");
        var curve = o.Add<TimeDependentCurve>();
        var heard = new List<float>();
        curve.onTimeChanged.AddListener(heard.Add);
        host.Step();
        Assert.Empty(heard);                                      // no clock yet: nothing

        var clock = new Fallow.Engine.Scene.SceneObject("Clock").Add<TimeCounter>();
        // Holds the clock at the new game's half past nine, so the last value below has to be 9.5.
        clock.TimeSpeed = 0;
        host.Run(2);
        Assert.Equal(new[] { 1f, 1f }, heard);                    // the default curve: 1 all day

        curve.curve = Curve.Linear(0f, 0f, 24f, 24f);             // the value is the hour
        host.Step();
        Assert.Equal(9.5f, heard[^1], 3);
    }
}
