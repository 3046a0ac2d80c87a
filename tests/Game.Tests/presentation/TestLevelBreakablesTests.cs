/*
 * Loads the real test level and acts on it as a player would: pressing the radio's button, walking
 * into the bird zone and firing at props. Objects are looked up by their path in the scene, so
 * renaming or moving one there breaks these tests. The reload test follows a fixed order: break,
 * save, step, load the scene again, then look everything up afresh, because the earlier references
 * belong to the old scene.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Decorations;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.presentation;

/// The test level's bottles and fence plank (a real shot breaks a bottle, which stays broken after a reload),
/// its radio, birds and crickets.
public class TestLevelBreakablesTests
{
    [Fact]
    public void The_radio_plays_its_first_track_and_the_crickets_are_loud_only_at_night()
    {
        using var game = TestGame.Load("TestLevel1");
        var radio = game.Find("Breakables and sounds/Radio").Get<SoundPlayer>()!;
        Assert.True(radio.Source!.IsPlaying);
        Assert.Equal("RadioTrack1", radio.Source!.Clip!.Name);
        // Goes through the panel button, so the wiring in the scene is tested along with the
        // player. The 0.6 s leaves time for a switch sound before the second track.
        game.Find("Breakables and sounds/Radio/Panel/Next").Get<Engine.UI.Button>()!.onClick.Invoke();
        game.Host.RunSeconds(0.6);
        Assert.Equal("RadioTrack2", radio.Source!.Clip!.Name);

        var crickets = game.Find("Breakables and sounds/Crickets").Get<SoundSource>()!;
        var clock = TimeCounter.Instance!;
        // Times are fractions of a day: 0.5 is noon, when the crickets must be silent, and 23 / 24
        // is 23:00, when they must be at full volume.
        clock.NormalizedTimeOfDay = 0.5;
        game.Host.Step();
        Assert.Equal(0, crickets.Volume, 2);
        clock.NormalizedTimeOfDay = 23.0 / 24;
        game.Host.Step();
        Assert.Equal(1, crickets.Volume, 2);
        var birds = game.Find("Breakables and sounds/BirdSong").Get<EnviromentSound>()!;
        Assert.False(birds.IsRunning);
        game.Player.TeleportTo(birds.Transform.Position + new Vector3(0, -1.4f, 0));
        game.Host.Run(5);
        Assert.True(birds.IsRunning);
    }

    [Fact]
    public void A_shot_bottle_breaks_with_its_sound_and_comes_back_broken_after_a_reload()
    {
        using var game = TestGame.Load("TestLevel1");
        var bottle = game.Find("Breakables and sounds/Bottle1");
        var muzzle = new SceneObject("Muzzle");
        // The muzzle stands 1.5 units from the bottle on the negative Z side and looks along
        // positive Z, straight at it.
        muzzle.Transform.Position = bottle.Transform.Position + new Vector3(0, 0.16f, -1.5f);
        muzzle.Transform.Rotation = Rotations.LookRotation(Vector3.UnitZ);
        HitHelper.MakeShoot(Shots.Plain(damage: 40), muzzle.Transform, -1, TriggerRule.Ignore, null, null, 15, null);
        Assert.True(bottle.Get<Destructable>()!.IsBroken);
        Assert.False(bottle.Transform.Find("Whole")!.Object.ActiveSelf);
        Assert.True(bottle.Transform.Find("Broken")!.Object.ActiveSelf);
        Assert.True(bottle.Get<SoundSource>()!.IsPlaying);

        var plank = game.Find("Breakables and sounds/FencePlank").Get<Destructable>()!;
        muzzle.Transform.Position = plank.Transform.Position + new Vector3(0, 0, -1.5f);
        HitHelper.MakeShoot(Shots.Plain(damage: 30), muzzle.Transform, -1, TriggerRule.Ignore, null, null, 15, null);
        // Read before any step, so healing has not yet added to the amount.
        Assert.Equal(30, plank.HealthAmount, 3);   // one hit counts once
        game.Host.RunSeconds(5);
        // 30 plus 2 points a second for 5 s gives 40, with one point of slack for the frame
        // timing.
        Assert.InRange(plank.HealthAmount, 39, 41);   // healing two points a second

        EventManager.Instance.SaveGame();
        game.Host.Step();
        var again = Scenes.Load("TestLevel1")!;
        game.Host.Run(3);
        var breakables = again.Roots.First(o => o.Name == "Breakables and sounds").Transform;
        bottle = breakables.Find("Bottle1")!.Object;
        Assert.True(bottle.Get<Destructable>()!.IsBroken);
        Assert.False(bottle.Transform.Find("Whole")!.Object.ActiveSelf);
        Assert.True(bottle.Transform.Find("Broken")!.Object.ActiveSelf);
        // Restoring the broken state must not replay the breaking sound.
        Assert.False(bottle.Get<SoundSource>()!.IsPlaying);
        // Bottle2 was not shot, so this shows that the saved state belongs to one object and does
        // not spread to its neighbours.
        Assert.False(breakables.Find("Bottle2")!.Object.Get<Destructable>()!.IsBroken);
    }
}
