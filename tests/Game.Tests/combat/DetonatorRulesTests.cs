using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Weaponry;

namespace Fallow.Game.Tests.combat;

/// Detonators built in code: what the laser's beam measures, and who may walk into a wire or a volume.
public class DetonatorRulesTests
{
    /// A laser at the origin looking along +z, turned on a tenth of a second after it starts.
    static (LaserDetonator Laser, Func<int> Fired) Laser(CombatStage stage, float threshold = 0.25f)
    {
        var o = new SceneObject("Laser") { Layer = zu_Layer.IgnoreRaycast };
        o.SetActive(false);
        var laser = o.Add<LaserDetonator>();
        laser.delay = 0.1f;
        laser.threshold = threshold;
        laser.hitMask = new LayerMask(1 << zu_Layer.Default);
        // Its own trigger volume sits above the beam.
        var volume = o.Add<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0, 2, 0);
        int fired = 0;
        laser.onTrigger.AddListener(() => fired++);
        o.SetActive(true);
        return (laser, () => fired);
    }

    /// A box that moves as a body does (trigger volumes only see moving colliders), marked or not.
    static SceneObject Walker(CombatStage stage, Vector3 at, bool marked)
    {
        var o = stage.Box(marked ? "Marked" : "Unmarked", at, new Vector3(0.5f, 0.5f, 0.5f));
        o.Add<RigidBody>().IsKinematic = true;
        if (marked) o.Add<TargetMarker>();
        return o;
    }

    [Fact]
    public void A_beam_change_of_exactly_the_threshold_does_not_fire_and_a_little_more_does()
    {
        using var stage = new CombatStage();
        stage.Box("Wall", new Vector3(0, 0, 5.5f), Vector3.One);            // its face at 5 m
        var (laser, fired) = Laser(stage);
        stage.Run(0.3);
        Assert.Equal(5f, laser.previousDistance);
        var blocker = stage.Box("Blocker", new Vector3(0, 0, 5.25f), Vector3.One);   // its face at 4.75: exactly 0.25 shorter
        stage.Step(2);
        Assert.Equal(0, fired());
        blocker.Transform.Position = new Vector3(0, 0, 5.2f);                         // 0.3 shorter
        stage.Step(2);
        Assert.Equal(1, fired());
        blocker.Transform.Position = new Vector3(0, 0, 3f);
        stage.Step(2);
        Assert.Equal(1, fired());                                                     // once only
        Assert.Equal(new Vector3(0, 0, 2.5f), laser.Renderer.GetPosition(1));        // drawn on after firing
    }

    [Fact]
    public void A_beam_that_hit_nothing_at_turn_on_fires_on_the_first_thing_in_it_but_a_beam_that_loses_its_wall_does_not()
    {
        using (var stage = new CombatStage())
        {
            var (laser, fired) = Laser(stage);
            stage.Run(0.3);
            Assert.Equal(-1, laser.previousDistance);
            stage.Box("Crate", new Vector3(0, 0, 19), Vector3.One);
            stage.Step(2);
            Assert.Equal(1, fired());
        }
        using (var stage = new CombatStage())
        {
            var wall = stage.Box("Wall", new Vector3(0, 0, 5.5f), Vector3.One);
            var (laser, fired) = Laser(stage);
            stage.Run(0.3);
            wall.Transform.Position = new Vector3(30, 0, 5.5f);                     // the beam now hits nothing
            stage.Step(5);
            Assert.True(laser.isReady);
            Assert.Equal(0, fired());
        }
    }

    [Fact]
    public void An_unmarked_object_fires_the_laser_only_through_its_beam()
    {
        using (var stage = new CombatStage())
        {
            var (_, fired) = Laser(stage);
            var box = Walker(stage, new Vector3(0, 2, 0), marked: false);            // inside the laser's own volume
            stage.Run(0.3);
            Assert.Equal(0, fired());
            box.Transform.Position = new Vector3(0, 0, 3);                            // in the beam
            stage.Step(2);
            Assert.Equal(1, fired());
        }
        using (var stage = new CombatStage())
        {
            var (laser, fired) = Laser(stage);
            Walker(stage, new Vector3(0, 2, 0), marked: true);                        // a marked one needs no beam
            stage.Step(3);
            Assert.False(laser.isReady);
            Assert.Equal(1, fired());
        }
    }

    public enum Kind { Wire, Volume }

    /// A wire along x from the origin to 4 m, or a 2 m volume at 2 m; both blind for their first second.
    static Func<int> Detonator(CombatStage stage, Kind kind)
    {
        int fired = 0;
        var o = new SceneObject(kind.ToString());
        o.SetActive(false);
        if (kind == Kind.Wire)
        {
            var end = new SceneObject("End");
            end.Transform.Position = new Vector3(4, 0, 0);
            var wire = o.Add<WireDetonator>();
            wire.delay = 1;
            wire.target = end.Transform;
            wire.onTrigger.AddListener(() => fired++);
        }
        else
        {
            o.Transform.Position = new Vector3(2, 0, 0);
            var volume = o.Add<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(2, 2, 2);
            var detonator = o.Add<TriggerDetonator>();
            detonator.delay = 1;
            detonator.onTrigger.AddListener(() => fired++);
        }
        o.SetActive(true);
        return () => fired;
    }

    [Theory]
    [InlineData(Kind.Wire)]
    [InlineData(Kind.Volume)]
    public void Only_entering_counts_a_marked_object_already_inside_when_the_blind_time_ends_never_fires_and_an_unmarked_one_never_does(Kind kind)
    {
        using var stage = new CombatStage();
        var fired = Detonator(stage, kind);
        var inside = new Vector3(2, 0, 0);
        var outside = new Vector3(2, 0, 5);
        var marked = Walker(stage, inside, marked: true);
        var unmarked = Walker(stage, outside, marked: false);
        stage.Run(2);
        Assert.Equal(0, fired());                             // came in during the blind second and stayed
        unmarked.Transform.Position = inside;
        stage.Step(3);
        Assert.Equal(0, fired());
        marked.Transform.Position = outside;
        stage.Step(3);
        marked.Transform.Position = inside;
        stage.Step(3);
        Assert.Equal(1, fired());
        marked.Transform.Position = outside;
        stage.Step(3);
        marked.Transform.Position = inside;
        stage.Step(3);
        Assert.Equal(1, fired());                             // a second entry after firing does nothing
    }

    [Fact]
    public void The_wire_makes_its_trigger_along_the_whole_wire()
    {
        using var stage = new CombatStage();
        Detonator(stage, Kind.Wire);
        stage.Step();
        var wire = EngineObject.FindFirst<WireDetonator>()!;
        var trigger = wire.Transform.Find(WireDetonator.TriggerName)!;
        var capsule = trigger.Object.Get<CapsuleCollider>()!;
        Assert.True(capsule.IsTrigger);
        var (a, b, r) = capsule.WorldSegment();
        Assert.Equal(0.5f, r, 4);
        Assert.Equal(4f, Vector3.Distance(a, b) + 2 * r, 3);                   // end to end, the whole wire
        Assert.Equal(new Vector3(2, 0, 0), trigger.Position);
    }
}
