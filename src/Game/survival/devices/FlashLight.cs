using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The player's flashlight: a battery of seconds of light that drains by the scaled frame time while the light
/// is on, then blinks and dims before it goes out. Batteries and a worn charger recharge it; it is saved under
/// "flashLight".
public class FlashLight : Behaviour
{
    public enum STATE { None = 0, On = 1, Off = 2, Blink = 3 }

    /// A full battery: 300 seconds of light.
    public const float MaxBattery = 300;
    public const int MaxBlinks = 30;
    public const string SaveKey = "flashLight";

    /// The record saved under "flashLight".
    [StoreRecord]
    public sealed class Save
    {
        public float BatteryCharge;
        public int BinkCount;
        public float LightIntensity;
        public STATE State;
    }

    /// Charge the battery needs to switch on.
    public float minAmount = 0.2f;
    /// Shown when the battery is empty.
    public LocalizedStringBundle? helpMsg;
    /// Seconds of light left, 0 to 300.
    public float battery = MaxBattery;
    [Transient] public int BinkCount = MaxBlinks;
    [Transient] public STATE State = STATE.None;

    Light? m_light;
    float lightIntensity = -1;
    float m_intensityStep;
    Routine? discharge;
    Action? m_save, m_load;

    /// The light's full intensity, as it was when the flashlight was made.
    public float LightIntensity => lightIntensity;
    public float BatteryCharge => battery;
    public float Battery => battery;
    /// The charge as a share of a full battery, 0 to 1.
    public float ChargeAmount => Math.Clamp(battery / MaxBattery, 0, 1);
    /// The light on the same object.
    public Light? Light => m_light == null ? null : m_light;

    /// The player's flashlight, else the first one in the loaded scenes.
    public static FlashLight? Find()
    {
        var player = Player.Instance;
        var own = player == null ? null : player!.FlashLight;
        return own != null ? own : FindFirst<FlashLight>();
    }

    protected override void OnWake() => FindLight();

    void FindLight()
    {
        if (m_light != null) return;
        m_light = Get<Light>();
        if (m_light == null) return;
        lightIntensity = m_light!.Intensity;
        // Two blinks' share of a thirtieth, cut (not rounded) to two decimals.
        m_intensityStep = MathF.Truncate(lightIntensity / MaxBlinks * 2 * 100) / 100;
    }

    protected override void OnEnabled()
    {
        EventManager.Instance.OnSaveGame += m_save ??= MakeSave;
        EventManager.Instance.OnLevelReloadEnd += m_load ??= DoLoad;
        var state = State;
        State = STATE.None;
        SetState(state);
    }

    protected override void OnDisabled()
    {
        EventManager.Instance.OnSaveGame -= m_save;
        EventManager.Instance.OnLevelReloadEnd -= m_load;
        discharge = null;   // routines end with the object's deactivation
    }

    protected override void OnStart()
    {
        if (Load()) return;
        battery = MaxBattery;
        BinkCount = MaxBlinks;
        SetState(STATE.Off);
    }

    /// Sets charge (at least 0), blinks left and state.
    public void Init(float charge, int blinkLeft, STATE state)
    {
        battery = Math.Max(charge, 0);
        BinkCount = blinkLeft;
        SetState(state);
    }

    public void SetState(STATE state)
    {
        switch (state)
        {
            case STATE.On:
                if (State != STATE.None && State != STATE.Off) return;
                if (battery > minAmount)
                {
                    SwitchLight(true);
                    State = STATE.On;
                    StartDischarge();
                }
                else if (State == STATE.Off) ShowHelp();
                break;
            case STATE.Off:
                if (State == STATE.Off) return;
                StopDischarge();
                SwitchLight(false);
                State = STATE.Off;
                break;
            case STATE.Blink:
                if (State != STATE.None) return;
                SwitchLight(true);
                State = STATE.Blink;
                StartDischarge();
                break;
        }
    }

    /// Adds seconds of light, up to a full battery; the blinks and the full intensity come back, and a
    /// blinking light shines again while the running drain goes on.
    public void Recharge(float charge)
    {
        battery = Math.Clamp(battery + charge, 0, MaxBattery);
        BinkCount = MaxBlinks;
        if (Light is Light light && lightIntensity >= 0) light.Intensity = lightIntensity;
        if (State == STATE.Blink) State = STATE.On;
    }

    /// Charge taken by a device that runs on the battery (night vision); never below 0.
    public void Consume(float charge) => battery = Math.Max(battery - charge, 0);

    public void MakeSave() => PlayerSaveManager.AddSave(SaveKey, new Save
    {
        BatteryCharge = battery, BinkCount = BinkCount, LightIntensity = lightIntensity, State = State,
    });

    public void DoLoad() => Load();

    /// Restores the saved state; false when there is none, or (with an error line) when the saved value is no
    /// flashlight record. A charge, blink count or state out of its range is one error line and takes the value
    /// of a new game.
    public bool Load()
    {
        FindLight();
        if (Light is Light light && lightIntensity >= 0) light.Intensity = lightIntensity;
        if (!PlayerSaveManager.TryLoad(SaveKey, nameof(FlashLight), out Save save)) return false;
        battery = PlayerSaveManager.Within(SaveKey, nameof(FlashLight), "charge", save.BatteryCharge, 0f, MaxBattery) ? save.BatteryCharge : MaxBattery;
        BinkCount = PlayerSaveManager.Within(SaveKey, nameof(FlashLight), "blink count", save.BinkCount, 0, MaxBlinks) ? save.BinkCount : MaxBlinks;
        var state = save.State;
        if (!Enum.IsDefined(state))
        {
            PlayerSaveManager.Refuse(SaveKey, nameof(FlashLight), $"its state {(int)state} is no state");
            state = STATE.Off;
        }
        // The saved state is applied from a rest, so an On light switches on and drains again.
        StopDischarge();
        State = STATE.None;
        if (state == STATE.Off || state == STATE.None) { SwitchLight(false); State = state; }
        else SetState(state);
        return true;
    }

    void StartDischarge()
    {
        StopDischarge();
        if (IsActiveAndEnabled) discharge = StartRoutine(BatteryDiscarge());
    }

    void StopDischarge()
    {
        if (discharge is not null) StopRoutine(discharge);
        discharge = null;
    }

    IEnumerator BatteryDiscarge()
    {
        while (true)
        {
            while (battery > 0)
            {
                battery = Math.Max(battery - GameTime.Delta, 0);
                yield return Wait.EndOfFrame;
            }
            if (BinkCount >= 1)
            {
                State = STATE.Blink;
                while (BinkCount > 0 && State == STATE.Blink)
                {
                    if (Light is Light light)
                    {
                        light.Enabled = !light.Enabled;
                        if (!light.Enabled) light.Intensity -= m_intensityStep;
                    }
                    yield return Wait.Seconds(0.2f + (float)zu_MathUtility.Source.NextDouble() * 0.3f);
                    BinkCount--;
                }
            }
            if (battery <= 0)
            {
                SwitchLight(false);
                State = STATE.Off;
                discharge = null;
                ShowHelp();
                yield break;
            }
            Log.Info("Restart Discharge");
            if (Light is Light lit && lightIntensity >= 0) lit.Intensity = lightIntensity;
            SwitchLight(true);
            State = STATE.On;
        }
    }

    void SwitchLight(bool on)
    {
        if (Light is Light light) light.Enabled = on;
    }

    void ShowHelp()
    {
        var ui = UIManager.Instance;
        if (ui != null) ui!.ShowText(helpMsg);
    }
}
