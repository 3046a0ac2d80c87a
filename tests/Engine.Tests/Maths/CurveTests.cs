/*
 * Checks the values that curves and gradients give between, at and beyond their keys. Expected
 * numbers come from simple shapes, mostly a line from 0 to 10 over one second, so they can be
 * worked out by hand. Key editing is checked through the returned index, which callers need
 * because keys are kept sorted by time.
 */
namespace Fallow.Engine.Tests.Maths;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(2f, 10f)]
    public void A_linear_curve_is_straight_and_clamps_outside_its_keys(float t, float expected)
        => Assert.Equal(expected, Curve.Linear(0, 0, 1, 10).Evaluate(t), 4);

    [Fact]
    public void Segments_follow_their_tangents_and_an_infinite_tangent_steps()
    {
        var ease = Curve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);   // flat start
        // The infinite tangent leaving the first key holds its value of 1 right up to the second
        // key, which takes over exactly at time 1.
        var step = new Curve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(1, 5));
        Assert.Equal(1, step.Evaluate(0.99f));
        Assert.Equal(5, step.Evaluate(1));
        // A curve with no keys gives 0, and one with a single key gives that key's value at any
        // time.
        Assert.Equal(0, new Curve().Evaluate(3));
        Assert.Equal(7, new Curve(new CurveKey(2, 7)).Evaluate(-5));
    }

    /// <summary>
    /// Loop turns 1.25 into 0.25, hence 2.5. PingPong runs the second pass backwards, so 1.25
    /// becomes 0.75 and gives 7.5, and 2.25 is forwards again at 0.25.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Loop, 1.25f, 2.5f)]
    [InlineData(CurveWrap.Loop, 3.5f, 5f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 7.5f)]
    [InlineData(CurveWrap.PingPong, 2.25f, 2.5f)]
    [InlineData(CurveWrap.Clamp, 9f, 10f)]
    public void Wrap_modes_repeat_the_curve_after_its_last_key(CurveWrap wrap, float t, float expected)
    {
        var c = Curve.Linear(0, 0, 1, 10);
        c.PostWrap = wrap;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_second_key_at_a_time_is_refused()
    {
        var c = new Curve(new CurveKey(1, 1), new CurveKey(0, 0));
        Assert.Equal(new[] { 0f, 1f }, c.Keys.Select(k => k.Time));
        Assert.Equal(1, c.AddKey(0.5f, 9));
        // -1 means refused: time 0.5 is taken.
        Assert.Equal(-1, c.AddKey(0.5f, 3));
        // Moving the first key to time 2 puts it last, so its index changes from 0 to 2.
        Assert.Equal(2, c.MoveKey(0, new CurveKey(2, 4)));
        Assert.Equal(new[] { 0.5f, 1f, 2f }, c.Keys.Select(k => k.Time));
    }

    [Fact]
    public void Gradients_blend_or_hold_colour_and_alpha_separately()
    {
        var g = new Gradient(new[] { new ColorKey(0, Color.Black), new ColorKey(1, Color.White) }, new[] { new AlphaKey(0, 1), new AlphaKey(0.5f, 0) });
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(new Color(1, 1, 1, 0), g.Evaluate(2));
        g.Mode = GradientMode.Fixed;
        // Fixed takes the first key at or after the time: colour from the key at 1, alpha from the
        // key at 0.5.
        Assert.Equal(new Color(1, 1, 1, 0), g.Evaluate(0.25f));
        Assert.Equal(new Color(0, 0, 0, 1), g.Evaluate(0));
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }
}
