/*
 * Points the static Files at a uniquely named temp folder and empties the log, so a test starts
 * without stored values or earlier errors.
 */
using Fallow.Engine.Platform;

namespace Fallow.Engine.Tests.Platform;

/// A fresh persistent data folder for one test, removed afterwards.
public sealed class TempDataFolder : IDisposable
{
    public string Path { get; }

    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fallow-test-" + Guid.NewGuid().ToString("N"));
        Files.UsePersistentFolder(Path);
        Log.Clear();
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A failed removal, such as of a folder never created, must not fail the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
