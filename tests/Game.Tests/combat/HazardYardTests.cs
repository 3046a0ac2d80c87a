/*
 * Drives a loaded level step by step and checks what its hazards do to the player and to the
 * crates. Each test builds its own Yard, which loads the level, starts recording the player's hits
 * and steps twice. The test then places the player or fires a charge, advances the game and reads
 * the recorded hits or the state of the components. StandAt spends three steps itself, so a test
 * that measures from a clean start clears Hits after placing the player. Damage and doses to the
 * player are scaled by a difficulty of 0.65 unless the test raises it to 1.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.SFX;
using Fallow.Game.Turret;
using Fallow.Game.Weaponry;

namespace Fallow.Game.Tests.combat;

/// The hazard yard of the first location, played: its radiation zone, chemical pool and kill field, its two
/// charges with their detonators, and its turret.
public class HazardYardTests
{
    /// <summary>
    /// Disposable so that a test's using statement also ends its game when an assertion throws
    /// halfway through.
    /// </summary>
    sealed class Yard : IDisposable
    {
        public readonly TestGame Game = TestGame.Load("TestLevel1");
        /// <summary>
        /// Holds hits of all kinds in the order they were dealt, turret bullets included, so a test
        /// of one hazard filters it through HitsOf.
        /// </summary>
        public readonly List<DamageInfo> Hits = new();

        public Yard()
        {
            // Listening starts before the first two steps, so hits dealt during them are recorded
            // too. Field initialisers run before this body, so the level is already loaded here.
            Health.OnDamage.AddListener(Hits.Add);
            Game.Step(2);
        }

        public SceneObject Find(string path) => Game.Find("HazardYard/" + path);
        public Vector3 At(string path) => Find(path).Transform.Position;
        public FPPlayerDamageHandler Health => Game.Player.Object.DamageHandler!;
        /// The hits of one kind: the turret fires at whoever it sees.
        public List<DamageInfo> HitsOf(DamageInfo.DamageType type) => Hits.Where(h => h.Type == type).ToList();
        public RadiationHandler Radiation => Game.Player.Object.RadiationHandler!;
        public ZonesEffectController Effects => Game.Player.Object.Object.Get<ZonesEffectController>()!;

        /// Stands the player there, facing along the yaw, and lets the physics see it.
        public Yard StandAt(Vector3 place, float yaw = 0)
        {
            // The player is put 5 cm above the marked place, so distances measured from a zone's
            // centre are slightly more than zero.
            Game.Player.TeleportTo(place + new Vector3(0, 0.05f, 0), yaw);
            Game.Step(3);
            return this;
        }

        public Yard StandAt(string path, float yaw = 0) => StandAt(At(path), yaw);

        /// The difficulty at 1, so damage and doses are taken as dealt.
        public Yard AtFullDifficulty()
        {
            // Called on a fresh Yard before StandAt, so that the first pass of a zone is already
            // dealt at 1 instead of 0.65.
            SettingsController.Instance.GetSetting("difficulty", 0.65f)!.Value = 1;
            return this;
        }

        public void Dispose() => Game.Dispose();
    }

    // ---- zones and fields

    [Fact]
    public void At_a_radiation_zones_centre_the_player_takes_one_a_second_is_irradiated_and_stands_in_one_field()
    {
        using var yard = new Yard().AtFullDifficulty();
        var zone = yard.Find("RadiationZone").Get<DamageZone>()!;
        yard.StandAt("RadiationZone");
        Assert.Equal(1, yard.Radiation.RadiationTriggerCount);
        Assert.Equal(new[] { zone }, yard.Effects.radiationZones);   // told by the zone's effect volume
        // Cleared after the placement, so that the three hits counted below belong to the three
        // seconds run next.
        yard.Hits.Clear();
        yard.Game.Run(3);
        var hits = yard.HitsOf(DamageInfo.DamageType.Radiation);
        Assert.Equal(3, hits.Count);
        // At the feet, a few centimetres off the centre of a 3 m sphere: the strength is all but 1.
        Assert.InRange(hits.Sum(h => h.Damage), 2.9f, 3f);
        // The dose is 3 passes of 2, at most 6. The lower bound is 6 × 0.97 = 5.82, which leaves
        // room for the player standing slightly off the centre.
        Assert.InRange(yard.Radiation.AccumulatedRadiation, 3 * 2 * 0.97f, 6);   // power 2 a second
    }

    public enum WayOut { WalkOut, DieThenRespawnOutside, ZoneDestroyed, ZoneSwitchedOff }

    /// <summary>
    /// All four cases end in the same two assertions. The trigger count goes up on entry and must
    /// come down by each route, since an exit that was missed would leave it at 1 with the player
    /// outside. WalkOut is a teleport to YardCentre followed by three steps, not a walk by keys.
    /// </summary>
    [Theory]
    [InlineData(WayOut.WalkOut)]
    [InlineData(WayOut.DieThenRespawnOutside)]
    [InlineData(WayOut.ZoneDestroyed)]
    [InlineData(WayOut.ZoneSwitchedOff)]
    public void Every_way_out_of_a_radiation_zone_takes_the_zone_off_the_players_count(WayOut way)
    {
        using var yard = new Yard();
        var zone = yard.Find("RadiationZone");
        yard.StandAt("RadiationZone");
        Assert.Equal(1, yard.Radiation.RadiationTriggerCount);
        switch (way)
        {
            case WayOut.WalkOut:
                yard.StandAt("YardCentre");
                break;
            case WayOut.DieThenRespawnOutside:
                yard.Health.Damage(new DamageInfo(1000, null, DamageInfo.DamageType.Unknown));
                // Passes come once a second, so 1.1 s is sure to contain the one that drops the
                // dead player from the list.
                yard.Game.Run(1.1);
                Assert.Empty(zone.Get<DamageZone>()!.playerList);      // the dead are dropped at the next pass
                // The revived player is moved out before the test steps again, so no pass finds a
                // living player still inside.
                yard.Health.Reset();
                yard.StandAt("YardCentre");
                break;
            case WayOut.ZoneDestroyed:
                EngineObject.Destroy(zone);
                yard.Game.Step(3);
                break;
            case WayOut.ZoneSwitchedOff:
                // This case checks both directions: switching off must bring the count to 0 while
                // the player stays put, and switching on must bring it back to 1, not 2. Only then
                // does the player leave.
                zone.SetActive(false);
                yard.Game.Step(3);
                Assert.Equal(0, yard.Radiation.RadiationTriggerCount);
                zone.SetActive(true);                                // back on: the player is inside again
                yard.Game.Step(3);
                Assert.Equal(1, yard.Radiation.RadiationTriggerCount);
                yard.StandAt("YardCentre");
                break;
        }
        Assert.Equal(0, yard.Radiation.RadiationTriggerCount);
        Assert.Empty(yard.Effects.radiationZones);
    }

    [Fact]
    public void A_zone_pass_whose_wait_began_during_a_level_load_deals_nothing_and_the_next_pass_does()
    {
        using var yard = new Yard();
        // The flag is static and would outlast this test, hence the finally that clears it even
        // when a step throws.
        SceneLoadManager.LevelLoading = true;
        try
        {
            yard.StandAt("RadiationZone");
            yard.Game.Run(0.5);
        }
        finally { SceneLoadManager.LevelLoading = false; }
        // With the 0.5 s above this makes 1.1 s in the zone, so the first pass has fallen due
        // after the flag was cleared. It must still deal nothing, because its wait began while the
        // flag was set.
        yard.Game.Run(0.6);
        Assert.Equal(0, yard.Radiation.AccumulatedRadiation);
        Assert.Empty(yard.HitsOf(DamageInfo.DamageType.Radiation));
        // One more second, about 2.1 s in all, contains just the second pass, which is why a
        // single hit is expected below.
        yard.Game.Run(1);
        Assert.True(yard.Radiation.AccumulatedRadiation > 0);
        Assert.Single(yard.HitsOf(DamageInfo.DamageType.Radiation));
    }

    [Fact]
    public void The_chemical_pool_adds_toxicity_and_deals_chemical_damage()
    {
        using var yard = new Yard();
        var toxicity = yard.Game.Player.Object.ToxicityHandler!;
        yard.StandAt("ChemicalPool");
        // Passes fall at 0.5 s and 1 s, so 1.05 s holds two. Each deals 2 × 0.5 × 0.65 = 0.65
        // damage, and together they add 2 × 3 × 0.5 × 0.65 = 1.95 toxicity.
        yard.Game.Run(1.05);
        // Every half second half a second's worth: on the pool's centre line 2 a second, and 3 toxicity a
        // second, each taken at the difficulty of 0.65.
        var hits = yard.HitsOf(DamageInfo.DamageType.Chemical);
        Assert.Equal(2, hits.Count);
        Assert.All(hits, h => Assert.Equal(2 * 0.5f * 0.65f, h.Damage, 4));
        Assert.Equal(2 * 3 * 0.5f * 0.65f, toxicity.ToxicityLevel, 4);
        Assert.Equal(0, yard.Radiation.RadiationTriggerCount);
        Assert.Empty(yard.Effects.radiationZones);                            // only radiation zones show the effect
    }

    /// <summary>
    /// The strength is the product of a linear fall-off along each horizontal axis. With half sides
    /// of 2 m and 1.5 m, the point (-1, 0.75) gives 0.5 × 0.5 = 0.25, where taking the weaker axis
    /// alone would give 0.5. At 1.9 m east it is 1 - 1.9 / 2 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0.5)]          // half way from the centre line to the east side of the 4 m pool
    [InlineData(-1, 0.75, 0.25)]     // and half way to the north side of its 3 m as well
    [InlineData(1.9, 0, 0.05)]
    public void The_chemical_pools_strength_falls_off_from_its_centre_lines_to_its_sides(float east, float north, float strength)
    {
        using var yard = new Yard();
        var pool = yard.Find("ChemicalPool");
        var zone = pool.Get<DamageZone>()!;
        var at = pool.Transform.Position + new Vector3(east, 0, north);
        Assert.Equal(strength, zone.GetScaler(at + new Vector3(0, 5, 0)), 4);   // height does not count

        yard.StandAt(at);
        yard.Hits.Clear();
        // Long enough for one half-second pass. At a strength of 0.25 its hit is 0.65 × 0.25 =
        // 0.1625, compared to two decimals, where the strength asked for directly is compared to
        // four.
        yard.Game.Run(0.55);

        // Half a second's worth of 2 a second at the difficulty of 0.65, times the strength where the player stands.
        Assert.Equal(2 * 0.5f * 0.65f * strength, yard.HitsOf(DamageInfo.DamageType.Chemical).First().Damage, 2);
    }

    [Fact]
    public void The_kill_field_in_the_pit_ticks_every_tenth_to_half_second_with_one_routine_and_never_after_it_is_deactivated()
    {
        using var yard = new Yard();
        var field = yard.Find("Pit/KillField").Get<DamageField>()!;
        Assert.Equal(zu_Layer.IgnoreRaycast, field.Object.Layer);
        var times = new List<double>();
        // A listener of its own keeps the game time of each kill field tick and leaves out the
        // hits of other kinds that arrive through the same event.
        yard.Health.OnDamage.AddListener(h => { if (h.Type == DamageInfo.DamageType.KillZone) times.Add(GameTime.Now); });
        yard.StandAt("Pit");
        yard.Game.Run(1.5);
        Assert.Equal(DamageField.STATE.Damage, field.state);
        // Out and straight back in while it is dealing damage: still one routine.
        yard.StandAt("YardCentre");
        yard.StandAt("Pit");
        yard.Game.Run(1.5);
        // The two runs make 3 s in the pit. With gaps of at most half a second that is room for at
        // least 6 ticks.
        Assert.True(times.Count >= 6, $"{times.Count} ticks");
        const double frame = 1.0 / 60;
        // Ticks land on frames, so a gap may miss its limits by one frame, and the upper limit has
        // 0.1 s more for the moment spent outside. A second routine started by the re-entry would
        // mix its ticks with those of the first and push gaps below the lower limit.
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], DamageField.MinTick - frame, DamageField.MaxTick + frame + 0.1);

        // The player is still in the pit, so the silence of the next 2 s, several times the
        // longest gap, can only come from the deactivation.
        field.Deactivate();
        int before = times.Count;
        yard.Game.Run(2);
        Assert.Equal(before, times.Count);
        Assert.Equal(DamageField.STATE.Disabled, field.state);
        Assert.False(field.Active);
    }

    // ---- charges

    [Fact]
    public void A_charge_hits_and_pushes_a_crate_of_three_colliders_once_and_moves_no_kinematic_crate()
    {
        using var yard = new Yard();
        var charge = yard.Find("WireCharge");
        var cargo = yard.Find("CargoCrate");
        var bolted = yard.Find("BoltedCrate");
        // Three colliders mean the blast can find this crate three times. Without this check the
        // test would still pass on a crate with one collider and prove nothing.
        Assert.Equal(3, cargo.GetAll<Collider>().Count);
        var explosive = charge.Get<Explosive>()!;
        var before = bolted.Transform.Position;
        float distance = Vector3.Distance(charge.Transform.Position, cargo.Transform.Position);
        // The curves are read at the distance as a share of the damage radius: 0 at the charge, 1
        // at the edge, 0.5 half way. It is measured before the explosion, since the crate moves
        // afterwards.
        float t = distance / explosive.damageRadius;

        explosive.Explode();
        yard.Game.Step();

        var health = cargo.Get<DamageHandler>()!;
        // Exactly one reading of the curve is missing from the health. A hit for each collider
        // would take three.
        Assert.Equal(health.MaxHealth - explosive.damageOverDistance.Evaluate(t), health.CurrentHealth, 3);
        var body = cargo.Get<RigidBody>()!;
        // Only the horizontal speed is compared, which keeps gravity and any lift out of the sum.
        // The expected speed is the curve's force divided by the mass, so the push acts as an
        // impulse.
        float pushed = new Vector2(body.Velocity.X, body.Velocity.Z).Length();
        float once = explosive.forceOverDistance.Evaluate(t) / body.Mass;
        // Once, less what the ground takes in the first step; three pushes would be three times as fast.
        Assert.True(pushed >= 0.5f * once && pushed <= 1.5f * once, $"{body.Velocity} once {once}");
        Assert.Equal(before, bolted.Transform.Position);
        Assert.True(bolted.Get<DamageHandler>()!.CurrentHealth < 30);       // hurt, though it does not move
        Assert.False(charge.Transform.Find("Body")!.Object.ActiveSelf);     // the blast on its hook
        Assert.True(charge.Transform.Find("Blast")!.Object.Get<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void The_crate_behind_the_bunker_wall_is_untouched_by_the_bunker_charge()
    {
        using var yard = new Yard();
        var shielded = yard.Find("ShieldedCrate");
        // This crate is the control: it must die in the same blast, otherwise the shielded one
        // might have survived only because the charge was weak or never went off.
        var inside = yard.Find("BunkerCrateWest");
        var before = shielded.Transform.Position;
        yard.Find("BunkerCharge").Get<Explosive>()!.Explode();
        yard.Game.Step(10);
        Assert.Equal(30, shielded.Get<DamageHandler>()!.CurrentHealth);
        Assert.True(Vector3.Distance(before, shielded.Transform.Position) < 0.01f);
        Assert.True(inside.Get<DamageHandler>()!.IsDead);
    }

    [Fact]
    public void A_blast_hurts_the_player_once_through_all_the_players_colliders_and_contuses_the_sound()
    {
        using var yard = new Yard();
        var charge = yard.Find("WireCharge").Get<Explosive>()!;
        yard.StandAt("WireCorner");
        var player = yard.Game.Player.Object;
        // Damage of one hit measured at the given point, scaled by the difficulty of 0.65, which
        // this test leaves alone.
        float Single(Vector3 at) => charge.damageOverDistance.Evaluate(Vector3.Distance(charge.Transform.Position, at) / charge.damageRadius) * 0.65f;
        // The test does not fix the point from which the distance is taken. Root, torso and head
        // give three candidate amounts, and the one hit must lie between the smallest and the
        // largest.
        var parts = new[] { player.Transform.Position, player.Transform.Find("HitBody/Torso")!.Position, player.Transform.Find("HitBody/Head")!.Position };
        var one = parts.Select(Single).ToArray();

        charge.Explode();
        var hit = Assert.Single(yard.HitsOf(DamageInfo.DamageType.Explosion));
        Assert.InRange(hit.Damage, one.Min() - 1e-3f, one.Max() + 1e-3f);
        var mixer = player.Object.Get<AudioMixedController>()!;
        Assert.Same(mixer.contusedSnapshot, mixer.contusedSnapshot!.Mixer.CurrentSnapshot);
    }

    // ---- detonators

    [Fact]
    public void Walking_through_the_gate_across_the_tripwire_sets_off_its_charge()
    {
        using var yard = new Yard();
        var charge = yard.Find("WireCharge");
        int blasts = 0;
        // Counts blasts rather than noting that one happened, so a charge set off twice fails the
        // test.
        charge.Get<Explosive>()!.onExplosion.AddListener(() => blasts++);
        yard.StandAt("Gate");
        yard.Game.Run(4);                                   // the wire is blind for its first seconds
        Assert.Equal(0, blasts);
        yard.Game.Hold(Key.W).Run(3).Release(Key.W);
        Assert.Equal(1, blasts);
        Assert.True(yard.Find("Tripwire/Detonator").Get<WireDetonator>()!.isTriggered);
    }

    [Fact]
    public void Walking_into_the_bunker_breaks_the_laser_beam_across_its_doorway_and_sets_off_the_bunker_charge()
    {
        using var yard = new Yard();
        var laser = yard.Find("LaserDetonator").Get<LaserDetonator>()!;
        int blasts = 0;
        yard.Find("BunkerCharge").Get<Explosive>()!.onExplosion.AddListener(() => blasts++);
        yard.StandAt("BunkerDoor");
        // The beam needs time to become ready. Its undisturbed length is checked before the walk,
        // which shows that the player waiting at the door is not already in it.
        yard.Game.Run(1);
        Assert.True(laser.isReady);
        Assert.Equal(1.15f, laser.previousDistance, 2);       // jamb to jamb
        Assert.Equal(0, blasts);
        yard.Game.Hold(Key.W).Run(1.5).Release(Key.W);
        Assert.Equal(1, blasts);
        Assert.True(laser.isTriggered);
    }

    // ---- the turret

    [Fact]
    public void The_turret_takes_the_player_as_its_target_turns_to_the_player_and_its_shots_hurt()
    {
        using var yard = new Yard();
        var provider = yard.Find("Turret/YawJoint/PitchJoint/Sensor").Get<TurretTargetProvider>()!;
        var yaw = yard.Find("Turret/YawJoint").Transform;
        var pitch = yard.Find("Turret/YawJoint/PitchJoint").Transform;
        var marker = yard.Game.Player.Object.Object.Get<TargetMarker>()!;
        yard.StandAt("YardCentre");
        yard.Game.Run(1.5);
        Assert.Same(marker, provider.GetNearestTarget());
        var toPlayer = marker.GetShiftedPosition() - pitch.Position;
        // Rounding can bring the dot product of two unit vectors just past 1, where Acos returns
        // NaN and the comparison with 3 degrees would fail. The clamp prevents that.
        float AngleTo(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1)) * Rotations.Rad2Deg;
        // The yaw joint is judged in the horizontal plane alone, with both heights set to 0. The
        // pitch joint below must match the full direction.
        Assert.True(AngleTo(new Vector3(yaw.Forward.X, 0, yaw.Forward.Z), new Vector3(toPlayer.X, 0, toPlayer.Z)) < 3, $"yaw {yaw.Forward}");
        Assert.True(AngleTo(pitch.Forward, toPlayer) < 3, $"pitch {pitch.Forward}");
        // Needed before Assert.All, which passes on an empty list.
        Assert.NotEmpty(yard.Hits);
        Assert.All(yard.Hits, h => Assert.Equal(DamageInfo.DamageType.Bullet, h.Type));
        Assert.NotEmpty(EngineObject.FindAll<Tracer>(true));
        Assert.True(yard.Find("Turret/YawJoint/Lamp").Get<Light>()!.Enabled);   // lit while it fires
    }

    [Fact]
    public void Carrying_the_catalogues_turret_pass_the_player_walks_past_the_turret_unharmed()
    {
        using var yard = new Yard();
        // The item catalogue becomes ready only after some steps, so AllItems is read after this
        // wait.
        Assert.True(yard.Game.RunUntil(() => ItemDatabase.Instance != null && ItemDatabase.Instance!.Ready));
        var provider = yard.Find("Turret/YawJoint/PitchJoint/Sensor").Get<TurretTargetProvider>()!;
        var pass = Inventory.AllItems.Single(i => i.PickUpPath == "assets/Resources/Items/Pickups/TurretPass.object").Copy();
        var inventory = yard.Game.EmptyInventory();
        inventory.m_holder!.Add(pass);
        yard.StandAt("YardCentre");
        yard.Game.Run(2);
        Assert.Null(provider.GetNearestTarget());
        Assert.Empty(yard.Hits);

        // Taking the pass away without moving the player shows that the pass alone held the turret
        // back.
        inventory.m_holder!.Remove(pass);
        yard.Game.Run(1);
        Assert.NotNull(provider.GetNearestTarget());
        Assert.NotEmpty(yard.Hits);
    }
}
