using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.services;

namespace Fallow.Game.Tests.presentation;

/// Tiles around the player: the wall layout, the grid, and TilesDemo walked across its walls.
public class TerrainTilesTests
{
    static List<SceneObject> Tiles() =>
        EngineObject.FindAll<TerrainControllerData>().Where(t => t.Transform.Parent == null).Select(t => t.Object).ToList();

    static int[] Indices() => Tiles().Select(t => t.Get<TerrainControllerData>()!.GetIndex()).OrderBy(i => i).ToArray();

    [Fact]
    public void Walls_stand_inside_the_tile_edges_and_a_missing_wall_leaves_the_layout_alone()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var controller = Assets.Load<Template>("World/Tiles/DirectionController")!.Instantiate().Get<DirectionController>()!;
        controller.Reposition(new SectorData { size = 1000, distance = 100, disableDistance = 50 });
        Assert.Equal(new Vector3(500, 0, 150), controller.leftSmall!.Transform.LocalPosition);
        Assert.Equal(new Vector3(500, 0, 100), controller.left!.Transform.LocalPosition);
        Assert.Equal(new Vector3(850, 0, 500), controller.backSmall!.Transform.LocalPosition);
        Assert.Equal(new Vector3(1250, 400, 30), controller.leftSmall.Get<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(20, 400, 1250), controller.forward!.Get<BoxCollider>()!.Size);

        controller.back = null;
        controller.Reposition(new SectorData { size = 10, distance = 1, disableDistance = 1 });
        Assert.Contains(Log.Lines, l => l.Text == "Direction border is not assigned!");
        Assert.Equal(new Vector3(500, 0, 150), controller.leftSmall.Transform.LocalPosition);
    }

    [Fact]
    public void A_start_index_outside_the_list_stops_with_one_line()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        foreach (var index in new[] { 5, -1 })
        {
            var manager = new SceneObject("Tiles").Add<TerrainManager>();
            manager.terrains.Add(Assets.Load<Template>("World/Tiles/Tile0"));
            manager.startIndex = index;
            host.Step();
            Assert.True(manager.CurrentTerrain == null);
            EngineObject.Destroy(manager.Object);
        }
        Assert.Equal(2, Log.Lines.Count(l => l.Text == "Terrain index is out of range!"));
        var empty = new SceneObject("Tiles").Add<TerrainManager>();
        host.Step();
        Assert.Contains(Log.Lines, l => l.Text == "Terrain collection is empty!");
    }

    [Fact]
    public void Walking_across_inner_walls_brings_neighbours_from_the_grid_and_leaving_removes_them()
    {
        using var game = TestGame.Load("TilesDemo");
        var manager = TerrainManager.Instance!;
        Assert.NotNull(manager[1, 1]);
        Assert.Null(manager[2, 1]);                    // 5 templates in 3 x 2: the last cell stays empty
        Assert.Equal(new[] { 1 }, Indices());
        var player = game.Player;
        void Walk(float x, float z) { player.TeleportTo(new Vector3(x, 0.1f, z)); game.Step(3); }

        // Tile 1 spans z 1000..2000; its inner left wall stands at z 1150.
        Walk(500, 1200); Walk(500, 1150); Walk(500, 1160);   // back towards the centre: nothing
        Assert.Equal(new[] { 1 }, Indices());
        Walk(500, 1150); Walk(500, 1130);                     // out towards the edge: column 0 comes
        Assert.Equal(new[] { 0, 1 }, Indices());
        var tile0 = Tiles().First(t => t.Get<TerrainControllerData>()!.GetIndex() == 0);
        Assert.Equal(Vector3.Zero, tile0.Transform.Position);

        // Tile 0 is in column 0: its left inner wall (z 150) leads nowhere, however often it is crossed.
        // Out there the player has left tile 1's neighbourhood (z 890 and up), which takes tile 1 away.
        for (int i = 0; i < 2; i++) { Walk(500, 150); Walk(500, 130); Walk(500, 170); }
        Assert.Equal(new[] { 0 }, Indices());

        // Forward from tile 0 (row 0) gives nothing; back (x 850) brings row 1, column 0: tile 3.
        Walk(150, 500); Walk(130, 500);
        Assert.Equal(new[] { 0 }, Indices());
        Walk(850, 500); Walk(870, 500);
        Assert.Equal(new[] { 0, 3 }, Indices());

        // Right again from tile 0 (z 850): tile 1 is cloned afresh, its old slot counting as empty.
        Walk(500, 850); Walk(500, 870);
        Assert.Equal(new[] { 0, 1, 3 }, Indices());
    }

    [Fact]
    public void A_tile_goes_once_the_player_is_farther_than_its_reach_from_its_centre()
    {
        using var game = TestGame.Load("TilesDemo");
        var start = TerrainManager.Instance!.CurrentTerrain!;
        var centre = new Vector3(500, 0, 1500);
        var diagonal = Vector3.Normalize(new Vector3(1, 0, 1));
        game.Player.TeleportTo(centre + diagonal * 860);      // within 1220 / 2 x sqrt 2 = 862.7
        game.Run(2.5);
        Assert.True(start != null);
        game.Player.TeleportTo(centre + diagonal * 870);
        game.Run(2.5);
        Assert.True(start == null);
    }
}
