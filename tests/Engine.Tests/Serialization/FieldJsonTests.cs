/*
 * Writes records with FieldJson, reads them back and overwrites live ones, checking which fields
 * take part and how bad input is handled. Npc gathers the field kinds to be told apart, and
 * Parameters serves both alone and nested in it. Errors are counted in the static Log, so tests
 * that check the count clear it first.
 */
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Engine.Tests.Serialization;

public class FieldJsonTests
{
    public enum Mood { Calm, Angry }

    public class Parameters
    {
        public double previousTime;
        public double timeSinceStart;
    }

    /// <summary>
    /// Public fields and the private one marked Designer are written; the Transient field, the
    /// scene object and the property are left out.
    /// </summary>
    public class Npc
    {
        public string name = "";
        public int health = 100;
        public Mood mood;
        public Vector3 position;
        public Color tint = Color.White;
        public List<string> items = new();
        public Parameters clock = new();
        [Designer] int secret = 1;
        [Transient] public int runtimeOnly = 5;
        public SceneObject? target;          // scene objects are never written
        public Action? onDeath;
        public int Secret => secret;
        public int Property { get; set; } = 9;
    }

    [Fact]
    public void Fields_are_written_by_name_in_order_without_types()
    {
        var clock = new Parameters { previousTime = 34200, timeSinceStart = 34202 };
        Assert.Equal("{\"previousTime\":34200.0,\"timeSinceStart\":34202.0}", FieldJson.Write(clock));

        var npc = new Npc { name = "Trader", mood = Mood.Angry, position = new Vector3(1, 2, 3), items = { "knife" } };
        string text = FieldJson.Write(npc);
        // The enum is written as its number, Angry being 1, and whole floats keep a ".0".
        Assert.StartsWith("{\"name\":\"Trader\",\"health\":100,\"mood\":1,\"position\":{\"x\":1.0,\"y\":2.0,\"z\":3.0},\"tint\":{\"r\":1.0,\"g\":1.0,\"b\":1.0,\"a\":1.0},", text);
        Assert.Contains("\"secret\":1", text);
        Assert.DoesNotContain("runtimeOnly", text);
        Assert.DoesNotContain("target", text);
        Assert.DoesNotContain("Property", text);
        Assert.Contains("\n", FieldJson.Write(npc, indented: true));

        var back = FieldJson.Read<Npc>(text)!;
        Assert.Equal(("Trader", Mood.Angry, new Vector3(1, 2, 3), "knife"), (back.name, back.mood, back.position, back.items[0]));
    }

    [Fact]
    public void The_reader_tolerates_layout_and_overwrites_only_what_the_text_holds()
    {
        Log.Clear();
        var npc = new Npc { name = "Old", health = 40, items = { "a", "b" } };
        npc.clock.previousTime = 7;
        bool ok = FieldJson.Overwrite("""
            { "unknown": [1, 2],
              "ITEMS": ["c"],
              "clock": { "timeSinceStart": 99 },
              "health": "lots",
              "position": { "y": 5 } }
            """, npc);

        // True although health could not be read: a bad member costs only itself, not the whole
        // record.
        Assert.True(ok);
        Assert.Equal("Old", npc.name);                    // missing: kept
        Assert.Equal(new[] { "c" }, npc.items);           // lists are replaced, names match ignoring case
        Assert.Equal((7.0, 99.0), (npc.clock.previousTime, npc.clock.timeSinceStart));   // nested records overwritten member by member
        Assert.Equal(40, npc.health);                     // unreadable member: kept, one error line
        // Only y is in the text; x and z keep the zeros they had.
        Assert.Equal(new Vector3(0, 5, 0), npc.position);
        // The one error is for health; the unknown member is passed over without a line.
        Assert.Equal(1, Log.ErrorCount);
    }

    /// <summary>
    /// Covers empty text, a record cut short, an array, and a complete record followed by more
    /// text. The last must fail as a whole, not be read up to its closing brace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"name\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{} trailing")]
    public void Text_that_is_no_record_reads_as_nothing(string text)
    {
        Log.Clear();
        var npc = new Npc { name = "Kept" };
        Assert.False(FieldJson.Overwrite(text, npc));
        Assert.Equal("Kept", npc.name);
        Assert.Null(FieldJson.Read<Npc>(text));
        // One error comes from Overwrite and one from Read.
        Assert.Equal(2, Log.ErrorCount);
    }
}
