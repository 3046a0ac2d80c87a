using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai.creatures;

public class SensorTests
{
    static SceneObject Watcher(CreatureStage stage, string name, Vector3 at) => stage.Creature(name, at, o =>
    {
        o.Add<TargetScript>().myTeamID = 2;
    }, typeof(Roam), typeof(Pounce), typeof(MonsterSensors));

    [Fact]
    public void A_rotated_zone_spreads_its_points_along_its_own_axes()
    {
        using var stage = new CreatureStage();
        var o = new SceneObject("Zone");
        o.Transform.Position = new Vector3(5, 1, -3);
        o.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var zone = o.Add<WanderZone>();
        zone.width = 4;
        zone.depth = 20;
        var points = Enumerable.Range(0, 400).Select(_ => zone.RandomPosition - o.Transform.Position).ToList();
        Assert.InRange(points.Max(p => p.X) - points.Min(p => p.X), 19, 20.01f);
        Assert.InRange(points.Max(p => p.Z) - points.Min(p => p.Z), 3.8f, 4.01f);
        Assert.All(points, p => Assert.Equal(0, p.Y, 4));

        var found = new List<WanderZone>();
        WanderZone.FillWithinRadius(new Vector3(5, 1, 47), 30, found);   // 50 m off: reach 20 + 30
        Assert.Single(found);
        found.Clear();
        WanderZone.FillWithinRadius(new Vector3(5, 1, 47.1f), 30, found);
        Assert.Empty(found);
    }

    [Fact]
    public void A_hidden_target_is_forgotten_at_the_41st_look_which_ends_the_attack_on_it()
    {
        using var stage = new CreatureStage();
        CreatureDice.Fixed = () => 1;   // the looks of the routine come late: the test looks by hand
        var dog = Watcher(stage, "Dog", Vector3.Zero);
        var host = dog.Get<Animal>()!;
        var sensors = dog.Get<MonsterSensors>()!;
        var prey = stage.Prey("Prey", 1, new Vector3(0, 0, 3));
        stage.AI.Target("Friend", 2, new Vector3(0, 0, 2));
        sensors.Look();
        Assert.Equal(1, sensors.TargetsCount);
        Assert.Same(prey.Record, sensors[0]);
        Assert.IsType<Pounce>(host.CurrentOverrideBehaviour);

        stage.AI.Stage.Box("Wall", new Vector3(0, 0, 1.5f), new Vector3(4, 4, 0.2f));
        stage.Step();
        for (int i = 1; i <= 40; i++) sensors.Look();
        Assert.True(sensors.IsAwareOf(prey.Record));
        sensors.Look();
        Assert.False(sensors.IsAwareOf(prey.Record));
        Assert.Null(host.CurrentOverrideBehaviour);
    }

    [Fact]
    public void Seeing_a_target_again_restarts_its_unseen_time()
    {
        using var stage = new CreatureStage();
        CreatureDice.Fixed = () => 1;
        var dog = Watcher(stage, "Dog", Vector3.Zero);
        var sensors = dog.Get<MonsterSensors>()!;
        var prey = stage.Prey("Prey", 1, new Vector3(0, 0, 3));
        sensors.Look();
        var wall = stage.AI.Stage.Box("Wall", new Vector3(0, 0, 1.5f), new Vector3(4, 4, 0.2f));
        stage.Step();
        for (int i = 0; i < 30; i++) sensors.Look();
        wall.SetActive(false);
        stage.Step();
        sensors.Look();                                      // seen again: the count starts over
        wall.SetActive(true);
        stage.Step();
        for (int i = 0; i < 40; i++) sensors.Look();
        Assert.True(sensors.IsAwareOf(prey.Record));
        sensors.Look();
        Assert.False(sensors.IsAwareOf(prey.Record));
    }

    [Fact]
    public void A_monster_that_sees_a_target_hands_it_to_monsters_within_12_m_which_attack_at_once()
    {
        using var stage = new CreatureStage();
        CreatureDice.Fixed = () => 1;
        var seer = Watcher(stage, "Seer", Vector3.Zero);
        var near = Watcher(stage, "Near", new Vector3(-12, 0, 0));
        var far = Watcher(stage, "Far", new Vector3(-12.1f, 0, 0.5f));
        var prey = stage.Prey("Prey", 1, new Vector3(3, 0, 0));
        seer.Get<MonsterSensors>()!.Look();
        Assert.True(near.Get<MonsterSensors>()!.IsAwareOf(prey.Record));
        Assert.IsType<Pounce>(near.Get<Animal>()!.CurrentOverrideBehaviour);
        Assert.Equal(0, far.Get<MonsterSensors>()!.TargetsCount);
        Assert.Null(far.Get<Animal>()!.CurrentOverrideBehaviour);
    }

    [Fact]
    public void A_leg_that_never_gets_a_path_gives_way_to_the_next_after_five_seconds()
    {
        using var stage = new CreatureStage();   // no navigation mesh: no leg ever gets a path
        CreatureDice.Fixed = () => Engine.GameTime.Now < 3 ? 0.9f : 0.1f;   // walk first, then run
        var dog = stage.Creature("Dog", Vector3.Zero, o => o.Get<MonsterWander>()!.wanderSpeed = new RangedFloat(0, 10, 1, 4),
            typeof(MonsterWander), typeof(NavAgent));
        var agent = dog.Get<NavAgent>()!;
        stage.Run(4.5);
        Assert.Equal(1, agent.speed);
        stage.Run(1);
        Assert.Equal(4, agent.speed);
    }
}

public class CreatureBodyTests
{
    [Theory]
    [InlineData(2.5f, 0.5f)]
    [InlineData(-2.5f, -0.5f)]
    public void The_speed_parameter_follows_the_agents_forward_speed(float speed, float parameter)
    {
        using var stage = new CreatureStage().Ground();
        var dog = EngineObject.Spawn(Engine.Resources.Assets.Load<Engine.Content.Template>("AI/Creatures/Dog")!.Root, Vector3.Zero, Quaternion.Identity);
        stage.Step();
        EngineObject.Destroy(dog.Get<MonsterWander>());
        var agent = dog.Get<NavAgent>()!;
        var animator = dog.GetInChildren<Engine.Animation.Animator>()!;
        for (int i = 0; i < 240; i++)
        {
            agent.Velocity = dog.Transform.Forward * speed;
            stage.Step();
        }
        Assert.Equal(parameter, animator.GetFloat("Speed"), 1);
    }

    [Fact]
    public void At_death_the_body_falls_loose_on_the_dead_layer_but_marked_colliders_keep_theirs()
    {
        using var stage = new CreatureStage();
        var root = new SceneObject("Beast");
        root.SetActive(false);
        SceneObject Limb(string name, bool keep)
        {
            var o = new SceneObject(name) { Layer = 3 };
            o.Transform.SetParent(root.Transform);
            o.Add<SphereCollider>();
            o.Add<RigidBody>();
            if (keep) o.Add<IgnoreCollider>();
            return o;
        }
        var leg = Limb("Leg", false);
        var tag = Limb("Tag", true);
        var field = new SceneObject("Field");
        field.Transform.SetParent(root.Transform);
        field.Add<SphereCollider>();
        field.Add<ViewField>();
        var controller = root.Add<AnimalAnimationController>();
        root.SetActive(true);
        stage.Step();
        Assert.Equal((25, 3, 15), (leg.Layer, tag.Layer, field.Layer));
        Assert.True(leg.Get<RigidBody>()!.IsKinematic);
        controller.OnDeath();
        Assert.Equal((0, 3, 15), (leg.Layer, tag.Layer, field.Layer));
        Assert.False(leg.Get<RigidBody>()!.IsKinematic);
        Assert.False(tag.Get<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void Idle_sounds_never_overlap_one_3_s_clip_with_0_to_5_s_of_silence_starts_every_3_to_8_s()
    {
        using var stage = new CreatureStage();
        var o = new SceneObject("Dog");
        o.SetActive(false);
        var source = o.Add<Engine.Audio.SoundSource>();
        source.PlayOnWake = false;
        var player = o.Add<AnimalIdleSoundPlayer>();
        var clip = new Engine.Audio.SoundClip("Growl", new float[44100 * 3]);
        player.clips.Add(clip);
        o.SetActive(true);
        var starts = new List<double>();
        bool was = false;
        for (int i = 0; i < 60 * 60; i++)
        {
            stage.Step();
            bool now = source.IsPlaying;
            if (now && !was) starts.Add(Engine.GameTime.Now);
            was = now;
        }
        Assert.True(starts.Count >= 7, $"only {starts.Count} sounds in a minute");
        foreach (var (a, b) in starts.Zip(starts.Skip(1))) Assert.InRange(b - a, 2.95, 8.05);
        player.OnDeath();
        Assert.False(player.Enabled);
        Assert.False(player.IsCallPending());
    }
}
