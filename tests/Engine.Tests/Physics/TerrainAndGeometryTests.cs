using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Engine.Tests.Physics;

public class TerrainAndGeometryTests
{
    [Fact]
    public void Terrain_heights_normals_and_the_strongest_layer_at_a_point()
    {
        using var host = new HeadlessHost();
        var tc = Build.Terrain((x, z) => x * 0.5f + z * 0.25f, new Vector3(100, 5, 0));
        var t = tc.Terrain!;
        Assert.Equal(5f + 2f + 0.75f, t.GetHeight(104, 3), 0.001f);           // a plane: exact anywhere
        Assert.Equal(5f + 0.5f * 3.3f + 0.25f * 7.7f, t.GetHeight(103.3f, 7.7f), 0.001f);
        Assert.Equal(5f + 5f, t.GetHeight(150, -3), 0.001f);                 // clamped to the edge
        QueryTests.AssertNear(Vector3.Normalize(new Vector3(-0.5f, 1, -0.25f)), t.GetNormal(104, 4), 0.001f);

        Assert.Equal(-1, t.StrongestLayerAt(new Vector3(104, 0, 4)));        // no layers yet
        t.layers = new[] { new TerrainLayer { name = "grass" }, new TerrainLayer { name = "rock" }, new TerrainLayer { name = "sand" } };
        // 2 x 2 cells: grass, rock / sand, rock+sand tie
        t.SetLayerWeights(2, 2, new float[] { 1, 0, 0,  0.2f, 0.8f, 0,  0, 0.1f, 0.9f,  0, 0.5f, 0.5f });
        Assert.Equal(0, t.StrongestLayerAt(new Vector3(101, 0, 1)));
        Assert.Equal(1, t.StrongestLayerAt(new Vector3(108, 0, 1)));
        Assert.Equal(2, t.StrongestLayerAt(new Vector3(101, 0, 9)));
        Assert.Equal(1, t.StrongestLayerAt(new Vector3(109, 0, 9)));          // a tie goes to the first
        Assert.Equal(0, t.StrongestLayerAt(new Vector3(-50, 0, -50)));        // outside: the nearest cell
        Span<float> w = stackalloc float[3];
        Assert.Equal(3, t.GetLayerWeights(new Vector3(108, 0, 1), w));
        Assert.Equal(new[] { 0.2f, 0.8f, 0f }, w.ToArray());

        Log.ToConsole = false;
        try
        {
            Log.Clear();
            t.SetHeights(1, 5, new float[5]);
            t.SetLayerWeights(2, 2, new float[3]);
            Assert.Equal(2, Log.ErrorCount);
            Assert.Equal(11, t.samplesX);
        }
        finally { Log.ToConsole = true; }
    }

    [Fact]
    public void A_terrain_is_solid_and_changing_its_heights_reshapes_it()
    {
        using var host = new HeadlessHost(0.02f);
        var tc = Build.Terrain((x, z) => 1f);
        var ball = Build.Sphere(new Vector3(5, 4, 5), 0.5f, "ball");
        var rb = Build.Body(ball);
        Assert.True(host.RunUntil(() => rb.IsSleeping, 8));
        Assert.Equal(1.5f, ball.Transform.Position.Y, 0.05f);
        var flat = new float[121];
        Array.Fill(flat, 1.2f);
        tc.Terrain!.SetHeights(11, 11, flat);
        Assert.True(PhysicsApi.Raycast(new Vector3(2, 10, 2), -Vector3.UnitY, out var hit));
        Assert.Equal(1.2f, hit.Point.Y, 0.01f);
        host.RunSeconds(1);
        Assert.Equal(1.7f, ball.Transform.Position.Y, 0.05f);                 // woken and pushed up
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
        Assert.All(v, p => Assert.True(p.X >= -0.5f && p.X <= 30f));
        var box = v.Take(8).ToArray();
        Assert.Equal(-0.5f, box.Min(p => p.Y), 0.001f);
        Assert.Equal(0.5f, box.Max(p => p.Z), 0.001f);
        // the box's triangles face outwards
        for (int t = 0; t < 12; t++)
        {
            var a = v[idx[3 * t]]; var b = v[idx[3 * t + 1]]; var c = v[idx[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3) > 0, $"triangle {t} faces in");
        }
        v.Clear(); idx.Clear();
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
        Assert.True(crate.Transform.Position.Y < 2f);                        // fell, resting on whichever part
        EngineObject.DestroyNow(rb);
        Assert.Null(crate.AttachedRigidBody);
        float y = crate.Transform.Position.Y;
        host.RunSeconds(0.5);
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 30), -Vector3.UnitY, out hit));
        Assert.Same(crate, hit.Collider);
        Assert.Null(hit.RigidBody);
    }
}
