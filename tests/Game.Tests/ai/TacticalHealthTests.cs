/*
 * Tests how damage travels from a hit box through its factor to a HealthScript, and how it turns a
 * friendly team hostile once enough points are tallied. Character builds a health with one hit box
 * per factor and shields at 0, so that hits show directly on a health of 100. Attackers come from
 * AIStage as targets of team 0, which starts out friendly to team 1, and the team table then shows
 * what the hits have changed.
 */
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

public class TacticalHealthTests
{
    /// A character of the team with a health and one hit box per factor.
    static (HealthScript Health, HitBox[] Boxes) Character(AIStage ai, int team, params float[] factors)
    {
        var root = new SceneObject("Character");
        // Stays inactive until the boxes hang below it, so that health and parts wake together
        // with their fields set.
        root.SetActive(false);
        var health = root.Add<HealthScript>();
        health.shields = 0;
        var target = root.Add<TargetScript>();
        target.myTeamID = team;
        health.myTargetScript = target;
        var boxes = new HitBox[factors.Length];
        for (int i = 0; i < factors.Length; i++)
        {
            var part = new SceneObject("Part" + i);
            part.Transform.SetParent(root.Transform, false);
            part.Add<BoxCollider>();
            boxes[i] = part.Add<HitBox>();
            boxes[i].damageMultiplyer = factors[i];
        }
        root.SetActive(true);
        ai.Stage.Step();
        return (health, boxes);
    }

    /// <summary>
    /// Health starts at 100. Without blocking, a hit wears down both in full: 30 takes 25 shields
    /// to 0 and health to 70. With blocking, just the 5 left over passes and gives 95, and a hit of
    /// 10 ends at the shields.
    /// </summary>
    [Theory]
    [InlineData(false, 25, 30, 0, 70)]
    [InlineData(true, 25, 30, 0, 95)]
    [InlineData(true, 25, 10, 15, 100)]
    [InlineData(false, 25, 10, 15, 90)]
    public void Shields_wear_down_or_block(bool blocking, float shields, float hit, float shieldsAfter, float healthAfter)
    {
        using var ai = new AIStage();
        var (health, _) = Character(ai, 1);
        health.shields = shields;
        health.shieldsBlockDamage = blocking;
        // Moved away from the full wait, so that the last check shows the hit has restarted it.
        health.currentTimeBeforeShieldRegen = -1;
        health.ReduceHealthAndShields(hit);
        Assert.Equal(shieldsAfter, health.shields, 3);
        Assert.Equal(healthAfter, health.health, 3);
        Assert.Equal(health.timeBeforeShieldRegen, health.currentTimeBeforeShieldRegen);
    }

    [Theory]
    [InlineData(new[] { 40f }, true)]
    [InlineData(new[] { 39f, 1f }, true)]          // the tally reaches exactly 40
    [InlineData(new[] { 39.5f }, false)]
    public void A_friendly_team_turns_hostile_at_exactly_40_points(float[] hits, bool hostile)
    {
        using var ai = new AIStage();
        var (health, boxes) = Character(ai, 1, 1);
        var attacker = ai.Target("Attacker", 0, new Vector3(5, 0, 0));
        foreach (var hit in hits) boxes[0].Damage(hit, 0, Vector3.Zero, attacker);
        Assert.Equal(hostile, TeamsInfo.Info.IsEnemy(0, 1));
        Assert.Equal(hostile, TargetScript.IsEnemies(attacker, health.myTargetScript!));
    }

    /// <summary>
    /// Both hit routes must drop such values before they reach the health or the tally. A NaN once
    /// added would stay in the tally and make later comparisons with 40 false, so the team could no
    /// longer turn hostile.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.PositiveInfinity)]
    public void Damage_that_is_not_finite_is_refused_and_the_tally_still_counts(float bad)
    {
        using var ai = new AIStage();
        var (health, boxes) = Character(ai, 1, 1);
        var attacker = ai.Target("Attacker", 0, new Vector3(5, 0, 0));
        boxes[0].Damage(bad, 0, Vector3.Zero, attacker);
        boxes[0].SingleHitBoxDamage(bad);
        Assert.Equal(100, health.health);
        Assert.False(health.IsDead);
        Assert.False(TeamsInfo.Info.IsEnemy(0, 1));
        boxes[0].Damage(40, 0, Vector3.Zero, attacker);
        Assert.True(TeamsInfo.Info.IsEnemy(0, 1));
        health.Damage(60);
        Assert.True(health.IsDead);
    }

    [Theory]
    [InlineData(false, true)]   // whole teams turn hostile
    [InlineData(true, false)]   // only this character takes the team as its enemy
    public void Forty_points_from_a_friendly_team_turn_it_hostile(bool allowedToBeKilled, bool teamsHostile)
    {
        using var ai = new AIStage();
        var (health, boxes) = Character(ai, 1, 1);
        health.isAllowedToBeKilled = allowedToBeKilled;
        var attacker = ai.Target("Attacker", 0, new Vector3(5, 0, 0));
        boxes[0].Damage(39, 0, Vector3.Zero, attacker);
        Assert.False(TargetScript.IsEnemies(attacker, health.myTargetScript!));
        // 39 stays below the 40 points and 2 more make 41. Health falls by the same 41 to 59, so
        // the hit that turns the team still does its damage.
        boxes[0].Damage(2, 0, Vector3.Zero, attacker);
        Assert.Equal(59, health.health, 3);
        Assert.Equal(teamsHostile, TeamsInfo.Info.IsEnemy(0, 1));
        Assert.Equal(!teamsHostile, health.myTargetScript!.IsPersonalEnemy(0));
        Assert.True(TargetScript.IsEnemies(attacker, health.myTargetScript!));
    }

    /// <summary>
    /// An explosion by this route counts five times, 10 becoming 50 with a factor of 1.
    /// </summary>
    [Theory]
    [InlineData(DamageInfo.DamageType.Bullet, 2f, 10f, 20f)]       // the factor applies once
    [InlineData(DamageInfo.DamageType.Bullet, 0.5f, 10f, 5f)]
    [InlineData(DamageInfo.DamageType.Explosion, 1f, 10f, 50f)]
    public void A_hit_through_the_damage_receiver_route_scales_by_the_part_once(DamageInfo.DamageType type, float factor, float amount, float taken)
    {
        using var ai = new AIStage();
        var (health, boxes) = Character(ai, 1, factor);
        ((IDamagable)boxes[0]).Damage(amount, null, type, null);
        Assert.Equal(100 - taken, health.health, 3);
        // A fresh character, so the first loss does not count here. ApplyDamage takes no damage
        // type, so the explosion row costs 10 on this route and not 50.
        var (other, otherBoxes) = Character(ai, 1, factor);
        otherBoxes[0].ApplyDamage(amount, 0, Vector3.Zero, null);
        Assert.Equal(100 - amount * factor, other.health, 3);
    }

    [Fact]
    public void Three_hit_boxes_of_single_hit_box_damage_in_one_frame_count_once()
    {
        using var ai = new AIStage();
        var (health, boxes) = Character(ai, 1, 1, 2, 0.5f);
        // The box hit first has factor 1, so the one hit that counts takes 10; the other two fall
        // in the same frame and are dropped.
        foreach (var box in boxes) box.SingleHitBoxDamage(10);
        Assert.Equal(90, health.health, 3);
        ai.Stage.Step(2);
        boxes[0].SingleHitBoxDamage(10);
        Assert.Equal(80, health.health, 3);
    }

    [Fact]
    public void A_dead_character_takes_no_more_damage_and_calls_its_hook_once()
    {
        using var ai = new AIStage();
        var (health, boxes) = Character(ai, 1, 1);
        int deaths = 0;
        health.onDeath.AddListener(() => deaths++);
        boxes[0].Damage(150, 0, Vector3.Zero, null);
        boxes[0].Damage(10, 0, Vector3.Zero, null);
        // After the hit of 150 health stands at 0 and not at -50, and neither a further hit nor a
        // kill order may fire onDeath again.
        health.TryKillAI(false);
        Assert.True(health.IsDead);
        Assert.Equal(0, health.health);
        Assert.Equal(1, deaths);
    }
}
