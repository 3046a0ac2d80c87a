/*
 * Checks the save terminal from end to end: the player is placed before it and aimed at it, F
 * writes the automatic slot, and loading that slot brings the player back to the same spot.
 */
using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.world;

/// The save terminal on the warehouse's south wall of the first location.
public class SaveTerminalTests
{
    [Fact]
    public void F_on_the_save_terminal_saves_to_the_automatic_slot_and_a_later_sitting_resumes_there()
    {
        using var game = Travel.Ready();
        int saves = 0;
        EventManager.Instance.OnGameSaved += () => saves++;
        var terminal = game.Find("SaveTerminal");
        var at = terminal.Transform.Position;
        game.Player.TeleportTo(new Vector3(at.X, 0.05f, at.Z - 1.2f), yaw: 0);
        game.Step(10);
        var camera = game.Player.Camera;
        var d = at - camera.Transform.Position;
        // Pitch is the negated angle of the height difference over the ground distance, so a
        // target below the eye gives a positive value: 0.3 lower at 1.2 away is about 14 degrees.
        camera.SetRotation(new Vector2(-MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180 / MathF.PI, 0));
        var look = game.Find("LevelServices/HUD/LookButton").Transform.Find("Name")!.Object.Get<Label>()!;
        Assert.True(game.RunUntil(() => look.Enabled && look.Text == "Save terminal", 1), $"the look button reads \"{look.Text}\"");
        // The slot must be empty beforehand, so that the save found below can only come from
        // pressing F.
        Assert.False(PlayerSaveManager.HasSave(0));

        game.Press(Key.F).Step(3);
        Assert.Equal(1, saves);
        Assert.True(PlayerSaveManager.HasSave(0));
        Assert.True(PlayerSaveManager.IsSlotIntact(0));
        var saved = game.Player.Position;

        // Walked off, then the automatic slot is loaded as the slot window loads it during play: the player
        // stands at the terminal again.
        game.Player.TeleportTo(new Vector3(0, 0.05f, -20));
        game.Step(5);
        // The slot has to be copied into the running game before the restart, which loads from
        // there.
        Assert.True(SaveDialogue.CopySlotToRunningGame(0));
        EventManager.Instance.RestartGame();
        Assert.True(game.RunUntil(() => !SceneLoadManager.LevelLoading && Player.Instance != null && Vector3.Distance(saved, game.Player.Position) < 0.6f, 20),
            $"resumed at {game.Player.Position}, saved at {saved}");
        Assert.Empty(TestGame.Errors());
    }
}
