/*
 * Sound components are driven through a combat stage whose steps advance simulated time, and each
 * test compares what a source or mixer holds right after a call with what it holds some time
 * later. Clips are silent buffers, because just their length and identity matter. Events sent
 * through the event hub or the UI manager are checked without a step in between where the reaction
 * has to be immediate. Components get a step after being set up, before the test sends them
 * anything.
 */
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.presentation;

/// The sound of a scene as a whole: mixer snapshots, the playlist player and ambient sounds.
public class SceneSoundTests
{
    /// <summary>
    /// The sample count is the rate times the seconds, so the length of the clip is exact to one
    /// sample and the timings below can rely on it.
    /// </summary>
    static SoundClip Tone(string name, float seconds) => new(name, new float[(int)(SoundClip.DefaultSampleRate * seconds)]);

    [Fact]
    public void The_map_mutes_at_once_and_leaving_it_or_a_reload_end_restores_the_default_mid_contusion()
    {
        using var stage = new CombatStage();
        var mixer = Mixer.LoadSnapshot("Audio/Main/Default")!.Mixer;
        var controller = new SceneObject("Player").Add<AudioMixedController>();
        controller.defaultSnapshot = Mixer.LoadSnapshot("Audio/Main/Default");
        controller.mutedSnapshot = Mixer.LoadSnapshot("Audio/Main/Muted");
        controller.contusedSnapshot = Mixer.LoadSnapshot("Audio/Main/Contused");
        stage.Step();
        var hub = EventManager.Instance;
        var sfx = mixer.FindGroup("SFX")!;

        // No step runs between the event and the checks, so a mute that blended in over time would
        // fail here.
        hub.SendEnterToGlobalMap();
        Assert.Same(controller.mutedSnapshot, mixer.CurrentSnapshot);
        Assert.Equal(0, mixer.Master.EffectiveGain);
        hub.SendExitFromGlobalMap();
        Assert.Same(controller.defaultSnapshot, mixer.CurrentSnapshot);
        Assert.Equal(1, mixer.Master.EffectiveGain, 3);

        // Both events must cut the contusion short. One second brings the SFX group down to -14
        // dB, and after the event it has to read 0 dB with no time passing, which rules out a
        // blend.
        foreach (Action restore in new Action[] { hub.SendExitFromGlobalMap, hub.LevelReloadEnd })
        {
            controller.OnContusion();
            stage.Run(1);
            Assert.Same(controller.contusedSnapshot, mixer.CurrentSnapshot);
            Assert.Equal(-14, sfx.VolumeDb, 1);
            restore();
            Assert.Same(controller.defaultSnapshot, mixer.CurrentSnapshot);
            Assert.Equal(0, sfx.VolumeDb, 3);
            stage.Run(8);   // the contusion still ends with its own blend back to default
            Assert.Equal(0, sfx.VolumeDb, 3);
        }
    }

    /// <summary>
    /// Fixed order makes the next track predictable, and with PlayOnWake off the source stays
    /// silent until the test calls Play.
    /// </summary>
    static SoundPlayer Radio(SoundClip? switchSound, params SoundClip[] tracks)
    {
        var o = new SceneObject("Radio");
        o.Add<SoundSource>().PlayOnWake = false;
        var radio = o.Add<SoundPlayer>();
        radio.randomOrder = false;
        radio.switchSound = switchSound;
        radio.playlist.AddRange(tracks);
        return radio;
    }

    [Fact]
    public void In_playlist_order_next_and_previous_wrap_and_a_track_that_ends_advances_without_the_switch_sound()
    {
        using var stage = new CombatStage();
        var a = Tone("a", 10); var b = Tone("b", 10); var c = Tone("c", 0.5f);
        var click = Tone("click", 0.2f);
        var radio = Radio(click, a, b, c);
        stage.Step();
        radio.Play();
        Assert.Same(a, radio.Source!.Clip);
        var heard = new List<string>();
        // The click lasts 0.2 s, so 0.3 s after the call the new track has been playing for about
        // 0.1 s. Track c lasts 0.5 s and is therefore still running when it is looked at.
        void Next() { radio.Next(); Assert.Same(click, radio.Source!.Clip); stage.Run(0.3); heard.Add(radio.Source!.Clip!.Name); }
        Next(); Next(); Next();
        Assert.Equal(new[] { "b", "c", "a" }, heard);
        // The current track is a, the first, so going back wraps to c, the last.
        radio.Previous();
        stage.Run(0.3);
        Assert.Same(c, radio.Source!.Clip);

        // a switch while one runs starts over with the switch sound
        radio.Next();
        stage.Run(0.1);
        radio.Next();
        Assert.Same(click, radio.Source!.Clip);
        stage.Run(0.3);
        Assert.Same(a, radio.Source!.Clip);   // the cancelled switch had not moved on yet

        // stopped in a switch, played again: the switch sound ends and the next track follows, no second click
        radio.Previous();
        stage.Run(0.05);
        radio.Stop();
        radio.Play();
        Assert.Same(click, radio.Source!.Clip);
        stage.Run(0.3);
        Assert.Same(b, radio.Source!.Clip);   // current was a; the end watch goes forward
        Assert.True(radio.Source!.IsPlaying);
    }

    [Fact]
    public void A_triggered_ambient_sound_runs_while_anything_is_inside_and_a_sourceless_one_plays_nothing()
    {
        using var stage = new CombatStage();
        var zone = new SceneObject("Birds");
        var trigger = zone.Add<BoxCollider>();
        trigger.Size = new System.Numerics.Vector3(4, 4, 4);
        trigger.IsTrigger = true;
        var chirp = new SceneObject("Chirp");
        chirp.Transform.SetParent(zone.Transform, false);
        var source = chirp.Add<SoundSource>();
        source.PlayOnWake = false;
        source.Clip = Tone("chirp", 0.05f);
        var ambient = zone.Add<EnviromentSound>();
        // Equal bounds take the randomness out of the wait, which the count of plays below depends
        // on.
        ambient.minDelay = ambient.maxDelay = 0.5f;
        // The walkers carry a kinematic body, so they stay where the test puts them. The zone
        // reaches 2 units from its centre, so x = 20 is well outside and zero is inside.
        SceneObject Walker(string name, float x)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new System.Numerics.Vector3(x, 0, 0);
            o.Add<SphereCollider>().Radius = 0.3f;
            o.Add<RigidBody>().IsKinematic = true;
            return o;
        }
        var first = Walker("First", 20);
        var second = Walker("Second", 20);
        stage.Step(3);
        Assert.False(ambient.IsRunning);
        first.Transform.Position = second.Transform.Position = System.Numerics.Vector3.Zero;
        stage.Step(3);
        Assert.True(ambient.IsRunning);
        int plays = 0;
        // Counts the frames on which the source goes from silent to playing. The 0.05 s chirp is
        // over long before the next one is due, so each play gives its own rising edge: one near
        // 0.5 s, one near 1 s, and the third would come after the loop ends.
        for (int i = 0; i < 70; i++) { bool was = source.IsPlaying; stage.Step(); if (!was && source.IsPlaying) plays++; }
        Assert.Equal(2, plays);   // 1.17 s: every half second, the first only after the first wait
        first.Transform.Position = new System.Numerics.Vector3(20, 0, 0);
        stage.Step(3);
        Assert.True(ambient.IsRunning);   // the second is still inside
        second.Transform.Position = new System.Numerics.Vector3(20, 0, 0);
        stage.Step(3);
        Assert.False(ambient.IsRunning);

        // This object has neither a trigger nor a source, yet it has to run by itself. Twelve
        // seconds without a sound to pick must neither stop it nor throw.
        var silent = new SceneObject("Silent").Add<EnviromentSound>();
        stage.Step();
        Assert.True(silent.updateInAnyCase && silent.IsRunning);
        Assert.Null(silent.GetRandomSound());
        stage.Run(12);
        Assert.True(silent.IsRunning);
    }

    [Fact]
    public void Time_dependent_sound_follows_the_hour_and_the_disabler_the_options_window()
    {
        using var stage = new CombatStage();
        var clock = new SceneObject("Clock").Add<TimeCounter>();
        var o = new SceneObject("Crickets");
        var source = o.Add<SoundSource>();
        source.PlayOnWake = false;
        var crickets = o.Add<TimeDependentSound>();
        var disabler = o.Add<AudioDisabler>();
        stage.Step();
        // The volume is set to a value the curve does not give, so reading 1 after the step proves
        // the component wrote it.
        source.Volume = 0.3f;
        stage.Step();
        Assert.Equal(1, source.Volume);   // the default curve: full volume at every hour

        // The curve is read in hours: 0.75 of a day is 18:00, and 18 / 24 gives a volume of 0.75.
        crickets.volumeOverTime = Curve.Linear(0, 0, 24, 1);
        clock.NormalizedTimeOfDay = 0.75;
        stage.Step();
        Assert.Equal(0.75f, source.Volume, 2);

        UIManager.SendOptionsMenuState(true);
        Assert.False(source.Enabled);
        UIManager.SendOptionsMenuState(false);
        Assert.True(source.Enabled);
        // The object is destroyed at once, not at the end of a frame. Nothing is asserted after
        // the last send; a handler still attached that touched the destroyed source could fail the
        // test by throwing.
        Engine.Scene.EngineObject.DestroyNow(o);
        UIManager.SendOptionsMenuState(true);   // a destroyed disabler no longer listens
    }
}
