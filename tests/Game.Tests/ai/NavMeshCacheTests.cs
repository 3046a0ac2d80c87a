using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.ai;

/// The first location's navigation meshes load from the cache files beside it. A change to its static colliders
/// makes them stale, and every start of the game would bake them again (seconds each): this test then fails, and
/// run once with FALLOW_SAVE_NAVMESH=1 it writes them afresh.
public class NavMeshCacheTests
{
    [Fact]
    public void The_first_locations_navigation_caches_fit_its_geometry()
    {
        using var game = TestGame.Load("TestLevel1");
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
}
