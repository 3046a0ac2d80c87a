/*
 * Drives the water-tower ladder of TestLevel1 mostly through key presses and checks mounting,
 * climbing, both ways of leaving it, its refusals and its sounds. Each test loads a fresh game and
 * fetches the ladder with Ladder; the climbing tests teleport the player to its foot or top and
 * step some frames so that the ladder is being looked at before F is pressed. Mounting takes time,
 * so tests wait on the ladder's IsClimbing, while the end of a climb is read from Bus.Climb on the
 * player's side. The refusal test also calls OnUse directly, and the sound test calls PlaySound
 * without climbing at all.
 */
using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Input;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.player;

/// The ladder up the water tower on the first location, climbed through the input layer.
public class LadderTests
{
    const float Walkway = 9.443f;            // the walkway's top round the tank
    const float FeetAboveGround = 0.08f;     // the character controller's skin

    static Climb Ladder(TestGame game) => game.Find("WaterTowerLadder/Ladder").Get<Climb>()!;

    static bool Climbing(TestGame game) => Ladder(game).IsClimbing;

    [Fact]
    public void From_the_ground_F_mounts_W_climbs_and_the_top_puts_the_player_on_the_walkway()
    {
        using var game = TestGame.Load("TestLevel1");
        var ladder = Ladder(game);
        var player = game.Player.TeleportTo(game.Find("WaterTowerLadder/LadderFoot"));
        var impacts = new List<float>();
        game.Step(20);
        Assert.Same(ladder, EventManager.Instance.GetLookItem!());
        Assert.Equal("Ladder", game.Find("LevelServices/HUD/LookButton/Name").Get<Label>()!.Text);
        // This is the limit off the ladder. While mounted it narrows to 45 degrees either side of
        // the current yaw, and the same wide limit must be back after the dismount.
        Assert.Equal(new Vector2(-360, 360), player.Camera.RotationYawLimit);

        game.Press(Key.F);
        Assert.True(game.RunUntil(() => ladder.IsClimbing, 2), "never got onto the ladder");
        game.Step(2);
        Assert.True(player.Bus.Climb.Active);
        // Lined up one unit out in front of the ladder, facing it, feet off the ground.
        Assert.Equal(30f, player.Position.X, 0.05f);
        Assert.Equal(48.6f - 1f, player.Position.Z, 0.05f);
        Assert.Equal(0f, zu_Controller.DeltaAngle(0, player.Camera.Yaw), 1f);
        Assert.Equal(new Vector2(player.Camera.Yaw - 45, player.Camera.Yaw + 45), player.Camera.RotationYawLimit);
        // No climbing clip may have played yet, two steps after mounting with W still up, so the
        // mount sound is the last one.
        Assert.Same(ladder.climbingSounds.MountSounds[0], ladder.LastPlayedSound);

        // Subscribed only once the player hangs on the ladder, so a landing after the teleport
        // cannot enter the list; what it collects belongs to the climb and the dismount.
        player.Bus.FallImpact.Send += impacts.Add;
        float start = player.Position.Y;
        game.Hold(Key.W).Run(1);
        Assert.True(player.Position.Y > start + 2, $"climbed only to {player.Position}");
        Assert.Contains(ladder.LastPlayedSound, ladder.climbingSounds.Sounds);
        // W stays down during this wait and no dismount key is sent: reaching the top must end the
        // climb by itself.
        Assert.True(game.RunUntil(() => !player.Bus.Climb.Active, 6), $"still on the ladder at {player.Position}");
        // The push off the ladder needs time to carry the player inwards and let the feet settle,
        // so the ground checks wait 1.5 seconds.
        game.Release(Key.W).Run(1.5);

        Assert.Same(game.Find("WaterTowerLadder/Walkway").Transform, player.Motor.GroundTransform);
        // The feet should rest at 9.443 + 0.08 = 9.523.
        Assert.Equal(Walkway + FeetAboveGround, player.Position.Y, 0.02f);
        Assert.True(player.Position.Z > 48.7f + 0.45f, $"the push left the player at the edge: {player.Position}");
        // The walkway is reached without a fall worth the name (under 15 cm).
        Assert.All(impacts, i => Assert.True(i < 0.15f * zu_Controller.FALL_IMPACT_MULTIPLIER, $"fall impact {i}"));
        Assert.Equal(new Vector2(-360, 360), player.Camera.RotationYawLimit);
        Assert.Same(ladder.climbingSounds.DismountSounds[0], ladder.LastPlayedSound);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void From_the_walkway_F_mounts_facing_out_and_S_climbs_down_to_the_ground()
    {
        using var game = TestGame.Load("TestLevel1");
        var ladder = Ladder(game);
        var player = game.Player.TeleportTo(game.Find("WaterTowerLadder/LadderTop"));
        game.Step(5);
        // The vector is pitch, then yaw. Yaw 180 faces away from the ladder's 0, so the mount has
        // to turn the player through half a circle, which the yaw check below relies on.
        player.Camera.SetRotation(new Vector2(67, 180));   // looking down over the edge at the ladder's head
        game.Step(3);
        Assert.Same(ladder, EventManager.Instance.GetLookItem!());

        game.Press(Key.F);
        Assert.True(game.RunUntil(() => ladder.IsClimbing, 2), "never got onto the ladder");
        // The line-up alone must already have lowered the player below 9.443 - 1.5 = 7.943,
        // because S has not been pressed yet.
        Assert.True(player.Position.Y < Walkway - 1.5f, $"the line-up stayed up at {player.Position}");
        Assert.Equal(0f, zu_Controller.DeltaAngle(0, player.Camera.Yaw), 1f);   // turned round to face the ladder

        game.Hold(Key.S);
        Assert.True(game.RunUntil(() => !player.Bus.Climb.Active, 8), $"still on the ladder at {player.Position}");
        game.Release(Key.S).Run(0.5);
        Assert.True(player.Motor.Grounded);
        Assert.Same(game.Find("Terrain").Transform, player.Motor.GroundTransform);
        Assert.True(player.Position.Y < 1f, $"not down: {player.Position}");
    }

    [Fact]
    public void Interact_leaves_without_the_push_jump_with_it_and_the_ladder_waits_a_second_before_the_next_climb()
    {
        using var game = TestGame.Load("TestLevel1");
        var ladder = Ladder(game);
        var player = game.Player.TeleportTo(game.Find("WaterTowerLadder/LadderFoot"));
        game.Step(20).Press(Key.F);
        Assert.True(game.RunUntil(() => ladder.IsClimbing, 2));
        // The short climb lifts the player off the ground first. The second mount repeats it
        // exactly, so the two dismount distances start from like conditions and can be compared.
        game.Hold(Key.W).Run(0.3).Release(Key.W).Step(2);

        var before = player.Position;
        game.Press(Key.F).Step(2);
        Assert.False(player.Bus.Climb.Active);
        // Within a second of the dismount the ladder is refused.
        game.Step(10).Press(Key.F).Step(3);
        Assert.False(player.Bus.Climb.Active);
        // This second does two jobs: the player comes to rest before the distance is measured, and
        // the ladder's refusal time runs out so that the next mount can succeed.
        game.Run(1);
        float interactAway = Horizontal(player.Position - before);

        player.TeleportTo(game.Find("WaterTowerLadder/LadderFoot"));
        game.Step(2).Press(Key.F);
        Assert.True(game.RunUntil(() => ladder.IsClimbing, 2), "refused after the wait");
        game.Hold(Key.W).Run(0.3).Release(Key.W).Step(2);

        before = player.Position;
        game.Hold(Key.Space).Step(3).Release(Key.Space);
        Assert.False(player.Bus.Climb.Active);
        game.Run(1);
        float jumpAway = Horizontal(player.Position - before);
        // The mounted player faces +Z towards the ladder, so a smaller Z means away from it.
        Assert.True(player.Position.Z < before.Z, "Space pushed the player towards the ladder");
        Assert.True(jumpAway > interactAway + 1, $"Space pushed the player {jumpAway} m, F {interactAway} m");
    }

    /// <summary>
    /// Leaves out Y, because the drop from the ladder would otherwise count as push: a move of (3,
    /// -2, 4) gives 5.
    /// </summary>
    static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void A_ladder_without_a_side_is_never_offered_and_a_fast_player_is_refused()
    {
        using var game = TestGame.Load("TestLevel1");
        var ladder = Ladder(game);
        var player = game.Player.TeleportTo(game.Find("WaterTowerLadder/LadderFoot"));
        game.Step(20);
        Assert.True(ladder.CanInteract(player.Object));
        // The position is kept and only the yaw goes to 90, so a refusal can come from the facing
        // alone.
        player.TeleportTo(player.Position, 90);                   // beside it, not facing it
        game.Step(2);
        Assert.False(ladder.CanInteract(player.Object));
        player.TeleportTo(player.Position, 0);
        // The player faces the ladder again here, so only the missing side can refuse. Forward is
        // put back below, before the speed check, to keep the two causes apart.
        ladder.permission = Climb.INTERACT_DIRECTION.None;
        game.Step(3);
        Assert.False(ladder.CanInteract(player.Object));
        Assert.Null(EventManager.Instance.GetLookItem!());
        ladder.permission = Climb.INTERACT_DIRECTION.Forward;

        // OnUse is called straight after the velocity is set, with no step between, so it judges
        // exactly this speed. 7.5 must be refused and 6.5 accepted, which puts the limit between
        // them.
        player.Bus.Velocity.Set(new Vector3(0, 0, 7.5f));
        ladder.OnUse(player.Object);
        Assert.False(player.Bus.Climb.Active);
        player.Bus.Velocity.Set(new Vector3(0, 0, 6.5f));
        ladder.OnUse(player.Object);
        Assert.True(player.Bus.Climb.Active);
    }

    [Fact]
    public void Climbing_clips_never_repeat_in_a_row_and_a_single_clip_always_plays()
    {
        using var game = TestGame.Load("TestLevel1");
        var ladder = Ladder(game);
        // A fixed seed makes the sequence of clips the same on each run.
        ladder.Random = new Random(3);
        ladder.climbingSounds.AudioSource = game.Player.Object.AudioSource;
        var clips = ladder.climbingSounds.Sounds;
        Assert.Equal(3, clips.Count);
        // Null differs from any real clip, so the first pass only demands that something was
        // played; from the second pass on, the check compares neighbours.
        SoundClip? last = null;
        var heard = new HashSet<SoundClip>();
        for (int i = 0; i < 60; i++)
        {
            ladder.PlaySound(clips);
            Assert.NotSame(last, ladder.LastPlayedSound);
            last = ladder.LastPlayedSound;
            heard.Add(last!);
            var pitch = ladder.climbingSounds.AudioSource!.Pitch;
            Assert.InRange(pitch, 1f, 1.5f);
        }
        // Avoiding repeats could be met by swapping between two clips, so the set must also show
        // that all three were heard.
        Assert.Equal(3, heard.Count);

        // With one entry, leaving out the last clip played would leave nothing to choose, so the
        // no-repeat rule has to give way and the clip plays three times running.
        var one = new List<SoundClip?> { clips[1] };
        for (int i = 0; i < 3; i++)
        {
            ladder.PlaySound(one);
            Assert.Same(clips[1], ladder.LastPlayedSound);
        }
        Assert.Equal(1f, ladder.climbingSounds.AudioSource!.Pitch);   // lists other than the climbing clips play at 1
    }
}
