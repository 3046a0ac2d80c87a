/*
 * Checks that stored preferences outlive a reread from disk, hold one kind per key, can be deleted
 * and recover from a damaged file. Each test owns a TempDataFolder, changes values through the
 * static Preferences, then calls Reload before reading, so the answers come from the file.
 */
using Fallow.Engine.Platform;

namespace Fallow.Engine.Tests.Platform;

public class PreferencesTests
{
    /// <summary>
    /// Pointing Files at the folder already in use makes Preferences read its file again.
    /// </summary>
    static void Reload(TempDataFolder data) => Files.UsePersistentFolder(data.Path);

    [Fact]
    public void Values_survive_a_reload_with_their_kinds()
    {
        using var data = new TempDataFolder();
        Preferences.SetString("SaveHash /x/autosave/save_1.bytes.jss.enc", "0CC175B9C0F1B6A831C399E269772661");
        Preferences.SetInt("ZUProjectCurrentLanguage", 30);
        Preferences.SetFloat("ZU_ResolutionRatio", 0.7f);
        // A string shaped like a date must come back character for character, not parsed and
        // reformatted.
        Preferences.SetString("date-like", "2024-05-01T12:00:00Z");

        Reload(data);

        Assert.Equal("0CC175B9C0F1B6A831C399E269772661", Preferences.GetString("SaveHash /x/autosave/save_1.bytes.jss.enc"));
        Assert.Equal(30, Preferences.GetInt("ZUProjectCurrentLanguage"));
        Assert.Equal(0.7f, Preferences.GetFloat("ZU_ResolutionRatio"));
        Assert.Equal("2024-05-01T12:00:00Z", Preferences.GetString("date-like"));
        // a key holds one kind: another kind reads as the default
        Assert.Equal(-1, Preferences.GetInt("ZU_ResolutionRatio", -1));
        Assert.Equal("", Preferences.GetString("ZUProjectCurrentLanguage"));
    }

    [Fact]
    public void Has_and_delete()
    {
        using var data = new TempDataFolder();
        Assert.False(Preferences.Has("ZUWasLoadedBefore"));
        Preferences.SetInt("ZUWasLoadedBefore", 1);
        Assert.True(Preferences.Has("ZUWasLoadedBefore"));
        Preferences.Delete("ZUWasLoadedBefore");
        Reload(data);
        Assert.False(Preferences.Has("ZUWasLoadedBefore"));
        // The default 7, not the 1 stored earlier, shows that the deletion reached the file.
        Assert.Equal(7, Preferences.GetInt("ZUWasLoadedBefore", 7));
    }

    [Fact]
    public void A_damaged_file_starts_empty_with_one_error_and_is_replaced_by_the_next_change()
    {
        using var data = new TempDataFolder();
        // The JSON breaks off after the second key; even the complete first pair is dropped.
        File.WriteAllText(data.File(Preferences.FileName), "{\"a\": 1, \"b\": ");
        Reload(data);
        Assert.False(Preferences.Has("a"));
        Assert.Equal(1, Log.ErrorCount);

        Preferences.SetInt("c", 3);
        Reload(data);
        Assert.Equal(3, Preferences.GetInt("c"));
    }
}
