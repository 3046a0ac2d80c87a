/*
 * Plays the first level with touch input switched on and checks that fingers, or the mouse
 * standing in for one, move the player and turn the view. TestGame.Load gives the desktop setup
 * and TestGame.LoadTouch the touch setup; the tests then feed input, run frames, and read the
 * event bus, the camera and the player's position.
 */
using System.Numerics;
using Fallow.Engine.Input;

namespace Fallow.Game.Tests.player;

/// The first location played as on a touch screen, with fingers through the input layer.
public class TouchLevelTests
{
    [Fact]
    public void The_touch_controls_and_the_touch_manager_are_there_only_on_a_touch_screen()
    {
        // The desktop game is disposed at the end of its block before the touch game loads,
        // because zu_Input.Instance and UIManager.Instance are shared by whatever is running.
        using (var game = TestGame.Load("TestLevel1"))
        {
            Assert.False(game.Find("LevelServices/HUD/TouchHUD").ActiveSelf);
            Assert.True(game.Find("LevelServices/HUD/Hint").ActiveInHierarchy);
            Assert.IsNotType<InputMobile>(zu_Input.Instance);
            Assert.True(game.Player.Object.Get<FPInputMobile>()!.MouseCursorBlocksMouseLook);
        }
        using (var game = TestGame.LoadTouch("TestLevel1"))
        {
            Assert.True(game.Find("LevelServices/HUD/TouchHUD").ActiveInHierarchy);
            Assert.False(game.Find("LevelServices/HUD/Hint").ActiveSelf);   // the keys' hint: they neither walk nor look here
            Assert.IsType<InputMobile>(zu_Input.Instance);
            Assert.True(UIManager.Instance!.SimulateTouchWithMouse);
            Assert.False(game.Player.Object.Get<FPInputMobile>()!.MouseCursorBlocksMouseLook);
            Assert.False(zu_Utility.LockCursor);
            // The mouse is in place one frame before the button goes down, so the finger begins on
            // the stick. The drag of 150 passes the rim, giving 0.75 * 1.2 = 0.9.
            InputFeed.MoveMouseTo(new Vector2(250, 250));
            game.Step().Hold(Key.Mouse0).Step().MoveMouse(0, 150).Step(3);   // the mouse is a finger here, not a trigger
            Assert.False(game.Player.Bus.Attack.Active);
            Assert.Equal(0.9f, game.Player.Bus.InputMoveVector.Get().Y, 3);   // dragged on the stick
            game.Release(Key.Mouse0).Step(2);
            Assert.Equal(Vector2.Zero, game.Player.Bus.InputMoveVector.Get());
            Assert.Empty(TestGame.Errors());
        }
    }

    [Fact]
    public void A_finger_on_the_stick_walks_the_player_a_drag_on_the_right_turns_the_view_and_lifting_stops_both()
    {
        using var game = TestGame.LoadTouch("TestLevel1");
        var player = game.Player.TeleportTo(game.Find("RunLane"));
        // The player gets two frames after the teleport before the start position and yaw are
        // taken.
        game.Step(2);
        var start = player.Position;
        float yaw = player.Camera.Yaw;

        game.TouchBegin(1, 250, 250).Step().TouchMove(1, 250, 400).Run(1);   // past the rim: full tilt forward
        var move = player.Bus.InputMoveVector.Get();
        Assert.Equal((0, 0.9f), (move.X, MathF.Round(move.Y, 4)));   // the stick's 0.75 times the key vector's 1.2
        Assert.True(Vector3.Distance(start, player.Position) > 1.2f, $"walked only to {player.Position} from {start}");
        // The yaw must be unchanged here, which shows that the stick's finger does not also count
        // as a look drag.
        Assert.Equal(yaw, player.Camera.Yaw, 3);

        game.TouchBegin(2, 900, 360).Step();
        // The look follows the movement of a single frame, so the 200 pixels are spread over ten
        // frames.
        for (int i = 1; i <= 10; i++) game.TouchMove(2, 900 + 20 * i, 360).Step();
        Assert.True(player.Camera.Yaw > yaw + 2, $"the view turned from {yaw} to {player.Camera.Yaw}");

        game.TouchEnd(1).TouchEnd(2).Step(3);
        Assert.Equal(Vector2.Zero, player.Bus.InputMoveVector.Get());
        float turned = player.Camera.Yaw;
        // A second passes before the resting position is taken, so that leftover momentum does not
        // count as walking.
        game.Run(1);
        var rest = player.Position;
        game.Run(0.5);
        Assert.Equal(turned, player.Camera.Yaw, 3);
        Assert.True(Vector3.Distance(rest, player.Position) < 0.05f, "still walking after the lift");

        game.Press(Key.P).Step(2);                           // no finger down: the keys answer
        Assert.True(player.Bus.Pause.Get());
        game.Press(Key.P).Step(2);
        Assert.False(player.Bus.Pause.Get());
        Assert.Empty(TestGame.Errors());
    }
}
