/*
 * Exercises PlayerSaveManager, which keeps one table of values for the running game and one for
 * the settings, and DataPrefs, which turns such tables into files. A file has two forms: JSON text
 * at the path plus a suffix, and an older binary form at the bare path. The usual course is to add
 * values, write them, reload and read, since only the reload makes the later reads come from disk.
 * The tables and the log are static, so the order of calls within a test matters, and a test
 * clears the log where earlier lines would spoil a count.
 */
using System.Numerics;
using System.Text;
using Fallow.Engine.Platform;
using Fallow.Engine.Serialization;
using Fallow.Game.Drelmak;
using static Fallow.Game.Tests.services.NrbfFixture;

namespace Fallow.Game.Tests.services;

/// <summary>
/// The mark lets AllowMarked find this type. Its fields can be changed after the object is handed
/// over, which the tests use to see when a record is really serialized and whether two keys lead to
/// one object.
/// </summary>
[StoreRecord]
public class Stash
{
    public string owner = "";
    public int coins;
    public List<string> items = new();
}

public class SaveStoreTests
{
    /// <summary>
    /// Runs once, before the first test object is created, so the marked records of this assembly
    /// are on the allow list before any of these tests reads one back.
    /// </summary>
    static SaveStoreTests() => DataPrefs.AllowList.AllowMarked(typeof(SaveStoreTests).Assembly);

    /// <summary>
    /// Gives the file of the current form. The suffix is added to the whole name, so autosave.bytes
    /// becomes autosave.bytes.jss.enc and both forms of one save can lie side by side.
    /// </summary>
    static string Current(string path) => path + ".jss.enc";

    /// <summary>
    /// JSON doesn't keep the width of a number, so LoadSave converts to the type the caller names:
    /// a stored 5 can be read as int, double or text, and a stored true reads as the int 1.
    /// </summary>
    [Fact]
    public void Numbers_come_back_in_the_width_the_reader_asks_for()
    {
        using var data = new TestData();
        PlayerSaveManager.AddSave("count", 5);
        PlayerSaveManager.AddSave("share", 0.25f);
        PlayerSaveManager.AddSave("flag", true);
        Assert.True(PlayerSaveManager.WriteSave());
        // Without the reload the values would still be the boxed originals in memory, and the trip
        // through the file would not be tested.
        PlayerSaveManager.Reload();

        Assert.Equal(5, PlayerSaveManager.LoadSave<int>("count"));
        Assert.Equal(5.0, PlayerSaveManager.LoadSave<double>("count"));
        Assert.Equal(0.25f, PlayerSaveManager.LoadSave<float>("share"));
        Assert.Equal(1, PlayerSaveManager.LoadSave<int>("flag"));
        Assert.Equal("5", PlayerSaveManager.LoadSave<string>("count"));
        // A number can't become a record. That throws, whereas a key that is missing gives null or
        // the type's default.
        Assert.Throws<InvalidCastException>(() => PlayerSaveManager.LoadSave<Stash>("count"));
    }

    [Fact]
    public void Without_a_table_reads_give_defaults_and_nothing_is_written()
    {
        using var data = new TestData();
        Assert.Equal(0, PlayerSaveManager.LoadSave<int>("anything"));
        Assert.Null(PlayerSaveManager.LoadSave<Stash>("anything"));
        Assert.False(PlayerSaveManager.HasKey("anything"));
        // True means that nothing failed, not that a file was written: with no table there is
        // nothing to write, though both folders exist afterwards.
        Assert.True(PlayerSaveManager.WriteSave());
        Assert.False(File.Exists(Current(PlayerSaveManager.SavePath)));
        Assert.True(Directory.Exists(data.At("autosave")));
        Assert.True(Directory.Exists(data.At("settings")));

        // Adding a value needs no load or other preparation; the table comes into being with it.
        PlayerSaveManager.AddSave("k", "v");
        Assert.True(PlayerSaveManager.HasKey("k"));
        PlayerSaveManager.ClearData();
        Assert.False(PlayerSaveManager.HasKey("k"));
    }

    /// <summary>
    /// Slot 0 is the autosave, -1 the temporary save, and a positive number n becomes save_n. The
    /// overload that takes a text expects the bare name and adds folder and extension itself.
    /// </summary>
    [Fact]
    public void Paths_of_the_save_layout()
    {
        using var data = new TestData();
        Assert.Equal(data.At("autosave/autosave.bytes"), PlayerSaveManager.GetSavePath(0));
        Assert.Equal(data.At("autosave/temp.bytes"), PlayerSaveManager.GetSavePath(-1));
        Assert.Equal(data.At("autosave/save_3.bytes"), PlayerSaveManager.GetSavePath(3));
        Assert.Equal(data.At("autosave/save_2.bytes"), PlayerSaveManager.GetSavePath("save_2"));
        Assert.Equal(data.At("settings/settings.bytes"), PlayerSaveManager.SettingsPath);
        // The picture's ending is put after the extension, not in its place, so save_1.bytes gives
        // save_1.bytesscreen.png.
        Assert.Equal(data.At("autosave/save_1.bytesscreen.png"), PlayerSaveManager.SaveImagePath(1));
        Assert.Equal(data.Path + "/", PlayerSaveManager.PresistentFolder);
    }

    /// <summary>
    /// AddSave keeps the reference and copies nothing. The 40 coins and the knife are added after
    /// the call and still reach the file, so a caller who goes on changing the object changes what
    /// the next write stores.
    /// </summary>
    [Fact]
    public void A_record_is_written_as_it_stands_at_the_write()
    {
        using var data = new TestData();
        var stash = new Stash { owner = "Trader" };
        PlayerSaveManager.AddSave("stash", stash);
        stash.coins = 40;
        stash.items.Add("knife");
        PlayerSaveManager.WriteSave();
        PlayerSaveManager.Reload();
        var back = PlayerSaveManager.LoadSave<Stash>("stash")!;
        // A different object proves that the values came from the file and not from the old table.
        Assert.NotSame(stash, back);
        Assert.Equal(("Trader", 40, "knife"), (back.owner, back.coins, back.items.Single()));
    }

    /// <summary>
    /// CloneTempSaveTo works in both directions between the running game's file and a slot.
    /// Forward, it also stores a digest of the slot in the preferences; backward, it compares the
    /// slot with that digest first and refuses to copy if they differ.
    /// </summary>
    [Fact]
    public void The_running_game_goes_to_a_slot_with_its_mark_and_comes_back_and_a_tampered_slot_is_refused()
    {
        using var data = new TestData();
        PlayerSaveManager.AddSave("level", "TestLevel1");
        PlayerSaveManager.WriteSave();
        string temp = Current(PlayerSaveManager.SavePath), slot = Current(PlayerSaveManager.GetSavePath(2));

        Assert.True(PlayerSaveManager.CloneTempSaveTo(2, forward: true));
        Assert.Equal(File.ReadAllText(temp), File.ReadAllText(slot));
        // The mark is stored under the slot's full file path, suffix included, so moving the data
        // folder or renaming a slot loses the connection. It is 32 hexadecimal digits in capitals.
        Assert.Equal(PlayerSaveManager.CalculateMD5Hash(File.ReadAllText(slot)), Preferences.GetString("SaveHash " + slot));
        Assert.Matches("^[0-9A-F]{32}$", Preferences.GetString("SaveHash " + slot));

        // resume: the slot comes back over a changed running game
        PlayerSaveManager.AddSave("level", "TestLevel_GlobalMap");
        // The clone copies files, so the changed level has to be on disk before the slot can be
        // seen to replace it.
        PlayerSaveManager.WriteSave();
        Assert.True(PlayerSaveManager.IsSlotIntact(2));
        Assert.True(PlayerSaveManager.CloneTempSaveTo(2, forward: false));
        // Takes the file just copied back into the table in memory; the read below then sees the
        // slot's level again.
        PlayerSaveManager.Reload();
        Assert.Equal("TestLevel1", PlayerSaveManager.LoadSave<string>("level"));

        // one ASCII character changed in the slot: refused, the running game untouched
        File.WriteAllText(slot, File.ReadAllText(slot).Replace("TestLevel1", "TestLevel2"));
        // Gives the running game a content of its own, so that an unwanted copy from the altered
        // slot would show in the comparison below.
        PlayerSaveManager.AddSave("level", "still running");
        PlayerSaveManager.WriteSave();
        string before = File.ReadAllText(temp);
        // From here on the log holds only what the two checks of the altered slot report.
        Log.Clear();
        Assert.False(PlayerSaveManager.IsSlotIntact(2));
        Assert.False(PlayerSaveManager.CloneTempSaveTo(2, forward: false));
        Assert.Equal(before, File.ReadAllText(temp));
        // Both calls turn the slot down, but together they log a single error.
        Assert.Equal(1, Log.ErrorCount);
    }

    /// <summary>
    /// The digest check applies only where a mark exists. A slot file put in place by other means
    /// has none and is copied as it is, and so is one in the older binary form.
    /// </summary>
    [Fact]
    public void Slots_without_a_mark_or_in_the_older_form_copy_back_unchecked()
    {
        using var data = new TestData();
        // The content names a type that doesn't exist. It is copied all the same, because the copy
        // doesn't parse the text.
        File.WriteAllText(Current(PlayerSaveManager.GetSavePath(1)), "{\"$type\":\"x\"}");
        Assert.True(PlayerSaveManager.CloneTempSaveTo(1, forward: false));
        Assert.Equal("{\"$type\":\"x\"}", File.ReadAllText(Current(PlayerSaveManager.SavePath)));

        // This slot has only the bare path, so the copy goes to the bare path of the running game,
        // byte for byte.
        File.WriteAllBytes(PlayerSaveManager.GetSavePath(3), new byte[] { 0, 1, 2 });
        Assert.True(PlayerSaveManager.CloneTempSaveTo(3, forward: false));
        Assert.Equal(new byte[] { 0, 1, 2 }, File.ReadAllBytes(PlayerSaveManager.SavePath));

        Log.Clear();
        Assert.False(PlayerSaveManager.CloneTempSaveTo(2, forward: false));   // empty slot
        // The older binary file copied above is still at SavePath, yet the forward copy fails:
        // only the current form is taken into a slot.
        File.Delete(Current(PlayerSaveManager.SavePath));
        Assert.False(PlayerSaveManager.CloneTempSaveTo(2, forward: true));    // no running game in the current form
        // One error for the empty slot and one for the missing running game.
        Assert.Equal(2, Log.ErrorCount);
    }

    /// <summary>
    /// A slot counts as used if either form is there, and deleting it has to remove both. If one
    /// stayed behind, the save would seem to come back.
    /// </summary>
    [Fact]
    public void Saves_exist_and_are_deleted_in_both_forms()
    {
        using var data = new TestData();
        Assert.False(PlayerSaveManager.HasAnySave());
        File.WriteAllText(PlayerSaveManager.GetSavePath(0), "old");
        File.WriteAllText(Current(PlayerSaveManager.GetSavePath(0)), "new");
        File.WriteAllText(PlayerSaveManager.GetSavePath(3), "old");
        Assert.True(PlayerSaveManager.HasSave(0));
        Assert.True(PlayerSaveManager.HasSave("save_3"));
        Assert.True(PlayerSaveManager.HasAnySave());

        Assert.True(PlayerSaveManager.ClearAutosave());
        Assert.False(File.Exists(PlayerSaveManager.GetSavePath(0)));
        Assert.False(File.Exists(Current(PlayerSaveManager.GetSavePath(0))));
        // Clearing the autosave leaves the numbered slots alone; the older file of slot 3 is
        // enough for the answer to stay true.
        Assert.True(PlayerSaveManager.HasAnySave());
        PlayerSaveManager.DeleteSave(3);
        Assert.False(PlayerSaveManager.HasAnySave());
    }

    /// <summary>
    /// The current form's write time comes first, then the older form's. With neither file the
    /// answer is the present time along with a line in the log, so a caller can't tell a missing
    /// save from a fresh one by the date alone.
    /// </summary>
    [Fact]
    public void The_time_of_a_save_is_the_current_forms_write_time_not_when_it_was_last_read()
    {
        using var data = new TestData();
        string path = PlayerSaveManager.GetSavePath(1);
        File.WriteAllText(path, "old");
        File.WriteAllText(Current(path), "new");
        var accessed = new DateTime(2031, 3, 4, 5, 6, 7, DateTimeKind.Local);
        File.SetLastWriteTime(Current(path), accessed);
        File.SetLastAccessTime(Current(path), accessed.AddDays(3));   // reading a save does not change its time
        // The three times are kept days apart, so a mix-up shows: 4 March is the right answer, 7
        // March would be the access time, and nine days earlier the older form.
        File.SetLastWriteTime(path, accessed.AddDays(-9));
        Assert.Equal(accessed, PlayerSaveManager.GetSaveDateTime("save_1"));
        File.Delete(Current(path));
        Assert.Equal(accessed.AddDays(-9), PlayerSaveManager.GetSaveDateTime("save_1"));

        var now = DateTime.Now;
        // The method reads the clock itself, a little after this line's value was taken, so the
        // check allows a minute either way.
        Assert.InRange(PlayerSaveManager.GetSaveDateTime("save_2"), now.AddMinutes(-1), now.AddMinutes(1));
        // The message names the bare path without the suffix.
        Assert.Equal("No save on path " + PlayerSaveManager.GetSavePath(2), Assert.Single(Log.Lines).Text);
    }

    /// <summary>
    /// The digest must be taken over UTF-8. An ASCII encoding would turn both ж and é into a
    /// question mark and give the two texts the same mark. For plain ASCII text the bytes are equal
    /// in both encodings.
    /// </summary>
    [Fact]
    public void The_mark_is_the_digest_of_the_texts_bytes()
    {
        Assert.Equal(Md5.HexOf(Encoding.UTF8.GetBytes("aжb")), PlayerSaveManager.CalculateMD5Hash("aжb"));
        Assert.NotEqual(PlayerSaveManager.CalculateMD5Hash("aéb"), PlayerSaveManager.CalculateMD5Hash("aжb"));
        Assert.Equal(Md5.HexOf(Encoding.ASCII.GetBytes("plain")), PlayerSaveManager.CalculateMD5Hash("plain"));
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", PlayerSaveManager.CalculateMD5Hash(""));
    }

    /// <summary>
    /// UpdateSettings writes the file itself, so no separate write is needed. GetSettings only
    /// casts, unlike LoadSave, and the type asked for must match exactly.
    /// </summary>
    [Fact]
    public void Settings_are_written_at_every_change_and_read_without_conversion()
    {
        using var data = new TestData();
        Assert.False(PlayerSaveManager.HasSettings("difficulty"));
        Assert.True(PlayerSaveManager.UpdateSettings("difficulty", 2));
        Assert.True(File.Exists(Current(PlayerSaveManager.SettingsPath)));
        PlayerSaveManager.ReloadSettings();
        Assert.True(PlayerSaveManager.HasSettings("difficulty"));
        Assert.Equal(2L, PlayerSaveManager.GetSettings<long>("difficulty"));
        // The 2 went in as an int but comes back from JSON as a long, and unboxing a long as int
        // throws even though the value would fit.
        Assert.Throws<InvalidCastException>(() => PlayerSaveManager.GetSettings<int>("difficulty"));
        Assert.Null(PlayerSaveManager.GetSettings<Stash>("buttonsPosition"));
    }

    /// <summary>
    /// A missing picture gives null without a word in the log; one that can't be decoded gives null
    /// and an error. The single log line at the end covers both cases.
    /// </summary>
    [Fact]
    public void A_slot_preview_is_decoded_and_a_broken_one_is_reported()
    {
        using var data = new TestData();
        Assert.Null(PlayerSaveManager.GetSpriteForSave(1));
        var pic = new Picture(4, 2);
        // Pictures count rows from the top, so y = 1 of 2 rows is the bottom one. In the texture
        // that is row 2 - 1 - 1 = 0.
        pic.SetPixel(1, 1, Fallow.Engine.Color.Red);
        File.WriteAllBytes(PlayerSaveManager.SaveImagePath(1), pic.EncodePng());
        var back = PlayerSaveManager.GetSpriteForSave(1)!;
        Assert.Equal((4f, 2f), (back.Rect.Width, back.Rect.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), back.Pivot);
        Assert.Equal(Fallow.Engine.Color.Red, back.Texture.GetPixel(1, 0));   // textures count rows from the bottom

        File.WriteAllBytes(PlayerSaveManager.SaveImagePath(2), new byte[] { 1, 2, 3 });
        Assert.Null(PlayerSaveManager.GetSpriteForSave(2));
        Assert.StartsWith("Error loading screenshot 2 ", Assert.Single(Log.Lines).Text);
    }

    // ---- the file format

    [Fact]
    public void A_table_is_one_line_of_json_with_its_type_first()
    {
        using var data = new TestData();
        string path = data.At("autosave/t.bytes");
        // The folder has to exist beforehand, because SaveWithVelmoData doesn't create it.
        Directory.CreateDirectory(data.At("autosave"));
        var table = new Dictionary<string, object?> { ["text"] = "a", ["three"] = 3, ["half"] = 2.5, ["yes"] = true, ["none"] = null,
            ["stashes"] = new List<Stash> { new() { owner = "x" } } };
        Assert.True(DataPrefs.SaveWithVelmoData(path, table));
        string text = File.ReadAllText(Current(path));
        Assert.DoesNotContain("\n", text);
        // The type comes first, so a reader knows what to build before it meets the entries.
        // Assembly names carry no version or culture, and the entries follow in the order they
        // were added.
        Assert.StartsWith("{\"$type\":\"System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Object, System.Private.CoreLib]], System.Private.CoreLib\",\"text\":\"a\",\"three\":3,\"half\":2.5,\"yes\":true,\"none\":null,", text);
        // 0xEF would be the first byte of a UTF-8 byte order mark; the file has to start directly
        // with the brace.
        Assert.NotEqual(0xEF, File.ReadAllBytes(Current(path))[0]);

        var back = DataPrefs.LoadWithVelmoData<Dictionary<string, object?>>(path)!;
        // The table's values are declared as object, so nothing tells the reader that this was an
        // int, and whole numbers come back as long.
        Assert.Equal(3L, back["three"]);
        // The list carries a type name of its own in the file, so it is rebuilt as List<Stash>
        // even in an object slot.
        Assert.Equal("x", Assert.IsType<List<Stash>>(back["stashes"]).Single().owner);
    }

    /// <summary>
    /// With both forms present the JSON one is read. A third file, ending in .jss alone, is deleted
    /// by the load, but only once the current form has been read successfully.
    /// </summary>
    [Fact]
    public void The_current_form_wins_and_a_leftover_goes_only_after_a_good_read()
    {
        using var data = new TestData();
        string path = data.At("autosave/s.bytes");
        Directory.CreateDirectory(data.At("autosave"));
        DataPrefs.SaveWithVelmoData(path, new Dictionary<string, object?> { ["form"] = "current" });
        // The two forms hold different values, so the result shows which file was used.
        File.WriteAllBytes(path, NrbfFixture.Table(("form", new Str("older"))));
        File.WriteAllText(path + ".jss", "leftover");

        Assert.Equal("current", DataPrefs.LoadWithVelmoData<Dictionary<string, object?>>(path)!["form"]);
        Assert.False(File.Exists(path + ".jss"));

        File.WriteAllText(path + ".jss", "leftover");
        File.WriteAllText(Current(path), "this is not json");
        // The older binary file is still there and readable, but a broken current form isn't
        // replaced by it: the load ends with null and an error.
        Assert.Null(DataPrefs.LoadWithVelmoData<Dictionary<string, object?>>(path));
        Assert.True(File.Exists(path + ".jss"));
        Assert.StartsWith("Error while loading save: ", Assert.Single(Log.Lines).Text);
    }

    /// <summary>
    /// An absent file is an ordinary case and logs nothing. A failed write returns false with one
    /// log line instead of throwing, and it doesn't create the folder.
    /// </summary>
    [Fact]
    public void Missing_files_read_as_nothing_and_a_write_into_a_missing_folder_fails_cleanly()
    {
        using var data = new TestData();
        Assert.Null(DataPrefs.LoadWithVelmoData<Dictionary<string, object?>>(data.At("nowhere/none.bytes")));
        Assert.Empty(Log.Lines);

        Assert.False(DataPrefs.SaveWithVelmoData(data.At("nowhere/none.bytes"), new Dictionary<string, object?>()));
        Assert.StartsWith("Error: ", Assert.Single(Log.Lines).Text);
        Assert.False(Directory.Exists(data.At("nowhere")));
    }

    /// <summary>
    /// An entry whose type isn't on the allow list is left out as a whole, so its key doesn't exist
    /// afterwards, not even with a null value. One error names the type.
    /// </summary>
    [Fact]
    public void A_save_naming_a_foreign_type_loads_everything_else_and_is_not_overwritten_by_loading()
    {
        using var data = new TestData();
        string file = Current(PlayerSaveManager.SavePath);
        Directory.CreateDirectory(data.At("autosave"));
        string text = "{\"$type\":\"System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Object, System.Private.CoreLib]], System.Private.CoreLib\"," +
                      "\"coins\":12,\"evil\":{\"$type\":\"System.IO.FileInfo, System.Private.CoreLib\",\"OriginalPath\":\"/etc/passwd\"},\"level\":\"TestLevel1\"}";
        File.WriteAllText(file, text);

        PlayerSaveManager.Reload();

        Assert.Equal(12, PlayerSaveManager.LoadSave<int>("coins"));
        // This entry stands behind the refused one, so the reader must have skipped the whole
        // object and carried on after it.
        Assert.Equal("TestLevel1", PlayerSaveManager.LoadSave<string>("level"));
        Assert.False(PlayerSaveManager.HasKey("evil"));
        var error = Assert.Single(Log.Lines);
        Assert.Contains("System.IO.FileInfo", error.Text);
        // Loading doesn't write the reduced table back, so the refused entry is still in the file.
        Assert.Equal(text, File.ReadAllText(file));
    }

    /// <summary>
    /// A file cut short gives the entries completed before the break plus one error, instead of
    /// being lost entirely.
    /// </summary>
    [Fact]
    public void A_truncated_save_keeps_what_comes_before_the_break()
    {
        using var data = new TestData();
        PlayerSaveManager.AddSave("first", 1);
        PlayerSaveManager.AddSave("stash", new Stash { owner = "x" });
        PlayerSaveManager.AddSave("last", "end");
        PlayerSaveManager.WriteSave();
        string file = Current(PlayerSaveManager.SavePath);
        string text = File.ReadAllText(file);
        // Cuts just before the key "last": the text now ends in the comma after the stash, and the
        // closing brace is missing.
        File.WriteAllText(file, text[..text.IndexOf("\"last\"", StringComparison.Ordinal)]);

        PlayerSaveManager.Reload();

        Assert.Equal(1, PlayerSaveManager.LoadSave<int>("first"));
        Assert.Equal("x", PlayerSaveManager.LoadSave<Stash>("stash")!.owner);
        Assert.False(PlayerSaveManager.HasKey("last"));
        Assert.Equal(1, Log.ErrorCount);
    }

    /// <summary>
    /// A relation set is stored as a JSON text inside a JSON string. It turns back into a set only
    /// where the reader knows that a set is wanted, as the declared field of RelationHolder tells
    /// it.
    /// </summary>
    [Fact]
    public void Relation_sets_are_written_as_text_and_read_back_where_a_set_is_expected()
    {
        using var data = new TestData();
        var set = new HashSet<TargetScript.RelationInfo>(new TargetScript.RelationInfoEqualityComparer())
        {
            new(new FractionReference(3), TargetScript.RelationInfo.Relation.Enemy),
            new(new FractionReference(5), TargetScript.RelationInfo.Relation.Friend),
        };
        PlayerSaveManager.AddSave("relations", new RelationHolder { relations = set });
        PlayerSaveManager.AddSave("bare set", set);
        PlayerSaveManager.WriteSave();
        // The inner quotes are escaped because the set is a string value, and the relation is
        // written as its number: Enemy appears as 4096.
        Assert.Contains("\"relations\":\"[{\\\"Fraction\\\":{\\\"reference\\\":3},\\\"RelationToFraction\\\":4096}", File.ReadAllText(Current(PlayerSaveManager.SavePath)));
        PlayerSaveManager.Reload();

        var back = PlayerSaveManager.LoadSave<RelationHolder>("relations")!.relations!;
        Assert.Equal(2, back.Count);
        Assert.Contains(new TargetScript.RelationInfo(new FractionReference(5), TargetScript.RelationInfo.Relation.Friend), back);
        // As a bare table value the set has no declared type to aim for, so it stays a string.
        Assert.IsType<string>(PlayerSaveManager.LoadSave<object>("bare set"));
        // Two reads of the property give two different converter objects, so they can't be
        // compared by reference.
        Assert.NotSame(DataPrefs.ConvertersToUse[0], DataPrefs.ConvertersToUse[0]);
    }

    /// <summary>
    /// Type names in the older form belong to other assemblies and are mapped to today's types:
    /// Engine.Vector3 arrives as the numerics Vector3, and EnablableObject+ObjectState, with the
    /// plus sign of a nested type, as the nested class.
    /// </summary>
    [Fact]
    public void The_older_binary_form_is_read_through_the_allow_list()
    {
        using var data = new TestData();
        Directory.CreateDirectory(data.At("autosave"));
        File.WriteAllBytes(PlayerSaveManager.SavePath, NrbfFixture.Table(
            ("level", new Str("TestLevel1")),
            ("coins", new Prim(12)),
            ("share", new Prim(0.5f)),
            ("place", new Obj("Engine.Vector3", "EngineModule, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null",
                ("x", new Prim(1f)), ("y", new Prim(2f)), ("z", new Prim(3f)))),
            ("Mark state door", new Obj("EnablableObject+ObjectState", "GameModule, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null",
                ("isEnabled", new Prim(true)))),
            ("evil", new Obj("System.IO.FileInfo", null, ("OriginalPath", new Str("/etc/passwd")))),
            ("nothing", new Nothing())));

        // No file of the current form exists here, so the reload falls back to the binary one.
        PlayerSaveManager.Reload();

        Assert.Equal("TestLevel1", PlayerSaveManager.LoadSave<string>("level"));
        Assert.Equal(12, PlayerSaveManager.LoadSave<int>("coins"));
        Assert.Equal(0.5f, PlayerSaveManager.LoadSave<float>("share"));
        Assert.Equal(new Vector3(1, 2, 3), PlayerSaveManager.LoadSave<Vector3>("place"));
        Assert.True(PlayerSaveManager.LoadSave<EnablableObject.ObjectState>("Mark state door")!.isEnabled);
        // A null that was stored keeps its key, while the refused entry below has none.
        Assert.True(PlayerSaveManager.HasKey("nothing"));
        Assert.False(PlayerSaveManager.HasKey("evil"));
        Assert.Contains("System.IO.FileInfo", Assert.Single(Log.Lines).Text);
    }

    /// <summary>
    /// Sends simple values, enums, structs, arrays, lists, nested tables and shared objects through
    /// the binary writer and reader. Every kind a save may contain in this form has to survive both
    /// directions.
    /// </summary>
    [Fact]
    public void The_older_form_is_written_and_read_back_as_it_was()
    {
        using var data = new TestData();
        var stash = new Stash { owner = "Trader", coins = 40, items = { "knife", "rope" } };
        var turn = Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0);
        // The same stash goes in under two keys and once more inside a list, which lets the checks
        // below tell one shared object from three equal copies.
        DataPrefs.Save(PlayerSaveManager.SavePath, new Dictionary<string, object?>
        {
            ["level"] = "Склад", ["coins"] = 12, ["share"] = 0.5f, ["exact"] = 2.25, ["flag"] = true, ["nothing"] = null,
            ["when"] = new DateTime(2031, 3, 4, 5, 6, 7, DateTimeKind.Utc), ["day"] = DayOfWeek.Friday,
            ["place"] = new Vector3(1, 2, 3), ["turn"] = turn,
            ["stash"] = stash, ["same stash"] = stash, ["stashes"] = new List<Stash> { stash, new() { owner = "Guard" } },
            ["numbers"] = new List<int> { 1, 2, 3 }, ["names"] = new[] { "a", null, "c" },
            ["inner"] = new Dictionary<string, object?> { ["deep"] = new List<object?> { "yes", 4, null } },
            ["Mark state door"] = new EnablableObject.ObjectState { isEnabled = true },
        });
        // DataPrefs.Save writes only the bare path. A current form beside it would win at the
        // reload and hide the binary file from this test.
        Assert.False(File.Exists(Current(PlayerSaveManager.SavePath)));

        PlayerSaveManager.Reload();   // no current form: the older one is read

        // The logged lines serve as the failure message, so a refused type shows up by name.
        Assert.True(Log.Lines.Count == 0, string.Join("\n", Log.Lines.Select(l => l.Text)));
        Assert.Equal("Склад", PlayerSaveManager.LoadSave<string>("level"));
        Assert.Equal((12, 0.5f, 2.25, true), (PlayerSaveManager.LoadSave<int>("coins"), PlayerSaveManager.LoadSave<float>("share"),
            PlayerSaveManager.LoadSave<double>("exact"), PlayerSaveManager.LoadSave<bool>("flag")));
        Assert.True(PlayerSaveManager.HasKey("nothing"));
        Assert.Null(PlayerSaveManager.LoadSave<object>("nothing"));
        Assert.Equal(new DateTime(2031, 3, 4, 5, 6, 7, DateTimeKind.Utc), PlayerSaveManager.LoadSave<DateTime>("when"));
        Assert.Equal(DayOfWeek.Friday, PlayerSaveManager.LoadSave<DayOfWeek>("day"));
        Assert.Equal(new Vector3(1, 2, 3), PlayerSaveManager.LoadSave<Vector3>("place"));
        Assert.Equal(turn, PlayerSaveManager.LoadSave<Quaternion>("turn"));
        var back = PlayerSaveManager.LoadSave<Stash>("stash")!;
        Assert.Equal(("Trader", 40), (back.owner, back.coins));
        Assert.Equal(new[] { "knife", "rope" }, back.items);
        Assert.Same(back, PlayerSaveManager.LoadSave<Stash>("same stash"));   // one record, referred to twice
        var stashes = PlayerSaveManager.LoadSave<List<Stash>>("stashes")!;
        // The identity also holds between a table entry and an element of a list.
        Assert.Same(back, stashes[0]);
        Assert.Equal("Guard", stashes[1].owner);
        Assert.Equal(new[] { 1, 2, 3 }, PlayerSaveManager.LoadSave<List<int>>("numbers"));
        Assert.Equal(new[] { "a", null, "c" }, PlayerSaveManager.LoadSave<string?[]>("names"));
        var inner = PlayerSaveManager.LoadSave<Dictionary<string, object?>>("inner")!;
        Assert.Equal(new object?[] { "yes", 4, null }, (List<object?>)inner["deep"]!);
        Assert.True(PlayerSaveManager.LoadSave<EnablableObject.ObjectState>("Mark state door")!.isEnabled);
    }

    /// <summary>
    /// The extra handler deals with a type the binary form doesn't know. It has to be passed to
    /// Save and to Load alike, since the file doesn't bring it along.
    /// </summary>
    [Fact]
    public void The_older_form_takes_one_more_replacement_handler_and_refuses_what_its_reader_cannot_build()
    {
        using var data = new TestData();
        string path = data.At("autosave/tags.bytes"), other = data.At("autosave/other.bytes");
        DataPrefs.Save(path, new Dictionary<string, object?> { ["tag"] = new Tag { label = "red" } }, new TagSurrogate());
        var back = DataPrefs.Load<Dictionary<string, object?>>(path, new TagSurrogate())!;
        Assert.True(Log.Lines.Count == 0, string.Join("\n", Log.Lines.Select(l => l.Text)));
        Assert.Equal("red", Assert.IsType<Tag>(back["tag"]).label);

        // Three refusals: a type without a handler, a set, and a root that is a single text. They
        // throw, so the caller learns of them at the write and not at a later load.
        Assert.Throws<NotSupportedException>(() => DataPrefs.Save(other, new Dictionary<string, object?> { ["tag"] = new Tag() }));
        Assert.Throws<NotSupportedException>(() => DataPrefs.Save(other, new Dictionary<string, object?> { ["set"] = new HashSet<int> { 1 } }));
        Assert.Throws<NotSupportedException>(() => DataPrefs.Save(other, "a single text"));
        // None of the refused writes leaves a file behind, not even an empty one.
        Assert.False(File.Exists(other));
        // Unlike SaveWithVelmoData, which returns false, this writer lets the file system's
        // exception through to the caller.
        Assert.ThrowsAny<IOException>(() => DataPrefs.Save(data.At("nowhere/none.bytes"), new Dictionary<string, object?>()));
    }

    [Fact]
    public void A_malformed_binary_file_reads_as_nothing_with_one_error()
    {
        using var data = new TestData();
        Directory.CreateDirectory(data.At("autosave"));
        var bytes = NrbfFixture.Table(("level", new Str("TestLevel1")));
        // Half of the bytes breaks the stream of records off in the middle. Reload itself must not
        // throw; it leaves the key out and logs one error with the path.
        File.WriteAllBytes(PlayerSaveManager.SavePath, bytes[..(bytes.Length / 2)]);
        PlayerSaveManager.Reload();
        Assert.False(PlayerSaveManager.HasKey("level"));
        Assert.Contains(PlayerSaveManager.SavePath, Assert.Single(Log.Lines).Text);
    }
}

/// <summary>
/// Gives the relation set a field with a declared type, which is what makes the reader turn the
/// stored text back into a set.
/// </summary>
[StoreRecord]
public class RelationHolder
{
    public HashSet<TargetScript.RelationInfo>? relations;
}

/// A value the older form can't hold by itself; only its replacement handler writes and builds it.
public sealed class Tag { public string label = ""; }

/// <summary>
/// Takes a Tag apart into named members for the file and builds a new one from them. Both
/// directions must use the same member name, here "label".
/// </summary>
public sealed class TagSurrogate : ILegacySurrogate
{
    /// <summary>
    /// The name arrives without its namespace, so the comparison is with "Tag" alone.
    /// </summary>
    public bool Handles(string typeName) => typeName == "Tag";
    public void GetObjectData(object value, IDictionary<string, object?> members) => members["label"] = ((Tag)value).label;
    public object SetObjectData(IReadOnlyDictionary<string, object?> members) => new Tag { label = (string)members["label"]! };
}
