using System.Numerics;
using Fallow.Engine.Input;
using Xunit.Abstractions;

namespace Fallow.Game.Tests.player;

public class ProbeTests
{
    readonly ITestOutputHelper output;
    public ProbeTests(ITestOutputHelper o) => output = o;
    void W(string s) => output.WriteLine(s);

    [Fact]
    public void Explore()
    {
        using var game = TestGame.Load("TestLevel1");
        var p = game.Player;
        // jump onto the box
        p.TeleportTo(game.Find("BeforeJumpBox")); game.Step(2);
        game.Hold(Key.W).Hold(Key.Space);
        for (int i = 0; i < 8; i++) { game.Run(0.2); W($"jump {p.Position} g {p.Motor.Grounded} jump {p.Bus.Jump.Active}"); }
        game.ReleaseAll().Run(0.5);
        W($"after jump {p.Position}");
        // stairs
        p.TeleportTo(new Vector3(5, 0.1f, 3.5f), 0); game.Step(2);
        game.Hold(Key.W);
        for (int i = 0; i < 8; i++) { game.Run(0.5); W($"stairs {p.Position} g {p.Motor.Grounded}"); }
        game.ReleaseAll();
        p.TeleportTo(p.Position, 90); game.Step(2);
        game.Hold(Key.W).Run(1.5); W($"roof {p.Position}");
        game.ReleaseAll();
        // crouch
        p.TeleportTo(game.Find("CrawlStart")); game.Step(2);
        game.Hold(Key.C).Run(0.6).Hold(Key.W);
        for (int i = 0; i < 10; i++) { game.Run(0.2); var cc = p.Motor.CharacterController!; W($"crawl {p.Position} h {cc.Height} c {cc.Center} flags {cc.Collisions} bus h {p.Bus.Height.Get()}"); }
        W($"under {p.Position} crouch {p.Bus.Crouch.Active}");
        game.ReleaseAll().Run(1.5); W($"stand? crouch {p.Bus.Crouch.Active} cam {p.Camera.Transform.LocalPosition}");
        // slope
        p.TeleportTo(game.Find("OnSteepSlope")); game.Step(1);
        for (int i = 0; i < 6; i++) { game.Run(0.25); W($"slope {p.Position} slide {p.Motor.Sliding} fast {p.Motor.SlidingFast} angle {p.Motor.GroundAngle} g {p.Motor.Grounded}"); }
        p.TeleportTo(game.Find("SlopeFoot")); game.Step(1);
        game.Hold(Key.W).Run(3); W($"climb steep {p.Position}"); game.ReleaseAll();
        // crates
        var crate = game.Find("Crate1");
        W($"crate {crate.Transform.Position}");
        p.TeleportTo(game.Find("BeforeCrates")); game.Step(2);
        game.Hold(Key.W).Run(2.5); W($"crate {crate.Transform.Position} player {p.Position}"); game.ReleaseAll();
        foreach (var e in TestGame.Errors()) W("ERR " + e);
    }
}
