using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Turret;
using Fallow.Game.Weaponry;

namespace Fallow.Game.Tests.combat;

/// Turrets built in code: the reach of the gun, the provider's choice among marked targets, its trigger list
/// and its AI query, and the gun's start and stop hooks.
public class TurretRulesTests
{
    /// A turret of the team 2 (bandits) at the origin: a gun looking along +z and, under it, a provider with a 30 m sphere.
    sealed class Turret
    {
        public readonly StationaryGun Gun;
        public readonly TurretTargetProvider Provider;
        public int Starts, Stops, Fired;

        public Turret(Vector3? at = null)
        {
            var root = new SceneObject("Turret");
            root.Transform.Position = at ?? Vector3.Zero;
            root.SetActive(false);
            root.Add<TargetScript>().myTeamID = 2;
            var gunObject = new SceneObject("Gun");
            gunObject.Transform.SetParent(root.Transform, false);
            Gun = gunObject.Add<StationaryGun>();
            Gun.shootingRate = 10;
            Gun.bulletInfo = combat.Shots.Plain(damage: 1, range: 25);
            Gun.shootingMask = LayerMask.Everything;
            Gun.onStartShooting.AddListener(() => Starts++);
            Gun.onStopShooting.AddListener(() => Stops++);
            Gun.onShoot.AddListener((_, _, _, _) => Fired++);
            var sensor = new SceneObject("Sensor") { Layer = zu_Layer.IgnoreRaycast };
            sensor.Transform.SetParent(gunObject.Transform, false);
            var sphere = sensor.Add<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 30;
            Provider = sensor.Add<TurretTargetProvider>();
            Provider.visibilityBlockingMask = new LayerMask(1 << zu_Layer.Default);
            root.SetActive(true);
        }
    }

    /// A marked box that moves as a body does, so the provider's sphere sees it come and go; with a team when given.
    /// It stands on a layer that hides nothing from the turret: on a blocking layer it would hide itself.
    static TargetMarker Target(CombatStage stage, string name, Vector3 at, int? team = null)
    {
        var o = stage.Box(name, at, new Vector3(0.5f, 1.8f, 0.5f), layer: zu_Layer.Enemy);
        o.Add<RigidBody>().IsKinematic = true;
        if (team is int id) o.Add<TargetScript>().myTeamID = id;
        return o.Add<TargetMarker>();
    }

    [Theory]
    [InlineData(0f, 25f, true)]          // exactly at the range
    [InlineData(0f, 25.01f, false)]
    [InlineData(15f, 20f, true)]         // exactly at the cone's edge
    [InlineData(-15f, 20f, true)]
    [InlineData(15.1f, 20f, false)]
    [InlineData(180f, 5f, false)]        // behind the barrel
    public void The_gun_reaches_a_point_within_its_range_and_cone_boundaries_included(float degrees, float distance, bool inReach)
    {
        using var stage = new CombatStage();
        var turret = new Turret();
        var point = Vector3.Transform(new Vector3(0, 0, distance), Rotations.AngleAxis(degrees, Vector3.UnitY));
        Assert.Equal(inReach, turret.Gun.InReach(point));
    }

    [Fact]
    public void A_nearer_target_behind_a_wall_gives_way_to_a_farther_visible_one_until_the_wall_is_gone()
    {
        using var stage = new CombatStage();
        var turret = new Turret();
        var near = Target(stage, "Near", new Vector3(0, 0, 6));
        var far = Target(stage, "Far", new Vector3(-8, 0, 8));
        var wall = stage.Box("Wall", new Vector3(0, 0, 3), new Vector3(3, 3, 0.3f));
        stage.Step(3);
        Assert.Same(far, turret.Provider.GetNearestTarget());
        EngineObject.Destroy(wall);
        stage.Step(2);
        Assert.Same(near, turret.Provider.GetNearestTarget());
        // Equal distances: either one, but always one.
        far.Transform.Position = new Vector3(-6, 0, 0);
        stage.Step(2);
        Assert.Contains(turret.Provider.GetNearestTarget(), new[] { near, far });
    }

    [Fact]
    public void Leaving_the_cone_and_coming_back_stops_then_starts_firing_and_a_target_that_vanishes_gives_neither()
    {
        using var stage = new CombatStage();
        var turret = new Turret();
        var first = Target(stage, "First", new Vector3(0, 0, 10));
        stage.Run(0.35);
        Assert.Equal((1, 0), (turret.Starts, turret.Stops));
        Assert.True(turret.Gun.isShooting);
        Assert.InRange(turret.Fired, 3, 5);                   // ten a second
        first.Transform.Position = new Vector3(8, 0, 8);      // 45° off the barrel
        stage.Run(0.3);
        Assert.Equal((1, 1), (turret.Starts, turret.Stops));
        Assert.False(turret.Gun.isShooting);
        first.Transform.Position = new Vector3(0, 0, 10);
        stage.Run(0.3);
        Assert.Equal((2, 1), (turret.Starts, turret.Stops));

        EngineObject.Destroy(first.Object);                   // gone: neither hook, and the state stays
        stage.Run(0.3);
        Assert.Equal((2, 1), (turret.Starts, turret.Stops));
        Assert.Null(turret.Provider.GetNearestTarget());
        int shots = turret.Fired;
        Target(stage, "Second", new Vector3(1, 0, 12));
        stage.Run(0.3);
        Assert.True(turret.Fired > shots);                    // fires at once, without a new start
        Assert.Equal((2, 1), (turret.Starts, turret.Stops));
    }

    [Fact]
    public void Disabling_the_gun_stops_its_fire_and_enabling_it_starts_afresh()
    {
        using var stage = new CombatStage();
        var turret = new Turret();
        Target(stage, "Target", new Vector3(0, 0, 10));
        stage.Run(0.3);
        turret.Gun.Enabled = false;
        int shots = turret.Fired;
        stage.Run(0.5);
        Assert.Equal(shots, turret.Fired);
        turret.Gun.Enabled = true;
        stage.Run(0.3);
        Assert.True(turret.Fired > shots);
        Assert.Equal(2, turret.Starts);                       // the fresh routine starts with its flag clear
    }

    [Fact]
    public void A_target_of_a_team_the_table_does_not_list_is_no_enemy_in_the_trigger_list_nor_in_the_AI_query()
    {
        using var stage = new CombatStage();
        new SceneObject("AI").Add<ControllerScript>();
        var turret = new Turret();
        // Team 7 is in no entry of the relation table, team 0 is the enemy of the turret's team 2.
        var stranger = Target(stage, "Stranger", new Vector3(0, 0, 5), team: 7);
        var friend = Target(stage, "Friend", new Vector3(0, 0, 6), team: 2);
        stage.Run(0.5);
        Assert.Null(turret.Provider.GetNearestTarget());
        var enemy = Target(stage, "Enemy", new Vector3(0, 0, 8), team: 0);
        stage.Step(3);
        Assert.Same(enemy, turret.Provider.GetNearestTarget());

        // Out of the sphere's reach of triggers but within the AI query: only the enemy is added.
        foreach (var m in new[] { stranger, friend, enemy }) m.Object.Get<Collider>()!.Enabled = false;
        stage.Run(2);
        Assert.Equal(new[] { enemy }, turret.Provider.additionalTargets);
        Assert.Same(enemy, turret.Provider.GetNearestTarget());
    }

    public enum Gone { MovedOut, SwitchedOff, Destroyed, ColliderOff }

    [Theory]
    [InlineData(Gone.MovedOut)]
    [InlineData(Gone.SwitchedOff)]
    [InlineData(Gone.Destroyed)]
    [InlineData(Gone.ColliderOff)]
    public void A_marker_leaves_the_trigger_list_with_its_last_collider_however_it_goes(Gone how)
    {
        using var stage = new CombatStage();
        var turret = new Turret();
        var marker = Target(stage, "Target", new Vector3(0, 0, 10));
        var second = marker.Object.Add<SphereCollider>();
        stage.Step(2);
        Assert.Equal(new[] { marker }, turret.Provider.targets);
        second.Enabled = false;                               // one of its two colliders out: still listed
        stage.Step(2);
        Assert.Equal(new[] { marker }, turret.Provider.targets);
        switch (how)
        {
            case Gone.MovedOut: marker.Transform.Position = new Vector3(0, 0, 60); break;
            case Gone.SwitchedOff: marker.Object.SetActive(false); break;
            case Gone.Destroyed: EngineObject.Destroy(marker.Object); break;
            case Gone.ColliderOff: marker.Object.Get<BoxCollider>()!.Enabled = false; break;
        }
        stage.Step(2);
        Assert.Empty(turret.Provider.targets);
        Assert.Null(turret.Provider.GetNearestTarget());
    }

    [Fact]
    public void The_joints_turn_toward_the_target_and_the_idle_sweep_keeps_to_its_limits()
    {
        using var stage = new CombatStage();
        var turret = new Turret();
        var joint = turret.Gun.Object.Add<TurretJoint>();
        joint.forwardAxisScaller = 1;
        joint.rotationSpeed = 90;
        var target = Target(stage, "Target", new Vector3(10, 0, 0));
        stage.Run(1.5);
        Assert.True(Vector3.Distance(Vector3.UnitX, joint.Transform.Forward) < 0.02f, $"{joint.Transform.Forward}");

        EngineObject.Destroy(target.Object);
        var constraint = joint.Object.Add<TurretJointAngleConstraint>();
        constraint.minAngle = -40;
        constraint.maxAngle = 40;
        var idle = joint.Object.Add<TurretIdleController>();
        idle.minAngle = -30;
        idle.maxAngle = 30;
        float low = 0, high = 0;
        for (int i = 0; i < 240; i++)
        {
            stage.Step();
            low = MathF.Min(low, joint.Angle);
            high = MathF.Max(high, joint.Angle);
        }
        // It turns back only after passing a limit, by at most one frame's turn, and never past the constraint.
        Assert.InRange(high, 30, 30 + 90f / 60 + 1e-3f);
        Assert.InRange(low, -30 - 90f / 60 - 1e-3f, -30);
        joint.Enabled = false;
        float angle = joint.Angle;
        joint.Angle = 10;
        Assert.Equal(angle, joint.Angle);                      // ignored while disabled
    }
}
