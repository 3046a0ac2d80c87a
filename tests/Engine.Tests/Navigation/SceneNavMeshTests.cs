/*
 * Checks the SceneNavMesh component, which gathers the scene's colliders, bakes them on the first
 * step and registers the result with the static NavMesh. Level builds a fixed scene with obstacles
 * of several kinds, and each test steps a HeadlessHost before it looks at the component or
 * queries. The cache test opens several hosts in turn over one temporary asset folder, so the file
 * on disk and the data held in the process are what carry over between them.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Navigation;

public class SceneNavMeshTests
{
    /// <summary>
    /// The callback runs after the collider is in place and lets a caller add a modifier before the
    /// first step, which is when the bake reads the scene.
    /// </summary>
    static void Box(string name, Vector3 at, Vector3 size, Action<SceneObject>? more = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Add<BoxCollider>().Size = size;
        more?.Invoke(o);
    }

    /// <summary>
    /// Builds the scene but does not bake it: callers may still add objects, and the mesh exists
    /// only after host.Step().
    /// </summary>
    static SceneNavMesh Level()
    {
        // Centred at -0.5 with a height of 1, so the ground's top lies at y = 0, where the queries
        // start.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Crate", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        Box("Pool", new Vector3(6, 0.25f, 6), new Vector3(3, 0.5f, 3), o => o.Add<NavModifier>().area = NavAreas.NotWalkable);
        Box("Ghost", new Vector3(-6, 1, -6), new Vector3(2, 2, 2), o => o.Add<NavModifier>().ignore = true);
        var moving = new SceneObject("Cart");
        moving.Transform.Position = new Vector3(-6, 1, 6);
        moving.Add<BoxCollider>().Size = new Vector3(2, 2, 2);
        // The rigid body is what keeps the cart out of the bake. The same collider without one
        // would block the ground at (-6, 0, 6).
        moving.Add<RigidBody>();
        return new SceneObject("Navigation").Add<SceneNavMesh>();
    }

    [Fact]
    public void Scene_of_colliders_bakes_when_it_starts()
    {
        using var host = new HeadlessHost();
        var nav = Level();
        host.Step();
        Assert.NotNull(nav.Data);
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0.5f), new Vector3(8, 0, 0.5f), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Straight across is 16 m, so a longer path shows that the crate was baked as an obstacle.
        Assert.True(path.Length > 16.5f);   // round the crate
        Assert.False(NavMesh.SamplePosition(new Vector3(6, 0.5f, 6), out _, 0.3f, NavMesh.AllAreas));   // the pool blocks
        Assert.True(NavMesh.SamplePosition(new Vector3(-6, 0, -6), out _, 0.1f, NavMesh.AllAreas));     // the ghost does not
        Assert.True(NavMesh.SamplePosition(new Vector3(-6, 0, 6), out _, 0.1f, NavMesh.AllAreas));      // nor does a body
        // Disabling the component withdraws its mesh, so even a search 100 m wide finds nothing.
        nav.Enabled = false;
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100, NavMesh.AllAreas));
    }

    [Fact]
    public void Cache_beside_the_scene_is_used_while_the_geometry_is_the_same()
    {
        var dir = Directory.CreateTempSubdirectory("fallow-nav");
        Directory.CreateDirectory(Path.Combine(dir.FullName, "Scenes"));
        // The root is static and the scenes' "assets/" paths resolve against it, so the cache
        // lands in this temporary folder. The finally block must clear the root even when an
        // assertion fails.
        Assets.SetRoot(dir.FullName);
        NavMeshData? baked;
        try
        {
            using (var host = new HeadlessHost())
            {
                // The scene's path decides where the cache goes: Scenes/NavCache.scene.json gives
                // Scenes/NavCache.navmesh. The scene is made active before Level builds its
                // objects.
                Runtime.SetActiveScene(Runtime.NewScene("NavCache", "assets/Scenes/NavCache.scene.json"));
                var nav = Level();
                host.Step();
                Assert.False(nav.FromCache);
                Assert.True(nav.SaveCache());
                Assert.True(File.Exists(Path.Combine(dir.FullName, "Scenes", "NavCache.navmesh")));
            }
            // A new host with an equal scene: the geometry matches the saved file, so the mesh is
            // loaded instead of baked.
            using (var host = new HeadlessHost())
            {
                Runtime.SetActiveScene(Runtime.NewScene("NavCache", "assets/Scenes/NavCache.scene.json"));
                var nav = Level();
                host.Step();
                Assert.True(nav.FromCache);
                Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0.5f), new Vector3(8, 0, 0.5f), NavMesh.AllAreas, new NavPath()));
            }
            using (var host = new HeadlessHost())
            {
                Runtime.SetActiveScene(Runtime.NewScene("NavCache", "assets/Scenes/NavCache.scene.json"));
                var nav = Level();
                // Added before the first step, so it counts in the comparison with the cache,
                // which was saved without it.
                Box("New crate", new Vector3(6, 1, -6), new Vector3(1, 2, 1));
                host.Step();
                Assert.False(nav.FromCache);   // geometry changed: baked afresh
                // Kept past the host's life to be compared by reference with what the next host
                // gets.
                baked = nav.Data;
            }
            using (var host = new HeadlessHost())
            {
                Runtime.SetActiveScene(Runtime.NewScene("NavCache", "assets/Scenes/NavCache.scene.json"));
                var nav = Level();
                Box("New crate", new Vector3(6, 1, -6), new Vector3(1, 2, 1));
                host.Step();
                Assert.False(nav.FromCache);
                // Same reference, not just equal content: the second load of this geometry reuses
                // the mesh baked under the previous host. FromCache stays false because it did not
                // come from the file.
                Assert.Same(baked, nav.Data);   // the stale file costs one bake a process, not one a load
            }
        }
        finally
        {
            Assets.SetRoot(null);
            dir.Delete(true);
        }
    }
}
