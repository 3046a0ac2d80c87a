using Fallow.Engine.Content;

namespace Fallow.Engine.Resources;

/// What a kind's loader gets: the file to read and a way to report faults in it.
public sealed class AssetSource
{
    internal AssetSource(string resourcePath, string filePath, string displayPath)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        DisplayPath = displayPath;
    }

    /// Path below assets/Resources without extension ("Sounds/Shot").
    public string ResourcePath { get; }
    /// Full path of the file on disk.
    public string FilePath { get; }
    /// The file as error lines name it ("assets/Resources/Sounds/Shot.sound").
    public string DisplayPath { get; }
    /// The file name without extension: what the asset's Name should be.
    public string Name => ResourcePath[(ResourcePath.LastIndexOf('/') + 1)..];

    public byte[] ReadBytes() => File.ReadAllBytes(FilePath);
    public string ReadText() => TextAsset.DecodeUtf8(ReadBytes());

    /// Reports one fault in this file: one error line naming the file and the place inside it.
    /// Loaders report each fault once and go on with what they can read.
    public void Fault(string place, string message) => ContentFaults.Report(DisplayPath, place, message);
}
