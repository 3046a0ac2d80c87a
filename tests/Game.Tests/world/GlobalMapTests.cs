/*
 * Plays the global map through simulated input and checks the avatar's walk, encounter offers,
 * places, saved state, route line and what the map switches off. Most tests load the map scene
 * directly, while those that change levels get there through Travel. They then step frames, click
 * world points with ClickAt and poll with RunUntil until a condition holds or its time limit
 * passes. GlobalMapCharacter.Dice is a static hook that replaces the encounter draw and outlives a
 * test, so each test that sets it puts null back in a finally block. The saved-flag and
 * route-sampling tests need no map and call the code directly.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.world;

/// The avatar on "TestLevel_GlobalMap": walking to clicked ground, encounter rolls in nested areas, its saved pose.
public class GlobalMapTests
{
    static readonly Vector3 Inner = new(30, 0, 30);   // the nested encounter area's middle

    /// <summary>
    /// Looks the instance up on every use, so after a level change it gives the avatar of the newly
    /// loaded map. A test that copies it into a local keeps the old one.
    /// </summary>
    static GlobalMapCharacter Avatar => GlobalMapCharacter.Instance ?? throw new InvalidOperationException("no avatar");

    /// Clicks the ground at a world point through the map camera.
    internal static void ClickAt(TestGame game, Vector3 world)
    {
        // The mouse works in screen coordinates, so the point is projected with the camera's
        // target texture taken off. The texture goes back before the next frame is stepped, so the
        // map still draws into it.
        var camera = GlobalMapCamera.Instance!.Camera!;
        var target = camera.TargetTexture;
        camera.TargetTexture = null;
        var p = camera.WorldToScreenPoint(world);
        camera.TargetTexture = target;
        InputFeed.MoveMouseTo(new Vector2(p.X, p.Y));
        // One frame passes with the pointer already at the new place, so the press that follows is
        // not judged by the old position.
        game.Step();
        game.Press(Key.Mouse0).Step();
    }

    /// <summary>
    /// Distance on the ground plane only. Goals are written with Y 0 while the avatar may stand at
    /// another height: (5, 1, -3) and (5, 0, -3) are 0 apart.
    /// </summary>
    internal static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void The_map_opened_on_its_own_has_a_player_at_the_avatar_whose_own_view_the_map_camera_draws_over()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        game.Step(5);
        var player = Player.Instance;
        Assert.NotNull(player);
        Assert.True(Flat(player!.Transform.Position, Avatar.Transform.Position) < 0.5f, $"the player at {player.Transform.Position}");
        // Whole pictures (not overlays) in drawing order: the map's comes last, so it is the one on the screen.
        var pictures = Fallow.Engine.Rendering.RenderModule.LastFrame.Passes
            .Where(p => p.Clear != Fallow.Engine.Rendering.CameraClear.DepthOnly).Select(p => p.Camera).ToList();
        Assert.Contains(player.FPCamera!.Camera!, pictures);
        Assert.Same(GlobalMapCamera.Instance!.Camera, pictures[^1]);
    }

    [Fact]
    public void A_click_walks_the_avatar_there_and_no_render_notice_is_raised_on_the_map()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        GlobalMapCharacter.Dice = () => 1f;   // no encounters on the way
        int renders = 0;
        // A named local function, so that the same handler can be taken off again. The event is
        // static and would otherwise keep counting into later tests.
        void Count() => renders++;
        RenderCanvas.OnRender += Count;
        try
        {
            game.Step(5);
            // Guards the final zero: the level must count as a global map, or a count of no
            // notices would say nothing about the map.
            Assert.True(GlobalMapController.IsGlobalMapLevel);
            var goal = new Vector3(-12, 0, 8);
            ClickAt(game, goal);
            Assert.True(game.RunUntil(() => Flat(Avatar.Transform.Position, goal) < 0.5f, 10), $"avatar at {Avatar.Transform.Position}");
            Assert.Equal(0, renders);
        }
        finally { RenderCanvas.OnRender -= Count; GlobalMapCharacter.Dice = null; }
    }

    [Fact]
    public void The_walk_clip_follows_the_movement_speed_and_its_steps_sound_while_the_avatar_walks()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        GlobalMapCharacter.Dice = () => 1f;
        try
        {
            var model = game.Find("Avatar/Model");
            var animator = model.Get<Fallow.Engine.Animation.Animator>()!;
            var steps = model.Get<Fallow.Engine.Audio.SoundSource>()!;
            game.Step(5);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
            Assert.False(steps.IsPlaying);
            ClickAt(game, new Vector3(-20, 0, 20));
            Assert.True(game.RunUntil(() => steps.IsPlaying, 2), "no footstep while walking");
            game.Run(1);   // steps come every 0.4 s: the last one at full speed
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Walk"));
            Assert.InRange(animator.GetFloat(GlobalMapCharacter.MovementSpeedHash), 3.5f, 4.01f);   // full speed × the factor 4
            // The lower bound is 0.2 × 3.5 = 0.7, a fifth of the lowest movement speed accepted
            // above, so a step played while the avatar was still gathering speed would fall short.
            Assert.InRange(steps.Volume, 0.2f * 3.5f, 1f);
            Assert.InRange(steps.Pitch, 0.2f, 0.8f);
            // Waits for the agent to come nearly to rest, then half a second more, because the
            // animator needs time to leave Walk after the speed drops.
            Assert.True(game.RunUntil(() => Avatar.Agent!.Velocity.Length() < 0.01f, 10));
            game.Run(0.5);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
            Assert.Empty(TestGame.Errors());
        }
        finally { GlobalMapCharacter.Dice = null; }
    }

    [Fact]
    public void The_avatars_lights_follow_the_maps_clock_and_taps_over_the_interface_or_off_the_ground_do_nothing()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        var lights = game.Find("Avatar").GetAllInChildren<Fallow.Engine.Rendering.Light>(true);
        Assert.Equal(2, lights.Count);
        var clock = TimeCounter.Instance!;
        // The time of day is a fraction of 24 hours: 0.5 is noon and 23/24, about 0.958, is eleven
        // in the evening. A frame must pass after each change before the lights are read.
        clock.NormalizedTimeOfDay = 0.5;
        game.Step();
        Assert.All(lights, l => Assert.False(l.Enabled));   // noon: dark
        clock.NormalizedTimeOfDay = 23.0 / 24;
        game.Step();
        Assert.All(lights, l => Assert.True(l.Enabled));    // late evening: lit
        clock.NormalizedTimeOfDay = 0.5;
        game.Step();

        // A tap on an interface element walks nowhere; nor does one that hits no ground.
        var avatar = Avatar;
        var start = avatar.Transform.Position;
        // Builds an interface element over the whole screen. Anchors from zero to one with no
        // extra size stretch the image across the canvas, so the tap below meets it wherever the
        // map point projects to.
        var overUi = new SceneObject("Over the map");
        overUi.Add<Fallow.Engine.UI.Canvas>();
        overUi.Add<Fallow.Engine.UI.CanvasHitTester>();
        var cover = Fallow.Engine.UI.RectTransform.Create("Cover", overUi.Transform);
        cover.AnchorMin = Vector2.Zero; cover.AnchorMax = Vector2.One; cover.SizeDelta = Vector2.Zero;
        cover.Object.Add<Fallow.Engine.UI.Image>();
        game.Step();
        ClickAt(game, new Vector3(10, 0, 10));
        game.Run(1);
        Assert.True(Flat(avatar.Transform.Position, start) < 0.05f, $"walked to {avatar.Transform.Position} under a tap on the interface");
        // The cover has to be gone before the second tap; otherwise the interface would stop that
        // one too and the layer mask would not be tested.
        EngineObject.DestroyNow(overUi);
        game.Step();
        avatar.mask = 1 << 3;   // a layer without ground: the tap's ray hits nothing
        ClickAt(game, new Vector3(10, 0, 10));
        game.Step(2);
        Assert.False(avatar.Agent!.HasPath);
    }

    /// <summary>
    /// The cases pin the comparison as draw &lt;= chance: 0 &lt;= 0 offers, while 0.01 &lt;= 0 does
    /// not. The way in uses chance 0.5 against draws of 1, which fails the same comparison.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]      // chance 1: every completed distance offers
    [InlineData(0f, 0f, true)]      // chance 0 still offers on a draw of exactly 0
    [InlineData(0f, 0.01f, false)]
    public void Walking_into_the_nested_area_offers_the_deepest_areas_encounter(float chance, float draw, bool offered)
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        GlobalMapCharacter.Dice = () => 1f;
        try
        {
            var avatar = Avatar;
            avatar.encounterChance = 0.5f;   // with draws of 1, no offer on the way in
            game.Step(5);
            ClickAt(game, Inner);
            Assert.True(game.RunUntil(() => Flat(avatar.Transform.Position, Inner) < 0.5f, 15));
            // Both areas hold the avatar at the middle, and the list runs from the outer to the
            // deepest, so the last entry is the one whose encounter counts.
            Assert.Equal(2, avatar.Holders.Count);
            Assert.Equal("Inner", avatar.Holders[^1].Object.Name);
            Assert.Null(avatar.EncounterWindow);

            // Sets up the roll under test only after the arrival. Clearing the walked distance
            // drops what the way in had gathered, so a roll needs 3 fresh units, and the click 6
            // units away leaves room for that.
            avatar.encounterChance = chance;
            avatar.encounterDistance = 3;
            avatar.distanceWithoutEncounter = 0;
            GlobalMapCharacter.Dice = () => draw;
            game.Step(120);   // standing still never rolls
            Assert.Null(avatar.EncounterWindow);
            ClickAt(game, Inner + new Vector3(6, 0, 0));
            // The result is not asserted here, because in the case without an offer the wait is
            // meant to run out. The next line compares the outcome with the expected one.
            game.RunUntil(() => avatar.EncounterWindow != null, 3);
            Assert.True(offered == (avatar.EncounterWindow != null), $"at {avatar.Transform.Position}, walked {avatar.distanceWithoutEncounter}; " + string.Join(" | ", TestGame.Errors()));
        }
        finally { GlobalMapCharacter.Dice = null; }
    }

    [Fact]
    public void The_saved_pose_comes_back_and_an_unreadable_one_keeps_the_scenes()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        var avatar = Avatar;
        var start = avatar.Transform.Position;
        // A letter where a number belongs makes the stored pose unreadable. Loading must then
        // leave the avatar exactly where it was, and since no frame runs in between, the positions
        // can be compared without a tolerance.
        PlayerSaveManager.AddSave(GlobalMapCharacter.key, new { position = new { x = "a" } });
        avatar.LoadSavedPosition();
        Assert.Equal(start, avatar.Transform.Position);

        // The avatar is moved, saved and moved back to its start, so only a load that really
        // applies the stored pose can bring it to (5, -3) again.
        avatar.Transform.Position = new Vector3(5, start.Y, -3);
        EventManager.Instance.SaveGame();
        avatar.Transform.Position = start;
        avatar.LoadSavedPosition();
        Assert.True(Flat(avatar.Transform.Position, new Vector3(5, 0, -3)) < 0.01f);
    }

    [Fact]
    public void An_accepted_offer_loads_the_encounter_whose_exit_returns_to_the_avatars_saved_pose()
    {
        using var game = Travel.Ready();
        Travel.ToMap(game);
        // A draw of 0 meets even a chance of 0, so the first completed distance inside an area
        // brings the offer.
        GlobalMapCharacter.Dice = () => 0f;
        try
        {
            var avatar = Avatar;
            ClickAt(game, Inner);
            Assert.True(game.RunUntil(() => avatar.EncounterWindow != null, 15), "no offer in the inner area");
            // Taken before accepting, since the map and this avatar go away with the level change.
            // It is the pose the return is measured against.
            var offeredAt = avatar.Transform.Position;
            Assert.True(avatar.Holders.Count > 0);
            avatar.EncounterWindow!.Get<Link.ModalWindow>()!.YesButton!.Press();
            // The scene name alone is not enough: Travel.Done must hold as well before the test
            // touches the new level's objects.
            Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestEncounter1" && Travel.Done(), 10));

            var exit = EngineObject.FindFirst<EncounterExit>()!;
            // Puts the player right by the exit, slightly above its height, which brings up the
            // exit's own question. Its Yes button starts the way back.
            game.Player.TeleportTo(exit.Transform.Position + new Vector3(0, 0.05f, 0.4f));
            Assert.True(game.RunUntil(() => EngineObject.FindFirst<Link.ModalWindow>() != null, 2));
            EngineObject.FindFirst<Link.ModalWindow>()!.YesButton!.Press();
            Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestLevel_GlobalMap" && Travel.Done(), 10));
            // Avatar is read anew here, because the reloaded map has a new instance; the local one
            // belongs to the map that was left.
            Assert.True(Flat(Avatar.Transform.Position, offeredAt) < 0.3f, $"avatar at {Avatar.Transform.Position}, offered at {offeredAt}");
            Assert.True(TestGame.Errors().Length == 0, string.Join("\n", TestGame.Errors()));
        }
        finally { GlobalMapCharacter.Dice = null; }
    }

    [Fact]
    public void One_controller_raises_one_enter_and_one_exit_notice()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        int enters = 0, exits = 0;
        var hub = EventManager.Instance;
        // The handlers are added once the map is already loaded, so the notice of its first entry
        // is not counted. Switching off and on then gives one exit and one enter.
        hub.OnEnterToGlobalMap += () => enters++;
        hub.OnExitFromGlobalMap += () => exits++;
        var controller = GlobalMapController.Controller!;
        controller.Enabled = false;
        controller.Enabled = true;
        Assert.Equal((1, 1), (enters, exits));
        // Running counts from (1, 1): the outside notice makes exits 2, switching off adds
        // nothing, switching on makes enters 2, and the last switching off makes exits 3.
        hub.SendExitFromGlobalMap();        // someone else's exit notice while the map stays
        controller.Enabled = false;         // no second exit for this stay
        controller.Enabled = true;
        controller.Enabled = false;         // a later stay announces its exit again
        Assert.Equal((2, 3), (enters, exits));   // the outside notice counts one exit
    }
}

/// The places on the map: their entry points ask before the level changes; open and discovered states are saved.
public class GlobalMapPlaceTests
{
    static readonly Vector3 LevelPlace = new(-20, 0, -10);

    /// <summary>
    /// Finds an entry point by the name of its parent object, the place itself. First throws when
    /// no place has that name, so a renamed place fails here and not in a later assertion.
    /// </summary>
    static GlobalMapEntryPoint Entry(string place) => EngineObject.FindAll<GlobalMapEntryPoint>().First(e => e.Transform.Parent!.Object.Name == place);

    [Fact]
    public void Walking_onto_the_test_levels_place_discovers_it_asks_and_yes_arrives_from_the_map()
    {
        using var game = Travel.Ready();
        Travel.ToMap(game);
        GlobalMapCharacter.Dice = () => 1f;
        try
        {
            var entry = Entry("TestLevel1 place");
            Assert.True(entry.IsOpen);
            // Open and visible are separate states: this place may be entered from the start but
            // is not discovered until the avatar walks onto it.
            Assert.False(entry.IsVisible);
            Assert.False(Entry("Farm place").IsOpen);
            GlobalMapTests.ClickAt(game, LevelPlace);
            var dialogue = EngineObject.FindFirst<GlobalMapTransferDialogue>()!;
            Assert.True(game.RunUntil(() => dialogue.IsShown, 15), $"no question; avatar at {GlobalMapCharacter.Instance!.Transform.Position}");
            Assert.True(entry.IsVisible);
            Assert.True(GlobalMapCharacter.Instance!.IsLocked);
            // the place now has a button; the closed farm, even once discovered, gets none
            Entry("Farm place").OpenLocation();
            game.Step();   // the old buttons go at the end of the frame
            var buttons = EngineObject.FindAll<FastLocationButton>();
            // Exactly one button proves both halves: the discovered open place has its own, and
            // the farm, discovered but closed, adds none.
            Assert.Single(buttons);
            Assert.Equal("Test level", (string)buttons[0].Object.GetInChildren<TextLocalizator>()!.LocalizedString);

            dialogue.cancelButton!.Press();   // stay: the avatar walks again
            Assert.False(GlobalMapCharacter.Instance!.IsLocked);

            game.Step();
            EventManager.Instance.SaveGame();      // the discovery is written at the next save
            // The save key is derived from the transfer of the teleport on the same object, so the
            // flag belongs to that destination.
            Assert.True(PlayerSaveManager.LoadSave<bool>(GlobalMapEntryPoint.VisibilityKey(entry.Get<Teleport>()!.Transfer)));

            // The avatar already stands on the place and would not cross its edge again, so the
            // crossing is reported by hand to bring the question back.
            entry.TriggerEntered(GlobalMapCharacter.Instance!.Get<Engine.Physics.Collider>()!);
            Assert.True(game.RunUntil(() => dialogue.IsShown, 2));
            dialogue.goButton!.Press();
            Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestLevel1" && Travel.Done(), 15));
            // Several entry points may exist in the level; the tag picks the one meant for
            // arrivals from the map, and the player must stand within 1.5 units of it.
            var arrival = EngineObject.FindAll<EntryPoint>().First(p => p.tag == "FromGlobalMap");
            Assert.True(Vector3.Distance(arrival.Transform.Position, game.Player.Position) < 1.5f, $"player at {game.Player.Position}");
        }
        finally { GlobalMapCharacter.Dice = null; }
    }

    [Fact]
    public void A_closed_place_neither_asks_nor_stops_the_avatar_and_go_without_a_player_says_so_and_frees_it()
    {
        using var game = Travel.Ready();
        Travel.ToMap(game);
        GlobalMapCharacter.Dice = () => 1f;
        try
        {
            var farm = Entry("Farm place");
            Assert.False(farm.IsOpen);
            var dialogue = EngineObject.FindFirst<GlobalMapTransferDialogue>()!;
            var avatar = GlobalMapCharacter.Instance!;
            GlobalMapTests.ClickAt(game, farm.Transform.Position);
            // Reaching the farm's own position shows that the closed place did not stop the walk.
            // The extra second after it gives a late question time to appear before its absence is
            // asserted.
            Assert.True(game.RunUntil(() => GlobalMapTests.Flat(avatar.Transform.Position, farm.Transform.Position) < 0.5f, 20), $"the avatar at {avatar.Transform.Position}");
            game.Run(1);
            Assert.False(dialogue.IsShown);
            Assert.False(avatar.IsLocked);
            Assert.Equal("TestLevel_GlobalMap", Scenes.ActiveName);

            // The open place asks; Go with no player travels nowhere, says so, and lets the avatar walk again.
            GlobalMapTests.ClickAt(game, LevelPlace);
            Assert.True(game.RunUntil(() => dialogue.IsShown, 20), $"no question; avatar at {avatar.Transform.Position}");
            // The player is removed only once the question is up, so Go runs with nobody to move.
            // The avatar is locked at that point and must be released although no travel starts.
            EngineObject.DestroyNow(Player.Instance!.Object);
            game.Click(dialogue.goButton!.Object);
            game.Step(3);
            Assert.False(avatar.IsLocked);
            Assert.False(SceneLoadManager.LevelLoading);
            // The failure is meant to be reported, so this test looks for the message where others
            // demand an empty error list.
            Assert.Contains(TestGame.Errors(), e => e.Contains("Can't travel from") && e.Contains("there is no player"));
        }
        finally { GlobalMapCharacter.Dice = null; }
    }

    [Fact]
    public void Pending_flags_write_once_at_the_next_save_and_a_reload_before_it_drops_them()
    {
        using var game = TestGame.Load("Empty");
        var changer = new SceneObject("Changer").Add<GlobalMapEntryPointOpenStateChanger>();
        changer.info.scene = new SceneReference("assets/Scenes/TestEncounter1.scene.json");
        changer.info.tag = "Farm";
        // Three crossings before a save leave one pending flag. The collider passed is null, so
        // this path must work without looking at who entered.
        for (int i = 0; i < 3; i++) changer.TriggerEntered(null!);
        // The key is the scene's path with the tag joined straight on, with no separator. It is
        // spelled out here so that a change of the format, which would orphan existing saves,
        // fails the test.
        string key = "assets/Scenes/TestEncounter1.scene.jsonFarm";
        EventManager.Instance.SaveGame();
        Assert.True(PlayerSaveManager.LoadSave<bool>(key));
        // Removing the stored value makes a second write visible: if the flag were still pending,
        // the next save would bring the key back.
        PlayerSaveManager.RemoveSave(key);
        EventManager.Instance.SaveGame();      // written once: not again without a new crossing
        Assert.False(PlayerSaveManager.HasKey(key));

        new LocationStateRecord { id = "Farm", state = false }.Register();
        // C# lets only the declaring class raise an event, so the test reads the private field
        // behind it by reflection and calls the delegate itself. The field shares the event's
        // name, so renaming the event breaks this lookup.
        var reload = (System.Action?)typeof(EventManager).GetField("OnLevelReloadStart", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(EventManager.Instance);
        reload!();   // a saved game is loaded before any save
        EventManager.Instance.SaveGame();
        // The record carries false, so reading its value could not tell a dropped record from a
        // written one. Only the absence of the key can.
        Assert.False(PlayerSaveManager.HasKey(GlobalMapLocation.Key + "Farm"));
    }
}

/// The route line's samples: every 0.1 from each corner, the last leg one unit short.
public class PathDrawerTests
{
    [Fact]
    public void Legs_are_sampled_from_each_corner_and_the_last_stops_one_unit_short()
    {
        var points = new List<Vector3>();
        // The legs are 0.25 and 1.5 long. The first gives 0, 0.1 and 0.2; the second starts afresh
        // at its corner and, cut by one unit to 0.5, gives 0 to 0.4, with the end itself left out.
        // The returned length is the full 1.75, without the cut.
        float length = PathDrawer.Sample(new[] { Vector3.Zero, new Vector3(0.25f, 0, 0), new Vector3(0.25f, 0, 1.5f) }, 2, points);
        Assert.Equal(1.75f, length, 4);
        // Rounded to three places, because sums of 0.1 in floating point are not exact and the
        // tuples are compared for equality.
        var xs = points.Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Z, 3))).ToArray();
        Assert.Equal(new[] { (0f, 0f), (0.1f, 0f), (0.2f, 0f), (0.25f, 0f), (0.25f, 0.1f), (0.25f, 0.2f), (0.25f, 0.3f), (0.25f, 0.4f) }, xs);
        Assert.All(points, p => Assert.Equal(2f, p.Y));

        // The list still holds the eight points from before, so finding it empty shows that Sample
        // clears it first. The leg of 0.8 is shorter than the cut and yields no points, yet its
        // length is still returned.
        Assert.Equal(0.8f, PathDrawer.Sample(new[] { Vector3.Zero, new Vector3(0.8f, 0, 0) }, 3, points), 4);
        Assert.Empty(points);   // one leg under a unit: no line
    }

    [Fact]
    public void On_the_map_a_click_draws_the_route_with_the_cross_at_its_end()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        GlobalMapCharacter.Dice = () => 1f;
        try
        {
            game.Step(5);
            var goal = new Vector3(15, 0, -12);
            GlobalMapTests.ClickAt(game, goal);
            game.Step(3);
            var line = EngineObject.FindFirst<PathDrawer>()!.Get<Fallow.Engine.Rendering.LineRenderer>()!;
            Assert.True(line.Enabled && line.PositionCount > 10);
            var cross = game.Find("Route cross");
            Assert.True(cross.ActiveSelf);
            Assert.True(Vector2.Distance(new(cross.Transform.Position.X, cross.Transform.Position.Z), new(goal.X, goal.Z)) < 0.5f);
        }
        finally { GlobalMapCharacter.Dice = null; }
    }
}

/// What the global map switches off: the first-person HUD parts dim, listed components and objects go.
public class GlobalMapDisablerTests
{
    [Fact]
    public void The_map_dims_the_first_person_hud_and_leaving_it_brings_back_everything()
    {
        using var game = TestGame.Load("TestLevel_GlobalMap");
        var weapon = game.Find("LevelServices/HUD/Weapon").Get<Fallow.Engine.UI.CanvasGroup>()!;
        // Loading the map was enough to dim the part: it is invisible, and it neither reacts to
        // nor blocks the pointer.
        Assert.Equal((0f, false, false), (weapon.alpha, weapon.interactable, weapon.blocksHits));
        var late = new SceneObject("Late");
        // The object stays inactive while it is put together, so the disabler first wakes with its
        // alpha of 0.3 already set and with the group beside it.
        late.SetActive(false);
        var group = late.Add<Fallow.Engine.UI.CanvasGroup>();
        late.Add<GlobalMapUIDisabler>().disabledAlpha = 0.3f;
        var hidden = new SceneObject("Hidden").Add<GlobalMapGameObjectDisabler>();
        var light = new SceneObject("Lamp").Add<Fallow.Engine.Rendering.Light>();
        var switcher = new SceneObject("Switch");
        // Inactive for the same reason: the list must hold the lamp before the disabler wakes and
        // goes through it.
        switcher.SetActive(false);
        switcher.Add<GlobalMapBehaviourDisabler>().behaviours.Add(light);
        switcher.SetActive(true);
        late.SetActive(true);   // enabled on the map after the enter notice: dimmed all the same
        Assert.Equal(0.3f, group.alpha);
        Assert.False(hidden.Object.ActiveSelf);
        Assert.False(light.Enabled);

        GlobalMapController.Controller!.Enabled = false;   // the map is left
        // All three values return together; bringing back the alpha alone would leave a visible
        // HUD that ignores the pointer.
        Assert.Equal((1f, true, true), (weapon.alpha, weapon.interactable, weapon.blocksHits));
        Assert.Equal(1f, group.alpha);
        Assert.True(hidden.Object.ActiveSelf);   // an inactive object still hears the exit notice
        Assert.True(light.Enabled);
    }
}
