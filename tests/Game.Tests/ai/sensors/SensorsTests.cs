/*
 * Checks what the AI senses take in and report: the player's loudness, hearing, sight, damage and
 * touch, and the point at which a destructible breaks. Most tests build a scene on their own
 * AIStage, attach listeners that collect what a sensor raises, step the stage and compare the
 * collected list with the expected one. FixedVolume replaces a computed loudness with a set one,
 * while Eyes and Body prepare the sight tests. Damage is reported inside the call that deals it,
 * so those checks need no step in between.
 */
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Sensors;

namespace Fallow.Game.Tests.ai.sensors;

/// An audio provider of a fixed loudness.
public sealed class FixedVolume : AudioSensorDataProvider
{
    /// <summary>
    /// Read at each GetVolume call, so a test can change the loudness between steps. The position
    /// is ignored, which keeps distance from altering the value.
    /// </summary>
    public float volume;
    public override float GetVolume(Vector3 position) => volume;
}

public class SensorsTests
{
    /// <summary>
    /// The last row is a sum: running at 5 m/s gives 10 at no distance and the shot adds 10, hence
    /// 20. In the row before it the player stands still, so only the shot's 10 counts.
    /// </summary>
    [Theory]
    // standing still, running 5 m/s at 5 m, running past the falloff; a shot adds 10 at any distance
    [InlineData(5f, 0f, false, 0f)]
    [InlineData(5f, 5f, false, 5f)]
    [InlineData(12f, 5f, false, 0f)]
    [InlineData(40f, 0f, true, 10f)]
    [InlineData(0f, 5f, true, 20f)]
    public void The_players_volume_falls_off_with_distance_but_a_shot_does_not(float distance, float speed, bool shooting, float expected)
    {
        using var ai = new AIStage();
        var p = new SceneObject("Player").Add<PlayerAudioSensorDataProvider>();
        p.wasShooting = shooting;
        Assert.Equal(expected, p.VolumeAt(distance, speed), 3);
        // No motor: silent.
        Assert.Equal(0, p.GetVolume(Vector3.Zero));
    }

    [Fact]
    public void A_shot_counts_in_its_own_frame_only()
    {
        using var ai = new AIStage();
        var o = new SceneObject("Player");
        var maker = o.Add<HitMaker>();
        var p = o.Add<PlayerAudioSensorDataProvider>();
        ai.Stage.Step();
        var hits = new List<bool>();
        p.hitMaker = maker;
        // Reading the flag inside the event shows that it is already up while the shot is being
        // made, not from the next frame on.
        maker.OnMakeShoot += (_, _, _, _) => hits.Add(p.wasShooting);
        maker.MakeShoot(combat.Shots.Plain(), ai.Stage.Muzzle(new Vector3(0, 1, 0), Vector3.UnitZ));
        Assert.Equal(new[] { true }, hits);
        Assert.Equal(20, p.VolumeAt(0, 5), 3);
        ai.Stage.Step();
        Assert.False(p.wasShooting);
    }

    [Fact]
    public void The_audio_sensor_hears_exactly_its_threshold_inside_its_volume_and_the_listener_not()
    {
        using var ai = new AIStage();
        var s = new SceneObject("Ears");
        var trigger = s.Add<SphereCollider>();
        trigger.Radius = 15;
        trigger.IsTrigger = true;
        var sensor = s.Add<AudioSensor>();
        var heard = new List<AudioSensorDataProvider>();
        sensor.OnDetected.AddListener(heard.Add);

        FixedVolume Source(string name, float volume, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.Add<SphereCollider>().Radius = 0.3f;
            // Trigger volumes only see moving colliders, so without a body the source would not
            // get into the sensor's list.
            o.Add<RigidBody>().IsKinematic = true;
            var f = o.Add<FixedVolume>();
            f.volume = volume;
            return f;
        }
        var loud = Source("Loud", 10, new Vector3(3, 0, 0));
        var quiet = Source("Quiet", 9.99f, new Vector3(-3, 0, 0));
        // Far louder than the threshold, but 30 m away from a trigger of 15 m, so only its place
        // can keep it out.
        Source("Outside", 100, new Vector3(30, 0, 0));
        ai.Stage.Run(1);
        // The quiet source is listed too: being inside the volume is enough for that, and loudness
        // is judged separately, where 10 passes and 9.99 does not.
        Assert.Equal(2, sensor.dataProviders.Count);
        Assert.Contains(loud, heard);
        Assert.DoesNotContain(quiet, heard);
        // The same source may be reported more than once in a second, so the check is on who was
        // heard, not how often.
        Assert.All(heard, h => Assert.Same(loud, h));

        // Destroyed providers drop out; the pass goes on with the rest.
        EngineObject.Destroy(loud.Object);
        heard.Clear();
        quiet.volume = 50;
        ai.Stage.Run(1);
        Assert.Single(sensor.dataProviders);
        Assert.Contains(quiet, heard);
    }

    [Fact]
    public void The_listener_skips_a_friend_hears_the_next_enemy_and_not_a_volume_of_exactly_5()
    {
        using var ai = new AIStage();
        var me = ai.Target("Me", 1, Vector3.Zero, brain: true);
        var ear = me.Object.Add<AIAudioListener>();
        var friend = ai.Target("Friend", 1, new Vector3(2, 0, 0));
        var enemy = ai.Target("Enemy", 2, new Vector3(-2, 0, 0));
        var f = friend.Object.Add<FixedVolume>();
        var e = enemy.Object.Add<FixedVolume>();
        f.volume = 50;
        e.volume = 5;
        // The friend comes first and is the louder one, so a pass that stopped at it, or accepted
        // it, would fail one of the two checks below.
        ear.providers.AddRange(new AudioSensorDataProvider[] { f, e });
        ai.Stage.Step(2);
        // The flag drops to false once a sound is taken up. True here means that neither the
        // friend's 50 nor the enemy's 5 counted; 5.01 then does.
        Assert.True(me.shouldReactToNewSound);
        e.volume = 5.01f;
        ai.Stage.Step();
        Assert.False(me.shouldReactToNewSound);
    }

    /// <summary>
    /// A watcher with a visual sensor on a child object. Both sensor events go into one list, as
    /// "+name" and "-name", so a test can check their order as well as their number.
    /// </summary>
    sealed class Eyes
    {
        public readonly VisualSensor Sensor;
        public readonly List<string> Events = new();

        public Eyes(AIStage ai, float radius = 10)
        {
            var me = ai.Target("Watcher", 1, new Vector3(0, 1, 0));
            var eye = new SceneObject("Eye");
            // With false the eye keeps its local position of zero and so sits at the watcher's own
            // place, 1 m up.
            eye.Transform.SetParent(me.Transform, false);
            Sensor = eye.Add<VisualSensor>();
            Sensor.radius = radius;
            Sensor.onBecomeVisible.AddListener(p => Events.Add("+" + p.Object.Name));
            Sensor.onBecomeInvisible.AddListener(p => Events.Add("-" + p.Object.Name));
        }
    }

    /// <summary>
    /// Makes a target on side 2, against the watcher's 1. The points are offsets from the body, and
    /// it is these that the sensor has to see.
    /// </summary>
    static VisualSensorDataProvider Body(AIStage ai, string name, Vector3 at, params Vector3[] points)
    {
        var t = ai.Target(name, 2, at);
        var p = t.Object.Add<VisualSensorDataProvider>();
        p.visibilityPoints.AddRange(points);
        return p;
    }

    [Fact]
    public void A_body_with_a_visible_and_a_hidden_point_is_visible_with_one_event_per_change()
    {
        using var ai = new AIStage();
        var eyes = new Eyes(ai);
        // The head shows over a low wall, the knees hide behind it.
        ai.Stage.Box("Wall", new Vector3(0, 0, 3), new Vector3(4, 1.2f, 0.2f));
        var body = Body(ai, "Body", new Vector3(0, 0, 6), new Vector3(0, 1.8f, 0), new Vector3(0, 0.3f, 0));
        ai.Stage.Step(3);
        Assert.Equal(new[] { "+Body" }, eyes.Events);
        Assert.Same(body, eyes.Sensor.GetVisible(0));
        // An index past the visible bodies gives null instead of throwing.
        Assert.Null(eyes.Sensor.GetVisible(1));

        // All hidden: one invisible event; back in view: one visible event.
        body.visibilityPoints.RemoveAt(0);
        ai.Stage.Step(3);
        body.visibilityPoints.Insert(0, new Vector3(0, 1.8f, 0));
        ai.Stage.Step(3);
        Assert.Equal(new[] { "+Body", "-Body", "+Body" }, eyes.Events);
    }

    /// <summary>
    /// The radius itself still counts. The body must stand at the sensor's height for this: from 0
    /// m up, a distance of 10 would really be about 10.05 and the first row would fail.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.01f, false)]
    public void A_target_at_the_radius_is_examined_one_beyond_is_not(float distance, bool seen)
    {
        using var ai = new AIStage();
        var eyes = new Eyes(ai);
        // The sensor sits 1 m up: the body stands at that height, its point at its origin.
        Body(ai, "Body", new Vector3(distance, 1, 0), Vector3.Zero);
        ai.Stage.Step(3);
        Assert.Equal(seen ? new[] { "+Body" } : Array.Empty<string>(), eyes.Events);
    }

    [Fact]
    public void A_body_that_leaves_the_radius_or_the_target_list_goes_out_of_view()
    {
        using var ai = new AIStage();
        var eyes = new Eyes(ai);
        var runner = Body(ai, "Runner", new Vector3(0, 1, 5), Vector3.Zero);
        var quitter = Body(ai, "Quitter", new Vector3(0, 1, -5), Vector3.Zero);
        ai.Stage.Step(2);
        runner.Transform.Position = new Vector3(0, 1, 20);
        // A negative priority takes the body off the target list while it still stands 5 m away in
        // plain view, so range plays no part in its loss.
        quitter.Get<TargetScript>()!.targetPriority = -1;
        ai.Stage.Step(2);
        Assert.Equal(new[] { "+Runner", "+Quitter", "-Runner", "-Quitter" }, eyes.Events);
        Assert.Equal(0, eyes.Sensor.VisibleCount);
        Assert.Empty(eyes.Sensor.potentiallyVisible);
    }

    [Fact]
    public void The_damage_sensor_reports_the_attackers_provider_and_the_touch_sensor_entries_once()
    {
        using var ai = new AIStage();
        var o = new SceneObject("Monster");
        var health = o.Add<Decorations.Destructable>();
        var sensor = o.Add<DamageSensor>();
        var got = new List<DamageSensorDataProvider?>();
        sensor.OnDamage.AddListener(got.Add);
        var attacker = new SceneObject("Attacker").Add<DamageSensorDataProvider>();
        health.GetDamage(10, Vector3.Zero, attacker);
        // An attacker without a provider is still reported, as null, so listeners must accept
        // null.
        health.GetDamage(10, Vector3.Zero, null);
        Assert.Equal(new DamageSensorDataProvider?[] { attacker, null }, got);
        Assert.Equal(80, health.HealthAmount);
        // A disabled sensor stays silent though the damage call is the same, so the count remains
        // 2.
        sensor.Enabled = false;
        health.GetDamage(10, Vector3.Zero, attacker);
        Assert.Equal(2, got.Count);

        var skin = new SceneObject("Skin");
        var volume = skin.Add<SphereCollider>();
        volume.Radius = 1;
        volume.IsTrigger = true;
        var touch = skin.Add<TouchSensor>();
        var log = new List<string>();
        touch.OnTouchStart.AddListener(p => log.Add("start"));
        touch.OnTouchEnd.AddListener(p => log.Add("end"));
        var toucher = new SceneObject("Toucher");
        toucher.Transform.Position = new Vector3(0.5f, 0, 0);
        toucher.Add<SphereCollider>().Radius = 0.3f;
        toucher.Add<RigidBody>().IsKinematic = true;
        toucher.Add<TouchSensorDataProvider>();
        // The toucher stays inside for three steps, yet only its entry is logged; moving it to 5 m
        // then gives the single end.
        ai.Stage.Step(3);
        toucher.Transform.Position = new Vector3(5, 0, 0);
        ai.Stage.Step(3);
        Assert.Equal(new[] { "start", "end" }, log);
    }

    [Theory]
    // 0.01 % of 100 and below destroys; above does not
    [InlineData(99.99f, true)]
    [InlineData(99.98f, false)]
    public void A_destructible_is_destroyed_from_a_hundredth_of_a_percent_down(float damage, bool destroyed)
    {
        using var ai = new AIStage();
        var health = new SceneObject("Crate").Add<Decorations.Destructable>();
        int count = 0;
        ((IDestroyable)health).OnDestroyed.AddListener((_, _, _) => count++);
        health.GetDamage(damage, Vector3.Zero, null);
        // The second hit tests both rows: a crate already broken must not raise the event again,
        // and one left with about 0.02 drops only to 0.019, still above the limit of 0.01.
        health.GetDamage(0.001f, Vector3.Zero, null);
        Assert.Equal(destroyed ? 1 : 0, count);
        Assert.Equal(destroyed, health.IsBroken);
    }
}
