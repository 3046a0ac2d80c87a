using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// Binds a flag setting to the first toggle on its object or below: the toggle shows the setting, and a
/// click writes it.
public class ToggleSettingChanger : Behaviour
{
    public string settingName = "";
    Toggle? toggle;

    protected override void OnEnabled()
    {
        if (!FindToggle()) return;
        var setting = SettingsController.Instance.GetSetting(settingName, toggle!.IsOn);
        if (setting is not null) toggle.IsOn = setting.Value;
    }

    protected override void OnStart()
    {
        if (!FindToggle()) return;
        var setting = SettingsController.Instance.GetSetting(settingName, toggle!.IsOn);
        if (setting is null) { Log.Error($"{DisplayText}: the setting {settingName} is not a flag"); return; }
        UpdateState(setting.Value);
        setting.SubscribeAndUpdate(UpdateState);
        toggle.IsOn = setting.Value;
        toggle.onValueChanged.AddListener(state => setting.Value = state);
    }

    /// Shows the state on the toggle.
    public void UpdateState(bool value)
    {
        if (toggle != null) toggle!.IsOn = value;
    }

    bool FindToggle()
    {
        toggle = GetInChildren<Toggle>();
        if (toggle != null) return true;
        Log.Error($"{DisplayText} has no toggle on its object or below it");
        return false;
    }
}
