/*
 * Checks the player's radiation in a fresh TestLevel1 for each test, which Level() loads and the
 * test disposes. Some tests write the dose straight into accumulatedRadiation and read the result.
 * Others move the player with Walk and let the level's own triggers count him. The noise picture
 * is a separate RadiationEffect found in the scene, so its alpha and texture are compared with the
 * meter's trigger count. Frames have to run between a change and its check wherever the icon, the
 * triggers or the sound are involved.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.survival;

/// The radiation dose, the field and zone east of the water tower on TestLevel1, the Geiger clicks and the
/// HUD's noise.
public class RadiationTests
{
    // East of the water tower, on its mound: the field is a 6 m sphere at (40, 1.9, 52), the zone a 2.5 m sphere 3 m further east.
    static readonly Vector3 InFieldOnly = new(35.5f, 2.1f, 52);
    /// <summary>
    /// The zone's centre, 3 m from the field's centre and so inside its 6 m radius too: a player
    /// here is counted twice. InFieldOnly is 4.5 m from the field's centre but 7.5 m from the
    /// zone's, so it counts once.
    /// </summary>
    static readonly Vector3 InZone = new(43, 2f, 52);
    /// <summary>
    /// 17 m from the field's centre along z, out of reach of both spheres.
    /// </summary>
    static readonly Vector3 Outside = new(40, 0.7f, 35);

    /// <summary>
    /// The caller owns the returned game and must dispose it, which the tests do with a using on
    /// the first element.
    /// </summary>
    static (TestGame game, RadiationHandler meter) Level()
    {
        var game = TestGame.Load("TestLevel1");
        var meter = game.Player.Object.RadiationHandler!;
        Assert.NotNull(meter);
        return (game, meter);
    }

    /// <summary>
    /// The frames after the teleport let the triggers notice the new place; a check straight after
    /// TeleportTo could still see the old count.
    /// </summary>
    static TestGame Walk(TestGame game, Vector3 to, double seconds = 0.3)
    {
        game.Player.TeleportTo(to);
        return game.Run(seconds);
    }

    [Fact]
    public void Doses_go_up_and_down_by_their_rules()
    {
        var (game, meter) = Level();
        using var _ = game;
        meter.Irradiate(10);
        Assert.Equal(6.5f, meter.AccumulatedRadiation, 4);   // the difficulty factor 0.65
        // The factor applies to negative values as well: 6.5 - 2 × 0.65 = 5.2.
        meter.Irradiate(-2);
        Assert.Equal(5.2f, meter.AccumulatedRadiation, 4);   // a negative value lowers the dose

        var antirad = (AntiradinItem)Inventory.AllItems.First(i => i is AntiradinItem).Copy();
        antirad.AntiRadiation = 9.5f;
        var icon = new SceneObject("Icon", game.Scene).Add<IconItem>();
        icon.Item = antirad;
        // Writing the field sets the dose as it is, without the 0.65 factor that Irradiate
        // applies.
        meter.accumulatedRadiation = 10;
        EventManager.Instance.UseItem(icon);
        Assert.Equal(0.5f, meter.AccumulatedRadiation, 4);   // below 0.5 goes, 0.5 stays
        meter.accumulatedRadiation = 10;
        // The same 10 - 9.5 as through the item, but with the other outcome at the limit: the item
        // leaves exactly 0.5, Deradiate clears it.
        meter.Deradiate(9.5f);
        Assert.Equal(0, meter.AccumulatedRadiation);         // 0.5 or less goes
        meter.Deradiate(-5);
        Assert.Equal(0, meter.AccumulatedRadiation);         // a dose of 0 is not touched

        // The icon is refreshed by a frame, hence the Step after each write. It appears at exactly
        // 20, and its colour is read at 20 / 100 = 0.2 of the gradient.
        meter.accumulatedRadiation = 19.99f;
        game.Step();
        Assert.False(meter.Icon.Shown);
        meter.accumulatedRadiation = 20;
        game.Step();
        Assert.True(meter.Icon.Shown);
        Assert.Equal(meter.colorOverDose.Evaluate(0.2f), meter.Icon.Highlight!.color);
        meter.HideSkin(true);
        Assert.False(meter.Icon.Shown);
        meter.accumulatedRadiation = 95;
        // 95 + 50 × 0.65 would be 127.5; the dose stops at 100.
        meter.Irradiate(50);
        Assert.Equal(100, meter.AccumulatedRadiation);
    }

    [Fact]
    public void The_dose_deals_what_it_collected_every_two_seconds_and_nothing_at_a_safe_dose()
    {
        var (game, meter) = Level();
        using var _ = game;
        var times = new List<double>();
        var hits = new List<DamageInfo>();
        // Other damage types are filtered out, and hits and times grow together so that the same
        // index means the same hit.
        game.Player.Object.DamageHandler!.OnDamage.AddListener(h => { if (h.Type == DamageInfo.DamageType.Radiation) { hits.Add(h); times.Add(GameTime.Now); } });
        meter.accumulatedRadiation = 9.9f;   // ratio 0.099: the curve gives nothing
        Assert.True(meter.IsSafeDose);
        game.Run(5);
        Assert.Empty(hits);

        meter.accumulatedRadiation = 55;     // ratio 0.55: 1.5 per second
        Assert.False(meter.IsSafeDose);
        // A little over three periods of two seconds, so that the third hit is in even when the
        // last one falls at the very end.
        game.Run(6.1);
        Assert.Equal(3, hits.Count);
        Assert.Equal(2, times[2] - times[1], 1);
        Assert.All(hits.Skip(1), h => Assert.True(h.Damage > 0));
        Assert.True(hits[0].Source == null);
    }

    [Fact]
    public void The_field_and_the_zone_count_the_player_click_and_show_the_noise_only_in_the_zone()
    {
        var (game, meter) = Level();
        using var _ = game;
        var source = meter.Source!;
        var noise = EngineObject.FindFirst<RadiationEffect>()!;
        Assert.NotNull(noise);
        Assert.Equal(0, noise.Image!.color.A);

        Walk(game, InFieldOnly);
        Assert.Equal(1, meter.RadiationTriggerCount);
        Assert.True(game.RunUntil(() => source.IsPlaying, 0.5), "no Geiger click in the field");
        float dose = meter.AccumulatedRadiation;
        game.Run(3);
        // In 3 s between two and four ticks may fall, depending on where in the second the
        // measuring starts: 1.29 to 2.61 with the margin.
        Assert.InRange(meter.AccumulatedRadiation - dose, 0.65f * 2 - 0.01f, 0.65f * 4 + 0.01f);   // 0.65 a tick, once a second
        Assert.Equal(0, noise.Image!.color.A);                 // a field is no damage zone: no noise

        Walk(game, InZone, 1.5);
        Assert.Equal(2, meter.RadiationTriggerCount);
        Assert.True(noise.Shown);
        Assert.Equal(noise.viisibleAlpha, noise.Image!.color.A, 3);
        var frame = noise.Image!.texture;
        // 0.2 s is longer than two frames of 0.08 s, so the texture must have changed by then.
        game.Run(0.2);
        Assert.NotSame(frame, noise.Image!.texture);           // the frames cycle

        Walk(game, InFieldOnly, 1.5);
        Assert.Equal(1, meter.RadiationTriggerCount);          // one left, the field still counts
        Assert.True(game.RunUntil(() => source.IsPlaying, 0.5));
        Assert.False(noise.Shown);
        Assert.Equal(0, noise.Image!.color.A);

        Walk(game, Outside);
        Assert.Equal(0, meter.RadiationTriggerCount);
        game.Run(0.5);                                         // the clip that plays ends, no new one starts
        Assert.False(source.IsPlaying);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_second_show_runs_one_frame_cycle()
    {
        var (game, _) = Level();
        using var __ = game;
        var noise = EngineObject.FindFirst<RadiationEffect>()!;
        noise.Show();
        noise.Show();
        // Counts texture changes over 60 steps. One cycle gives about 1 / 0.08 = 12; a second
        // cycle started by the second Show would give about twice that and break the upper limit.
        int changes = 0;
        var last = noise.Image!.texture;
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            if (!ReferenceEquals(last, noise.Image!.texture)) { changes++; last = noise.Image!.texture; }
        }
        Assert.InRange(changes, 10, 13);                        // one second at 0.08 s a frame
        noise.Hide();
        game.Run(2);
        Assert.Equal(0, noise.Image!.color.A);
        // The loop left the newest texture in last, so the same reference two seconds after Hide
        // proves that the cycle has stopped, not only that the picture is transparent.
        Assert.Same(last, noise.Image!.texture);
    }

    [Fact]
    public void The_dose_round_trips_and_a_reload_inside_the_field_counts_again()
    {
        var (game, meter) = Level();
        using var _ = game;
        Walk(game, InFieldOnly);
        meter.accumulatedRadiation = 42;
        game.SaveAndReload();
        game.Step(3);
        Assert.Equal(42, meter.AccumulatedRadiation, 0);       // a tick may have come in between
        Assert.Equal(1, meter.RadiationTriggerCount);

        // With its save entry gone, Load must set the dose to 0 and not keep the value the meter
        // held before.
        PlayerSaveManager.RemoveSave(RadiationHandler.SaveKey);
        meter.Load();
        Assert.Equal(0, meter.AccumulatedRadiation);
    }
}
