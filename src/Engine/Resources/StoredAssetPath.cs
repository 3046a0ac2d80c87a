namespace Fallow.Engine.Resources;

/// Marks a string designer value that holds a stored asset path ("assets/Resources/Items/Knife.object");
/// content loading and the lint check it names a template that exists.
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAssetPathAttribute : Attribute { }

/// Stored asset paths: the path from the repository root, "assets/Resources/<path>.object".
public static class StoredAssetPath
{
    public const string Prefix = "assets/Resources/";
    public const string Extension = ".object";

    /// The stored path of a template's resource path ("Items/Knife" gives "assets/Resources/Items/Knife.object").
    public static string Of(string resourcePath) => Prefix + resourcePath + Extension;

    /// The resource path inside a stored path, when it has the stored form.
    public static bool TryResourcePath(string? stored, out string resourcePath)
    {
        resourcePath = "";
        if (stored is null || !stored.StartsWith(Prefix, StringComparison.Ordinal) || !stored.EndsWith(Extension, StringComparison.Ordinal)
            || stored.Length <= Prefix.Length + Extension.Length) return false;
        resourcePath = stored[Prefix.Length..^Extension.Length];
        return true;
    }
}
