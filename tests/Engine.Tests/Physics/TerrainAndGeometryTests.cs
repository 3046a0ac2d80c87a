/*
 * Checks that raycasts and the triangle export see terrain and colliders as they stand at the
 * moment of the call. Each test opens a HeadlessHost, builds its scene with the Build helpers and
 * asks through PhysicsApi. Time is advanced only where a body has to fall, rest or wake; the other
 * changes are queried with no step between, since a step there could hide a late update. The
 * PhysicsApi alias is needed because the bare name Physics means the namespace in here, not the
 * class.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Engine.Tests.Physics;

public class TerrainAndGeometryTests
{
    [Fact]
    public void Terrain_hits_carry_the_fractions_that_pick_the_strongest_layer()
    {
        using var host = new HeadlessHost();
        var tc = Build.Terrain((x, z) => 1f, new Vector3(-5, 0, -5));
        var data = tc.Data!;
        data.Layers.Add(new TerrainLayer { name = "grass" });
        data.Layers.Add(new TerrainLayer { name = "rock" });
        // Two weights per cell, x running before z, so the second pair (0, 1) is the cell x = 1, z
        // = 0. The terrain spans 10 m from -5: the ray at x = 3, z = -3 has fractions 0.8 and 0.2
        // and lands there, while x = -3 gives 0.2 and 0.2, which is grass.
        data.SetLayerWeights(2, new float[] { 1, 0, 0, 1, 1, 0, 1, 0 });   // rock in the cell at +x, -z
        Assert.True(PhysicsApi.Raycast(new Vector3(3, 5, -3), -Vector3.UnitY, out var hit));
        Assert.Equal(1f, hit.Point.Y, 0.01f);
        Assert.Equal(1, data.StrongestLayerAt(hit.TextureCoord.X, hit.TextureCoord.Y));
        Assert.True(PhysicsApi.Raycast(new Vector3(-3, 5, -3), -Vector3.UnitY, out hit));
        Assert.Equal(0, data.StrongestLayerAt(hit.TextureCoord.X, hit.TextureCoord.Y));
        Assert.Same(tc, hit.Collider);
        var own = new TerrainData(3, new Vector3(4, 2, 4));
        own.SetHeights((u, v) => 1f);
        tc.Data = own;                                                       // its own data wins over the renderer's
        // This point lies on both terrains, so the height tells them apart: 1 from the renderer's
        // data, 1 x 2 = 2 from its own.
        Assert.True(PhysicsApi.Raycast(new Vector3(-4, 5, -4), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void A_terrain_is_solid_and_changing_its_heights_reshapes_it()
    {
        using var host = new HeadlessHost(0.02f);
        var tc = Build.Terrain((x, z) => 1f);
        var ball = Build.Sphere(new Vector3(5, 4, 5), 0.5f, "ball");
        var rb = Build.Body(ball);
        // The ball must be asleep before the ground changes, or its later rise would not prove
        // that the change wakes it.
        Assert.True(host.RunUntil(() => rb.IsSleeping, 8));
        Assert.Equal(1.5f, ball.Transform.Position.Y, 0.05f);
        tc.Data!.SetHeights((u, v) => 0.12f);                               // 1.2 m, told to nobody
        Assert.True(PhysicsApi.Raycast(new Vector3(2, 10, 2), -Vector3.UnitY, out var hit));
        Assert.Equal(1.2f, hit.Point.Y, 0.01f);
        host.RunSeconds(1);
        Assert.Equal(1.7f, ball.Transform.Position.Y, 0.05f);                 // woken and pushed up
        // The ball may be asleep again by now; left asleep it would hang at 1.7, so the fall also
        // proves a wake-up.
        EngineObject.DestroyNow(tc.Object);
        host.RunSeconds(1);
        Assert.True(ball.Transform.Position.Y < -1f, $"still at {ball.Transform.Position} asleep {rb.IsSleeping}");   // the ground went: it falls
    }

    [Fact]
    public void Static_triangles_for_navigation_leave_out_bodies_triggers_controllers_and_other_layers()
    {
        using var host = new HeadlessHost();
        Build.Box(Vector3.Zero, Vector3.One, "static box");
        Build.Terrain((x, z) => 0f, new Vector3(20, 0, 0));
        Build.Body(Build.Box(new Vector3(5, 0, 0), Vector3.One, "crate"));
        Build.Box(new Vector3(10, 0, 0), Vector3.One, "zone", trigger: true);
        Build.Box(new Vector3(-5, 0, 0), Vector3.One, "water", layer: 4);
        Build.Controller(new Vector3(0, 5, 0));
        var disabled = Build.Box(new Vector3(-10, 0, 0), Vector3.One, "off");
        disabled.Enabled = false;

        var v = new List<Vector3>(); var idx = new List<int>();
        PhysicsApi.AppendStaticTriangles(v, idx, ~(1 << 4));
        Assert.Equal((12 + 200) * 3, idx.Count);                            // box: 12, terrain: 10 x 10 x 2
        Assert.All(idx, i => Assert.InRange(i, 0, v.Count - 1));
        // Catches the water box at -5 and the disabled one at -10. The crate, the zone and the
        // controller stand within these bounds, so only the index count above shows that they are
        // left out.
        Assert.All(v, p => Assert.True(p.X >= -0.5f && p.X <= 30f));
        // Relies on the box coming first in the list, with eight corners shared by its triangles.
        var box = v.Take(8).ToArray();
        Assert.Equal(-0.5f, box.Min(p => p.Y), 0.001f);
        Assert.Equal(0.5f, box.Max(p => p.Z), 0.001f);
        // the box's triangles face outwards
        for (int t = 0; t < 12; t++)
        {
            // The box is centred on the origin, so a triangle's centroid points outwards and its
            // normal must agree with it.
            var a = v[idx[3 * t]]; var b = v[idx[3 * t + 1]]; var c = v[idx[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3) > 0, $"triangle {t} faces in");
        }
        v.Clear(); idx.Clear();
        // With no mask given, the water box on layer 4 counts too: 12 triangles more.
        PhysicsApi.AppendStaticTriangles(v, idx);
        Assert.Equal((12 + 200 + 12) * 3, idx.Count);
    }

    [Fact]
    public void Colliders_and_bodies_added_and_changed_at_run_time_take_effect_at_once()
    {
        using var host = new HeadlessHost(0.02f);
        var box = Build.Box(new Vector3(0, 0, 10), Vector3.One);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 0.001f);
        box.Size = new Vector3(1, 1, 5);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.Distance, 0.001f);
        box.Center = new Vector3(0, 0, 1);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(8.5f, hit.Distance, 0.001f);
        // Scale stretches the offset as well as the size: the centre moves to 10 + 1 x 2 and the
        // half depth grows to 2.5 x 2.
        box.Transform.LocalScale = new Vector3(1, 1, 2);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(10f + 2f - 5f, hit.Distance, 0.001f);
        box.IsTrigger = true;
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, triggers: TriggerRule.Ignore));

        // a body added under existing colliders takes them along; removing it leaves them static again
        var ground = Build.Box(new Vector3(0, -0.5f, 30), new Vector3(10, 1, 10), "ground");
        var crate = Build.Box(new Vector3(0, 3, 30), Vector3.One, "crate");
        var extra = crate.Object.Add<SphereCollider>();
        extra.Center = new Vector3(0, -1f, 0);
        extra.Radius = 0.3f;
        var rb = crate.Object.Add<RigidBody>();
        Assert.Same(rb, crate.AttachedRigidBody);
        Assert.Same(rb, extra.AttachedRigidBody);
        Assert.True(host.RunUntil(() => rb.IsSleeping, 8));
        // The ground's top is at 0. Upright on the sphere the crate's centre is at 1 + 0.3 = 1.3,
        // and flat on the box at 0.5, so 2 is above both.
        Assert.True(crate.Transform.Position.Y < 2f);                        // fell, resting on whichever part
        EngineObject.DestroyNow(rb);
        Assert.Null(crate.AttachedRigidBody);
        float y = crate.Transform.Position.Y;
        host.RunSeconds(0.5);
        // Compared without a tolerance: a static collider must not move at all.
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 30), -Vector3.UnitY, out hit));
        Assert.Same(crate, hit.Collider);
        Assert.Null(hit.RigidBody);
    }
}
