using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Game.QuestSystem;
using Fallow.Game.Utility;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game.Tests.worldmachine;

/// The generic steps at work on the first location, played through the input layer: the fade of the water
/// tower's report, the shed door that opens for the Warden's errand, and the Warden's talks counted.
public class LevelStepsTests
{
    static bool Inside(TestGame game, string zone) => game.Find("WaterTowerQuest/" + zone).Get<Trigger>()!.HasInside;

    static void WalkInto(TestGame game, string zone)
    {
        game.Hold(Key.W);
        Assert.True(game.RunUntil(() => Inside(game, zone), 6), $"never got into {zone}: {game.Player.Position}");
        game.Release(Key.W);
    }

    [Fact]
    public void Reporting_the_water_tower_fades_out_and_in_with_the_movement_keys_dead_and_then_gives_the_input_back()
    {
        using var game = TestGame.Load("TestLevel1");
        var holder = PlayerQuestsHolder.Instance!;
        var quest = Assets.Load<QuestStateMachine>("Quests/WaterTower")!;
        var fade = game.Find("LevelServices/HUD/Fade").Get<FadeController>()!;
        var events = EventManager.Instance;
        game.Run(1.5);
        WalkInto(game, "NoticeboardZone");
        Assert.True(game.RunUntil(() => holder.HasActiveQuest(quest), 0.55));
        game.Player.TeleportTo(game.Find("WaterTowerQuest/TowerApproach"));
        game.Step(2);
        WalkInto(game, "TowerZone");
        Assert.True(game.RunUntil(() => holder.QuestStates["Quest 0"] == "AtTower", 1.1));
        Assert.Equal(0, fade.FadeLevel);

        // Back at the board: the input is taken and the screen darkens; W held meanwhile moves nothing.
        game.Player.TeleportTo(game.Find("PlayerStart"));
        game.Step(2);
        WalkInto(game, "NoticeboardZone");
        Assert.True(game.RunUntil(() => events.IsInputFreezed, 0.55));
        game.Hold(Key.W);
        var standing = game.Player.Position;
        game.Run(1.5);
        Assert.InRange(fade.FadeLevel, 0.8f, 1f);
        Assert.True(Vector3.Distance(standing, game.Player.Position) < 0.05f, $"walked to {game.Player.Position} with the input locked");
        Assert.False(game.Player.Object.Get<FPInput>()!.AllowGameplayInput);

        // It lightens again, the input comes back (W still held walks on) and the quest is done.
        Assert.True(game.RunUntil(() => !events.IsInputFreezed, 5));
        Assert.True(fade.FadeLevel < 0.1f, $"still faded to {fade.FadeLevel} when the input came back");
        Assert.True(Vector3.Distance(standing, game.Player.Position) < 0.05f);
        Assert.True(game.RunUntil(() => holder.HasCompletedQuest(quest), 0.2));
        game.Run(1);
        Assert.True(Vector3.Distance(standing, game.Player.Position) > 1f, $"the input came back but W did not walk: {game.Player.Position}");
        game.Release(Key.W).Run(1);
        Assert.Equal(0, fade.FadeLevel, 2);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Information && l.Text == "Water tower reported at the board (StringVariable)");
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_shed_door_swings_open_once_the_Warden_sends_the_player_for_his_toolbox_and_stays_as_left_after_a_reload()
    {
        using var game = TestGame.Load("TestLevel1");
        var door = game.Find("Usables/ShedDoor").Get<Door>()!;
        var leaf = game.Find("Usables/ShedDoor/Leaf").Transform;
        door.Unlock();   // its keypad is another test's
        game.Run(1);
        Assert.False(door.State);
        Assert.Equal(-12f, leaf.Position.X, 0.05f);            // shut across the doorway

        var talk = new WardenTests.Talk(game);
        talk.Start();
        talk.Pick("Got any work for me?");
        game.Run(1);                                            // the world stands still while they talk
        Assert.False(door.State);
        talk.Pick("I'll do it.");
        Assert.True(game.RunUntil(() => door.moveNow, 0.5));    // the level logic plays the door's opening
        Assert.Equal("Opening", game.Find("Usables/ShedDoor").Get<Animator>()!.GetCurrentStateInfo(0).State!.Name);
        Assert.True(game.RunUntil(() => !door.moveNow, 2));
        Assert.True(door.State);
        Assert.True(leaf.Position.X < -12.5f, $"the open leaf stands inside the shed at {leaf.Position}");

        // The door is the player's again: F at the open leaf shuts it.
        var spot = new Vector3(-13.8f, 0.05f, 13.2f);
        game.Player.TeleportTo(spot, MathF.Atan2(leaf.Position.X - spot.X, leaf.Position.Z - spot.Z) * 180 / MathF.PI);
        game.Step(3);
        Assert.Same(door, EventManager.Instance.GetLookItem!());
        game.Press(Key.F).Step(3).Run(1.2);
        Assert.False(door.State);

        // Saved and reloaded: the door stays shut, and the logic does not open it a second time.
        game.SaveAndReload().Step(2);
        door = game.Find("Usables/ShedDoor").Get<Door>()!;
        game.Run(2);
        Assert.False(door.State);
        Assert.False(door.moveNow);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void Past_three_talks_the_idle_Warden_gives_his_other_line()
    {
        using var game = TestGame.Load("TestLevel1");
        var talk = new WardenTests.Talk(game);
        talk.Warden.Dialogue = Assets.Load<DialogueStateMachine>("Dialogues/WardenIdle");
        const string quiet = "The yard's quiet today. And my tools are back where they belong, thanks to you.";
        const string again = "You again? You drop by more often than the rain does. Pull up a crate, then.";
        int Talks() => ((IntegerDatabaseVariable)PlayerQuestsHolder.Instance!.GetDatabase("TestLevel1")!["wardenTalks"]!).Value;
        game.Run(1);
        Assert.Equal(0, Talks());

        for (int i = 1; i <= 4; i++)
        {
            talk.Start();
            Assert.Equal(i, Talks());
            Assert.Contains(i <= 3 ? quiet : again, talk.LogTexts);
            Assert.DoesNotContain(i <= 3 ? again : quiet, talk.LogTexts);
            talk.Pick("See you around.");
            game.Step(2);
            Assert.False(talk.Window.IsVisible);
        }
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_street_lamps_are_lit_from_eight_in_the_evening_to_six_in_the_morning()
    {
        using var game = TestGame.Load("TestLevel1");
        var clock = TimeCounter.Instance!;   // the scene's day cycle
        var lamps = game.Find("LevelSteps/StreetLamps").Transform;
        bool Lit(bool on) => Enumerable.Range(0, lamps.ChildCount).All(i => lamps.GetChild(i).Object.ActiveSelf == on);
        Assert.Equal(7, lamps.ChildCount);
        game.Run(1);
        Assert.True(Lit(false));                                // a new game starts at half past nine in the morning

        clock.NormalizedTimeOfDay = 20.5 / 24;
        game.Step(2);
        Assert.True(Lit(true));
        clock.NormalizedTimeOfDay = 5.5 / 24;
        game.Step(2);
        Assert.True(Lit(true));
        clock.NormalizedTimeOfDay = 6.5 / 24;
        game.Step(2);
        Assert.True(Lit(false));
        Assert.Empty(TestGame.Errors());
    }
}
