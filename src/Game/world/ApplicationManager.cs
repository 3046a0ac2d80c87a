using System.Globalization;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI.Events;

namespace Fallow.Game;

/// The application object, kept across scene loads: saves the running game into slots and starts the scene
/// loader's routines, which run hosted on it (destroying it ends a load where it stands).
public class ApplicationManager : Singleton<ApplicationManager>
{
    Action? m_LeaveEncounterArrival;

    protected override void OnWake()
    {
        base.OnWake();
        var system = FindFirst<EventSystem>(includeInactive: true);
        if (system == null)
        {
            var holder = new SceneObject("EventSystem");
            holder.Transform.SetParent(Transform, false);
            system = holder.Add<EventSystem>();
        }
        system!.sendNavigationEvents = false;
        if (Transform.Parent == null) KeepAcrossLoads(Object);
    }

    /// The save name of a slot: "autosave" for 0, "save_" and the number for a player slot, "temp" (the running
    /// game) for a negative slot.
    public static string GetSaveName(int slot)
        => slot == 0 ? SaveInfo.DefaultName : slot > 0 ? "save_" + slot.ToString(CultureInfo.InvariantCulture) : SaveInfo.TempSave;

    /// Saves the running game, then copies it to the slot, then runs the completion.
    public void SaveGame(int slot, Action? onSaved = null) => CreateGameSave(() =>
    {
        CloneTempSave(slot);
        onSaved?.Invoke();
    });

    /// Saves the running game at once: holders, pickups, the player's place, the save broadcast, then the
    /// game-saved event and the completion.
    public void CreateGameSave(Action? onSaved = null)
    {
        Scenes.CollectGarbage();
        Scenes.UnloadUnusedAssets();
        Log.Info("Before save");
        ItemHolderSaveHandler.Save();
        Log.Info("Before save pickups");
        var pickups = PickUpManager.Instance;
        if (pickups != null) pickups!.SavePickUpItems(Scenes.ActiveName);
        Log.Info("Before save spawn point");
        SceneLoadManager.Instance.SaveSpawnPoint(CurrentPlace(cameraRotation: true));
        Log.Info("Before game saved");
        EventManager.Instance.SaveGame();
        Log.Info("Game saved");
        EventManager.Instance.GameSaved();
        Log.Info("Save final");
        onSaved?.Invoke();
        Scenes.CollectGarbage();
        Scenes.UnloadUnusedAssets();
        Log.Info("End of callback");
    }

    /// The active scene at the player's position; the rotation is the camera's (a save) or the player
    /// object's own (leaving an encounter). Without a player: the origin.
    internal static Transfer CurrentPlace(bool cameraRotation) => PlaceIn(new SceneReference(Scenes.ActivePath), cameraRotation);

    static Transfer PlaceIn(SceneReference scene, bool cameraRotation)
    {
        var player = Player.Instance;
        if (player == null) return new Transfer(scene, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var camera = cameraRotation ? player!.FPCamera : null;
        return new Transfer(scene, player!.Transform.Position, camera == null ? player.Transform.Rotation : camera!.Transform.Rotation);
    }

    /// Copies the running game's save file with its digest and its item database to the slot as one unit (a
    /// kill on the way leaves the old slot or the new one), then the picture. A failed copy leaves the slot as it
    /// was, with an error line and the message "Error while saving game"; the running game is left as it was.
    public static bool CloneTempSave(int slot)
    {
        Log.Info("Trying to clone save " + slot.ToString(CultureInfo.InvariantCulture));
        var failed = SlotFiles.Write(slot);
        if (failed is null)
        {
            CopyPreviewToAutosaveToSlot(slot);
            return true;
        }
        Log.Error("Error while saving " + failed + " to slot " + slot.ToString(CultureInfo.InvariantCulture));
        var ui = UIManager.Instance;
        if (ui != null) ui!.ShowText("Error while saving game");
        return false;
    }

    /// Replaces the slot's picture by the running game's, or leaves it without one when the running game has
    /// none.
    public static void CopyPreviewToAutosaveToSlot(int slot)
    {
        try
        {
            string target = PlayerSaveManager.SaveImagePath(slot);
            if (!Files.Delete(target)) throw new IOException("can't delete " + target);
            string source = PlayerSaveManager.SavePath + ".png";
            if (Files.Exists(source) && !Files.Copy(source, target)) throw new IOException("can't copy " + source);
        }
        catch (Exception e)
        {
            Log.Error("Error while copy of save screenshot: " + e);
        }
    }

    /// Writes the running game's picture (the last drawn frame of the render canvas) beside its save; without
    /// a canvas the old picture stays.
    public void CreatePreview()
    {
        var canvas = FindFirst<RenderCanvas>();
        if (canvas == null) return;
        var picture = canvas!.CaptureScreen();
        if (picture == null) return;
        if (!Files.WriteBytes(PlayerSaveManager.SavePath + ".png", picture.EncodeToPng()))
            Log.Error("Error while writing the save screenshot");
    }

    /// Starts the load of the saved level.
    public void LoadSaveLevel() => StartRoutine(SceneLoadManager.Instance.LoadSaveLevel(isReloading: false, updateSaveData: false));

    /// Starts the reload of the saved level (after a death, or a resume during play).
    public void RestartSaveLevel() => StartRoutine(SceneLoadManager.Instance.LoadSaveLevel(isReloading: true, updateSaveData: false));

    /// Starts the transfer load to the point.
    public void ChangeLevel(Transfer point) => StartRoutine(SceneLoadManager.Instance.Load(point));

    /// Starts the encounter load.
    public void LoadEncounter(Transfer level) => StartRoutine(SceneLoadManager.Instance.LoadEncounterLevel(level));

    /// Leaves an encounter for the scene, at the player's position and its own rotation; before the closing
    /// save the global-map avatar goes back to its saved pose.
    public void LeaveEncounter(SceneReference reference)
        => StartRoutine(SceneLoadManager.Instance.Load(PlaceIn(reference, cameraRotation: false), m_LeaveEncounterArrival ??= PlaceAvatar));

    static void PlaceAvatar()
    {
        var avatar = FindFirst<GlobalMapCharacter>();
        if (avatar == null) { Log.Error("No global map character to place at its saved pose"); return; }
        avatar!.LoadSavedPosition();
    }

    /// Deletes the running game's save files and item database.
    public static void ClearTemp()
    {
        PlayerSaveManager.ClearTemp();
        ItemDatabase.ClearTemp();
    }

    /// Deletes slot 0's older-form save file and its item database.
    public static void ClearAutosave()
    {
        Files.Delete(PlayerSaveManager.GetSavePath(0));
        ItemDatabase.ClearAutosave();
    }

    public void ApplicationQuit() => Application.Quit();
}
