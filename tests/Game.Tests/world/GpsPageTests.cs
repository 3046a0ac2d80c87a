using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.world;

/// The palmtop's map page: the zoom target kept for the run, the view kept inside the map area, full detail
/// while open, and the map camera hanging over the map box.
public class GpsPageTests
{
    /// A page 400 by 300 with its zoom slider and its orthographic camera, switched off until the test starts it.
    static GPSPage Page(out Camera camera, out Slider slider)
    {
        var o = new SceneObject("Map page");
        o.SetActive(false);
        RectTransform.Of(o).SizeDelta = new Vector2(400, 300);
        var s = new SceneObject("Zoom");
        s.Transform.Parent = o.Transform;
        slider = s.Add<Slider>();
        slider.MinValue = 5; slider.MaxValue = 40;
        var c = new SceneObject("Map camera");
        c.Transform.Parent = o.Transform;
        camera = c.Add<Camera>();
        camera.Orthographic = true;
        camera.Enabled = false;   // the tests only read its numbers
        return o.Add<GPSPage>();
    }

    static void SetBox(Vector3 center, Vector3 extents) => MapBounds.Instance!.Bounds = new Bounds { Center = center, Extents = extents };

    [Fact]
    public void The_first_zoom_is_the_middle_then_it_is_kept_clamped_and_followed_in_real_time()
    {
        using var game = TestGame.Load("TestLevel1");
        GPSPage.scrollSet = false;
        var page = Page(out var camera, out var slider);
        camera.OrthographicSize = 10;
        page.Object.SetActive(true);
        game.Step();
        Assert.Equal(22.5f, GPSPage.targetScroll);

        // Game time stands still: the zoom follows in real time all the same.
        var hold = new object();
        GameTime.HoldPause(hold);
        try { game.Run(1); }
        finally { GameTime.ReleasePause(hold); }
        Assert.Equal(22.5f, camera.OrthographicSize, 1);

        foreach (var (scroll, expected) in new[] { (100f, 40f), (-3f, 37f), (-1000f, 5f) })
        {
            page.Zoom(scroll);
            game.Step();
            Assert.Equal(expected, GPSPage.targetScroll);
            Assert.Equal(expected, slider.Value);
        }
        page.OnZoomScrollChanged(41);
        Assert.Equal(40, GPSPage.targetScroll);

        EngineObject.Destroy(page.Object);
        var again = Page(out _, out _);
        again.Object.SetActive(true);
        game.Step();
        Assert.Equal(40, GPSPage.targetScroll);   // a later page keeps the zoom
    }

    [Fact]
    public void The_view_stays_inside_the_map_area_and_between_the_reversed_limits_when_the_area_is_smaller()
    {
        using var game = TestGame.Load("TestLevel1");
        var page = Page(out var camera, out _);
        page.Object.SetActive(true);
        game.Step();
        page.terrain = null;
        camera.Aspect = 2;
        // view half-extents: size 10 -> (20, 10); size 30 -> (60, 30)
        var cases = new (Vector3 extents, float size, Vector3 at, float x, float z)[]
        {
            (new(100, 10, 100), 10, new(500, 0, -500), 80, -90),     // pushed back from both far edges
            (new(100, 10, 100), 10, new(3, 7, 4), 3, 4),             // inside: untouched, the height too
            (new(40, 10, 20), 30, new(100, 0, 100), 20, 10),        // smaller than the view: the reversed limits
            (new(40, 10, 20), 30, new(-5, 0, 0), -5, 0),
        };
        foreach (var (extents, size, at, x, z) in cases)
        {
            SetBox(Vector3.Zero, extents);
            camera.OrthographicSize = size;
            camera.Transform.Position = at;
            page.UpdatePosition();
            var p = camera.Transform.Position;
            Assert.Equal((x, at.Y, z), (p.X, p.Y, p.Z));
        }

        // A drag over the whole page width moves the view by half its width, against the pointer.
        SetBox(Vector3.Zero, new(1000, 10, 1000));
        camera.OrthographicSize = 10;
        camera.Transform.Position = Vector3.Zero;
        page.Drag(new Vector2(400, 150));
        Assert.Equal(new Vector3(-20, 0, -5), camera.Transform.Position);
    }

    [Fact]
    public void Level_of_detail_groups_draw_full_detail_while_the_page_is_open_and_the_notice_follows_it()
    {
        using var game = TestGame.Load("TestLevel1");
        var groups = new List<LODGroup>();
        for (int i = 0; i < 2; i++)
        {
            var g = new SceneObject("Group " + i).Add<LODGroup>();
            g.SetLevels(new LODLevel(10, new SceneObject("near").Add<MeshRenderer>()), new LODLevel(100, new SceneObject("far").Add<MeshRenderer>()));
            groups.Add(g);
        }
        var notices = new List<bool>();
        Action<bool> listen = notices.Add;
        GPSPage.OnPageStateChanged += listen;
        try
        {
            var page = Page(out _, out _);
            page.Object.SetActive(true);
            Assert.All(groups, g => Assert.Equal(0, g.ForcedLevel));
            EngineObject.Destroy(groups[1].Object);
            game.Step();
            page.OnClose();   // the palmtop closes: the page switches itself off
            Assert.False(page.Object.ActiveSelf);
            Assert.Equal(-1, groups[0].ForcedLevel);
            Assert.Equal(new[] { true, false }, notices);
        }
        finally { GPSPage.OnPageStateChanged -= listen; }
    }

    [Fact]
    public void The_map_camera_hangs_at_the_top_of_the_box_copies_to_its_sub_cameras_and_first_centres_on_the_player()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(2);   // the level's map box is handed over one frame after the start
        var box = new Bounds { Center = new(0, 4, 0), Extents = new(60, 6, 60) };
        MapBounds.Instance!.Bounds = box;
        var o = new SceneObject("Map camera");
        o.SetActive(false);
        var cam = o.Add<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 12;
        var sub = new SceneObject("Sub");
        sub.Transform.Parent = o.Transform;
        var subCam = sub.Add<Camera>();
        var map = o.Add<MapCamera>();
        o.SetActive(true);
        game.Step();
        var player = game.Player.Object.Transform.Position;
        Assert.Same(map, MapCamera.Instance);
        Assert.True(map.isInitialized);
        Assert.Equal(12, cam.FarClip);
        Assert.Equal((12f, 12f), (subCam.OrthographicSize, subCam.FarClip));
        Assert.Equal(player.X, o.Transform.Position.X, 3);
        Assert.Equal(player.Z, o.Transform.Position.Z, 3);
        game.Step();
        Assert.Equal(10, o.Transform.Position.Y, 3);   // the top of the box

        map.CenterOnPlayer();
        Assert.Equal(-2 + 12 - 1, o.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_map_button_cannot_be_pressed_on_the_global_map()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        var button = new SceneObject("GPS").Add<Button>();
        button.Object.Add<GPSPalmtopButton>();
        game.Step();
        Assert.True(GlobalMapController.IsGlobalMapLevel);
        Assert.False(button.interactable);
    }
}

/// The palmtop's map page on TestLevel1: the map camera draws the level into the page's picture with the
/// player's arrow, the buildings at full detail, and all of it stops when the palmtop closes.
public class GpsPalmtopMapTests
{
    [Fact]
    public void The_map_page_draws_the_level_from_above_with_the_arrow_and_gives_detail_back_on_closing()
    {
        using var game = Travel.Ready();
        var warehouse = EngineObject.FindAll<LODGroup>().First(g => g.Object.Name == "WarehouseDetail");
        var arrow = game.Player.Object.Object.GetInChildren<PlayerMarker>(true)!;
        Assert.False(arrow.Object.ActiveSelf);
        Assert.Equal(new Bounds { Center = new(0, 8, 0), Extents = new(100, 14, 100) }, MapBounds.Instance!.Bounds);

        game.Press(Fallow.Engine.Input.Key.Tab);
        Assert.True(game.RunUntil(() => Palmtop.Current != null, 2), "Tab did not open the palmtop");
        game.Step(2);
        var page = EngineObject.FindAll<GPSPage>(true).Single();
        Assert.False(page.Object.ActiveSelf);   // the palmtop opens on another page
        EngineObject.FindAll<OpenPageButton>().First(b => b.PageName == "Map").Button!.Press();
        game.Step(3);
        Assert.True(page.Object.ActiveSelf);
        Assert.Equal(0, warehouse.ForcedLevel);
        Assert.True(arrow.Object.ActiveSelf);
        var camera = page.mapCamera!;
        Assert.Same(camera.TargetTexture, page.picture!.texture);
        var pass = Fallow.Engine.Rendering.RenderModule.LastFrame.PassOf(camera);
        Assert.NotNull(pass);
        var player = game.Player.Position;
        Assert.Equal(player.X, camera.Transform.Position.X, 0);   // first centred on the player
        Assert.Equal(22, camera.Transform.Position.Y, 1);          // at the top of the level's map box
        var arrowMesh = arrow.Object.GetInChildren<MeshRenderer>()!;
        Assert.Contains(pass!.Opaque, d => d.World == arrowMesh.Transform.LocalToWorld);
        var playerPass = Fallow.Engine.Rendering.RenderModule.LastFrame.PassOf(game.Player.Camera.Camera);
        if (playerPass != null) Assert.DoesNotContain(playerPass!.Opaque, d => d.World == arrowMesh.Transform.LocalToWorld);

        Palmtop.Current!.Close();
        game.Step(2);
        Assert.Equal(-1, warehouse.ForcedLevel);
        Assert.False(arrow.Object.ActiveSelf);
    }
}
