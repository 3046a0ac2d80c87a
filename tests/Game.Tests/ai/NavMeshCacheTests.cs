using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.ai;

/// The navigation meshes of the first location and of the global map load from the cache files beside them. A
/// change to their static colliders makes them stale, and every start of the game would bake them again (seconds
/// each): this test then fails, and run once with FALLOW_SAVE_NAVMESH=1 it writes them afresh.
public class NavMeshCacheTests
{
    [Theory]
    [InlineData("TestLevel1")]
    [InlineData("TestLevel_GlobalMap")]
    public void The_navigation_caches_fit_their_scenes_geometry(string scene)
    {
        using var game = TestGame.Load(scene);
        bool save = Environment.GetEnvironmentVariable("FALLOW_SAVE_NAVMESH") == "1";
        var meshes = EngineObject.FindAll<SceneNavMesh>();
        Assert.NotEmpty(meshes);
        foreach (var nav in meshes)
        {
            if (save && !nav.FromCache) Assert.True(nav.SaveCache());
            else Assert.True(nav.FromCache,
                $"{nav.CachePath()} is stale: run FALLOW_SAVE_NAVMESH=1 dotnet test tests/Game.Tests -c Release --filter NavMeshCacheTests, then commit the files");
        }
    }

    // The geometry is checked and the cached meshes put to use within the load, not in the first frame of play
    // (the zones' colliders are triggers by then, as the meshes were baked).
    [Fact]
    public void The_first_locations_meshes_are_in_use_when_its_load_ends()
    {
        using var game = TestGame.LoadOnly("TestLevel1");
        var meshes = EngineObject.FindAll<SceneNavMesh>();
        Assert.Equal(2, meshes.Count);
        Assert.All(meshes, nav => Assert.True(nav.Data is not null && nav.FromCache, nav.CachePath()));
        var inUse = meshes.Select(m => m.Data).ToList();
        game.Step();
        Assert.Equal(inUse, meshes.Select(m => m.Data));
    }
}
