/*
 * Checks how settings are made on first request, kept in the settings file, and passed on to
 * listeners, sliders and flag hooks. Each test opens a TestData first, so the save store works in
 * its own folder before a HeadlessHost starts and SettingsController.Instance is asked for
 * anything. Results are read from a setting's Value, from the file, or from what subscribed
 * listeners wrote down. Restart plays a second run on the same folder, to show what went through
 * the file and not just through memory.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.services;

public class SettingsTests
{
    /// <summary>
    /// Worked out at each use, so it follows SettingsPath after TestData has switched to another
    /// folder.
    /// </summary>
    static string SettingsFile => PlayerSaveManager.SettingsPath + DataPrefs.JsonSuffix;

    /// A later run of the game: a fresh engine and a save store read again from the files.
    static HeadlessHost Restart(HeadlessHost old)
    {
        // The old engine goes before the new one is built, and the reload drops what the store
        // held in memory, so a value found afterwards has come from the files.
        old.Dispose();
        var host = new HeadlessHost();
        PlayerSaveManager.Reload();
        return host;
    }

    /// <summary>
    /// Writes down each value it is told. As a component it gives the listener a target that dies
    /// with its scene object, which a plain lambda does not have.
    /// </summary>
    public class Follower : Behaviour
    {
        public readonly List<float> Seen = new();
        public void Follow(float v) => Seen.Add(v);
    }

    [Fact]
    public void A_first_request_stores_the_default_in_the_settings_file_and_a_later_run_reads_it_back()
    {
        using var data = new TestData();
        // No using here: Restart disposes this host and the variable takes the new one, which a
        // using variable does not allow.
        var host = new HeadlessHost();
        // Nothing is there yet, so the file read below must have been written by the request
        // itself.
        Assert.False(File.Exists(SettingsFile));
        var difficulty = SettingsController.Instance.GetSetting("difficulty", 0.65f)!;
        Assert.Equal(0.65f, difficulty.Value);
        Assert.Same(difficulty, SettingsController.Instance.GetSetting("difficulty", 1f));   // the first default stays
        var text = File.ReadAllText(SettingsFile);
        Assert.Contains("\"Settings\":{\"$type\":", text);
        // Matched to the letter, type tag included. Renaming Setting, its namespace or its
        // assembly changes the stored text and fails here.
        Assert.Contains("\"difficulty\":{\"$type\":\"Fallow.Game.Setting`1[[System.Single, System.Private.CoreLib]], Fallow.Game\",\"Value\":0.65}", text);
        Assert.Equal("Settings controller", SettingsController.Instance.Object.Name);

        host = Restart(host);
        var seen = new List<float>();
        // The default differs from the stored value, so getting 0.65 proves that the file was
        // read.
        var again = SettingsController.Instance.GetSetting("difficulty", 1f)!;
        again.SubscribeAndUpdate(seen.Add);
        Assert.Equal(new[] { 0.65f }, seen);                      // read back without any notice of its own
        Assert.Equal(0, Log.ErrorCount);
        host.Dispose();
    }

    [Fact]
    public void Every_write_notifies_in_order_and_writes_the_file_even_with_the_same_value()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var setting = SettingsController.Instance.GetSetting("resolution", 0.35f)!;
        var calls = new List<string>();
        // Subscribing calls the listener at once with the current value, so both have one entry
        // before anything is written.
        setting.SubscribeAndUpdate(v => calls.Add("a " + v));
        setting.SubscribeAndUpdate(v => calls.Add("b " + v));
        Assert.Equal(new[] { "a 0.35", "b 0.35" }, calls);

        // With the file gone and the same value written, its return shows that a write saves and
        // notifies without comparing old and new.
        File.Delete(SettingsFile);
        setting.Value = 0.35f;
        Assert.Equal(new[] { "a 0.35", "b 0.35", "a 0.35", "b 0.35" }, calls);
        Assert.True(File.Exists(SettingsFile));
    }

    [Fact]
    public void A_listener_of_a_destroyed_object_is_dropped_and_a_failing_one_does_not_stop_the_others()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var setting = SettingsController.Instance.GetSetting("sensetivity", 2f)!;
        var gone = new SceneObject("Gone").Add<Follower>();
        var kept = new SceneObject("Kept").Add<Follower>();
        setting.SubscribeAndUpdate(gone.Follow);
        // Sits between the two followers, so a value that reaches the last one proves that the
        // round went on past the exception.
        setting.SubscribeAndUpdate(_ => throw new InvalidOperationException("broken listener"));
        setting.SubscribeAndUpdate(kept.Follow);
        EngineObject.DestroyNow(gone.Object);
        // Subscribing has already called the failing listener once; clearing the log leaves only
        // what the write below reports.
        Log.Clear();
        File.Delete(SettingsFile);

        setting.Value = 3f;
        // Only the 2 from subscribing. The list can still be read, because the managed object
        // outlives its destroyed scene object.
        Assert.Equal(new[] { 2f }, gone.Seen);
        Assert.Equal(new[] { 2f, 3f }, kept.Seen);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Error while notifying about setting change System.InvalidOperationException: broken listener"));
        Assert.True(File.Exists(SettingsFile));
    }

    [Fact]
    public void A_name_holding_another_kind_gives_nothing()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // The first request fixes the kind as bool. Asking for a float under the same name then
        // gives null, not the default passed in, so callers must be ready for null.
        Assert.NotNull(SettingsController.Instance.GetSetting("aim is turned on", false));
        Assert.Null(SettingsController.Instance.GetSetting("aim is turned on", 1f));
    }

    [Fact]
    public void Changes_after_the_save_store_reloads_still_reach_the_file()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        var zoom = SettingsController.Instance.GetSetting("zoomsensivity", 1f)!;
        PlayerSaveManager.Reload();                       // a saved game is loaded
        // This setting was handed out before the reload, and code that still holds it must reach
        // the store as it is now, or the change would be missing after the restart.
        zoom.Value = 4f;
        host = Restart(host);
        Assert.Equal(4f, SettingsController.Instance.GetSetting("zoomsensivity", 1f)!.Value);
        host.Dispose();
    }

    [Fact]
    public void A_settings_file_without_a_table_under_its_key_starts_a_new_one()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // Puts a string where the table of settings belongs. The request below reports that once,
        // puts a table in its place and still returns its default of 20.
        PlayerSaveManager.UpdateSettings(SettingsController.settingsName, "not a table");
        Log.Clear();
        Assert.Equal(20f, SettingsController.Instance.GetSetting("decoration draw distance", 20f)!.Value);
        Assert.Equal(1, Log.ErrorCount);
        // Asking for object accepts whatever is stored, so the check sees the real type under the
        // key.
        Assert.IsType<Dictionary<string, object?>>(PlayerSaveManager.GetSettings<object>(SettingsController.settingsName));
    }

    /// <summary>
    /// Zeros that carry nothing are left out on both sides: 0.5 gives .5, 1.999 is rounded to 2,
    /// and 0 has no digit left and gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(0.5f, ".5")]
    [InlineData(1.25f, "1.25")]
    [InlineData(2f, "2")]
    [InlineData(0f, "")]
    [InlineData(1.999f, "2")]
    public void A_slider_changer_shows_the_value_with_at_most_two_decimals(float value, string shown)
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var o = new SceneObject("Slider");
        // Inactive while it is put together, so the changer starts only once its slider, label and
        // name are set.
        o.SetActive(false);
        var slider = o.Add<Slider>();
        // Raised from 1, so that 1.25, 1.999 and 2 lie inside the slider's range.
        slider.MaxValue = 5;
        var changer = o.Add<SliderSettingChanger>();
        changer.slider = slider;
        changer.text = new SceneObject("Value").Add<Label>();
        changer.settingName = "shown";
        o.SetActive(true);
        host.Step();
        changer.UpdateState(value);
        Assert.Equal(shown, changer.text.Text);
    }

    [Fact]
    public void A_slider_drag_writes_the_setting_and_a_write_moves_the_slider()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var o = new SceneObject("Slider");
        o.SetActive(false);
        var slider = o.Add<Slider>();
        slider.Value = 0.3f;
        var changer = o.Add<SliderSettingChanger>();
        changer.slider = slider;
        changer.settingName = "resolution";
        o.SetActive(true);
        host.Step();
        // The changer asked for this name when it started, so the setting exists and the 1 passed
        // here is ignored.
        var setting = SettingsController.Instance.GetSetting("resolution", 1f)!;
        Assert.Equal(0.3f, setting.Value);                       // the slider's value was the default
        slider.Value = 0.8f;
        Assert.Equal(0.8f, setting.Value);
        // The 7 goes to the slider, which cuts it to 1, and that change travels back into the
        // setting, so both sides end at the same number.
        setting.Value = 7f;
        Assert.Equal(1f, slider.Value);                          // kept in the slider's range
        Assert.Equal(1f, setting.Value);                         // and the kept value written back
    }

    [Fact]
    public void A_flag_listener_fires_its_hooks_twice_at_start_and_once_per_change()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // Stored as true before the listener exists, so the hooks below can only fire as true if
        // the listener reads the setting.
        SettingsController.Instance.GetSetting("anti_aliasing", false)!.Value = true;
        var o = new SceneObject("Listener");
        o.SetActive(false);
        var listener = o.Add<BoolSettingListener>();
        listener.settingName = "anti_aliasing";
        var calls = new List<string>();
        listener.onTrue.AddListener(() => calls.Add("true"));
        listener.onFalse.AddListener(() => calls.Add("false"));
        listener.onChanged.AddListener(v => calls.Add("changed " + v));
        o.SetActive(true);
        host.Step();
        // Hooks must bear being called twice with the same value at start. In each round onTrue or
        // onFalse comes before onChanged.
        Assert.Equal(new[] { "true", "changed True", "true", "changed True" }, calls);
        calls.Clear();
        SettingsController.Instance.GetSetting("anti_aliasing", false)!.Value = false;
        Assert.Equal(new[] { "false", "changed False" }, calls);
    }
}
