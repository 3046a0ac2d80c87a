/*
 * Creates a uniquely named assets folder under the system's temporary path, makes it the engine's
 * root, and removes it on disposal. Chained Write calls add the files.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Tests.Content;

/// A throw-away assets folder for content that must not sit in the repository (faulty files).
public sealed class TempAssets : IDisposable
{
    /// <summary>
    /// The unique part is the parent folder, which is why Dispose deletes one level above Root.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "fallow-assets-" + Guid.NewGuid().ToString("N"), "assets");

    public TempAssets()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        ContentTypes.Include(typeof(TempAssets).Assembly);
        Assets.SetRoot(Root);
    }

    public TempAssets Write(string pathBelowAssets, string text)
    {
        var file = Path.Combine(Root, pathBelowAssets);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose()
    {
        Assets.SetRoot(null);
        // A file still held open must not fail a finished test.
        try { Directory.Delete(Path.GetDirectoryName(Root)!, true); } catch (IOException) { }
    }
}
