using System.Collections;
using Fallow.Engine.Platform;

namespace Fallow.Game;

/// The player's weapon rules: when the weapon in hand may fire, reload, zoom, be holstered or changed, what
/// has to stop or start around it, and the binoculars, which holster the weapon first.
public partial class Player
{
    /// The weapon holder: the designer's, else the first among the player's children.
    public PlayerWeapon? WeaponHolder
    {
        get
        {
            if (weaponHolder == null) weaponHolder = Object.GetInChildren<PlayerWeapon>(true);
            return weaponHolder == null ? null : weaponHolder;
        }
    }

    /// The weapon in the player's hands as the holder reports it, or none.
    public Weapon? UsedWeapon
    {
        get
        {
            var holder = WeaponHolder;
            return holder == null ? null : holder!.UsedWeapon;
        }
    }

    public int WeaponCount { get { var h = WeaponHolder; return h == null ? 0 : h!.WeaponCount; } }
    public int MaxWeaponCount { get { var h = WeaponHolder; return h == null ? 0 : h!.MaxWeaponCount; } }
    public bool ChangingWeapon { get { var h = WeaponHolder; return h != null && h!.ChangeWeaponNow; } }
    public int WeaponStateID { get { var h = WeaponHolder; return h == null ? 0 : h!.StateID; } }
    public WeaponItem? GetWeaponItem(int index) { var h = WeaponHolder; return h == null ? null : h!.GetWeaponItem(index); }
    public Weapon? GetWeapon(int index) { var h = WeaponHolder; return h == null ? null : h!.GetWeapon(index); }

    /// The inventory rebuilt its icons: the holder restores the saved selection.
    public void RebuildWeaponIndex()
    {
        var h = WeaponHolder;
        if (h != null) h!.ReloadSave();
    }

    /// Whether the weapon in hand has a sight.
    public bool IsSniper()
    {
        var weapon = UsedWeapon;
        return weapon != null && weapon!.Sight != null;
    }

    // Zoomed through a sight: the singleton player's zoom runs with a sighted weapon in hand.
    static bool ZoomedThroughSight
    {
        get
        {
            var player = Instance;
            var bus = player == null ? null : player!.FPPlayer;
            return bus != null && bus!.Zoom.Active && player!.IsSniper();
        }
    }

    bool MotorFrozen
    {
        get
        {
            var motor = FPController;
            return motor != null && motor!.StateEnabled("Freeze");
        }
    }

    bool BinocularsActive { get { var bus = FPPlayer; return bus != null && bus!.Binoculars.Active; } }

    // ---- attack

    /// An attack may start with a weapon in hand that allows it, unless the motor is frozen.
    public bool CanAttack
    {
        get
        {
            var weapon = UsedWeapon;
            if (weapon == null) return false;
            if (weapon is IConditionalUsageWeapon conditional && !conditional.CanBeUsed()) return false;
            return !MotorFrozen;
        }
    }

    /// The attack starts: running stops, the weapon fires, the camera's zoom snaps to its target.
    void FireOn()
    {
        var bus = FPPlayer;
        if (bus != null) bus!.Run.TryStop(true);
        var holder = WeaponHolder;
        if (holder != null) holder!.FireWeapon(true);
        var camera = FPCamera;
        if (camera != null) camera!.SnapZoom();
    }

    void FireOff()
    {
        var holder = WeaponHolder;
        if (holder != null) holder!.FireWeapon(false);
    }

    /// A refused attack or reload: a drawn weapon that clicks when empty clicks.
    public void FireEmpty()
    {
        var weapon = UsedWeapon;
        if (weapon is IFireEmptyHandler empty && weapon != null && weapon.Object.ActiveSelf) empty.OnEmptyFire();
    }

    // ---- reload

    /// A reload may start when input is free, the player alive, no throw blocks it and the drawn weapon can.
    public bool CanReload
    {
        get
        {
            var bus = FPPlayer;
            if (EventManager.Instance.IsInputFreezed || (bus != null && bus!.Dead.Active)) return false;
            if (thrower != null && thrower!.IsBlockingShoots) return false;
            var weapon = UsedWeapon;
            return weapon is IReloadableWeapon reloadable && weapon != null && !weapon.InHideState && reloadable.CanReload();
        }
    }

    /// Stops zooming and asks the holder to reload the weapon in hand, when a reload may start.
    public void ReloadWeapon()
    {
        if (!CanReload) return;
        ResetZoom();
        var holder = WeaponHolder;
        if (holder != null) holder!.Reload();
    }

    // ---- zoom

    /// Zoom may start with a drawn weapon that zooms, while zoom is allowed, nothing holsters and no reload
    /// runs, unless the motor is frozen.
    public bool CanZoomOn()
    {
        var holder = WeaponHolder;
        if (!canZoom || holder == null || holder!.isHiding) return false;
        var weapon = UsedWeapon;
        if (weapon is not IZoomableWeapon || weapon == null || weapon.InHideState) return false;
        var bus = FPPlayer;
        if (bus != null && bus!.Reload.Active) return false;
        return !MotorFrozen;
    }

    /// A stop of the zoom is refused for a weapon that can't zoom and while a sniper rifle's shot is under way
    /// (a forced stop still ends it).
    public bool CanZoomOff()
    {
        var weapon = UsedWeapon;
        if (weapon is not IZoomableWeapon || weapon == null) return false;
        if (weapon is SniperRifle rifle && rifle.FireNow) return false;
        return !MotorFrozen;
    }

    /// The weapon zooms: the hub hears of it and the look slows to a fifth of the zoom sensitivity.
    void ZoomOn()
    {
        var holder = WeaponHolder;
        if (holder == null || !holder!.Zoom(true)) return;
        EventManager.Instance.WeaponZoom(true);
        var input = Input;
        if (input != null) input!.MouseLookSensitivity = zoomSensivity * 0.2f;
    }

    /// The zoom ends; the normal look comes back through the input's default-state callback.
    void ZoomOff()
    {
        var holder = WeaponHolder;
        if (holder == null || !holder!.Zoom(false)) return;
        EventManager.Instance.WeaponZoom(false);
        if (IsSniper()) EventManager.Instance.SniperZoom(false);
    }

    /// Ends the zoom at once, whatever its stop conditions say.
    public void ResetZoom()
    {
        var bus = FPPlayer;
        if (bus != null) bus!.Zoom.Stop(0);
    }

    /// The hub's zoom-allowed notice.
    public void OnZoomAllowmentStateChanged(bool state) => canZoom = state;

    /// The scope view opens (true) or closes: the weapon model is not drawn over it.
    public void HideSniper(bool enable)
    {
        if (!IsSniper()) return;
        var weaponCamera = WeaponCamera.Instance;
        if (weaponCamera != null) weaponCamera!.SetWeaponRenderingState(!enable);
    }

    // ---- binoculars

    /// Both the start and the stop rule: not during a weapon change or a throw, nor while zoomed or
    /// holstering.
    public bool CanUseBinoculars()
    {
        var player = Instance;
        var holder = player == null ? null : player!.WeaponHolder;
        if ((holder != null && holder!.ChangeWeaponNow) || (thrower != null && thrower!.IsThrowing)) return false;
        var bus = FPPlayer;
        if (bus != null && bus!.Zoom.Active)
        {
            Log.Info("[Binoculars] Can't use Zoom Active");
            return false;
        }
        if (holder != null && holder!.HideWeaponNow)
        {
            Log.Info("[Binoculars] Can't use HideWeaponNow");
            return false;
        }
        return true;
    }

    /// Binoculars up: a drawn weapon is holstered first, then the view opens.
    void OnBinocularsOn()
    {
        var weapon = UsedWeapon;
        var holder = WeaponHolder;
        if (weapon != null && !weapon!.InHideState)
        {
            unhideWeapon = true;
            StartRoutine(HolsterThenBinoculars(holder!));
        }
        else
        {
            unhideWeapon = false;
            OpenBinocularsView();
        }
    }

    IEnumerator HolsterThenBinoculars(PlayerWeapon holder)
    {
        yield return holder.Hide();
        // The binoculars may have been forced down meanwhile; then there is no view to open.
        if (BinocularsActive) OpenBinocularsView();
    }

    void OpenBinocularsView()
    {
        var ui = UIManager.Instance;
        if (ui != null) ui!.OnBinocularsOn();
        var camera = FPCamera;
        if (camera != null && camera!.StateEnabled("Freeze")) EventManager.Instance.UnlockInput(this);
        if (camera != null) camera!.SetState("Binocular", true, false, false);
        var motor = FPController;
        if (motor != null) motor!.SetState("Zoom", true, false, false);
    }

    /// Binoculars down: a weapon they holstered is drawn again, and only then do the fire and zoom buttons
    /// come back.
    void OnBinocularsOff()
    {
        bool drawAgain = unhideWeapon;
        if (drawAgain) UnHideWeapon();
        var camera = FPCamera;
        if (camera != null) camera!.SetState("Binocular", false, false, false);
        var motor = FPController;
        if (motor != null) motor!.SetState("Zoom", false, false, false);
        var ui = UIManager.Instance;
        if (ui != null) ui!.OnBinocularsOff(drawAgain, drawAgain);
    }

    // ---- holstering

    /// A rule holsters the drawn weapon (a climb, weapons forbidden) and remembers to draw it again; a weapon
    /// the player holstered stays so.
    public void HideWeapon()
    {
        var holder = WeaponHolder;
        var weapon = UsedWeapon;
        if (holder == null || holder!.isHiding || weapon == null) return;
        if (!weapon!.InHideState)
        {
            unhideWeapon = true;
            ResetZoom();
            StartRoutine(holder.Hide());
        }
        else unhideWeapon = false;
    }

    /// Draws again what a rule holstered, unless weapons are forbidden or the climb still runs.
    public void UnHideWeapon()
    {
        var holder = WeaponHolder;
        var bus = FPPlayer;
        if (holder == null || holder!.canUseWeapon >= 1 || UsedWeapon == null || (bus != null && bus!.Climb.Active) || !unhideWeapon) return;
        holder.Unhide();
        unhideWeapon = false;
    }

    /// The player's own hide button: draws a holstered weapon, else holsters the drawn one.
    public void SwitchWeaponHideState()
    {
        var bus = FPPlayer;
        var holder = WeaponHolder;
        var weapon = UsedWeapon;
        if ((bus != null && (bus!.Binoculars.Active || bus.Climb.Active)) || holder == null || holder!.HideWeaponNow || weapon == null) return;
        if (weapon!.InHideState) holder.Unhide();
        else
        {
            ResetZoom();
            StartRoutine(holder.Hide());
        }
    }

    // ---- weapon switching

    /// The slot keys may change to a slot unless the binoculars are up.
    public bool CanSetWeapon(int cellIndex)
    {
        if (BinocularsActive) return false;
        var holder = WeaponHolder;
        return holder != null && holder!.CanSetWeapon(cellIndex);
    }

    /// A slot key: the change starts (reload and zoom ended first). The key's activity always ends again, so
    /// that the next key can start it, also when the change was refused.
    void WearWeapon(int cellIndex)
    {
        var bus = FPPlayer;
        if (!BinocularsActive && !ZoomedThroughSight) StartChange(PlayerWeapon.UpdateType.Set, cellIndex);
        if (bus != null) bus!.WearWeapon.TryStop(cellIndex, true);
    }

    /// The weapon selector's arrows.
    public void NextWeapon() => Step(1);
    public void PreviosWeapon() => Step(-1);

    void Step(int direction)
    {
        if (ChangingWeapon || ZoomedThroughSight || BinocularsActive) return;
        StartChange(PlayerWeapon.UpdateType.Next, direction);
    }

    /// The weapon selector's panels: changes to the slot holding the icon's item.
    public void SetWeapon(IconItem? icon)
    {
        var holder = WeaponHolder;
        if (icon == null || holder == null) return;
        var item = icon!.Item;
        if (holder!.IsTheSameWeapon(item) || ZoomedThroughSight) return;
        int slot = holder.GetWeaponIndex(item);
        if (slot < 0 || holder.ChangeWeaponNow || BinocularsActive) return;
        StartChange(PlayerWeapon.UpdateType.Set, slot);
    }

    void StartChange(PlayerWeapon.UpdateType update, int index)
    {
        var bus = FPPlayer;
        var holder = WeaponHolder;
        if (holder == null) return;
        if (bus != null && bus!.Reload.Active) bus.Reload.Stop(0);
        ResetZoom();
        StartRoutine(holder!.Change(update, index));
    }
}
