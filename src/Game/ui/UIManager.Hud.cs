/*
 * Keeps the in-game HUD in step with the player and turns its buttons and pads into player
 * activities. The nested records hold the scene widgets, and where they have an Init it finds or
 * wires them and skips missing ones. Pad presses go through shared handlers to the manager's own
 * pad methods, which start or stop activities on the player's event handler. The other way round,
 * player events and calls from the weapons change texts, pictures and visibility. Handlers added
 * to the player are cached in fields, because DeInit must remove the very delegates that Init
 * added.
 */
using System.Globalization;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game;

// The HUD's own buttons and readouts, as plain records the manager holds, and the operations the weapons and
// the player call on them.
public partial class UIManager
{
    /// The health bar "Health".
    [Serializable]
    public class PlayerHp
    {
        [Transient] public Label? hp;
        [Transient] public Image? hp_slider;

        public void Init() => (hp, hp_slider) = FindBar("Health");

        /// A living player never shows 0: values between 0 and 1 show 1; below 0 shows 0.
        public void Update(float hpPercent)
        {
            // The negated test also catches NaN, which fails all comparisons: a plain "below 0"
            // test would let it through to the text and the bar.
            if (!(hpPercent >= 0)) hpPercent = 0;
            else if (hpPercent > 0 && hpPercent < 1) hpPercent = 1;
            if (hp != null) hp!.Text = PersentStringsHolder.GetPersent(hpPercent);
            // The bar takes a share of 1, so 75 percent fills 0.75. It uses the adjusted value, so
            // 0.3 percent fills 0.01, in line with the text.
            if (hp_slider != null) hp_slider!.fillAmount = hpPercent * 0.01f;
        }
    }

    /// The pulse bar "Pulse".
    [Serializable]
    public class PlayerEnergy
    {
        [Transient] public Label? energy;
        [Transient] public Image? energy_slider;

        public void Init() => (energy, energy_slider) = FindBar("Pulse");

        /// The text of the value rounded to the nearest whole number (halves to the even one); a value below 0
        /// shows as 0.
        public void Update(float n_energy)
        {
            // Written as a negation so that NaN becomes 0 too, before it is rounded and cast to
            // int.
            if (!(n_energy >= 0)) n_energy = 0;
            // Only the text is rounded, the bar below keeps the fraction: 62.5 gives the text for
            // 62 and a fill of 0.625, while 63.5 gives the text for 64.
            if (energy != null) energy!.Text = PersentStringsHolder.GetPersent((int)MathF.Round(n_energy, MidpointRounding.ToEven));
            if (energy_slider != null) energy_slider!.fillAmount = n_energy * 0.01f;
        }
    }

    /// <summary>
    /// The first bar whose name matches exactly, case included, wins. Without a match both parts
    /// are null, and the Update methods above then do nothing visible.
    /// </summary>
    static (Label?, Image?) FindBar(string name)
    {
        foreach (var bar in EngineObject.FindAll<StatusSliderText>(true))
            if (bar.ImageName == name) return (bar.Text, bar.Back);
        return (null, null);
    }

    /// A pointer-driven pad without a button: shows its pressed picture while held.
    [Serializable]
    public abstract class CustomTrigger
    {
        public PointerTrigger? eventTrigger;
        public Image? targetGraphic;
        public Sprite? pressedSprite;
        [Transient] public Sprite? defaultSprite;
        /// <summary>
        /// Created once per pad, so a repeated Init hands over the same delegates instead of new
        /// ones.
        /// </summary>
        Action<PointerEvent>? m_Pressed, m_Released;

        /// Whether the pad takes pointer events.
        public bool Enabled
        {
            // A pad without a trigger reads as disabled, and setting the property on it has no
            // effect.
            get => eventTrigger != null && eventTrigger!.Enabled;
            set { if (eventTrigger != null) eventTrigger!.Enabled = value; }
        }

        public SceneObject? Object => eventTrigger != null ? eventTrigger!.Object : null;

        public virtual void Init()
        {
            // The resting picture is read from the graphic itself, so Init must run while the pad
            // is not pressed; otherwise the pressed picture would be stored as the one to return
            // to.
            if (targetGraphic != null) defaultSprite = targetGraphic!.sprite;
            // A missing graphic or pressed picture costs only the picture swap: this return leaves
            // the base Init alone, and the derived pads go on to add their own handlers.
            if (eventTrigger == null || targetGraphic == null || pressedSprite is null) return;
            eventTrigger!.Add(PointerEventKind.Down, m_Pressed ??= SetPressedSprite);
            eventTrigger.Add(PointerEventKind.Up, m_Released ??= SetDefaultSprite);
        }

        public void SetPressedSprite(PointerEvent data)
        {
            if (targetGraphic != null) targetGraphic!.sprite = pressedSprite;
        }

        public void SetDefaultSprite(PointerEvent data)
        {
            if (targetGraphic != null) targetGraphic!.sprite = defaultSprite;
        }

        /// Shows or hides the pad's object.
        public void SetShown(bool shown)
        {
            var o = Object;
            if (o != null && o!.ActiveSelf != shown) o.SetActive(shown);
        }

        public bool Shown => Object != null && Object!.ActiveSelf;
    }

    /// A fire pad: held, it keeps the attack going.
    [Serializable]
    public class FireTrigger : CustomTrigger
    {
        /// <summary>
        /// The manager is looked up at each event, so these static delegates are not tied to one
        /// manager and do nothing while there is none. Both fire pads share them and so drive the
        /// same attack.
        /// </summary>
        static readonly Action<PointerEvent> s_Start = e => { var ui = Instance; if (ui != null) ui!.OnStartFire(e); };
        static readonly Action<PointerEvent> s_Stop = e => { var ui = Instance; if (ui != null) ui!.OnStopFire(e); };

        public override void Init()
        {
            base.Init();
            if (eventTrigger == null) return;
            eventTrigger!.Add(PointerEventKind.Down, s_Start);
            eventTrigger.Add(PointerEventKind.Up, s_Stop);
        }
    }

    /// The jump pad, shown only while jumping is allowed.
    [Serializable]
    public class JumpTrigger : CustomTrigger
    {
        static readonly Action<PointerEvent> s_Down = e => { var ui = Instance; if (ui != null) ui!.OnJumpDown(e); };
        static readonly Action<PointerEvent> s_Up = e => { var ui = Instance; if (ui != null) ui!.OnJumpUp(e); };
        Action<bool>? m_CanJump;

        public override void Init()
        {
            base.Init();
            if (eventTrigger != null)
            {
                eventTrigger!.Add(PointerEventKind.Down, s_Down);
                eventTrigger.Add(PointerEventKind.Up, s_Up);
            }
            // Without a player the pad keeps the visibility it has in the scene.
            var player = Player.Instance;
            if (player == null) return;
            player!.OnCanJumpStateChanged += m_CanJump ??= OnCanJumpStateChanged;
            // Applies the present permission at once; the subscription alone would leave the pad
            // as it was until the next event.
            OnCanJumpStateChanged(player.IsAllowedToJump);
        }

        /// <summary>
        /// Needs the same player that Init subscribed to, since removing the handler from another
        /// one changes nothing. The delegate is null when Init found no player.
        /// </summary>
        internal void DeInit(Player player)
        {
            if (m_CanJump is not null) player.OnCanJumpStateChanged -= m_CanJump;
        }

        public void OnCanJumpStateChanged(bool canJump) => SetShown(canJump);
    }

    /// The weapon block: picture, ammunition counter, two fire pads, zoom, reload and hide buttons.
    [Serializable]
    public class PlayerWeapon
    {
        public FireTrigger fireTrigger = new();
        public FireTrigger alternativeFireTrigger = new();
        public Button? hideWeapon, reload, zoom;
        public Image? skin;
        public Label? ammo;
        [Transient] public FPPlayerEventHandler? m_player;
        Action? m_Reload, m_Zoom;

        public void Init(FPPlayerEventHandler? player)
        {
            // The player may be null: the buttons are wired all the same, and Reload and
            // ChangeZoom test this field at each click.
            m_player = player;
            if (reload != null) reload!.onClick.AddListener(m_Reload ??= Reload);
            if (zoom != null) zoom!.onClick.AddListener(m_Zoom ??= ChangeZoom);
            fireTrigger.Init();
            alternativeFireTrigger.Init();
            // Picture and counter start switched off. UpdateWeaponSkin turns the picture on, and
            // UpdateAmmoCount the counter.
            if (skin != null) skin!.Enabled = false;
            if (ammo != null) ammo!.Enabled = false;
        }

        public void Reload()
        {
            if (m_player != null) m_player!.Reload.TryStart(true);
        }

        public void ChangeZoom()
        {
            if (m_player == null) return;
            // The toggle asks the activity itself and keeps no flag here, so it stays right when
            // something else starts or ends the zoom.
            if (m_player!.Zoom.Active) m_player.Zoom.TryStop(true);
            else m_player.Zoom.TryStart(true);
        }

        public void SetFireShown(bool shown)
        {
            fireTrigger.SetShown(shown);
            alternativeFireTrigger.SetShown(shown);
        }

        public void SetShown(Button? button, bool shown)
        {
            if (button != null && button!.Object.ActiveSelf != shown) button.Object.SetActive(shown);
        }

        /// <summary>
        /// The buttons follow the interfaces the weapon implements. A null weapon matches neither
        /// pattern, so both buttons go, and CanReload is asked only of a reloadable weapon.
        /// </summary>
        internal void ShowWeaponButtons(Weapon? weapon)
        {
            SetShown(zoom, weapon is IZoomableWeapon);
            SetShown(reload, weapon is IReloadableWeapon r && r.CanReload());
        }
    }

    /// The walk/run toggle, shown only while running is allowed.
    [Serializable]
    public class WalkRunButton
    {
        public Button? button;
        public Image? icon;
        public Sprite? runSkin, moveSkin;
        [Transient] public Player? m_player;
        Action? m_Run;
        Action<bool>? m_CanRun;
        zu_Activity.Callback? m_RunSkin, m_WalkSkin;

        public void Init(Player? player)
        {
            m_player = player;
            // The walking picture is the starting one; from then on the Run activity's start and
            // stop callbacks swap it.
            SetWalkSkin();
            if (button != null) button!.onClick.AddListener(m_Run ??= Run);
            if (player == null) return;
            player!.OnCanRunStateChanged += m_CanRun ??= OnCanRunStateChanged;
            var bus = player.FPPlayer;
            if (bus != null)
            {
                bus!.Run.StartCallbacks += m_RunSkin ??= SetRunSkin;
                bus.Run.StopCallbacks += m_WalkSkin ??= SetWalkSkin;
            }
            // Shows or hides the button by the present permission, without waiting for the next
            // event.
            OnCanRunStateChanged(player.IsAllowedToRun);
        }

        internal void DeInit(Player player)
        {
            if (m_CanRun is not null) player.OnCanRunStateChanged -= m_CanRun;
            var bus = player.FPPlayer;
            if (bus == null) return;
            // Removing a null delegate is harmless in C#, so this also works when Init never
            // reached the callbacks.
            bus!.Run.StartCallbacks -= m_RunSkin;
            bus.Run.StopCallbacks -= m_WalkSkin;
        }

        /// <summary>
        /// Toggles running by the activity's own state. The picture is not changed here but by the
        /// callbacks that Init added.
        /// </summary>
        public void Run()
        {
            var bus = m_player == null ? null : m_player!.FPPlayer;
            if (bus == null) return;
            if (bus!.Run.Active) bus.Run.Stop(0);
            else bus.Run.TryStart(true);
        }

        public void SetRunSkin() { if (icon != null) icon!.sprite = runSkin; }
        public void SetWalkSkin() { if (icon != null) icon!.sprite = moveSkin; }

        public void OnCanRunStateChanged(bool state)
        {
            if (button != null && button!.Object.ActiveSelf != state) button.Object.SetActive(state);
        }

        /// <summary>
        /// Locking only stops the button from being pressed; whether it is visible is decided
        /// separately by OnCanRunStateChanged.
        /// </summary>
        public void Lock() { if (button != null) button!.interactable = false; }
        public void Unlock() { if (button != null) button!.interactable = true; }
    }

    /// The inventory button, whose picture shows the carried load.
    [Serializable]
    public class InventoryButton
    {
        public Button? button;
        public Image? skin;
        public Sprite? startSkin, overLoadSkin, stuckSkin;

        public void ChangeSkin(WeightHandler.STATE state)
        {
            if (skin == null) return;
            skin!.sprite = state switch
            {
                WeightHandler.STATE.Overload => overLoadSkin,
                WeightHandler.STATE.Stuck => stuckSkin,
                _ => startSkin,
            };
        }
    }

    /// A (loaded, carried) pair as the key of its counter text.
    public sealed class IntPair
    {
        /// <summary>
        /// The fields can be written so that one pair can serve as a reusable probe. A pair stored
        /// as a dictionary key must never change, or its hash would no longer lead to its entry.
        /// </summary>
        public int first, second;

        public IntPair(int first, int second) { this.first = first; this.second = second; }

        public override bool Equals(object? obj) => obj is IntPair p && p.first == first && p.second == second;
        /// <summary>
        /// Loaded 30 and carried 90 give 30 + 90 * 65536 = 5898270. Pairs with loaded from 0 to
        /// 65535 and carried from 0 to 32767 all get different hashes.
        /// </summary>
        public override int GetHashCode() => first + second * 0x10000;
    }

    // Counter texts for the whole run, probed with one reused pair: a pair seen before allocates nothing.
    static readonly Dictionary<IntPair, string> strings = new();
    /// <summary>
    /// Overwritten by each CounterText call, so those calls must stay on one thread.
    /// </summary>
    static readonly IntPair tempPair = new(0, 0);

    /// The counter text of a (loaded, carried) pair, made once.
    public static string CounterText(int loaded, int carried)
    {
        tempPair.first = loaded;
        tempPair.second = carried;
        if (!strings.TryGetValue(tempPair, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", loaded, carried);
            // Stores a fresh pair, not the probe: the next call would change the probe and so
            // corrupt the key.
            strings[new IntPair(loaded, carried)] = text;
        }
        return text;
    }

    // ---- the weapon block: called by the weapon holder and the weapons

    /// The ammunition counter (loaded, capacity, carried), or none while it is hidden.
    public (int Loaded, int Capacity, int Spare)? AmmoCountShown { get; private set; }
    /// The ammunition share (loaded over capacity), or none.
    public float? PercentageShown { get; private set; }
    /// The weapon whose picture the panel shows, or none.
    public Weapon? WeaponSkinShown { get; private set; }
    /// The picture the panel shows, or none.
    public Sprite? WeaponSpriteShown { get; private set; }
    /// Whether the shown weapon is darkened as holstered.
    public bool WeaponHiddenShown { get; private set; }

    /// <summary>
    /// Count and percentage exclude each other, so setting one clears the other. The text shows
    /// loaded and carried, while the capacity only decides on the reload button: 12, 30, 90 shows
    /// "12/90" with the button, and 30, 30, 90 hides it.
    /// </summary>
    public void UpdateAmmoCount(int ammoCount, int capacity, int totalAmmo)
    {
        AmmoCountShown = (ammoCount, capacity, totalAmmo);
        PercentageShown = null;
        var counter = playerWeapon.ammo;
        if (counter != null)
        {
            if (!counter!.Enabled) counter.Enabled = true;
            counter.Text = CounterText(ammoCount, totalAmmo);
        }
        playerWeapon.SetShown(playerWeapon.reload, ammoCount < capacity);
    }

    public void UpdatePrecentage(float amount)
    {
        PercentageShown = amount;
        AmmoCountShown = null;
        var counter = playerWeapon.ammo;
        // The amount is a share of 1, so 0.25 gives the text for 25.
        if (counter != null) counter!.Text = PersentStringsHolder.GetPersent(amount * 100);
    }

    /// <summary>
    /// Empties the text but leaves the label switched on, whereas HideAmmoCount switches the label
    /// off and leaves its text.
    /// </summary>
    public void RemoveAmmoCount()
    {
        AmmoCountShown = null;
        PercentageShown = null;
        var counter = playerWeapon.ammo;
        if (counter != null) counter!.Text = "";
    }

    public void HideAmmoCount()
    {
        AmmoCountShown = null;
        PercentageShown = null;
        var counter = playerWeapon.ammo;
        if (counter != null && counter!.Enabled) counter.Enabled = false;
    }

    public void UpdateWeaponSkin(Sprite? sprite, Weapon? weapon)
    {
        WeaponSpriteShown = sprite;
        WeaponSkinShown = weapon;
        var picture = playerWeapon.skin;
        if (picture != null)
        {
            // Undoes the black that OnHideWeapon may have left. A picture switched off by
            // HideWeaponSkin needs no reset, as it was turned white there first.
            if (picture!.Enabled && picture.color != Color.White) picture.color = Color.White;
            if (!picture.Enabled) picture.Enabled = true;
        }
        if (!playerWeapon.fireTrigger.Shown) playerWeapon.fireTrigger.SetShown(true);
        if (!playerWeapon.alternativeFireTrigger.Shown) playerWeapon.alternativeFireTrigger.SetShown(true);
        // Runs for a null weapon too and then hides zoom and reload.
        playerWeapon.ShowWeaponButtons(weapon);
        if (picture != null) picture!.sprite = sprite;
    }

    /// Darkens (true) the weapon picture and hides the weapon's buttons, or brings them back; then tells the
    /// weapon selector through the event hub.
    public void OnHideWeapon(bool enable, Weapon? weapon)
    {
        WeaponHiddenShown = enable;
        var picture = playerWeapon.skin;
        if (picture != null) picture!.color = enable ? Color.Black : Color.White;
        // Only the label is switched; the recorded ammunition values stay, so they still describe
        // the weapon while it is holstered.
        if (playerWeapon.ammo != null) playerWeapon.ammo!.Enabled = !enable;
        playerWeapon.SetFireShown(!enable);
        if (enable)
        {
            playerWeapon.SetShown(playerWeapon.zoom, false);
            playerWeapon.SetShown(playerWeapon.reload, false);
        }
        else playerWeapon.ShowWeaponButtons(weapon);
        // Sent last, so listeners find the HUD already in its new state.
        EventManager.Instance.HideWeapon(enable);
    }

    /// <summary>
    /// Clears the panel altogether: unlike OnHideWeapon it forgets the shown weapon and picture,
    /// and it sends no event.
    /// </summary>
    public void HideWeaponSkin()
    {
        WeaponSpriteShown = null;
        WeaponSkinShown = null;
        var picture = playerWeapon.skin;
        if (picture != null && picture!.Enabled)
        {
            picture.color = Color.White;
            picture.Enabled = false;
        }
        if (playerWeapon.ammo != null) playerWeapon.ammo!.Enabled = false;
        playerWeapon.SetFireShown(false);
        playerWeapon.SetShown(playerWeapon.zoom, false);
        playerWeapon.SetShown(playerWeapon.reload, false);
    }

    // With no weapon the fire, zoom and reload buttons go; a full magazine hides the reload button.
    void SetWeaponButtonsForWeaponInHand(Player? player)
    {
        var weapon = player == null ? null : player!.UsedWeapon;
        if (weapon == null)
        {
            playerWeapon.SetFireShown(false);
            playerWeapon.SetShown(playerWeapon.zoom, false);
            playerWeapon.SetShown(playerWeapon.reload, false);
            return;
        }
        var item = weapon!.WeaponItem;
        // With a weapon in hand this step can only hide the reload button; when the counts differ,
        // or there is no item or ammunition, the buttons stay as they are.
        if (item is not null && item.Ammo is not null && item.Ammo.Count == item.AmmoCount) playerWeapon.SetShown(playerWeapon.reload, false);
    }

    // ---- pads

    public void OnJumpDown(PointerEvent data)
    {
        // Marks the event as consumed, unless an earlier handler already did.
        if (!data.Used) data.Use();
        var bus = FPPlayer;
        if (bus != null) bus!.Jump.TryStart(true);
    }

    public void OnJumpUp(PointerEvent data)
    {
        if (!data.Used) data.Use();
        var bus = FPPlayer;
        if (bus != null) bus!.Jump.Stop(0);
    }

    public void OnStartFire(PointerEvent data)
    {
        // Set before the player is looked up, so the flag follows the pad even while there is no
        // player. Both fire pads share this one flag.
        isShootButtonPushed = true;
        if (!data.Used) data.Use();
        var bus = FPPlayer;
        if (bus != null) bus!.Attack.TryStart(true);
    }

    public void OnStopFire(PointerEvent data)
    {
        isShootButtonPushed = false;
        if (!data.Used) data.Use();
        var bus = FPPlayer;
        if (bus != null) bus!.Attack.TryStop(true);
    }

    /// The load state: the overload notice while stuck, and the inventory button's picture.
    public void OnChangePlayerState(WeightHandler.STATE state)
    {
        if (overload != null)
        {
            // The notice belongs to Stuck alone; Overload changes only the inventory picture
            // below.
            bool stuck = state == WeightHandler.STATE.Stuck;
            if (overload!.Enabled != stuck) overload.Enabled = stuck;
        }
        inventoryButton.ChangeSkin(state);
    }
}
