/*
 * Covers three ways of playing a clip: through a pool of child sources on an object, through a
 * table of ids on top of such a pool, and through behaviours that an animation state updates with
 * its normalized time. The pool tests start plays without stepping to make them overlap, then run
 * the stage so that clips end and sources return. The state tests call Update by hand with chosen
 * times, so no animation has to run. Time scale, the global mute and the 2D player are shared by
 * the process, so the tests that change the first two restore them in a finally block.
 */
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Audio;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.presentation;

/// An object's pooled players, the process-wide 2D player and the sound behaviours of animation states.
public class SoundPlayerTests
{
    static SoundClip Tone(string name, float seconds) => new(name, new float[(int)(SoundClip.DefaultSampleRate * seconds)]);

    [Fact]
    public void The_pool_starts_at_five_and_doubles_on_overlapping_plays_and_lends_sources_back()
    {
        using var stage = new CombatStage();
        var player = new SceneObject("Gun").Add<PooledSoundPlayer>();
        var clip = Tone("shot", 1);
        var counts = new List<int>();
        // No step runs inside the loop, so every earlier one-second shot is still busy at each
        // play. The sixth finds five sources taken and doubles the pool to 10, and the eleventh
        // doubles it to 20.
        for (int i = 0; i < 11; i++)
        {
            player.PlaySound(clip);
            counts.Add(player.TotalPoolCount);
        }
        Assert.Equal(new[] { 5, 5, 5, 5, 5, 10, 10, 10, 10, 10, 20 }, counts);
        Assert.All(player.Transform.Children, c => Assert.Equal("Source", c.Object.Name));
        stage.Run(1.2);
        // Twenty overlapping plays fill the pool exactly. One source not returned after the 1.2 s
        // run would force a growth to 40.
        for (int i = 0; i < 20; i++) player.PlaySound(clip);
        Assert.Equal(20, player.TotalPoolCount);   // every source came back: no growth
    }

    [Fact]
    public void A_delayed_play_waits_through_a_pause_and_follows_the_mute_set_while_disabled()
    {
        using var stage = new CombatStage();
        var player = new SceneObject("Gun").Add<PooledSoundPlayer>();
        stage.Step();
        var clip = Tone("shot", 1);
        // The pool is still empty after this call because the sources are made when the 0.5 s
        // delay has passed, not when the play is asked for.
        player.PlaySound(clip, 0.5f, 0.7f);
        Assert.Equal(0, player.TotalPoolCount);
        // The delay counts scaled time: two seconds at scale zero use up none of it, and the 0.6 s
        // run afterwards completes it. The scale is static, so it has to be restored even when the
        // run throws.
        GameTime.Scale = 0;
        try { stage.Run(2); }
        finally { GameTime.Scale = 1; }
        Assert.Equal(0, player.TotalPoolCount);
        stage.Run(0.6);
        var source = player.GetInChildren<SoundSource>()!;
        Assert.Equal(5, player.TotalPoolCount);
        Assert.Contains(player.Transform.Children, c => c.Object.Get<SoundSource>()!.IsPlaying);

        // A disabled player does not hear the mute change, so its sources keep the old state until
        // enabling reads the current one. Once enabled it follows a change at once, as the check
        // after the finally block shows.
        player.Enabled = false;
        AudioManager.MuteOn = true;
        try
        {
            Assert.False(source.Mute);
            player.Enabled = true;
            Assert.All(player.Transform.Children, c => Assert.True(c.Object.Get<SoundSource>()!.Mute));
        }
        finally { AudioManager.MuteOn = false; }
        Assert.All(player.Transform.Children, c => Assert.False(c.Object.Get<SoundSource>()!.Mute));
    }

    [Fact]
    public void The_id_table_keeps_the_first_of_a_duplicate_id_and_skips_an_entry_without_clip()
    {
        using var stage = new CombatStage();
        var player = new SceneObject("Rifle").Add<PooledIDSoundPlayer>();
        var first = Tone("first", 1);
        // The 0.25 s belongs to the table entry and applies although the play below asks for a
        // delay of 0.
        player.sounds.Add(new SoundIDPair { id = "fire", clip = first, delayChange = 0.25f });
        player.sounds.Add(new SoundIDPair { id = "fire", clip = Tone("second", 1) });
        player.sounds.Add(new SoundIDPair { id = "empty" });
        player.PlaySound("fire", 0, 1);
        player.PlaySound("empty", 0, 1);
        player.PlaySound("unknown", 0, 1);
        // The list is compared whole and in order, so it also proves that the unknown id logs no
        // error.
        Assert.Equal(new[] { "The same key already exists", "Clip should not be null" }, TestGame.Errors());
        Assert.Equal(0, player.TotalPoolCount);   // the table's own delay holds the first play
        stage.Run(0.3);
        Assert.Same(first, player.Transform.Children.Select(c => c.Object.Get<SoundSource>()!).Single(x => x.IsPlaying).Clip);
        Assert.Single(player.Clips);
    }

    /// <summary>
    /// Stands on the animated object as its id player and notes what the state behaviour asks for.
    /// Plays by clip are ignored, so a behaviour that used the wrong overload would leave the list
    /// empty.
    /// </summary>
    sealed class Recorder : Behaviour, IIDSoundPlayer
    {
        public readonly List<(string Id, float Volume)> Plays = new();
        public void PlaySound(SoundClip? clip, float delay, float volume) { }
        public void PlaySound(string id, float delay, float volume) => Plays.Add((id, volume));
    }

    /// <summary>
    /// With a delay of 0.1, the looping row fires at 0.2, 1.3 and 2.4: 0.05 and 1.05 are too early
    /// in their pass, while 0.5 and 2.9 fall in a pass that has already fired. Without looping,
    /// times from 1.0 on start no new pass, which leaves the one firing at 0.2.
    /// </summary>
    [Theory]
    // normalized times of successive frames, whether the state loops, forceSingleTime, the expected firings
    [InlineData(new[] { 0.05f, 0.2f, 0.5f, 1.05f, 1.3f, 2.4f, 2.9f }, true, false, 3)]
    [InlineData(new[] { 0.05f, 0.2f, 0.5f, 1.05f, 1.3f, 2.4f, 2.9f }, true, true, 1)]
    [InlineData(new[] { 0.05f, 0.2f, 0.5f, 1.0f, 1.3f }, false, false, 1)]
    public void A_state_sound_fires_once_per_pass_past_its_delay(float[] times, bool loop, bool single, int fired)
    {
        using var stage = new CombatStage();
        var animated = new SceneObject("Prop");
        var animator = animated.Add<Animator>();
        var recorder = animated.Add<Recorder>();
        var byId = new AnimatorIDSoundPlayer { id = "creak", volume = 0.5f };
        var flat = new Play2DSound { soundToPlay = Tone("hum", 0.01f), normalizedDelay = 0.1f, forceSingleTime = single };
        int flatFired = 0;
        foreach (float t in times)
        {
            // The 2D behaviour has no recorder, so a change of lastPlayed across one Update is
            // counted as a firing.
            int before = flat.lastPlayed;
            byId.Update(animator, t, loop);
            flat.Update(animator, t, loop);
            if (flat.lastPlayed != before) flatFired++;
        }
        Assert.Equal(fired, flatFired);
        Assert.Equal(single ? 3 : fired, recorder.Plays.Count);   // forceSingleTime is the 2D player's own
        Assert.All(recorder.Plays, p => Assert.Equal(("creak", 0.5f), p));
    }

    [Fact]
    public void A_2D_sound_of_a_state_stops_when_its_object_is_switched_off()
    {
        using var stage = new CombatStage();
        var sounds = Sound2DPlayer.Instance!;
        var animated = new SceneObject("Prop");
        var animator = animated.Add<Animator>();
        var play = new Play2DSound { soundToPlay = Tone("hum", 10) };
        play.Update(animator, 0.5f, false);
        // Single also requires that nothing else is sounding in the shared player, so a clip left
        // over from another test would fail here.
        var source = sounds.sources.Single(s => s.IsPlaying);
        Assert.Equal(0, source.SpatialBlend);
        // The sound has to survive frames in which its object is active; otherwise the stop below
        // would prove nothing.
        stage.Step(2);
        Assert.True(source.IsPlaying);
        animated.SetActive(false);
        stage.Step();
        Assert.False(source.IsPlaying);
        Assert.Same(source, sounds.PlaySound(Tone("next", 1), 1, 1, null).source);   // an idle source is reused
    }
}
