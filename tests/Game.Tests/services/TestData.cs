using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Game.Tests.services;

/// A fresh persistent data folder for one test (the save store and preferences reload from it), with a
/// clean event hub and log; removed afterwards.
public sealed class TestData : IDisposable
{
    public string Path { get; }
    readonly bool keep, clearHub;

    /// A new data folder, deleted when done; or the given one, kept for a later host on the same folder.
    /// Without `clearHub` the event hub keeps what the last host left in it, as the game's one hub does.
    public TestData(string? folder = null, bool clearHub = true)
    {
        keep = folder is not null;
        this.clearHub = clearHub;
        Path = folder ?? NewFolder();
        Files.UsePersistentFolder(Path);
        if (clearHub) ClearHub();
        PlayerSaveManager.Reload();   // the store starts over in the new folder (and makes its folders)
        Log.Clear();
        Log.ToConsole = false;
    }

    /// A fresh folder name in the temporary folder.
    public static string NewFolder() => System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fallow-game-test-" + Guid.NewGuid().ToString("N"));

    /// A path in the data folder, slash-separated like the store's own paths.
    public string At(string relative) => Path + "/" + relative;

    /// Forgets every listener and lock of the hub, which otherwise lives for the whole process.
    public static void ClearHub()
    {
        var hub = EventManager.Instance;
        foreach (var f in typeof(EventManager).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) f.SetValue(hub, null);
            else if (f.Name == "lockers") ((List<object?>)f.GetValue(hub)!).Clear();
            else if (f.GetValue(hub) is Listeners listeners) listeners.Clear();
            else if (f.GetValue(hub) is Listeners<EventManager.GetItemHolder> holders) holders.Clear();
        }
    }

    public void Dispose()
    {
        if (clearHub) ClearHub();
        Log.ToConsole = true;
        if (!keep) try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
