/*
 * Covers reading a mixer from JSON, how group levels combine down the tree, and how snapshots
 * blend. The blend tests use a host with 0.1 second frames, so ten frames make one second and the
 * expected levels can be worked out by hand. TransitionTo starts a blend and the host's frames
 * carry it on, except at zero seconds, when the values are set within the call.
 */
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Master is not listed, yet it exists in the mixer that is read. Weapons stands after SFX
    /// because a parent must come before its children. Default names no groups, so it stands for
    /// the groups' own levels.
    /// </summary>
    const string Json = """
        { "groups": [ { "name": "SFX" }, { "name": "Weapons", "parent": "SFX", "volume": -6 }, { "name": "Music", "volume": -10 } ],
          "snapshots": [ { "name": "Default" },
                         { "name": "Muted", "groups": { "Master": { "volume": -80 } } },
                         { "name": "Contused", "groups": { "SFX": { "volume": -20, "lowPass": 800 } } } ] }
        """;

    [Fact]
    public void A_mixer_reads_its_groups_and_snapshots_from_content()
    {
        var m = Mixer.FromJson(Json, "Main")!;
        // Master comes first, then the groups in the order of the file.
        Assert.Equal(new[] { "Master", "SFX", "Weapons", "Music" }, m.Groups.Select(g => g.Name));
        var weapons = m.FindGroup("Weapons")!;
        Assert.Equal("SFX", weapons.Parent!.Name);
        Assert.Equal(-6f, weapons.VolumeDb);
        var contused = m.FindSnapshot("Contused")!;
        Assert.Equal(-20f, contused.VolumeOf(m.FindGroup("SFX")!));
        Assert.Equal(800f, contused.LowPassOf(m.FindGroup("SFX")!));
        Assert.Equal(-10f, contused.VolumeOf(m.FindGroup("Music")!));   // left out: the group's own level
        // A snapshot's value belongs to the group it names: Weapons is a child of SFX but still
        // answers -6, not the -20 set on SFX.
        Assert.Equal(-6f, contused.VolumeOf(weapons));
    }

    /// <summary>
    /// Each case gives JSON that parses but breaks a rule of the mixer. One such fault refuses the
    /// whole mixer: the result is null and the log holds exactly one error.
    /// </summary>
    [Theory]
    [InlineData("""{ "groups": [ { "name": "A", "parent": "Nowhere" } ] }""", "Mixer \"m\": group \"A\" names an unknown parent \"Nowhere\" (parents come first)")]
    [InlineData("""{ "snapshots": [ { "name": "S", "groups": { "Ghost": { "volume": 0 } } } ] }""", "Mixer \"m\": snapshot \"S\" names an unknown group \"Ghost\"")]
    [InlineData("""{ "snapshots": [ { } ] }""", "Mixer \"m\": a snapshot has no name")]
    public void A_bad_mixer_logs_one_error_line_and_gives_nothing(string json, string error)
    {
        Log.Clear();
        Assert.Null(Mixer.FromJson(json, "m"));
        Assert.Equal(new[] { error }, Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void Group_levels_multiply_down_the_tree_and_the_lowest_cut_off_wins()
    {
        var m = new Mixer();
        // -6.0206 dB is a gain of one half, so Steps under SFX comes to 0.5 * 0.5 = 0.25.
        var sfx = m.AddGroup("SFX", volumeDb: -6.0206f);
        var steps = m.AddGroup("Steps", sfx, -6.0206f);
        // Steps has no cut-off of its own set, so it takes the 500 Hz of its parent.
        sfx.LowPassHz = 500;
        Assert.Equal(0.25f, steps.EffectiveGain, 3);
        Assert.Equal(500f, steps.EffectiveLowPassHz);
        // By the decibel formula -80 dB would be 0.0001. The gain must be exactly 0, so this level
        // counts as silence.
        m.Master.VolumeDb = -80;
        Assert.Equal(0f, steps.EffectiveGain);
    }

    [Fact]
    public void A_snapshot_transition_blends_over_real_time_and_lands_exactly()
    {
        using var host = new HeadlessHost(0.1f);
        var m = Mixer.FromJson(Json, "Main")!;
        var sfx = m.FindGroup("SFX")!;
        GameTime.Scale = 0;                                        // blends run in real time
        m.FindSnapshot("Contused")!.TransitionTo(1f);
        Assert.True(m.IsBlending);
        host.Run(5);
        // SFX goes from 0 to -20 dB in one second. Five frames are half of that, and the blend is
        // linear in decibels, which gives -10.
        Assert.Equal(-10f, sfx.VolumeDb, 3);
        // The cut-off also moves in a straight line, in hertz: from 22000, where an unset one
        // stands, to 800, which is 11400 halfway.
        Assert.Equal((22000f + 800f) / 2, sfx.LowPassHz, 0);
        host.Run(5);
        Assert.Equal(-20f, sfx.VolumeDb, 3);
        Assert.Equal(800f, sfx.LowPassHz, 1);
        Assert.False(m.IsBlending);
        Assert.Equal("Contused", m.CurrentSnapshot!.Name);
    }

    [Fact]
    public void A_new_transition_starts_from_where_the_last_one_got_to_and_zero_seconds_is_at_once()
    {
        using var host = new HeadlessHost(0.1f);
        var m = Mixer.FromJson(Json, "Main")!;
        var sfx = m.FindGroup("SFX")!;
        m.FindSnapshot("Contused")!.TransitionTo(1f);
        host.Run(5);                                               // halfway: -10 dB
        // This blend starts at -10 dB and heads for 0 over two seconds. Ten frames are half of it,
        // so SFX stands at -5.
        m.FindSnapshot("Default")!.TransitionTo(2f);
        host.Run(10);
        Assert.Equal(-5f, sfx.VolumeDb, 3);
        // No frame runs before the next two checks. Muted names only Master, so SFX goes to its
        // own level of 0 and doesn't stay at -5.
        m.FindSnapshot("Muted")!.TransitionTo(0);
        Assert.Equal(-80f, m.Master.VolumeDb);
        Assert.Equal(0f, sfx.VolumeDb);
        host.Run(20);                                              // the replaced blend no longer runs
        // The telling check is Master: the replaced blend led to Default, where Master is 0 dB,
        // and two seconds would have been enough to finish it.
        Assert.Equal(-80f, m.Master.VolumeDb);
        Assert.Equal(0f, sfx.VolumeDb);
    }
}
