using Fallow.Engine.Audio;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.presentation;

/// The named-sound service: plays by name at the player, spaced in real time, and answers what plays.
public class AudioManagerTests
{
    static SoundClip Tone(string name, float seconds) => new(name, new float[(int)(SoundClip.DefaultSampleRate * seconds)]);

    static AudioManager Service(SoundClip? damage, SoundClip? zoom)
    {
        new SceneObject("Player").Add<Player>();
        var o = new SceneObject("Sounds");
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
    public void Plays_in_one_frame_are_spaced_by_the_play_delay_and_each_counts_as_playing_for_its_length()
    {
        using var stage = new CombatStage();
        var sounds = Service(Tone("damage", 0.5f), Tone("zoom", 0.3f));
        stage.Step(12);   // the pool is filled one source a frame
        sounds.PlaySound(AudioManager.SoundName.physicalDamage);
        sounds.PlaySound(AudioManager.SoundName.zoom);
        Assert.True(sounds.isPlaying("damage"));
        Assert.False(sounds.isPlaying("zoom"));                 // queued
        stage.Run(0.15);
        Assert.False(sounds.isPlaying("zoom"));
        stage.Run(0.1);
        Assert.True(sounds.isPlaying("zoom"));
        stage.Run(0.5);
        Assert.False(sounds.isPlaying("damage"));
        Assert.False(sounds.isPlaying("zoom"));
    }

    [Fact]
    public void A_long_queue_of_plays_holds_no_sources_and_still_lets_one_through_per_play_delay()
    {
        using var stage = new CombatStage();
        var sounds = Service(Tone("damage", 0.05f), Tone("zoom", 0.05f));
        stage.Step(12);
        int SourcesAtPlayer() => Player.Instance!.Transform.Children.Count(c => c.Object.Name == "SFX");
        sounds.PlaySound(AudioManager.SoundName.physicalDamage);
        for (int i = 0; i < 300; i++) sounds.PlaySound(AudioManager.SoundName.zoom);
        Assert.Equal(1, SourcesAtPlayer());                     // only the play that started has a source
        Assert.False(sounds.isPlaying("zoom"));
        stage.Run(0.25);
        Assert.True(sounds.isPlaying("zoom"));                  // the first waiting play, after the delay
        stage.Run(2);
        Assert.InRange(SourcesAtPlayer(), 1, 2);                // sources go back to the pool and are lent again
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
            sounds.PlaySound(AudioManager.SoundName.zoom);
            stage.Run(0.3);
            Assert.False(sounds.isPlaying("zoom"));             // lost, not put off
        }
        finally { sounds.MuteSound(false); }
        stage.Run(0.3);
        Assert.False(sounds.isPlaying("zoom"));
    }
}
