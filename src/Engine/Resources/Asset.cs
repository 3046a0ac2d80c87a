using Fallow.Engine.Scene;

namespace Fallow.Engine.Resources;

/// Base of loaded assets (templates, text, records, and the kinds other facilities register).
/// Assets are engine objects: a destroyed one compares equal to null.
public abstract class Asset : EngineObject
{
    string name = "";

    /// The file name without its extension, or the name given in code.
    public override string Name { get => name; set => name = value ?? ""; }

    /// Path below assets/Resources without extension ("Input/zu_Input"); empty for assets made in code.
    public string ResourcePath { get; internal set; } = "";

    /// Called once when the asset is destroyed, right after it starts reading as absent; assets that hold
    /// other engine objects or sit in lists of their own let go of them here.
    protected virtual void OnAssetDestroyed() { }

    internal void RunDestroyed() => OnAssetDestroyed();
}

/// An authored data record (a file "<name>.asset" naming its record type and designer values).
/// Subclass it with designer fields; load with Assets.Load or Assets.LoadAll.
public abstract class RecordAsset : Asset
{
}

/// A text or binary file from the resources folder.
public sealed class TextAsset : Asset
{
    readonly byte[] bytes;
    string? text;

    public TextAsset(byte[] bytes) => this.bytes = bytes ?? Array.Empty<byte>();

    public TextAsset(string text)
    {
        this.text = text ?? "";
        bytes = System.Text.Encoding.UTF8.GetBytes(this.text);
    }

    /// The contents read as UTF-8 (a leading byte-order mark dropped).
    public string Text => text ??= DecodeUtf8(bytes);

    /// A copy of the raw contents.
    public byte[] Bytes => (byte[])bytes.Clone();

    /// Length of the contents in bytes.
    public int Length => bytes.Length;

    internal static string DecodeUtf8(byte[] b)
    {
        int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }

    public override string ToString() => Text;
}
