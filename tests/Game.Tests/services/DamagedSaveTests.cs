using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using static Fallow.Game.Tests.services.NrbfFixture;

namespace Fallow.Game.Tests.services;

/// Save and settings files damaged by hand, by a crash or by a hostile edit: the store keeps every intact
/// entry, refuses the bad one with an error line naming the file, and the next write loses nothing.
public class DamagedSaveTests
{
    static DamagedSaveTests() => DataPrefs.AllowList.AllowMarked(typeof(DamagedSaveTests).Assembly);

    const string Table = "System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Object, System.Private.CoreLib]], System.Private.CoreLib";
    const string StashType = "Fallow.Game.Tests.services.Stash, Fallow.Game.Tests";
    const string Vector3Type = "System.Numerics.Vector3, System.Private.CoreLib";

    static string Nested(int depth) => new string('[', depth) + "1" + new string(']', depth);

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
    };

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
        Assert.Contains("\"bad\"", error.Text);
        AssertIntact();

        PlayerSaveManager.AddSave("new", true);
        Assert.True(PlayerSaveManager.WriteSave());
        PlayerSaveManager.Reload();
        AssertIntact();
        Assert.True(PlayerSaveManager.LoadSave<bool>("new"));
    }

    static void AssertIntact()
    {
        Assert.Equal(12, PlayerSaveManager.LoadSave<int>("coins"));
        var stash = PlayerSaveManager.LoadSave<Stash>("stash")!;
        Assert.Equal(("Trader", 3, "knife"), (stash.owner, stash.coins, stash.items.Single()));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), PlayerSaveManager.LoadSave<System.Numerics.Vector3>("place"));
        Assert.Equal("TestLevel1", PlayerSaveManager.LoadSave<string>("level"));
    }

    [Fact]
    public void One_refused_setting_drops_that_setting_only_and_the_file_keeps_the_others()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        SettingsController.Instance.GetSetting("difficulty", 0.5f)!.Value = 0.8f;
        SettingsController.Instance.GetSetting("aim is turned on", false)!.Value = true;
        host.Dispose();
        string file = PlayerSaveManager.SettingsPath + DataPrefs.JsonSuffix;
        string text = File.ReadAllText(file);
        // One more setting of a type the reader refuses, and one whose value does not read, between them.
        text = text.Replace("\"aim is turned on\":",
            "\"evil\":{\"$type\":\"Fallow.Game.Setting`1[[System.IO.FileInfo, System.Private.CoreLib]], Fallow.Game\",\"Value\":null}," +
            "\"volume\":{\"$type\":\"Fallow.Game.Setting`1[[System.Single, System.Private.CoreLib]], Fallow.Game\",\"Value\":\"loud\"}," +
            "\"aim is turned on\":");
        File.WriteAllText(file, text);
        Log.Clear();

        host = new HeadlessHost();
        PlayerSaveManager.Reload();
        Assert.Equal(0.8f, SettingsController.Instance.GetSetting("difficulty", 0.5f)!.Value);
        Assert.True(SettingsController.Instance.GetSetting("aim is turned on", false)!.Value);
        Assert.Equal(2, Log.ErrorCount);
        Assert.All(Log.Lines, l => Assert.Contains(file, l.Text));
        Assert.Contains(Log.Lines, l => l.Text.Contains("\"Settings/evil\""));
        Assert.Contains(Log.Lines, l => l.Text.Contains("\"Settings/volume\""));
        var kept = File.ReadAllText(file);
        Assert.Contains("\"difficulty\":{\"$type\":\"Fallow.Game.Setting`1[[System.Single, System.Private.CoreLib]], Fallow.Game\",\"Value\":0.8}", kept);
        Assert.Contains("\"aim is turned on\":{\"$type\":\"Fallow.Game.Setting`1[[System.Boolean, System.Private.CoreLib]], Fallow.Game\",\"Value\":true}", kept);
        host.Dispose();
    }

    [Fact]
    public void An_old_table_that_refers_to_itself_loads_without_the_loop_and_can_be_saved_again()
    {
        using var data = new TestData();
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
        Assert.Equal(1, Log.ErrorCount);
    }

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
        Directory.Delete(slot + ".tmp");

        Assert.True(PlayerSaveManager.IsSlotIntact(2));
        Assert.True(PlayerSaveManager.CloneTempSaveTo(2, forward: false));
        PlayerSaveManager.Reload();
        Assert.Equal("first", PlayerSaveManager.LoadSave<string>("level"));

        // a copy that goes through marks the new file
        Assert.True(PlayerSaveManager.CloneTempSaveTo(2, forward: true));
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
        int at = Array.IndexOf(bytes, (byte)0xBA);   // the second byte of "к"; 0xBB makes it "л"
        Assert.True(at > 0);
        bytes[at] = 0xBB;
        File.WriteAllBytes(slot, bytes);

        Assert.False(PlayerSaveManager.IsSlotIntact(2));
        Assert.False(PlayerSaveManager.CloneTempSaveTo(2, forward: false));
    }
}
