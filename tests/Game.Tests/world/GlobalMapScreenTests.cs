using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fallow.Game.QualityManagment;

namespace Fallow.Game.Tests.world;

/// What the player sees on the global map: the map's own interface and none of the first-person HUD.
public class GlobalMapScreenTests
{
    /// The HUD's pieces of first-person play.
    static readonly string[] FirstPersonPieces =
    {
        "Hint", "Crosshair", "ThrowCharge", "LookButton", "Status", "Bars", "Weapon", "Flashlight",
        "Devices/FlashlightCharge", "BinocularsButton", "TouchHUD", "Overlays/Compass",
    };

    /// Whether anything of the piece is drawn: a graphic switched on, in an active object, under canvases
    /// switched on, not faded out.
    static bool Shows(SceneObject piece)
    {
        foreach (var g in piece.GetAllInChildren<Graphic>())
        {
            if (!g.IsActiveAndEnabled || g.color.A <= 0.01f || g is Label { Text.Length: 0 }) continue;
            if (CanvasGroup.Combined(g.Object).Alpha <= 0.01f) continue;
            bool canvasOff = false;
            for (var t = g.Transform; t != null; t = t.Parent)
                if (t.Object.Get<Canvas>() is { } c && !c.Enabled) canvasOff = true;
            if (!canvasOff) return true;
        }
        return false;
    }

    [Fact]
    public void On_the_map_no_first_person_hud_piece_shows_and_the_places_in_view_show_their_names()
    {
        using (var level = TestGame.Load("TestLevel1"))
        {
            level.Run(1);
            foreach (var path in new[] { "Hint", "Bars", "Devices/FlashlightCharge" })
                Assert.True(Shows(level.Find("LevelServices/HUD/" + path)), path + " is missing from the first location's HUD");
        }

        using var game = TestGame.Load("TestLevel_GlobalMap");
        game.Run(2);
        var shown = FirstPersonPieces.Where(p => Shows(game.Find("LevelServices/HUD/" + p))).ToList();
        Assert.True(shown.Count == 0, "shown on the map: " + string.Join(", ", shown));
        foreach (var path in new[] { "PalmtopButton", "TopBar", "Devices/Watch" })
            Assert.True(Shows(game.Find("LevelServices/HUD/" + path)), path + " went from the map");
        // Nothing of the world can be dropped onto the map.
        Assert.False(game.Find("LevelServices/HUD/Inventory/View").Get<CanvasGroup>()!.blocksHits);

        // At the crossroads the road back shows its name at its post; the other places are out of reach.
        var road = game.Find("ToTestLevel1/Name/Canvas/Label");
        Assert.True(Shows(road));
        Assert.Equal("Road to the test level", road.GetInChildren<Label>()!.Text);
        Assert.False(Shows(game.Find("TestLevel1 place/Name/Canvas/Label")));
        var camera = GlobalMapCamera.Instance!.Camera!;
        var post = camera.WorldToScreenPoint(game.Find("ToTestLevel1/NameAnchor").Transform.Position) / QualityManager.ResolutionRatio;
        var label = road.Get<RectTransform>()!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(post.X, post.Y), new Vector2(label.X, label.Y)) < 1, $"the name is at {label}, its post at {post}");

        // Walked over to the test level's place: its name fades in over it, and once discovered it is listed
        // with its picture; the closed farm is not.
        GlobalMapTests.ClickAt(game, new Vector3(-14, 0, -7));
        Assert.True(game.RunUntil(() => Shows(game.Find("TestLevel1 place/Name/Canvas/Label")), 10), "the test level's name never showed");
        var entry = EngineObject.FindAll<GlobalMapEntryPoint>().First(e => e.Transform.Parent!.Object.Name == "TestLevel1 place");
        entry.OpenLocation();
        EngineObject.FindAll<GlobalMapEntryPoint>().First(e => e.Transform.Parent!.Object.Name == "Farm place").OpenLocation();
        game.Step(2);
        var button = Assert.Single(EngineObject.FindAll<FastLocationButton>());
        Assert.Equal("Test level", button.Object.GetInChildren<Label>()!.Text);
        Assert.True(button.image!.IsActiveAndEnabled && button.image.texture != null, "the place's picture is missing");
        Assert.Empty(TestGame.Errors());
    }
}
