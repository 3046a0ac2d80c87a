/*
 * Drives the AI gun through bursts, volleys, reloads, held fire, saving, grenade throws and
 * projectiles. Shooter builds an armed character whose muzzle looks along +z, Body builds a
 * character with a hit box, and Aim points the one at the other. The tests then step the stage and
 * read two things: the gun's own counters and the times at which shots landed on the ShotProbe.
 * Settings must go in through Shooter's setUp action, because the gun works out its burst limits
 * from them when it wakes.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// A hit box stand-in: it names its character and notes when each shot lands.
public class ShotProbe : Behaviour, IDamagable, ITargetProvider
{
    public TargetScript? target;
    public readonly List<double> hits = new();
    public TargetScript? Target => target;
    /// <summary>
    /// Stays false however many rounds land, so the gun keeps a living target through a long run.
    /// </summary>
    public bool IsDead => false;
    /// <summary>
    /// Stores the time and not the amount, so one list gives both the number of shots and the gaps
    /// between them.
    /// </summary>
    public void Damage(float amount, Transform? source, DamageInfo.DamageType type, TargetScript? provider) => hits.Add(GameTime.Now);
}

/// <summary>
/// xUnit makes a new instance for each test and disposes it afterwards, so every test starts with
/// its own seeded draws.
/// </summary>
public class GunTests : IDisposable
{
    // The checks count the rounds that land: an unseeded spread now and then misses the box at 10 m.
    readonly SeededDraws draws = new();

    public void Dispose() => draws.Dispose();

    /// <summary>
    /// Body puts its box on this layer whatever the team; a test that needs a friend's box on the
    /// friend layer has to change it itself.
    /// </summary>
    const int BoxLayer = zu_Layer.EnemyHitBox;

    /// A character of the team at the point whose box (on a hit-box layer, 1.5 m up) takes the shots.
    static ShotProbe Body(AIStage ai, string name, int team, Vector3 at)
    {
        var t = ai.Target(name, team, at);
        var box = new SceneObject(name + "Box") { Layer = BoxLayer };
        // As a child the box follows its character, so moving the character's transform moves the
        // hit box too.
        box.Transform.SetParent(t.Transform, false);
        box.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        box.Add<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var probe = box.Add<ShotProbe>();
        probe.target = t;
        return probe;
    }

    /// A team-1 shooter at the origin whose muzzle, 1.5 m up, looks along +z; woken after `setUp`.
    static GunScript Shooter(AIStage ai, Action<GunScript>? setUp = null)
    {
        var o = new SceneObject("Shooter");
        // Held inactive until all is wired: woken earlier, the gun would take its limits from the
        // default settings.
        o.SetActive(false);
        var brain = o.Add<BaseScript>();
        brain.myAIType = BaseScript.AIType.Custom;
        brain.myIdleBehaviour = BaseScript.IdleBehaviour.Custom;
        o.Add<TargetScript>().myTeamID = 1;
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(o.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var gun = o.Add<GunScript>();
        gun.bulletSpawn = muzzle.Transform;
        gun.bulletObject = new SceneObject("Round");
        gun.bulletInfo = new Bullet(1, 40, 0, null, 0, 0, null, null);
        gun.targetMask = new LayerMask((1 << zu_Layer.EnemyHitBox) | (1 << zu_Layer.FriendHitBox));
        // The trailing 1 adds layer 0 to the two hit-box layers, so plain geometry can block the
        // line of fire as well.
        gun.checkMask = gun.shootingMask = new LayerMask(gun.targetMask.Value | 1);
        gun.shotsPerBurst = 3;
        // Three rounds a volley at three a burst make exactly one burst, which lets tests expect
        // three hits.
        gun.minRoundsPerVolley = gun.maxRoundsPerVolley = 3;
        gun.reloadTime = 1;
        setUp?.Invoke(gun);
        brain.gunScript = gun;
        o.SetActive(true);
        // One frame lets the scripts start before a test assigns a target, so its clock begins
        // with a gun that is ready.
        ai.Stage.Step();
        return gun;
    }

    /// <summary>
    /// Hands over both the character's root and the box 1.5 m above it, level with the muzzle.
    /// </summary>
    static void Aim(GunScript gun, ShotProbe at) => gun.AssignTarget(at.target!.Transform, at.Transform);

    [Fact]
    public void The_shots_of_a_burst_leave_one_interval_apart()
    {
        using var ai = new AIStage();
        var enemy = Body(ai, "Enemy", 2, new Vector3(0, 0, 10));
        var gun = Shooter(ai);
        // Read just before aiming; the first shot is expected a whole interval after this, not at
        // once.
        double start = GameTime.Now;
        Aim(gun, enemy);
        Assert.True(ai.Stage.Host.RunUntil(() => enemy.hits.Count == 3, 1));
        var at = enemy.hits.Select(h => h - start).ToArray();
        // 12 a second: about 0.083, 0.167 and 0.25 s into the burst, a frame (1/60 s) either way.
        for (int i = 0; i < 3; i++) Assert.InRange(at[i], (i + 1) / 12.0 - 0.02, (i + 1) / 12.0 + 0.035);
        // An interval is 5 frames of 1/60 s, and 0.02 s allows one frame either way. Checking the
        // gaps as well catches two shots bunched together that would each still fit its own
        // window.
        Assert.All(at.Zip(at.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 1 / 12.0 - 0.02, 1 / 12.0 + 0.02));
    }

    [Fact]
    public void Rounds_1_to_10_at_3_a_burst_give_volleys_of_0_to_2_bursts()
    {
        using var ai = new AIStage();
        var enemy = Body(ai, "Enemy", 2, new Vector3(0, 0, 10));
        var gun = Shooter(ai, g =>
        {
            g.minRoundsPerVolley = 1;
            g.maxRoundsPerVolley = 10;
            // Large enough that no reload breaks into the 2400 frames, which are 40 s of play.
            g.bulletsUntilReload = 1000;
        });
        // Rounds are divided by the burst size and rounded down: 1 / 3 gives 0 and 10 / 3 gives 3.
        // The upper limit is exclusive when a volley is drawn, so 0, 1 or 2 bursts come out and
        // nine shots never do.
        Assert.Equal((0, 3), (gun.minBurstsPerVolley, gun.maxBurstsPerVolley));
        Aim(gun, enemy);
        // Shots counted from each start of firing to its end; a volley that fires nothing ends where it starts.
        var volleys = new List<int>();
        bool firing = false;
        int from = 0;
        for (int frame = 0; frame < 2400; frame++)
        {
            ai.Stage.Step();
            // Only a change of isFiring matters: its rise marks the hit count, its fall records
            // how many landed since.
            if (gun.isFiring == firing) continue;
            firing = gun.isFiring;
            if (firing) from = enemy.hits.Count;
            else volleys.Add(enemy.hits.Count - from);
        }
        // The check of all volleys would pass on an empty list, so a minimum number is asked for
        // first, and at least one volley that fired after it.
        Assert.True(volleys.Count >= 5, $"{volleys.Count} volleys");
        Assert.All(volleys, n => Assert.True(n is 0 or 3 or 6, $"{n} shots in a volley"));
        Assert.Contains(volleys, n => n > 0);
    }

    [Fact]
    public void Two_rounds_left_cap_a_volley_of_5_bursts_and_the_gun_reloads_after_the_magazine()
    {
        using var ai = new AIStage();
        var enemy = Body(ai, "Enemy", 2, new Vector3(0, 0, 10));
        var gun = Shooter(ai, g =>
        {
            // 15 rounds at 3 a burst are 5 bursts, but the magazine of 2 ends even the first burst
            // one shot early.
            g.minRoundsPerVolley = g.maxRoundsPerVolley = 15;
            g.bulletsUntilReload = 2;
            g.reloadTime = 3;
        });
        Aim(gun, enemy);
        Assert.True(ai.Stage.Host.RunUntil(() => gun.isReloading, 2));
        Assert.Equal(2, enemy.hits.Count);
        Assert.Equal(0, gun.currentBulletsUntilReload);
        // Just longer than the 3 s reload, so the full magazine is read before another volley
        // draws on it.
        ai.Stage.Run(3.1);
        Assert.False(gun.isReloading);
        Assert.Equal(2, gun.currentBulletsUntilReload);
    }

    [Fact]
    public void A_friend_first_in_the_line_of_fire_holds_the_burst_until_it_steps_aside()
    {
        using var ai = new AIStage();
        var enemy = Body(ai, "Enemy", 2, new Vector3(0, 0, 10));
        var friend = Body(ai, "Friend", 1, new Vector3(0, 0, 4));
        // Moves the friend's box from the enemy layer, where Body put it, to the friend layer,
        // which is also in the gun's masks.
        friend.Object.Layer = zu_Layer.FriendHitBox;
        var gun = Shooter(ai);
        Aim(gun, enemy);
        // A free burst is over in about 0.25 s, so an empty hit list after a whole second means it
        // was held.
        ai.Stage.Run(1);
        Assert.False(gun.CanShoot);
        Assert.Empty(enemy.hits);
        Assert.Empty(friend.hits);
        Assert.Equal(1, gun.currentRoundsPerVolley);   // the burst waits, not used up

        // The friend is now 3 m to the side with a box 0.6 m wide, and the line to the enemy is
        // clear.
        friend.target!.Transform.Position = new Vector3(3, 0, 4);
        ai.Stage.Run(0.5);
        Assert.Equal(3, enemy.hits.Count);
    }

    [Fact]
    public void A_target_beyond_the_fire_range_gets_no_new_volley_and_a_wall_skips_the_burst()
    {
        using var ai = new AIStage();
        // Has to stay beyond the gun's default fire range, which Shooter does not set.
        var far = Body(ai, "Far", 2, new Vector3(0, 0, 45));
        var gun = Shooter(ai);
        Aim(gun, far);
        ai.Stage.Run(2);
        Assert.Empty(far.hits);
        // Despite its name the field counts bursts, and zero shows that no volley was begun, not
        // merely that shots missed.
        Assert.Equal(0, gun.currentRoundsPerVolley);

        var near = Body(ai, "Near", 2, new Vector3(0, 0, 10));
        ai.Stage.Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(4, 4, 0.2f));
        ai.Stage.Run(3.5);   // past the pause
        Aim(gun, near);
        ai.Stage.Run(2);
        Assert.Empty(near.hits);
        // The magazine is still full: a burst skipped because of the wall uses no rounds.
        Assert.Equal(60, gun.currentBulletsUntilReload);
    }

    [Fact]
    public void Without_a_bullet_object_the_gun_warns_each_frame_and_never_fires()
    {
        using var ai = new AIStage();
        var enemy = Body(ai, "Enemy", 2, new Vector3(0, 0, 10));
        var gun = Shooter(ai, g => g.bulletObject = null);
        Aim(gun, enemy);
        ai.Stage.Step(5);
        Assert.Empty(enemy.hits);
        // One warning for each of the 5 frames stepped here; the frame inside Shooter adds none,
        // as the gun had no target yet.
        Assert.Equal(5, CombatStageWarnings("Can't fire because there is no bullet object selected!"));
    }

    static int CombatStageWarnings(string text) => combat.CombatStage.Warnings().Count(w => w == text);

    public class HandlerProbe : WeaponStateHandler
    {
        public int updates;
        /// <summary>
        /// Counts only the immediate updates and does not call the base, so no real weapon model is
        /// needed.
        /// </summary>
        public override void UpdateWeaponState(bool immediately) { if (immediately) updates++; }
    }

    [Fact]
    public void A_gun_saved_at_rest_comes_back_at_rest_and_updates_the_weapon_model_at_once()
    {
        using var ai = new AIStage();
        var model = new SceneObject("Model");
        var handler = model.Add<HandlerProbe>();
        // The animator sits on the same object as the handler and is the only tie the test makes
        // from the gun to the model.
        var gun = Shooter(ai, g => g.Object.Add<AnimationScript>().animator = model.Add<Engine.Animation.Animator>());
        // Shows the gun is not at rest beforehand, so the checks after Restore cannot pass by
        // default.
        Assert.False(((GunScript.GunState)gun.GetState()!).isInIdle);
        gun.Restore(new GunScript.GunState { isInIdle = true });
        Assert.True(gun.IsRawIdle);
        Assert.Equal(1, handler.updates);
        Assert.True(gun.IsIdle);
        gun.myAIBaseScript!.StartEngage();
        Assert.False(gun.IsIdle);   // at rest, but not while fighting
    }

    /// <summary>
    /// Only the first case meets every condition; each of the others breaks a single one, the
    /// distance or the angle.
    /// </summary>
    [Theory]
    [InlineData(20, 0, true)]    // in the window, ahead
    [InlineData(5, 0, false)]    // too close
    [InlineData(20, 90, false)]  // outside the 20° half-cone
    public void A_secondary_throw_needs_the_chance_the_window_the_cone_and_the_wait(float distance, float bearing, bool throws)
    {
        using var ai = new AIStage();
        var gun = Shooter(ai, g =>
        {
            // Odds of 1 take chance out of it, leaving distance and bearing to decide.
            g.oddsToSecondaryFire = 1;
            g.secondaryFireObject = new SceneObject("Grenade");
        });
        ai.Stage.Step(31);   // the first throw waits 30 frames
        float rad = bearing * MathF.PI / 180;
        // Bearing is measured from the muzzle's +z: 0 puts the point straight ahead, 90 puts it
        // out along +x. Setting the last seen position by hand stands in for sighting a target.
        gun.lastPosTargetSeen = gun.bulletSpawn!.Position + new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * distance;
        gun.FireOneGrenade();
        Assert.Equal(throws, gun.myAIBaseScript!.currentBehaviour is ThrowGrenade);
        // A throw uses up the permission until the wait is over, while a refused one leaves it in
        // place.
        Assert.Equal(!throws, gun.canThrowGrenade);
        if (!throws) return;
        Assert.Same(gun.secondaryFireObject, gun.myAIBaseScript.grenadePrefab);
        ai.Stage.Run(4.1);
        Assert.True(gun.canThrowGrenade);
    }

    [Fact]
    public void A_projectile_flies_only_once_started_and_damages_what_it_hits_unless_it_is_friendly()
    {
        using var ai = new AIStage();
        var enemy = Body(ai, "Enemy", 2, new Vector3(0, 0, 10));
        var friend = Body(ai, "Friend", 1, new Vector3(5, 0, 10));
        // The friend's box stays on the enemy layer, which the projectile's mask includes, so only
        // this tag can spare it.
        friend.Object.Tag = "Friendly";
        BulletScript Projectile(Vector3 from)
        {
            var o = new SceneObject("Projectile");
            o.Transform.Position = from;
            var b = o.Add<BulletScript>();
            b.speed = 60;
            b.layerMask = new LayerMask(1 << BoxLayer);
            b.friendlyTag = "Friendly";
            return b;
        }
        var idle = Projectile(new Vector3(0, 1.5f, 0));
        // Starts from the same point as idle, so that Init is all that tells the two apart.
        var aimed = Projectile(new Vector3(0, 1.5f, 0));
        var atFriend = Projectile(new Vector3(5, 1.5f, 0));
        var gunner = ai.Target("Gunner", 1, Vector3.Zero);   // a projectile flies while its creator exists
        aimed.Init(gunner);
        atFriend.Init(gunner);
        // At 60 m/s this is 30 m of flight, well past the boxes at 10 m.
        ai.Stage.Run(0.5);
        Assert.Equal(new Vector3(0, 1.5f, 0), idle.Transform.Position);
        Assert.Single(enemy.hits);
        Assert.Empty(friend.hits);
        // After its hit the projectile is first only disabled; its object goes later, by the time
        // 1.1 s have passed.
        Assert.False(aimed.Enabled);
        ai.Stage.Run(0.6);
        Assert.True(aimed.IsDestroyed);
    }
}
