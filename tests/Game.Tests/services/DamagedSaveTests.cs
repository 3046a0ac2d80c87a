/*
 * Writes damaged or old-format files straight into the store's save and settings locations,
 * reloads them, and checks which values survive, what is logged and what lies on disk afterwards.
 * Each test opens a TestData before it asks for a path or writes a file, and most call Log.Clear
 * just before the step whose log lines they count. The JSON files sit at a store path plus
 * DataPrefs.JsonSuffix, while the old binary table sits at the bare path. PlayerSaveManager,
 * SettingsController.Instance and Log are reached statically, so the order of write, reload and
 * assert within a test matters. Later tests cover slot copies and the hash that marks a slot as
 * intact.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using static Fallow.Game.Tests.services.NrbfFixture;

namespace Fallow.Game.Tests.services;

/// Save and settings files damaged by hand, by a crash or by a hostile edit: the store keeps every intact
/// entry, refuses the bad one with an error line naming the file, and the next write loses nothing.
public class DamagedSaveTests
{
    /// <summary>
    /// Runs before the first test of the class, so that the marked types of this assembly are on
    /// the allow list before a file naming one of them, such as StashType, is read.
    /// </summary>
    static DamagedSaveTests() => DataPrefs.AllowList.AllowMarked(typeof(DamagedSaveTests).Assembly);

    /// <summary>
    /// Type name of the tables in the hand-written files. It must match the text the store itself
    /// writes, because the damaged type name test searches for it in a file left by a real run.
    /// </summary>
    const string Table = "System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Object, System.Private.CoreLib]], System.Private.CoreLib";
    const string StashType = "Fallow.Game.Tests.services.Stash, Fallow.Game.Tests";
    const string Vector3Type = "System.Numerics.Vector3, System.Private.CoreLib";

    /// <summary>
    /// Nested(3) gives [[[1]]].
    /// </summary>
    static string Nested(int depth) => new string('[', depth) + "1" + new string(']', depth);

    /// <summary>
    /// Each row is a label for the failure message and raw JSON text that is pasted unquoted after
    /// "bad": in the save. The numbers are picked just past a limit: 1e39 fits a double but not a
    /// float, which ends near 3.4e38, and the 30-digit whole number is longer than the 19 digits a
    /// signed 64-bit integer can hold.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "a null type name", "{\"$type\":null}" },
        { "a type name that is no text", "{\"$type\":7,\"owner\":\"x\"}" },
        { "a value nested past the depth limit", Nested(300) },
        { "a number of 100,000 digits", new string('7', 100_000) },
        { "a whole number beyond 64 bits", "123456789012345678901234567890" },
        { "a misspelled type key", $"{{\"$tpye\":\"{StashType}\",\"owner\":\"x\"}}" },
        { "an object without a type name", "{\"owner\":\"x\"}" },
        { "a reference", "{\"$ref\":\"1\"}" },
        { "a vector out of float range", $"{{\"$type\":\"{Vector3Type}\",\"X\":1e39,\"Y\":0.0,\"Z\":0.0}}" },
        { "a vector holding NaN", $"{{\"$type\":\"{Vector3Type}\",\"X\":\"NaN\",\"Y\":0.0,\"Z\":0.0}}" },
        { "a number literal that is not finite", "NaN" },
        { "a raw JSON array", "[1,2]" },
        { "an empty raw JSON array", "[]" },
        { "a bare object", "{\"$type\":\"System.Object, System.Private.CoreLib\",\"owner\":\"x\"}" },
        { "a list holding a raw JSON array", "{\"$type\":\"System.Collections.Generic.List`1[[System.Object, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[[1]]}" },
        { "a pair holding a raw JSON array", "{\"$type\":\"System.Collections.Generic.KeyValuePair`2[[System.String, System.Private.CoreLib],[System.Object, System.Private.CoreLib]], System.Private.CoreLib\",\"Key\":\"a\",\"Value\":[1]}" },
    };

    /// <summary>
    /// The element type is object, so each list may hold another list of the same type, which
    /// NestedValue relies on.
    /// </summary>
    const string ObjectList = "System.Collections.Generic.List`1[[System.Object, System.Private.CoreLib]], System.Private.CoreLib";

    // One value nested `depth` deep: typed tables, typed lists or plain objects inside each other.
    static string NestedValue(string kind, int depth)
    {
        // Text put before and after the value at each level. With "plain objects" and a depth of 2
        // the result is {"inner":{"inner":1}}; a kind not named here also falls to that arm.
        var (open, close) = kind switch
        {
            "tables" => ($"{{\"$type\":\"{Table}\",\"inner\":", "}"),
            "lists" => ($"{{\"$type\":\"{ObjectList}\",\"$values\":[", "]}"),
            _ => ("{\"inner\":", "}"),
        };
        // The capacity is exact: both halves once per level, plus one character for the innermost
        // 1.
        var text = new System.Text.StringBuilder((open.Length + close.Length) * depth + 1);
        for (int i = 0; i < depth; i++) text.Append(open);
        text.Append('1');
        for (int i = 0; i < depth; i++) text.Append(close);
        return text.ToString();
    }

    // Each of these ended the process with a stack overflow inside the JSON reader.
    [Theory]
    [InlineData("tables")]
    [InlineData("lists")]
    [InlineData("plain objects")]
    public void An_entry_nested_100000_deep_is_refused_alone_in_a_save_and_in_the_settings(string kind)
    {
        using var data = new TestData();
        string deep = NestedValue(kind, 100_000);
        string file = PlayerSaveManager.SavePath + DataPrefs.JsonSuffix;
        // The deep entry stands between two good ones, so "level" loads only if reading picks up
        // again after the refused value.
        File.WriteAllText(file, $"{{\"$type\":\"{Table}\",\"coins\":12,\"deep\":{deep},\"level\":\"TestLevel1\"}}");
        string settingsFile = PlayerSaveManager.SettingsPath + DataPrefs.JsonSuffix;
        // The deep value appears twice here, once inside the Settings table and once beside it, so
        // refusal is checked at both levels.
        File.WriteAllText(settingsFile, $"{{\"$type\":\"{Table}\",\"Settings\":{{\"$type\":\"{Table}\"," +
                                        $"\"difficulty\":{{\"$type\":\"{FloatSetting}\",\"Value\":0.8}},\"deep\":{deep}," +
                                        $"\"zoomsensivity\":{{\"$type\":\"{FloatSetting}\",\"Value\":2.0}}}},\"deep\":{deep},\"buttonsPosition\":\"kept\"}}");
        Log.Clear();

        PlayerSaveManager.Reload();

        Assert.Equal(12, PlayerSaveManager.LoadSave<int>("coins"));
        Assert.Equal("TestLevel1", PlayerSaveManager.LoadSave<string>("level"));
        Assert.False(PlayerSaveManager.HasKey("deep"));
        Assert.False(PlayerSaveManager.HasSettings("deep"));
        Assert.Equal("kept", PlayerSaveManager.GetSettings<string>("buttonsPosition"));
        var settings = PlayerSaveManager.GetSettings<Dictionary<string, object?>>("Settings")!;
        // Sorted before comparing, because a dictionary promises no key order.
        Assert.Equal(new[] { "difficulty", "zoomsensivity" }, settings.Keys.Order());
        // One error for the save's entry, one for the entry inside Settings and one for the entry
        // at the top of the settings file.
        Assert.Equal(3, Log.ErrorCount);
        Assert.All(Log.Lines, l => Assert.Contains("nests deeper than 64", l.Text));
    }

    const string FloatSetting = "Fallow.Game.Setting`1[[System.Single, System.Private.CoreLib]], Fallow.Game";

    /// <summary>
    /// Damages one type name at a time in a settings file from a real run: first that of the inner
    /// settings table, then that of the file's own table. Both settings must still load either way.
    /// </summary>
    [Theory]
    [InlineData("one letter changed", "System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Object, System.Private.CoreLib]], System.Private.CoreLiX")]
    [InlineData("a type that is no table", "Fallow.Game.Setting`1[[System.Single, System.Private.CoreLib]], Fallow.Game")]
    [InlineData("a type the store refuses", "System.IO.FileInfo, System.Private.CoreLib")]
    public void A_damaged_type_name_on_the_settings_table_or_the_file_keeps_every_setting(string what, string damaged)
    {
        using var data = new TestData();
        string file = WriteTwoSettings();
        string sound = File.ReadAllText(file);
        HeadlessHost host;
        // Split gives one part more than there are matches, so two matches make three parts. The
        // replacements below depend on exactly these two.
        Assert.Equal(2, sound.Split(Table).Length - 1);   // the file's table, then the settings table
        // The first text damages only the inner table, since the search starts with a colon that
        // the file's opening brace does not have. The second cuts everything up to the end of the
        // first type name and puts the damaged name there.
        foreach (var text in new[] { sound.Replace(":{\"$type\":\"" + Table, ":{\"$type\":\"" + damaged), damaged + sound[(sound.IndexOf(Table) + Table.Length)..] })
        {
            // The second text starts with the bare type name, so it gets back the opening that the
            // cut removed; the first already starts with a brace.
            string written = text.StartsWith('{') ? text : "{\"$type\":\"" + text;
            File.WriteAllText(file, written);
            Log.Clear();

            host = new HeadlessHost();
            PlayerSaveManager.Reload();
            // The default passed in, 0.5, differs from the stored 0.8, so a lost setting would
            // show up as 0.5 instead of passing unnoticed.
            Assert.Equal(0.8f, SettingsController.Instance.GetSetting("difficulty", 0.5f)!.Value);
            Assert.True(SettingsController.Instance.GetSetting("aim is turned on", false)!.Value);
            var error = Assert.Single(Log.Lines);
            Assert.Contains("type name", error.Text);
            Assert.Contains(file, error.Text);

            // The next write keeps the damaged file aside and writes every setting again.
            SettingsController.Instance.GetSetting("zoomsensivity", 1f)!.Value = 1.5f;
            // The host is still running here: assigning Value is enough to bring about the write
            // that moves the damaged file aside.
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, "settings.bytes.jss.enc.unreadable-*"));
            Assert.Equal(written, File.ReadAllText(aside));
            Assert.Contains(Log.Lines, l => l.Text.Contains(aside));
            // The second pass looks for a single file by the same pattern, so this one must be
            // gone by then.
            File.Delete(aside);
            // A fresh host and a reload make the values below come from the newly written file.
            host.Dispose();
            host = new HeadlessHost();
            PlayerSaveManager.Reload();
            Assert.Equal(0.8f, SettingsController.Instance.GetSetting("difficulty", 0.5f)!.Value);
            Assert.Equal(1.5f, SettingsController.Instance.GetSetting("zoomsensivity", 1f)!.Value);
            host.Dispose();
            File.WriteAllText(file, sound);
        }
    }

    /// <summary>
    /// Three degrees of damage: nothing readable, a table that breaks off, and a table that reads
    /// except for one entry. All must lead to the same copy being kept.
    /// </summary>
    [Theory]
    [InlineData("not JSON at all", "this is no save")]
    [InlineData("a table cut off", "{\"$type\":\"" + Table + "\",\"coins\":12,\"level\":\"Test")]
    [InlineData("one refused entry", "{\"$type\":\"" + Table + "\",\"coins\":12,\"bad\":[1]}")]
    public void A_save_the_store_could_not_read_whole_is_kept_aside_before_it_is_written_over_or_cleared(string what, string text)
    {
        using var data = new TestData();
        string file = PlayerSaveManager.SavePath + DataPrefs.JsonSuffix;
        File.WriteAllText(file, text);
        PlayerSaveManager.Reload();
        // Cleared after the reload, unlike in most tests here: the read errors are not counted, so
        // the single line asserted below comes from the write.
        Log.Clear();

        PlayerSaveManager.AddSave("level", "TestLevel1");
        Assert.True(PlayerSaveManager.WriteSave(), what);

        var aside = Assert.Single(Directory.GetFiles(PlayerSaveManager.SavesFolder, "temp.bytes.jss.enc.unreadable-*"));
        // The name ends in eight digits, T, six digits and Z, for example
        // .unreadable-20240131T094500Z.
        Assert.Matches(@"\.unreadable-\d{8}T\d{6}Z$", aside);
        Assert.Equal(text, File.ReadAllText(aside));
        var error = Assert.Single(Log.Lines);
        Assert.Contains(aside, error.Text);
        PlayerSaveManager.Reload();
        Assert.Equal("TestLevel1", PlayerSaveManager.LoadSave<string>("level"));
        // Read whole now: the next write goes straight over it.
        Assert.True(PlayerSaveManager.WriteSave());
        // Still one file, so the second write set nothing further aside.
        Assert.Single(Directory.GetFiles(PlayerSaveManager.SavesFolder, "temp.bytes.jss.enc.unreadable-*"));

        // Clearing the running game (a new game, a resumed slot) keeps an unreadable file aside too.
        File.WriteAllText(file, text);
        PlayerSaveManager.Reload();
        Assert.True(PlayerSaveManager.ClearTemp());
        Assert.False(File.Exists(file));
        // One file from the first write and one from ClearTemp.
        Assert.Equal(2, Directory.GetFiles(PlayerSaveManager.SavesFolder, "temp.bytes.jss.enc.unreadable-*").Length);
    }

    /// <summary>
    /// Places each bad value between good entries of different kinds, then checks the good ones
    /// twice: after the damaged file is read, and after the store has written the save again and
    /// read it back.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_refused_alone_and_the_next_save_keeps_everything_else(string what, string bad)
    {
        using var data = new TestData();
        string file = PlayerSaveManager.SavePath + DataPrefs.JsonSuffix;
        File.WriteAllText(file, $"{{\"$type\":\"{Table}\",\"coins\":12," +
                                $"\"stash\":{{\"$type\":\"{StashType}\",\"owner\":\"Trader\",\"coins\":3,\"items\":{{\"$type\":\"System.Collections.Generic.List`1[[System.String, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[\"knife\"]}}}}," +
                                $"\"bad\":{bad}," +
                                $"\"place\":{{\"$type\":\"{Vector3Type}\",\"X\":1.0,\"Y\":2.0,\"Z\":3.0}},\"level\":\"TestLevel1\"}}");
        Log.Clear();

        PlayerSaveManager.Reload();

        Assert.False(PlayerSaveManager.HasKey("bad"), what);
        var error = Assert.Single(Log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(file, error.Text);
        // The error has to give the entry's key in quotes as well as the file.
        Assert.Contains("\"bad\"", error.Text);
        AssertIntact();

        // The extra entry shows that the second round of checks reads a newly written file and not
        // the damaged one.
        PlayerSaveManager.AddSave("new", true);
        Assert.True(PlayerSaveManager.WriteSave());
        PlayerSaveManager.Reload();
        AssertIntact();
        Assert.True(PlayerSaveManager.LoadSave<bool>("new"));
    }

    /// <summary>
    /// The expected values repeat those written into the save by the bad entry test, so the two
    /// must be changed together. Single also fails if the stash's list comes back empty or with a
    /// doubled item.
    /// </summary>
    static void AssertIntact()
    {
        Assert.Equal(12, PlayerSaveManager.LoadSave<int>("coins"));
        var stash = PlayerSaveManager.LoadSave<Stash>("stash")!;
        Assert.Equal(("Trader", 3, "knife"), (stash.owner, stash.coins, stash.items.Single()));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), PlayerSaveManager.LoadSave<System.Numerics.Vector3>("place"));
        Assert.Equal("TestLevel1", PlayerSaveManager.LoadSave<string>("level"));
    }

    // A run of the game that sets two settings; the settings file it leaves.
    static string WriteTwoSettings()
    {
        // Both values differ from the defaults given to GetSetting, so a later run can tell a
        // stored setting from a default. The path is handed back only after the host has been
        // disposed.
        using (new HeadlessHost())
        {
            SettingsController.Instance.GetSetting("difficulty", 0.5f)!.Value = 0.8f;
            SettingsController.Instance.GetSetting("aim is turned on", false)!.Value = true;
        }
        return PlayerSaveManager.SettingsPath + DataPrefs.JsonSuffix;
    }

    [Fact]
    public void One_refused_setting_drops_that_setting_only_and_the_file_keeps_the_others()
    {
        using var data = new TestData();
        string file = WriteTwoSettings();
        string text = File.ReadAllText(file);
        // One more setting of a type the reader refuses, and one whose value does not read, between them.
        text = text.Replace("\"aim is turned on\":",
            "\"evil\":{\"$type\":\"Fallow.Game.Setting`1[[System.IO.FileInfo, System.Private.CoreLib]], Fallow.Game\",\"Value\":null}," +
            "\"volume\":{\"$type\":\"Fallow.Game.Setting`1[[System.Single, System.Private.CoreLib]], Fallow.Game\",\"Value\":\"loud\"}," +
            "\"aim is turned on\":");
        // Inserting the text before the key of the last setting puts both bad entries in the
        // middle of the table, so good settings must load from either side.
        File.WriteAllText(file, text);
        Log.Clear();

        var host = new HeadlessHost();
        PlayerSaveManager.Reload();
        Assert.Equal(0.8f, SettingsController.Instance.GetSetting("difficulty", 0.5f)!.Value);
        Assert.True(SettingsController.Instance.GetSetting("aim is turned on", false)!.Value);
        Assert.Equal(2, Log.ErrorCount);
        Assert.All(Log.Lines, l => Assert.Contains(file, l.Text));
        // A setting inside the table is named by its path, Settings/ and then the key, unlike an
        // entry at the top of a save.
        Assert.Contains(Log.Lines, l => l.Text.Contains("\"Settings/evil\""));
        Assert.Contains(Log.Lines, l => l.Text.Contains("\"Settings/volume\""));
        var kept = File.ReadAllText(file);
        // Compared as exact text, so the type name is pinned along with the value. The file is
        // read while the host is still running.
        Assert.Contains("\"difficulty\":{\"$type\":\"Fallow.Game.Setting`1[[System.Single, System.Private.CoreLib]], Fallow.Game\",\"Value\":0.8}", kept);
        Assert.Contains("\"aim is turned on\":{\"$type\":\"Fallow.Game.Setting`1[[System.Boolean, System.Private.CoreLib]], Fallow.Game\",\"Value\":true}", kept);
        host.Dispose();
    }

    [Fact]
    public void An_old_table_that_refers_to_itself_loads_without_the_loop_and_can_be_saved_again()
    {
        using var data = new TestData();
        // Written to the bare save path without the JSON suffix, which is where the old binary
        // form is read from. The entry that points back at its own table stands between two good
        // ones.
        File.WriteAllBytes(PlayerSaveManager.SavePath, NrbfFixture.Table(
            ("level", new Str("TestLevel1")),
            ("myself", new TableItself()),
            ("coins", new Prim(12))));
        Log.Clear();

        PlayerSaveManager.Reload();

        Assert.Equal("TestLevel1", PlayerSaveManager.LoadSave<string>("level"));
        Assert.Equal(12, PlayerSaveManager.LoadSave<int>("coins"));
        Assert.False(PlayerSaveManager.HasKey("myself"));
        var error = Assert.Single(Log.Lines);
        Assert.Contains(PlayerSaveManager.SavePath, error.Text);
        Assert.True(PlayerSaveManager.WriteSave());
        // Still the one error from loading: with the loop dropped, writing the save logs nothing
        // more.
        Assert.Equal(1, Log.ErrorCount);
    }

    /// <summary>
    /// With forward true, CloneTempSaveTo copies the running game into the slot; with false it
    /// copies the slot back over the running game. The slot's content and its stored hash must
    /// still match each other after a failed copy, or the old slot would be refused.
    /// </summary>
    [Fact]
    public void A_slot_copy_that_fails_half_way_leaves_the_old_slot_readable()
    {
        using var data = new TestData();
        PlayerSaveManager.AddSave("level", "first");
        PlayerSaveManager.WriteSave();
        Assert.True(PlayerSaveManager.CloneTempSaveTo(2, forward: true));

        PlayerSaveManager.AddSave("level", "second");
        PlayerSaveManager.WriteSave();
        // The copy's temporary file can't be made: the copy fails after the mark has been dealt with.
        string slot = PlayerSaveManager.GetSavePath(2) + DataPrefs.JsonSuffix;
        Directory.CreateDirectory(slot + ".tmp");
        Log.Clear();
        Assert.False(PlayerSaveManager.CloneTempSaveTo(2, forward: true));
        // Removed so that the last forward copy in this test can create its temporary file.
        Directory.Delete(slot + ".tmp");

        Assert.True(PlayerSaveManager.IsSlotIntact(2));
        // The running game holds "second" at this point, so loading "first" below proves that the
        // old slot was copied back.
        Assert.True(PlayerSaveManager.CloneTempSaveTo(2, forward: false));
        PlayerSaveManager.Reload();
        Assert.Equal("first", PlayerSaveManager.LoadSave<string>("level"));

        // a copy that goes through marks the new file
        Assert.True(PlayerSaveManager.CloneTempSaveTo(2, forward: true));
        // The mark is the hash of the slot file's text, kept in Preferences under HashPath
        // followed by the full slot path.
        Assert.Equal(PlayerSaveManager.CalculateMD5Hash(File.ReadAllText(slot)), Preferences.GetString(PlayerSaveManager.HashPath + slot));
    }

    [Fact]
    public void A_changed_letter_outside_ascii_makes_the_slot_refused()
    {
        using var data = new TestData();
        PlayerSaveManager.AddSave("level", "Склад");
        PlayerSaveManager.WriteSave();
        Assert.True(PlayerSaveManager.CloneTempSaveTo(2, forward: true));
        string slot = PlayerSaveManager.GetSavePath(2) + DataPrefs.JsonSuffix;
        var bytes = File.ReadAllBytes(slot);
        // In UTF-8 "к" is D0 BA and "л" is D0 BB, so the changed file is still valid text and only
        // the hash can give it away. A writer that escaped the letter as ASCII would leave no such
        // byte, and the check below would fail on -1.
        int at = Array.IndexOf(bytes, (byte)0xBA);   // the second byte of "к"; 0xBB makes it "л"
        Assert.True(at > 0);
        bytes[at] = 0xBB;
        File.WriteAllBytes(slot, bytes);

        Assert.False(PlayerSaveManager.IsSlotIntact(2));
        // Copying back from the slot must refuse it as well, not just the separate check.
        Assert.False(PlayerSaveManager.CloneTempSaveTo(2, forward: false));
    }
}
