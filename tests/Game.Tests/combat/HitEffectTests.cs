/*
 * Checks how short-lived effect objects are handed out, reused and finally destroyed. Hit effects
 * go from an SFXHitManager into play and, when their lifetime ends, back to a pool kept for each
 * template. Tracers do the same with the pool of the TracerCreator that fired them, and fall back
 * to destruction when it is gone. Bullet holes are held in the static list of zu_DecalManager,
 * which fades the oldest and removes them past its cap. Its limits are static too, so the test
 * that changes them puts them back.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.SFX;

namespace Fallow.Game.Tests.combat;

/// Hit effects from shared pools, tracers from their creator's pool, and the cap on bullet holes.
public class HitEffectTests
{
    static RayHit HitAt(Vector3 point, Vector3 normal) => new() { Point = point, Normal = normal, Distance = 1 };

    [Fact]
    public void Spare_copies_come_back_to_a_shared_pool_after_their_lifetime_and_the_last_returned_goes_out_first()
    {
        using var stage = new CombatStage();
        var hole = new SceneObject("Hole");
        hole.Add<Decal>().lifeTime = 1;
        hole.SetActive(false);                                   // the template itself stays out of play
        var wall = stage.Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f)).Add<SFXHitManager>();
        wall.prefabs.Add(hole);
        int hooks = 0;
        wall.onHit.AddListener(_ => hooks++);

        // Asking for an effect places it without raising onHit. Only the OnHit call below does,
        // hence one hook for two effects.
        var first = wall.GetRandom(HitAt(new Vector3(0, 1, 4.9f), -Vector3.UnitZ))!;
        wall.OnHit(HitAt(new Vector3(1, 1, 4.9f), -Vector3.UnitZ));
        // Found by elimination: of the decals in the scene it is neither the first copy nor the
        // template.
        var second = EngineObject.FindAll<Decal>().Single(d => d != first && d.Object != hole);
        Assert.NotSame(first, second);
        Assert.Equal(1, hooks);
        Assert.Equal(new Vector3(0, 1, 4.9f), first.Transform.Position);
        Assert.Equal(-Vector3.UnitZ, first.Transform.Forward);  // facing away from the wall
        Assert.Same(wall, first.manager);

        stage.Run(1.1);
        Assert.False(first.Object.ActiveSelf);
        Assert.Equal(2, SFXHitManager.PoolCount(hole));
        // The first copy is already in the pool. A second entry for it would let two later hits
        // share one object.
        SFXHitManager.ReturnToPool(first);                        // already spare: neither doubled nor woken
        Assert.Equal(2, SFXHitManager.PoolCount(hole));
        Assert.False(first.Object.ActiveSelf);

        // The pool is a stack: second came back after first, so it leaves before it.
        Assert.Same(second, wall.GetRandom(HitAt(Vector3.Zero, -Vector3.UnitZ)));
        Assert.Same(first, wall.GetRandom(HitAt(Vector3.Zero, -Vector3.UnitZ)));
        Assert.True(first.Object.ActiveSelf);
        Assert.Equal(0, SFXHitManager.PoolCount(hole));

        // Destroyed while in use, so it never comes back and only first is counted after the
        // lifetime has run out.
        EngineObject.DestroyNow(second.Object);
        stage.Run(1.1);
        Assert.Equal(1, SFXHitManager.PoolCount(hole));          // the destroyed copy is gone, the other is back
        Assert.Same(first, wall.GetRandom(HitAt(Vector3.Zero, -Vector3.UnitZ)));
    }

    [Fact]
    public void Effects_are_picked_by_how_often_they_are_listed_and_an_empty_entry_shows_nothing()
    {
        using var stage = new CombatStage();
        var spark = new SceneObject("Spark");
        spark.Add<Decal>().lifeTime = 0.01f;
        spark.SetActive(false);
        var dust = new SceneObject("Dust");
        dust.Add<Decal>().lifeTime = 0.01f;
        dust.SetActive(false);
        var surface = new SceneObject("Plate").Add<SFXHitManager>();
        // An effect's chance is its share of the entries: spark fills three of four, so about 1500
        // of the 2000 draws should be sparks.
        surface.prefabs.AddRange(new SceneObject?[] { spark, spark, spark, dust });
        int sparks = 0;
        for (int i = 0; i < 2000; i++)
        {
            var sfx = surface.GetRandom(HitAt(Vector3.Zero, Vector3.UnitY))!;
            if (sfx.Prefab == spark) sparks++;
            // Handing each copy back at once lets the next draw reuse it, so the loop does not
            // fill the scene with 2000 objects.
            SFXHitManager.ReturnToPool(sfx);
        }
        Assert.InRange(sparks, 1400, 1600);   // three in four, give or take six standard deviations

        surface.prefabs.Clear();
        surface.prefabs.Add(null);
        Assert.Null(surface.GetRandom(HitAt(Vector3.Zero, Vector3.UnitY)));
    }

    [Fact]
    public void An_effect_no_manager_placed_is_destroyed_when_its_lifetime_ends()
    {
        using var stage = new CombatStage();
        var loose = new SceneObject("Loose");
        // Kept inactive until the lifetime is set, so the effect starts with 0.5 s and not with
        // its default.
        loose.SetActive(false);
        loose.Add<TemporarySFX>().lifeTime = 0.5f;
        loose.SetActive(true);
        stage.Run(0.6);
        // Compared with == because a destroyed engine object equals null while the variable still
        // holds a reference, which Assert.Null would not accept.
        Assert.True(loose == null);
    }

    [Fact]
    public void A_tracer_leaves_the_muzzle_for_a_first_segment_and_the_reported_origin_for_a_continuation()
    {
        using var stage = new CombatStage();
        var template = new SceneObject("TracerTemplate");
        template.Add<LineRenderer>();
        var t = template.Add<Tracer>();
        t.moveSpeed = 10;
        t.lenght = 1;
        template.SetActive(false);
        var creator = new SceneObject("Muzzle").Add<TracerCreator>();
        creator.Transform.Position = new Vector3(0.2f, 1.4f, 0.5f);
        creator.tracerPrefab = template;
        // No random spread, so direction and positions can be compared exactly.
        creator.randomAngle = 0;

        // The last argument tells a continuation from a first segment. With false the given origin
        // is passed over and the tracer starts at the creator, at (0.2, 1.4, 0.5).
        creator.CreateTracer(new Vector3(0, 1.6f, 0), Vector3.UnitZ, 20, false);
        var first = EngineObject.FindAll<Tracer>().Single();
        Assert.Equal(creator.Transform.Position, first.Transform.Position);
        Assert.Null(first.Transform.Parent);
        var line = first.Get<LineRenderer>()!;
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitZ }, new[] { line.GetPosition(0), line.GetPosition(1) });

        // A range of 0.5 is less than the line's length of 1, so this tracer has nothing to fly
        // and goes to the pool on the next step.
        creator.CreateTracer(new Vector3(0, 1, 7), Vector3.UnitX, 0.5f, true);
        var second = EngineObject.FindAll<Tracer>().Single(x => x != first);
        Assert.Equal(new Vector3(0, 1, 7), second.Transform.Position);
        stage.Step();
        Assert.False(second.Object.ActiveSelf);                  // shorter than its line: released on its first frame
        Assert.Same(creator.Transform, second.Transform.Parent);
        Assert.True(first.Object.ActiveSelf);
        // At speed 10 the tracer is released after 20 - 1 = 19 units, which takes 1.9 s and so
        // fits into this run.
        stage.Run(2);
        Assert.False(first.Object.ActiveSelf);                   // released a line's length short of the end

        creator.CreateTracer(Vector3.Zero, Vector3.UnitZ, 20, false);
        Assert.True(first.Object.ActiveSelf);                    // the last one released flies again
        Assert.Equal(2, EngineObject.FindAll<Tracer>(true).Count(x => x != template.Get<Tracer>()));
        creator.ReleaseTracer(second);                           // spare already: held once
        creator.CreateTracer(Vector3.Zero, Vector3.UnitZ, 20, false);
        Assert.True(second.Object.ActiveSelf);
        // Both earlier tracers are in flight, so a third has to be made. Had the double release
        // stored second twice, it would be handed out again here and the count would stay at 2.
        creator.CreateTracer(Vector3.Zero, Vector3.UnitZ, 20, false);
        Assert.Equal(3, EngineObject.FindAll<Tracer>(true).Count(x => x != template.Get<Tracer>()));
        EngineObject.DestroyNow(creator.Object);
        // The flights end during this run, and with no creator to return to the tracers are
        // destroyed.
        stage.Run(2);
        Assert.True(first == null);                              // a tracer whose creator is gone is destroyed
    }

    static SceneObject NewDecal(int i)
    {
        var o = new SceneObject("Decal" + i);
        o.Add<MeshRenderer>().UseShape(PrimitiveShape.Quad);
        return o;
    }

    [Fact]
    public void The_decal_cap_fades_the_oldest_and_keeps_99_of_130()
    {
        using var stage = new CombatStage();
        var decals = Enumerable.Range(0, 130).Select(NewDecal).ToList();
        // With a maximum of 100 and 20 faded, the first 80 stay fully opaque. Each further one
        // takes 1 / 20 = 0.05 from the oldest, so after 19 more it is down to 0.05.
        for (int i = 0; i < 80; i++) zu_DecalManager.Add(decals[i]);
        Assert.Equal(1, zu_DecalManager.Opacity(decals[0]));
        zu_DecalManager.Add(decals[80]);
        Assert.Equal(0.95f, zu_DecalManager.Opacity(decals[0]), 5);   // the 81st starts the fading of the oldest
        for (int i = 81; i < 99; i++) zu_DecalManager.Add(decals[i]);
        Assert.Equal(99, zu_DecalManager.Decals.Count);
        zu_DecalManager.Add(decals[99]);
        Assert.Equal(99, zu_DecalManager.Decals.Count);              // the 100th removes the first
        Assert.DoesNotContain(decals[0], zu_DecalManager.Decals);
        for (int i = 100; i < 130; i++) zu_DecalManager.Add(decals[i]);
        Assert.Equal(99, zu_DecalManager.Decals.Count);
        Assert.Equal(0.05f, zu_DecalManager.Opacity(zu_DecalManager.Decals[0]), 4);

        var oldest = zu_DecalManager.Decals[0];
        zu_DecalManager.Add(oldest);                                 // re-added: the newest, fully opaque
        Assert.Same(oldest, zu_DecalManager.Decals[^1]);
        Assert.Equal(1, zu_DecalManager.Opacity(oldest));
        stage.Step();
        // 130 - 99 = 31 were pushed out. The step comes first so that their destruction has taken
        // effect.
        Assert.Equal(31, decals.Count(d => d == null));
    }

    [Fact]
    public void The_faded_count_is_kept_between_1_and_the_maximum()
    {
        using var stage = new CombatStage();
        try
        {
            // Each of the three values lies outside 1 to 100. Each is refused with an error and
            // leaves the 20 in place.
            zu_DecalManager.FadedDecals = 101;
            zu_DecalManager.FadedDecals = 0;
            zu_DecalManager.FadedDecals = -3;
            Assert.Equal(20, zu_DecalManager.FadedDecals);
            Assert.Equal(3, TestGame.Errors().Count(e => e.StartsWith("FadedDecals can't be", StringComparison.Ordinal)));
            Assert.Contains("FadedDecals can't be larger than MaxDecals", TestGame.Errors());
            zu_DecalManager.MaxDecals = 10;
            Assert.Equal(20, zu_DecalManager.MaxDecals);                 // raised to the faded count
        }
        finally
        {
            // The maximum goes first, because a faded count above it would be refused.
            zu_DecalManager.MaxDecals = 100;
            zu_DecalManager.FadedDecals = 20;
        }
    }
}
