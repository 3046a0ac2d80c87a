using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Content;
using Fallow.Engine.Input;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Engine.UI.Events;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The player's avatar on the global map: walks to tapped ground over the nav mesh, rolls for encounters
/// while it walks through encounter areas, and keeps its own pose in the save.
public class GlobalMapCharacter : Behaviour, ITriggerListener
{
    public const string key = "Globalmap character info";
    public static readonly int MovementSpeedHash = AnimationHash.Of("Movement speed");

    /// The saved pose.
    [StoreRecord]
    public sealed class CharacterInfo
    {
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
    }

    static GlobalMapCharacter? character;

    /// Replaces the encounter draws while set (tests).
    internal static Func<float>? Dice;

    public float speedFactor = 4f;
    public int mask = -1;
    public LocalizedStringBundle encounterText = new();
    public Template? encounterCanvas;
    public float encounterDistance = 5f;
    public float encounterChance = 0.1f;

    [Transient] public float distanceWithoutEncounter;
    SceneObject? instantiatedEncounterCanvas;
    readonly List<EncounterHolder> holders = new();
    readonly List<Light> lights = new();
    Animator? animator;
    NavAgent? agent;
    TimeCounter? counter;
    bool isLocked, isReadyToTransfer;

    /// The avatar: the cached one, else the first in the loaded scenes; absent without one.
    public static GlobalMapCharacter? Instance
    {
        get
        {
            if (character == null) character = FindFirst<GlobalMapCharacter>();
            return character == null ? null : character;
        }
    }

    public bool IsReadyToTransfer => isReadyToTransfer;
    public bool IsLocked => isLocked;
    public NavAgent? Agent => agent == null ? null : agent;
    /// The encounter areas the avatar is in, shallowest first.
    public IReadOnlyList<EncounterHolder> Holders => holders;
    /// The encounter question being shown, or none.
    public SceneObject? EncounterWindow => instantiatedEncounterCanvas == null ? null : instantiatedEncounterCanvas;

    protected override void OnWake()
    {
        lights.AddRange(Object.GetAllInChildren<Light>(true));
        var a = Object.GetInChildren<Animator>(true);
        animator = a == null ? null : a;
        var clock = TimeCounter.Instance;
        counter = clock == null ? null : clock;
        EventManager.Instance.OnSaveGame += SaveGame;
        LoadSavedPosition();
        isReadyToTransfer = true;
    }

    protected override void OnDestroyed()
    {
        EventManager.Instance.OnSaveGame -= SaveGame;
        if (character == this) character = null;
    }

    protected override void OnEnabled()
    {
        var found = Get<NavAgent>();
        agent = found == null ? null : found;
        EventManager.Instance.OnSceneChanged += OnSceneChanged;
    }

    protected override void OnDisabled() => EventManager.Instance.OnSceneChanged -= OnSceneChanged;

    /// Stops the avatar at an entry point; taps are ignored until RestoreMovement.
    public void OnEnterEntryPoint()
    {
        if (agent != null) agent!.IsStopped = true;
        isLocked = true;
    }

    public void RestoreMovement()
    {
        if (agent != null) agent!.IsStopped = false;
        isLocked = false;
    }

    /// Puts the avatar at its saved pose; without one (or with an unreadable one) it keeps its pose.
    public void LoadSavedPosition()
    {
        if (!PlayerSaveManager.TryLoad(key, nameof(GlobalMapCharacter), out CharacterInfo info)) return;
        if (!Finite(info.position) || !float.IsFinite(info.rotation.X + info.rotation.Y + info.rotation.Z + info.rotation.W)
            || info.rotation.LengthSquared() < 1e-6f)
        {
            Log.Error("The avatar's saved pose can't be read; it keeps its place");
            return;
        }
        var navAgent = Get<NavAgent>();
        if (navAgent != null) navAgent!.Warp(info.position);
        else Transform.Position = info.position;
        Transform.Rotation = Quaternion.Normalize(info.rotation);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void SaveGame()
        => PlayerSaveManager.AddSave(key, new CharacterInfo { position = Transform.Position, rotation = Transform.Rotation });

    /// Arrival by transfer: stands on the nav mesh nearest the transfer's place, and the player with it.
    public void OnSceneChanged(Transfer point)
    {
        var player = Player.Instance;
        if (player == null) return;
        if (!NavMesh.SamplePosition(point.Position, out var hit, float.MaxValue, NavAreas.AllAreas)) return;
        if (agent != null) agent!.Warp(hit.Position);
        else Transform.Position = hit.Position;
        Transform.Rotation = point.Rotation;
        player!.Transform.Position = hit.Position;
    }

    protected override void OnFrame()
    {
        float speed = agent == null ? 0f : agent!.Velocity.Length();
        distanceWithoutEncounter += speed * Engine.GameTime.Delta;
        if (instantiatedEncounterCanvas == null && distanceWithoutEncounter >= encounterDistance)
        {
            distanceWithoutEncounter = 0f;
            float r = Dice is { } d ? d() : EncounterHolder.Uniform();
            if (r <= encounterChance && !Offer()) return;
        }
        if (animator != null && agent != null)
            animator!.SetFloat(MovementSpeedHash, agent!.speed > 0 ? speed / agent.speed * speedFactor : 0f);
        bool night = counter != null && counter!.IsNight;
        foreach (var light in lights) if (light != null) light.Enabled = night;
        if (!isLocked && TapPosition() is { } tap) MoveTo(tap);
    }

    /// Opens the encounter question of the deepest area the avatar is in; false when there is nothing to offer.
    bool Offer()
    {
        if (holders.Count == 0) return false;
        var holder = holders[^1];
        if (holder == null) return false;
        var info = holder.Random;
        if (info is null) return false;
        if (encounterCanvas == null) { Log.Error("The avatar has no encounter window to show"); return false; }
        var window = encounterCanvas!.Instantiate();
        instantiatedEncounterCanvas = window;
        var modal = window.Get<Link.ModalWindow>();
        if (modal != null)
        {
            if (modal!.TextField != null) modal.TextField!.Text = encounterText;
            if (modal.YesButton != null) modal.YesButton!.onClick.AddListener(() => Accept(info));
            if (modal.NoButton != null) modal.NoButton!.onClick.AddListener(Decline);
        }
        if (agent != null) agent!.IsStopped = true;
        return true;
    }

    void Accept(EncounterHolder.EncounterInfo info)
    {
        CloseWindow();
        var player = Player.Instance;
        if (player != null) player!.Transform.Position = Transform.Position;
        var app = ApplicationManager.Instance;
        if (app == null) { Log.Error("No application manager to load the encounter"); return; }
        app!.LoadEncounter(new Transfer(info.Scene, Transform.Position, Transform.Rotation));
    }

    void Decline()
    {
        if (agent != null) agent!.IsStopped = false;
        CloseWindow();
    }

    void CloseWindow()
    {
        if (instantiatedEncounterCanvas != null) Destroy(instantiatedEncounterCanvas!);
        instantiatedEncounterCanvas = null;
    }

    /// The screen point of a tap that went down this frame and is not over the interface.
    static Vector2? TapPosition()
    {
        Vector2 p;
        if (InputState.TouchScreen)
        {
            if (InputState.TouchCount == 0 || InputState.GetTouch(0).Phase != Fallow.Engine.Input.TouchPhase.Began) return null;
            p = InputState.GetTouch(0).Position;
        }
        else
        {
            if (!InputState.Down(Key.Mouse0)) return null;
            p = InputState.MousePosition;
        }
        var events = EventSystem.Current;
        if (events != null && events.IsPointerOverUi()) return null;
        return p;
    }

    /// Walks to the ground under a screen point of the map camera.
    public bool MoveTo(Vector2 screenPoint)
    {
        var mapCamera = GlobalMapCamera.Instance;
        if (mapCamera == null || mapCamera!.Camera == null || agent == null) return false;
        var camera = mapCamera.Camera!;
        var target = camera.TargetTexture;
        camera.TargetTexture = null;   // the ray in screen pixels, though the camera draws into the smaller buffer
        var ray = camera.ScreenPointToRay(screenPoint);
        camera.TargetTexture = target;
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.MaxValue, mask, TriggerRule.Ignore)) return false;
        return agent!.SetDestination(hit.Point);
    }

    public void TriggerEntered(Collider other)
    {
        var holder = other.Get<EncounterHolder>();
        if (holder == null || holders.Contains(holder!)) return;
        holders.Add(holder!);
        holders.Sort((a, b) => a.Layer.CompareTo(b.Layer));
    }

    public void TriggerExited(Collider other)
    {
        var holder = other.Get<EncounterHolder>();
        if (holder != null) holders.Remove(holder!);
    }
}
