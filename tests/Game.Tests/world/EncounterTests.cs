/*
 * Covers the trip from the global map into an encounter level and back, the weighted draw among an
 * area's encounters, and the depth of nested areas. The trip plays through real level loads,
 * waiting after each request until the travel is done, and compares the notices, save files and
 * player position left behind. The other two tests need only the Empty scene and holders made in
 * code.
 */
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.world;

public class EncounterTests
{
    static readonly SceneReference Map = new("assets/Scenes/TestLevel_GlobalMap.scene.json");
    static readonly SceneReference Encounter = new("assets/Scenes/TestEncounter1.scene.json");

    static bool Done() => Travel.Done();

    [Fact]
    public void An_encounter_starts_afresh_at_a_start_position_without_its_own_save_and_its_exit_leads_back_to_the_map()
    {
        using var game = Travel.Ready();
        var app = ApplicationManager.Instance!;
        app.ChangeLevel(new Transfer(Map, "FromTestLevel1"));
        Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestLevel_GlobalMap" && Done(), 10));

        // Plants a roster under the encounter's own key; the key must be gone after the load, so
        // nothing of an earlier visit is resumed.
        PlayerSaveManager.AddSave(NPCSaveHandler.KeyPrefix + "TestEncounter1", "an old roster");
        // Created after the map has loaded, so the counts below cover the encounter's load alone.
        using var recorder = new LoadRecorder();
        app.LoadEncounter(new Transfer(Encounter, new Vector3(5, 0, 5), Quaternion.Identity));
        Assert.True(game.RunUntil(Done, 10));

        Assert.Equal("TestEncounter1", Scenes.ActiveName);
        Assert.True(EncounterController.IsEncounterLevel);
        Assert.False(PlayerSaveManager.HasKey(NPCSaveHandler.KeyPrefix + "TestEncounter1"));
        var crate = EngineObject.FindFirst<Box>()!;
        Assert.True(crate.isLoaded && crate.Items!.Count > 0, "the crate was not refilled from its loot set");
        var at = game.Player.Position;
        // Any of the scene's start positions will do, as long as the player stands within 0.3 of
        // it.
        Assert.Contains(EngineObject.FindAll<EncounterStartPosition>(), s => Vector3.Distance(s.Transform.Position, at) < 0.3f);
        // The map was saved when it was left; the encounter itself only gets the copy to slot 0.
        Assert.Equal(new[] { "save TestLevel_GlobalMap" }, recorder.Whats.Where(w => w.StartsWith("save", StringComparison.Ordinal)));
        Assert.Equal(2, recorder.Whats.Count(w => w == "start AI"));   // again after the placed characters went
        Assert.Contains("game saved", recorder.Whats);
        string temp = PlayerSaveManager.SavePath + DataPrefs.JsonSuffix, slot = PlayerSaveManager.GetSavePath(0) + DataPrefs.JsonSuffix;
        Assert.Equal(File.ReadAllBytes(temp), File.ReadAllBytes(slot));
        // The stored location still names the map although the encounter is the active scene.
        Assert.Equal("TestLevel_GlobalMap", PlayerSaveManager.LoadSave<Transfer>(SceneLoadManager.PlayerLocationKey)!.Scene.SceneName);

        var exit = EngineObject.FindFirst<EncounterExit>()!;
        game.Player.TeleportTo(exit.Transform.Position + new Vector3(0, 0.05f, 0.4f));
        Assert.True(game.RunUntil(() => EngineObject.FindFirst<Link.ModalWindow>() != null, 2), "no question at the encounter's exit");
        EngineObject.FindFirst<Link.ModalWindow>()!.YesButton!.Press();
        Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestLevel_GlobalMap" && Done(), 10));
        Assert.False(EncounterController.IsEncounterLevel);
        Assert.Empty(TestGame.Errors());
    }

    /// <summary>
    /// The weights 1, 1 and 2 add up to 4, giving shares up to 0.25, 0.5 and 1. An upper bound
    /// belongs to its own entry: 0.25 draws the first, 0.2501 the second, and 0.51 (2.04 of 4) the
    /// third.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.2501f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0.51f, 2)]
    [InlineData(1f, 2)]
    public void Encounters_are_drawn_by_weight(float u, int expected)
    {
        using var game = TestGame.Load("Empty");
        var holder = new SceneObject("Area").Add<EncounterHolder>();
        for (int i = 0; i < 3; i++)
            holder.encounters.Add(new EncounterHolder.EncounterInfo { scene = new SceneReference("E" + i + ".scene.json"), weight = i == 2 ? 2 : 1 });
        // The random source is static, so the old one is put back even when the assertion fails;
        // later draws would otherwise keep returning u.
        var before = EncounterHolder.Uniform;
        EncounterHolder.Uniform = () => u;
        try { Assert.Same(holder.encounters[expected], holder.Random); }
        finally { EncounterHolder.Uniform = before; }
        // An area without encounters yields null instead of throwing.
        Assert.Null(new SceneObject("Empty area").Add<EncounterHolder>().Random);
    }

    [Fact]
    public void Nested_areas_know_their_depth()
    {
        using var game = TestGame.Load("Empty");
        var outer = new SceneObject("Outer");
        var inner = new SceneObject("Inner");
        // Parented before the holders are added, so the inner one finds a holder above it and
        // reports 1.
        inner.Transform.SetParent(outer.Transform);
        Assert.Equal(0, outer.Add<EncounterHolder>().Layer);
        Assert.Equal(1, inner.Add<EncounterHolder>().Layer);
    }
}
