/*
 * Loads faulty scene files and checks that a bad value costs as little as possible and is reported
 * in one line with its file and place. A fault in one entry leaves the rest of the scene standing,
 * while text that is not valid JSON, nests too deep or goes on after its object refuses the whole
 * file. Each test writes its scenes to a TempAssets, starts a host, clears the log, loads by scene
 * name and reads the log. Console output is a static switch, turned off while faults are expected
 * and turned on again in a finally block.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Content;

public class BadContentTests
{
    class Hidden : Behaviour { }   // not public: content can't name it

    /// <summary>
    /// Both fields start with a value, so a test can tell a refused null, which leaves "kept", from
    /// an accepted one, which replaces "x".
    /// </summary>
    public class Guarded : Behaviour { [NeverNull] public string label = "kept"; public string? free = "x"; }

    /// <summary>
    /// A sound object placed after each faulty entry. Its lit lamp shows that loading went on past
    /// the fault, and one case also uses it as the target of a call.
    /// </summary>
    const string Survivor = """{ "name": "Survivor", "components": [ { "type": "Lamp", "values": { "lit": true } } ] }""";

    /// <summary>
    /// Each case is one entry and the text expected after the file name. The place is the object,
    /// then its component and field, with an index for a list item and a dot for a nested value.
    /// Faults of the entry itself name only the object. For numbers, 1e400 is too large for a
    /// double and reads as Infinity, while 1e39 fits a double but not a float, whose limit is about
    /// 3.4e38. A quoted "-Infinity" is text, so it is refused for its kind and not for its size.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Nope" } ] }""", "Box (line 1): unknown type Nope")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Behaviour" } ] }""", "Box (line 1): component type Behaviour can't be added from content")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Hidden" } ] }""", "Box (line 1): unknown type Hidden")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Lamp", "values": { "brightnes": 1 } } ] }""", "Box > Lamp.brightnes (line 1): Lamp has no designer value brightnes")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Lamp", "values": { "calls": [] } } ] }""", "Box > Lamp.calls (line 1): Lamp has no designer value calls")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Door", "values": { "lamp": { "ref": "Nowhere" } } } ] }""", "Box > Door.lamp (line 1): no object at path Nowhere")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Door", "values": { "lamp": { "ref": "Box" } } } ] }""", "Box > Door.lamp (line 1): object Box has no Lamp")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Door", "values": { "onOpen": [ { "target": "Box", "component": "Door", "operation": "Explode" } ] } } ] }""", "Box > Door.onOpen[0] (line 1): Box (Door) has no operation Explode taking nothing")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Door", "values": { "onOpen": [ { "target": "Survivor", "component": "Lamp", "operation": "SetLit", "float": 1 } ] } } ] }""", "Box > Door.onOpen[0] (line 1): Survivor (Lamp) has no operation SetLit taking a float")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Lamp", "values": { "color": "orange" } } ] }""", "Box > Lamp.color (line 1): expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"orange\"")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "EveryKind", "values": { "whole": 1.5 } } ] }""", "Box > EveryKind.whole (line 1): expected a whole number, found 1.5")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "EveryKind", "values": { "small": 300 } } ] }""", "Box > EveryKind.small (line 1): 300 is out of range for Byte")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "EveryKind", "values": { "mood": "Angry" } } ] }""", "Box > EveryKind.mood (line 1): Angry is not a value of Mood (Calm, Alert, Hostile)")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "EveryKind", "values": { "note": "Texts/Missing" } } ] }""", "Box > EveryKind.note (line 1): no TextAsset asset at Texts/Missing")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "EveryKind", "values": { "storedPath": "Props/Crate" } } ] }""", "Box > EveryKind.storedPath (line 1): stored asset path Props/Crate is not of the form assets/Resources/<path>.object")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Shelving", "values": { "shelves": [ { "item": "assets/Resources/Props/Missing.object" } ] } } ] }""", "Box > Shelving.shelves[0].item (line 1): stored asset path assets/Resources/Props/Missing.object names no template")]
    [InlineData("""{ "name": "Box", "template": "Props/Missing" }""", "Box (line 1): no template at Props/Missing")]
    [InlineData("""{ "name": "Box", "colour": 1 }""", "Box (line 1): an object entry has no colour")]
    [InlineData("""{ "name": "Box", "layer": 40 }""", "Box (line 1): expected a layer from 0 to 31")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "EveryKind", "values": { "real": NaN } } ] }""", "Box > EveryKind.real (line 1): NaN is not a finite number")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "EveryKind", "values": { "precise": 1e400 } } ] }""", "Box > EveryKind.precise (line 1): Infinity is not a finite number")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "EveryKind", "values": { "real": 1e39 } } ] }""", "Box > EveryKind.real (line 1): 1E+39 is not a finite number a float can hold")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "EveryKind", "values": { "real": "-Infinity" } } ] }""", "Box > EveryKind.real (line 1): expected a number, found \"-Infinity\"")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "EveryKind", "values": { "stats": { "speed": Infinity } } } ] }""", "Box > EveryKind.stats.speed (line 1): Infinity is not a finite number")]
    [InlineData("""{ "name": "Box", "position": [0, NaN, 0] }""", "Box (line 1): NaN is not a finite number")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "Guarded", "values": { "label": null } } ] }""", "Box > Guarded.label (line 1): label can't be null")]
    public void A_faulty_scene_loads_what_it_can_and_logs_one_line_naming_the_file_and_the_place(string entry, string expected)
    {
        using var assets = new TempAssets().Write("Scenes/Bad.scene.json", $$"""{ "objects": [ {{entry}}, {{Survivor}} ] }""");
        using var host = new HeadlessHost();
        Log.Clear();
        Log.ToConsole = false;
        try
        {
            // The scene still counts as loaded, in spite of the fault.
            Assert.NotNull(Scenes.Load("Bad"));
            var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            // Compares the whole list, so a second error caused by the same fault would fail the
            // test.
            Assert.Equal(new[] { "assets/Scenes/Bad.scene.json: " + expected }, errors);
            Assert.True(EngineObject.FindAll<Lamp>().Single(l => l.Name == "Survivor").lit);
            // The object stays even if its component, its template or one of its values was
            // refused.
            Assert.NotNull(Scenes.Active.Roots.FirstOrDefault(r => r.Name == "Box"));
        }
        finally { Log.ToConsole = true; }
    }

    [Fact]
    public void A_scene_that_is_not_json_fails_to_load_with_one_line()
    {
        // The text breaks off inside the list, after one complete object.
        using var assets = new TempAssets().Write("Scenes/Broken.scene.json", """{ "objects": [ { "name": "A" }, """);
        using var host = new HeadlessHost();
        Log.Clear();
        Log.ToConsole = false;
        try
        {
            var load = Scenes.LoadAsync("Broken");
            // The load goes on over the host's frames, so a few are run before the result is read.
            host.Run(3);
            Assert.True(load.IsDone);
            // A failed load is finished but not successful, and it must not leave Scenes reporting
            // that a load is under way.
            Assert.False(load.Succeeded);
            Assert.False(Scenes.IsLoading);
            // Takes all lines of the log, not just errors, so a further warning would fail too.
            var line = Assert.Single(Log.Lines).Text;
            Assert.StartsWith("assets/Scenes/Broken.scene.json: not valid JSON", line);
        }
        finally { Log.ToConsole = true; }
    }

    [Fact]
    public void Refused_values_keep_their_defaults()
    {
        // Four values are bad: the position, real, v3 and label. The values of whole and free are
        // good and stand beside them, to show that a refusal reaches no further than its own
        // field.
        using var assets = new TempAssets().Write("Scenes/Bad.scene.json", """
            { "objects": [ { "name": "Box", "position": [1, NaN, 3], "components": [
                { "type": "EveryKind", "values": { "real": NaN, "v3": [1, 1e39, 0], "whole": 4 } },
                { "type": "Guarded", "values": { "label": null, "free": null } } ] } ] }
            """);
        using var host = new HeadlessHost();
        Log.Clear();
        Log.ToConsole = false;
        try
        {
            Scenes.Load("Bad");
            var box = Scenes.Active.Roots.Single(r => r.Name == "Box");
            var k = box.Get<EveryKind>()!;
            // One bad number refuses the whole vector: v3 stays at zero and doesn't become [1, 0,
            // 0].
            Assert.Equal((0f, Vector3.Zero, 4), (k.real, k.v3, k.whole));
            // The 1 and 3 are dropped along with the NaN.
            Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
            Assert.Equal(("kept", (string?)null), (box.Get<Guarded>()!.label, box.Get<Guarded>()!.free));
            // One error for each refused value. The null for free is allowed and adds none.
            Assert.Equal(4, Log.ErrorCount);
        }
        finally { Log.ToConsole = true; }
    }

    [Fact]
    public void Objects_nested_forty_deep_load_and_a_file_nested_past_the_limit_is_refused_with_one_line()
    {
        // Builds objects nested in each other's child lists, from N{depth} down to a Leaf at 0.
        // Each step adds an object and a list, so it costs two levels of JSON. With the file's own
        // object and list and the leaf, depth 40 makes 2 + 80 + 1 = 83 levels and depth 300 makes
        // 603, past the limit of 512.
        static string Chain(int depth) => depth == 0 ? """{ "name": "Leaf" }""" : $$"""{ "name": "N{{depth}}", "children": [ {{Chain(depth - 1)}} ] }""";
        using var assets = new TempAssets()
            .Write("Scenes/Deep.scene.json", $$"""{ "objects": [ {{Chain(40)}} ] }""")
            .Write("Scenes/TooDeep.scene.json", $$"""{ "objects": [ {{Chain(300)}} ] }""");
        using var host = new HeadlessHost();
        Log.Clear();
        Log.ToConsole = false;
        try
        {
            Assert.NotNull(Scenes.Load("Deep"));
            var leaf = Scenes.Active.Roots.Single().Transform;
            int depth = 0;
            // Each object has one child at most, so following the first child leads to the leaf,
            // and the steps counted are the depth.
            while (leaf.ChildCount > 0) { leaf = leaf.GetChild(0); depth++; }
            Assert.Equal(("Leaf", 40), (leaf.Object.Name, depth));
            Assert.Empty(Log.Lines);

            // The log was empty just before this, so the single line below belongs to this load.
            Assert.Null(Scenes.Load("TooDeep"));
            Assert.StartsWith("assets/Scenes/TooDeep.scene.json: nests deeper than 512 levels", Assert.Single(Log.Lines).Text);
        }
        finally { Log.ToConsole = true; }
    }

    /// <summary>
    /// Both texts start with a complete, valid object, and what follows must still refuse the file.
    /// In the first case a comment stands before the second object, so the check has to look past
    /// comments.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [] } /* a comment between */ { "objects": [] }""")]
    [InlineData("""{ "objects": [] } []""")]
    public void A_file_with_more_after_its_object_is_refused(string text)
    {
        using var assets = new TempAssets().Write("Scenes/Twice.scene.json", text);
        using var host = new HeadlessHost();
        Log.Clear();
        Log.ToConsole = false;
        try
        {
            Assert.Null(Scenes.Load("Twice"));
            var line = Assert.Single(Log.Lines).Text;
            // Compares only the start, which leaves the end of the parser's message open.
            Assert.StartsWith("assets/Scenes/Twice.scene.json: not valid JSON: Additional text encountered after finished reading JSON content", line);
        }
        finally { Log.ToConsole = true; }
    }
}
