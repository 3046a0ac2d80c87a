using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A designer hook with one flag.
public sealed class BoolVelmoEvent : Hook<bool> { }

/// Passes a flag setting to designer hooks: at start (twice) and at every change.
public class BoolSettingListener : Behaviour
{
    public string settingName = "";
    public Hook onTrue = new();
    public Hook onFalse = new();
    public BoolVelmoEvent onChanged = new();

    protected override void OnStart()
    {
        var setting = SettingsController.Instance.GetSetting(settingName, false);
        if (setting is null) { Log.Error($"{DisplayText}: the setting {settingName} is not a flag"); return; }
        setting.SubscribeAndUpdate(UpdateState);
        UpdateState(setting.Value);
    }

    /// onTrue or onFalse by the state, then onChanged with it.
    public void UpdateState(bool state)
    {
        if (state) onTrue.Invoke(); else onFalse.Invoke();
        onChanged.Invoke(state);
    }
}
