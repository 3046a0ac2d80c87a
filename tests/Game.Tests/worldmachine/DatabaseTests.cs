/*
 * Exercises the database itself: loading from an asset, copying for a run, saving to text and
 * merging such text back. Changes are made on a run-time copy, Serialize turns it into text, and
 * MergeWithSavedData lays that text over a database that already has its own values. Merging goes
 * by variable id, and damaged entries must not disturb the values already there.
 */
using Fallow.Engine.Resources;
using Newtonsoft.Json.Linq;

namespace Fallow.Game.Tests.worldmachine;

public class DatabaseTests
{
    /// <summary>
    /// The variables hold their data in both accepted forms: bridgeDown has it as text containing
    /// JSON, the other two as nested objects.
    /// </summary>
    const string World = """
        {
          "id": "World",
          "variables": [
            { "id": "wolves", "typeName": "IntegerDatabaseVariable", "serialized": { "value": 3 } },
            { "id": "bridgeDown", "typeName": "BoolDatabaseVariable", "serialized": "{ \"value\": false }" },
            { "id": "places", "typeName": "StringDatabaseSet", "serialized": { "set": ["a", "b"] } }
          ]
        }
        """;

    [Fact]
    public void A_database_loads_from_its_asset_changes_saves_to_text_and_merges_back()
    {
        using var host = new WorldMachineHost();
        using var assets = new TempAssets();
        // Written before GetDatabase is called, since the database is looked up by its file name
        // in this folder.
        assets.Write("World machine databases/World", ".database", World);
        var asset = WorldMachineDatabase.GetDatabase("World")!;
        Assert.Null(WorldMachineDatabase.GetDatabase("Nowhere"));
        // The keys come in the order of the file.
        Assert.Equal(new[] { "wolves", "bridgeDown", "places" }, asset.Variables.Keys);

        var running = asset.CreateRuntimeCopy();
        asset.RuntimeDatabase = running;
        ((IntegerDatabaseVariable)running["wolves"]!).Value = 5;
        var places = (StringDatabaseSet)running["places"]!;
        // From ["a", "b"] the repeated "a" is refused, "c" goes to the end and "a" is taken out,
        // leaving ["b", "c"].
        places.Add("a");
        places.Add("c");
        places.Remove("a");
        Assert.Equal(3, ((IntegerDatabaseVariable)asset["wolves"]!).Value);   // copy and asset share nothing
        var saved = running.Serialize();

        // A saved variable carries its data as text inside the JSON, so the value is reached only
        // by parsing a second time.
        var entry = JObject.Parse(saved)["variables"]![0]!;
        Assert.Equal("wolves", (string)entry["id"]!);
        Assert.Equal("IntegerDatabaseVariable", (string)entry["typeName"]!);
        Assert.Equal(5, (int)JObject.Parse((string)entry["serialized"]!)["value"]!);

        // A fresh copy starts with the asset's 3 again, so the 5 found after the merge can only
        // come from the saved text.
        var next = asset.CreateRuntimeCopy();
        next.MergeWithSavedData(saved);
        Assert.Equal(5, ((IntegerDatabaseVariable)next["wolves"]!).Value);
        Assert.Equal(new[] { "b", "c" }, ((StringDatabaseSet)next["places"]!).set);
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void A_merge_replaces_saved_variables_adds_unknown_ones_and_keeps_the_rest()
    {
        // The save below overlaps only in part: x is in both with different values, y only in the
        // database and z only in the save.
        var db = new WorldMachineDatabase("Db", new SerializedWorldMachineDatabase().Serialize(new OrderedDictionary<string, WorldMachineDatabaseVariable>
        {
            ["x"] = new IntegerDatabaseVariable(1),
            ["y"] = new BoolDatabaseVariable(true),
        }));
        var save = new SerializedWorldMachineDatabase().Serialize(new OrderedDictionary<string, WorldMachineDatabaseVariable>
        {
            ["x"] = new IntegerDatabaseVariable(7),
            ["z"] = new IntegerDatabaseSet(),
        });
        db.MergeWithSavedData(save);
        Assert.Equal(7, ((IntegerDatabaseVariable)db["x"]!).Value);
        Assert.True(((BoolDatabaseVariable)db["y"]!).Value);
        Assert.IsType<IntegerDatabaseSet>(db["z"]);
        Assert.Contains("\"z\"", db.Serialize());       // saved again
        // The text kept by the database has the added variable too, not just the text returned by
        // Serialize.
        Assert.Contains("\"z\"", db.SerializedText);
    }

    [Fact]
    public void Broken_entries_are_logged_and_the_asset_value_stays()
    {
        using var host = new WorldMachineHost();
        var db = new WorldMachineDatabase("Db", new SerializedWorldMachineDatabase().Serialize(new OrderedDictionary<string, WorldMachineDatabaseVariable> { ["x"] = new IntegerDatabaseVariable(1) }));
        // Entries are taken one by one, so a bad one doesn't stop those after it. Both x and y
        // fail on their type name, the first w is added, and the second w is refused as a repeat,
        // leaving 2 and not 9.
        db.MergeWithSavedData("""
            { "variables": [
              { "id": "x", "typeName": "NoSuchVariable", "serialized": "{}" },
              { "id": "y", "typeName": "WorldMachine.BoolVariable", "serialized": "{}" },
              { "id": "w", "typeName": "IntegerDatabaseVariable", "serialized": "{ \"value\": 2 }" },
              { "id": "w", "typeName": "IntegerDatabaseVariable", "serialized": "{ \"value\": 9 }" }
            ] }
            """);
        Assert.Equal(1, ((IntegerDatabaseVariable)db["x"]!).Value);
        Assert.Null(db["y"]);                              // a graph variable is no database variable
        Assert.Equal(2, ((IntegerDatabaseVariable)db["w"]!).Value);
        var errors = WorldMachineHost.Errors();
        // One message for each refused entry, in the order of the entries: x, y, then the second
        // w.
        Assert.Equal(3, errors.Length);
        Assert.StartsWith("Error while deserializing variable x NoSuchVariable {}", errors[0]);
        Assert.Equal("Variable already exists in dictionary w", errors[2]);
    }

    [Fact]
    public void Sets_keep_their_order_and_refuse_repeats_and_an_empty_database_has_an_empty_list()
    {
        var set = new StringDatabaseSet();
        set.Add("a"); set.Add("b"); set.Add("a");
        Assert.Equal(2, set.Count);
        Assert.Equal("b", set[1]);
        // With no variables the list is still written as an empty array; a missing one would leave
        // the cast with null and fail the check.
        Assert.Empty((JArray)JObject.Parse(new WorldMachineDatabase("Empty", "").Serialize())["variables"]!);
    }
}
