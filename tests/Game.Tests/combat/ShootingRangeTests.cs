/*
 * Plays the range in the loaded TestLevel1 and checks what a bullet does to the objects standing
 * there: dummy, crates, plate, sheet and wall. The nested Range class owns the game and records
 * each flight segment reported by the player's HitMaker. Its Fire method turns the shooting point,
 * clears the record and raises the bullet event, after which a test reads segments and health
 * directly. Time has to be run by hand with Step or Run where physics, sounds or lifetimes matter.
 * The last test shoots nothing and walks the player off a roof in a game of its own.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Input;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.SFX;

namespace Fallow.Game.Tests.combat;

/// The shooting range of the first location, shot at the way a firearm shoots: bullets raised on the event
/// hub from the range's shooting point and resolved by the player's shot resolver.
public class ShootingRangeTests
{
    /// <summary>
    /// Owns the loaded game and must be disposed with the test. From belongs to the level as first
    /// loaded, whereas At and Health look their objects up anew on each call and so still work
    /// after a reload.
    /// </summary>
    sealed class Range : IDisposable
    {
        public readonly TestGame Game = TestGame.Load("TestLevel1");
        public readonly Transform From;
        public readonly List<(Vector3 Origin, Vector3 Direction, float Distance, bool Secondary)> Segments = new();

        public Range()
        {
            From = Game.Find("ShootingRange/RangeShot").Transform;
            // One entry per straight piece of flight: a plain shot gives one, a shot that passes
            // through or glances off something gives another with Secondary set.
            Game.Player.Object.HitMaker!.OnMakeShoot += (o, d, s, secondary) => Segments.Add((o, d, s, secondary));
            Game.Step(2);
        }

        public Vector3 At(string path) => Game.Find("ShootingRange/" + path).Transform.Position;
        public DamageHandler Health(string path) => Game.Find("ShootingRange/" + path).Get<DamageHandler>()!;

        /// Turns the shooting point toward a place and fires one bullet from it.
        public void Fire(Bullet bullet, Vector3 at)
        {
            From.Rotation = Rotations.LookRotation(at - From.Position);
            // Cleared before firing, so Segments holds just the latest shot.
            Segments.Clear();
            // The shot is resolved inside this call; no step is needed before reading its segments
            // or the damage done.
            EventManager.Instance.OnFireBullet!(bullet, From);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Runs from 1 at the muzzle to 0.5 at full range, so a shot within range keeps at least half
    /// its damage.
    /// </summary>
    static readonly Curve Falloff = Curve.Linear(0, 1, 1, 0.5f);
    /// <summary>
    /// Damage 40, range 100, no dispersion and penetration power 30. With no dispersion the shot
    /// goes exactly where Fire aims it.
    /// </summary>
    static Bullet Rifle(int penetrations = 1, float force = 0) => new(40, 100, 0, Falloff, penetrations, 30, Curve.Constant(0, 1, 1), Curve.Constant(0, 1, force));

    [Fact]
    public void A_straight_shot_strikes_the_dummys_centre_and_costs_the_damage_times_the_falloff()
    {
        using var range = new Range();
        var dummy = range.Health("Dummy/Figure");
        range.Fire(Rifle(), range.At("Dummy/Figure"));
        var (origin, direction, distance, secondary) = Assert.Single(range.Segments);
        Assert.Equal(range.From.Position, origin);
        Assert.True(Vector3.Distance(range.From.Forward, direction) < 1e-5f, $"{direction}");
        Assert.Equal(7.75f, distance, 2);                         // the torso's face, less the sweep's radius
        // Worked through: 7.75 / 100 = 0.0775 of the range gives a falloff of about 0.961, so the
        // hit costs about 38.5 and leaves about 61.5.
        Assert.Equal(100 - 40 * Falloff.Evaluate(distance / 100), dummy.CurrentHealth, 3);
        Assert.Same(range.Game.Player.Object.Transform, dummy.Source);   // through the torso's relay: the player's target

        // The player's muzzle draws the shot as a tracer that leaves from the muzzle.
        var muzzle = range.Game.Player.Camera.Transform.Find("Muzzle")!;
        var tracer = Assert.Single(EngineObject.FindAll<Tracer>());
        Assert.Equal(muzzle.Position, tracer.Transform.Position);
    }

    [Fact]
    public void A_struck_crate_is_pushed_off_and_breaks_once_at_0_then_ignores_shots()
    {
        using var range = new Range();
        var crate = range.Health("CrateStack/Crate2");
        var before = crate.Transform.Position;
        range.Fire(Rifle(force: 25), before);
        Assert.True(crate.IsDead);
        // The push only shows as movement once physics has run, while the damage was already there
        // when Fire returned.
        range.Game.Step(10);
        var moved = crate.Transform.Position - before;
        var away = Vector3.Normalize(before - range.From.Position);
        Assert.True(Vector3.Dot(moved, away) > 0.1f, $"moved {moved}");
        Assert.Single(EngineObject.FindAll<zu_Debris>());           // its pieces, once

        // The broken crate still exists and has moved, so the second shot is aimed at its new
        // place. Neither its health nor the number of debris objects may change.
        float left = crate.CurrentHealth;
        range.Fire(Rifle(), crate.Transform.Position);
        Assert.Equal(left, crate.CurrentHealth);
        Assert.Single(EngineObject.FindAll<zu_Debris>());
    }

    [Fact]
    public void A_shot_through_the_plate_goes_on_weaker_and_one_without_penetrations_stops_there()
    {
        using var range = new Range();
        var crate = range.Health("PlateCrate");
        // With no penetrations allowed the plate ends the shot, so the crate behind it keeps its
        // full 30 for the second shot to start from.
        range.Fire(Rifle(penetrations: 0), range.At("BehindPlate"));
        Assert.False(Assert.Single(range.Segments).Secondary);
        Assert.Equal(30, crate.CurrentHealth);

        range.Fire(Rifle(), range.At("BehindPlate"));
        Assert.Equal(new[] { false, true }, range.Segments.Select(s => s.Secondary));
        Assert.True(Vector3.Distance(range.At("SteelPlate"), range.Segments[1].Origin) < 0.6f, $"continued from {range.Segments[1].Origin}");
        float taken = 30 - crate.CurrentHealth;
        // The lower bound is 0.2 × 40 = 8 times the smallest falloff, 0.5, which makes 4; the
        // upper bound is 20 with no falloff. The range is wide because the loss in the plate is
        // random.
        Assert.InRange(taken, 0.2f * 40 * 0.5f, 0.5f * 40);      // a fifth to a half of the damage, less its falloff
        // The source is the shooting point and not the plate from which the second segment set
        // out.
        Assert.Same(range.From, crate.Source);
        Assert.Equal(100, range.Health("Dummy/Figure").CurrentHealth);
    }

    [Fact]
    public void A_shot_glancing_off_the_sheet_still_names_the_shooting_point_as_its_source()
    {
        using var range = new Range();
        var crate = range.Health("SheetCrate");
        range.Fire(Rifle(), range.At("RicochetSheet"));
        Assert.Equal(new[] { false, true }, range.Segments.Select(s => s.Secondary));
        Assert.True(Vector3.Distance(range.At("RicochetSheet"), range.Segments[1].Origin) < 0.3f);   // where the sweep touched it
        Assert.True(crate.CurrentHealth < 30, "the ricochet missed the crate beside the sheet");
        Assert.Same(range.From, crate.Source);
    }

    [Fact]
    public void The_back_wall_shows_holes_from_the_pool_and_takes_them_back_after_their_lifetime()
    {
        using var range = new Range();
        var template = Assets.Load<Template>("Effects/BulletHole")!.Root;
        var wall = range.At("BackWall");
        // Passing true includes inactive decals, so a hole that has gone back to the pool is still
        // counted. The later check for two holes depends on this to tell reuse from a new copy.
        List<Decal> Holes() => EngineObject.FindAll<Decal>(true).Where(d => d.Prefab == template).ToList();
        range.Fire(Rifle(), wall + new Vector3(-0.15f, 0, -1.5f));
        var first = Assert.Single(Holes());
        range.Fire(Rifle(), wall + new Vector3(-0.15f, 0.3f, -1.8f));
        Assert.Equal(2, Holes().Count);
        // The search promises no order, so the second hole is found by ruling out the first; the
        // reuse check below needs to know which is which.
        var holes = new List<Decal> { first, Holes().Single(h => h != first) };   // in the order they were shot
        Assert.All(holes, h => Assert.True(h.Object.ActiveSelf));
        Assert.All(holes, h => Assert.Equal(-Vector3.UnitX, Vector3.Round(h.Transform.Forward)));

        // Runs just past the holes' lifetime, so both are switched off and back in the pool.
        range.Game.Run(10.2);
        Assert.All(holes, h => Assert.False(h.Object.ActiveSelf));
        Assert.Equal(template.Get<Decal>()!.readyCopies, SFXHitManager.PoolCount(template));   // these two back among the copies made ready at load
        range.Fire(Rifle(), wall + new Vector3(-0.15f, 0, 1));
        Assert.Equal(2, Holes().Count);                          // reused, not made anew
        Assert.True(holes[1].Object.ActiveSelf);                  // the last one returned comes out first
        Assert.False(holes[0].Object.ActiveSelf);
    }

    [Fact]
    public void A_level_loaded_again_has_its_bullet_holes_ready_and_the_pool_lets_go_of_the_last_levels()
    {
        using var range = new Range();
        var template = Assets.Load<Template>("Effects/BulletHole")!.Root;
        int ready = template.Get<Decal>()!.readyCopies;
        range.Fire(Rifle(), range.At("BackWall") + new Vector3(-0.15f, 0, -1.5f));
        // Two rounds, because copies left over from a destroyed level would add up with each
        // reload and push PoolHeld above the ready number.
        for (int i = 0; i < 2; i++)
        {
            range.Game.SaveAndReload();
            Assert.Equal(ready, SFXHitManager.PoolCount(template));
            Assert.Equal(ready, SFXHitManager.PoolHeld(template));   // none of the destroyed level's copies kept
        }
        // the reloaded level's shooting point: the fixture's is the first level's
        var from = range.Game.Find("ShootingRange/RangeShot").Transform;
        // Fire cannot be used here, as it would turn the shooting point of the destroyed level.
        from.Rotation = Rotations.LookRotation(range.At("BackWall") + new Vector3(-0.15f, 0, -1.5f) - from.Position);
        EventManager.Instance.OnFireBullet!(Rifle(), from);
        Assert.Single(EngineObject.FindAll<Decal>(true), d => d.Prefab == template && d.Object.ActiveInHierarchy);
        Assert.Equal(ready - 1, SFXHitManager.PoolCount(template));   // taken from the ready copies
    }

    [Fact]
    public void Two_hits_0_4_seconds_apart_make_one_damage_sound()
    {
        using var range = new Range();
        // Moves the clock to about 1 second, so the time stamped by the first hit can be
        // recognised by being above 0.9.
        range.Game.Run(1);
        var dummy = range.Health("Dummy/Figure");
        var sounds = AudioManager.Instance!;
        // At 10 damage, three hits take at most 30 of the dummy's 100, so it is alive for all of
        // them.
        var pistol = new Bullet(10, 50, 0, Falloff, 0, 0, null, null);
        range.Fire(pistol, range.At("Dummy/Figure"));
        float first = dummy.lastDamageSound;
        Assert.True(first > 0.9f);
        range.Game.Step();
        Assert.True(sounds.isPlaying(DamageHandler.DamageSoundName));
        range.Game.Run(0.4);
        range.Fire(pistol, range.At("Dummy/Figure"));
        Assert.Equal(first, dummy.lastDamageSound);              // the second hit is silent
        // The gap since the first sound is now about 0.6 seconds, beyond the half second during
        // which further hits are silent.
        range.Game.Run(0.2);
        range.Fire(pistol, range.At("Dummy/Figure"));
        Assert.True(dummy.lastDamageSound > first + 0.5f);
    }

    [Fact]
    public void Stepping_off_the_warehouse_roof_costs_health()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player.TeleportTo(game.Find("RoofEdge"));
        var health = game.Player.Object.DamageHandler!;
        game.Step(2).Hold(Key.W);
        // Grounded alone already holds on the roof, so the height is tested too; the wait gives up
        // after 4 seconds.
        Assert.True(game.RunUntil(() => player.Motor.Grounded && player.Position.Y < 0.2f, 4));
        game.Release(Key.W).Step();
        Assert.InRange(health.CurrentHealth, 80, 90);            // about 3 m: 100 × 0.225 × 0.65
        Assert.True(health.IsAlive);
    }
}
