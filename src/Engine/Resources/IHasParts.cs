namespace Fallow.Engine.Resources;

/// An asset that holds named assets of its own (a mixer's groups and snapshots). The loader asks it for
/// "<asset path>/<part name>" when no file has the whole path, so content can name a part like any asset.
public interface IHasParts
{
    /// The part of that name that is a <paramref name="type"/>, or null.
    Asset? Part(string name, Type type);
}
