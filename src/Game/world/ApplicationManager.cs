namespace Fallow.Game;

/// The application object, kept across scene loads.
public class ApplicationManager : Singleton<ApplicationManager>
{
    /// The save name of a slot: "autosave" for 0, "save_" and the number for a player slot, "temp" (the running
    /// game) for a negative slot.
    public static string GetSaveName(int slot)
        => slot == 0 ? SaveInfo.DefaultName : slot > 0 ? "save_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture) : SaveInfo.TempSave;

    /// Starts the reload of the saved level (reload mode, save data not refreshed) as a routine on this object.
    public void RestartSaveLevel() => StartRoutine(SceneLoadManager.Instance.LoadSaveLevel(isReloading: true, updateSaveData: false));

    /// Starts the transfer load to the point as a routine on this object.
    public void ChangeLevel(Transfer point) => StartRoutine(SceneLoadManager.Instance.Load(point));
}
