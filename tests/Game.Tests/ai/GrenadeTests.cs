/*
 * Covers a grenade from throw to fuse, the blast's damage and push, and barrels that blow up when
 * hurt. The helpers build bare objects in code: a probe that notes the damage it takes, and a
 * grenade with a collider and a body. Most tests place these in an AIStage, step it so that the
 * scripts start, then trigger the event and step again to see its effects. The damage formula is
 * checked by itself, without a stage.
 */
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// Grenades, explosions and explosive barrels.
public class GrenadeTests
{
    /// <summary>
    /// Implements no damage interface, so a blast has to find Damage by its name and single float
    /// parameter; renaming it or changing its signature would leave the list empty.
    /// </summary>
    sealed class DamageProbe : Behaviour
    {
        public readonly List<float> taken = new();
        public void Damage(float amount) => taken.Add(amount);
    }

    /// <summary>
    /// The probe's centre is what counts: at 4 m it takes 40, the value of DamageAt(4), though its
    /// collider begins at 3.8 m.
    /// </summary>
    static DamageProbe Probe(Vector3 at)
    {
        var o = new SceneObject("Probe");
        o.Transform.Position = at;
        o.Add<SphereCollider>().Radius = 0.2f;
        return o.Add<DamageProbe>();
    }

    static SceneObject Grenade(Vector3 at)
    {
        var o = new SceneObject("Grenade");
        o.Transform.Position = at;
        o.Add<SphereCollider>().Radius = 0.05f;
        o.Add<RigidBody>().Mass = 0.4f;
        o.Add<GrenadeScript>();
        return o;
    }

    [Fact]
    public void A_throw_over_10_m_of_flat_ground_flies_about_1_428_s_at_about_9_9_and_lands_near_the_point()
    {
        // The figures are those of a 45° throw: speed is the root of 10 * 9.81, about 9.90, and
        // time is 10 / (9.90 * cos 45°), about 1.428 s.
        float v = GrenadeScript.LaunchSpeed(Vector3.Zero, new Vector3(10, 0, 0), -9.81f, out float t);
        Assert.Equal(1.428, t, 0.005);
        Assert.Equal(9.90, v, 0.01);

        using var ai = new AIStage();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(60, 1, 60);
        var g = Grenade(new Vector3(0, 0.2f, 0));
        ai.Stage.Step();
        // Gravity stays off until SetTarget launches the grenade, so it hangs where it was put.
        Assert.False(g.Get<RigidBody>()!.UseGravity);
        g.Get<GrenadeScript>()!.SetTarget(new Vector3(0, 0.2f, 10));
        // At 1.2 s of a 1.428 s flight the grenade should still be about 1.5 m up, far above the
        // 0.3 asked for below.
        ai.Stage.Run(1.2);
        var at = g.Transform.Position;
        Assert.True(at.Y > 0.3f, $"landed early at {at}");
        // Now 1.55 s in all, just past the landing; the 1.2 m of tolerance leaves room for it to
        // slide or bounce on.
        ai.Stage.Run(0.35);
        Assert.True(MathF.Abs(g.Transform.Position.Z - 10) < 1.2f, $"at {g.Transform.Position}");
    }

    [Fact]
    public void The_warning_reaches_characters_within_7_m_in_sight_with_the_radius_and_buffer_as_the_run()
    {
        using var ai = new AIStage();
        var near = ai.Target("Near", 1, new Vector3(5, 0, 0), brain: true);
        var hidden = ai.Target("Hidden", 1, new Vector3(-5, 0, 0), brain: true);
        var far = ai.Target("Far", 1, new Vector3(0, 0, 8), brain: true);
        var wall = new SceneObject("Wall");
        // Stands between the grenade and Hidden, who is as far away as Near, so only the line of
        // sight separates the two.
        wall.Transform.Position = new Vector3(-2, 1, 0);
        wall.Add<BoxCollider>().Size = new Vector3(0.3f, 3, 3);
        var g = Grenade(new Vector3(0, 0.5f, 0));
        // Kinematic, so the grenade stays put and the distances of 5 and 8 m hold.
        g.Get<RigidBody>()!.IsKinematic = true;
        ai.Stage.Step();

        var script = g.Get<GrenadeScript>()!;
        script.Warn();
        Assert.Same(g.Transform, near.Get<BaseScript>()!.transformToRunFrom);
        Assert.Equal(10, near.Get<BaseScript>()!.distToRunFromGrenades);
        Assert.Null(hidden.Get<BaseScript>()!.transformToRunFrom);
        Assert.Null(far.Get<BaseScript>()!.transformToRunFrom);

        // With no mesh to run on, the flight ends at once instead of heading for the world's origin.
        ai.Stage.Step(2);
        Assert.False(near.Get<BaseScript>()!.IsCurrentBehaviourOfType<RunAwayFromGrenade>());

        // Once only; at the fuse's end the grenade goes, and without an explosion says so.
        near.Get<BaseScript>()!.transformToRunFrom = null;
        // The field was cleared just before, so a second warning would show by filling it again.
        script.Warn();
        Assert.Null(near.Get<BaseScript>()!.transformToRunFrom);
        script.DetonateGrenade();
        ai.Stage.Step();
        Assert.True(g.IsDestroyed);
        Assert.Contains("No explosion object assigned to grenade!", combat.CombatStage.Warnings());
    }

    /// <summary>
    /// The cases fit 200 - 40 * distance, held at zero: 4 m gives 200 - 160 = 40, and 6 m would
    /// give -40 but yields 0.
    /// </summary>
    [Theory]
    [InlineData(4, 40)]
    [InlineData(1, 160)]
    [InlineData(0, 200)]
    [InlineData(6, 0)]
    public void Explosion_damage_falls_with_distance(float distance, float expected)
    {
        var e = new SceneObject("Blast").Add<ExplosionScript>();
        Assert.Equal(expected, e.DamageAt(distance), 3);
        // No stage is open here to clear up after the test, so the object is destroyed by hand.
        EngineObject.Destroy(e.Object);
    }

    [Fact]
    public void An_explosion_damages_what_it_reaches_unshielded_pushes_bodies_and_goes()
    {
        using var ai = new AIStage();
        var open = Probe(new Vector3(4, 0, 0));
        // Nearer than the open probe, so without the wall it would take 200 - 120 = 80, more than
        // the other.
        var shielded = Probe(new Vector3(-3, 0, 0));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(-1.5f, 0, 0);
        wall.Add<BoxCollider>().Size = new Vector3(0.3f, 3, 3);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 0, 2);
        crate.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = crate.Add<RigidBody>();
        // Without gravity the crate rests in the air, and any speed along Z must come from the
        // blast.
        body.UseGravity = false;
        ai.Stage.Step();

        var blast = new SceneObject("Blast").Add<ExplosionScript>();
        blast.explosionTime = 0.5f;
        ai.Stage.Step(3);
        // One entry, not several: three frames pass, yet the blast deals its damage a single time.
        Assert.Equal(new[] { 40f }, open.taken.Select(d => MathF.Round(d, 2)));
        Assert.Empty(shielded.taken);
        Assert.True(body.Velocity.Z > 0.1f, $"{body.Velocity}");
        ai.Stage.Run(0.7);
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void A_barrel_of_50_stands_a_hit_of_50_and_explodes_once_at_the_next_point()
    {
        using var ai = new AIStage();
        var template = new SceneObject("BarrelBlast");
        // Kept inactive so that it serves only as a pattern; the barrel has to make its own copy,
        // which the last check finds by its name.
        template.SetActive(false);
        var barrel = new SceneObject("Barrel").Add<ExplosiveBarrelScript>();
        barrel.explosion = template;
        ai.Stage.Step();
        // 50 points bring the barrel to exactly zero and it still stands; it takes one more to set
        // it off.
        barrel.Damage(50);
        Assert.False(barrel.exploded);
        barrel.Damage(1);
        Assert.True(barrel.exploded);
        // Hits the barrel again before the frame ends, while it still exists, to show that no
        // second blast is made.
        barrel.Damage(100);
        ai.Stage.Step();
        Assert.True(barrel.IsDestroyed);
        Assert.Single(EngineObject.FindAll<Transform>(includeInactive: true), t => t.Object.Name.StartsWith("BarrelBlast") && t.Object != template);
    }
}
