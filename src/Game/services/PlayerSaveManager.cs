using System.Globalization;
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// The process-wide save store: the running game's record table and the settings table (text key to value),
/// the layout of the save files, and the copies between the running game and a slot, guarded by an MD5 mark
/// kept in the preference store. The record table reaches the disk only through WriteSave; the settings file
/// is written at every settings change. Everything is set up at the first use (or after the data folder
/// changes), which also loads both files. Main thread only.
///
/// Slots: 0 the automatic save, 1 to SavesCount the player's, -1 the running game.
public static class PlayerSaveManager
{
    /// Prefix of the preference keys holding slot marks.
    public const string HashPath = "SaveHash ";
    /// The highest player slot.
    public const int SavesCount = 3;
    /// Suffix of a save path (the older binary form).
    public const string Extention = ".bytes";

    static Dictionary<string, object?>? data;
    static Dictionary<string, object?>? settings;
    static bool started;

    static PlayerSaveManager() => Files.PersistentFolderChanged += () => { started = false; data = null; settings = null; };

    static void EnsureStarted()
    {
        if (started) return;
        started = true;
        Reload();
    }

    // ---- paths

    /// The persistent data folder with a closing slash.
    public static string PresistentFolder => Files.PersistentFolder + "/";

    public static string SavesFolder => Files.PersistentFolder + "/" + SaveInfo.Folder;
    static string SettingsFolder => Files.PersistentFolder + "/" + SaveInfo.SettingsFolder;

    /// P/autosave/{fileName}.bytes: the older form's path; the current form adds ".jss.enc".
    public static string GetSavePath(string fileName) => SavesFolder + "/" + fileName + Extention;

    /// The save path of a slot.
    public static string GetSavePath(int slot)
    {
        string name = ApplicationManager.GetSaveName(slot);
        return GetSavePath(string.IsNullOrEmpty(name) ? SaveInfo.DefaultName : name);
    }

    /// The running game's save path.
    public static string SavePath => GetSavePath(-1);

    /// The settings file's path: P/settings/settings.bytes.
    public static string SettingsPath => SettingsFolder + "/" + SaveInfo.SettingsFolder + Extention;

    /// The slot's preview picture: its save path with "screen.png" appended.
    public static string SaveImagePath(int index) => GetSavePath(index) + "screen.png";

    // ---- records of the running game

    /// Stores the value under the key, replacing an earlier one (memory only). Record objects are held by
    /// reference, so later changes to them reach the next write.
    public static void AddSave(string key, object? obj)
    {
        EnsureStarted();
        data ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        data[key] = obj;
    }

    /// Whether the record table holds the key; false when none is loaded.
    public static bool HasKey(string key)
    {
        EnsureStarted();
        return data is not null && data.ContainsKey(key);
    }

    /// The value under the key as T: numbers, flags and texts converted (StoreValue), anything else as stored.
    /// The default of T when no table is loaded or the key is missing. A value that can't become T throws:
    /// the caller asked for the wrong type.
    public static T? LoadSave<T>(string name)
    {
        EnsureStarted();
        if (data is null || !data.TryGetValue(name, out var value)) return default;
        return StoreValue.ConvertTo<T>(value);
    }

    /// The value under the key as T for the named component, checked, since every saved value is hostile: false
    /// without a line when no table is loaded or the key is missing; false with one error line naming the key
    /// and the component when the value is null, of another kind than T (a number for a number, a flag for a
    /// flag, a text for a text, otherwise an object of type T), not finite, a whole number outside T's range or
    /// no value of T's enumeration. The component then keeps its own value for that value alone.
    public static bool TryLoad<T>(string key, string component, out T value)
    {
        value = default!;
        EnsureStarted();
        if (data is null || !data.TryGetValue(key, out var stored)) return false;
        if (TryTake(stored, typeof(T), out object? taken, out string why))
        {
            value = (T)taken!;
            return true;
        }
        Refuse(key, component, why);
        return false;
    }

    /// A number read as in TryLoad that must also lie within [min, max].
    public static bool TryLoad<T>(string key, string component, T min, T max, out T value) where T : struct, INumber<T>
    {
        if (!TryLoad(key, component, out value)) return false;
        if (value >= min && value <= max) return true;
        Refuse(key, component, string.Create(CultureInfo.InvariantCulture, $"{value} is outside {min} to {max}"));
        value = default;
        return false;
    }

    /// A number inside a saved record, checked like the numbers of TryLoad: true when it lies within [min, max]
    /// (so it is finite); otherwise false with one error line naming the key, the component and the field.
    public static bool Within<T>(string key, string component, string field, T value, T min, T max) where T : struct, INumber<T>
    {
        if (value >= min && value <= max) return true;
        Refuse(key, component, string.Create(CultureInfo.InvariantCulture, $"its {field} {value} is outside {min} to {max}"));
        return false;
    }

    /// The error line of a saved value that a component refuses once read (a record whose field is out of range).
    public static void Refuse(string key, string component, string why)
        => Log.Error($"{component}: the saved value \"{key}\" is refused ({why}); its default is kept");

    static bool TryTake(object? stored, Type type, out object? taken, out string why)
    {
        taken = null;
        why = "";
        if (stored is null) { why = "it is null"; return false; }
        if (type.IsEnum)
        {
            if (!IsWhole(stored)) { why = $"a {Describe(stored)} is no {type.Name}"; return false; }
            try { taken = StoreValue.ConvertTo(stored, type); }
            catch (OverflowException) { taken = null; }
            if (taken is not null && Enum.IsDefined(type, taken)) return true;
            why = $"{stored} is no {type.Name}";
            return false;
        }
        if (IsNumber(type))
        {
            if (!IsNumber(stored.GetType())) { why = $"a {Describe(stored)} is no number"; return false; }
            if (stored is double d && !double.IsFinite(d) || stored is float f && !float.IsFinite(f)) { why = "it is not finite"; return false; }
            try { taken = StoreValue.ConvertTo(stored, type); }
            catch (OverflowException) { why = string.Create(CultureInfo.InvariantCulture, $"{stored} is out of the range of {type.Name}"); return false; }
            // A double beyond the range of a float becomes an infinity without a fault of its own.
            if (taken is float narrowed && !float.IsFinite(narrowed)) { why = string.Create(CultureInfo.InvariantCulture, $"{stored} is out of the range of {type.Name}"); return false; }
            return true;
        }
        if (type.IsInstanceOfType(stored)) { taken = stored; return true; }
        why = $"a {Describe(stored)} is no {type.Name}";
        return false;
    }

    static bool IsNumber(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double)
        || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    static bool IsWhole(object v) => v is int or long or short or byte or uint or ulong or ushort or sbyte;

    static string Describe(object v) => v switch
    {
        string => "text",
        bool => "flag",
        _ when IsNumber(v.GetType()) => "number",
        _ => v.GetType().Name,
    };

    /// The keys of the record table, in no set order; none when no table is loaded.
    public static IEnumerable<string> Keys
    {
        get
        {
            EnsureStarted();
            return data is null ? Array.Empty<string>() : data.Keys;
        }
    }

    /// Removes the key; nothing when no table is loaded.
    public static void RemoveSave(string name)
    {
        EnsureStarted();
        data?.Remove(name);
    }

    /// Raised after the game data was cleared (a new game, a resumed slot): records kept aside for the next
    /// save belong to the game that ended.
    public static event Action? DataCleared;

    /// Empties the record table when one is loaded.
    public static void ClearData()
    {
        EnsureStarted();
        data?.Clear();
        DataCleared?.Invoke();
    }

    /// Writes the whole record table to the running game's save file; nothing when no table is loaded.
    /// False when the write failed (logged; the previous file is left whole).
    public static bool WriteSave()
    {
        EnsureStarted();
        return data is null || SaveData();
    }

    static bool SaveData() => DataPrefs.SaveWithVelmoData(SavePath, data);

    /// Creates the folders, reads the running game's file into the record table (absent when it has none or
    /// it can't be read) and reloads the settings.
    public static void Reload()
    {
        started = true;
        if (!Files.FolderExists(SavesFolder)) Files.CreateFolder(SavesFolder);
        if (!Files.FolderExists(SettingsFolder)) Files.CreateFolder(SettingsFolder);
        data = DataPrefs.LoadWithVelmoData<Dictionary<string, object?>>(SavePath);
        ReloadSettings();
    }

    // ---- settings

    /// The setting under the key, which must already be a T (no conversion); the default of T when no settings
    /// can be loaded or the key is missing.
    public static T? GetSettings<T>(string key)
    {
        EnsureStarted();
        if (settings is null) ReloadSettings();
        if (settings is null || !settings.TryGetValue(key, out var value)) return default;
        if (value is null)
            return default(T) is null ? default : throw new InvalidCastException($"The setting {key} is absent and can't be read as {typeof(T).Name}");
        if (value is T t) return t;
        throw new InvalidCastException($"The setting {key} holds a {value.GetType().Name}, not a {typeof(T).Name}");
    }

    /// Whether the settings table holds the key.
    public static bool HasSettings(string key)
    {
        EnsureStarted();
        if (settings is null) ReloadSettings();
        return settings is not null && settings.ContainsKey(key);
    }

    /// Stores the setting and writes the settings file at once; false when the write failed.
    public static bool UpdateSettings(string key, object? obj)
    {
        EnsureStarted();
        if (settings is null) ReloadSettings();
        settings ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        settings[key] = obj;
        return DataPrefs.SaveWithVelmoData(SettingsPath, settings);
    }

    /// Writes the loaded settings table to the settings file.
    public static bool UpdateSettings()
    {
        EnsureStarted();
        if (settings is null) ReloadSettings();
        return settings is null || DataPrefs.SaveWithVelmoData(SettingsPath, settings);
    }

    // The settings table inside the settings file is the store's own: a damaged type name on it costs nothing.
    static readonly string[] SettingsContainers = { SettingsController.settingsName };

    internal static void ReloadSettings()
        => settings = DataPrefs.LoadWithVelmoData<Dictionary<string, object?>>(SettingsPath, SettingsContainers);

    // ---- files and slots

    /// Whether the slot's save file exists in either form.
    public static bool HasSave(int slot) => HasSavePath(GetSavePath(slot));

    /// Whether the save of that name ("save_2", "temp") exists in either form.
    public static bool HasSave(string file) => HasSavePath(GetSavePath(file));

    static bool HasSavePath(string path) => Files.Exists(path + DataPrefs.JsonSuffix) || Files.Exists(path);

    /// Whether any slot from 0 to SavesCount has a save file.
    public static bool HasAnySave()
    {
        for (int slot = 0; slot <= SavesCount; slot++)
            if (HasSave(slot)) return true;
        return false;
    }

    /// Deletes the slot's save file in each form; false (logged) when a file could not be deleted.
    public static bool DeleteSave(int slot) => DeleteSavePath(GetSavePath(slot));

    /// Deletes the running game's save file in each form.
    public static bool ClearTemp() => DeleteSavePath(SavePath);

    /// Deletes the slot-0 save file in each form.
    public static bool ClearAutosave() => DeleteSavePath(GetSavePath(0));

    // A file the store could not read whole is kept aside instead of deleted.
    static bool DeleteSavePath(string path)
    {
        bool ok = true;
        foreach (var file in new[] { path + DataPrefs.JsonSuffix, path })
            if (Files.Exists(file)) ok &= DataPrefs.KeepAside(file) && Files.Delete(file);
        return ok;
    }

    /// Whether the slot's save may be copied back: its current-form file matches the mark recorded for it, or
    /// it has no mark, or it has only the older form. Resuming checks this before it clears the running game.
    public static bool IsSlotIntact(int slot)
    {
        EnsureStarted();
        string source = GetSavePath(slot) + DataPrefs.JsonSuffix;
        if (!Files.Exists(source) || !Preferences.Has(HashPath + source)) return HasSave(slot);
        var mark = MarkOfFile(source);
        return mark is not null && mark == Preferences.GetString(HashPath + source);
    }

    /// Forgets the digest recorded for the slot's save file (the slot was deleted).
    public static void ForgetMark(int slot)
    {
        EnsureStarted();
        Preferences.Delete(HashPath + GetSavePath(slot) + DataPrefs.JsonSuffix);
    }

    // The mark of a file's bytes exactly as they stand on the disk.
    internal static string? MarkOfFile(string path)
    {
        var bytes = Files.ReadBytes(path);
        return bytes is null ? null : Md5.HexOf(bytes);
    }

    /// Copies the running game's save file to the slot (forward) with its mark, or the slot's file back to the
    /// running game when its mark still matches. The target is replaced only by a complete copy. False, with an
    /// error line, when nothing was copied: the source is missing or can't be read, the copy failed, or (going
    /// back) the slot no longer matches its mark, in which case the running game's file is left as it was.
    public static bool CloneTempSaveTo(int slot, bool forward)
    {
        EnsureStarted();
        int sourceSlot = forward ? -1 : slot, targetSlot = forward ? slot : -1;
        string s = GetSavePath(sourceSlot) + DataPrefs.JsonSuffix, d = GetSavePath(targetSlot) + DataPrefs.JsonSuffix;
        if (forward)
        {
            // The running game is always written in the current form; without it there is nothing to copy.
            var mark = Files.Exists(s) ? MarkOfFile(s) : null;
            if (mark is null) { Log.Error($"No running game to copy to slot {slot}: {s}"); return false; }
            // The slot's old mark goes before the copy and the new one comes after it, so an interruption
            // anywhere leaves a file with its own mark or with none (copied back unchecked), never a mismatch.
            Preferences.Delete(HashPath + d);
            if (!Files.Copy(s, d)) return false;
            Preferences.SetString(HashPath + d, mark);
            return true;
        }
        if (Files.Exists(s))
        {
            if (Preferences.Has(HashPath + s))
            {
                var mark = MarkOfFile(s);
                if (mark is null) return false;
                if (mark != Preferences.GetString(HashPath + s))
                {
                    Log.Error($"The save in slot {slot} does not match its mark and is not loaded: {s}");
                    return false;
                }
            }
        }
        else
        {
            s = GetSavePath(sourceSlot);
            d = GetSavePath(targetSlot);
            if (!Files.Exists(s)) { Log.Error($"No save in slot {sourceSlot} to copy: {s}"); return false; }
        }
        return Files.Copy(s, d);
    }

    /// The mark of a text: the MD5 digest of its UTF-8 bytes (the bytes of its save file) in 32 upper-case
    /// hexadecimal digits. Every character counts: a changed letter outside ASCII changes the mark.
    public static string CalculateMD5Hash(string input) => Md5.HexOf(Files.Utf8.GetBytes(input));

    /// The time shown for a save: the current form's last write time (reading a slot must not move it), else
    /// the older form's, else (with the error "No save on path ") the current time; local times.
    public static DateTime GetSaveDateTime(string file)
    {
        string path = GetSavePath(file);
        if (Files.Exists(path + DataPrefs.JsonSuffix) && Files.LastWriteTime(path + DataPrefs.JsonSuffix) is { } saved) return saved;
        if (Files.Exists(path) && Files.LastWriteTime(path) is { } written) return written;
        Log.Error("No save on path " + path);
        return DateTime.Now;
    }

    /// The slot's preview picture as a sprite of the whole picture with its pivot at the centre; absent when
    /// the slot has none or it can't be decoded (an error line).
    public static Sprite? GetSpriteForSave(int index)
    {
        string path = SaveImagePath(index);
        if (!Files.Exists(path)) return null;
        var bytes = Files.ReadBytes(path);
        if (bytes is null) return null;
        if (Picture.TryDecode(bytes, out var picture, out var failure))
            return Sprite.FromTexture(Texture2D.FromPicture(picture!, Path.GetFileName(path)));
        Log.Error("Error loading screenshot " + index.ToString(CultureInfo.InvariantCulture) + " " + failure);
        return null;
    }
}
