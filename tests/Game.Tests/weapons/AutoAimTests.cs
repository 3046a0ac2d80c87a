/*
 * Checks how AimHelper picks a hostile stand, hands it to the weapon spring and, with the setting
 * on, turns the camera towards it. The targeting tests place stands relative to the current view,
 * then either run the game until the periodic search has chosen or call Search for an immediate
 * answer. Since placement uses the camera's position at that moment, a step that moves the camera
 * calls for placing again. The last test leaves the stands alone and follows the notices raised as
 * the pistol enters and leaves its aim state.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.weapons;

/// Aim assist at the range: the two hostile stands, the player at the bench looking down the range.
public class AutoAimTests
{
    /// <summary>
    /// The field initializer creates Range before the constructor body runs, so the level is loaded
    /// when the stands are looked up. South is sent away at once, which leaves North as the only
    /// one of the two in reach until a test brings South back.
    /// </summary>
    sealed class Stage : IDisposable
    {
        public readonly ArmedPlayer Range = new();
        public readonly AimHelper Aim;
        public readonly WeaponSpring Spring;
        public readonly Drelmak.TargetScript North, South;
        static readonly Vector3 HeadOffset = new(0, 1.72f, 0);

        public Stage()
        {
            Aim = Range.Game.Player.Object.Object.GetInChildren<AimHelper>()!;
            Spring = Aim.spring!;
            North = Range.Game.Find("AimStands/StandNorth").Get<Drelmak.TargetScript>()!;
            South = Range.Game.Find("AimStands/StandSouth").Get<Drelmak.TargetScript>()!;
            Away(South);
        }

        public Transform View => Aim.fpCamera!.Transform;

        /// Stands the stand so that its head is that far off the view (turned to the left), at that distance.
        public void Place(Drelmak.TargetScript stand, float degrees, float distance = 10)
        {
            // Negative degrees about the view's own up axis turn to the left. The stand's origin
            // is put 1.72 m below the computed point, so that its head and not its feet lies on
            // the line.
            var dir = Vector3.Transform(View.Forward, Rotations.AngleAxis(-degrees, View.Transform.Up));
            stand.Transform.Position = View.Position + dir * distance - HeadOffset;
        }

        public static void Away(Drelmak.TargetScript stand) => stand.Transform.Position = new Vector3(200, 0, 200);

        public float AngleToHead(Drelmak.TargetScript stand)
        {
            var to = Vector3.Normalize(stand.targetObjectTransform!.Position - View.Position);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN; the clamp makes that 0°.
            return MathF.Acos(Math.Clamp(Vector3.Dot(View.Forward, to), -1, 1)) * 180 / MathF.PI;
        }

        public void Dispose() => Range.Dispose();
    }

    [Fact]
    public void With_the_setting_off_the_view_stays_but_the_spring_gets_the_choice_each_second_and_none_in_reach_clears_it()
    {
        using var stage = new Stage();
        Assert.False(stage.Aim.autoAimTurnedOn);
        stage.Place(stage.North, 12);
        var yaw = stage.Range.Game.Player.Camera.Yaw;
        // The search runs once a second, so 1.2 s covers a full interval with a margin.
        Assert.True(stage.Range.Game.RunUntil(() => stage.Spring.Target == stage.North, 1.2), "the spring never got the stand");
        stage.Range.Game.Run(1.5);
        Assert.Equal(yaw, stage.Range.Game.Player.Camera.Yaw);

        // The angle stays at 12° and only the distance grows, so reach alone decides that the
        // target is cleared.
        stage.Place(stage.North, 12, distance: 36);
        Assert.True(stage.Range.Game.RunUntil(() => stage.Spring.Target == null, 1.2), "a stand out of reach stayed chosen");
    }

    /// <summary>
    /// 30° still counts as inside the cone and 31° does not. At 10° the stand would be chosen but
    /// for the wall, so that row tests sight alone.
    /// </summary>
    [Theory]
    [InlineData(30f, false, true)]
    [InlineData(31f, false, false)]
    [InlineData(10f, true, false)]    // a crate wall between
    public void Only_a_stand_within_the_cone_and_in_sight_is_chosen(float degrees, bool wall, bool chosen)
    {
        using var stage = new Stage();
        stage.Place(stage.North, degrees);
        if (wall)
        {
            var block = new SceneObject("Wall", stage.Range.Game.Scene);
            block.Transform.Position = Vector3.Lerp(stage.View.Position, stage.North.targetObjectTransform!.Position, 0.5f);
            block.Add<BoxCollider>().Size = new Vector3(2, 3, 2);
        }
        stage.Range.Game.Step();
        stage.Place(stage.North, degrees);   // again, from where the view stands after the step
        // Confirms the placement to two decimals, because at the edge of the cone a small drift
        // would decide the outcome.
        Assert.Equal(degrees, stage.AngleToHead(stage.North), 2);
        stage.Aim.Search();
        Assert.Equal(chosen ? stage.North : null, stage.Aim.currentTarget);
        Assert.Equal(stage.Aim.currentTarget, stage.Spring.Target);
    }

    [Fact]
    public void Equal_scores_go_to_the_later_candidate()
    {
        using var stage = new Stage();
        stage.Place(stage.North, 8);
        // On one shared spot both stands have the same angle and distance, which leaves only their
        // order to decide.
        stage.South.Transform.Position = stage.North.Transform.Position;
        stage.Range.Game.Step();
        stage.Aim.Search();
        // Filtering keeps the order of the helper's own list, so stands[1] is the later candidate,
        // whichever stand that is.
        var stands = stage.Aim.targets.Where(t => t.targetScript == stage.North || t.targetScript == stage.South).ToList();
        Assert.Equal(2, stands.Count);
        Assert.Equal(stage.Aim.Score(stands[0]), stage.Aim.Score(stands[1]));
        Assert.Same(stands[1].targetScript, stage.Aim.currentTarget);
    }

    [Fact]
    public void With_the_setting_on_the_view_closes_on_the_stand()
    {
        using var stage = new Stage();
        var setting = SettingsController.Instance.GetSetting(WeaponSpring.AimSetting, false)!;
        setting.Value = true;
        // The settings outlive the test's game: left on, later tests' views would turn to the range's stands.
        try { TurnsOnTheStand(stage); }
        finally { setting.Value = false; }
    }

    static void TurnsOnTheStand(Stage stage)
    {
        Assert.True(stage.Aim.autoAimTurnedOn);
        stage.Place(stage.North, 20);
        var before = stage.AngleToHead(stage.North);
        Assert.True(stage.Range.Game.RunUntil(() => stage.Aim.currentTarget == stage.North, 1.2));
        stage.Range.Game.Run(3);
        var after = stage.AngleToHead(stage.North);
        // From 20° the view has to come below 12° within the three seconds; it need not reach the
        // head exactly.
        Assert.True(after < before * 0.6f, $"the view turned from {before}° only to {after}°");

        EngineObject.Destroy(stage.North.Object);   // a destroyed choice stops the turning at once
        stage.Range.Game.Step();
        // Read after the step in which the loss is noticed; from here on the yaw must hold to
        // three decimals.
        var yaw = stage.Range.Game.Player.Camera.Yaw;
        stage.Range.Game.Run(0.3);
        Assert.Equal(yaw, stage.Range.Game.Player.Camera.Yaw, 3);
    }

    [Fact]
    public void The_aim_state_of_the_pistol_allows_following_the_target_and_leaving_it_forbids()
    {
        using var stage = new Stage();
        var notices = new List<bool>();
        EventManager.Instance.OnAimStateChanged += notices.Add;
        stage.Range.Equip("Pistol");
        stage.Range.UntilReady();
        // Drawing the pistol ends in the idle state, which raises a notice of its own. Clearing
        // keeps it out of the checks below.
        notices.Clear();
        stage.Range.Holder.Zoom(true);
        Assert.True(stage.Range.Game.RunUntil(() => ArmedPlayer.State(stage.Range.Holder.UsedWeapon!) == "Zoomed", 2));
        stage.Range.Game.Step();
        Assert.True(notices.Last());
        notices.Clear();
        stage.Range.Holder.Zoom(false);
        Assert.True(stage.Range.Game.RunUntil(() => ArmedPlayer.State(stage.Range.Holder.UsedWeapon!) == "Idle", 2));
        Assert.Equal(new[] { false, true }, notices);   // leaving the aim state forbids; the idle state allows again
    }
}
