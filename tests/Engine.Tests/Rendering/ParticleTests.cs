/*
 * Check how a ParticleSystem emits, ages, stops, is drawn and bounds its particles, by stepping a
 * headless host and reading the particles back with ParticleCount and GetParticle. Make configures
 * each system on an inactive object and then activates it. Expected counts follow from rate times
 * elapsed time plus bursts, so lifetimes are chosen either longer than the run, to count
 * everything emitted, or short enough to see particles die.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Rendering;

public class ParticleTests
{
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("fx");
        // Activation comes after setup, so choices such as playOnWake, seed and bursts are already
        // in place when the system starts.
        o.SetActive(false);
        var p = o.Add<ParticleSystem>();
        setup(p);
        o.SetActive(true);
        return p;
    }

    [Fact]
    public void A_system_prepared_ahead_emits_the_same_particles_as_one_that_was_not()
    {
        using var host = new HeadlessHost(0.05f);
        // The shared seed makes the two systems comparable, and the speed range gives random draws
        // something to show: with one fixed speed a shifted random sequence could go unnoticed.
        void Setup(ParticleSystem p) { p.seed = 7; p.maxParticles = 12; p.playOnWake = false; p.emissionRate = 0; p.shape = ParticleShape.Cone; p.speedMin = 1; p.speedMax = 3; }
        var plain = Make(Setup);
        var prepared = Make(Setup);
        prepared.Prepare();
        prepared.Prepare();                        // a second time changes nothing
        plain.Emit(20);
        prepared.Emit(20);                         // more than the store holds: both stop at 12
        host.Step();
        Assert.Equal(12, prepared.ParticleCount);
        for (int i = 0; i < plain.ParticleCount; i++)
        {
            plain.GetParticle(i, out var a, out var sa, out _);
            prepared.GetParticle(i, out var b, out var sb, out _);
            // Compared without tolerance: a random draw used up by Prepare, or a different order
            // of particles, would fail here.
            Assert.Equal((a, sa), (b, sb));
        }
    }

    [Fact]
    public void Rate_and_bursts_let_out_the_right_number_and_life_ends_them()
    {
        using var host = new HeadlessHost(0.05f);
        // Particles live 10 s, far beyond the 2.5 s run, so the count equals the total emitted.
        // The bursts let out 5 at the start of a cycle and 3 one second into it.
        var p = Make(p => { p.emissionRate = 10; p.lifetimeMin = p.lifetimeMax = 10; p.bursts.Add(new ParticleBurst(0, 5)); p.bursts.Add(new ParticleBurst(1, 3)); p.duration = 2; });
        host.RunSeconds(0.5);
        Assert.Equal(5 + 5, p.ParticleCount);
        host.RunSeconds(1);                       // 1.5 s: 15 from the rate, the second burst
        Assert.Equal(15 + 8, p.ParticleCount);
        host.RunSeconds(1);                       // the cycle started again at 2 s: the first burst again
        // 2.5 s at 10 per second gives 25; the bursts give 5 + 3 + 5 = 13, the last 5 from the
        // second cycle.
        Assert.Equal(25 + 13, p.ParticleCount);
    }

    [Fact]
    public void A_cycle_without_looping_ends_emission_and_the_particles_die_out()
    {
        using var host = new HeadlessHost(0.05f);
        var p = Make(p => { p.looping = false; p.duration = 1; p.emissionRate = 20; p.lifetimeMin = p.lifetimeMax = 0.5f; });
        // Emission ends at 1 s and the last particles live until about 1.5 s, so at 1.2 s the
        // system no longer emits but is still alive. At 1.8 s nothing is left.
        host.RunSeconds(1.2);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsAlive);
        host.RunSeconds(0.6);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void Stop_keeps_live_particles_and_Play_starts_again_pause_freezes()
    {
        using var host = new HeadlessHost(0.05f);
        var p = Make(p => { p.emissionRate = 10; p.lifetimeMin = p.lifetimeMax = 1; p.speedMin = p.speedMax = 2; p.shape = ParticleShape.Point; });
        host.RunSeconds(0.5);
        int n = p.ParticleCount;
        Assert.True(n > 0);
        p.Stop();
        Assert.False(p.IsPlaying);
        // The oldest particle is only about 0.55 s into its 1 s life, so one step after Stop the
        // count may neither grow nor shrink.
        host.Step();
        Assert.Equal(n, p.ParticleCount);
        // Longer than a whole lifetime, so even a particle let out just before Stop is gone.
        host.RunSeconds(1.1);
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        host.RunSeconds(0.3);
        Assert.True(p.ParticleCount > 0);
        p.GetParticle(0, out var before, out _, out _);
        p.Pause();
        host.RunSeconds(0.3);
        p.GetParticle(0, out var after, out _, out _);
        // Unpaused, 0.3 s at 2 m/s would have moved the particle 0.6 m.
        Assert.Equal(before, after);
        p.Stop(clear: true);
        // With clear the particles go at once, without waiting for a step.
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Colour_and_size_change_over_life_and_particles_fly_forward()
    {
        using var host = new HeadlessHost(0.1f);
        var p = Make(p =>
        {
            p.playOnWake = false; p.lifetimeMin = p.lifetimeMax = 1; p.speedMin = p.speedMax = 3; p.shapeAngle = 0;
            p.startColor = new Color(1, 1, 1, 1); p.colorOverLife = new[] { Color.White, new Color(1, 0, 0, 0) };
            p.sizeMin = p.sizeMax = 2; p.sizeOverLife = new[] { 1f, 0f };
        });
        p.Transform.Position = new(0, 5, 0);
        Assert.False(p.IsPlaying);
        p.Emit(1);
        host.RunSeconds(0.5);
        p.GetParticle(0, out var at, out var size, out var color);
        // Half of the 1 s life has passed, so each curve is read midway: size 2 × 0.5 = 1, while
        // green and alpha have fallen from 1 to 0.5.
        Assert.Equal(1, size, 1);
        Assert.Equal(0.5f, color.A, 1);
        Assert.Equal(0.5f, color.G, 1);
        // 0.5 s at 3 m/s is about 1.5 m forward, and the height stays near the 5 given to the
        // transform before Emit.
        Assert.True(at.Z > 1 && MathF.Abs(at.Y - 5) < 1.1f, $"{at}");
    }

    [Fact]
    public void Particles_are_drawn_by_cameras_that_see_them()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").Add<Camera>();
        var p = Make(p => { p.emissionRate = 50; p.speedMin = p.speedMax = 0.5f; });
        // The camera stands at the origin looking along +Z, so this puts the system in view.
        p.Transform.Position = new(0, 0, 10);
        host.RunSeconds(0.2);
        Assert.Contains(p, RenderModule.LastFrame.PassOf(cam)!.Particles);
        // A mask without layers excludes the system, and the next frame's pass must come out
        // empty.
        cam.CullingMask = 0;
        host.Step();
        Assert.Empty(RenderModule.LastFrame.PassOf(cam)!.Particles);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bounds_are_the_box_grown_over_every_particle_as_drawn(bool worldSpace)
    {
        using var host = new HeadlessHost(0.05f);
        var parent = new SceneObject("mount");
        // The turned and unevenly scaled parent makes local and world coordinates differ, so
        // bounds worked out in the wrong space cannot match.
        parent.Transform.SetPositionAndRotation(new Vector3(3, 1, -2), Rotations.Euler(new Vector3(20, 70, 0)));
        parent.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var p = Make(p =>
        {
            p.worldSpace = worldSpace; p.emissionRate = 40; p.lifetimeMin = 0.3f; p.lifetimeMax = 1.2f;
            p.sizeMin = 0.1f; p.sizeMax = 0.6f; p.sizeOverLife = new[] { 1f, 2.5f, 0.5f }; p.gravity = 0.5f;
        });
        p.Transform.SetParent(parent.Transform, false);
        host.RunSeconds(0.6);
        parent.Transform.Position += new Vector3(0, 0.5f, 1);   // world-space particles stay behind
        host.Step();
        // Makes sure the comparison below covers a real crowd and not one or two particles.
        Assert.True(p.ParticleCount > 5);

        p.GetParticle(0, out var at, out var size, out _);
        // Starts from the first particle and not from an empty box, which would pull the origin
        // into the bounds.
        var expected = new Bounds(at, new Vector3(size));
        for (int i = 1; i < p.ParticleCount; i++)
        {
            p.GetParticle(i, out at, out size, out _);
            expected.Encapsulate(new Bounds(at, new Vector3(size)));
        }
        Assert.Equal(expected, p.Bounds);
    }
}
