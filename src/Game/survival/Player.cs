using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The one player object, kept across scene loads. It does not move, aim or shoot itself: it reaches the
/// first-person components, the weapon holder, the health, the meters, energy and weight and the money, and
/// joins them to the game's rules. The rules are bound to the player's activities once, when it is made; the
/// hub events it answers are followed while it is enabled. The weapon rules are in Player.Weapons.cs, the
/// saved status, money and cheats in Player.Status.cs.
public partial class Player : Singleton<Player>, IInputLocker
{
    /// The player's localised messages.
    public sealed class GameStrings
    {
        /// Shown when a weapon jams.
        public Localization.LocalizedStringBundle weaponMisfire = new();

        public Localization.LocalizedStringBundle WeaponMisfire => weaponMisfire;
    }

    /// Whether zoom may start; follows the hub's zoom-allowed notice and is true again on rebirth.
    [Transient] public bool canZoom = true;
    /// The player's localised messages.
    public GameStrings strings = new();
    bool isGameFailed;
    /// Raised with whether running is allowed (the walk/run button listens).
    public event Action<bool>? OnCanRunStateChanged;
    /// Raised with whether jumping is allowed (the jump trigger listens).
    public event Action<bool>? OnCanJumpStateChanged;
    /// The player character's name; dialogues show it over the player's replies.
    public Localization.LocalizedStringBundle playerName = new();
    /// The player's portrait on the inventory and trade screens.
    public Sprite? photo;
    /// The weapon holder on the player.
    public PlayerWeapon? weaponHolder;
    int money;
    /// The money taken when the save holds none: the money at the last enabling.
    [Transient] public float defaultMoneyAmount;
    /// The load state, made with the player.
    [Transient] public WeightHandler weightHandler = new();
    /// Energy, made with the player; its values are the designer's.
    public EnergyHandler energyHandler = new();
    Thrower? thrower;
    /// Look sensitivity base while zoomed (both components equal).
    public Vector2 zoomSensivity = Vector2.One;
    /// How far the look probe reaches.
    public float itemLookDistance = 2f;
    /// Layers of interaction objects.
    public LayerMask itemMask = new(1 << zu_Layer.Pickup);
    /// Layers that stop the look probe's ray.
    public LayerMask itemBlockingMask = new(zu_Layer.Mask.ExternalBlockers);
    /// What a dropped item may hit.
    public LayerMask dropItemLayerMask = new(zu_Layer.Mask.ExternalBlockers);
    /// Radius used when dropping items.
    public float itemRadius = 1f;
    /// The items the player wears.
    [Transient] public List<BaseItem> Equipment = new();
    PlayerEyes? eyes;
    /// A rule holstered the weapon and is to draw it again.
    [Transient] public bool unhideWeapon;
    SoundSource? m_AudioSource;
    Vector2 m_sensivity;
    /// Gyroscope look sensitivity; the setting "gyroscopesensivity" replaces it at load.
    public float gyroscopeSensivity = 1f;
    Vector3 flatVelocity;

    FPPlayerEventHandler? m_FPPlayer;
    FPPlayerDamageHandler? m_DamageHandler;
    FPController? m_FPController;
    FPCamera? m_FPCamera;
    HitMaker? m_HitMaker;
    FPInputMobile? m_input;
    Drelmak.TargetScript? m_TargetScript;
    RadiationHandler? m_RadiationHandler;
    ToxicityHandler? m_ToxicityHandler;
    HungryHandler? m_HungryHandler;
    BleedingHandler? m_BleedingHandler;

    /// Raised by the energy with its new value.
    public event Action<float>? OnUpdateEnergy;
    /// Raised by the load state with its new state.
    public event WeightHandler.ChangeState? OnChangeState;

    FPPlayerEventHandler? m_RulesBus;
    bool m_Duplicate;
    FPCamera.BobStepDelegate? m_FootStep;
    FPCamera? m_FootStepCamera;
    Action<bool>? m_Freeze, m_ZoomAllowed, m_HideSniper;
    Action<Weapon>? m_WeaponWeared, m_WeaponTakeOff;
    Action<Transfer>? m_SceneChanged;
    Action? m_Reborn, m_Save;
    Action<string[], Action<string>>? m_Cheat;
    EventHandler<ShopArgs>? m_ShopAction;

    // ---- the components it reaches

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

    /// The player's own sound source (the footsteps').
    public SoundSource? AudioSource
    {
        get
        {
            if (m_AudioSource == null) m_AudioSource = Object.Get<SoundSource>();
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

    /// The player's input component.
    public FPInputMobile? Input
    {
        get
        {
            if (m_input == null) m_input = Object.Get<FPInputMobile>();
            return m_input == null ? null : m_input;
        }
    }

    /// The player's radiation dose meter.
    public RadiationHandler? RadiationHandler
    {
        get
        {
            if (m_RadiationHandler == null) m_RadiationHandler = Object.GetInChildren<RadiationHandler>(true);
            return m_RadiationHandler == null ? null : m_RadiationHandler;
        }
        set => m_RadiationHandler = value;
    }

    /// The player's toxicity meter.
    public ToxicityHandler? ToxicityHandler
    {
        get
        {
            if (m_ToxicityHandler == null) m_ToxicityHandler = Object.GetInChildren<ToxicityHandler>(true);
            return m_ToxicityHandler == null ? null : m_ToxicityHandler;
        }
        set => m_ToxicityHandler = value;
    }

    /// The player's hunger and thirst meters.
    public HungryHandler? HungryHandler
    {
        get
        {
            if (m_HungryHandler == null) m_HungryHandler = Object.GetInChildren<HungryHandler>(true);
            return m_HungryHandler == null ? null : m_HungryHandler;
        }
    }

    /// The player's bleeding meter.
    public BleedingHandler? BleedingHandler
    {
        get
        {
            if (m_BleedingHandler == null) m_BleedingHandler = Object.GetInChildren<BleedingHandler>(true);
            return m_BleedingHandler == null ? null : m_BleedingHandler;
        }
    }

    /// Whether the player's condition allows sleep: a safe radiation dose, safe hunger and thirst, safe
    /// toxicity and no unsafe bleeding, asked in that order; a meter the player lacks does not forbid it.
    public bool CanSleepDueToStatus()
    {
        var radiation = RadiationHandler;
        if (radiation != null && !radiation!.IsSafeDose) return false;
        var hunger = HungryHandler;
        if (hunger != null && !hunger!.IsSafe) return false;
        var toxicity = ToxicityHandler;
        if (toxicity != null && !toxicity!.IsSafe) return false;
        var bleeding = BleedingHandler;
        return bleeding == null || bleeding!.IsSafe;
    }

    /// The look probe.
    public PlayerEyes? Eyes => eyes;
    public EnergyHandler EnergyHandler => energyHandler;
    public WeightHandler WeightHandler => weightHandler;
    public List<BaseItem> EquipmentItems => Equipment;
    public bool CanZoom => canZoom;
    public GameStrings Strings => strings;
    public Localization.LocalizedStringBundle PlayerName => playerName;
    public Sprite? GetPhoto => photo;
    public bool IsGameFailed => isGameFailed;

    /// The normal look sensitivity (both components equal).
    public float MouseLookSensivity
    {
        get => m_sensivity.X;
        set => m_sensivity = new Vector2(value, value);
    }

    /// The look sensitivity base while zoomed.
    public float ZoomSensivity
    {
        get => zoomSensivity.X;
        set => zoomSensivity = new Vector2(value, value);
    }

    /// The gyroscope look factor.
    public float GyroscopeSensivity
    {
        get => gyroscopeSensivity;
        set => gyroscopeSensivity = value;
    }

    /// The player's horizontal velocity of the last frame.
    public Vector3 FlatVelocity => flatVelocity;

    /// Switches the flashlight: a lit or blinking one goes off, any other comes on; the switch clicks at the
    /// player's position either way.
    public void FlashlightSwitch()
    {
        var light = FlashLight;
        if (light != null)
        {
            var state = light!.State;
            light.SetState(state == FlashLight.STATE.On || state == FlashLight.STATE.Blink ? FlashLight.STATE.Off : FlashLight.STATE.On);
        }
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(Transform, AudioManager.SoundName.flashLightSwitch);
    }

    /// A designer hook: switches the player's health component on.
    public void EnableDamage()
    {
        var health = DamageHandler;
        if (health != null) health!.Enabled = true;
    }

    internal void SendUpdateEnergy(float energy) => OnUpdateEnergy?.Invoke(energy);
    internal void SendChangeState(WeightHandler.STATE state) => OnChangeState?.Invoke(state);

    // ---- creation

    /// A second player destroys itself at once and leaves the first one as it was. The one player keeps
    /// itself across scene loads, makes its energy, load state and look probe and binds its rules.
    protected override void OnWake()
    {
        var registered = Registered;
        if (registered != null && !ReferenceEquals(registered, this))
        {
            m_Duplicate = true;
            DestroyNow(Object);
            return;
        }
        base.OnWake();
        var hand = FindFirst<Thrower>(true);
        thrower = hand == null ? null : hand;
        KeepAcrossLoads(Object);
        energyHandler.Init(this);
        weightHandler.Init(this, energyHandler);
        var holder = WeaponHolder;
        if (holder != null) holder!.Init(this);
        var input = Input;
        if (input != null)
        {
            m_sensivity = input!.MouseLookSensitivity;
            input.OnDefaultState = SetupMouseLook;
        }
        RadiationHandler = Object.GetInChildren<RadiationHandler>(true);
        ToxicityHandler = Object.GetInChildren<ToxicityHandler>(true);
        eyes = new PlayerEyes(this, itemLookDistance, itemBlockingMask, itemMask);
        EventManager.Instance.GetLookItem = eyes.GetLookItem;
        BindRules();
    }

    // The input is back in its default state: the normal sensitivity, not the zoomed one.
    void SetupMouseLook()
    {
        var input = Input;
        if (input != null) input!.MouseLookSensitivity = m_sensivity;
    }

    /// The rules of the activities, in the order the activities' lists are to call them. Bound once, and
    /// appended, so components that bound earlier keep their entries. The bus makes its activities when it
    /// wakes, which in a fixture may come after the player's wake; then the start binds them.
    void BindRules()
    {
        var bus = FPPlayer;
        if (m_RulesBus is not null || bus == null || bus!.Run is null) return;
        m_RulesBus = bus;
        bus.Run.StartCallbacks += OnStartRun;
        bus.Run.StopCallbacks += OnStopRun;
        bus.Run.StartConditions += CanStartRun;
        bus.Climb.StartConditions += CanClimb;
        bus.Climb.StartCallbacks += HideWeapon;
        bus.Climb.StopCallbacks += UnHideWeapon;
        bus.Reload.StartConditions += () => CanReload;
        bus.Reload.StartCallbacks += ReloadWeapon;
        bus.Reload.FailStartCallbacks += FireEmpty;
        bus.Zoom.StartConditions += CanZoomOn;
        bus.Zoom.StopConditions += CanZoomOff;
        bus.Zoom.StartCallbacks += ZoomOn;
        bus.Zoom.StopCallbacks += ZoomOff;
        bus.Binoculars.StartConditions += CanUseBinoculars;
        bus.Binoculars.StopConditions += CanUseBinoculars;
        bus.Binoculars.StartCallbacks += OnBinocularsOn;
        bus.Binoculars.StopCallbacks += OnBinocularsOff;
        bus.Jump.StartConditions += CanJump;
        bus.Jump.StartCallbacks += OnJump;
        bus.Interact.StartConditions += CanInteract;
        bus.Interact.StartCallbacks += OnInteract;
        bus.Attack.StartConditions += () => CanAttack;
        bus.Attack.StartCallbacks += FireOn;
        bus.Attack.StopCallbacks += FireOff;
        bus.Attack.FailStartCallbacks += FireEmpty;
        bus.WearWeapon.StartConditions += CanSetWeapon;
        bus.WearWeapon.StartCallbacks += WearWeapon;
        bus.IsSniper = IsSniper;
        bus.Dead.StartCallbacks += OnDead;
    }

    protected override void OnStart()
    {
        if (m_Duplicate) return;
        BindRules();
        m_AudioSource = Object.Get<SoundSource>();
        Load();
        CheatManager.ListenToEvery(m_Cheat ??= OnCheat);
        var weapon = UsedWeapon;
        if (weapon != null) SendRunAndWalkState(weapon!.CanRun, weapon.CanJump);
    }

    protected override void OnDestroyed()
    {
        if (m_Duplicate) return;
        CheatManager.StopListening(m_Cheat);
        weightHandler.DeInit();
        eyes?.Deinit();
    }

    // ---- the hub events followed while enabled

    protected override void OnEnabled()
    {
        if (m_Duplicate) return;
        defaultMoneyAmount = money;
        var events = EventManager.Instance;
        if (eyes is not null)
        {
            events.OnViewFieldEnter += eyes.AddInteractionObject;
            events.OnViewFieldExit += eyes.RemoveInteractionObject;
            events.OnDestroyPickUpItem += eyes.UpdateLookItem;
        }
        events.OnZoomAllowmentStateChanged += m_ZoomAllowed ??= OnZoomAllowmentStateChanged;
        events.onWeaponWeared += m_WeaponWeared ??= OnWeaponWeared;
        events.onWeaponTakeOff += m_WeaponTakeOff ??= OnWeaponTakeOff;
        events.OnFreezeInput += m_Freeze ??= PlayerFreeze;
        Window.OnShopAction += m_ShopAction ??= Window_OnShopAction;
        HookFootSteps();
        events.OnSniperZoom += m_HideSniper ??= HideSniper;
        events.OnSceneChanged += m_SceneChanged ??= UpdateTransform;
        events.OnLevelReloadEnd += m_Reborn ??= Reborn;
        events.OnSaveGame += m_Save ??= Save;
        FollowItemEvents();
    }

    protected override void OnDisabled()
    {
        if (m_Duplicate) return;
        var events = EventManager.Instance;
        if (eyes is not null)
        {
            events.OnViewFieldEnter -= eyes.AddInteractionObject;
            events.OnViewFieldExit -= eyes.RemoveInteractionObject;
            events.OnDestroyPickUpItem -= eyes.UpdateLookItem;
        }
        events.OnZoomAllowmentStateChanged -= m_ZoomAllowed;
        events.onWeaponWeared -= m_WeaponWeared;
        events.onWeaponTakeOff -= m_WeaponTakeOff;
        events.OnFreezeInput -= m_Freeze;
        Window.OnShopAction -= m_ShopAction;
        if (m_FootStepCamera != null && m_FootStep is not null) m_FootStepCamera!.BobStepCallback -= m_FootStep;
        m_FootStepCamera = null;
        events.OnSniperZoom -= m_HideSniper;
        events.OnSceneChanged -= m_SceneChanged;
        events.OnLevelReloadEnd -= m_Reborn;
        events.OnSaveGame -= m_Save;
        LeaveItemEvents();
    }

    void HookFootSteps()
    {
        var camera = FPCamera;
        if (camera == null || ReferenceEquals(m_FootStepCamera, camera)) return;
        camera!.BobStepCallback += m_FootStep ??= PlayFootStepSound;
        m_FootStepCamera = camera;
    }

    // ---- each frame

    /// The weapon in hand and the energy follow the horizontal speed; while weapons are forbidden a drawn
    /// weapon is holstered.
    protected override void OnFrame()
    {
        var motor = FPController;
        var v = motor == null ? Vector3.Zero : motor!.Velocity;
        flatVelocity = new Vector3(v.X, 0, v.Z);
        float speed = flatVelocity.Length();
        var holder = WeaponHolder;
        var weapon = UsedWeapon;
        if (weapon != null) holder!.Move(speed);
        energyHandler.ReduceEnergy(speed);
        if (holder != null && holder!.canUseWeapon > 0 && weapon != null && !weapon!.InHideState) HideWeapon();
    }

    // ---- running, jumping, climbing and interacting

    /// Running may start unless attacking or below the least energy, and only when moving at 0.2 m/s or more
    /// (the full velocity, falling included).
    public bool CanStartRun()
    {
        var bus = FPPlayer;
        var motor = FPController;
        return CanStartRun(bus != null && bus!.Attack.Active, energyHandler.Energy, motor == null ? 0f : motor!.Velocity.Length());
    }

    /// The run rule on its inputs.
    public static bool CanStartRun(bool attacking, float energy, float speed)
        => !attacking && !(energy < Config.minRunEnergy) && speed >= 0.2f;

    void OnStartRun() => SetWeaponRunPose(true);
    void OnStopRun() => SetWeaponRunPose(false);

    void SetWeaponRunPose(bool running)
    {
        var weapon = UsedWeapon;
        if (weapon != null && weapon!.Object.ActiveSelf) weapon.Run(running);
    }

    /// No jumping while the motor is frozen, crouched or stuck under its load.
    public bool CanJump()
    {
        var motor = FPController;
        return motor == null || !(motor!.StateEnabled("Freeze") || motor.StateEnabled("Crouch") || motor.StateEnabled("Stuck"));
    }

    void OnJump()
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(Transform, AudioManager.SoundName.jump);
    }

    /// No climbing while zoomed, using binoculars or reloading.
    public bool CanClimb()
    {
        var bus = FPPlayer;
        return bus == null || !(bus!.Zoom.Active || bus.Binoculars.Active || bus.Reload.Active);
    }

    /// No interacting while zoomed or using binoculars.
    public bool CanInteract()
    {
        var bus = FPPlayer;
        return bus == null || !(bus!.Zoom.Active || bus.Binoculars.Active);
    }

    /// Uses what the look probe offers and ends the interaction at once; with nothing in view the
    /// interaction stays on until its own stop.
    void OnInteract()
    {
        var item = eyes?.GetLookItem();
        if (item is null) return;
        item.OnUse(this);
        var bus = FPPlayer;
        if (bus != null) bus!.Interact.Stop(0);
    }

    /// Tells the HUD whether running and jumping are allowed; running stops when it no longer is.
    public void SendRunAndWalkState(bool canRun, bool canJump)
    {
        var bus = FPPlayer;
        if (!canRun && bus != null && bus!.Run.Active) bus.Run.Stop(0);
        OnCanRunStateChanged?.Invoke(canRun);
        OnCanJumpStateChanged?.Invoke(canJump);
    }

    void OnWeaponWeared(Weapon weapon)
    {
        if (weapon != null && ReferenceEquals(weapon, UsedWeapon)) SendRunAndWalkState(weapon.CanRun, weapon.CanJump);
    }

    void OnWeaponTakeOff(Weapon weapon)
    {
        if (weapon != null && ReferenceEquals(weapon, UsedWeapon)) SendRunAndWalkState(true, true);
    }

    /// Running is allowed while no drawn weapon forbids it (the HUD asks).
    public bool IsAllowedToRun
    {
        get
        {
            var weapon = UsedWeapon;
            return weapon == null || weapon!.CanRun || !weapon.Object.ActiveSelf;
        }
    }

    /// Jumping likewise.
    public bool IsAllowedToJump
    {
        get
        {
            var weapon = UsedWeapon;
            return weapon == null || weapon!.CanJump || !weapon.Object.ActiveSelf;
        }
    }

    // ---- input locks, death, rebirth and placement

    /// Follows the input locks: while locked the player reads no gameplay input and the motor stands still.
    /// Unlocked, the look sensitivity comes back: a fifth of the zoomed one while the input is zoomed.
    public void PlayerFreeze(bool enable)
    {
        var input = Input;
        if (input != null) input!.AllowGameplayInput = !enable;
        var motor = FPController;
        if (motor != null) motor!.Stop();
        if (enable || input == null) return;
        input!.MouseLookSensitivity = input.StateEnabled("Zoom") ? zoomSensivity * 0.2f : m_sensivity;
    }

    /// Death: the zoom ends, the hub hears of it, the weapon in hand goes and the player's routines stop.
    void OnDead()
    {
        var bus = FPPlayer;
        if (bus != null && bus!.Zoom.Active) bus.Zoom.Stop(0);
        EventManager.Instance.PlayerDie(this);
        DisableWeapon();
        StopAllRoutines();
    }

    void DisableWeapon()
    {
        var weapon = UsedWeapon;
        if (weapon != null) weapon!.Object.SetActive(false);
    }

    /// Rebirth at the end of a level reload: alive, full health and energy, the weapon back in hand, then the
    /// saved status read again.
    public void Reborn()
    {
        canZoom = true;
        var bus = FPPlayer;
        if (bus != null) bus!.SetState("Dead", false, true, false);
        var camera = FPCamera;
        if (camera != null) camera!.ResetState();
        var health = DamageHandler;
        if (health != null) health!.NewSpawn();
        energyHandler.ResetEnergy();
        if (bus != null) bus!.Stop.Send();
        var input = Input;
        if (input != null) input!.AllowGameplayInput = true;
        EnableWeapon();
        Load();
        EventManager.Instance.SendOnReborn();
    }

    // The weapon in hand is brought back drawn, unless the player had holstered it.
    void EnableWeapon()
    {
        var holder = WeaponHolder;
        var weapon = UsedWeapon;
        if (weapon != null && !weapon!.InHideState) holder!.Retrive();
    }

    /// Arrival after a scene change: the motor at the transfer's position, the camera turned to its pitch and
    /// yaw.
    public void UpdateTransform(Transfer transfer)
    {
        var motor = FPController;
        if (motor != null) motor!.SetPosition(transfer.Position);
        var camera = FPCamera;
        if (camera != null)
        {
            var euler = Rotations.ToEuler(transfer.Rotation);
            float pitch = euler.X > 180 ? euler.X - 360 : euler.X;
            camera!.SetRotation(new Vector2(pitch, euler.Y));
        }
        EventManager.Instance.SendOnPlayerMovedToStartPlace();
    }

    // ---- footsteps

    /// One footstep, run at each step of the camera's bob: the clip and pitch of the ground under the player,
    /// on the player's own sound source. Nothing while dead or off the ground, and nothing without a footstep
    /// table or a clip for the ground.
    public void PlayFootStepSound()
    {
        var bus = FPPlayer;
        var motor = FPController;
        if (bus == null || motor == null || bus.Dead.Active || !motor.Grounded) return;
        var position = Transform.Position;
        // The ray starts at the feet, inside the player's own capsule and trigger, which it never reports.
        if (!Physics.Raycast(position, -Vector3.UnitY, out var hit))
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
