using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A worn night-vision device: it lights the scene with its own light and tints the screen fade while on,
/// draining the flashlight's battery by the game clock. Its on state lives in the item's "turned on"
/// property, so taking it off and wearing it again brings it back as it was.
public class NightVision : Behaviour, IInitializableSpecialItem, IColorReplacer
{
    public const string turnedOnPropertyName = "turned on";
    /// Below this charge a running device switches off.
    const float CutOffCharge = 0.1f;

    /// Battery charge used per game second.
    public float energyUsage = 0.01f;
    public Hook onTurnedOff = new(), onTurnedOn = new();
    /// The device's on/off switch.
    public Toggle? toggle;
    /// The colour the screen fade takes while on.
    public Color color = new(0, 1, 0, 1);

    [Transient] public BaseItem? item;
    Light? m_light;
    bool turnedOn;
    FlashLight? m_flashlight;
    Action<bool>? m_toggle;
    static int nightVisionsCount;

    /// How many night visions are on.
    public static int NightVisionsCount => nightVisionsCount;
    public bool TurnedOn => turnedOn;
    public Color Color => color;
    public Light? Light => m_light == null ? null : m_light;

    FlashLight? Flashlight => m_flashlight != null ? m_flashlight : m_flashlight = FlashLight.Find();

    protected override void OnWake()
    {
        m_light = GetInChildren<Light>(true);
        if (toggle != null) toggle!.onValueChanged.AddListener(m_toggle ??= OnToggle);
    }

    public void OnToggle(bool on)
    {
        if (on) TurnOn(false);
        else TurnOff(false);
    }

    public void Init(SpecialItemHolder holder)
    {
        var icon = holder == null ? null : holder!.ItemTemplate;
        item = icon == null ? null : icon!.Item;
        UpdateAccordingToItem();
    }

    public void UpdateAccordingToItem()
    {
        bool on = item is not null && item.GetPropertyOrDefault(turnedOnPropertyName, false);
        if (toggle != null) toggle!.IsOn = on;
        if (on) TurnOn(true);
        else if (Light is Light light) light.Enabled = false;
    }

    public void TurnOn(bool initializing)
    {
        var flashlight = Flashlight;
        if (turnedOn || flashlight == null || flashlight!.BatteryCharge <= 0.01f) return;
        turnedOn = true;
        nightVisionsCount++;
        if (Light is Light light) light.Enabled = true;
        var fade = FindFirst<FadeController>();
        if (fade != null) fade!.AddReplacer(this);
        item?.SetProperty(turnedOnPropertyName, true);
        if (!initializing) onTurnedOn.Invoke();
    }

    public void TurnOff(bool dontChangeProperty)
    {
        if (!turnedOn) return;
        turnedOn = false;
        nightVisionsCount--;
        if (Light is Light light) light.Enabled = false;
        var fade = FindFirst<FadeController>();
        if (fade != null) fade!.RemoveReplacer(this);
        if (!dontChangeProperty) item?.SetProperty(turnedOnPropertyName, false);
        onTurnedOff.Invoke();
    }

    protected override void OnFrame()
    {
        bool globalMap = GlobalMapController.IsGlobalMapLevel;
        if (Light is Light light && light.Object.ActiveSelf == globalMap) light.Object.SetActive(!globalMap);
        if (!turnedOn || globalMap) return;
        var flashlight = Flashlight;
        var clock = TimeCounter.Instance;
        if (flashlight == null) return;
        if (clock != null) flashlight!.Consume(energyUsage * clock!.DeltaTime);
        if (flashlight!.BatteryCharge < CutOffCharge)
        {
            TurnOff(false);
            if (toggle != null) toggle!.IsOn = false;
        }
    }

    protected override void OnDestroyed()
    {
        TurnOff(true);
        if (toggle != null && m_toggle is not null) toggle!.onValueChanged.RemoveListener(m_toggle);
    }

    // A new engine run starts with none on.
    [RunAtEngineStart]
    static void ResetCount() => nightVisionsCount = 0;
}

/// Tells its hook every frame whether any night vision is on (or the opposite, when inverted).
public class NightVisionListener : Behaviour
{
    public Hook<bool> updateNightVisionState = new();
    public bool invert;

    protected override void OnFrame()
        => updateNightVisionState.Invoke(invert ? NightVision.NightVisionsCount < 1 : NightVision.NightVisionsCount > 0);
}

/// A worn charger: it recharges the flashlight by its "battery" feature per game second, except while the
/// light blinks out.
public class ChargeBattery : Behaviour, IInitializableSpecialItem
{
    public const string FeatureName = "battery";

    public float amountPerSecond;
    FlashLight? m_flashlight;

    public void Init(SpecialItemHolder holder)
    {
        var icon = holder == null ? null : holder!.ItemTemplate;
        if (icon == null || icon!.Item is not SpecialItem) return;
        amountPerSecond = SpecialFeature.Strength(holder, FeatureName, 0);
    }

    protected override void OnFrame()
    {
        var flashlight = m_flashlight != null ? m_flashlight : m_flashlight = FlashLight.Find();
        var clock = TimeCounter.Instance;
        if (flashlight == null || clock == null || flashlight!.State == FlashLight.STATE.Blink) return;
        flashlight.Recharge(amountPerSecond * clock!.DeltaTime);
    }
}

/// Shows the flashlight's charge as its image's fill.
public class FlashlightChargeLevelDisplayer : Behaviour
{
    public Image? image;
    FlashLight? m_flashlight;

    protected override void OnStart()
    {
        if (image == null) image = Get<Image>();
    }

    protected override void OnFrame()
    {
        var flashlight = m_flashlight != null ? m_flashlight : m_flashlight = FlashLight.Find();
        if (flashlight == null || image == null) return;
        image!.fillAmount = flashlight!.ChargeAmount;
    }
}
