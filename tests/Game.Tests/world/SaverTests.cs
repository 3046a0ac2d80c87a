/*
 * Checks what savers write for world objects and how they take it back, together with checkpoints,
 * autosave and the conditions on scene, failure and splash. Each test starts from a ready
 * TestLevel1 and works on objects under its Travel node or on ones built in code. Some go through
 * a full save and resume; others plant text in PlayerSaveManager under the object's key plus a
 * suffix and call Load, which lets them feed a saver values it would not write itself.
 */
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Condition = Fallow.Game.WorldMachine.Condition;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.world;

public class SaverTests
{
    static TestGame Ready() => Travel.Ready();

    [Fact]
    public void A_moved_crate_and_a_lit_lamp_come_back_as_saved()
    {
        using var game = Ready();
        var crate = game.Find("Travel/SavedCrate");
        // Kinematic, so that gravity and contacts don't move the crate off the pose set below
        // before it is saved.
        crate.Get<RigidBody>()!.IsKinematic = true;
        var pose = (new Vector3(-2.5f, 0.4f, 33), Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0));
        crate.Transform.Position = pose.Item1;
        crate.Transform.Rotation = pose.Item2;
        var lamp = game.Find("Travel/SavedLamp").Get<StateSaver>()!;
        lamp.AddState("On");
        // Adding a state twice keeps one entry, and removing an absent one changes nothing, so
        // these four calls leave "On", "Broken" in the order added.
        lamp.AddState("On");
        lamp.AddState("Broken");
        lamp.RemoveState("Missing");
        Assert.Equal(new[] { "On", "Broken" }, lamp.state.States);

        game.SaveAndResume();
        game.Step(3);
        crate = game.Find("Travel/SavedCrate");
        Assert.True(Vector3.Distance(pose.Item1, crate.Transform.Position) < 0.05f, $"the crate is at {crate.Transform.Position}");
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.999 allows a turn of about 5 degrees.
        Assert.True(Quaternion.Dot(pose.Item2, crate.Transform.Rotation) > 0.999f);
        lamp = game.Find("Travel/SavedLamp").Get<StateSaver>()!;
        Assert.Equal(new[] { "On", "Broken" }, lamp.state.States);
        Assert.True(game.Find("Travel/SavedLamp/Bulb").Get<Light>()!.Enabled);
        Assert.Empty(TestGame.Errors());
    }

    /// <summary>
    /// The crate rows cover a missing field, text that is not JSON, a rotation without w, a NaN and
    /// a huge component; the lamp rows cover numbers in place of state names and an array in place
    /// of the object. Each must be refused as a whole with one error.
    /// </summary>
    [Theory]
    [InlineData("Travel/SavedCrate", " world position", "{\"position\":{\"x\":1}}")]
    [InlineData("Travel/SavedCrate", " world position", "not json")]
    [InlineData("Travel/SavedCrate", " world position", "{\"position\":{\"x\":1,\"y\":2,\"z\":3},\"rotation\":{\"x\":0,\"y\":0,\"z\":0}}")]
    [InlineData("Travel/SavedCrate", " world position", "{\"position\":{\"x\":1,\"y\":2,\"z\":3},\"rotation\":{\"x\":NaN,\"y\":0,\"z\":0,\"w\":1}}")]
    [InlineData("Travel/SavedCrate", " world position", "{\"position\":{\"x\":1,\"y\":2,\"z\":3},\"rotation\":{\"x\":1e30,\"y\":0,\"z\":0,\"w\":1}}")]
    [InlineData("Travel/SavedLamp", " states", "{\"states\":[1,2]}")]
    [InlineData("Travel/SavedLamp", " states", "[]")]
    public void A_stored_value_that_does_not_read_keeps_what_the_object_has(string path, string suffix, string stored)
    {
        using var game = Ready();
        var saver = game.Find(path).Get<ObjectSaver>()!;
        var at = saver.Transform.Position;
        PlayerSaveManager.AddSave(saver.Id!.Key + suffix, stored);
        saver.Load();
        // Exact equality works here because no frame runs between reading the position and this
        // check.
        Assert.Equal(at, saver.Transform.Position);
        Assert.False(game.Find("Travel/SavedLamp/Bulb").Get<Light>()!.Enabled);
        Assert.StartsWith("The saved value of " + saver.Object.Name, Assert.Single(TestGame.Errors()));
    }

    /// <summary>
    /// The stored list, not the order of the events, decides the order of the runs: A gives A1, C
    /// has no event and is passed over, and B stops at its first event, B1, so B2 stays silent.
    /// </summary>
    [Fact]
    public void A_lamp_runs_the_first_hook_of_each_stored_state_in_the_order_added()
    {
        using var game = Ready();
        var runs = new List<string>();
        var saver = new Fallow.Engine.Scene.SceneObject("Lamp").Add<StateSaver>();
        saver.Object.Add<SaveKey>();
        foreach (var (name, mark) in new[] { ("B", "B1"), ("A", "A1"), ("B", "B2") })
        {
            var e = new StateSaverLoadingEvent { stateName = name };
            e.onStateLoaded.AddListener(() => runs.Add(mark));
            saver.events.Add(e);
        }
        game.Step();
        PlayerSaveManager.AddSave(saver.Id!.Key + " states", "{\"states\":[\"A\",\"C\",\"B\"]}");
        saver.Load();
        Assert.Equal(new[] { "A1", "B1" }, runs);
    }

    [Fact]
    public void A_checkpoint_saves_the_player_on_every_entry_and_nothing_else()
    {
        using var game = Ready();
        int saves = 0;
        EventManager.Instance.OnGameSaved += () => saves++;
        var checkpoint = game.Find("Travel/CheckPoint").Transform.Position;

        // The crate goes in first to show that a body other than the player triggers no save.
        var crate = game.Find("Travel/SavedCrate");
        crate.Get<RigidBody>()!.IsKinematic = true;
        crate.Transform.Position = checkpoint;
        game.Step(5);
        Assert.Equal(0, saves);

        game.Player.TeleportTo(checkpoint with { Y = 0.05f });
        game.Step(30);
        Assert.Equal(1, saves);
        Assert.True(PlayerSaveManager.HasSave(0));
        // Four units back in Z takes the player out of the checkpoint, so the next teleport counts
        // as a new entry. The 30 frames spent inside before gave just one save.
        game.Player.TeleportTo(checkpoint with { Y = 0.05f, Z = checkpoint.Z - 4 });
        game.Step(5);
        game.Player.TeleportTo(checkpoint with { Y = 0.05f });
        game.Step(5);
        Assert.Equal(2, saves);
    }

    [Theory]
    [InlineData("scene here", true)]
    [InlineData("scene elsewhere", false)]
    [InlineData("not scene here", false)]
    [InlineData("not scene elsewhere", true)]
    [InlineData("failed, invert off", false)]
    [InlineData("failed, invert on", true)]
    [InlineData("not failed, invert off", true)]
    [InlineData("splash expected", true)]
    [InlineData("no splash expected", false)]
    public void Scene_steps(string what, bool satisfied)
    {
        using var game = Ready();
        var here = new SceneReference("assets/Scenes/TestLevel1.scene.json");
        var map = new SceneReference("assets/Scenes/TestLevel_GlobalMap.scene.json");
        // Tests the start of the text, because "not failed, invert off" also contains "failed" and
        // must leave the game running.
        if (what.StartsWith("failed", StringComparison.Ordinal)) game.Player.Object.FailGame();
        // Both splash rows turn the splash on; they differ only in what the condition expects, so
        // the default one comes out unsatisfied.
        if (what.Contains("splash")) UIManager.Instance!.splashScreenActive = true;
        Condition step = what switch
        {
            "scene here" => new IsScene { scene = here },
            "scene elsewhere" => new IsScene { scene = map },
            "not scene here" => new IsScene { scene = here, isScene = false },
            "not scene elsewhere" => new IsScene { scene = map, isScene = false },
            "failed, invert off" or "not failed, invert off" => new IsGameFailed(),
            "failed, invert on" => new IsGameFailed { invert = true },
            "splash expected" => new LoadingScreenState { expected = true },
            _ => new LoadingScreenState(),
        };
        Assert.Equal(satisfied, step.IsSatisfied);
        Assert.Equal(50, new IsScene().Complexity);
    }

    [Fact]
    public void Autosave_raises_the_saved_event_after_the_save_and_again_after_the_copy_and_fail_game_fails_it()
    {
        using var game = Ready();
        var order = new List<string>();
        // HasSave(0) is read at the moment of each event, which tells the two apart: slot 0 is
        // still empty at the first and filled by the copy at the second.
        EventManager.Instance.OnGameSaved += () => order.Add(PlayerSaveManager.HasSave(0) ? "saved, copied" : "saved");
        new Autosave().OnEnter(null);
        Assert.Equal(new[] { "saved", "saved, copied" }, order);
        Assert.True(PlayerSaveManager.IsSlotIntact(0));

        new FailGame().OnEnter(null);
        Assert.True(game.Player.Object.IsGameFailed);
    }
}
