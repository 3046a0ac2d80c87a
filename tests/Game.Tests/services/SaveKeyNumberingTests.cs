/*
 * Checks the tool that writes save key numbers into scene files, and that the engine loads scenes
 * with those numbers. Run works through an assets folder, Number through a single text; both
 * report the numbers given and the problems found. The first test writes a small scene and
 * template to a temporary folder, numbers them and loads the result, while the last only reads the
 * game's own scenes. The assets root is global, so the test that moves it sets it back.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Tools.SaveKeys;

namespace Fallow.Game.Tests.services;

public class SaveKeyNumberingTests
{
    /// <summary>
    /// Numbers 1 and 3 are taken, which leaves a gap at 2. The scene covers the short and the full
    /// type name, a nested child, a template use with and without edits, and an object that needs
    /// no number.
    /// </summary>
    const string Scene = """
        {
          "objects": [
            { "name": "Registry", "components": [ { "type": "KeyHolder" } ] },
            { "name": "Door", "saveKey": 1, "components": [ { "type": "SaveKey" } ] },
            { "name": "Gate", "components": [ { "type": "SaveKey" } ] },
            {
              "name": "Yard",
              "children": [
                { "name": "Well",
                  "components": [ { "type": "Fallow.Game.SaveKey" } ] }
              ]
            },
            { "name": "Crate A", "template": "Props/KeyedCrate", "saveKey": 3, "position": [1, 0, 0] },
            { "name": "Crate B", "template": "Props/KeyedCrate", "edits": [ { "path": "Lid", "tag": "Lid" } ] },
            { "name": "Plain" }
          ]
        }
        """;

    /// <summary>
    /// Both objects of the template need a number, but each use needs its own, so the lid's number
    /// has to be written in the scene as an edit.
    /// </summary>
    const string Crate = """
        { "name": "Crate", "components": [ { "type": "SaveKey" } ],
          "children": [ { "name": "Lid", "components": [ { "type": "SaveKey" } ] } ] }
        """;

    static Dictionary<SaveKey, int> Numbers(Fallow.Engine.Scene.Scene scene)
        => scene.AllObjects().Select(o => o.Get<SaveKey>()).Where(k => k != null).ToDictionary(k => k!, k => k!.Object.SaveKey);

    [Fact]
    public void The_tool_gives_every_keyed_object_the_lowest_free_number_and_the_scene_loads_with_them()
    {
        using var data = new TestData();
        string assets = Path.Combine(data.Path, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        Directory.CreateDirectory(Path.Combine(assets, "Resources", "Props"));
        string sceneFile = Path.Combine(assets, "Scenes", "Keys.scene.json");
        File.WriteAllText(sceneFile, Scene);
        File.WriteAllText(Path.Combine(assets, "Resources", "Props", "KeyedCrate.object"), Crate);

        var (changes, problems) = SaveKeyNumbering.Run(assets, write: true);

        Assert.Empty(problems);
        // Free numbers are given in file order, parent before child: 2 fills the gap, 3 is skipped
        // because Crate A has it, and 4 to 7 follow.
        Assert.Equal(new[] { ("Gate", 2), ("Yard/Well", 4), ("Crate A/Lid", 5), ("Crate B", 6), ("Crate B/Lid", 7) },
                     changes.Select(c => (c.Place, c.Number)));
        string text = File.ReadAllText(sceneFile);
        Assert.Contains("{ \"name\": \"Gate\", \"saveKey\": 2, \"components\"", text);          // the layout stays
        // Crate A had no edits, so a list is added to carry the lid's number; Crate B's existing
        // lid edit gets the number beside its tag.
        Assert.Contains("\"template\": \"Props/KeyedCrate\", \"edits\": [ { \"path\": \"Lid\", \"saveKey\": 5 } ], \"saveKey\": 3", text);
        Assert.Contains("{ \"path\": \"Lid\", \"saveKey\": 7, \"tag\": \"Lid\" }", text);
        Assert.Empty(SaveKeyNumbering.Run(assets, write: true).Changes);                       // a second run changes nothing

        ContentTypes.Include(typeof(SaveKey).Assembly);
        Assets.SetRoot(assets);
        try
        {
            using var host = new HeadlessHost();
            var scene = Scenes.Load("Keys")!;
            host.Step();
            var numbers = Numbers(scene);
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, numbers.Values.OrderBy(n => n));
            var holder = EngineObject.FindFirst<KeyHolder>()!;
            // The number loaded with each object must be the one the holder gives for its
            // component.
            Assert.All(numbers, pair => Assert.Equal(pair.Value, holder.GetKey(pair.Key)));
        }
        finally { Assets.SetRoot(null); }
    }

    [Fact]
    public void The_tool_reports_a_number_used_twice_and_changes_no_given_number()
    {
        var changes = new List<SaveKeyNumbering.Change>();
        var problems = new List<SaveKeyNumbering.Problem>();
        // B has no SaveKey component, yet its number still counts as used, and the empty object is
        // passed over without a problem.
        string text = """{ "objects": [ { "name": "A", "saveKey": 4, "components": [ { "type": "SaveKey" } ] }, { "name": "B", "saveKey": 4 }, {} ] }""";
        Assert.Equal(text, SaveKeyNumbering.Number(text, "s", _ => null, changes, problems));
        Assert.Empty(changes);
        Assert.Equal("save key 4 is also used by A", Assert.Single(problems).Message);
    }

    [Fact]
    public void Every_scene_of_the_game_gives_its_keyed_objects_their_own_numbers()
    {
        // Without writing, the changes returned are the numbers still missing, so an empty list
        // means every keyed object has one.
        var (missing, problems) = SaveKeyNumbering.Run(Assets.Root, write: false);
        Assert.Empty(problems);
        Assert.Empty(missing);

        ContentTypes.Include(typeof(SaveKey).Assembly);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Assets.Root, "Scenes"), "*.scene.json"))
        {
            using var host = new HeadlessHost();
            string name = Path.GetFileName(file)[..^".scene.json".Length];
            var scene = Scenes.Load(name);
            Assert.NotNull(scene);
            var numbers = Numbers(scene!).Values.ToList();
            // Zero is what an object without a number shows, so it must not appear on a keyed one.
            Assert.DoesNotContain(0, numbers);
            Assert.Equal(numbers.Count, numbers.Distinct().Count());
        }
    }
}
