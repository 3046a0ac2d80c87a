using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The one player object, kept across scene loads. It owns the first-person components and the look probe
/// and joins the player's activities to the game's rules.
public class Player : Singleton<Player>
{
    /// The player's localised messages.
    public sealed class GameStrings
    {
        /// Shown when a weapon jams.
        public Localization.LocalizedStringBundle weaponMisfire = new();

        public Localization.LocalizedStringBundle WeaponMisfire => weaponMisfire;
    }

    /// How far the look probe reaches.
    public float itemLookDistance = 2.5f;
    /// Layers that stop the look probe's ray.
    public LayerMask itemBlockingMask = new(zu_Layer.Mask.ExternalBlockers);
    /// Layers of interaction objects.
    public LayerMask itemMask = new(1 << zu_Layer.Pickup);
    /// Whether zoom may start; true when the player is made and on respawn.
    [Transient] public bool canZoom = true;
    /// The items the player wears.
    [Transient] public List<BaseItem> Equipment = new();
    /// The player's localised messages.
    public GameStrings strings = new();
    /// The player character's name; dialogues show it over the player's replies.
    public Localization.LocalizedStringBundle playerName = new();
    /// The weapon holder on the player.
    public PlayerWeapon? weaponHolder;
    bool isGameFailed = false;   // set when the game is failed (the player's rules)

    FPPlayerEventHandler? m_FPPlayer;
    FPController? m_FPController;
    FPCamera? m_FPCamera;
    SoundSource? m_AudioSource;
    PlayerEyes? m_Eyes;
    FPPlayerDamageHandler? m_DamageHandler;
    Drelmak.TargetScript? m_TargetScript;
    HitMaker? m_HitMaker;
    RadiationHandler? m_RadiationHandler;
    ToxicityHandler? m_ToxicityHandler;
    Thrower? thrower;
    zu_Activity.Callback? m_Interact, m_StartAttack, m_StopAttack, m_FireEmpty, m_ReloadWeapon;
    zu_Activity.Condition? m_CanAttack, m_CanReload;
    zu_EventHandler? m_InteractBus;
    FPCamera.BobStepDelegate? m_FootStep;
    FPCamera? m_FootStepCamera;
    Action<bool>? m_Freeze;

    /// The player's event bus.
    public FPPlayerEventHandler? FPPlayer
    {
        get
        {
            if (m_FPPlayer == null) m_FPPlayer = Object.Get<FPPlayerEventHandler>();
            return m_FPPlayer == null ? null : m_FPPlayer;
        }
    }

    /// The player's motor.
    public FPController? FPController
    {
        get
        {
            if (m_FPController == null) m_FPController = Object.Get<FPController>();
            return m_FPController == null ? null : m_FPController;
        }
    }

    /// The player's camera, found among the player's children.
    public FPCamera? FPCamera
    {
        get
        {
            if (m_FPCamera == null) m_FPCamera = Object.GetInChildren<FPCamera>(true);
            return m_FPCamera == null ? null : m_FPCamera;
        }
    }

    /// The player's sound source.
    public SoundSource? AudioSource
    {
        get
        {
            if (m_AudioSource == null) m_AudioSource = Object.GetInChildren<SoundSource>(true);
            return m_AudioSource == null ? null : m_AudioSource;
        }
    }

    /// The player's health.
    public FPPlayerDamageHandler? DamageHandler
    {
        get
        {
            if (m_DamageHandler == null) m_DamageHandler = Object.Get<FPPlayerDamageHandler>();
            return m_DamageHandler == null ? null : m_DamageHandler;
        }
    }

    /// The player's AI target: the attacker of the player's shots, rockets and grenades.
    public Drelmak.TargetScript? TargetScript
    {
        get
        {
            if (m_TargetScript == null) m_TargetScript = Object.Get<Drelmak.TargetScript>();
            return m_TargetScript == null ? null : m_TargetScript;
        }
    }

    /// The player's shot resolver.
    public HitMaker? HitMaker
    {
        get
        {
            if (m_HitMaker == null) m_HitMaker = Object.Get<HitMaker>();
            return m_HitMaker == null ? null : m_HitMaker;
        }
    }

    /// The player's radiation dose meter.
    public RadiationHandler? RadiationHandler
    {
        get
        {
            if (m_RadiationHandler == null) m_RadiationHandler = Object.Get<RadiationHandler>();
            return m_RadiationHandler == null ? null : m_RadiationHandler;
        }
    }

    /// The player's toxicity meter.
    public ToxicityHandler? ToxicityHandler
    {
        get
        {
            if (m_ToxicityHandler == null) m_ToxicityHandler = Object.Get<ToxicityHandler>();
            return m_ToxicityHandler == null ? null : m_ToxicityHandler;
        }
    }

    /// Refreshes the armour shown for the worn equipment (the health's additional armour plus the worn armour's
    /// strength); the equipment panel that shows it comes with the inventory.
    public void UpdateEqupmentArmor()
    {
    }

    /// The look probe.
    public PlayerEyes? Eyes => m_Eyes;

    public Localization.LocalizedStringBundle PlayerName => playerName;

    /// Whether the game has been failed. Failing it comes with the player's rules; until then it never is.
    public bool IsGameFailed => isGameFailed;

    /// The game is failed; only loading a save in which it is not clears it.
    public void FailGame() => isGameFailed = true;

    /// The gyroscope look factor. Its user setting comes with the rest of the player's rules.
    public float GyroscopeSensivity => 1f;

    /// Switches the flashlight; the flashlight comes with the player's devices.
    public void FlashlightSwitch() { }

    /// Hides the weapon in hand or draws it again; the weapon holder is not built yet.
    public void SwitchWeaponHideState() { }

    public GameStrings Strings => strings;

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

    /// An attack may start with a weapon in hand that allows it, unless the motor is frozen.
    public bool CanAttack
    {
        get
        {
            var weapon = UsedWeapon;
            if (weapon == null) return false;
            if (weapon is IConditionalUsageWeapon conditional && !conditional.CanBeUsed()) return false;
            var motor = FPController;
            return motor == null || !motor!.StateEnabled("Freeze");
        }
    }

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
        var bus = FPPlayer;
        if (bus != null) bus!.Zoom.Stop();
        var holder = WeaponHolder;
        if (holder != null) holder!.Reload();
    }

    /// A refused attack or reload: a drawn weapon that clicks when empty clicks.
    public void FireEmpty()
    {
        var weapon = UsedWeapon;
        if (weapon is IFireEmptyHandler empty && weapon != null && weapon.Object.ActiveSelf) empty.OnEmptyFire();
    }

    void StartAttack() { var h = WeaponHolder; if (h != null) h!.FireWeapon(true); }
    void StopAttack() { var h = WeaponHolder; if (h != null) h!.FireWeapon(false); }

    /// Running is allowed while no weapon in hand forbids it; the weapon holder is not built yet.
    public bool IsAllowedToRun => true;
    /// Jumping likewise.
    public bool IsAllowedToJump => true;

    protected override void OnWake()
    {
        base.OnWake();
        m_Eyes = new PlayerEyes(this, itemLookDistance, itemBlockingMask, itemMask);
        EventManager.Instance.GetLookItem = m_Eyes.GetLookItem;
        var holder = WeaponHolder;
        if (holder != null) holder!.Init(this);
        var hand = FindFirst<Thrower>(true);
        thrower = hand == null ? null : hand;
        // The look sensitivity as made comes back whenever the input's states return to normal.
        var input = Object.Get<FPInputMobile>();
        if (input != null)
        {
            var sensitivity = input!.MouseLookSensitivity;
            input.OnDefaultState = () => input.MouseLookSensitivity = sensitivity;
        }
    }

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        if (m_Eyes is not null)
        {
            events.OnViewFieldEnter += m_Eyes.AddInteractionObject;
            events.OnViewFieldExit += m_Eyes.RemoveInteractionObject;
            events.OnDestroyPickUpItem += m_Eyes.UpdateLookItem;
        }
        events.OnFreezeInput += m_Freeze ??= PlayerFreeze;
        HookInteraction();
        HookFootSteps();
    }

    // The weapon in hand follows the player's horizontal speed.
    protected override void OnFrame()
    {
        var holder = WeaponHolder;
        var motor = FPController;
        if (holder == null || motor == null || holder!.UsedWeapon == null) return;
        var v = motor!.Velocity;
        holder.Move(new Vector2(v.X, v.Z).Length());
    }

    // The bus makes its activities when it wakes, which may come after this component's enable.
    protected override void OnStart() => HookInteraction();

    void HookFootSteps()
    {
        var camera = FPCamera;
        if (camera == null || ReferenceEquals(m_FootStepCamera, camera)) return;
        camera!.BobStepCallback += m_FootStep ??= PlayFootStepSound;
        m_FootStepCamera = camera;
    }

    // The interaction rule and the weapon rules of the attack and the reload.
    void HookInteraction()
    {
        var bus = FPPlayer;
        if (bus == null || bus.Interact is null || ReferenceEquals(m_InteractBus, bus)) return;
        bus.Interact.StartCallbacks += m_Interact ??= UseLookItem;
        bus.Attack.StartConditions += m_CanAttack ??= () => CanAttack;
        bus.Attack.StartCallbacks += m_StartAttack ??= StartAttack;
        bus.Attack.StopCallbacks += m_StopAttack ??= StopAttack;
        bus.Attack.FailStartCallbacks += m_FireEmpty ??= FireEmpty;
        bus.Reload.StartConditions += m_CanReload ??= () => CanReload;
        bus.Reload.StartCallbacks += m_ReloadWeapon ??= ReloadWeapon;
        bus.Reload.FailStartCallbacks += m_FireEmpty;
        m_InteractBus = bus;
    }

    protected override void OnDisabled()
    {
        var events = EventManager.Instance;
        if (m_Eyes is not null)
        {
            events.OnViewFieldEnter -= m_Eyes.AddInteractionObject;
            events.OnViewFieldExit -= m_Eyes.RemoveInteractionObject;
            events.OnDestroyPickUpItem -= m_Eyes.UpdateLookItem;
        }
        if (m_Freeze is not null) events.OnFreezeInput -= m_Freeze;
        if (m_InteractBus is FPPlayerEventHandler bus && bus != null && m_Interact is not null)
        {
            ActivityCallbacks.Remove(ref bus.Interact.StartCallbacks, m_Interact);
            ActivityCallbacks.Remove(ref bus.Attack.StartConditions, m_CanAttack);
            ActivityCallbacks.Remove(ref bus.Attack.StartCallbacks, m_StartAttack);
            ActivityCallbacks.Remove(ref bus.Attack.StopCallbacks, m_StopAttack);
            ActivityCallbacks.Remove(ref bus.Attack.FailStartCallbacks, m_FireEmpty);
            ActivityCallbacks.Remove(ref bus.Reload.StartConditions, m_CanReload);
            ActivityCallbacks.Remove(ref bus.Reload.StartCallbacks, m_ReloadWeapon);
            ActivityCallbacks.Remove(ref bus.Reload.FailStartCallbacks, m_FireEmpty);
        }
        m_InteractBus = null;
        if (m_FootStepCamera != null && m_FootStep is not null) m_FootStepCamera!.BobStepCallback -= m_FootStep;
        m_FootStepCamera = null;
    }

    protected override void OnDestroyed() => m_Eyes?.Deinit();

    /// Follows the input locks: while locked the player reads no gameplay input and the motor stands still.
    public void PlayerFreeze(bool enable)
    {
        var input = Object.Get<FPInput>();
        if (input != null) input!.AllowGameplayInput = !enable;
        var motor = FPController;
        if (motor != null) motor!.Stop();
    }

    /// The interaction rule: use what the look probe offers, then end the interaction at once.
    void UseLookItem()
    {
        var item = m_Eyes?.GetLookItem();
        if (item is not null) item.OnUse(this);
        var bus = FPPlayer;
        if (bus != null) bus.Interact.Stop();
    }

    /// One footstep, run at each step of the camera's bob: the clip and pitch of the ground under the player,
    /// on the player's own sound source. Nothing while dead or off the ground.
    public void PlayFootStepSound()
    {
        var bus = FPPlayer;
        var motor = FPController;
        if (bus == null || motor == null || bus.Dead.Active || !motor.Grounded) return;
        var position = motor.Transform.Position;
        // The motor's cast mask: never the player's own capsule or trigger body.
        if (!Physics.Raycast(position, -Vector3.UnitY, out var hit, float.PositiveInfinity, zu_Layer.Mask.ExternalBlockers, TriggerRule.Ignore))
        {
            Log.Info("Err");
            return;
        }
        int index = -1;
        Texture? texture = null;
        var ground = hit.Object!;
        var marker = ground.Get<SurfaceIdentifier>();
        // A mesh's renderer: the terrain draws itself too, but its ground comes from its layers.
        var renderer = ground.Get<MeshRenderer>();
        var terrain = motor.Terrain;
        if (marker != null) index = marker.Id;
        else if (renderer != null)
        {
            var provider = ground.Get<FootstepTextureProvider>();
            var material = renderer.SharedMaterial;
            texture = provider != null ? provider.GetTextureAtPosition(hit) : material != null ? material.MainTexture : null;
        }
        else if (terrain != null && terrain.Data != null)
        {
            int layer = FootStepManager.GetTerrainTextureId(position, terrain);
            var layers = terrain.Data!.Layers;
            if (layer >= 0 && layer < layers.Count) texture = layers[layer].texture;
        }

        var manager = FootStepManager.Instance;
        var source = AudioSource;
        if (manager == null || source == null) return;
        var clip = manager.GetClip(index, texture, motor.MoveDirection.Length(), out float pitch);
        if (clip == null) return;
        source.Clip = clip;
        source.Pitch = pitch;
        source.Play();
    }
}
