using System.Globalization;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// Binds a float setting to a slider and shows its value in a text: the slider shows the setting, and every
/// step of a drag writes it.
public class SliderSettingChanger : Behaviour
{
    public Label? text;
    public Slider? slider;
    public string settingName = "";

    protected override void OnEnabled()
    {
        if (!HasSlider()) return;
        var setting = SettingsController.Instance.GetSetting(settingName, slider!.Value);
        if (setting is not null) UpdateState(setting.Value);
    }

    protected override void OnStart()
    {
        if (!HasSlider()) return;
        var setting = SettingsController.Instance.GetSetting(settingName, slider!.Value);
        if (setting is null) { Log.Error($"{DisplayText}: the setting {settingName} is not a number"); return; }
        UpdateState(setting.Value);
        setting.SubscribeAndUpdate(UpdateState);
        slider.onValueChanged.AddListener(value => setting.Value = value);
    }

    /// Puts the value on the slider (which keeps it in its range and steps) and shows the slider's value with
    /// at most two decimals: .5, 1.25, 2, and nothing for 0.
    public void UpdateState(float value)
    {
        if (slider == null) return;
        slider!.Value = value;
        if (text != null) text!.Text = slider.Value.ToString("#.##", CultureInfo.InvariantCulture);
    }

    bool HasSlider()
    {
        if (slider != null) return true;
        Log.Error($"{DisplayText} has no slider");
        return false;
    }
}
