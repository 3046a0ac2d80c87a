namespace Fallow.Game;

/// The user setting "difficulty" that scales what the player's meters take in.
public static class Difficulty
{
    public const string Name = "difficulty";
    public const float Default = 0.65f;

    /// Calls `set` with the setting's value now and at every change.
    public static void Follow(Action<float> set)
    {
        var setting = SettingsController.Instance.GetSetting(Name, Default);
        if (setting is not null) setting.SubscribeAndUpdate(set);
    }
}
