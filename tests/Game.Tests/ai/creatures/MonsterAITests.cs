using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.AI;
using Fallow.Game.Drelmak;
using Fallow.Game.Sensors;
using Fallow.Game.Tests.ai.sensors;

namespace Fallow.Game.Tests.ai.creatures;

/// Health that writes down every damage record.
public sealed class DamageLog : DamageHandler
{
    public readonly List<DamageInfo> Taken = new();
    public override void Damage(DamageInfo damageInfo) => Taken.Add(damageInfo);
}

public class MonsterAITests
{
    sealed class Field : IDisposable
    {
        public readonly CreatureStage Stage = new CreatureStage().Ground();
        public MonsterAI Monster = null!;
        public Decorations.Destructable Health = null!;
        public readonly List<Waypoint> Points = new();

        public Field(params Vector3[] waypoints)
        {
            foreach (var w in waypoints)
            {
                var o = new SceneObject("Waypoint");
                o.Transform.Position = w;
                Points.Add(o.Add<Waypoint>());
            }
        }

        public MonsterAI Spawn(Vector3 at, Action<MonsterAI>? setup = null)
        {
            var o = new SceneObject("Mutant");
            o.SetActive(false);
            o.Transform.Position = at;
            var t = o.Add<TargetScript>();
            t.myTeamID = 2;
            t.aiEnabled = true;
            o.Add<NavAgent>().agentTypeId = AgentTypes.Dog;
            Health = o.Add<Decorations.Destructable>();
            o.Add<DamageSensor>();
            var eye = new SceneObject("Eye");
            eye.Transform.SetParent(o.Transform, false);
            eye.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            eye.Add<VisualSensor>();
            Monster = o.Add<MonsterAI>();
            setup?.Invoke(Monster);
            o.SetActive(true);
            Stage.Step(2);
            return Monster;
        }

        /// An enemy with a visible body and health that logs its damage.
        public (VisualSensorDataProvider Eyes, DamageLog Health) Player(Vector3 at)
        {
            var t = Stage.AI.Target("Player", 1, at);
            var p = t.Object.Add<VisualSensorDataProvider>();
            p.visibilityPoints.Add(new Vector3(0, 0.5f, 0));
            return (p, t.Object.Add<DamageLog>());
        }

        public void Dispose() => Stage.Dispose();
    }

    [Theory]
    [InlineData(MonsterAI.WaypointMovementType.Circular, new[] { 1, 2, 0, 1, 2 })]
    [InlineData(MonsterAI.WaypointMovementType.PingPong, new[] { 1, 2, 1, 0, 1, 2 })]
    public void Ordered_patrols_start_at_the_second_waypoint(MonsterAI.WaypointMovementType type, int[] order)
    {
        using var f = new Field(new Vector3(-5, 0, 0), new Vector3(0, 0, 5), new Vector3(5, 0, 0));
        var m = f.Spawn(new Vector3(0, 0, -5), m => m.movementType = type);
        m.Enabled = false;
        m.currentWaypoint = 0;
        m.indexDirection = 1;
        m.localWaypoints.AddRange(f.Points);
        Assert.Equal(order, order.Select(_ => f.Points.IndexOf(m.GetNextWaypoint()!)).ToArray());

        // One waypoint: ping-pong stays on it.
        m.localWaypoints.RemoveRange(1, 2);
        m.movementType = MonsterAI.WaypointMovementType.PingPong;
        Assert.Same(f.Points[0], m.GetNextWaypoint());
        Assert.Same(f.Points[0], m.GetNextWaypoint());
    }

    [Fact]
    public void A_calm_patrol_walks_the_waypoints_in_circular_order()
    {
        using var f = new Field(new Vector3(-6, 0, 0), new Vector3(0, 0, 6), new Vector3(6, 0, 0));
        CreatureDice.Fixed = () => 0;
        var m = f.Spawn(new Vector3(-6, 0, 0), m => { m.movementType = MonsterAI.WaypointMovementType.Circular; m.localWaypoints.AddRange(f.Points); });
        var visits = new List<int>();
        f.Stage.AI.Stage.Host.RunUntil(() =>
        {
            for (int i = 0; i < 3; i++)
                if (Vector3.Distance(m.Transform.Position, f.Points[i].Transform.Position) <= 1.05f && (visits.Count == 0 || visits[^1] != i)) visits.Add(i);
            return visits.Count >= 4;
        }, 40);
        Assert.Equal(new[] { 0, 1, 2, 0 }, visits);
    }

    [Theory]
    // health 25 below the panic level 30: every event starts the flight; exactly 30: sight only
    [InlineData(25f, "sight", true)]
    [InlineData(25f, "sound", true)]
    [InlineData(25f, "damage", true)]
    [InlineData(30f, "sight", true)]
    [InlineData(30f, "sound", false)]
    [InlineData(30f, "damage", false)]
    public void Below_or_at_the_panic_level_the_monster_flees(float health, string sense, bool flees)
    {
        using var f = new Field(new Vector3(-6, 0, 0), new Vector3(20, 0, 0));
        CreatureDice.Fixed = () => 0;   // no hit pause
        var m = f.Spawn(Vector3.Zero);
        var (eyes, _) = f.Player(new Vector3(0, 0, 30));
        var ears = eyes.Object.Add<FixedVolume>();
        var attacker = eyes.Object.Add<DamageSensorDataProvider>();
        f.Health.HealthAmount = sense == "damage" ? health + 5 : health;
        switch (sense)
        {
            case "sight": m.OnBecomeVisible(eyes); break;
            case "sound": m.OnHearSomething(ears); break;
            default: f.Health.GetDamage(5, Vector3.Zero, attacker); break;
        }
        Assert.Equal(flees, m.runningAway);
        if (!flees) return;
        // It runs to the farthest waypoint, then patrols calmly again.
        Assert.True(f.Stage.AI.Stage.Host.RunUntil(() => !m.runningAway, 20));
        Assert.InRange(Vector3.Distance(m.Transform.Position, f.Points[1].Transform.Position), 0, 1);
    }

    [Fact]
    public void Seeing_the_player_it_chases_and_strikes_and_a_second_strike_within_the_cool_down_only_completes()
    {
        using var f = new Field(new Vector3(-6, 0, 0), new Vector3(20, 0, 0));
        CreatureDice.Fixed = () => 0.9f;   // no retreat after the strike
        var m = f.Spawn(Vector3.Zero);
        var (eyes, health) = f.Player(new Vector3(0, 0, 6));
        Assert.True(f.Stage.AI.Stage.Host.RunUntil(() => health.Taken.Count > 0, 10));
        Assert.Equal(DamageInfo.DamageType.Physical, health.Taken[0].Type);
        Assert.Same(m.Transform, health.Taken[0].Source);
        Assert.False(m.canAttack);

        bool completed = false;
        m.ApplyDamage(eyes, () => completed = true);
        Assert.True(completed);
        Assert.Single(health.Taken);
        // After the cool-down it strikes again.
        Assert.True(f.Stage.AI.Stage.Host.RunUntil(() => health.Taken.Count > 1, 6));
    }

    [Fact]
    public void Losing_sight_it_follows_the_live_position_for_2_s_then_goes_there_and_patrols()
    {
        using var f = new Field(new Vector3(-30, 0, 0));
        CreatureDice.Fixed = () => 0.9f;
        var m = f.Spawn(Vector3.Zero);
        var (eyes, _) = f.Player(new Vector3(0, 0, 20));
        m.visualSensor!.Enabled = false;   // the chase it would start on seeing the player again is tested apart
        m.OnBecomeInvisible(eyes);
        f.Stage.Run(1);
        eyes.Transform.Position = new Vector3(10, 0, 10);
        f.Stage.Step(2);
        Assert.Equal(new Vector3(10, 0, 10), m.agent!.Destination, new Vec3Tolerance(0.3f));
        f.Stage.Run(1.2);
        eyes.Transform.Position = new Vector3(-10, 0, 10);
        f.Stage.Step(2);
        // Past 2 s it no longer follows: it heads for where the player was then.
        Assert.Equal(new Vector3(10, 0, 10), m.agent!.Destination, new Vec3Tolerance(0.3f));
    }

    [Fact]
    public void Destroyed_it_stops_is_no_target_any_more_and_a_destruction_above_0_health_kills_too()
    {
        using var f = new Field(new Vector3(-6, 0, 0), new Vector3(6, 0, 0));
        CreatureDice.Fixed = () => 0.9f;
        var m = f.Spawn(Vector3.Zero);
        f.Health.GetDamage(100, Vector3.Zero, null);
        f.Stage.Step();
        Assert.False(m.Enabled);
        Assert.Null(m.Get<TargetScript>());
        Assert.False(m.agent!.Enabled);

        var other = f.Spawn(new Vector3(3, 0, 3));
        other.OnDestroyed(10, Vector3.Zero, null);
        f.Stage.Step();
        Assert.False(other.Enabled);
        Assert.False(other.agent!.Enabled);
    }
}

/// Compares points within a distance.
public sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    readonly float tolerance;
    public Vec3Tolerance(float tolerance) => this.tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
