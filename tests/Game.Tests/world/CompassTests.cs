/*
 * Builds compasses, markers and characters as small object trees inside a loaded TestLevel1, lets
 * the game run, and reads back alpha, positions, texts and sprites. The static helpers create the
 * pieces, and the tests call them after the level is loaded. Compass results are read after a game
 * step, while character and scene markers are also refreshed by direct calls, so their checks do
 * not depend on when the next automatic update falls. The last test uses the level's own shed
 * marker instead of one made in code.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.world;

/// The HUD compass on TestLevel1: shown while a compass is carried and not aiming, markers placed on the strip
/// by their direction, slots made ten at a time, texts rewritten on a language change; character markers and
/// scene markers.
public class CompassTests
{
    const string CompassPickup = "assets/Resources/Items/Pickups/Compass.object";

    /// A compass with a 360-pixel strip, its four letters and a mark template, under an overlay canvas.
    static Compass MakeCompass()
    {
        var canvas = new SceneObject("HUD test canvas");
        canvas.Add<Canvas>();
        var root = new SceneObject("Compass");
        // The root stays inactive while it is wired, so the compass first becomes active with its
        // image, letters, template and item list in place.
        root.SetActive(false);
        root.Transform.Parent = canvas.Transform;
        root.Add<CanvasGroup>();
        var strip = new SceneObject("Strip");
        strip.Transform.Parent = root.Transform;
        RectTransform.Of(strip).SizeDelta = new Vector2(360, 30);
        strip.Transform.Position = new Vector3(640, 700, 0);
        var image = strip.Add<RawImage>();
        // A quarter of the texture's width is visible, in line with the quarter turn the marker
        // test expects across the strip: 45 degrees to either side of straight ahead.
        image.uvRect = new UiRect(0, 0, 0.25f, 1);
        var compass = root.Add<Compass>();
        compass.image = image;
        SceneObject Letter(string n) { var o = new SceneObject(n); o.Transform.Parent = root.Transform; return o; }
        compass.north = Letter("N"); compass.east = Letter("E"); compass.south = Letter("S"); compass.west = Letter("W");
        var mark = new SceneObject("Mark");
        mark.Transform.Parent = root.Transform;
        mark.Add<Image>();
        mark.Add<CanvasGroup>();
        var text = new SceneObject("Text");
        text.Transform.Parent = mark.Transform;
        text.Add<Label>();
        compass.markTemplate = mark;
        // This path must equal the pickup path of the item that Carry adds; otherwise carrying it
        // would not show the compass.
        compass.itemsToEnable.Add(new ItemReference { PrefabName = CompassPickup });
        root.SetActive(true);
        return compass;
    }

    /// <summary>
    /// The name serves as both object name and English text, so a test can recognise a marker by
    /// what its compass slot says. The label and its localizer are in place before the marker is
    /// added.
    /// </summary>
    static Marker SceneMarkerAt(Vector3 at, string name = "Place")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var label = new SceneObject("Label");
        label.Transform.Parent = o.Transform;
        label.Add<Label>();
        var localizer = label.Add<TextLocalizator>();
        localizer.localizedString.AddString(name, Language.English);
        var marker = o.Add<Marker>();
        marker.isSceneMarker = true;
        return marker;
    }

    static void Carry(TestGame game, Inventory inventory)
    {
        // Takes a copy, so the inventory does not hold the catalogue's own entry. First throws if
        // the catalogue has no item with this path, which stops the test here.
        var item = Inventory.AllItems.First(i => i.PickUpPath == CompassPickup).Copy();
        var icon = new SceneObject("Icon compass", game.Scene).Add<IconItem>();
        icon.Item = item;
        inventory.AddItem(icon);
    }

    /// The player at the origin looking along +z, eye and body turned alike.
    static void Face(TestGame game)
    {
        // The player is put at z = -20, so callers measure from the camera's real position and
        // must not assume the origin.
        game.Player.TeleportTo(new Vector3(0, 0, -20), yaw: 0);
        game.Step(2);
    }

    [Fact]
    public void It_shows_the_frame_after_a_compass_is_picked_up_and_hides_through_binoculars()
    {
        using var game = TestGame.Load("TestLevel1");
        var inventory = game.EmptyInventory();
        var compass = MakeCompass();
        // Steps once with an empty inventory to establish the hidden state; each later change also
        // gets a single step, so the compass has to react by the next frame.
        game.Step();
        var group = compass.Get<CanvasGroup>()!;
        Assert.Equal(0, group.alpha);
        Carry(game, inventory);
        game.Step();
        Assert.Equal(1, group.alpha);
        game.Player.Bus.Binoculars.Active = true;
        game.Step();
        Assert.Equal(0, group.alpha);
    }

    [Fact]
    public void Markers_sit_on_the_strip_by_direction_and_slots_grow_ten_at_a_time()
    {
        using var game = TestGame.Load("TestLevel1");
        Carry(game, game.EmptyInventory());
        var compass = MakeCompass();
        Face(game);
        // Distances start at the eye but the axes come from the body. That only works because Face
        // has turned both the same way.
        var eye = game.Player.Camera.Transform.Position;
        var forward = game.Player.Object.Transform.Forward;
        var right = game.Player.Object.Transform.Right;
        var strip = compass.image!.Transform;
        float half = 180;   // half the strip's 360 pixels

        // direction from the eye, whether shown, the x offset on the strip
        var cases = new (Vector3 dir, bool shown, float dx)[]
        {
            (forward, true, 0),
            (forward + right, true, half),          // 45 degrees right: the right edge
            (forward - right, true, -half),
            (forward * 0.9f + right, false, 0),     // just beyond 45 degrees
            (-forward, false, 0),                   // straight behind
            (-forward + right * 0.01f, false, 0),
        };
        // Normalizing puts each marker exactly 20 units away, so only the angle differs between
        // cases. For forward + right the angle is 45 degrees and the expected x is 640 + 180 =
        // 820; for 0.9 forward + right it is about 48 degrees, and the slot must be off.
        var markers = cases.Select((c, i) => SceneMarkerAt(eye + Vector3.Normalize(c.dir) * 20, "M" + i)).ToList();
        game.Step();
        // The level's own character markers come first in the registry: find each slot by its marker.
        Image Slot(Marker m) => compass.marks[compass.markers.IndexOf(m)]!;
        for (int i = 0; i < cases.Length; i++)
        {
            var slot = Slot(markers[i]);
            Assert.True(cases[i].shown == slot.Object.ActiveSelf, $"case {i}");
            if (cases[i].shown) Assert.Equal(strip.Position.X + cases[i].dx, slot.Transform.Position.X, 1);
        }
        int edge = compass.markers.IndexOf(markers[1]);
        Assert.Equal("M1", compass.texts[edge]!.Text);
        // The expected value is one half for the edge times 1 - 20/150 = 0.867 for the distance,
        // about 0.43.
        Assert.Equal(0.5f * (1 - 20f / 150), compass.groups[edge]!.alpha, 2);   // at the edge, 20 units off

        Assert.Equal(10, compass.SlotCount);
        // Tops the registry up to exactly 11, whatever number the level brings itself: with 8
        // registered, 3 are added. Eleven is the first count that ten slots cannot hold.
        int extra = 11 - Marker.MarkersCount;
        for (int i = 0; i < extra; i++) SceneMarkerAt(eye + forward * 10, "Extra" + i);
        game.Step();
        Assert.Equal(11, Marker.MarkersCount);
        Assert.Equal(20, compass.SlotCount);   // 11 markers: ten more slots at once
        foreach (var m in markers) m.Enabled = false;
        game.Step();
        // The count is read again after the step, so the check runs from the first slot without a
        // marker to the last one. Such slots stay in the list but must be switched off, or they
        // would go on showing an old marker.
        Assert.All(compass.marks.Skip(Marker.MarkersCount), s => Assert.False(s!.Object.ActiveSelf));

        // A language change rewrites every text once.
        int last = Marker.MarkersCount - 1;
        // Plants a wrong text, because the right one may already be there and the check would then
        // pass without any rewrite.
        compass.texts[last]!.Text = "stale";
        LocalizationManager.OnLanguageChanged.Invoke();
        game.Step();
        Assert.Equal(Marker.GetMarker(last).LocalizedText, compass.texts[last]!.Text);
        Assert.False(compass.updateText);
    }

    [Fact]
    public void A_character_marker_hides_an_enemy_shows_a_friend_and_the_dead_picture_once_it_dies()
    {
        using var game = TestGame.Load("TestLevel1");
        var character = new SceneObject("Stranger");
        character.Transform.Position = new Vector3(5, 0, 5);
        var target = character.Add<Drelmak.TargetScript>();
        var health = character.Add<Drelmak.HealthScript>();
        var npc = character.Add<NPC>();
        var o = new SceneObject("Marker");
        // Kept inactive until markerImage is set, so the marker does not become active without its
        // image.
        o.SetActive(false);
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.Parent = o.Transform;
        canvasObject.Add<Canvas>();
        var image = o.Add<Image>();
        var marker = o.Add<Marker>();
        marker.markerImage = image;
        o.SetActive(true);
        var normal = Fallow.Engine.Rendering.Sprite.FromTexture(new Fallow.Engine.Rendering.Texture2D(2, 2));
        var dead = Fallow.Engine.Rendering.Sprite.FromTexture(new Fallow.Engine.Rendering.Texture2D(2, 2));
        marker.InitMarker(npc, normal, dead);
        var own = game.Player.Object.TargetScript!;

        target.myTeamID = own.myTeamID;
        marker.UpdateMarkerCanvasImmediately();
        Assert.True(marker.Active);
        // The teams are still the same here, so the marker can only vanish if the personal
        // relation outranks the team.
        target.SetPersonalRelation(own.myTeamID, Drelmak.TargetScript.RelationInfo.Relation.Enemy);
        marker.UpdateMarkerCanvasImmediately();
        Assert.False(marker.Active);
        target.SetPersonalRelation(own.myTeamID, Drelmak.TargetScript.RelationInfo.Relation.Friend);
        marker.UpdateMarkerCanvasImmediately();
        Assert.True(marker.Active);

        // Makes the character an enemy again before it dies. A living enemy is hidden, so a
        // visible marker afterwards must be due to the death and not to friendship.
        target.SetPersonalRelation(own.myTeamID, Drelmak.TargetScript.RelationInfo.Relation.Enemy);
        health.isDead = true;
        game.Step();
        marker.UpdateMarkerCanvasImmediately();
        Assert.True(marker.Active);
        Assert.Same(dead, marker.CurrentSprite);
        // The marker object was never given a position, so x = 5 and z = 5 show that it was moved
        // to its character. Height is left out of the comparison.
        Assert.Equal((5f, 5f), (o.Transform.Position.X, o.Transform.Position.Z));

        EngineObject.Destroy(character);
        game.Step(2);
        // The variable still holds a reference, so this relies on the engine's own == reporting a
        // destroyed object as null. Assert.Null would test the bare reference and fail.
        Assert.True(o == null);   // its character gone, the marker goes too
    }

    [Fact]
    public void A_scene_marker_label_shows_only_in_front_at_the_screen_point_divided_by_the_resolution_ratio()
    {
        using var game = TestGame.Load("TestLevel1");
        Face(game);
        Fallow.Game.QualityManagment.QualityManager.ResolutionRatio = 0.5f;
        var camera = game.Player.Camera.Camera;
        // The camera draws into a half-size texture to match the ratio of 0.5, so its screen
        // points are in half-size pixels while the label is placed in full-size ones. A point at x
        // = 300 must put the label at 300 / 0.5 = 600.
        camera.TargetTexture = new Fallow.Engine.Rendering.RenderTexture(Fallow.Engine.Rendering.Screen.Width / 2, Fallow.Engine.Rendering.Screen.Height / 2);
        var place = new SceneObject("Shed");
        var label = new SceneObject("Label");
        label.Transform.Parent = place.Transform;
        label.Add<CanvasGroup>();
        var marker = place.Add<SceneMarker>();
        marker.marker = RectTransform.Of(label);
        // Alpha falls evenly from 1 at distance 0 to 0 at 100. The place is 10 ahead and 2 to the
        // right, about 10.2 away, which gives 0.898 and passes as 0.9 to one decimal.
        marker.alphaOverDistance = Curve.Linear(0, 1, 100, 0);

        var eye = camera.Transform.Position;
        place.Transform.Position = eye + camera.Transform.Forward * 10 + camera.Transform.Right * 2;
        marker.UpdatePosition();
        var screen = camera.WorldToScreenPoint(place.Transform.Position);
        Assert.True(label.ActiveSelf);
        Assert.Equal(screen.X * 2, label.Transform.Position.X, 2);
        Assert.Equal(screen.Y * 2, label.Transform.Position.Y, 2);
        Assert.Equal(0.9f, label.Get<CanvasGroup>()!.alpha, 1);

        // A point behind the camera can still project to coordinates within the screen, so the
        // label has to be switched off and not merely moved.
        place.Transform.Position = eye - camera.Transform.Forward * 10;
        marker.UpdatePosition();
        Assert.False(label.ActiveSelf);
    }

    [Fact]
    public void The_sheds_label_shows_over_the_shed_seen_from_the_road_and_not_through_its_roof_from_inside()
    {
        using var game = TestGame.Load("TestLevel1");
        var shed = game.Find("MapAndMarkers/ShedMarker").Get<SceneMarker>()!;
        var label = shed.marker!.Object;
        game.Player.TeleportTo(new Vector3(0, 0.02f, 12.5f), yaw: 270);   // on the road, facing the shed across the verge
        game.Step(3);
        shed.UpdatePosition();
        Assert.True(label.ActiveSelf, "the label of the shed in plain view is hidden");
        game.Player.TeleportTo(new Vector3(-16.5f, 0.05f, 12.5f), yaw: 90);   // inside it, the marked point above the roof
        game.Step(3);
        shed.UpdatePosition();
        Assert.False(label.ActiveSelf, "the label shows through the shed's roof");
        // Returning to the first spot shows that hiding under the roof is not final: the same
        // marker must switch its label on again.
        game.Player.TeleportTo(new Vector3(0, 0.02f, 12.5f), yaw: 270);
        game.Step(3);
        shed.UpdatePosition();
        Assert.True(label.ActiveSelf);
    }
}
