/*
 * Turns nearby damage zones into the number, sound and view distortion of a worn detector device.
 * Trigger contacts fill each ZoneDetector's collider list; after every frame it sums the matching
 * zone strengths and sends the sum through its hook, from which DetectorText eases its displayed
 * number. DetectorController reads the same detectors directly, picks the strongest and casts the
 * view ray against its colliders. DetectorVisibilityController reacts only to the binoculars.
 * Event subscriptions are undone in OnDestroyed through delegates kept in fields.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// One damage type's detector on a worn device: it adds up the strengths of the zones of its type whose
/// colliders its trigger touches (the first zone of the type on each collider, from the threshold up) and
/// tells its hook the reading after all updates of every frame.
public class ZoneDetector : Behaviour, ITriggerListener, IInitializableSpecialItem
{
    public DamageInfo.DamageType searchingType = DamageInfo.DamageType.Radiation;
    public float castDistance = 15;
    public Hook<float> onLevelChanged = new();
    [Transient] public SpecialItem? item;
    /// The weakest zone strength that counts.
    public float threshold;
    float level;
    /// <summary>
    /// Holds each collider once. Destroyed entries stay until the next CollidersCount read or
    /// Refresh removes them.
    /// </summary>
    readonly List<Collider> colliders = new();

    public float Level => level;
    public float CastDistance => castDistance;
    public DamageInfo.DamageType SearchingType => searchingType;
    public Hook<float> OnLevelChanged => onLevelChanged;

    /// The colliders inside, once destroyed ones are dropped.
    public int CollidersCount
    {
        get
        {
            colliders.RemoveAll(IsGone);
            return colliders.Count;
        }
    }

    /// <summary>
    /// Read CollidersCount first: it drops destroyed colliders, which shifts the indices after
    /// them.
    /// </summary>
    public Collider GetCollider(int index) => colliders[index];

    /// <summary>
    /// Takes the threshold from the worn item's first feature named after the searched type. With
    /// no item, no matching feature or a type outside the three named here, the threshold keeps its
    /// present value.
    /// </summary>
    public void Init(SpecialItemHolder holder)
    {
        var icon = holder == null ? null : holder!.ItemTemplate;
        item = icon == null ? null : icon!.Item as SpecialItem;
        string? name = searchingType switch
        {
            DamageInfo.DamageType.Radiation => "radiation",
            DamageInfo.DamageType.Chemical => "chemical",
            DamageInfo.DamageType.Heat => "heat",
            _ => null,
        };
        if (item is null || name is null) return;
        foreach (var feature in item.Infos.features)
            if (string.Equals(feature.featureName, name, StringComparison.Ordinal)) { threshold = feature.featureValue; return; }
    }

    public void TriggerEntered(Collider other)
    {
        // A second entry notice for the same collider must not make its zone count twice.
        if (!colliders.Contains(other)) colliders.Add(other);
    }

    public void TriggerExited(Collider other) => colliders.Remove(other);

    /// <summary>
    /// Clears only the old reading; the colliders stay listed, so the next Refresh can count them
    /// again.
    /// </summary>
    protected override void OnEnabled() => level = 0;

    protected override void OnStart() => Refresh();

    protected override void OnAfterFrame() => Refresh();

    /// <summary>
    /// Rebuilds the sum from nothing each time, so a zone whose strength or type changes while
    /// touched is followed without a new trigger notice. Listeners are told even when the level is
    /// unchanged.
    /// </summary>
    void Refresh()
    {
        level = 0;
        colliders.RemoveAll(IsGone);
        foreach (var collider in colliders)
        {
            var components = collider.Object.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not DamageZone zone || zone.IsDestroyed || zone.DamageType != searchingType) continue;
                if (zone.Value >= threshold) level += zone.Value;
                // The first live zone of the type settles this collider, even if it was too weak
                // to count. With a threshold of 5 and zones of 3 and 8 on one object, in that
                // order, the collider adds 0.
                break;
            }
        }
        onLevelChanged.Invoke(level);
    }

    /// <summary>
    /// The comparison with null also holds for a destroyed collider whose reference still exists.
    /// </summary>
    static bool IsGone(Collider c) => c == null;
}

/// A worn detector device: it ticks by the strongest of its zone detectors, and places a distortion marker
/// where the player's view meets the nearest zone of that detector.
public class DetectorController : Behaviour
{
    public SceneObject? marker;
    public Curve distortionOverDistance = Curve.Linear(0, 1, 10, 0);
    public Curve alphaOverDistance = Curve.Linear(0, 1, 10, 0);
    public Curve pitchOverDistance = Curve.Linear(0, 2, 10, 1);
    public SoundSource? source;
    public float minDistance = 2;
    public float resetSpeed = 5;
    /// <summary>
    /// Resting value of targetDistance, used while no zone is in view; set in OnStart from the
    /// curves' last keys.
    /// </summary>
    float disabledPosition;
    /// <summary>
    /// Smoothed distance that drives the marker's distortion and alpha; it trails the measured hit
    /// distance.
    /// </summary>
    float targetDistance;
    ZoneDetector[] detectors = Array.Empty<ZoneDetector>();
    Renderer? markerRenderer;
    bool mute;
    Action<Transfer>? m_before, m_after;
    Action<Player>? m_die;
    Action? m_reborn;

    public float TargetDistance => targetDistance;
    public float DisabledPosition => disabledPosition;
    public bool Mute => mute;

    protected override void OnStart()
    {
        // These subscriptions must survive deactivation of the object, since the scene-changed
        // handler is what switches the device back on after a scene change.
        var events = EventManager.Instance;
        events.OnBeforeSceneChanged += m_before ??= _ => Object.SetActive(false);
        events.OnSceneChanged += m_after ??= _ => { if (!GlobalMapController.IsGlobalMapLevel) Object.SetActive(true); };
        events.OnPlayerDie += m_die ??= _ => mute = true;
        // A rebirth keeps the worn device, so it must tick again.
        events.OnReborn += m_reborn ??= () => mute = false;
        // The later of the two curve ends, so that at rest both distortion and alpha have run
        // through their last key.
        disabledPosition = Math.Max(LastKeyTime(distortionOverDistance), LastKeyTime(alphaOverDistance));
        targetDistance = disabledPosition;
        // Collected once, inactive children included; detectors added to the device afterwards are
        // not seen.
        detectors = GetAllInChildren<ZoneDetector>(true).ToArray();
        markerRenderer = marker == null ? null : marker!.Get<Renderer>();
        if (GlobalMapController.IsGlobalMapLevel) Object.SetActive(false);
    }

    static float LastKeyTime(Curve curve)
    {
        var keys = curve.Keys;
        return keys.Length == 0 ? 0 : keys[^1].Time;
    }

    protected override void OnAfterFrame()
    {
        if (markerRenderer != null)
        {
            var material = markerRenderer!.Material;
            material.SetFloat("_Refraction", distortionOverDistance.Evaluate(targetDistance));
            // Only the alpha follows the distance; the material's own tint is kept, or white if it
            // has none.
            var tint = material.TryGetColor("_TintColor", out var set) ? set : Color.White;
            material.SetColor("_TintColor", tint with { A = Math.Clamp(alphaOverDistance.Evaluate(targetDistance), 0, 1) });
        }

        ZoneDetector? chosen = null;
        // Starting below any finite level lets a detector reading 0 be chosen as long as it
        // touches a collider. On equal levels the earlier detector wins.
        float best = float.NegativeInfinity;
        foreach (var detector in detectors)
        {
            if (detector == null || detector.CollidersCount == 0) continue;
            if (detector.Level > best) { best = detector.Level; chosen = detector; }
        }
        if (chosen == null)
        {
            if (source != null) source!.Volume = 0;
            // The marker is left where it stands and fades as the distance drifts back to rest.
            MoveTowards(disabledPosition);
            return;
        }

        var player = Player.Instance;
        var camera = player == null ? null : player!.FPCamera;
        // The cast can miss while the detector still has a reading, so the volume below is set in
        // either case; the pitch then keeps its last value.
        if (camera != null && Cast(chosen!, camera!.Transform.Position, camera.Transform.Forward, out float d))
        {
            if (source != null) source!.Pitch = pitchOverDistance.Evaluate(d);
            MoveTowards(d);
            if (marker != null)
            {
                var origin = camera.Transform.Position;
                var forward = camera.Transform.Forward;
                // A hit closer than minDistance still puts the marker that far out: with 2, a hit
                // at 0.5 places it at 2, while pitch and fading use 0.5.
                marker!.Transform.Position = origin + forward * Math.Max(minDistance, d);
                var toCamera = origin - marker.Transform.Position;
                // A marker practically at the camera gives no direction to turn towards, so its
                // rotation is kept.
                if (toCamera.LengthSquared() > 1e-8f) marker.Transform.Rotation = Rotations.LookRotation(toCamera, Vector3.UnitY);
            }
        }
        else MoveTowards(disabledPosition);
        if (source != null) source!.Volume = mute ? 0 : Math.Clamp(chosen!.Level, 0, 1);
    }

    // The nearest hit of the view ray on the detector's zone colliders, each cast no further than the best so far.
    static bool Cast(ZoneDetector detector, Vector3 origin, Vector3 forward, out float distance)
    {
        // Doubles as the ray length and the best distance. From 15, a hit at 6 limits the next
        // cast to 6, so a later hit can only bring it nearer. On a miss it still holds the full
        // cast distance, so check the result first.
        distance = detector.CastDistance;
        bool found = false;
        int count = detector.CollidersCount;
        for (int i = 0; i < count; i++)
        {
            var collider = detector.GetCollider(i);
            if (collider.Get<DamageZone>() == null) continue;
            if (collider.Raycast(origin, forward, out var hit, distance)) { distance = hit.Distance; found = true; }
        }
        return found;
    }

    void MoveTowards(float goal)
    {
        // Share of the remaining gap closed this frame: at speed 5 and 0.02 s it is 0.1, taking 10
        // towards 4 to 9.4. The upper limit keeps a long frame from overshooting the goal.
        float t = Math.Clamp(GameTime.Delta * resetSpeed, 0, 1);
        targetDistance += (goal - targetDistance) * t;
    }

    protected override void OnDestroyed()
    {
        var events = EventManager.Instance;
        events.OnBeforeSceneChanged -= m_before;
        events.OnSceneChanged -= m_after;
        events.OnPlayerDie -= m_die;
        events.OnReborn -= m_reborn;
    }
}

/// The reading on a detector's screen: it follows the detectors of its type, with a little random jitter,
/// never below 0, one decimal.
public class DetectorText : Behaviour, IOnSpecialItemCreateHandler
{
    public DamageInfo.DamageType listeningType = DamageInfo.DamageType.Radiation;
    public float randomnessChance = 0.8f;
    public float fluctuation = 5;
    public float valueChangeSpeed = 10;
    float currentValue, currentRandom, displayValue;
    Label? text;
    readonly List<ZoneDetector> followed = new();
    Action<float>? m_value;
    internal Random? random;   // a test's own; else the game's draws

    public float DisplayValue => displayValue;
    Label? Text => text != null ? text : text = Get<Label>();

    public void OnItemCreated(SpecialItemHolder holder)
    {
        var device = holder == null ? null : holder!.CurrentItem;
        if (device == null) return;
        foreach (var detector in device!.GetAllInChildren<ZoneDetector>(true))
        {
            if (detector.SearchingType != listeningType) continue;
            // One delegate serves all followed detectors, so if several match, the last to report
            // sets the value.
            detector.OnLevelChanged.AddListener(m_value ??= OnValueChanged);
            followed.Add(detector);
        }
    }

    public void OnValueChanged(float value) => currentValue = value;

    protected override void OnEnabled() => currentValue = 0;

    protected override void OnFrame()
    {
        displayValue += (currentValue - displayValue) * Math.Clamp(valueChangeSpeed * GameTime.Delta, 0, 1);
        var draws = random ?? zu_MathUtility.Source;
        // A draw above the chance picks a new offset, at 0.8 in about one frame of five; otherwise
        // the old one stays. With a fluctuation of 5 it lies between -2.5 and 2.5.
        if (draws.NextDouble() > randomnessChance)
            currentRandom = ((float)draws.NextDouble() - 0.5f) * fluctuation;
        // The offset goes into the eased value itself, so it carries over into the next frame
        // while the easing pulls back towards the reading.
        displayValue = Math.Max(displayValue + currentRandom, 0);
        if (Text != null) Text!.Text = displayValue.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        // No delegate means no detector was ever followed.
        if (m_value is null) return;
        foreach (var detector in followed)
            if (detector != null) detector.OnLevelChanged.RemoveListener(m_value);
        followed.Clear();
    }
}

/// Hides a device's screen while the player looks through the binoculars.
public class DetectorVisibilityController : Behaviour
{
    [Transient] public CanvasGroup? visibility;
    FPPlayerEventHandler? m_bus;
    zu_Activity.Callback? m_on, m_off;

    protected override void OnWake()
    {
        var canvas = GetInChildren<Canvas>(true);
        if (canvas == null) return;
        visibility = canvas!.Get<CanvasGroup>();
        // A canvas without a group gets one, since hiding works through the group alone.
        if (visibility == null) visibility = canvas.Object.Add<CanvasGroup>();
    }

    protected override void OnStart()
    {
        var player = Player.Instance;
        var bus = player == null ? null : player!.FPPlayer;
        if (bus == null || bus!.Binoculars is null) return;
        bus.Binoculars.StartCallbacks += m_on ??= OnBinocularOn;
        bus.Binoculars.StopCallbacks += m_off ??= OnBinocularOff;
        // Set only after both callbacks are added, so OnDestroyed removes nothing when the player
        // or the binoculars were missing.
        m_bus = bus;
    }

    public void OnBinocularOn() => ChangeVisibilityState(false);
    public void OnBinocularOff() => ChangeVisibilityState(true);

    public void ChangeVisibilityState(bool visible)
    {
        if (visibility == null) return;
        visibility!.alpha = visible ? 1 : 0;
        // An invisible screen must not catch hits or input either; the canvas object itself stays
        // active.
        visibility.blocksHits = visibility.interactable = visible;
    }

    protected override void OnDestroyed()
    {
        if (m_bus == null) return;
        ActivityCallbacks.Remove(ref m_bus!.Binoculars.StartCallbacks, m_on);
        ActivityCallbacks.Remove(ref m_bus.Binoculars.StopCallbacks, m_off);
    }
}
