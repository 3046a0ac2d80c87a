using System.Globalization;
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's status that no other component saves (the failed flag, health, energy, money), its place for
/// the scene loader, the look-sensitivity settings, purchases in the trade window and two console commands.
public partial class Player
{
    public const string GameFailedKey = "the game has been failed";
    public const string HealthKey = "hp";
    public const string EnergyKey = "energy";
    public const string EnergyRatioKey = "energyratio";
    public const string MoneyKey = "playermoney";
    public const string SensitivitySetting = "sensetivity";
    public const string GyroscopeSensitivitySetting = "gyroscopesensivity";
    public const string ZoomSensitivitySetting = "zoomsensivity";

    Setting<float>? m_SensitivitySetting, m_GyroSetting, m_ZoomSetting;
    bool m_SettingsFollowed;

    /// The player's money.
    public int Money
    {
        get => money;
        set => money = value;
    }

    /// The game is failed; only loading a save in which it is not clears it.
    public void FailGame() => isGameFailed = true;

    /// The save broadcast: the status keys, then the player's place for the scene loader (on the global map
    /// the avatar's pose, elsewhere the player's position and the camera's rotation).
    public void Save()
    {
        PlayerSaveManager.AddSave(GameFailedKey, isGameFailed);
        var health = DamageHandler;
        if (health != null) PlayerSaveManager.AddSave(HealthKey, health!.CurrentHealth);
        PlayerSaveManager.AddSave(EnergyKey, energyHandler.Energy);
        PlayerSaveManager.AddSave(EnergyRatioKey, energyHandler.ConsumingRatio);
        // A whole number: a float would lose units above 2^24.
        PlayerSaveManager.AddSave(MoneyKey, money);
        SceneLoadManager.Instance.SaveSpawnPoint(PlaceToSave());
    }

    Transfer PlaceToSave()
    {
        var scene = new SceneReference(Scenes.ActivePath);
        var avatar = GlobalMapController.IsGlobalMapLevel ? GlobalMapCharacter.Instance : null;
        if (avatar != null) return new Transfer(scene, avatar!.Transform.Position, avatar.Transform.Rotation);
        var camera = FPCamera;
        return new Transfer(scene, Transform.Position, camera == null ? Transform.Rotation : camera!.Transform.Rotation);
    }

    /// Reads the status back (at start and on every rebirth). A missing key leaves its value; a value of the
    /// wrong kind or outside what the player can be in (health in (0, maximum], energy in 0..100, the ratio in
    /// 0..1, money within a whole number) is refused with one error line naming it and leaves its value too. The
    /// setting listeners are subscribed once and, at later loads, only given the settings' current values again.
    public void Load()
    {
        CancelCall(nameof(DisableEnergyKit));
        if (PlayerSaveManager.TryLoad(GameFailedKey, nameof(Player), out bool failed)) isGameFailed = failed;
        var health = DamageHandler;
        // The smallest float above 0 is the lowest health of a living player.
        if (health != null && PlayerSaveManager.TryLoad(HealthKey, nameof(Player), float.Epsilon, health!.MaxHealth, out float hp))
            health.SetCurrentHealth(hp);
        if (PlayerSaveManager.TryLoad(EnergyKey, nameof(Player), 0f, EnergyHandler.MaxEnergy, out float energy)) energyHandler.Energy = energy;
        if (PlayerSaveManager.TryLoad(EnergyRatioKey, nameof(Player), 0f, 1f, out float ratio)) energyHandler.ConsumingRatio = ratio;
        FollowSettings();
        // Older saves hold the money as a float: its fraction is dropped, toward zero.
        Money = PlayerSaveManager.TryLoad(MoneyKey, nameof(Player), (double)int.MinValue, int.MaxValue, out double saved)
            ? ToWholeMoney(saved) : ToWholeMoney(defaultMoneyAmount);
    }

    static int ToWholeMoney(double value)
    {
        if (double.IsNaN(value)) return 0;
        return (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);
    }

    void FollowSettings()
    {
        var settings = SettingsController.Instance;
        if (!m_SettingsFollowed)
        {
            m_SettingsFollowed = true;
            m_SensitivitySetting = settings.GetSetting(SensitivitySetting, m_sensivity.X);
            m_GyroSetting = settings.GetSetting(GyroscopeSensitivitySetting, 1f);
            m_ZoomSetting = settings.GetSetting(ZoomSensitivitySetting, zoomSensivity.X);
            if (m_SensitivitySetting is not null) m_SensitivitySetting.SubscribeAndUpdate(SetSensetivity);
            if (m_GyroSetting is not null) m_GyroSetting.SubscribeAndUpdate(SetGyroSensetivity);
            if (m_ZoomSetting is not null) m_ZoomSetting.SubscribeAndUpdate(SetZommSensetivity);
            return;
        }
        if (m_SensitivitySetting is not null) SetSensetivity(m_SensitivitySetting.Value);
        if (m_GyroSetting is not null) SetGyroSensetivity(m_GyroSetting.Value);
        if (m_ZoomSetting is not null) SetZommSensetivity(m_ZoomSetting.Value);
    }

    /// The look sensitivity setting, at once on the input too.
    public void SetSensetivity(float value)
    {
        m_sensivity = new Vector2(value, value);
        var input = Input;
        if (input != null) input!.MouseLookSensitivity = m_sensivity;
    }

    public void SetGyroSensetivity(float value) => gyroscopeSensivity = value;

    /// The zoom sensitivity setting, used the next time zoom starts.
    public void SetZommSensetivity(float value) => zoomSensivity = new Vector2(value, value);

    /// The end of an energy item's effect: its growth bonus is taken away again.
    public void DisableEnergyKit() => energyHandler.GrowthSpeed -= Config.energyKit;

    /// The trade window's confirmations: the player pays for purchases when the money covers the price (the
    /// price's fraction dropped), so money never goes below 0 by a purchase. Sales are the trader's to pay.
    public void Window_OnShopAction(object? sender, ShopArgs shopAction)
    {
        if (shopAction is null || shopAction.type != Window.Type.Buy) return;
        // In double: a float can't hold every amount of money, and rounding up would let a price through.
        if (shopAction.price <= (double)money)
        {
            money -= (int)shopAction.price;
            shopAction.success?.Invoke(true);
        }
        else shopAction.success?.Invoke(false);
    }

    /// The console's energy and money commands; a line of another length, another command or a value that
    /// doesn't parse gets no reply.
    public void OnCheat(string[] parameters, Action<string> onResult)
    {
        if (Cheats.TryNumber(parameters, Cheats.EnergyCheat, onResult, out float value)) OnEnergyCheat(value, onResult);
        else if (Cheats.TryWholeNumber(parameters, Cheats.MoneyCheat, out int amount)) OnMoneyCheat(amount, onResult);
    }

    public void OnEnergyCheat(float value, Action<string>? onResult)
    {
        energyHandler.ReduceEnergySpeed = value;
        onResult?.Invoke("Energy reduce was set to " + value.ToString(CultureInfo.InvariantCulture));
    }

    public void OnMoneyCheat(int amount, Action<string>? onResult)
    {
        Money = amount;
        onResult?.Invoke("Set " + amount.ToString(CultureInfo.InvariantCulture) + " money amount");
    }
}
