/*
 * Writes and reads tables with TypeNamedJson, whose text names the type of each record, and checks
 * which names TypeAllowList lets through. ReadTable recovers entry by entry and adds what it could
 * not read to the caller's fault list, while Read gives up on the whole document with an
 * exception. Writing has its own check: a type that reading would refuse is still written but
 * logged.
 */
using System.Numerics;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Engine.Tests.Serialization;

public class TypeNamedJsonTests
{
    /// <summary>
    /// Mixes a text, a number, a struct, a list of records and an open table, so one round trip
    /// covers nested values of declared and undeclared type.
    /// </summary>
    [StoreRecord]
    public class Crate
    {
        public string name = "";
        public int count;
        public Vector3 place;
        public List<Inner> parts = new();
        public Dictionary<string, object?> extra = new();

        [StoreRecord]
        public class Inner { public float weight; }
    }

    /// <summary>
    /// Only these two records are allowed by name, so Unmarked further down is refused by the same
    /// reader.
    /// </summary>
    static TypeNamedJson Json() => new(new TypeAllowList().Allow(typeof(Crate), typeof(Crate.Inner)));

    /// <summary>
    /// The name is in the exact form the writer gives, assembly names without versions, because one
    /// test compares the whole text with it and others build documents from it.
    /// </summary>
    const string TableType = "System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Object, System.Private.CoreLib]], System.Private.CoreLib";

    [Fact]
    public void Plain_values_carry_no_type_and_come_back_as_wide_numbers()
    {
        var json = Json();
        var table = new Dictionary<string, object?> { ["s"] = "text", ["i"] = 3, ["r"] = 2.5f, ["whole"] = 3.0, ["b"] = true, ["n"] = null };
        string text = json.Write(table);
        // The whole double keeps its ".0", which is what tells it from the integer 3 in the text.
        Assert.Equal($"{{\"$type\":\"{TableType}\",\"s\":\"text\",\"i\":3,\"r\":2.5,\"whole\":3.0,\"b\":true,\"n\":null}}", text);

        var back = json.ReadTable(text, new List<string>());
        Assert.Equal("text", back["s"]);
        // The table declares its values as object, so nothing recalls the int that was written:
        // integers return as long and fractions as double.
        Assert.Equal(3L, back["i"]);
        Assert.Equal(2.5, back["r"]);
        Assert.Equal(true, back["b"]);
        Assert.Null(back["n"]);
    }

    [Fact]
    public void Records_lists_and_nested_tables_come_back_as_their_own_types()
    {
        var json = Json();
        var crate = new Crate { name = "box", count = 2, place = new Vector3(1, 2, 3), parts = { new Crate.Inner { weight = 1.5f } } };
        crate.extra["when"] = "2024-05-01T12:00:00Z";
        var table = new Dictionary<string, object?> { ["crate"] = crate, ["list"] = new List<Crate> { crate }, ["v"] = new Vector3(7, 8, 9) };
        string text = json.Write(table);
        Assert.Contains("TypeNamedJsonTests+Crate, Fallow.Engine.Tests", text);
        Assert.Contains("\"$values\":[", text);

        var back = json.ReadTable(text, new List<string>());
        var c = Assert.IsType<Crate>(back["crate"]);
        Assert.Equal(("box", 2, new Vector3(1, 2, 3), 1.5f), (c.name, c.count, c.place, c.parts[0].weight));
        // Json.NET by default turns such a text into a DateTime when the target is object, so this
        // holds only while date parsing is off.
        Assert.Equal("2024-05-01T12:00:00Z", c.extra["when"]);   // a date-like text stays a text
        Assert.IsType<List<Crate>>(back["list"]);
        Assert.Equal(new Vector3(7, 8, 9), back["v"]);
        // Writing the result again must give the same text, which also covers key order and types
        // not asserted one by one.
        Assert.Equal(text, json.Write(back));
    }

    [Fact]
    public void A_crafted_type_is_refused_and_the_rest_of_the_file_still_loads()
    {
        var json = Json();
        // "evil" names a refused type directly. "deep" is a list of an allowed type with a refused
        // one as its second element, and the whole entry goes, not just that element.
        string text = $"{{\"$type\":\"{TableType}\",\"a\":1," +
            "\"evil\":{\"$type\":\"System.IO.FileInfo, System.Private.CoreLib\",\"FileName\":\"/etc/passwd\"}," +
            "\"deep\":{\"$type\":\"System.Collections.Generic.List`1[[System.Object, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[1,{\"$type\":\"System.Diagnostics.Process, System.Diagnostics.Process\"}]}," +
            "\"b\":\"kept\"}";
        var faults = new List<string>();

        var back = json.ReadTable(text, faults);

        Assert.Equal(new[] { "a", "b" }, back.Keys.OrderBy(k => k));
        Assert.Equal("kept", back["b"]);
        // One fault for each dropped entry, in file order.
        Assert.Equal(2, faults.Count);
        Assert.Contains("System.IO.FileInfo", faults[0]);
        // Read has no recovery by entry, so the same text fails as a whole, with the refusal as
        // the inner exception.
        var whole = Assert.ThrowsAny<JsonException>(() => json.Read<Dictionary<string, object?>>(text));
        Assert.IsType<RefusedTypeException>(whole.InnerException);
    }

    [Fact]
    public void A_truncated_file_keeps_the_entries_before_the_break()
    {
        var json = Json();
        string text = json.Write(new Dictionary<string, object?> { ["a"] = 1, ["b"] = new Crate { name = "x" }, ["c"] = "last" });
        var faults = new List<string>();
        // Six characters from the start of "c" with its quotes take in the key, the colon, the
        // opening quote and the "l" of "last", so the text breaks off inside a value.
        var back = json.ReadTable(text[..(text.IndexOf("\"c\"") + 6)], faults);
        Assert.Equal(new[] { "a", "b" }, back.Keys);
        Assert.Single(faults);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    public void A_document_that_is_no_object_is_refused_whole(string text)
    {
        // Without an object there are no entries to keep, so this throws instead of adding a
        // fault.
        Assert.ThrowsAny<JsonException>(() => Json().ReadTable(text, new List<string>()));
    }

    // The file's own table has a known type: whatever its type name says, its entries are read.
    [Theory]
    [InlineData("{\"$type\":\"System.IO.FileInfo, System.Private.CoreLib\",\"a\":1,\"b\":\"x\"}")]
    [InlineData("{\"$type\":\"System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Object, System.Private.CoreLib]], System.Private.CoreLiX\",\"a\":1,\"b\":\"x\"}")]
    [InlineData("{\"$type\":\"System.Collections.Generic.List`1[[System.Object, System.Private.CoreLib]], System.Private.CoreLib\",\"a\":1,\"$values\":[],\"b\":\"x\"}")]
    [InlineData("{\"$type\":7,\"a\":1,\"b\":\"x\"}")]
    [InlineData("{\"a\":1,\"b\":\"x\"}")]
    public void A_table_with_a_damaged_type_name_keeps_its_entries(string text)
    {
        var faults = new List<string>();
        var table = Json().ReadTable(text, faults);
        Assert.Equal(1L, table["a"]);
        Assert.Equal("x", table["b"]);
        // The entries survive, but the damage is still reported, even where the type name is
        // missing altogether.
        Assert.Contains(faults, f => f.Contains("type name"));
    }

    /// <summary>
    /// Neither marked as a StoreRecord nor put on the allow list.
    /// </summary>
    public class Unmarked { public int x = 1; }

    [Fact]
    public void Writing_a_type_the_reader_would_refuse_is_reported_once_and_still_written()
    {
        Fallow.Engine.Platform.Log.Clear();
        var json = Json();
        var table = new Dictionary<string, object?> { ["a"] = new Unmarked(), ["b"] = new Unmarked() };
        string text = json.Write(table);
        json.Write(table);
        // Two objects in a table written twice make four chances to report, yet one line is
        // logged: the report is made once per type.
        Assert.Contains("Unmarked", Assert.Single(Fallow.Engine.Platform.Log.Lines).Text);
        var faults = new List<string>();
        Assert.Empty(json.ReadTable(text, faults));
        // Reading drops both entries, with a fault for each.
        Assert.Equal(2, faults.Count);
    }

    /// <summary>
    /// Writes a bare text in place of an object, which leaves no spot for a type name.
    /// </summary>
    sealed class UnmarkedAsText : JsonConverter
    {
        public override bool CanConvert(Type objectType) => objectType == typeof(Unmarked);
        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteValue("unmarked");
        public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => new Unmarked();
    }

    [Fact]
    public void A_type_a_converter_writes_needs_no_type_name_and_is_not_reported()
    {
        Fallow.Engine.Platform.Log.Clear();
        // The allow list is empty, so only the converter keeps Unmarked from being reported.
        var json = new TypeNamedJson(new TypeAllowList(), () => new JsonConverter[] { new UnmarkedAsText() });
        string text = json.Write(new Dictionary<string, object?> { ["a"] = new Unmarked() });
        Assert.Empty(Fallow.Engine.Platform.Log.Lines);
        // With no type name in the text the reader has nothing to ask the converter for, and the
        // value stays a string.
        Assert.Equal("unmarked", json.ReadTable(text, new List<string>())["a"]);
    }

    [Fact]
    public void Converters_are_made_for_every_read_and_write()
    {
        int made = 0;
        var json = new TypeNamedJson(new TypeAllowList(), () => { made++; return Array.Empty<JsonConverter>(); });
        string text = json.Write(new Dictionary<string, object?> { ["a"] = 1 });
        json.ReadTable(text, new List<string>());
        // One call for the write and one for the read; the constructor makes none, so converter
        // instances are not carried from one operation to the next.
        Assert.Equal(2, made);
    }

    [Fact]
    public void The_allow_list_judges_constructed_types_by_their_parts()
    {
        var allow = new TypeAllowList().Allow(typeof(Crate));
        // Dictionary and List pass because their arguments, string and Crate, do; the array is
        // judged by its element type.
        Assert.True(allow.IsAllowed(typeof(Dictionary<string, List<Crate>>)));
        Assert.True(allow.IsAllowed(typeof(Crate[])));
        // This enum passes without having been listed.
        Assert.True(allow.IsAllowed(typeof(DayOfWeek)));
        Assert.False(allow.IsAllowed(typeof(List<FileInfo>)));
        // An open generic is refused, although List<Crate> passes.
        Assert.False(allow.IsAllowed(typeof(List<>)));
        // Resolve answers null both for a real type that is not allowed and for an assembly that
        // does not exist; neither throws.
        Assert.Null(allow.Resolve("System.Private.CoreLib", "System.IO.FileInfo"));
        Assert.Null(allow.Resolve("No.Such.Assembly", "Anything"));
        Assert.Equal(typeof(Crate), allow.Resolve("Fallow.Engine.Tests", typeof(Crate).FullName!));
    }
}
