using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Decorations;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.presentation;

/// The test level's bottles and fence plank: a real shot breaks a bottle, which stays broken after a reload.
public class TestLevelBreakablesTests
{
    [Fact]
    public void A_shot_bottle_breaks_with_its_sound_and_comes_back_broken_after_a_reload()
    {
        using var game = TestGame.Load("TestLevel1");
        var bottle = game.Find("Breakables and sounds/Bottle1");
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.Position = bottle.Transform.Position + new Vector3(0, 0.16f, -1.5f);
        muzzle.Transform.Rotation = Rotations.LookRotation(Vector3.UnitZ);
        HitHelper.MakeShoot(Shots.Plain(damage: 40), muzzle.Transform, -1, TriggerRule.Ignore, null, null, 15, null);
        Assert.True(bottle.Get<Destructable>()!.IsBroken);
        Assert.False(bottle.Transform.Find("Whole")!.Object.ActiveSelf);
        Assert.True(bottle.Transform.Find("Broken")!.Object.ActiveSelf);
        Assert.True(bottle.Get<SoundSource>()!.IsPlaying);

        var plank = game.Find("Breakables and sounds/FencePlank").Get<Destructable>()!;
        plank.GetDamage(30, Vector3.Zero, null);
        game.Host.RunSeconds(5);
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
        Assert.False(bottle.Get<SoundSource>()!.IsPlaying);
        Assert.False(breakables.Find("Bottle2")!.Object.Get<Destructable>()!.IsBroken);
    }
}
