/*
 * Exercise particle collisions with box colliders in a headless host that steps 0.02 s at a time.
 * Each test builds its walls, gets from Jet a system that emits nothing by itself, calls Emit for
 * an exact count and runs the host long enough to reach the wall. The Recorder on the same object
 * gathers the reported hits, which are then compared with the particles still alive.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.Tests.Physics;

namespace Fallow.Engine.Tests.Rendering;

public class ParticleCollisionTests
{
    sealed class Recorder : Behaviour, IParticleCollisionListener
    {
        public readonly List<(int Frame, ParticleCollision Hit)> Hits = new();
        public bool DestroyOnHit;
        public void OnParticleCollision(ParticleSystem system, in ParticleCollision collision)
        {
            // Keeps the frame number with the hit, so a test can tell after the run whether hits
            // came in one frame or several.
            Hits.Add((GameTime.FrameCount, collision));
            if (DestroyOnHit) DestroyNow(system.Object);
        }
    }

    // A jet of particles flying straight along +Z from the origin at 10 m/s, on an object that may be moved.
    static (ParticleSystem System, Recorder Listener) Jet(Action<ParticleSystem> setup, Vector3 at = default, Quaternion? rotation = null)
    {
        var o = new SceneObject("jet");
        o.Transform.SetPositionAndRotation(at, rotation ?? Quaternion.Identity);
        // The object stays inactive until both components are added and configured, so nothing
        // runs with half-made settings.
        o.SetActive(false);
        var p = o.Add<ParticleSystem>();
        // Without angle or radius the cone shrinks to a line, and one fixed speed makes the
        // distance flown simply 10 m/s times the time.
        p.shape = ParticleShape.Cone; p.shapeAngle = 0; p.shapeRadius = 0;
        p.speedMin = p.speedMax = 10; p.lifetimeMin = p.lifetimeMax = 3;
        p.emissionRate = 0; p.playOnWake = false; p.collision = true;
        // Runs after the defaults above, so a test can override each of them, collision included.
        setup(p);
        var r = o.Add<Recorder>();
        o.SetActive(true);
        return (p, r);
    }

    static float FarthestZ(ParticleSystem p)
    {
        // With no particles this stays negative infinity, which passes a "less than" check; assert
        // the count first where that matters.
        float z = float.NegativeInfinity;
        for (int i = 0; i < p.ParticleCount; i++) { p.GetParticle(i, out var w, out _, out _); z = MathF.Max(z, w.Z); }
        return z;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Particles_strike_the_first_collider_of_the_mask_and_end_there(bool worldSpace)
    {
        using var host = new HeadlessHost(0.02f);
        Build.Box(new Vector3(0, 0, 2), new Vector3(4, 4, 0.2f), "trigger", trigger: true);
        Build.Box(new Vector3(0, 0, 3), new Vector3(4, 4, 0.2f), "masked out", layer: 8);
        // The box is 0.2 thick around z = 5, so the face that is struck lies at 4.9. From z = -1
        // that is 5.9 m, or about 0.59 s.
        var wall = Build.Box(new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f), "wall");
        // A local-space system on a moved, turned parent: the segment each particle travels is tested in world space.
        var (p, r) = Jet(p => { p.worldSpace = worldSpace; p.collisionMask = ~(1 << 8); }, new Vector3(0.5f, 0, -1), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        p.Emit(5);
        host.RunSeconds(0.8);   // 8 m of flight: through the trigger and the masked box, stopped by the wall
        Assert.Equal(5, r.Hits.Count);
        Assert.All(r.Hits, h => Assert.Same(wall, h.Hit.Collider));
        Assert.All(r.Hits, h => Assert.Equal(4.9f, h.Hit.Point.Z, 2));
        Assert.All(r.Hits, h => Assert.Equal(-1f, h.Hit.Normal.Z, 3));
        Assert.All(r.Hits, h => Assert.Equal(10f, h.Hit.Velocity.Z, 2));
        // Particles live 3 s, so an empty system after 0.8 s means the hits ended them and not
        // their age.
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Listeners_hear_at_most_the_cap_in_a_frame_while_every_particle_still_collides()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Box(new Vector3(0, 0, 1), new Vector3(4, 4, 0.2f), "wall");
        var (p, r) = Jet(p => { p.maxCollisionsPerFrame = 10; p.maxParticles = 100; });
        p.Emit(100);
        host.RunSeconds(0.3);
        Assert.Equal(10, r.Hits.Count);
        // The particles leave together at one speed and arrive in the same frame, so a single
        // frame's cap of 10 is also the total; the other 90 end unreported.
        Assert.Single(r.Hits.Select(h => h.Frame).Distinct());
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void A_bouncing_particle_loses_part_of_its_life_and_stays_on_its_side()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Box(new Vector3(0, 0, 1), new Vector3(4, 4, 0.2f), "wall");
        var (p, r) = Jet(p => { p.bounce = 0.5f; p.lifetimeLoss = 0.25f; p.lifetimeMin = p.lifetimeMax = 1; });
        p.Emit(1);
        host.RunSeconds(0.3);
        Assert.Single(r.Hits);
        // 0.3 s of age plus 0.25 s lost makes 0.55 s of a 1 s life.
        Assert.Equal(1, p.ParticleCount);
        Assert.True(FarthestZ(p) < 0.9f, $"the particle went through: z {FarthestZ(p)}");
        host.RunSeconds(0.5);   // 0.8 s of flight plus the 0.25 s lost: gone
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void A_listener_that_destroys_the_system_ends_the_delivery_quietly()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Box(new Vector3(0, 0, 1), new Vector3(4, 4, 0.2f), "wall");
        var (p, r) = Jet(p => { });
        r.DestroyOnHit = true;
        p.Emit(20);
        host.RunSeconds(0.3);
        // All 20 arrive in the same frame, yet the first call destroys the system, so the
        // remaining hits must not be delivered.
        Assert.Single(r.Hits);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void Without_collision_particles_fly_through()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Box(new Vector3(0, 0, 1), new Vector3(4, 4, 0.2f), "wall");
        var (p, r) = Jet(p => p.collision = false);
        p.Emit(3);
        host.RunSeconds(0.3);
        Assert.Empty(r.Hits);
        // 0.3 s at 10 m/s is 3 m, well behind the wall at 1; the 2.5 leaves room for a step or
        // two.
        Assert.True(FarthestZ(p) > 2.5f);
    }
}
