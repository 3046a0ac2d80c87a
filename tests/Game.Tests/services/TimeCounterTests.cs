/*
 * Checks the game clock: where it starts, how fast it runs, what it works out from the time, and
 * how it is saved and loaded. Time is counted in game seconds since the start of the game. The
 * clock loads in its first step, so a saved time must be in the store before that. StillClock does
 * this and stops the clock, which lets tests compare exact numbers. Saving and loading again are
 * set off through the SaveGame and LevelReloadEnd events of the hub.
 */
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game.Tests.services;

public class TimeCounterTests
{
    const double Hour = 3600;

    // A clock that stands still at a saved time.
    static TimeCounter StillClock(HeadlessHost host, double secondsSinceStart)
    {
        // Both times are equal, so the difference between them, which is loaded as DeltaTime,
        // starts at 0.
        PlayerSaveManager.AddSave(TimeCounter.enviromentParametersName,
            FieldJson.Write(new EnviromentParameters { previousTime = secondsSinceStart, timeSinceStart = secondsSinceStart }));
        var clock = new SceneObject("Clock").Add<TimeCounter>();
        // Must come before the first step, which would otherwise add a frame to the loaded time.
        clock.TimeSpeed = 0;
        host.Step();
        Assert.True(clock.IsReady);
        return clock;
    }

    [Fact]
    public void A_new_game_starts_at_half_past_nine_and_advances_with_speed_and_scales()
    {
        using var data = new TestData();
        // A frame of 0.02 real seconds moves the clock by 2 game seconds, so its speed at the
        // start is 100.
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var clock = new SceneObject("Clock").Add<TimeCounter>();
        host.Step();   // loads at start, then the frame adds 2 game seconds
        Assert.True(clock.IsReady);
        // Half past nine is 9.5 * 3600 = 34,200 seconds.
        Assert.Equal(34_200 + 2, clock.TimeSinceStart, 6);
        Assert.Equal(2f, clock.DeltaTime, 4);
        Assert.Equal(0.02f, clock.RealTimeDeltaTime, 6);

        // Multiplies on top of the speed: 0.02 * 100 * 3 = 6 game seconds a frame.
        clock.TimeScale = 3;
        host.Step();
        Assert.Equal(6f, clock.DeltaTime, 4);

        GameTime.Scale = 0;   // paused: the clock stands still
        host.Step();
        Assert.Equal(0f, clock.DeltaTime);
        // Running again, so the zeros below come from the speed alone and not from the pause.
        GameTime.Scale = 1;

        clock.TimeSpeed = 0;
        host.Step();
        Assert.Equal(0f, clock.RealTimeDeltaTime);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Same(clock, TimeCounter.Instance);
    }

    [Fact]
    public void The_fractions_of_day_and_month()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var clock = StillClock(host, 9.5 * Hour);
        Assert.Equal(0.3958333, clock.NormalizedTimeOfDay, 6);
        Assert.False(clock.IsNight);

        // Three days are 72 hours, and 72 + 9.5 = 81.5.
        clock.AddTimeAmount(3 * 86_400);
        Assert.Equal(81.5, clock.HoursSinceStart, 9);

        // Adds just what is missing to a full month, where the fraction falls back to 0 and does
        // not reach 1. Fifteen more days give 0.5, so a month has 30 days.
        clock.AddTimeAmount(TimeCounter.SecondsInMounth - clock.TimeSinceStart);
        Assert.Equal(0, clock.NormalizedTimeOfMounth, 9);
        clock.AddTimeAmount(15 * 86_400);
        Assert.Equal(0.5, clock.NormalizedTimeOfMounth, 9);

        // The negative amount leaves the time as it was, and the speed stays at the 0 set by
        // StillClock. Each call logs its own line.
        clock.AddTimeAmount(-5);
        clock.TimeSpeed = -1;
        Assert.Equal(TimeCounter.SecondsInMounth + 15 * 86_400, clock.TimeSinceStart);
        Assert.Equal(0f, clock.TimeSpeed);
        Assert.Equal(new[] { "Can't add negative amount of seconds", "Can't set negative time speed" }, Log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Both limits belong to the day: 4:00 and 20:00 are not night, while 3:59 and 20:01 are.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600 + 59 * 60, true)]
    [InlineData(4 * 3600, false)]
    [InlineData(20 * 3600, false)]
    [InlineData(20 * 3600 + 60, true)]
    [InlineData(12 * 3600, false)]
    public void Night_lies_outside_the_daylight_hours(double secondsOfDay, bool night)
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var clock = StillClock(host, secondsOfDay);
        Assert.Equal(night, clock.IsNight);
        // The night runs over midnight: 4 hours from 20:00 and 4 more until 4:00 make 8.
        Assert.Equal((4f, 20f, 8f), (clock.DayStartTime, clock.NightStartTime, clock.NightLength));
    }

    [Fact]
    public void Setting_the_time_of_day_moves_the_clock_within_the_day()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var clock = StillClock(host, 86_400 + 18 * Hour);
        // A quarter of a day is 6 hours. The clock goes back from 18:00 to 6:00 on its second day
        // and not on to the next morning.
        clock.NormalizedTimeOfDay = 0.25;
        Assert.Equal(86_400 + 6 * Hour, clock.TimeSinceStart, 6);
    }

    [Fact]
    public void The_clock_survives_a_save_and_a_reload()
    {
        using var data = new TestData();
        double saved;
        // Each host has its own block, so the first is gone before the store is reloaded and the
        // second starts on the same folder.
        using (var host = new HeadlessHost(frameDelta: 0.02f))
        {
            var clock = new SceneObject("Clock").Add<TimeCounter>();
            host.Run(10);
            saved = clock.TimeSinceStart;
            EventManager.Instance.SaveGame();
        }
        PlayerSaveManager.Reload();
        using (var host = new HeadlessHost(frameDelta: 0.02f))
        {
            var clock = new SceneObject("Clock").Add<TimeCounter>();
            clock.TimeSpeed = 0;
            host.Step();
            Assert.Equal(saved, clock.TimeSinceStart);
            EventManager.Instance.LevelReloadEnd();  // loads again at once: no database to wait for
            // The 2 is the last frame of the first run, 0.02 seconds at speed 100, saved as the
            // gap between previousTime and timeSinceStart.
            Assert.Equal(2f, clock.DeltaTime, 3);    // the saved difference, until the next step moves it
            host.Step();
            Assert.Equal(0f, clock.DeltaTime);
        }
    }

    [Fact]
    public void Loading_waits_for_the_item_database_and_restarts_at_the_end_of_a_level_reload()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var database = new SceneObject("Items").Add<ItemDatabase>();
        var clock = new SceneObject("Clock").Add<TimeCounter>();
        host.Step();
        Assert.True(clock.IsReady);

        // Cleared before the event, so that the new load has something to wait for and IsReady
        // stays false.
        database.Ready = false;
        PlayerSaveManager.AddSave(TimeCounter.enviromentParametersName, FieldJson.Write(new EnviromentParameters { timeSinceStart = 5 * Hour, previousTime = 5 * Hour }));
        EventManager.Instance.LevelReloadEnd();
        host.Run(3);
        Assert.False(clock.IsReady);

        database.Ready = true;
        host.Step();
        Assert.True(clock.IsReady);
        // A range, because this clock runs at its normal speed and the step that loads may already
        // add a frame.
        Assert.InRange(clock.TimeSinceStart, 5 * Hour, 5 * Hour + 10);
    }

    [Fact]
    public void A_damaged_saved_clock_starts_as_a_new_game_with_one_error()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // The text breaks off after the colon and cannot be read, so the clock takes the new
        // game's time.
        PlayerSaveManager.AddSave(TimeCounter.enviromentParametersName, "{\"timeSinceStart\":");
        var clock = new SceneObject("Clock").Add<TimeCounter>();
        clock.TimeSpeed = 0;
        host.Step();
        Assert.Equal(34_200, clock.TimeSinceStart);
        Assert.Equal(1, Log.ErrorCount);
    }
}
