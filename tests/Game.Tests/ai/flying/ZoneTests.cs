/*
 * Checks the geometry of FlyableNavigationZone and the rules for perches and repellers, with zones
 * built in code on a BirdStage. Authored half-sizes are halved again in the world, so expected
 * numbers come from half of what is passed to Zone. Zones that must know each other are built with
 * start: false and opened in one call, which also fixes their wake order. CreatureDice is pinned
 * to one value wherever a random point is compared with an exact number.
 */
using System.Numerics;
using Fallow.Engine.Platform;

namespace Fallow.Game.Tests.ai.flying;

public class ZoneTests
{
    static readonly Vector3 Half = new(4, 2, 4);   // world half-size (2, 1, 2)

    [Theory]
    // inside both overlapping zones: the first woken wins; both contain it, in wake order
    [InlineData(1, 5, 0, "A", "A B")]
    // 0.3 beyond A's boxes (squared 0.09) still counts; 0.32 (0.1024) does not, though A stays the nearest
    [InlineData(-2.3f, 5, 0, "A", "A")]
    [InlineData(-2.32f, 5, 0, "A", "")]
    // outside every zone: the nearest, and no containing zone
    [InlineData(20, 5, 0, "B", "")]
    public void Searches_pick_the_first_zone_within_reach_else_the_nearest(float x, float y, float z, string zone, string containing)
    {
        using var stage = new BirdStage();
        // In the world A spans x -2..2 and B 0..4, both with y 4..6. So x 1 lies in both, and x 20
        // is 16 m from B but 18 m from A.
        var a = stage.Zone("A", Vector3.Zero, new(0, 5, 0), Half, start: false);
        var b = stage.Zone("B", new(2, 0, 0), new(0, 5, 0), Half, start: false);
        // A is passed first and so wakes first, which decides the case where both zones contain
        // the point.
        stage.Open(a, b);
        var p = new Vector3(x, y, z);
        Assert.Equal(zone, FlyableNavigationZone.GetZoneForPosition(p)!.Name);
        var found = new List<FlyableNavigationZone>();
        FlyableNavigationZone.FetchZonesForPosition(p, found);
        Assert.Equal(containing, string.Join(" ", found.Select(f => f.Name)));
    }

    [Fact]
    public void World_boxes_are_half_the_authored_ones_and_random_points_stay_in_them()
    {
        using var stage = new BirdStage();
        var zone = stage.Zone("Z", new(10, 0, 0), new(0, 5, 0), Half);
        // The centre is the zone's position plus the authored centre, and the half-size (4, 2, 4)
        // becomes (2, 1, 2).
        Assert.Equal(new FlyBox(new(10, 5, 0), new(2, 1, 2)), zone.Bounds);
        Assert.Equal(zone.Bounds, zone.FlyingBounds);
        // A draw of 0 gives the low edge, 10 - 2 = 8, and 1 the high edge, 12. The half-sized box
        // reaches only 1 m from the centre, hence 9 and 11, and 0.5 gives the middle of both.
        foreach (var (draw, full, half) in new[] { (0f, 8f, 9f), (1f, 12f, 11f), (0.5f, 10f, 10f) })
        {
            CreatureDice.Fixed = () => draw;
            Assert.Equal(full, zone.RandomPosition.X, 4);
            Assert.Equal(half, zone.HalfSizedRandomPosition.X, 4);
        }
        // the zone's position is read at the call
        zone.Transform.Position = new(20, 0, 0);
        CreatureDice.Fixed = () => 1;
        Assert.Equal(22, zone.RandomPosition.X, 4);
        // Bounds keeps the centre it had before the move, so random points of a moved zone (x 22)
        // can lie outside its own Bounds (x 8..12).
        Assert.Equal(new(10, 5, 0), zone.Bounds.Center);
    }

    [Fact]
    public void The_distance_prefers_a_near_flying_box_over_the_ground_box()
    {
        using var stage = new BirdStage();
        // ground box at y 0..2 around (0, 1, 0); flying box y 5..7
        var zone = stage.Zone("Z", Vector3.Zero, new(0, 1, 0), new(2, 2, 2), new(0, 6, 0), new(2, 2, 2));
        // The point is sqrt(0.15), about 0.39 m, under the flying box's floor at y 5. DistanceTo
        // returns the square, so 0.15 is expected and not 0.39.
        float below = 5 - MathF.Sqrt(0.15f);
        Assert.Equal(0.15f, zone.DistanceTo(new(0, below, 0)), 4);
        // far from the flying box, the ground box counts
        Assert.Equal(0, zone.DistanceTo(new(0, 1, 0)));
    }

    [Fact]
    public void Before_any_zone_starts_the_searches_find_nothing()
    {
        using var stage = new BirdStage();
        var z = stage.Zone("Z", Vector3.Zero, Vector3.Zero, Half, start: false);
        z.Object.SetActive(true);   // woken, not started
        Assert.True(FlyableNavigationZone.GetZoneForPosition(Vector3.Zero) == null);
        // The list starts with an entry in it, so finding it empty afterwards shows that the fetch
        // clears old content even when it has nothing to add.
        var found = new List<FlyableNavigationZone> { z };
        FlyableNavigationZone.FetchZonesForPosition(Vector3.Zero, found);
        Assert.Empty(found);
        stage.Step();
        Assert.True(FlyableNavigationZone.GetZoneForPosition(Vector3.Zero) == z);
    }

    [Fact]
    public void Zones_sharing_a_face_are_neighbours_and_own_only_the_perches_of_their_ground_box()
    {
        using var stage = new BirdStage();
        // A's ground box spans y -1..1 and its flying box y 3..5, so the first perch lies in the
        // ground box alone and the second in the flying box alone.
        var inGround = stage.Perch("In", new(0, 0.5f, 0));
        var inFlight = stage.Perch("Flying only", new(0, 4, 0));
        // A's flying box spans x -2..2; B's 2..6: they share a face. C is far.
        var a = stage.Zone("A", Vector3.Zero, new(0, 0, 0), new(4, 2, 4), new(0, 4, 0), new(4, 2, 4), start: false);
        var b = stage.Zone("B", new(4, 0, 0), new(0, 0, 0), new(4, 2, 4), new(0, 4, 0), new(4, 2, 4), start: false);
        var c = stage.Zone("C", new(50, 0, 0), Vector3.Zero, new(4, 2, 4), start: false);
        stage.Open(a, b, c);
        Assert.Equal(new[] { b }, a.connectedZones);
        Assert.Equal(new[] { a }, b.connectedZones);
        Assert.Equal(new[] { inGround }, a.targets);
        Assert.DoesNotContain(inFlight, a.targets);
        // C has no neighbour, so its random point in the closest zone falls back to its own box:
        // 50 + 2 = 52 at a draw of 1. A draws from its neighbour B instead: 4 + 2 = 6.
        Assert.True(c.RandomNearest == null);
        CreatureDice.Fixed = () => 1;
        Assert.Equal(52, c.RandomPositionInClosest.X, 4);
        Assert.Equal(6, a.RandomPositionInClosest.X, 4);
    }

    [Fact]
    public void A_perch_is_refused_near_a_repeller_or_to_a_second_creature()
    {
        using var stage = new BirdStage();
        var perch = stage.Perch("Rail", Vector3.Zero);
        var zone = stage.Zone("Z", Vector3.Zero, Vector3.Zero, Half);
        var repeller = stage.Repeller(new(6, 0, 0));
        stage.Step();
        // The limit is exclusive: 6 m is not near and 5.99 m is. No frame is stepped after the
        // moves below, so the distance is worked out when asked, and a disabled repeller no longer
        // counts.
        Assert.False(perch.HasRepellerNearby);
        Assert.True(zone.RandomTarget == perch);
        repeller.Transform.Position = new(5.99f, 0, 0);
        Assert.True(perch.HasRepellerNearby);
        Assert.True(zone.RandomTarget == null);
        repeller.Enabled = false;
        Assert.False(perch.HasRepellerNearby);

        var first = stage.Bird("First", new(0, 20, 0)).Get<Animal>()!;
        var second = stage.Bird("Second", new(0, 20, 0)).Get<Animal>()!;
        perch.UsedBy = first;
        Assert.True(zone.RandomTarget == null);
        // Claiming a taken perch does not throw. The first owner stays and an error is logged;
        // setting UsedBy to null releases the perch and makes it eligible again.
        perch.UsedBy = second;
        Assert.True(perch.UsedBy == first);
        Assert.Contains("Someone trying to get place that is taken", BirdStage.Errors());
        perch.UsedBy = null;
        Assert.True(perch.UsedBy == null);
        Assert.True(zone.RandomTarget == perch);
    }

    [Fact]
    public void A_repeller_relays_each_shot_of_its_resolver_once_and_none_while_disabled()
    {
        using var stage = new BirdStage();
        var shooter = stage.Repeller(new(0, 1, 0));
        shooter.Enabled = false;
        var hitMaker = shooter.Object.Add<HitMaker>();
        // Enabling twice would leave two subscriptions if disabling did not drop the first, and
        // the listener would then hear the single shot twice.
        shooter.Enabled = true;
        shooter.Enabled = false;
        shooter.Enabled = true;
        var listener = stage.Creatures.Creature("Listener", new(0, 0, 5), typeof(creatures.Roam));
        stage.Step();
        var muzzle = stage.Creatures.AI.Stage.Muzzle(new(0, 1, 0), Vector3.UnitZ);
        hitMaker.MakeShoot(combat.Shots.Plain(range: 5, penetrations: 0), muzzle);
        Assert.Equal(1, creatures.Roam.Heard);
        Assert.Equal(new(0, 1, 0), BirdRepeller.lastLoudSound.Position);
        Assert.Equal(hitMaker.SoundRadius, BirdRepeller.lastLoudSound.Radius);
        // The count must stay at 1 after this second shot, since a disabled repeller passes
        // nothing on.
        shooter.Enabled = false;
        hitMaker.MakeShoot(combat.Shots.Plain(range: 5, penetrations: 0), muzzle);
        Assert.Equal(1, creatures.Roam.Heard);
    }
}
