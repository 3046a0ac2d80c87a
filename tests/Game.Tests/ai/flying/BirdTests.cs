/*
 * Drives birds on a BirdStage through flying around, landing on a perch, changing zone and being
 * scared off. Most tests build a field and a perch, add a bird with the Bird helper, force an
 * override behaviour on its Animal host, and then watch CurrentOverrideBehaviour, the perch's
 * UsedBy and the animator's "Is flying" flag. Zone passes are run by hand here, so a bird knows
 * its zone only after a pass has followed its creation. The last test flies the separate, simple
 * Bird component instead.
 */
using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.ai.flying;

public class BirdTests
{
    // A zone whose ground box (y -1..1) holds the perch and whose flying box spans y 6..14, x and z -10..10.
    static FlyableNavigationZone Field(BirdStage stage, Vector3 at, string name = "Field", bool start = true)
        => stage.Zone(name, at, Vector3.Zero, new(20, 2, 20), new(0, 10, 0), new(20, 8, 20), start: start);

    /// <summary>
    /// Runs one zone pass before returning, so the bird's finder has its zone by the time a test
    /// starts a behaviour that needs one.
    /// </summary>
    static (SceneObject Bird, Animal Host) Bird(BirdStage stage, Vector3 at, Action<SceneObject>? setup = null)
    {
        var o = stage.Bird("Bird", at, setup);
        ZoneWorker.RunPass();
        return (o, o.Get<Animal>()!);
    }

    /// <summary>
    /// Forces a landing and waits for it to finish. The perch must be claimed within the override
    /// call itself, before the bird arrives, and the bird must end exactly on the perch with its
    /// flying flag down. A landing that takes more than 10 s fails.
    /// </summary>
    static void Perch(BirdStage stage, Animal host, BirdTarget perch)
    {
        host.OverrideBehaviour<FlyToPlace>(true);
        Assert.True(perch.UsedBy == host);
        var land = host.Get<FlyToPlace>()!;
        Assert.True(stage.Creatures.AI.Stage.Host.RunUntil(() => land.state == FlyToPlace.State.Finished, 10));
        Assert.Equal(perch.Transform.Position, host.Transform.Position);
        Assert.False(host.Get<Animator>()!.GetBool("Is flying"));
    }

    [Fact]
    public void At_night_the_second_new_point_starts_landing_wherever_the_bird_is()
    {
        using var stage = new BirdStage();
        // Two o'clock is night. The bird below gets a chance of 0 to check for a place, so the
        // landing it starts is owed to the hour and not to a draw.
        stage.Clock(2);
        stage.Perch("Rail", Vector3.Zero);
        Field(stage, Vector3.Zero);
        // below the flying box, within the ground box's reach
        var (bird, host) = Bird(stage, new(0, 1, 0), o => o.Get<FlyingAroundBirdBehaviour>()!.chanceToCheckPlace = 0);
        var around = bird.Get<FlyingAroundBirdBehaviour>()!;
        host.FinishBehaviour();
        // The first new point only sets canChangeBehaviour and leaves the bird without an
        // override; the UpdateTarget call below is the second one and starts the landing.
        around.ContinueBehaviour(host, null);
        Assert.True(around.canChangeBehaviour);
        Assert.Null(host.CurrentOverrideBehaviour);
        around.UpdateTarget();
        Assert.IsType<FlyToPlace>(host.CurrentOverrideBehaviour);
    }

    [Fact]
    public void A_bird_perched_at_dusk_stays_until_day_and_a_repeller_sends_it_off_at_once()
    {
        using var stage = new BirdStage();
        var clock = stage.Clock(22);
        var perch = stage.Perch("Rail", Vector3.Zero);
        Field(stage, Vector3.Zero);
        var (bird, host) = Bird(stage, new(0, 8, 0));
        Perch(stage, host, perch);
        // The clock's speed is 0, so it is still 22 o'clock after these 40 s and only
        // AddTimeAmount can bring the day.
        stage.Run(40);
        Assert.IsType<FlyToPlace>(host.CurrentOverrideBehaviour);
        // 22 plus 10 hours gives 8 in the morning. The bird then has 16 s to leave, and leaving
        // must free the perch and switch the flying-around behaviour back on.
        clock.AddTimeAmount(10 * TimeCounter.SecondsInHour);
        Assert.True(stage.Creatures.AI.Stage.Host.RunUntil(() => host.CurrentOverrideBehaviour == null, 16));
        Assert.True(perch.UsedBy == null);
        Assert.True(host.Get<FlyingAroundBirdBehaviour>()!.Enabled);

        clock.AddTimeAmount(14 * TimeCounter.SecondsInHour);   // night again
        Perch(stage, host, perch);
        // 5.5 m from the perch is inside the 6 m within which a repeller counts as near, so the
        // bird has to leave within two frames although it is night.
        var repeller = stage.Repeller(new(0, 0, 5.5f));
        stage.Step(2);
        Assert.Null(host.CurrentOverrideBehaviour);
        Assert.True(perch.UsedBy == null);
    }

    [Fact]
    public void Without_a_free_perch_landing_turns_into_a_zone_change_which_ends_at_once_without_a_neighbour()
    {
        using var stage = new BirdStage();
        var lonely = Field(stage, Vector3.Zero, "Lonely");
        var (_, host) = Bird(stage, new(0, 8, 0));
        host.OverrideBehaviour<FlyToPlace>(true);
        // The whole chain runs inside the one call: no perch, so a zone change, and no neighbour,
        // so that ends too. No frame is stepped in between.
        Assert.Null(host.CurrentOverrideBehaviour);
        Assert.True(host.Get<FlyingAroundBirdBehaviour>()!.Enabled);

        // The fields are 20 m wide, so the flying boxes span x -10..10 and 9..29 and overlap by a
        // metre.
        var near = Field(stage, new(19, 0, 0), "Near");
        // the first zone linked before the second woke: link from the new one back by hand
        lonely.connectedZones.Add(near);
        host.OverrideBehaviour<FlyToPlace>(true);
        var change = Assert.IsType<FlyToDifferentZoneBirdBehaviour>(host.CurrentOverrideBehaviour);
        Assert.True(change.target == near);
        Assert.True(near.FlyingBounds.Contains(change.targetPosition));
    }

    [Fact]
    public void A_rifle_shot_makes_perched_birds_leave_and_their_fly_away_check_ends_with_them()
    {
        using var stage = new BirdStage();
        stage.Clock(12);
        var perch = stage.Perch("Rail", Vector3.Zero);
        // Both zones are built unstarted and opened together, so each is awake when the other
        // looks for neighbours and the links go both ways.
        stage.Open(Field(stage, Vector3.Zero, start: false), Field(stage, new(19, 0, 0), "Next", start: false));
        // With 100 s as both the shortest and the longest stay, the bird will not leave by itself
        // during the test, though it is day.
        var (bird, host) = Bird(stage, new(0, 8, 0), o => { var p = o.Get<FlyToPlace>()!; p.minTimeInPlace = p.maxTimeInPlace = 100; });
        int songs = 0;
        bird.Get<BirdAudioPlayer>()!.onSong.AddListener(() => songs++);
        Perch(stage, host, perch);

        // The rifle stands 12 m from the perch, too far to scare the bird by being near, so only
        // the noise of the shot can do it.
        var rifle = stage.Repeller(new(0, 1, 12));
        var hitMaker = rifle.Object.Add<HitMaker>();
        // The hit maker was added when the repeller was already enabled. Switching it off and on
        // runs its enabling again with the hit maker present, so the shot is relayed.
        rifle.Enabled = false;
        rifle.Enabled = true;
        // The muzzle points along x, past the perch and not at it, and the range is only 5 m, so
        // the shot itself cannot hit the bird.
        var muzzle = stage.Creatures.AI.Stage.Muzzle(new(0, 1, 12), Vector3.UnitX);
        hitMaker.MakeShoot(combat.Shots.Plain(range: 5, penetrations: 0), muzzle);
        // The flying flag rises within the shot's own call, while the landing override is only
        // required to be gone a second later.
        Assert.True(host.Get<Animator>()!.GetBool("Is flying"));
        stage.Run(1);
        Assert.Null(host.CurrentOverrideBehaviour);
        Assert.Equal(1, songs);

        // a pending check from a landing that ended must not end a later override
        Perch(stage, host, perch);
        BirdRepeller.MakeLoudSound(Vector3.Zero, 50);
        host.FinishBehaviour();
        var next = host.Get<FlyToDifferentZoneBirdBehaviour>()!;
        // A stopping distance of 0 keeps the zone change from ending by arrival during the second
        // below. If the override is gone after that, the stale check ended it.
        next.stopingDistance = 0;
        host.OverrideBehaviour<FlyToDifferentZoneBirdBehaviour>(true);
        stage.Run(1);
        Assert.IsType<FlyToDifferentZoneBirdBehaviour>(host.CurrentOverrideBehaviour);
    }

    [Fact]
    public void An_unseen_bird_never_writes_is_flying_in_flight()
    {
        using var stage = new BirdStage();
        Field(stage, Vector3.Zero);
        var (bird, host) = Bird(stage, new(0, 8, 0), o =>
        {
            o.Add<MeshRenderer>();
            var around = o.Get<FlyingAroundBirdBehaviour>()!;
            // With both chances at 0 the bird keeps flying around, so no landing or zone change
            // touches the animator flag.
            around.chanceToCheckPlace = around.changeZoneChance = 0;
        });
        var around = bird.Get<FlyingAroundBirdBehaviour>()!;
        var animator = bird.Get<Animator>()!;
        // The flag is set to the wrong value on purpose. It is still false after 2 s of flight
        // only if the simplified bird leaves it alone, and once the bird is reported visible it
        // must turn true within two frames.
        animator.SetBool("Is flying", false);
        stage.Run(2);
        Assert.True(around.useSimprified);
        Assert.False(animator.GetBool("Is flying"));
        bird.Get<VisibilityChangedListener>()!.onBecameVisible.Invoke();
        stage.Step(2);
        Assert.True(animator.GetBool("Is flying"));
    }

    [Fact]
    public void The_simple_bird_stays_level_and_in_its_zones()
    {
        using var stage = new BirdStage();
        var a = Field(stage, Vector3.Zero, "A");
        var o = new SceneObject("Simple");
        o.Transform.Position = new(0, 10, 0);
        var bird = o.Add<Fallow.Game.Bird>();
        float maxRoll = 0, maxStray = 0;
        for (int i = 0; i < 60 * 30; i++)
        {
            stage.Step();
            // 1 - Up.Y is 0 when the bird is level and grows with any tilt; the limit of 0.01
            // allows about 8 degrees.
            maxRoll = MathF.Max(maxRoll, 1 - o.Transform.Up.Y);
            // DistanceTo gives a squared distance, so the limit below is 15 * 15 and the message
            // takes the root to report metres.
            maxStray = MathF.Max(maxStray, a.DistanceTo(o.Transform.Position));
        }
        Assert.True(maxRoll < 0.01f, $"tilt {maxRoll}");
        // it flies forward and steers, so it may overshoot its box by about a turning circle (7 m at the defaults)
        Assert.True(maxStray < 15 * 15, $"strayed {MathF.Sqrt(maxStray)} m");
    }
}
