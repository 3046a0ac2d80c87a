using System.Collections;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's weapon holder: the weapon objects of the equipped weapons in a table of three slots with one
/// selected slot (or none). It makes a weapon object when an item is equipped or restored and destroys it when
/// the item leaves, puts the drawn weapon away and draws another on a change, holsters and redraws, routes fire,
/// reload, zoom and movement to the weapon in hand, counts the safe zones that forbid weapons, and saves the
/// selection and the holstered flags.
public class PlayerWeapon : Behaviour
{
    public enum UpdateType { Next = 0, Set = 1 }

    /// The slot table.
    public sealed class WeaponIndex
    {
        readonly Weapon?[] playerWeapon;
        int selectedWeapon = -1;
        int weaponCount;

        public WeaponIndex(int size) => playerWeapon = new Weapon?[Math.Max(0, size)];

        public WeaponIndex(int size, int index) : this(size) => SetIndex(index);

        public int Size => playerWeapon.Length;
        /// The selected slot, -1 for none; a selected slot may be empty.
        public int Selected => selectedWeapon;
        /// Weapons held, never below 0.
        public int WeaponCount => weaponCount;

        /// The weapon in the selected slot, or none.
        public Weapon? Used => selectedWeapon < 0 ? null : Live(playerWeapon[selectedWeapon]);

        public Weapon? GetWeapon(int index) => index < 0 || index >= playerWeapon.Length ? null : Live(playerWeapon[index]);

        static Weapon? Live(Weapon? w) => w == null ? null : w;

        /// An index within the table becomes the selection; any other makes it -1.
        public void SetIndex(int index) => selectedWeapon = index >= 0 && index < playerWeapon.Length ? index : -1;

        /// Moves the selection by `step`, wrapping at both ends; empty slots are not skipped.
        public void Next(int step)
        {
            int s = selectedWeapon + step;
            if (s > playerWeapon.Length - 1) selectedWeapon = 0;
            else if (s < 0) selectedWeapon = playerWeapon.Length - 1;
            else selectedWeapon = s;
        }

        /// Puts the weapon into the slot its item records; false (nothing changed) when that slot lies outside the
        /// table or already holds a weapon.
        public bool CreateWeapon(Weapon weapon)
        {
            var item = weapon.Item;
            int slot = item is null ? -1 : item.currentSlot;
            if (slot < 0 || slot >= playerWeapon.Length || GetWeapon(slot) != null) return false;
            playerWeapon[slot] = weapon;
            weaponCount++;
            return true;
        }

        /// Puts the weapon into the first empty slot, records it in the item and selects it when nothing was
        /// selected; false when every slot is taken.
        public bool AddWeapon(Weapon weapon)
        {
            for (int i = 0; i < playerWeapon.Length; i++)
            {
                if (GetWeapon(i) != null) continue;
                playerWeapon[i] = weapon;
                if (weapon.Item is not null) weapon.Item.currentSlot = i;
                if (selectedWeapon < 0) selectedWeapon = i;
                weaponCount++;
                return true;
            }
            return false;
        }

        /// Empties the selected slot (its item's slot becomes -1) and selects none; the count goes down only
        /// when the slot held a weapon.
        public void RemoveWeapon()
        {
            if (selectedWeapon < 0) return;
            var w = GetWeapon(selectedWeapon);
            if (w != null)
            {
                if (w.Item is not null) w.Item.currentSlot = -1;
                weaponCount = Math.Max(0, weaponCount - 1);
            }
            playerWeapon[selectedWeapon] = null;
            selectedWeapon = -1;
        }

        /// Empties the first slot whose weapon's item is that very item and answers its weapon; the selection and
        /// the item's slot stay.
        public Weapon? RemoveWeapon(BaseItem? item)
        {
            int at = GetWeaponIndex(item);
            if (at < 0) return null;
            var w = playerWeapon[at];
            playerWeapon[at] = null;
            weaponCount = Math.Max(0, weaponCount - 1);
            return w;
        }

        public int GetWeaponIndex(BaseItem? item)
        {
            if (item is null) return -1;
            for (int i = 0; i < playerWeapon.Length; i++)
            {
                var w = GetWeapon(i);
                if (w != null && ReferenceEquals(w.Item, item)) return i;
            }
            return -1;
        }

        /// One flag per slot: true where the slot holds a holstered weapon. Setting sets the held weapons' flags
        /// from the elements their slots have; a short array leaves the other slots alone.
        public bool[] IsHiden
        {
            get
            {
                var flags = new bool[playerWeapon.Length];
                for (int i = 0; i < flags.Length; i++)
                {
                    var w = GetWeapon(i);
                    flags[i] = w != null && w.InHideState;
                }
                return flags;
            }
            set
            {
                if (value is null) return;
                for (int i = 0; i < playerWeapon.Length && i < value.Length; i++)
                {
                    var w = GetWeapon(i);
                    if (w != null) w.InHideState = value[i];
                }
            }
        }
    }

    public const string visibilityState = "weaponVisibilityState";
    public const string activeWeapon = "selectedWeaponIndex";
    /// Number of slots.
    public static int weaponsCount = 3;

    [Transient] public int stateID;
    Thrower? thrower;
    Player? m_player;
    readonly WeaponIndex weaponIndex = new(weaponsCount, 0);
    /// The HUD message when a weapon is drawn inside a safe zone.
    public Localization.LocalizedStringBundle cantUseWeaponText = new();
    /// Safe zones that currently forbid weapons.
    [Transient] public int canUseWeapon;
    [Transient] public bool isHiding;
    Action? m_Save, m_ReloadSave;

    public bool ChangeWeaponNow { get; private set; }
    public bool HideWeaponNow { get; private set; }
    public bool IsHiding => isHiding;
    public int StateID => stateID;
    public bool CanUnhideWeapon => canUseWeapon < 1;
    public int WeaponCount => weaponIndex.WeaponCount;
    public int MaxWeaponCount => weaponIndex.Size;
    /// The selected slot, -1 for none.
    public int SelectedIndex => weaponIndex.Selected;
    public Player? Player => m_player == null ? null : m_player;

    /// The weapon in the selected slot, or none.
    public Weapon? UsedWeapon => weaponIndex.Used;

    public Weapon? GetWeapon(int index) => weaponIndex.GetWeapon(index);

    public WeaponItem? GetWeaponItem(int index)
    {
        var w = GetWeapon(index);
        return w == null ? null : w!.WeaponItem;
    }

    public int GetWeaponIndex(BaseItem? item) => weaponIndex.GetWeaponIndex(item);

    /// With no weapon in hand, whether the item is none; else whether it is the item of the weapon in hand.
    public bool IsTheSameWeapon(BaseItem? item)
    {
        var used = UsedWeapon;
        return used == null ? item is null : ReferenceEquals(item, used!.Item);
    }

    /// Whether a slot key may change to that slot.
    public bool CanSetWeapon(int cellIndex)
    {
        if (ChangeWeaponNow || weaponIndex.WeaponCount == 0) return false;
        var used = UsedWeapon;
        return used == null || !ReferenceEquals(GetWeapon(cellIndex), used);
    }

    public void Init(Player player) => m_player = player;

    protected override void OnStart()
    {
        ReloadSave();
        var parent = Transform.Parent;
        var found = parent == null ? null : parent!.Object.GetInChildren<Thrower>(true);
        thrower = found == null ? null : found;
        var events = EventManager.Instance;
        events.OnSaveGame += m_Save ??= Save;
        events.OnLevelReloadEnd += m_ReloadSave ??= ReloadSave;
    }

    protected override void OnDestroyed()
    {
        var events = EventManager.Instance;
        if (m_Save is not null) events.OnSaveGame -= m_Save;
        if (m_ReloadSave is not null) events.OnLevelReloadEnd -= m_ReloadSave;
    }

    protected override void OnFrame()
    {
        if (thrower != null && thrower!.IsBlockingShoots) FireWeapon(false);
    }

    // ---- routing to the weapon in hand

    Weapon? Drawn
    {
        get
        {
            var used = UsedWeapon;
            return used != null && used!.Object.ActiveSelf ? used : null;
        }
    }

    /// The attack starts (true) or stops; a start is refused while the thrower blocks, a release always passes.
    public void FireWeapon(bool enable)
    {
        if (enable && thrower != null && thrower!.IsBlockingShoots) return;
        var drawn = Drawn;
        if (drawn != null) drawn!.Use(enable);
    }

    public void Reload()
    {
        if (Drawn is IReloadableWeapon reloadable) reloadable.Reload();
    }

    public bool Zoom(bool enable)
    {
        if (Drawn is not IZoomableWeapon zoomable) return false;
        zoomable.Zoom(enable);
        return true;
    }

    public void Move(float speed)
    {
        var drawn = Drawn;
        if (drawn != null) drawn!.Move(speed);
    }

    /// A safe zone is left (true) or entered; the count never goes below 0.
    public void SetUseWeaponState(bool state) => canUseWeapon = state ? Math.Max(0, canUseWeapon - 1) : canUseWeapon + 1;

    /// Draws the holstered weapon in hand, unless a safe zone forbids it (then its message shows).
    public void Unhide()
    {
        if (canUseWeapon > 0)
        {
            var ui = UIManager.Instance;
            if (ui != null) ui!.ShowText(cantUseWeaponText);
            return;
        }
        var used = UsedWeapon;
        if (used == null) return;
        used!.Object.SetActive(true);
        used.Retrieve(true);
        used.InHideState = false;
    }

    /// The player is revived: a put-away weapon in hand is drawn again.
    public void Retrive()
    {
        var used = UsedWeapon;
        if (used == null || used!.Object.ActiveSelf) return;
        used.Object.SetActive(true);
        used.Retrieve(true);
        stateID++;
    }

    // ---- changing and holstering

    /// A weapon change: the drawn weapon's put-away is played to its end, then the selection moves (Set: to
    /// the slot; Next: by the step) and the new weapon in hand is shown.
    public IEnumerator Change(UpdateType update, int index)
    {
        ChangeWeaponNow = true;
        if (update == UpdateType.Set)
        {
            if (index != weaponIndex.Selected)
            {
                var old = Drawn;
                if (old != null) yield return PutAwayThenDeactivate(old!);
                weaponIndex.SetIndex(index);
            }
        }
        else if (update == UpdateType.Next)
        {
            var old = Drawn;
            if (old != null) yield return PutAwayThenDeactivate(old!);
            weaponIndex.Next(index);
        }
        ShowWeaponInHand();
        ChangeWeaponNow = false;
    }

    IEnumerator PutAwayThenDeactivate(Weapon old)
    {
        yield return StartRoutine(old.PutAway());
        if (old != null) old.Object.SetActive(false);
    }

    void ShowWeaponInHand()
    {
        var ui = UIManager.Instance;
        var now = UsedWeapon;
        if (now == null)
        {
            if (ui != null) { ui!.HideWeaponSkin(); ui.HideAmmoCount(); }
            return;
        }
        var sprite = EquipmentSprite(now!);
        if (now!.InHideState)
        {
            if (ui != null)
            {
                if (sprite != null) ui!.UpdateWeaponSkin(sprite, now);
                ui!.OnHideWeapon(true, now);
            }
            return;
        }
        now.Object.SetActive(true);
        now.Retrieve(true);
        if (ui != null && sprite != null) ui!.UpdateWeaponSkin(sprite, now);
    }

    static Engine.Rendering.Sprite? EquipmentSprite(Weapon weapon)
    {
        var equipment = Equpment.Instance;
        return equipment == null ? null : equipment!.GetSprite(weapon.Item);
    }

    /// Holsters the weapon in hand: its put-away sound and animation, then it is deactivated and marked hidden.
    public IEnumerator Hide()
    {
        var used = UsedWeapon;
        if (used == null) yield break;
        isHiding = HideWeaponNow = true;
        // A weapon already put away (restored holstered) is only marked: its animator can't play a put-away.
        if (used!.Object.ActiveSelf)
        {
            used.OnRemove(true);
            yield return StartRoutine(used.PutAway());
        }
        var now = UsedWeapon;
        if (now != null)
        {
            now!.Object.SetActive(false);
            EndReload();
            now.InHideState = true;
            var ui = UIManager.Instance;
            if (ui != null) ui!.OnHideWeapon(true, now);
        }
        HideWeaponNow = isHiding = false;
    }

    // ---- equipping and removing

    /// Restores a worn weapon item into the slot it records; the one in the selected slot is drawn at once.
    public void CreateWeapon(IconItem? icon)
    {
        var made = MakeWeapon(icon, out var template);
        if (made == null) return;
        var w = made!;
        w.Transform.Rotation = Transform.Rotation;
        if (!weaponIndex.CreateWeapon(w))
        {
            Refuse(w, $"{w.Item!.Name} records slot {w.Item.currentSlot}, which is outside the weapon slots or taken: its weapon is not made");
            return;
        }
        DrawIfInHand(w, icon!, false);
        StartRoutine(InitParts(w.Object, template!));
        stateID++;
    }

    /// Puts a weapon item into the first free slot; it is drawn when it is now the weapon in hand.
    public void EquipWeapon(IconItem? icon, bool playSound)
    {
        var made = MakeWeapon(icon, out _);
        if (made == null) return;
        var w = made!;
        if (!weaponIndex.AddWeapon(w))
        {
            Refuse(w, $"Every weapon slot is taken: {w.Item!.Name} is not made");
            return;
        }
        if (!DrawIfInHand(w, icon!, playSound) && playSound) w.PlayRetrieveSound();
        stateID++;
    }

    // A weapon made for no place in the table is not left behind.
    static void Refuse(Weapon weapon, string why)
    {
        Log.Error(why);
        DestroyNow(weapon.Object);
    }

    // A new weapon that is now the weapon in hand is drawn and its picture shown; any other is put away.
    bool DrawIfInHand(Weapon weapon, IconItem icon, bool playSound)
    {
        if (!ReferenceEquals(UsedWeapon, weapon))
        {
            weapon.Object.SetActive(false);
            return false;
        }
        weapon.Retrieve(playSound);
        ShowIcon(icon, weapon);
        return true;
    }

    static void ShowIcon(IconItem icon, Weapon weapon)
    {
        var ui = UIManager.Instance;
        var image = icon.Image;
        if (ui != null) ui!.UpdateWeaponSkin(image == null ? null : image!.sprite, weapon);
    }

    // A new weapon object from the item's model template, under the holder at the template's local pose and
    // initialised; none (with an error line) without a weapon item, a template or a weapon on it.
    Weapon? MakeWeapon(IconItem? icon, out SceneObject? template)
    {
        template = null;
        if (icon == null || icon!.Item is not WeaponItem item)
        {
            Log.Error("Only a weapon item's icon can be equipped as a weapon");
            return null;
        }
        var prefab = ObjectManager.Instance.GetPrefab(item.ModelPath);
        if (prefab == null)
        {
            Log.Error("Can't load GameObject at path: " + item.ModelPath);
            return null;
        }
        template = prefab;
        var made = EngineObject.Spawn(prefab!);
        made.Transform.SetParent(Transform, false);
        var w = made.Get<Weapon>();
        if (w == null)
        {
            Log.Error($"The model {item.ModelPath} of {item.Name} has no weapon");
            DestroyNow(made);
            return null;
        }
        var player = Player;
        w!.Initialize(item, player == null ? null : player!.FPPlayer, player == null ? null : player!.FPCamera);
        return w;
    }

    // One frame after a weapon is made, its parts that need the template are initialised.
    IEnumerator InitParts(SceneObject made, SceneObject template)
    {
        yield return null;
        if (made == null) yield break;
        foreach (var part in made.GetAllInChildren<IInitializable>(false)) part.Init(template);
    }

    /// A weapon item leaves the equipment: the drawn weapon is put away and destroyed in this frame, a holstered
    /// or other slot's weapon at once.
    public void RemoveWeapon(IconItem? icon, bool playSound)
    {
        var item = icon == null ? null : icon!.Item;
        var used = UsedWeapon;
        var equipment = Equpment.Instance;
        if (used != null && item is not null && ReferenceEquals(used!.Item, item))
        {
            if (used.Object.ActiveSelf)
            {
                StartRoutine(PutAwayWeapon(used, icon!, playSound));
                stateID++;
                return;
            }
            DestroyNow(used.Object);
            weaponIndex.RemoveWeapon();
            EndReload();
            HideWeaponOnHud();
        }
        else
        {
            var w = weaponIndex.RemoveWeapon(item);
            if (w != null)
            {
                w!.OnRemove(playSound);
                DestroyNow(w.Object);
            }
        }
        if (equipment != null) equipment!.RemoveWeapon(icon);
        stateID++;
    }

    IEnumerator PutAwayWeapon(Weapon weapon, IconItem icon, bool playSound)
    {
        StartRoutine(weapon.PutAway());
        weapon.OnRemove(playSound);
        weaponIndex.RemoveWeapon();
        EndReload();
        // At the end of the frame, so the put-away animation is never seen.
        Destroy(weapon.Object);
        HideWeaponOnHud();
        var equipment = Equpment.Instance;
        if (equipment != null) equipment!.RemoveWeapon(icon);
        stateID++;
        yield return null;
    }

    // The weapon in hand left it (removed, dropped, holstered) before its reload animation ended, which would
    // have ended the player's reload: without this the reload stays on and blocks every later reload and throw.
    void EndReload()
    {
        var player = Player;
        var bus = player == null ? null : player!.FPPlayer;
        if (bus != null && bus!.Reload.Active) bus.Reload.Stop();
    }

    static void HideWeaponOnHud()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui!.HideWeaponSkin();
        ui.HideAmmoCount();
    }

    /// A worn weapon item is dropped: its weapon object goes, the selection stays on its slot.
    public void DropWeapon(IconItem? icon)
    {
        var item = icon == null ? null : icon!.Item;
        var used = UsedWeapon;
        if (used != null && item is not null && ReferenceEquals(used!.Item, item))
        {
            HideWeaponOnHud();
            EventManager.Instance.UpdateCrosshair(null);
            EndReload();
        }
        var w = weaponIndex.RemoveWeapon(item);
        if (w != null) DestroyNow(w!.Object);
        stateID++;
    }

    // ---- saving

    void Save()
    {
        PlayerSaveManager.AddSave(activeWeapon, weaponIndex.Selected);
        PlayerSaveManager.AddSave(visibilityState, weaponIndex.IsHiden);
    }

    /// Restores the saved selection (slot 0 without one, or with one that is no slot number or -1: an error
    /// line) and the holstered flags (left as they are when the saved value is no list of flags), holstering the
    /// selected weapon again when it was saved holstered.
    public void ReloadSave()
    {
        canUseWeapon = 0;
        weaponIndex.SetIndex(PlayerSaveManager.TryLoad(activeWeapon, nameof(PlayerWeapon), -1, weaponsCount - 1, out int selected) ? selected : 0);
        if (PlayerSaveManager.TryLoad(visibilityState, nameof(PlayerWeapon), out bool[] flags))
        {
            weaponIndex.IsHiden = flags;
            int s = weaponIndex.Selected;
            if (s >= 0 && s < flags.Length && flags[s]) StartRoutine(Hide());
        }
        stateID++;
    }
}
