using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Game.Tests.services;

/// A fresh persistent data folder for one test (the save store and preferences reload from it), with a
/// clean event hub and log; removed afterwards.
public sealed class TestData : IDisposable
{
    public string Path { get; }

    public TestData()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fallow-game-test-" + Guid.NewGuid().ToString("N"));
        Files.UsePersistentFolder(Path);
        ClearHub();
        PlayerSaveManager.Reload();   // the store starts over in the new folder (and makes its folders)
        Log.Clear();
        Log.ToConsole = false;
    }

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
        }
    }

    public void Dispose()
    {
        ClearHub();
        Log.ToConsole = true;
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
