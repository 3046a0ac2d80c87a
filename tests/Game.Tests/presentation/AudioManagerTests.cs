/*
 * Checks the service that plays sounds by name: spacing of plays, lending of sources, muting, the
 * player's death and music. Service builds it with silent clips beside a Player, a test asks for
 * plays, lets frames pass and asks isPlaying or the lent source what happened. Plays that come too
 * close together wait in a queue and start in order, one per play delay. The mute flag and the
 * time scale are static, so tests that change them put them back, except the one that checks that
 * a new stage clears the flag.
 */
using Fallow.Engine.Audio;
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.presentation;

/// The named-sound service: plays by name at the player, spaced in real time, and answers what plays.
public class AudioManagerTests
{
    /// <summary>
    /// The samples are all zero, because only the clip's name and length matter: 0.5 s is half of
    /// DefaultSampleRate in samples.
    /// </summary>
    static SoundClip Tone(string name, float seconds) => new(name, new float[(int)(SoundClip.DefaultSampleRate * seconds)]);

    static AudioManager Service(SoundClip? damage, SoundClip? zoom)
    {
        new SceneObject("Player").Add<Player>();
        var o = new SceneObject("Sounds");
        // The clips are set while the object is inactive, since the service reads the holder on
        // activation; a null damage clip is reported at that moment.
        o.SetActive(false);
        var service = o.Add<AudioManager>();
        service.playerSoundHolder = new AudioManager.PlayerSoundHolder
        {
            jump = Tone("jump", 0.1f), pant = Tone("pant", 0.1f), flashLightSwitch = Tone("flashLightSwitch", 0.1f),
            zoom = zoom, physicalDamage = damage,
        };
        o.SetActive(true);
        return service;
    }

    [Fact]
    public void A_mute_left_by_an_unfinished_load_ends_with_its_engine()
    {
        // This stage is disposed as soon as the assignment has run, so the flag is still set when
        // the next stage is made and only the change of stage can clear it.
        using (new CombatStage()) AudioManager.MuteOn = true;   // a load muted the sound and never finished
        using var stage = new CombatStage();
        Assert.False(AudioManager.MuteOn);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // paused: still spaced by real time
    public void Plays_in_one_frame_are_spaced_by_the_play_delay_and_each_counts_as_playing_for_its_length(float timeScale)
    {
        using var stage = new CombatStage();
        var sounds = Service(Tone("damage", 0.5f), Tone("zoom", 0.3f));
        stage.Step(12);   // the pool is filled one source a frame
        // The scale is static and is restored even if a check fails; left at 0 it would freeze
        // scaled time for later tests.
        Fallow.Engine.GameTime.Scale = timeScale;
        try { Spaced(stage, sounds); }
        finally { Fallow.Engine.GameTime.Scale = 1; }
    }

    static void Spaced(CombatStage stage, AudioManager sounds)
    {
        // The enum name and the clip name differ: physicalDamage is asked for as "damage".
        sounds.PlaySound(AudioManager.SoundName.physicalDamage);
        sounds.PlaySound(AudioManager.SoundName.zoom);
        Assert.True(sounds.isPlaying("damage"));
        Assert.False(sounds.isPlaying("zoom"));                 // queued
        // The second play is still waiting at 0.15 s and running at 0.25 s, so the play delay lies
        // between the two.
        stage.Run(0.15);
        Assert.False(sounds.isPlaying("zoom"));
        stage.Run(0.1);
        Assert.True(sounds.isPlaying("zoom"));
        // By 0.75 s both are over: damage lasts 0.5 s, and zoom started by 0.25 s and lasts 0.3 s.
        stage.Run(0.5);
        Assert.False(sounds.isPlaying("damage"));
        Assert.False(sounds.isPlaying("zoom"));
    }

    [Fact]
    public void A_queued_play_hands_back_its_source_at_once_at_the_emitter_and_starts_it_at_its_turn()
    {
        using var stage = new CombatStage();
        var zoom = Tone("zoom", 0.5f);
        var sounds = Service(Tone("damage", 0.5f), zoom);
        stage.Step(12);
        var radio = new SceneObject("Radio");
        radio.Transform.Position = new System.Numerics.Vector3(3, 0, 4);
        sounds.PlaySound(radio.Transform, AudioManager.SoundName.physicalDamage, out var first);
        sounds.PlaySound(radio.Transform, AudioManager.SoundName.zoom, out var queued);
        Assert.NotNull(first);
        Assert.NotNull(queued);
        Assert.NotSame(first, queued);
        Assert.Same(radio.Transform, queued!.Transform.Parent);    // lent and put under the emitter while it waits
        Assert.Same(zoom, queued.Clip);
        Assert.False(queued.IsPlaying);
        stage.Run(0.25);
        Assert.True(queued.IsPlaying);                           // the same source plays at its turn
        Assert.True(sounds.isPlaying(zoom));

        // A long queue lets one play through per play delay, in order, each on the source it was lent.
        var waiting = new List<SoundSource>();
        for (int i = 0; i < 20; i++)
        {
            sounds.PlaySound(radio.Transform, AudioManager.SoundName.zoom, out var lent);
            waiting.Add(lent!);
        }
        // Waiting plays do not share a source, so starting one cannot cut off or replace another.
        Assert.Equal(20, waiting.Distinct().Count());
        Assert.All(waiting, w => Assert.False(w.IsPlaying));
        var started = new HashSet<SoundSource>();
        for (int frame = 0; frame < 66; frame++)                  // 1.1 s
        {
            stage.Step();
            // Clips of 0.5 s end before the 1.1 s are over, so sources are collected frame by
            // frame; a look at the end would miss the early ones.
            foreach (var w in waiting) if (w.IsPlaying) started.Add(w);
        }
        // With a delay of about 0.2 s, 1.1 s leave room for about five starts; the range allows
        // one either way.
        Assert.InRange(started.Count, 4, 6);
        // The sources that started must be exactly the front of the queue, with no gap.
        Assert.Equal(waiting.Take(started.Count), waiting.Where(started.Contains));

        // Nothing is lent for a play that is refused.
        sounds.PlaySound(radio.Transform, "nope", out var none);
        Assert.Null(none);
        sounds.PlaySound(null, AudioManager.SoundName.zoom, out none);
        Assert.Null(none);
    }

    [Fact]
    public void A_queued_play_whose_emitter_is_destroyed_is_dropped_and_the_next_one_plays()
    {
        using var stage = new CombatStage();
        var zoom = Tone("zoom", 0.5f);
        var sounds = Service(Tone("damage", 0.5f), zoom);
        stage.Step(12);
        var radio = new SceneObject("Radio");
        // This play takes the current turn, which forces the next two to queue.
        sounds.PlaySound(AudioManager.SoundName.physicalDamage);
        sounds.PlaySound(radio.Transform, AudioManager.SoundName.zoom, out var gone);
        sounds.PlaySound(AudioManager.SoundName.zoom);
        EngineObject.DestroyNow(radio);
        // Compared with == because Assert.Null looks only at the bare reference, which a destroyed
        // object can still have.
        Assert.True(gone == null);                               // went with its emitter
        stage.Run(0.3);
        Assert.True(sounds.isPlaying(zoom));                     // the turn passed to the play behind it
        // The dropped play used the same clip, so isPlaying alone would not tell the two apart. A
        // zoom source under the player can only come from the third call.
        var atPlayer = Player.Instance!.Transform.Children.Select(c => c.Object.Get<SoundSource>()).Where(x => x != null && x.Clip == zoom);
        Assert.Contains(atPlayer, x => x!.IsPlaying);
    }

    [Fact]
    public void Unknown_names_missing_clips_and_muted_sound_play_nothing()
    {
        using var stage = new CombatStage();
        var sounds = Service(null, Tone("zoom", 0.3f));
        Assert.Contains("Set clip: damage", TestGame.Errors());
        stage.Step();
        sounds.PlaySound("nope");
        Assert.Contains("Can't find clip with name: nope", TestGame.Errors());
        sounds.PlaySound("");
        sounds.PlaySound((SoundClip?)null);
        Assert.Contains("Null clip", CombatStage.Warnings());
        sounds.MuteSound(true);
        try
        {
            // The play is refused while muted and not queued, so it must stay silent after the
            // mute is lifted as well.
            sounds.PlaySound(AudioManager.SoundName.zoom);
            stage.Run(0.3);
            Assert.False(sounds.isPlaying("zoom"));             // lost, not put off
        }
        finally { sounds.MuteSound(false); }
        stage.Run(0.3);
        Assert.False(sounds.isPlaying("zoom"));
    }

    [Fact]
    public void After_the_player_dies_a_playing_clip_is_no_longer_playing_by_name_but_is_by_clip_until_its_end()
    {
        using var stage = new CombatStage();
        var damage = Tone("damage", 0.5f);
        var sounds = Service(damage, Tone("zoom", 0.3f));
        stage.Step(12);
        sounds.PlaySound(AudioManager.SoundName.physicalDamage);
        Assert.True(sounds.isPlaying(sounds.GetClipName("damage")) && sounds.isPlaying(damage));
        // The death mutes the source but lets the clip run on. Asking by name now says no, while
        // asking by clip says yes until the 0.5 s are up.
        EventManager.Instance.PlayerDie(Player.Instance!);
        Assert.False(sounds.isPlaying("damage"));
        Assert.True(sounds.isPlaying(damage));
        // Single also checks that just one source under the player carries the clip.
        var source = Player.Instance!.Transform.Children.Select(c => c.Object.Get<SoundSource>()).Single(s => s != null && s.Clip == damage)!;
        Assert.True(source.Mute);
        Assert.False(AudioManager.MuteOn);                      // the service itself is not muted by the death
        stage.Run(0.55);
        Assert.False(sounds.isPlaying(damage));
        sounds.PlaySound(AudioManager.SoundName.physicalDamage);
        Assert.False(source.Mute);                              // its next play unmutes it
        // An unknown name gives an empty string and an error line, not an exception.
        Assert.Equal("", sounds.GetClipName("nope"));
        Assert.Contains("No sound in playlist nope", TestGame.Errors());
    }

    [Fact]
    public void Music_starts_once_and_a_second_request_is_ignored()
    {
        using var stage = new CombatStage();
        new SceneObject("Player").Add<Player>();
        var o = new SceneObject("Sounds");
        o.SetActive(false);
        var sounds = o.Add<AudioManager>();
        var music = new SceneObject("Music");
        music.Transform.SetParent(o.Transform, false);
        sounds.musicSettings = music.Add<SoundSource>();
        // Without this the source could start by itself on activation, and the checks on PlayMusic
        // would prove nothing.
        sounds.musicSettings.PlayOnWake = false;
        o.SetActive(true);
        stage.Step();
        Assert.Same(Player.Instance!.Transform, music.Transform.Parent);   // it follows the player
        var first = Tone("first", 2);
        sounds.MuteSound(true);
        sounds.PlayMusic(first);
        Assert.False(sounds.musicSettings.IsPlaying);           // refused while muted
        sounds.MuteSound(false);
        sounds.PlayMusic(first);
        // The first clip lasts 2 s and is still running, so the second request must neither
        // restart the source nor change its clip.
        sounds.PlayMusic(Tone("second", 2));
        Assert.True(sounds.musicSettings.IsPlaying);
        Assert.Same(first, sounds.musicSettings.Clip);
    }

    [Fact]
    public void The_shipped_service_fills_all_35_names_from_its_four_tables()
    {
        using var stage = new CombatStage();
        // The log is emptied first, so the later check for no errors covers only loading and
        // creating the service.
        Log.Clear();
        var made = Assets.Load<Template>("Services/AudioManager")!.Instantiate();
        var sounds = made.Get<AudioManager>()!;
        Assert.Equal(35, sounds.SoundNames.Count);
        // The first and last names are compared in order, which pins the sequence in which the
        // tables are read as well as their total.
        Assert.Equal(new[] { "jump", "pant", "flashLightSwitch", "zoom", "damage", "AntiradinItem" }, sounds.SoundNames.Take(6));
        Assert.Equal(new[] { "moveItem", "howManyPopUp_onOkClick", "actionPopUp_onCloseClick" }, sounds.SoundNames.TakeLast(3));
        Assert.Empty(TestGame.Errors());
        Assert.Equal("UI", sounds.sfxSettings!.Output!.Name);
        Assert.Equal("Music", sounds.musicSettings!.Output!.Name);
    }
}
