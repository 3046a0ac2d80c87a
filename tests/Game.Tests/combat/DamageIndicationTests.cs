/*
 * Loads a real level, hurts the player through the health component and watches what the HUD
 * shows. Stage looks up the indication zone, its group and its caption once; a test then calls
 * Hurt, lets frames pass and reads the group's alpha, the caption and the zone's list of damages.
 * Alpha decides whether a caption counts as shown. Captions change in turns of one second, so the
 * waits are a little longer than whole turns.
 */
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.combat;

/// The HUD's damage indication on the first location: what hurts the player, one kind a second.
public class DamageIndicationTests
{
    sealed class Stage : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the level is already loaded when
        /// the lookups below need it.
        /// </summary>
        public readonly TestGame Game = TestGame.Load("TestLevel1");
        public readonly DamageIndicationZone Zone;
        public readonly FPPlayerDamageHandler Health;
        public readonly CanvasGroup Group;
        public readonly Label Caption;

        public Stage()
        {
            Zone = Game.Find("LevelServices/HUD/DamageIndication").Get<DamageIndicationZone>()!;
            Health = (FPPlayerDamageHandler)Game.Player.Object.DamageHandler!;
            Group = Zone.Get<CanvasGroup>()!;
            Caption = Game.Find("LevelServices/HUD/DamageIndication/Caption").Get<Label>()!;
            Game.Step(2);
        }

        /// <summary>
        /// Half a point a hit, small enough for a test to hurt the player repeatedly without
        /// killing him.
        /// </summary>
        public void Hurt(DamageInfo.DamageType type) => Health.Damage(new DamageInfo(0.5f, null, type));

        /// The captions shown over that many seconds, one entry per change (an empty one while hidden).
        public List<string> Shown(double seconds)
        {
            var seen = new List<string>();
            // Taken at 60 frames a second: 1.5 seconds are 90 steps, 3.05 seconds 183.
            for (int i = 0; i < seconds * 60; i++)
            {
                Game.Step();
                var now = Group.alpha > 0 ? Caption.Text : "";
                if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            }
            return seen;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Undescribed_damage_never_shows_and_three_kinds_take_turns_each_second()
    {
        using var stage = new Stage();
        stage.Hurt(DamageInfo.DamageType.Psycho);
        // A single empty entry means that the caption stayed hidden for the whole time, which is
        // longer than one turn.
        Assert.Equal(new[] { "" }, stage.Shown(1.5));
        Assert.Empty(stage.Zone.damages);

        stage.Hurt(DamageInfo.DamageType.Radiation);
        stage.Hurt(DamageInfo.DamageType.Heat);
        stage.Hurt(DamageInfo.DamageType.Fall);
        stage.Hurt(DamageInfo.DamageType.Heat);   // a listed kind keeps its place
        // The filter drops the blank time before the first caption. Had the second Heat moved its
        // kind to the end, Fall would come before Burning.
        var shown = stage.Shown(3.05).Where(s => s != "").ToList();
        Assert.Equal(new[] { "Radiation", "Burning", "Fall" }, shown);
    }

    [Fact]
    public void An_entry_is_dropped_after_its_last_showing_and_a_refreshed_one_stays()
    {
        using var stage = new Stage();
        stage.Hurt(DamageInfo.DamageType.Bullet);
        stage.Game.Run(2.5);
        Assert.Equal((1f, "Gunshot"), (stage.Group.alpha, stage.Caption.Text));
        Assert.True(stage.Game.RunUntil(() => stage.Zone.damages.Count == 0, 2), "the entry never expired");
        Assert.Equal(1f, stage.Group.alpha);   // shown a last time, hidden at the next step
        stage.Game.Run(1.05);
        Assert.Equal(0f, stage.Group.alpha);

        // Five seconds are longer than the 4.5 at most that the unrefreshed entry above was given
        // to expire, so only the repeated hits can keep this one alive.
        for (int i = 0; i < 5; i++)
        {
            stage.Hurt(DamageInfo.DamageType.Fall);
            stage.Game.Run(1);
            Assert.Equal(1f, stage.Group.alpha);
        }
        Assert.Single(stage.Zone.damages);
    }

    [Fact]
    public void Death_clears_the_list_and_a_damage_after_rebirth_starts_afresh()
    {
        using var stage = new Stage();
        stage.Hurt(DamageInfo.DamageType.Chemical);
        stage.Game.Run(1.1);
        Assert.Equal(1f, stage.Group.alpha);
        // No step follows before the checks, so death itself must empty the list and hide the
        // group.
        stage.Health.Damage(new DamageInfo(500, null, DamageInfo.DamageType.Unknown));
        Assert.True(stage.Game.Player.Bus.Dead.Active);
        Assert.Empty(stage.Zone.damages);
        Assert.Equal(0f, stage.Group.alpha);

        stage.Health.NewSpawn();
        // The language is static and outlives this stage; without the finally block later tests
        // would read Russian captions.
        LocalizationManager.CurrentLanguage = Language.Russian;
        try
        {
            stage.Hurt(DamageInfo.DamageType.Explosion);
            stage.Game.Run(1.1);
            Assert.Equal(("Взрыв", 1), (stage.Caption.Text, stage.Zone.damages.Count));
        }
        finally { LocalizationManager.CurrentLanguage = Language.English; }
    }

    [Fact]
    public void Stepping_off_the_warehouse_roof_shows_the_fall()
    {
        using var stage = new Stage();
        var player = stage.Game.Player.TeleportTo(stage.Game.Find("RoofEdge"));
        stage.Game.Step(2).Hold(Key.W);
        // The player is grounded on the roof as well, so the height is needed to tell that he has
        // landed below.
        Assert.True(stage.Game.RunUntil(() => player.Motor.Grounded && player.Position.Y < 0.2f, 4));
        stage.Game.Release(Key.W);
        Assert.True(stage.Game.RunUntil(() => stage.Group.alpha == 1 && stage.Caption.Text == "Fall", 1.1), "the fall was not shown");
    }
}
