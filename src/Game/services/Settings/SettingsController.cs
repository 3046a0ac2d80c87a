using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The owner of the named user settings, kept under "Settings" in the settings file of the save store. Made
/// on its own object at the first request for a setting and kept across scene loads.
public sealed class SettingsController : Behaviour
{
    /// The key of the settings table in the settings file.
    public const string settingsName = "Settings";

    static SettingsController? controller;
    Dictionary<string, object?>? settings;

    /// The controller, made with its object "Settings controller" when there is none.
    public static SettingsController Instance
    {
        get
        {
            if (controller == null)
            {
                var o = new SceneObject("Settings controller");
                KeepAcrossLoads(o);
                controller = o.Add<SettingsController>();
            }
            return controller!;
        }
    }

    /// The setting of that name, made with `defaultValue` (which writes the settings file) when there is none or
    /// (with an error line) when it holds a number that is not finite; absent when the name holds a setting of
    /// another kind.
    public Setting<T>? GetSetting<T>(string name, T defaultValue)
    {
        var table = Table();
        if (!table.TryGetValue(name, out var found))
        {
            var made = new Setting<T>();
            table[name] = made;
            made.Value = defaultValue;
            return made;
        }
        // A number that is not finite never reaches the setting's listeners: the default takes its place.
        if (found is Setting<float> number && !float.IsFinite(number.Value) && defaultValue is float)
        {
            Log.Error($"The setting \"{name}\" holds a number that is not finite; it is set to its default");
            ((Setting<T>)found).Value = defaultValue;
        }
        return found as Setting<T>;
    }

    /// The table: the save store's own table object, taken at the first request.
    Dictionary<string, object?> Table()
    {
        if (settings is not null) return settings;
        Dictionary<string, object?>? stored = null;
        try { stored = PlayerSaveManager.GetSettings<Dictionary<string, object?>>(settingsName); }
        catch (InvalidCastException e) { Log.Error($"The settings file holds no settings table: {e.Message}"); }
        if (stored is null)
        {
            stored = new Dictionary<string, object?>(StringComparer.Ordinal);
            settings = stored;
            PlayerSaveManager.UpdateSettings(settingsName, stored);
        }
        settings = stored;
        return stored;
    }

    /// Writes the settings file. The live table is put back under "Settings" first, so a reload of the save
    /// store (which reads a new table from the file) can't make later changes go unwritten.
    internal static void WriteSettings()
    {
        if (controller != null && controller!.settings is { } live) PlayerSaveManager.UpdateSettings(settingsName, live);
        else PlayerSaveManager.UpdateSettings();
    }
}
