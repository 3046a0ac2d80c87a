/*
 * Checks a simple first-person character: mouse look with its pitch limits, Space freeing the
 * cursor, and clicks that reach near objects only. Make builds the character on a floor and Target
 * puts a switch in front of it, whose Uses counter tells whether a click arrived. The test runs as
 * one sequence, because the clicks need the cursor that Space freed and the view that was reset
 * before it.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.player;

public class TestCharacterTests
{
    sealed class Switch : Behaviour, IInteractable
    {
        public int Uses;
        public void StartInteraction() => Uses++;
    }

    /// <summary>
    /// The switch sits at eye height, 1.5, straight ahead along Z, so a level view from the origin
    /// meets it.
    /// </summary>
    static Switch Target(float distance)
    {
        var o = new SceneObject("Switch");
        o.Transform.Position = new Vector3(0, 1.5f, distance);
        o.Add<BoxCollider>().Size = new Vector3(1, 1, 0.2f);
        return o.Add<Switch>();
    }

    static Character Make()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().Size = new Vector3(40, 1, 40);
        var body = new SceneObject("Character");
        // Kept inactive while it is put together, so that the controller, the eye and viewCamera
        // are all in place when the character becomes active.
        body.SetActive(false);
        var cc = body.Add<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        var eye = new SceneObject("Eye") { Tag = "MainCamera" };
        eye.Transform.SetParent(body.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var character = body.Add<Character>();
        character.viewCamera = eye.Add<Camera>();
        body.SetActive(true);
        return character;
    }

    [Fact]
    public void The_test_character_looks_within_its_pitch_range_and_clicks_what_is_near_while_the_cursor_is_free()
    {
        using var host = new HeadlessHost();
        InputFeed.ReleaseAll();
        var character = Make();
        var near = Target(5);
        host.Step();
        Assert.True(InputState.CursorLocked);
        // 18000 pixels of travel are far more than the range needs, so the exact 120 shows the
        // clamp. Moving the mouse down raises this angle.
        for (int i = 0; i < 60; i++) { InputFeed.MoveMouse(new Vector2(0, -300)); host.Step(); }
        Assert.Equal(120f, character.viewAngle.Y);
        for (int i = 0; i < 60; i++) { InputFeed.MoveMouse(new Vector2(0, 300)); host.Step(); }
        Assert.Equal(-120f, character.viewAngle.Y);
        character.viewAngle = Vector2.Zero;
        host.Step();                                              // looking straight ahead again

        InputFeed.Press(Key.Space);
        host.Run(3);
        Assert.False(InputState.CursorLocked);
        var angle = character.viewAngle;
        InputFeed.MoveMouse(new Vector2(200, 0));
        host.Run(3);
        Assert.Equal(angle, character.viewAngle);                 // a free cursor does not turn the view

        // With the pointer at the centre of the screen, the click goes along the middle of the
        // view, where the switch stands.
        InputFeed.MoveMouseTo(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        InputFeed.Press(Key.Mouse0);
        host.Run(2);
        Assert.Equal(1, near.Uses);

        // The near switch has to go first, as it stands in the line to the far one. Reach
        // therefore lies somewhere from about 5 to 12 units.
        EngineObject.DestroyNow(near.Object);
        var far = Target(12);
        host.Step();
        InputFeed.Press(Key.Mouse0);
        host.Run(2);
        Assert.Equal(0, far.Uses);
        // Input and the cursor lock are static and outlive the host, so they are reset for the
        // next test.
        InputFeed.ReleaseAll();
        zu_Utility.LockCursor = false;
    }
}
