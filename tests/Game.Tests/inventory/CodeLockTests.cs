/*
 * Plays the code locks of a loaded level the way a player would: teleport to the object, press F,
 * then click the keypad's keys and its confirm button. The mouse must be set to act as a touch
 * before the clicks. TestGame.Screen gives null once a screen is gone, which is how the tests see
 * a keypad or note close, and the input freeze is checked beside it. The shed door's code is read
 * from the note during the test, while the locker's is written in the test.
 */
using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.UI;
using Fallow.Game.MiniGames;

namespace Fallow.Game.Tests.inventory;

/// The shed door's keypad and the noticeboard note that tells its code, played through the input layer; the
/// generated codes and their saving.
public class CodeLockTests
{
    /// <summary>
    /// The frames after the teleport let the game catch up with the new place before F is pressed,
    /// and those after F let the keypad come up before the caller looks for it.
    /// </summary>
    static void UseShedDoor(TestGame game)
    {
        game.Player.TeleportTo(game.Find("ShedDoor"));
        game.Step(3);
        game.Press(Key.F).Step(3);
    }

    [Fact]
    public void The_note_tells_the_code_that_typed_on_the_keypad_opens_the_shed_door_while_a_wrong_code_closes_the_keypad()
    {
        using var game = TestGame.Load("TestLevel1");
        InputState.MouseActsAsTouch = true;
        var door = game.Find("Usables/ShedDoor").Get<Door>()!;
        Assert.True(door.IsLocked);

        UseShedDoor(game);
        var keypad = TestGame.Screen("CodeLock");
        Assert.NotNull(keypad);
        Assert.True(EventManager.Instance.IsInputFreezed);
        // Using the locked door brings up the keypad and leaves the door itself shut.
        Assert.False(door.State);
        foreach (var digit in "1234") game.Click(keypad!.Transform.Find("Box/Key" + digit)!.Object);
        Assert.Equal("1234", keypad.GetInChildren<MinigameTextField>()!.Text);
        game.Click(keypad.Transform.Find("Box/Confirm")!.Object);
        Assert.Null(TestGame.Screen("CodeLock"));              // a wrong code closes the keypad
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.True(door.IsLocked);

        // The noticeboard note, three pages: the code stands on the second.
        var noteSpot = new Vector3(-3.45f, 0.05f, -17.0f);
        game.Player.TeleportTo(noteSpot, 0);
        // The camera is tilted down by 20 towards the note. The look item is checked before F is
        // pressed, so a wrong aim fails there and not later as a missing screen.
        game.Player.Camera.SetRotation(new Vector2(20, 0));
        game.Step(3);
        Assert.Same(game.Find("Puzzles/Note").Get<Interactables.InteractableObject>(), EventManager.Instance.GetLookItem!());
        game.Press(Key.F).Step(3);
        var note = TestGame.Screen("Note")!.Get<NoteMinigame>()!;
        Assert.True(EventManager.Instance.IsInputFreezed);
        // Pages count from 0, so the back button is off on the first page and the forward button
        // goes off on page 2. The extra click on the disabled button below must leave the page at
        // 2.
        Assert.False(note.previous!.interactable);
        game.Click(note.next!.Object);
        var text = note.text!.Text;
        // Every digit on the page is taken as part of the code, in reading order. Any other number
        // in that page's text would lengthen the result, which the check for four digits catches.
        var code = new string(text.Where(char.IsDigit).ToArray());
        Assert.Equal(4, code.Length);
        game.Click(note.next.Object);
        Assert.False(note.next.interactable);
        game.Click(note.next.Object);
        Assert.Equal(2, note.page);                               // the last page stays
        game.Click(TestGame.Screen("Note")!.Transform.Find("Box/Close")!.Object);
        Assert.Null(TestGame.Screen("Note"));
        Assert.False(EventManager.Instance.IsInputFreezed);

        UseShedDoor(game);
        // The first keypad closed with the wrong code, so the new one has to be looked up again
        // before its keys are clicked.
        keypad = TestGame.Screen("CodeLock")!;
        foreach (var digit in code) game.Click(keypad.Transform.Find("Box/Key" + digit)!.Object);
        game.Click(keypad.Transform.Find("Box/Confirm")!.Object);
        Assert.Null(TestGame.Screen("CodeLock"));
        Assert.False(door.IsLocked);
        // The lock gives way as soon as the code is confirmed, but the door needs time to swing. F
        // is not pressed again, so the right code alone must also start the opening.
        game.Run(1.5);
        Assert.True(door.State);
        Assert.Equal(new string[0], TestGame.Errors());
    }

    [Fact]
    public void The_right_code_on_the_lockers_keypad_opens_the_locker_at_once_with_its_sound()
    {
        using var game = TestGame.Load("TestLevel1");
        InputState.MouseActsAsTouch = true;
        var locker = game.Find("Containers/CodeLocker").Get<Box>()!;
        var at = locker.Transform.Position;
        // The player stands 1.4 units from the locker along +Z and is turned by 180 to face back
        // at it; the camera gets the same yaw, tilted down by 10.
        game.Player.TeleportTo(new Vector3(at.X, 0, at.Z + 1.4f), yaw: 180);
        game.Player.Camera.SetRotation(new Vector2(10, 180));
        game.Step(3);
        game.Press(Key.F).Step(3);
        var keypad = TestGame.Screen("CodeLock")!;
        foreach (var digit in "2580") game.Click(keypad.Transform.Find("Box/Key" + digit)!.Object);
        game.Click(keypad.Transform.Find("Box/Confirm")!.Object);
        // No second use: the keypad goes and the locker stands open beside the inventory, sounding as it opens.
        Assert.Null(TestGame.Screen("CodeLock"));
        Assert.False(locker.locked);
        Assert.True(DropBag.Instance!.isActive, "the right code left the locker shut");
        // The container panel has to hold this very locker, not merely be open.
        Assert.Same(locker, DropBag.Instance.Box);
        Assert.True(Inventory.Instance!.isActive);
        Assert.True(game.RunUntil(() => AudioManager.Instance!.isPlaying(locker.m_openSound), 0.5));
        Assert.True(EventManager.Instance.IsInputFreezed);         // by the open panel, until it closes
        UIManager.Instance!.OnEqupmentExitClick();                // the panel's close button
        // The freeze is checked only after two more frames, once the closing has run through.
        game.Step(2);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.Equal(new string[0], TestGame.Errors());
    }
}
