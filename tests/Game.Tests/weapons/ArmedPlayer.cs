using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Animation;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.weapons;

/// The first location with the player standing at the shooting range bench, facing the dummy, an inventory to
/// carry spare rounds, and weapons from the shipped catalogue equipped through the holder.
public sealed class ArmedPlayer : IDisposable
{
    public readonly TestGame Game;
    public readonly PlayerWeapon Holder;
    public readonly Inventory Inventory;
    /// Bullets raised on the event hub, with their origin.
    public readonly List<(Bullet Bullet, Transform Origin)> Bullets = new();
    /// The hub's ammunition notices (previous, now).
    public readonly List<(int Previous, int Now)> AmmoNotices = new();
    /// Shots the player's shot resolver made (first segments only).
    public int Resolved;

    public ArmedPlayer(bool touch = false)
    {
        Inventory.UseCatalogue(null);
        Game = touch ? TestGame.LoadTouch("TestLevel1") : TestGame.Load("TestLevel1");
        Assert.True(Game.RunUntil(() => ItemDatabase.Instance!.Ready, 2), "the item database never got ready");
        Holder = Game.Player.Object.WeaponHolder!;
        Inventory = Game.EmptyInventory();
        EventManager.Instance.OnFireBullet += (b, t) => Bullets.Add((b, t));
        EventManager.Instance.OnAmmoChanged += (p, n) => AmmoNotices.Add((p, n));
        Game.Player.Object.HitMaker!.OnMakeShoot += (_, _, _, secondary) => { if (!secondary) Resolved++; };
        Game.Player.TeleportTo(new Vector3(8.8f, 0, -30), yaw: 90);
        Assert.True(Game.RunUntil(() => Game.Player.Motor.Grounded && Game.Player.Motor.Velocity.Length() < 0.01f, 2), "the player never stood still");
        // The throwing hand holds shots and reloads back until it has rested a second in its idle state.
        var hand = Game.Player.Object.Object.GetInChildren<Thrower>(true)!;
        Assert.True(Game.RunUntil(() => !hand.IsBlockingShoots, 2), "the throwing hand never rested");
    }

    /// A copy of the catalogue's item of that English name.
    public static T Item<T>(string englishName) where T : BaseItem
        => (T)Inventory.AllItems.First(i => i is T && LocalizationManager.GetLocalized(i.Name, Language.English) == englishName).Copy();

    /// An icon holding the item, as the inventory's grid would.
    public IconItem Icon(BaseItem item)
    {
        var icon = new SceneObject("Icon " + item.PrefabName, Game.Scene).Add<IconItem>();
        icon.Item = item;
        return icon;
    }

    /// Puts spare rounds of that English name into the inventory.
    public IconItem Carry(string englishName, int count)
    {
        var rounds = Item<AmmoItem>(englishName);
        rounds.Count = count;
        var icon = Icon(rounds);
        Inventory.m_holder!.Add(rounds);
        Inventory.icons.Add(icon);
        return icon;
    }

    /// Equips a weapon of the catalogue; with perfect accuracy when asked, so shots go where the camera looks.
    public Weapon Equip(string englishName, bool accurate = true)
    {
        var item = Item<WeaponItem>(englishName);
        if (accurate) item.Accuracy = 100;
        Holder.EquipWeapon(Icon(item), playSound: false);
        return Holder.GetWeapon(Holder.GetWeaponIndex(item))!;
    }

    /// Runs until the weapon in hand has finished drawing (its animator is back in "Idle").
    public void UntilReady()
    {
        var weapon = Holder.UsedWeapon!;
        Game.Step();   // the animator takes the draw in its next frame
        Assert.True(Game.RunUntil(() => State(weapon) == "Idle", 2), $"{weapon.Name} never got ready; it is in {State(weapon)}");
    }

    public static string State(Weapon weapon) => weapon.Animator!.GetCurrentStateInfo(0).State?.Name ?? "";

    /// Turns the camera to look at a point.
    public void LookAt(Vector3 point)
    {
        var camera = Game.Player.Camera;
        var d = point - camera.Transform.Position;
        float yaw = MathF.Atan2(d.X, d.Z) * 180 / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180 / MathF.PI;
        camera.SetRotation(new Vector2(pitch, yaw));
    }

    /// Whether the weapon's own sound player plays the clip now.
    public static bool Playing(Weapon weapon, SoundClip? clip)
        => clip is not null && weapon.Object.GetAllInChildren<SoundSource>().Any(s => ReferenceEquals(s.Clip, clip) && s.IsPlaying);

    /// Game seconds at which each of the hub's weapon-state notices came.
    public readonly List<(string Notice, double At)> Notices = new();

    public void RecordNotices()
    {
        var events = EventManager.Instance;
        events.OnEnterFireState += _ => Notices.Add(("enter fire", GameTime.Now));
        events.OnExitFireState += () => Notices.Add(("exit fire", GameTime.Now));
        events.OnEnterReloadState += _ => Notices.Add(("enter reload", GameTime.Now));
        events.OnExitReloadState += () => Notices.Add(("exit reload", GameTime.Now));
    }

    public double Last(string notice) => Notices.Last(n => n.Notice == notice).At;

    public DamageHandler Health(string path) => Game.Find("ShootingRange/" + path).Get<DamageHandler>()!;

    /// One click of the left mouse button.
    public void Click(double thenSeconds = 0.4) { Game.Press(Key.Mouse0); Game.Run(thenSeconds); }

    public void Dispose() => Game.Dispose();
}
