/*
 * Shoots the bow and the crossbow and checks the arrow's flight, hit and removal along with
 * ammunition and reload. Ready carries spare arrows, equips the weapon and waits out the draw;
 * Shoot aims and clicks; Flying then finds the loosed arrow. Strikes and reloads come some frames
 * after the click, so they are awaited with RunUntil and a time limit. The layer test at the end
 * needs no level and exercises SingleVelmoLayer alone.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.weapons;

/// The bow and the crossbow in the player's hands at the range.
public class BowTests
{
    /// <summary>
    /// Records the hits it takes. IsDead stays false and nothing is filtered, so a second strike by
    /// the same arrow would be listed too and fail the single-hit check.
    /// </summary>
    sealed class Receiver : Behaviour, IDamagable
    {
        public readonly List<(float Amount, Transform? Source, DamageInfo.DamageType Type, Drelmak.TargetScript? By)> Hits = new();
        public void Damage(float amount, Transform? source, DamageInfo.DamageType type, Drelmak.TargetScript? provider) => Hits.Add((amount, source, type, provider));
        public bool IsDead => false;
    }

    /// <summary>
    /// A nocked arrow hangs below the weapon and shares its root, so a different root marks one
    /// that has left. The list is a snapshot and does not follow later shots.
    /// </summary>
    static List<Arrow> Flying(Weapon bow) => EngineObject.FindAll<Arrow>().Where(a => a.Transform.Root != bow.Transform.Root).ToList();

    static Bow Ready(ArmedPlayer range, string weapon, string arrows, int spare)
    {
        // The weapon comes with one arrow loaded, so carrying 3 means 1 on the weapon and 3 spare
        // at the start.
        range.Carry(arrows, spare);
        var bow = (Bow)range.Equip(weapon);
        range.UntilReady();
        return bow;
    }

    void Shoot(ArmedPlayer range, Bow bow, Vector3 at)
    {
        range.LookAt(at);
        range.Game.Run(0.5);   // the weapon swings after the camera
        // Only 0.05 s passes after the click: the arrow has left the weapon but is still on its
        // way when the caller looks for it.
        range.Click(0.05);
    }

    [Fact]
    public void An_arrow_deals_80_physical_to_what_it_strikes_and_goes_and_the_bow_nocks_the_next()
    {
        using var range = new ArmedPlayer();
        var bow = Ready(range, "Bow", "Arrows", 3);
        var target = new SceneObject("Target", range.Game.Scene);
        target.Transform.Position = new Vector3(13, 1.8f, -30);
        target.Add<BoxCollider>().Size = new Vector3(0.5f, 1.5f, 1.5f);
        var receiver = target.Add<Receiver>();

        Shoot(range, bow, target.Transform.Position);
        Assert.Equal(0, bow.AmmoHolder!.Ammo);
        Assert.True(range.Game.RunUntil(() => receiver.Hits.Count > 0, 1), "the arrow never struck");
        var hit = Assert.Single(receiver.Hits);
        Assert.Equal((80f, DamageInfo.DamageType.Physical), (hit.Amount, hit.Type));
        Assert.Same(bow.Transform, hit.Source);
        Assert.Same(range.Game.Player.Object.TargetScript, hit.By);
        // The hit is recorded before the arrow has disappeared; one more step is allowed for its
        // removal.
        range.Game.Step();
        Assert.Empty(Flying(bow));
        // The reload state after the shot nocks the next arrow.
        Assert.True(range.Game.RunUntil(() => bow.AmmoHolder.Ammo == 1, 1.5), "the bow never nocked");
        // The arrow shot was the loaded one, so nocking the next takes the spares from 3 to 2.
        Assert.Equal(2, bow.AmmoHolder.PlayerAmmo.Count);
        Assert.True(bow.arrow!.Object.ActiveSelf);

        // The dummy.
        EngineObject.DestroyNow(target);
        range.Game.Run(0.5);
        // With the target at x = 13 gone, the way from the bench at 8.8 to the dummy at 18 is
        // open.
        Shoot(range, bow, new Vector3(18, 1.85f, -30));   // above the middle: the arrow falls on its way
        var dummy = range.Health("Dummy/Figure");
        Assert.True(range.Game.RunUntil(() => dummy.CurrentHealth < 100, 1), "the dummy was never struck");
        // The same 80 damage, taken from a health of 100.
        Assert.Equal(20, dummy.CurrentHealth);
    }

    [Theory]
    [InlineData(zu_Layer.Projectile)]
    [InlineData(zu_Layer.MovableObject)]   // a bow whose arrows fly on a layer that meets the player's body
    public void An_arrow_flying_back_into_its_shooter_passes_his_body_unharmed(int layer)
    {
        using var range = new ArmedPlayer();
        var bow = Ready(range, "Bow", "Arrows", 3);
        // Set on the nocked arrow before the shot, so that it flies on this layer.
        bow.arrow!.Object.Get<Arrow>()!.arrowLayer.Set(layer);
        Shoot(range, bow, new Vector3(13, 1.8f, -30));
        var arrow = Assert.Single(Flying(bow));
        var player = range.Game.Player.Object;
        var chest = player.Object.Transform.Find("HitBody/Torso")!.Position + new Vector3(0, 0.35f, 0);
        // Turned round a metre before him, flying at his chest over the bench.
        arrow.Transform.SetPositionAndRotation(chest + new Vector3(1, 0, 0), Rotations.LookRotation(-Vector3.UnitX, Vector3.UnitY));
        // At 8 m/s the metre to the chest takes 0.125 s, so the 0.4 s below are enough to reach
        // the body and pass it. The spin is cleared to keep the arrow pointing along its path.
        arrow.body!.Velocity = new Vector3(-8, 0, 0);
        arrow.body.AngularVelocity = Vector3.Zero;

        range.Game.Run(0.4);
        Assert.Equal(100, player.DamageHandler!.CurrentHealth);
        Assert.True(arrow != null && arrow.Transform.Root != player.Transform.Root, "the arrow stuck in its shooter");
    }

    [Fact]
    public void An_arrow_sticks_in_a_wall_until_thirty_seconds_and_drops_off_the_plate()
    {
        using var range = new ArmedPlayer();
        var bow = Ready(range, "Bow", "Arrows", 3);
        var wall = range.Game.Find("ShootingRange/BackWall");
        Shoot(range, bow, new Vector3(23.85f, 2.4f, -34));
        // The scene object is kept instead of the Arrow component, because the component is gone
        // once the arrow sticks.
        var arrow = Assert.Single(Flying(bow)).Object;
        Assert.Equal(zu_Layer.Projectile, arrow.Layer);
        Assert.True(range.Game.RunUntil(() => arrow.Transform.Parent != null, 2), "the arrow never stuck");
        Assert.Same(wall.Transform, arrow.Transform.Parent);
        Assert.True(arrow.Get<RigidBody>()!.IsKinematic);
        Assert.Null(arrow.Get<Arrow>());
        Assert.Equal(100, range.Health("Dummy/Figure").CurrentHealth);

        // The plate is not penetrable: the arrow drops off as a plain body.
        Assert.True(range.Game.RunUntil(() => bow.AmmoHolder!.Ammo == 1, 1.5));
        var plate = range.Game.Find("SpecialRange/Plate");
        Shoot(range, bow, plate.Transform.Position);
        // Up to three arrows can exist now: the one in the wall, one on the bow and the one just
        // shot. The first is ruled out by reference and the second by its root.
        var dropped = EngineObject.FindAll<RigidBody>().Select(b => b.Object)
            .First(o => o != arrow && o.Name.StartsWith("Arrow") && o.Transform.Root != bow.Transform.Root);
        Assert.True(range.Game.RunUntil(() => dropped.Get<Arrow>() == null, 2), "the arrow never met the plate");
        Assert.Null(dropped.Transform.Parent);
        Assert.False(dropped.Get<RigidBody>()!.IsKinematic);
        float y = dropped.Transform.Position.Y;
        range.Game.Run(1);
        Assert.True(dropped.Transform.Position.Y < y, "the arrow did not fall");

        range.Game.Run(26);   // about 29 s after the first release
        Assert.True(arrow != null);
        range.Game.Run(3);
        // The variable still holds its reference; comparing with null is how a destroyed object
        // shows. The arrow is still there at about 29 s and gone by about 32 s.
        Assert.True(arrow == null);
    }

    [Fact]
    public void A_crossbow_reloads_straight_after_its_shot_and_an_unload_hides_the_bolt()
    {
        using var range = new ArmedPlayer();
        var crossbow = (Crossbow)Ready(range, "Crossbow", "Crossbow bolts", 3);
        Assert.Equal(1, crossbow.AmmoHolder!.Ammo);
        Assert.True(crossbow.Animator!.GetBool("Has arrow"));

        Shoot(range, crossbow, new Vector3(18, 1.5f, -30));
        // Right after the click the loaded bolt is spent and the spares are untouched; the reload
        // then moves one over, giving 1 and 2.
        Assert.Equal((0, 3), (crossbow.AmmoHolder.Ammo, crossbow.AmmoHolder.PlayerAmmo.Count));
        Assert.True(range.Game.RunUntil(() => ArmedPlayer.State(crossbow) == "Reload", 1), "no reload after the shot");
        Assert.True(range.Game.Player.Bus.Reload.Active);
        Assert.True(range.Game.RunUntil(() => ArmedPlayer.State(crossbow) == "Idle", 2));
        Assert.Equal((1, 2), (crossbow.AmmoHolder.Ammo, crossbow.AmmoHolder.PlayerAmmo.Count));
        Assert.True(crossbow.arrow!.Object.ActiveSelf);
        Assert.True(crossbow.Animator.GetBool("Has arrow"));
        Assert.False(range.Game.Player.Bus.Reload.Active);

        // Unloading the item must reach the model at once: the bolt and the animator's flag are
        // read with no frame in between.
        crossbow.Item!.Unload();
        Assert.False(crossbow.arrow.Object.ActiveSelf);
        Assert.False(crossbow.Animator.GetBool("Has arrow"));
    }

    /// <summary>
    /// 12 is set first, so a refused value shows as 12 with the mask 1 &lt;&lt; 12 = 4096. 0, 32
    /// and -1 are refused and leave the record as it was. 8 gives 1 &lt;&lt; 8 = 256, and 31 sets
    /// the sign bit, which makes the mask the smallest int.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 256)]
    [InlineData(0, 12, 4096)]
    [InlineData(32, 12, 4096)]
    [InlineData(-1, 12, 4096)]
    [InlineData(31, 31, int.MinValue)]
    public void A_layer_record_keeps_only_layers_1_to_31(int set, int layer, int mask)
    {
        var record = new SingleVelmoLayer();
        record.Set(12);
        record.Set(set);
        Assert.Equal((layer, mask), (record.LayerIndex, record.Mask));
    }
}
