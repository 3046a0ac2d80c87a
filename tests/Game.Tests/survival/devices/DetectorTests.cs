/*
 * Tests three layers of the detector device: ZoneDetector sums the zones it has been told about,
 * DetectorController turns the strongest reading into sound and marker, and DetectorText turns one
 * type's reading into a label. Most checks build these parts by hand and call TriggerEntered
 * directly, with zones from Zone, so that the readings don't depend on physics. The last test
 * wears the catalogue's detector and lets the player's movement trigger it. Levels, volume and
 * text are refreshed by frames, so a Step or Run stands between a change and its check.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.survival.devices;

/// Zone detectors and the detector device: readings, the choice of the strongest, the marker on the view ray,
/// the tick volume and the screen text; and the radiation detector worn on TestLevel1's radiation mound.
public class DetectorTests
{
    /// <summary>
    /// Makes a trigger sphere with one DamageZone for each power given, in that order, which is how
    /// a test puts several zones on one collider. The collider is returned because TriggerEntered
    /// takes it and because destroying its object is how tests remove a zone.
    /// </summary>
    static Collider Zone(TestGame game, Vector3 at, float radius, DamageInfo.DamageType type, params float[] powers)
    {
        var o = new SceneObject("Zone", game.Scene) { Layer = 2 };
        o.Transform.Position = at;
        var sphere = o.Add<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        foreach (var p in powers)
        {
            var zone = o.Add<DamageZone>();
            zone.power = p;
            zone.damageType = type;
        }
        return sphere;
    }

    /// <summary>
    /// The detector becomes a child of the device object, the place where the controller's test and
    /// the text's test expect their detectors to be found.
    /// </summary>
    static ZoneDetector Detector(SceneObject parent, DamageInfo.DamageType type, float threshold = 0)
    {
        var o = new SceneObject(type.ToString(), parent.Scene!);
        o.Transform.SetParent(parent.Transform);
        var d = o.Add<ZoneDetector>();
        d.searchingType = type;
        d.threshold = threshold;
        return d;
    }

    /// <summary>
    /// With zones of 3 and 5, a threshold of 4 leaves out the 3 and reads 5, while a threshold of 0
    /// reads 3 + 5 = 8. The chemical 9 counts in neither case.
    /// </summary>
    [Theory]
    [InlineData(4f, 5f)]
    [InlineData(0f, 8f)]
    public void A_reading_adds_the_first_zone_of_its_type_on_each_collider_from_the_threshold_up(float threshold, float reading)
    {
        using var game = TestGame.Load("TestLevel1");
        // Far from the device, so the colliders arrive by the calls below only; the reading is the
        // full power all the same, with no loss over distance.
        var far = new Vector3(200, 50, 200);
        var device = new SceneObject("Device", game.Scene);
        var radiation = Detector(device, DamageInfo.DamageType.Radiation, threshold);
        var heard = new List<float>();
        radiation.OnLevelChanged.AddListener(heard.Add);
        game.Step();
        radiation.TriggerEntered(Zone(game, far, 1, DamageInfo.DamageType.Radiation, 3));
        radiation.TriggerEntered(Zone(game, far, 1, DamageInfo.DamageType.Radiation, 5, 7));   // the 7 is the second zone: ignored
        var chemical = Zone(game, far, 1, DamageInfo.DamageType.Chemical, 9);
        radiation.TriggerEntered(chemical);
        // Entering twice must not count twice: two radiation colliders and one chemical make 3.
        // The chemical collider is held in the list although it adds nothing to the reading.
        radiation.TriggerEntered(chemical);
        Assert.Equal(3, radiation.CollidersCount);
        game.Step();
        Assert.Equal(reading, radiation.Level);
        Assert.Equal(reading, heard[^1]);

        // Two ways out of the list: a destroyed collider drops out without an exit call, the other
        // one leaves through TriggerExited. Of three, one remains.
        EngineObject.DestroyNow(chemical.Object);
        radiation.TriggerExited(radiation.GetCollider(0));
        game.Step();
        Assert.Equal(1, radiation.CollidersCount);
        Assert.Equal(5, radiation.Level);                    // the 3 went, the 5 stays (or the other way: both at least 4)
    }

    [Fact]
    public void The_strongest_detector_ticks_and_places_the_marker_on_its_nearest_zone_in_view_until_the_player_dies()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(2);
        var camera = game.Player.Camera.Transform;
        var device = new SceneObject("Device", game.Scene);
        var marker = new SceneObject("Marker", game.Scene);
        // The renderer is needed because the controller writes refraction and tint into its
        // material, which the end of the test reads.
        marker.Add<MeshRenderer>();
        var controller = device.Add<DetectorController>();
        controller.marker = marker;
        controller.source = device.Add<SoundSource>();
        var chemical = Detector(device, DamageInfo.DamageType.Chemical);
        var radiation = Detector(device, DamageInfo.DamageType.Radiation);
        game.Step();
        Assert.Equal(10, controller.DisabledPosition);     // the later last key of the distortion and opacity curves

        var ahead = camera.Position + camera.Forward * 1.5f;
        var near = Zone(game, ahead, 0.5f, DamageInfo.DamageType.Chemical, 2);                 // its surface 1 m ahead
        // Its power of 0 leaves the chemical level at 2, and it lies behind the camera, so it must
        // not draw the marker backwards.
        var behind = Zone(game, camera.Position - camera.Forward * 3, 0.5f, DamageInfo.DamageType.Chemical, 0);
        // Nearer than the chemical zone, with its surface 0.5 m ahead, but weaker at 0.7 against
        // 2: the strongest detector has to win, not the nearest zone.
        var radiationAhead = Zone(game, camera.Position + camera.Forward * 0.7f, 0.2f, DamageInfo.DamageType.Radiation, 0.7f);
        game.Step();
        chemical.TriggerEntered(near);
        chemical.TriggerEntered(behind);
        radiation.TriggerEntered(radiationAhead);
        game.Step(2);                                         // the device may read the detectors before they refresh
        Assert.Equal(2, chemical.Level);
        Assert.Equal(1, controller.source!.Volume);         // 2 clamped to 1
        var placed = marker.Transform.Position - camera.Position;
        Assert.Equal(2, placed.Length(), 2);                  // a hit at 1 m: the marker at the nearest 2 m
        Assert.True(Vector3.Dot(Vector3.Normalize(placed), camera.Forward) > 0.999f);
        // The pitch goes by the hit distance of 1 m and not by the marker's 2 m. A value for 0.5 m
        // would mean that the radiation zone had been followed.
        Assert.Equal(controller.pitchOverDistance.Evaluate(1), controller.source.Pitch, 3);
        Assert.True(controller.TargetDistance < 10);

        // Death silences the device but does not empty the detectors: after the rebirth the level
        // is still 2 and the volume returns without a new TriggerEntered.
        EventManager.Instance.PlayerDie(game.Player.Object);
        game.Step();
        Assert.Equal(0, controller.source.Volume);
        EventManager.Instance.SendOnReborn();
        game.Step();
        Assert.False(controller.Mute);
        Assert.Equal(2, chemical.Level);
        Assert.Equal(1, controller.source.Volume);

        foreach (var c in new[] { near, behind, radiationAhead }) EngineObject.DestroyNow(c.Object);
        game.Step();
        Assert.Equal(0, controller.source.Volume);
        // The sound stops within a frame, but the target distance needs time to drift to 10, where
        // refraction and opacity have reached 0 and the marker can't be seen.
        game.Run(3);
        Assert.Equal(10, controller.TargetDistance, 1);       // drifted back where the curves end
        var material = marker.Get<MeshRenderer>()!.Material;
        Assert.Equal(0, material.GetFloat("_Refraction"), 2);
        Assert.Equal(0, material.GetColor("_TintColor").A, 2);
    }

    [Fact]
    public void The_screen_text_follows_its_type_with_jitter_and_never_shows_below_zero()
    {
        using var game = TestGame.Load("TestLevel1");
        var holder = new SceneObject("Slot", game.Scene).Add<SpecialItemHolder>();
        var device = new SceneObject("Device", game.Scene);
        var radiation = Detector(device, DamageInfo.DamageType.Radiation);
        var chemical = Detector(device, DamageInfo.DamageType.Chemical);
        var screen = new SceneObject("Text", game.Scene);
        screen.Transform.SetParent(device.Transform);
        var label = screen.Add<Label>();
        var text = screen.Add<DetectorText>();
        // A fixed seed makes the jitter the same on every run, so the test can't fail by chance.
        text.random = new Random(7);
        // The device must be in CurrentItem before OnItemCreated, since the holder is all that the
        // text is handed.
        holder.CurrentItem = device;
        text.OnItemCreated(holder);

        int draws = 0, frames = 600;
        float lastShown = 0;
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            float shown = float.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(shown >= 0);
            // Without a zone the true reading is 0, where jitter could push the text below zero.
            // Counting the changes proves that there was jitter at all; otherwise the check for
            // shown >= 0 would pass on a text that never moves.
            if (text.DisplayValue != lastShown) draws++;
            lastShown = text.DisplayValue;
        }
        Assert.True(draws > 0);

        var far = new Vector3(200, 50, 200);
        radiation.TriggerEntered(Zone(game, far, 1, DamageInfo.DamageType.Radiation, 50));
        chemical.TriggerEntered(Zone(game, far, 1, DamageInfo.DamageType.Chemical, 900));   // another type is not followed
        // Two seconds let the text climb from about 0 to the radiation level of 50, give or take
        // the jitter. Following the chemical 900 would land far outside 40 to 60.
        game.Run(2);
        Assert.InRange(text.DisplayValue, 40, 60);
        Assert.Matches(@"^\d+\.\d$", label.Text);
    }

    [Fact]
    public void The_worn_radiation_detector_reads_the_mound_zone_through_its_moving_trigger()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(2);
        var holder = new SceneObject("Slot", game.Scene).Add<SpecialItemHolder>();
        var icon = new SceneObject("Icon", game.Scene).Add<IconItem>();
        icon.Item = Inventory.AllItems.First(i => i is SpecialItem && i.PickUpPath!.EndsWith("RadiationDetector.object")).Copy();
        holder.WearItem(icon);
        var detector = holder.CurrentItem!.GetInChildren<ZoneDetector>()!;
        Assert.Equal(0.5f, detector.threshold);               // the item's "radiation" feature
        // A baseline at the starting place: the reading must be 0 here, or the one in the zone
        // would prove nothing.
        game.Run(0.3);
        Assert.Equal(0, detector.Level);

        game.Player.TeleportTo(new Vector3(43, 2f, 52));     // in the zone east of the water tower
        game.Run(0.5);
        Assert.True(detector.Level > 0);
        var reading = EngineObject.FindFirst<DetectorText>()!;   // its screen lives beside the HUD
        reading.fluctuation = 0;   // a jitter of up to 2.5 a frame can hold a weak zone's reading at 0 for a while
        game.Run(1);
        // With the jitter off, the text has to come within 10% of the level in a second and not
        // overshoot it.
        Assert.InRange(reading.DisplayValue, 0.9f * detector.Level, detector.Level + 0.01f);

        game.Player.TeleportTo(new Vector3(40, 0.7f, 35));
        game.Run(0.5);
        Assert.Equal(0, detector.Level);
    }
}
