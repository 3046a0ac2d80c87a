/*
 * Checks the physics queries (rays, lines, sphere and capsule sweeps, overlaps, nearest points) on
 * small scenes whose right answers can be worked out by hand from the sizes and positions given.
 * Each test opens a HeadlessHost, builds its colliders after that, asks its queries and lets the
 * host be disposed at its end. No test here steps the simulation, so the answers must follow from
 * the colliders and transforms as they were just set. One test also goes below the public queries
 * and compares two walks of the broadphase tree directly.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using static Fallow.Engine.Physics.Physics;

namespace Fallow.Engine.Tests.Physics;

/// <summary>
/// Raycast, Begin, Accept and the other calls with no class before them come from the static import
/// of Physics, and so does the QueriesHitTriggers setting that one test changes.
/// </summary>
public class QueryTests
{
    /// <summary>
    /// The tolerance for rays, whose distances come out almost exact; sweeps are given a looser
    /// 0.01 or 0.02 where they are compared.
    /// </summary>
    const float Eps = 1e-3f;

    /// <summary>
    /// Each kind has its nearest point to the origin's z axis at z = 9: centre 10 less a half size
    /// or radius of 1, or the wall's own plane. That lets one set of expected numbers serve them
    /// all, so a new kind has to keep that face.
    /// </summary>
    static Collider Make(string kind) => kind switch
    {
        "box" => Build.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2)),
        "sphere" => Build.Sphere(new Vector3(0, 0, 10), 1f),
        "capsule" => Build.Capsule(new Vector3(0, 0, 10), 1f, 4f, CapsuleAxis.Y),
        "mesh" => Wall(),
        _ => throw new ArgumentException(kind),
    };

    // a mesh wall facing -z at z = 9 (the near faces of the solids above are at z = 9 too)
    static MeshCollider Wall()
    {
        var o = new SceneObject("wall");
        var m = o.Add<MeshCollider>();
        // Vertices 0 and 2 are shared by both triangles, so a ray along the z axis meets the wall
        // right on their common diagonal and must still give one clean hit.
        m.SetMesh(new[] { new Vector3(-2, -2, 9), new Vector3(2, -2, 9), new Vector3(2, 2, 9), new Vector3(-2, 2, 9) }, new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }

    /// <summary>
    /// The queries run along +z from near the origin, against the one collider in the scene, so the
    /// expected distances differ only by where the query starts and how thick it is.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("mesh")]
    public void Ray_line_sphere_and_capsule_casts_report_point_normal_distance_and_collider(string kind)
    {
        using var host = new HeadlessHost();
        var c = Make(kind);

        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Equal(9f, hit.Distance, Eps);
        AssertNear(new Vector3(0, 0, 9), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);
        Assert.Same(c.Object, hit.Object);
        // None of the colliders from Make is given a rigid body, so the hit has none to name and
        // its object is the collider's own.
        Assert.Null(hit.RigidBody);

        Assert.True(Linecast(new Vector3(0, 0, 1), new Vector3(0, 0, 20), out hit));
        // Distance counts from the line's start, not from the origin: 9 - 1 = 8. The next line
        // ends at 8.9, a tenth short of the face.
        Assert.Equal(8f, hit.Distance, Eps);
        Assert.False(Linecast(Vector3.Zero, new Vector3(0, 0, 8.9f)));

        Assert.True(SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out hit));
        Assert.Same(c, hit.Collider);
        // A sweep's distance is how far the centre travels before the surface touches: 9 - 0.5 =
        // 8.5. The hit point still lies on the collider, at z = 9.
        Assert.Equal(8.5f, hit.Distance, 0.02f);
        AssertNear(-Vector3.UnitZ, hit.Normal, 0.02f);
        Assert.Equal(9f, hit.Point.Z, 0.02f);

        Assert.True(CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.25f, Vector3.UnitZ, out hit, 20f));
        // The capsule stands across the sweep, so only its radius shortens the way: 9 - 0.25 =
        // 8.75.
        Assert.Equal(8.75f, hit.Distance, 0.02f);

        Assert.True(c.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(9f, hit.Distance, Eps);
    }

    [Fact]
    public void Limited_rays_stop_short_and_unlimited_ones_reach_far()
    {
        // The box's near face is at 5000 - 1 = 4999, so a limit of 4998 ends one metre before it,
        // while a ray with no limit given has to reach it.
        using var host = new HeadlessHost();
        Build.Box(new Vector3(0, 0, 5000), new Vector3(2, 2, 2));
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4999f, hit.Distance, 0.05f);
        Assert.False(Raycast(Vector3.Zero, Vector3.UnitZ, 4998f));
        Assert.False(SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 4000f));
        Assert.True(Raycast(Vector3.Zero, new Vector3(0, 0, 3), out hit, 5000f));   // the direction need not be unit
        // With a direction of length 3 the distance is still in world units; counted in lengths of
        // the direction it would come out near 1666.
        Assert.Equal(4999f, hit.Distance, 0.05f);
    }

    /// <summary>
    /// The origin is the centre of the first box, so the ray and the sweep both leave through its
    /// wall, and neither that wall nor the starting overlap may count as a hit.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_collider_ignores_it_and_finds_the_next()
    {
        using var host = new HeadlessHost();
        Build.Box(Vector3.Zero, new Vector3(2, 2, 2), "around");
        var far = Build.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2), "far");
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(far, hit.Collider);
        Assert.True(SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out hit));
        Assert.Same(far, hit.Collider);
    }

    /// <summary>
    /// Four boxes stand in a row along z, each 1 thick, with near faces at 2.5, 5.5, 7.5 and 9.5.
    /// Each query leaves out some of them by layer or trigger rule, and the first one left must be
    /// the hit.
    /// </summary>
    [Fact]
    public void Masks_and_the_trigger_rule_choose_what_is_hit()
    {
        using var host = new HeadlessHost();
        var trigger = Build.Box(new Vector3(0, 0, 3), new Vector3(2, 2, 1), "trigger", layer: 27, trigger: true);
        var enemy = Build.Box(new Vector3(0, 0, 6), new Vector3(2, 2, 1), "enemy", layer: 25);
        var ignored = Build.Box(new Vector3(0, 0, 8), new Vector3(2, 2, 1), "ignore raycast", layer: 2);
        var wall = Build.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 1), "wall");

        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(trigger, hit.Collider);                                   // global default: triggers hit
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerRule.Ignore));
        Assert.Same(enemy, hit.Collider);
        // From here on a query that gives no trigger rule passes over triggers. The noEnemy ray
        // below relies on this, as the trigger stands nearest and its layer is not masked out; an
        // explicit Include still overrides the setting.
        QueriesHitTriggers = false;
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(enemy, hit.Collider);
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerRule.Include));
        Assert.Same(trigger, hit.Collider);

        int noEnemy = ~LayerMask.Of("Enemy").Value & Layers.DefaultQueryMask;
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: noEnemy));
        Assert.Same(wall, hit.Collider);                                      // "IgnoreRaycast" is out of the default mask
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: LayerMask.OfLayers(2)));
        Assert.Same(ignored, hit.Collider);

        var all = RaycastAll(Vector3.Zero, Vector3.UnitZ, triggers: TriggerRule.Include);
        // Hits come nearest first, and the box on layer 2 is missing because no mask was given and
        // the default one leaves it out.
        Assert.Equal(new Collider[] { trigger, enemy, wall }, all.Select(h => h.Collider).ToArray());
        Assert.Equal(new[] { 2.5f, 5.5f, 9.5f }, all.Select(h => MathF.Round(h.Distance, 3)).ToArray());
        var buffer = new RayHit[2];
        // The mask -1 has every layer bit set, so the box on layer 2 counts here. Three boxes
        // qualify but the buffer has room for two: the call returns the number written, and they
        // are the two nearest, at 5.5 and 7.5.
        Assert.Equal(2, RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f, -1, TriggerRule.Ignore));
        Assert.Same(enemy, buffer[0].Collider);
        Assert.Same(ignored, buffer[1].Collider);
        // The limit of 7 falls between the enemy at 5.5 and the next box at 7.5, and the trigger
        // is ruled out, which leaves one hit.
        Assert.Single(RaycastAll(Vector3.Zero, Vector3.UnitZ, 7f, -1, TriggerRule.Ignore));
    }

    /// The yes-or-no ray and line ask only whether something is in the way and stop at the first hit they meet:
    /// their walk of the tree answers as the library's nearest-hit walk does, and they answer as the hit forms do.
    /// Over a crowd of colliders, triggers, a mesh and a terrain, with rays along the axes too.
    [Fact]
    public void Yes_or_no_rays_and_lines_answer_as_the_hit_forms_do()
    {
        using var host = new HeadlessHost();
        Build.Floor(0, 6);
        Build.Terrain((x, z) => x * 0.5f, new Vector3(20, 0, 0));
        for (int i = 0; i < 12; i++)
        {
            // The crowd spreads over x from -5 to 6, three heights and four rows in depth. Of the
            // twelve, 0, 3, 6 and 9 are spheres, 3 and 9 of them on layer 25, while boxes 1 and 5
            // are triggers on layer 27.
            var at = new Vector3(-5 + i, 1 + i % 3, 4 + i % 4 * 2);
            if (i % 3 == 0) Build.Sphere(at, 0.5f, "sphere" + i, layer: i % 2 == 0 ? 0 : 25);
            else Build.Box(at, new Vector3(0.8f, 0.8f, 0.8f), "box" + i, layer: i % 4 == 1 ? 27 : 0, trigger: i % 4 == 1);
        }
        // The tree is read directly below, so the colliders just built have to be brought into it
        // first.
        PhysicsWorld.Current.EnsureSynced();
        var tree = PhysicsWorld.Current.Tree;
        // Accept is given only the owner, so the mask and trigger rule reach it through Begin,
        // which has to run before either walk of the tree.
        Jitter2.Collision.DynamicTree.RayCastFilterPre pre = p => Accept(PhysicsWorld.OwnerOf(p));
        // A hit at distance zero is dropped, so that a shape the ray starts inside does not count,
        // as in the public queries.
        Jitter2.Collision.DynamicTree.RayCastFilterPost post = r => r.Lambda > 0;
        int enemy = LayerMask.Of("Enemy").Value, noEnemy = ~enemy & Layers.DefaultQueryMask;
        int asked = 0, blocked = 0;
        foreach (var mask in new[] { Layers.DefaultQueryMask, noEnemy, enemy, -1 })
        foreach (var rule in new[] { TriggerRule.UseGlobal, TriggerRule.Ignore, TriggerRule.Include })
        for (int i = 0; i < 48; i++)
        {
            // The starts run from x = -6 to 26.9, over the floor and the crowd and on to the
            // terrain, which begins at x = 20.
            var from = new Vector3(-6 + i * 0.7f, 0.5f + i % 5, i % 2 == 0 ? 0 : 1.2f);
            // Of each sixteen rays, number 7 goes straight along +z and number 15 straight down,
            // to cover directions with zero components. The rest keep a z part of at least 1
            // before normalizing, so they head towards the crowd.
            var dir = i % 8 == 7 ? (i % 16 == 7 ? Vector3.UnitZ : -Vector3.UnitY) : Vector3.Normalize(new Vector3(MathF.Sin(i * 0.37f), MathF.Cos(i * 0.53f) * 0.6f, 1 + i % 3));
            foreach (float max in new[] { 3f, 8.5f, float.MaxValue })
            {
                Begin(mask, rule);
                Assert.Equal(tree.RayCast(from.J(), dir.J(), max, pre, post, out _, out _, out _), AnyInTree(tree, from.J(), dir.J(), max));
                // The tree takes float.MaxValue as its longest reach, while the public ray is
                // asked for no limit with infinity.
                float limit = max == float.MaxValue ? float.PositiveInfinity : max;
                bool hit = Raycast(from, dir, out _, limit, mask, rule);
                Assert.Equal(hit, Raycast(from, dir, limit, mask, rule));
                // A line needs a finite end, so the unlimited case is cut to 30; the others end
                // where their ray does.
                var end = from + dir * MathF.Min(max, 30);
                Assert.Equal(Linecast(from, end, out _, mask, rule), Linecast(from, end, mask, rule));
                asked++;
                // Counts the blocked rays, to show that the comparison saw both answers. There are
                // 4 masks x 3 rules x 48 rays x 3 lengths = 1728 questions, and the check below
                // wants at least 86 of each answer.
                if (hit) blocked++;
            }
        }
        // the rows ask both ways
        Assert.InRange(blocked, asked / 20, asked - asked / 20);
        // from inside a box, out through its wall: that box is not hit
        var inside = new Vector3(-3, 3, 8);
        // The start is the centre of box 2: x = -5 + 2, y = 1 + 2, z = 4 + 2 * 2.
        Assert.False(Raycast(inside, -Vector3.UnitZ, out _, 20f, -1, TriggerRule.Ignore));
        Assert.False(Raycast(inside, -Vector3.UnitZ, 20f, -1, TriggerRule.Ignore));
        // down onto the terrain, and past its end
        Assert.True(Raycast(new Vector3(24, 10, 3), -Vector3.UnitY, 20f));
        // At x = 24 the terrain is 4 in from its edge, so its height is 4 * 0.5 = 2 and the way
        // down from 10 is 8. A ray of 7 stops at height 3.
        Assert.False(Raycast(new Vector3(24, 10, 3), -Vector3.UnitY, 7f));
        Assert.True(Linecast(new Vector3(24, 10, 3), new Vector3(24, -1, 3)));
    }

    /// <summary>
    /// The colliders are placed to just touch or just miss the shapes asked about, often by a tenth
    /// or less, so changing a size or position here can turn an answer round.
    /// </summary>
    [Fact]
    public void Overlaps_find_what_touches_the_shape_and_the_no_allocation_form_fills_the_buffer()
    {
        using var host = new HeadlessHost();
        var near = Build.Box(new Vector3(1.4f, 0, 0), Vector3.One, "near");
        var sphere = Build.Sphere(new Vector3(-1.9f, 0, 0), 1f, "sphere");
        var far = Build.Box(new Vector3(5, 0, 0), Vector3.One, "far");
        var zone = Build.Box(new Vector3(0, 1.5f, 0), Vector3.One, "zone", trigger: true);
        var floor = Build.Floor(-0.5f, 20);

        // The near box's face is at 0.9, the sphere's surface at -0.9 and the floor at -0.5, all
        // within the radius of 1. The trigger's underside is at exactly 1, so triggers are ignored
        // here and the next query uses 1.1 to be clearly inside it.
        var got = OverlapSphere(Vector3.Zero, 1f, triggers: TriggerRule.Ignore);
        // Both sides are sorted by id because the order in which an overlap lists its colliders is
        // not part of what is tested.
        Assert.Equal(new Collider[] { near, sphere, floor }.OrderBy(c => c.InstanceId), got.OrderBy(c => c.InstanceId));
        Assert.Contains(zone, OverlapSphere(Vector3.Zero, 1.1f));
        Assert.DoesNotContain(far, OverlapSphere(Vector3.Zero, 3f));

        var buffer = new Collider[8];
        int n = OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, LayerMask.Everything, TriggerRule.Ignore);
        Assert.Equal(3, n);
        // Three colliders touch, but the count returned is what was written to the one-slot
        // buffer.
        Assert.Equal(1, OverlapSphereNonAlloc(Vector3.Zero, 1f, new Collider[1], -1, TriggerRule.Ignore));

        // The size given is half extents: the box reaches down to 0.8 - 0.4 = 0.4, below the far
        // box's top at 0.5. Taken as full sizes it would end at 0.6 and miss.
        Assert.Equal(new Collider[] { far }, OverlapBox(new Vector3(5, 0.8f, 0), new Vector3(0.5f, 0.4f, 0.5f), Quaternion.Identity));
        // turned 45 degrees the box reaches further along x
        Assert.Empty(OverlapBox(new Vector3(3.8f, 0.2f, 0), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity));
        // The far box begins at x = 4.5. Unturned, the query box ends at 3.8 + 0.5 = 4.3; turned,
        // its corner reaches 3.8 + 0.707 = 4.507, only just inside.
        Assert.Single(OverlapBox(new Vector3(3.8f, 0.2f, 0), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)));
        // The two points are the ends of the capsule's inner segment, and the radius brings its
        // underside to 1.2 - 0.8 = 0.4, again just below the top at 0.5.
        Assert.Equal(new Collider[] { far }, OverlapCapsule(new Vector3(5, 1.2f, -3), new Vector3(5, 1.2f, 3), 0.8f));
        Assert.Equal(1, OverlapCapsuleNonAlloc(new Vector3(5, 1.2f, -3), new Vector3(5, 1.2f, 3), 0.8f, buffer));
        Assert.Equal(1, OverlapBoxNonAlloc(new Vector3(5, 0.8f, 0), new Vector3(0.5f, 0.4f, 0.5f), buffer, Quaternion.Identity));
    }

    [Fact]
    public void Hits_on_a_body_name_the_body_and_its_object_and_see_moved_transforms_at_once()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("crate");
        var rb = root.Add<RigidBody>();
        rb.UseGravity = false;
        var part = new SceneObject("lid");
        // The collider sits on a child with no body of its own, so the hit has to find the body on
        // the parent and name the parent as its object, while Collider remains the child's box.
        part.Transform.SetParent(root.Transform);
        part.Transform.LocalPosition = new Vector3(0, 0, 10);
        var box = part.Add<BoxCollider>();
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Same(rb, hit.RigidBody);
        Assert.Same(root, hit.Object);

        root.Transform.Position = new Vector3(0, 5, 0);                      // queries see the move before any step
        Assert.False(Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(Raycast(new Vector3(0, 5, 0), Vector3.UnitZ));

        var wall = Build.Box(new Vector3(0, -5, 10), Vector3.One, "static");
        // The same must hold for a collider with no body: it is found where it was moved to, and
        // it is gone from queries as soon as it is disabled, all without a step.
        wall.Transform.Position = new Vector3(3, -5, 10);
        Assert.True(Raycast(new Vector3(3, -5, 0), Vector3.UnitZ, out hit));
        Assert.Same(wall, hit.Collider);
        wall.Enabled = false;
        Assert.False(Raycast(new Vector3(3, -5, 0), Vector3.UnitZ));
    }

    [Fact]
    public void Mesh_and_terrain_hits_straight_down_give_the_triangle_and_texture_coordinate()
    {
        using var host = new HeadlessHost();
        var floor = Build.Floor(0, 5);
        Assert.True(Raycast(new Vector3(2.5f, 3, -2.5f), -Vector3.UnitY, out var hit));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(3f, hit.Distance, Eps);
        AssertNear(Vector3.UnitY, hit.Normal);
        // Either of the floor's two triangles is accepted.
        Assert.InRange(hit.TriangleIndex, 0, 1);
        // The floor spans -5 to 5 on both axes, so x = 2.5 gives (2.5 + 5) / 10 = 0.75 and z =
        // -2.5 gives 0.25.
        Assert.Equal(0.75f, hit.TextureCoord.X, 0.01f);
        Assert.Equal(0.25f, hit.TextureCoord.Y, 0.01f);

        var terrain = Build.Terrain((x, z) => x * 0.5f, new Vector3(20, 0, 0));
        Assert.True(Raycast(new Vector3(24, 10, 3), -Vector3.UnitY, out hit));
        Assert.Same(terrain, hit.Collider);
        Assert.Equal(2f, hit.Point.Y, 0.01f);
        // The terrain's coordinates count from its own corner at x = 20, over 10 metres: (24 - 20)
        // / 10 = 0.4 and 3 / 10 = 0.3.
        Assert.Equal(0.4f, hit.TextureCoord.X, 0.01f);
        Assert.Equal(0.3f, hit.TextureCoord.Y, 0.01f);
        // The surface y = 0.5x rises along x, so its upward normal leans back by the slope.
        var n = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        AssertNear(n, hit.Normal, 0.01f);
        Assert.True(SphereCast(new Vector3(24, 10, 3), 0.5f, -Vector3.UnitY, out hit));
        Assert.Same(terrain, hit.Collider);
    }

    // a flat mesh of 1 m cells over x, z in [0, 10] at height 0, facing up
    static MeshCollider GridFloor()
    {
        var v = new List<Vector3>(); var idx = new List<int>();
        for (int z = 0; z <= 10; z++) for (int x = 0; x <= 10; x++) v.Add(new Vector3(x, 0, z));
        for (int z = 0; z < 10; z++) for (int x = 0; x < 10; x++)
        {
            // Rows hold 11 vertices, so a + 11 is the neighbour one step along z. Cell x = 2, z =
            // 1 has a = 13 and gives triangles 13, 24, 25 and 13, 25, 14; in this order the cross
            // product of their edges points up, and swapping two indices would turn a triangle
            // over.
            int a = z * 11 + x;
            idx.AddRange(new[] { a, a + 11, a + 12, a, a + 12, a + 1 });
        }
        var m = new SceneObject("grid").Add<MeshCollider>();
        m.SetMesh(v.ToArray(), idx.ToArray());
        return m;
    }

    /// A sweep reports what it runs into: ground the shape sinks into at its start is passed over as a whole
    /// (every one of its triangles, those met later too), while a wall standing on it and ground met from above
    /// are hit.
    [Theory]
    [InlineData("terrain")]
    [InlineData("mesh")]
    public void Ground_touched_at_the_start_of_a_sweep_is_not_hit_but_what_stands_on_it_is(string kind)
    {
        using var host = new HeadlessHost();
        // With 1 m cells the terrain is flat to x = 7 and climbs to 2 at x = 8, so it can be met
        // again later in a sweep; the grid mesh is flat throughout.
        Collider ground = kind == "terrain" ? Build.Terrain((x, z) => x >= 8 ? 2f : 0f) : GridFloor();
        var start = new Vector3(2.3f, 0.6f, 5.4f);                             // a 1 m sphere sunk 0.4 m
        Assert.False(SphereCast(start, 1f, Vector3.UnitX, out var hit, 6f));      // on to the slope at x = 7 too
        Assert.False(SphereCast(start, 1f, new Vector3(1, -0.2f, 0.3f), out hit, 3f));
        Assert.False(CapsuleCast(start, start + Vector3.UnitY, 1f, Vector3.UnitX, out hit, 3f));
        var wall = Build.Box(new Vector3(4.5f, 1, 5), new Vector3(1, 2, 10), "wall");
        Assert.True(SphereCast(start, 1f, Vector3.UnitX, out hit, 3f));
        Assert.Same(wall, hit.Collider);
        // The wall's near face is at 4.5 - 0.5 = 4, so the centre travels 4 - 1 - 2.3 = 0.7.
        Assert.Equal(0.7f, hit.Distance, 0.01f);
        Assert.True(CapsuleCast(start, start + Vector3.UnitY, 1f, Vector3.UnitX, out hit, 3f));
        Assert.Same(wall, hit.Collider);
        wall.Enabled = false;
        Assert.True(SphereCast(start + new Vector3(0, 3, 0), 1f, -Vector3.UnitY, out hit, 5f));   // from above: hit
        Assert.Same(ground, hit.Collider);
        // The centre starts at 0.6 + 3 = 3.6 and stops one radius above the ground.
        Assert.Equal(2.6f, hit.Distance, 0.01f);
        // Raised to 1.05 the sphere clears the ground by 0.05, so nothing is passed over at the
        // start: the terrain's slope now stops it, and the flat mesh is never met.
        Assert.True(SphereCast(start + new Vector3(0, 0.45f, 0), 1f, Vector3.UnitX, out hit, 10f) == (kind == "terrain"));
    }

    [Fact]
    public void Closest_point_and_bounds_of_each_kind()
    {
        using var host = new HeadlessHost();
        var box = Build.Box(new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        AssertNear(new Vector3(9, 0, 0), box.ClosestPoint(new Vector3(0, 0, 0)), 0.01f);
        AssertNear(new Vector3(10, 0.5f, 0), box.ClosestPoint(new Vector3(10, 0.5f, 0)));   // inside: the point itself
        // The box's greatest corner is (11, 1, 1); the 2 taken off along x only moves it to the
        // near face.
        AssertNear(new Vector3(9, 1, 1), box.Bounds.Max - new Vector3(2, 0, 0));
        var sphere = Build.Sphere(new Vector3(0, 10, 0), 2f);
        AssertNear(new Vector3(0, 8, 0), sphere.ClosestPoint(Vector3.Zero), 0.01f);
        sphere.Transform.LocalScale = new Vector3(2, 1, 1);
        // A sphere stays round under uneven scale and takes the largest axis: 2 * 2 = 4, hence
        // bounds of 8 each way.
        Assert.Equal(4f, sphere.WorldRadius, Eps);
        AssertNear(new Vector3(8, 8, 8), sphere.Bounds.Size);
        var capsule = Build.Capsule(new Vector3(0, 0, -10), 0.5f, 3f, CapsuleAxis.Z);
        // The height of 3 includes the round ends, so the bounds are 3 long, not 4, and the far
        // tip lies at -10 - 1.5 = -11.5.
        AssertNear(new Vector3(1, 1, 3), capsule.Bounds.Size);
        AssertNear(new Vector3(0, 0, -11.5f), capsule.ClosestPoint(new Vector3(0, 0, -20)), 0.01f);
    }

    [Fact]
    public void Bad_input_gives_an_error_line_and_no_hit()
    {
        using var host = new HeadlessHost();
        // The errors are provoked on purpose, so the console is kept quiet; the finally block
        // turns it back on even when an assertion fails.
        Log.ToConsole = false;
        try
        {
            var box = Build.Box(new Vector3(0, 0, 5), Vector3.One);
            // Clearing after the box is built makes the counts below start from zero.
            Log.Clear();
            Assert.False(Raycast(Vector3.Zero, Vector3.Zero, out _));
            Assert.False(Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
            Assert.False(Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
            Assert.False(SphereCast(Vector3.Zero, -1f, Vector3.UnitZ, out _));
            Assert.False(SphereCast(Vector3.Zero, 1f, new Vector3(float.NaN, 0, 1), out _));
            Assert.False(CapsuleCast(Vector3.Zero, Vector3.UnitY, float.NaN, Vector3.UnitZ, out _));
            Assert.Empty(OverlapSphere(new Vector3(0, 0, 5), -2f));
            Assert.Empty(OverlapBox(new Vector3(0, 0, 5), new Vector3(-1, 1, 1), Quaternion.Identity));
            Assert.Empty(RaycastAll(Vector3.Zero, Vector3.Zero));
            Assert.False(box.Raycast(Vector3.Zero, Vector3.Zero, out _));
            // Ten bad calls, ten errors: each must log exactly once, so a bad call added above has
            // to raise this number and the one after it.
            Assert.Equal(10, Log.ErrorCount);
            Assert.False(Linecast(Vector3.One, Vector3.One));                // an empty line is no error, just no hit
            box.Size = new Vector3(-1, 1, 1);
            Assert.Equal(11, Log.ErrorCount);
            Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ));                 // the world is unharmed
            // The negative size is refused as a whole and the earlier size stays.
            Assert.Equal(1f, box.Size.X);
        }
        finally { Log.ToConsole = true; }
    }

    /// <summary>
    /// The tolerance bounds the length of the difference, not each component by itself.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = Eps)
        => Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
}
