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
    /// The player character's name; dialogues show it over the player's replies.
    public Localization.LocalizedStringBundle playerName = new();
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
    zu_Activity.Callback? m_Interact;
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

    /// The gyroscope look factor. Its user setting comes with the rest of the player's rules.
    public float GyroscopeSensivity => 1f;

    /// Switches the flashlight; the flashlight comes with the player's devices.
    public void FlashlightSwitch() { }

    /// Hides the weapon in hand or draws it again; the weapon holder is not built yet.
    public void SwitchWeaponHideState() { }

    /// The weapon in the player's hands, or none; none until the player has a weapon holder.
    public Weapon? UsedWeapon => null;

    /// Running is allowed while no weapon in hand forbids it; the weapon holder is not built yet.
    public bool IsAllowedToRun => true;
    /// Jumping likewise.
    public bool IsAllowedToJump => true;

    protected override void OnWake()
    {
        base.OnWake();
        m_Eyes = new PlayerEyes(this, itemLookDistance, itemBlockingMask, itemMask);
        EventManager.Instance.GetLookItem = m_Eyes.GetLookItem;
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

    // The bus makes its activities when it wakes, which may come after this component's enable.
    protected override void OnStart() => HookInteraction();

    void HookFootSteps()
    {
        var camera = FPCamera;
        if (camera == null || ReferenceEquals(m_FootStepCamera, camera)) return;
        camera!.BobStepCallback += m_FootStep ??= PlayFootStepSound;
        m_FootStepCamera = camera;
    }

    void HookInteraction()
    {
        var bus = FPPlayer;
        if (bus == null || bus.Interact is null || ReferenceEquals(m_InteractBus, bus)) return;
        bus.Interact.StartCallbacks += m_Interact ??= UseLookItem;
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
        if (m_InteractBus is FPPlayerEventHandler bus && bus != null && m_Interact is not null) ActivityCallbacks.Remove(ref bus.Interact.StartCallbacks, m_Interact);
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
