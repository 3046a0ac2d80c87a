using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The sleep panel: the player chooses hours on the slider, sees the wake-up time on the watch and sleeps,
/// with the game clock running 600 times faster until the time has passed or cancel is pressed.
public class SleepPanel : Behaviour
{
    public const float SleepScale = 600;

    public Watch? targetTimeWatch;
    /// The hour label's format, {0} for the hours.
    public LocalizedStringBundle? hourText;
    public Button? sleepButton, cancelButton;
    public Slider? timeSlider;
    public Label? timeText;
    [Transient] public bool stopSleep;
    /// The chosen sleep length in game seconds.
    [Transient] public float timeToSleep = 1;
    Routine? sleepRoutine;
    // Set while the clock runs fast; the routine may end that part before its handle is even stored.
    bool sleeping;
    TimeCounter? sleepingClock;
    float rememberedScale;
    Action? m_sleep, m_cancel;
    Action<float>? m_slider;

    /// True while the clock runs fast.
    public bool IsSleeping => sleeping;

    protected override void OnStart()
    {
        if (sleepButton != null) sleepButton!.onClick.AddListener(m_sleep ??= OnSleep);
        if (cancelButton != null) cancelButton!.onClick.AddListener(m_cancel ??= OnCancel);
        if (timeSlider != null) timeSlider!.onValueChanged.AddListener(m_slider ??= SleepTimeChanged);
        if (timeText != null) SleepTimeChanged(1);
    }

    protected override void OnEnabled() => EventManager.Instance.LockInput(this);

    protected override void OnDisabled()
    {
        // Gone mid-sleep: the clock gets its own pace back.
        RestoreClock();
        sleeping = false;
        sleepRoutine = null;
        EventManager.Instance.UnlockInput(this);
        EventManager.Instance.SendEndSleep();
    }

    public void SleepTimeChanged(float hours)
    {
        timeToSleep = (float)(hours / 24 * TimeCounter.SecondsInDay);
        if (timeText != null) timeText!.Text = string.Format((string)hourText, (int)hours);
    }

    protected override void OnFrame()
    {
        if (sleeping || targetTimeWatch == null) return;
        var clock = TimeCounter.Instance;
        if (clock == null) return;
        targetTimeWatch!.SetTime((float)TimeCounter.CalculateNormalizedTimeOfDay(clock!.TimeSinceStart + timeToSleep));
    }

    public void OnSleep()
    {
        if (sleeping || sleepRoutine is not null) return;
        SetUIState(false);
        sleeping = true;
        sleepRoutine = StartRoutine(Sleep(timeToSleep));
    }

    public void OnCancel()
    {
        stopSleep = true;
        if (sleeping) return;
        SetUIState(false);
        Hide();
    }

    public void SetUIState(bool state)
    {
        if (sleepButton != null) sleepButton!.interactable = state;
        if (timeSlider != null) timeSlider!.interactable = state;
    }

    public void Hide() => Destroy(Object);

    public IEnumerator Sleep(float time)
    {
        EventManager.Instance.SendStartSleep();
        var clock = TimeCounter.Instance;
        // Without a clock there is nothing to wait for.
        if (clock != null)
        {
            sleepingClock = clock;
            rememberedScale = clock!.TimeScale;
            clock.TimeScale = SleepScale;
            double end = clock.HoursSinceStart + time / TimeCounter.SecondsInHour;
            while (!stopSleep && clock != null && clock.HoursSinceStart < end) yield return Wait.NextFrame;
            RestoreClock();
        }
        sleeping = false;
        yield return Wait.Seconds(1);
        sleepRoutine = null;
        Hide();
        SetUIState(false);
    }

    void RestoreClock()
    {
        if (sleepingClock != null) sleepingClock!.TimeScale = rememberedScale;
        sleepingClock = null;
    }
}
