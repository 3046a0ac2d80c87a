namespace Fallow.Game;

/// The constants of the save layout under the persistent data folder.
public static class SaveInfo
{
    /// Folder of all save files and slot preview pictures.
    public const string Folder = "autosave";
    /// Save name of slot 0, the automatic save.
    public const string DefaultName = "autosave";
    /// Save name of the running game.
    public const string TempSave = "temp";
    /// Folder of the settings file, and the settings file's own name.
    public const string SettingsFolder = "settings";
    /// Folder of the item catalogue copy.
    public const string DataFolder = "data";
    /// Name of the item catalogue copy.
    public const string DataName = "data";
}
