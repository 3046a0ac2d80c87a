using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game;

/// Base of every weapon object the player holds. The weapon holder makes it from the weapon item's model
/// template, and it is active only while drawn. It owns the animator (driven through the parameter names of
/// WeaponAnimationParameters), the fire switch and the misfire rule, the magazine, drawing and putting away
/// with their sounds, the hide flag, and the movement permissions the player asks for.
public abstract class Weapon : Behaviour
{
    /// Chance per fired bullet that the weapon jams, 0 to 1.
    public float misfireChance;
    protected bool hadMissfire;
    IIDSoundPlayer? soundPlayer;
    public bool canRun = true;
    public bool canJump = true;
    public CrosshairSetup? crosshairView;
    /// The item the weapon object was initialised with.
    [Transient] protected WeaponItem? weapon;
    /// The player's first-person camera, given at initialisation.
    protected FPCamera? FPCamera;
    /// The player's event bus, given at initialisation: the reload and zoom activities.
    protected FPPlayerEventHandler? fpPlayer;
    /// The magazine, made at initialisation.
    protected AmmoHolder? holder;
    protected WeaponAudio? audioHolder;
    protected Animator? m_animator;
    protected bool putAwayDone;
    protected bool isUsing;
    static readonly List<GunSight> sights = new();
    static SceneLookup<StatStateHolder> s_Skills;
    static readonly Func<StatStateHolder?> s_FindSkills = () => StatStateHolder.Instance;

    Action? m_OnExitPutAway, m_CheckAmmo;
    EventManager.ItemAction? m_CheckAmmoItem;
    Action<Bullet, Transform>? m_CheckMisfire;
    Action<AmmoItem>? m_UpdateAmmoCountView;

    /// Metres within which the weapon reaches.
    public abstract float EffectiveDistance { get; }

    /// Makes audioHolder point at the kind's own sound record.
    protected abstract void InitAudio();

    public bool HadMissfire => hadMissfire;

    /// The weapon object's sound player, found on first use and kept.
    public IIDSoundPlayer? SoundPlayer
    {
        get
        {
            if (soundPlayer is not EngineObject live || live.IsDestroyed) soundPlayer = Get<IIDSoundPlayer>();
            return soundPlayer;
        }
    }

    /// Whether the player may run while this weapon is drawn; always while its object is inactive.
    public bool CanRun => canRun || !Object.ActiveInHierarchy;
    public bool CanJump => canJump || !Object.ActiveInHierarchy;

    /// The item the weapon object was initialised with.
    public WeaponItem? Item => weapon;

    /// The weapon item of the magazine; the same item as Item once initialised.
    public WeaponItem? WeaponItem => holder is null ? weapon : holder.Weapon;

    /// The magazine, once initialised.
    public AmmoHolder? AmmoHolder => holder;

    /// The animator on the weapon object.
    public Animator? Animator => m_animator == null ? null : m_animator;

    /// Holstered by the holder's hide action; only the holder sets it.
    public bool InHideState { get; set; }

    public CrosshairSetup? CrosshairView => crosshairView;

    /// Whether the fire switch is on.
    public bool IsUsing => isUsing;

    public virtual SoundClip? RetrieveSound => audioHolder?.retrieve;
    public virtual SoundClip? PutAwaySound => audioHolder?.putaway;

    /// Whether the put-away is done: never while zoomed.
    public bool PutAwayIsDone => !(this is IZoomableWeapon zoomable && zoomable.IsZoomed) && putAwayDone;

    /// The first enabled sight among the weapon object and its active children, or none.
    public GunSight? Sight
    {
        get
        {
            sights.Clear();
            Object.CollectInChildren(sights, false);
            GunSight? found = null;
            foreach (var sight in sights)
                if (sight != null && sight.IsEnabled) { found = sight; break; }
            sights.Clear();
            return found;
        }
    }

    /// The player's skills holder, or none; perks count as a factor of 1 without one.
    protected static StatStateHolder? Skills => s_Skills.Get(s_FindSkills);

    protected override void OnWake()
    {
        m_animator = Get<Animator>();
        InitAudio();
    }

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        events.OnExitPutAwayState += m_OnExitPutAway ??= OnExitPutAwayState;
        events.OnDropItem += m_CheckAmmoItem ??= CheckAmmo;
        events.OnCloseShop += m_CheckAmmo ??= CheckAmmo;
        events.OnFireBullet += m_CheckMisfire ??= CheckMisfire;
        StartRoutine(AnnounceWeared());
    }

    IEnumerator AnnounceWeared()
    {
        yield return null;
        EventManager.Instance.SendOnWeaponWeared(this);
    }

    protected override void OnDisabled()
    {
        // Put away, holstered, changed or dropped, the weapon lets go of its trigger: a release the player makes
        // while it is away never reaches it, and it must not fire by itself when drawn again.
        Use(false);
        var events = EventManager.Instance;
        events.OnExitPutAwayState -= m_OnExitPutAway;
        events.OnDropItem -= m_CheckAmmoItem;
        events.OnCloseShop -= m_CheckAmmo;
        events.OnFireBullet -= m_CheckMisfire;
        events.SendWeaponTakeOff(this);
        events.ExitZoomState();
        events.SniperZoom(false);
    }

    // ---- the fire switch and the misfire

    /// The fire switch: a jammed weapon clicks and stays off. "Fire" follows the switch while the magazine
    /// holds rounds, so a held trigger on an empty magazine fires again once reloaded.
    public virtual void Use(bool enable)
    {
        bool on = false;
        if (enable)
        {
            if (hadMissfire) OnMisfire();
            else on = true;
        }
        if (m_animator != null) m_animator.SetBool(P.FireTrigger, on && holder is not null && holder.Ammo > 0);
        isUsing = on;
    }

    /// The misfire roll of every fired bullet; the bullet itself is resolved all the same.
    public void CheckMisfire(Bullet bullet, Transform trans)
    {
        if (!hadMissfire && !(zu_MathUtility.RandomInclusive(0, 1) < misfireChance)) return;
        OnMisfire();
        if (isUsing) Use(false);
    }

    /// Jams the weapon: the dry click and the player's misfire message.
    public void OnMisfire()
    {
        hadMissfire = true;
        var player = SoundPlayer;
        if (player is not null) player.PlaySound(audioHolder?.empty, 0, 1);
        var ui = UIManager.Instance;
        var owner = Player.Instance;
        if (ui != null && owner != null) ui.ShowText(owner.Strings.WeaponMisfire);
    }

    // ---- movement

    /// The player's horizontal speed, every frame.
    public void Move(float speed)
    {
        if (m_animator != null) m_animator.SetFloat(P.MoveTrigger, speed);
    }

    /// Running starts (true) or stops; written only when it changes.
    public void Run(bool enable)
    {
        if (m_animator == null || !m_animator.HasParameter(P.RunTrigger) || m_animator.GetBool(P.RunTrigger) == enable) return;
        m_animator.SetBool(P.RunTrigger, enable);
    }

    // ---- putting away and drawing

    /// Puts the weapon away; runs on whichever component the caller chooses. It ends once the put-away state
    /// has been left and the zoom has ended, or as soon as the weapon is no longer in the player's hand.
    public IEnumerator PutAway()
    {
        putAwayDone = false;
        if (m_animator != null && m_animator.HasParameter(P.PutAwayTrigger)) m_animator.SetTrigger(P.PutAwayTrigger);
        var events = EventManager.Instance;
        events.ExitZoomState();
        events.SniperZoom(false);
        while (true)
        {
            if (PutAwayIsDone) yield break;
            var player = Player.Instance;
            var inHand = player == null ? null : player!.UsedWeapon;
            if (IsDestroyed || !ReferenceEquals(inHand, this)) yield break;
            events.ExitZoomState();
            events.SniperZoom(false);
            if (this is IZoomableWeapon zoomable) zoomable.Zoom(false);
            yield return null;
        }
    }

    /// The put-away state was left: the crosshair look is cleared and the put-away is done.
    public void OnExitPutAwayState()
    {
        EventManager.Instance.UpdateCrosshair(null);
        putAwayDone = true;
    }

    /// Draws the weapon: the HUD brightens it, the draw animation and sound start, the crosshair takes the
    /// weapon's look and the magazine looks up the player's rounds.
    public virtual void Retrieve(bool playSound)
    {
        var ui = UIManager.Instance;
        if (ui != null) ui!.OnHideWeapon(false, this);
        if (m_animator != null)
        {
            // A put-away left unfinished (the weapon was taken out of the hand meanwhile) must not play now.
            if (m_animator.HasParameter(P.PutAwayTrigger)) m_animator.ResetTrigger(P.PutAwayTrigger);
            if (m_animator.HasParameter(P.RetriveTrigger)) m_animator.SetTrigger(P.RetriveTrigger);
        }
        if (playSound) PlayRetrieveSound();
        EventManager.Instance.UpdateCrosshair(crosshairView);
        UpdateAmmo();
    }

    /// The draw sound: from the weapon's own player while the weapon object is active, else (a weapon equipped
    /// into a slot that is not selected) through the sound service.
    public void PlayRetrieveSound()
    {
        var clip = RetrieveSound;
        if (clip is null || AudioManager.MuteOn) return;
        if (Object.ActiveInHierarchy)
        {
            var player = SoundPlayer;
            if (player is not null) player.PlaySound(clip, 0, 1);
            return;
        }
        var service = AudioManager.Instance;
        if (service != null) service!.PlaySound(clip);
    }

    /// The put-away sound through the sound service, when asked for.
    public void OnRemove(bool playSound)
    {
        var clip = PutAwaySound;
        if (!playSound || clip is null || AudioManager.MuteOn) return;
        var service = AudioManager.Instance;
        if (service != null) service!.PlaySound(clip);
    }

    /// Plays a clip once at the weapon's position after game seconds.
    public void PlaySound(SoundClip? clip, float delay)
    {
        if (AudioManager.MuteOn || !Object.ActiveInHierarchy) return;
        StartRoutine(DoPlaySound(clip, delay));
    }

    IEnumerator DoPlaySound(SoundClip? clip, float delay)
    {
        if (AudioManager.MuteOn) yield break;
        yield return Wait.Seconds(delay);
        SoundSource.PlayAt(clip, Transform.Position);
    }

    // ---- ammunition

    /// The magazine looks up the player's rounds again and refreshes the HUD counter.
    public virtual void UpdateAmmo()
    {
        if (holder is not null) holder.UpdatePlayerAmmo(false);
    }

    /// As UpdateAmmo, nothing before initialisation.
    public virtual void CheckAmmo()
    {
        if (holder is not null) UpdateAmmo();
    }

    /// Ammunition was dropped or taken: the magazine looks again when it is the player's rounds for this weapon.
    public void CheckAmmo(BaseItem item)
    {
        if (!InHideState && holder is not null) holder.UpdatePlayerAmmo(item);
    }

    /// Refreshes the HUD's display of the rounds in the counter or percentage form.
    public virtual void UpdateAmmoView()
    {
        if (holder is not null) holder.UpdateAmmoView();
    }

    /// After an unload: the counter of the weapon in hand shows the unloaded rounds as spare.
    public virtual void UpdateAmmoCountView(AmmoItem ammo)
    {
        if (InHideState || holder is null) return;
        var player = Player.Instance;
        if (player == null || !ReferenceEquals(player!.UsedWeapon, this)) return;
        holder.UpdateAmmoCountView(ammo);
    }

    /// Binds the weapon object to its item: the magazine is made and tied to the HUD's counter.
    public virtual void Initialize(WeaponItem weapon, FPPlayerEventHandler? fpPlayer, FPCamera? fpCamera)
    {
        this.weapon = weapon;
        FPCamera = fpCamera;
        this.fpPlayer = fpPlayer;
        weapon.OnUnload = m_UpdateAmmoCountView ??= UpdateAmmoCountView;
        holder = new AmmoHolder(weapon, this);
        // The HUD is looked up at each call: the player and its weapons outlive a level's HUD.
        holder.OnUpdateAmmo = HudAmmoCount;
        holder.OnUpdatePercentageAmmo += HudPercentage;
        holder.RemoveBulletsViewAction += HudRemoveAmmoCount;
    }

    static readonly Action<int, int, int> HudAmmoCount = (loaded, capacity, spare) => { var ui = UIManager.Instance; if (ui != null) ui!.UpdateAmmoCount(loaded, capacity, spare); };
    static readonly Action<float> HudPercentage = part => { var ui = UIManager.Instance; if (ui != null) ui!.UpdatePrecentage(part); };
    static readonly Action HudRemoveAmmoCount = () => { var ui = UIManager.Instance; if (ui != null) ui!.RemoveAmmoCount(); };

    /// Whether a reload may start: never on a full magazine unless a misfire is pending (the reload clears it);
    /// with a misfire, or with spare rounds after one fresh look into the inventory. A refusal while zoomed
    /// leaves the zoom.
    protected bool MagazineCanReload()
    {
        if (holder is null) return false;
        if (holder.Full && !hadMissfire) return false;
        if (holder.PlayerAmmo.Count != 0 || hadMissfire) return true;
        holder.UpdatePlayerAmmo(false);
        if (holder.PlayerAmmo.Count != 0) return true;
        if (this is IZoomableWeapon zoomable && zoomable.IsZoomed)
        {
            if (fpPlayer != null) fpPlayer!.Zoom.TryStop();
            SetZoomTrigger(false);
        }
        return false;
    }

    /// Asks the animator to zoom in or out; a request replaces the opposite one still waiting.
    protected void SetZoomTrigger(bool zoomIn)
    {
        if (m_animator == null) return;
        m_animator.ResetTrigger(zoomIn ? P.ZoomOffTrigger : P.ZoomOnTrigger);
        m_animator.SetTrigger(zoomIn ? P.ZoomOnTrigger : P.ZoomOffTrigger);
    }

    /// Whether a ray from `from` along the unit `direction`, `length` long, meets a collider (not a trigger)
    /// in the layers the player's shots hit; never without a player or a shot resolver.
    protected static bool MeetsShotLayers(Vector3 from, Vector3 direction, float length)
    {
        var player = Player.Instance;
        var resolver = player == null ? null : player!.HitMaker;
        return resolver != null && length > 0 && Physics.Raycast(from, direction, length, resolver!.HitLayers, TriggerRule.Ignore);
    }

    /// Whether the straight line from the rear transform to the front one meets something the player's shots
    /// hit: a barrel, tube or nozzle pushed into an obstacle. Never with an end missing.
    protected static bool MeetsShotLayers(Transform? rear, Transform? front)
    {
        if (rear == null || front == null) return false;
        var from = rear!.Position;
        var along = front!.Position - from;
        float length = along.Length();
        return length > 0 && MeetsShotLayers(from, along / length, length);
    }

    /// Sets "reload_speed" from the player's reloading-speed perk, when the animator has it.
    public void UpdateReloadingSpeed()
    {
        if (m_animator == null || !m_animator.HasParameter(P.ReloadSpeedHash)) return;
        var skills = Skills;
        m_animator.SetFloat(P.ReloadSpeedHash, skills == null ? 1f : skills!.Factor("reloading_speed", static (p, l) => p.reloadingSpeed[l]));
    }
}
