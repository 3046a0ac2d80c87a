/*
 * Exercises zu_Spring directly, calling Step by hand and reading Velocity and State in between.
 * Free supplies a spring that keeps whatever velocity it is given, and Spread turns that into a
 * list of gains, so each queued part of a soft force can be seen on its own. Each test creates a
 * HeadlessHost before its spring, and the fade test also uses it to let time pass.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.player;

public class SpringTests
{
    /// A spring with no pull and no damping, so that its velocity is the sum of the forces it took.
    static zu_Spring Free(Transform t) => new(t, zu_Spring.UpdateMode.PositionAdditiveLocal, false)
    {
        Stiffness = Vector3.Zero, Damping = Vector3.One, RestState = new Vector3(0, 100, 0),
    };

    /// The velocity gained at once and at each later step.
    static List<float> Spread(zu_Spring s, int steps)
    {
        // The first entry is the whole velocity at this moment, so it equals the immediate gain
        // only for a spring that was at rest. The list has steps + 1 entries.
        var gains = new List<float> { s.Velocity.X };
        for (int i = 0; i < steps; i++)
        {
            float before = s.Velocity.X;
            s.Step();
            gains.Add(s.Velocity.X - before);
        }
        return gains;
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(3f, 3)]
    [InlineData(10f, 10)]
    [InlineData(500f, 120)]
    public void A_soft_force_reaches_the_spring_evenly_over_its_steps(float frames, int steps)
    {
        using var host = new HeadlessHost();
        var s = Free(new SceneObject("eye").Transform);
        s.AddSoftForce(new Vector3(12, 0, 0), frames);
        // 130 steps outlast the longest case of 120, so the zeros after the last share are checked
        // as well. The cases show 0.3 frames raised to 1 and 500 cut to 120; with 3 frames each
        // share is 12 / 3 = 4.
        var gains = Spread(s, 130);
        float share = 12f / steps;
        Assert.All(gains.Take(steps), g => Assert.Equal(share, g, 4));
        Assert.All(gains.Skip(steps), g => Assert.Equal(0, g));
    }

    [Fact]
    public void Soft_forces_add_up_slot_by_slot_and_stopping_drops_what_is_queued()
    {
        using var host = new HeadlessHost();
        var s = Free(new SceneObject("eye").Transform);
        s.AddSoftForce(new Vector3(3, 0, 0), 3);
        s.AddSoftForce(new Vector3(2, 0, 0), 2);
        // The first force gives 1 in each of three slots and the second 1 in each of two, so the
        // sums are 2, 2, 1 and then nothing.
        Assert.Equal(new[] { 2f, 2f, 1f, 0f }, Spread(s, 3).Select(g => MathF.Round(g, 4)));
        s.AddSoftForce(new Vector3(6, 0, 0), 6);
        // One share of the new force is already in the velocity. Spread's first entry is that
        // velocity, so the zeros below require Stop to clear it along with the queue.
        s.Stop(includeSoftForce: true);
        Assert.All(Spread(s, 8), g => Assert.Equal(0, g));
    }

    [Fact]
    public void At_half_time_scale_a_force_is_doubled_and_each_move_takes_half_the_velocity()
    {
        using var host = new HeadlessHost();
        var s = Free(new SceneObject("eye").Transform);
        // The scale is static and would carry over into other tests, so it is put back in a
        // finally block even when an assertion fails.
        GameTime.Scale = 0.5f;
        try
        {
            var before = s.State;
            s.AddForce(new Vector3(1, 0, 0));
            // 1 / 0.5 gives a velocity of 2, and the move then takes 2 × 0.5 = 1, so the distance
            // is the same as at full speed.
            Assert.Equal(2f, s.Velocity.X, 4);
            Assert.Equal(1f, s.State.X - before.X, 4);
            GameTime.Scale = 0;
            s.AddForce(new Vector3(1, 0, 0));                       // nothing to divide by while the game stands still
            s.AddSoftForce(new Vector3(1, 0, 0), 4);
            Assert.Equal(2f, s.Velocity.X, 4);
        }
        finally { GameTime.Scale = 1; }
    }

    [Fact]
    public void A_spring_at_rest_keeps_still_and_its_state_stays_inside_the_limits()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("eye").Transform;
        t.LocalPosition = new Vector3(0, 1.5f, 0);
        var s = new zu_Spring(t, zu_Spring.UpdateMode.Position, true);
        Assert.Equal(s.RestState, s.State);
        for (int i = 0; i < 10; i++) s.Step();
        Assert.Equal(new Vector3(0, 1.5f, 0), s.State);

        // The push would take the state from 1.5 to -3.5, and the limit holds it at 1.4.
        s.MinState.Y = 1.4f;
        s.AddForce(new Vector3(0, -5, 0));
        Assert.Equal(1.4f, s.State.Y);
        Assert.Equal(-5f, s.Velocity.Y);                           // the clamp does not touch the velocity
        for (int i = 0; i < 200; i++) s.Step();
        Assert.Equal(1.5f, s.State.Y, 3);
        Assert.Equal(1.5f, t.LocalPosition.Y, 3);                  // it writes its transform
    }

    [Fact]
    public void After_a_fade_in_forces_grow_from_nothing_to_full_strength()
    {
        using var host = new HeadlessHost(0.02f);
        var s = Free(new SceneObject("eye").Transform);
        // The fade lasts 2 seconds, so a unit force adds nothing at once, about 0.5 after 1 second
        // and the full 1 after 2.1 seconds.
        s.ForceVelocityFadeIn(2);
        s.AddForce(new Vector3(1, 0, 0));
        Assert.Equal(0, s.Velocity.X);
        host.RunSeconds(1);
        s.Step();
        s.AddForce(new Vector3(1, 0, 0));
        Assert.Equal(0.5f, s.Velocity.X, 1);
        host.RunSeconds(1.1);
        s.Step();
        // The spring still carries the velocity from the half-strength force, so only the
        // difference shows what the last one added.
        float before = s.Velocity.X;
        s.AddForce(new Vector3(1, 0, 0));
        Assert.Equal(1f, s.Velocity.X - before, 4);
    }
}
