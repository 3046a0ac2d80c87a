/*
 * Runs the content checker over the game's assets and demands an empty fault list, then shows on a
 * damaged copy that the checker does report faults. The damage takes two routes: edited SQL packed
 * into the item database, and edited scene and weapon files in a temporary folder that becomes the
 * asset root. The asset root outlives a single test, so each test sets it before loading, and the
 * damaging one resets it at the end. The quest test loads from the same root but looks only for
 * shared ids.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Resources;
using Fallow.Game.Tests.items;
using Newtonsoft.Json.Linq;

namespace Fallow.Game.Tests.Content;

public class ContentLintTests
{
    [Fact]
    public void Every_scene_template_and_asset_under_assets_loads_without_a_fault()
    {
        ContentTypes.Include(Assembly.Load("Fallow.Game"));
        StartHooks.Include(Assembly.Load("Fallow.Game"));   // the game's asset kinds (graphs, databases)
        using var host = new HeadlessHost();   // engine start: every facility has registered its kinds
        Assets.SetRoot(null);
        var faults = ContentLint.Run();
        Assert.True(faults.Count == 0, "Content faults:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_quest_under_assets_has_its_own_id()
    {
        using var host = new HeadlessHost();
        Assets.SetRoot(null);
        var quests = Assets.LoadAll<Fallow.Game.QuestSystem.QuestStateMachine>(Fallow.Game.QuestSystem.QuestStateMachine.Folder);
        // The returned texts become the failure message, so one run lists the clashes together.
        var problems = Fallow.Game.QuestSystem.QuestStateMachine.DuplicateIds(quests);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The top level of a scene keeps its objects under "objects", an object keeps its own under
    /// "children"; the fallback lets one helper walk both. Single throws on a missing or repeated
    /// name, so a renamed object stops the test here.
    /// </summary>
    static JObject Child(JToken parent, string name)
        => (JObject)((JArray)(parent["objects"] ?? parent["children"])!).Single(o => (string?)o["name"] == name);

    static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The target must be fresh,
        // since File.Copy also refuses to overwrite.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void A_copy_of_the_content_with_a_spawner_and_a_dog_under_the_hill_an_unplaced_rifle_and_broken_weapon_numbers_is_refused_by_name()
    {
        ContentTypes.Include(Assembly.Load("Fallow.Game"));
        StartHooks.Include(Assembly.Load("Fallow.Game"));
        Assets.SetRoot(null);
        // The catalogue without the sniper rifle's pickups and with a shotgun that heals.
        var sql = string.Join("\n", ItemData.ShippedSql.Split('\n').Where(l => !(l.StartsWith("INSERT INTO \"PickUpData\"") && l.Contains("{\"Id\":3,\"Table\":\"WeaponItem\"")) && !(l.StartsWith("INSERT INTO \"PickUpData\"") && l.Contains("{\"Id\":3,\"Table\":\"AmmoItem\""))));
        // Only the third number after the name changes, 80.0 to -5.0. A pattern that no longer
        // matches leaves the text as it was, and the expected damage fault is then missing below.
        sql = Regex.Replace(sql, @"(VALUES \(4, '<en>Shotgun</en>.*, 40\.0, 50\.0, )80\.0", "${1}-5.0");
        using var items = new ItemData();
        // The SQL edits reach the checker through this pack; the test edits no SQL in the copied
        // folder, though the faults are labelled assets/Data.sql.
        items.Pack(sql);

        var copy = Path.Combine(services.TestData.NewFolder(), "assets");
        CopyFolder(Assets.Root, copy);
        try
        {
            // The population's night spawner back at height 0 inside the hill, a dog of the field 3 m under it.
            var scenePath = Path.Combine(copy, "Scenes", "TestLevel1.scene.json");
            var scene = JObject.Parse(File.ReadAllText(scenePath));
            Child(Child(Child(scene, "Monsters"), "Population"), "NightDogs")["position"] = new JArray(0, 0, 80);
            // The ground here is at 0.30, so a height of -3 gives the 3.30 m in the expected text.
            Child(Child(scene, "Creatures"), "Dog1")["position"] = new JArray(-40, -3, 40);
            File.WriteAllText(scenePath, scene.ToString());
            var shotgun = Path.Combine(copy, "Resources", "Weapons", "Shotgun.object");
            File.WriteAllText(shotgun, File.ReadAllText(shotgun).Replace("\"roundsCount\": 8", "\"roundsCount\": 0"));

            Assets.SetRoot(copy);
            var faults = ContentLint.Run().Select(f => f.ToString()).ToList();
            // The order counts too: the four placement faults come first, which the Take(4) below
            // relies on.
            Assert.Equal(new[]
            {
                "assets/Scenes/TestLevel1.scene.json: Creatures/Dog1: the agent lies 3.30 m below the terrain (ground at 0.30)",
                "assets/Scenes/TestLevel1.scene.json: Creatures/Dog1: the agent stands off the navigation mesh of agent type 2 (none within 2 m)",
                "assets/Scenes/TestLevel1.scene.json: Monsters/Population/NightDogs: the spawner lies 7.39 m below the terrain (ground at 7.39)",
                "assets/Scenes/TestLevel1.scene.json: Monsters/Population/NightDogs: the spawner stands off the navigation mesh of agent type 2 (none within 2 m)",
                "assets/Data.sql: WeaponItem row 4 (Shotgun): damage -5 is out of bounds: it is at least 0",
                "assets/Resources/Weapons/Shotgun.object: Shotgun: pellet count (roundsCount) 0 is out of bounds: it is at least 1",
                "assets/Data.sql: AmmoItem row 3 (7.62x54 rounds): nothing in the content gives the player this item: no pickup, box, trade stock, loot, recipe or graph step holds it",
                "assets/Data.sql: WeaponItem row 3 (Sniper rifle): nothing in the content gives the player this item: no pickup, box, trade stock, loot, recipe or graph step holds it",
            }, faults);

            // One scene alone: its placements, without the checks of the whole content.
            Assert.Equal(faults.Take(4), ContentLint.RunScene("TestLevel1").Select(f => f.ToString()));
        }
        finally
        {
            // The root leaves the copy before the folder is deleted, so later loads do not look
            // into a missing folder.
            Assets.SetRoot(null);
            Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true);
        }
    }
}
