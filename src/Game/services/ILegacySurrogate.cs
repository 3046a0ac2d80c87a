namespace Fallow.Game;

/// A replacement handler of the older binary save form: how one kind of value that the form could not store
/// itself was written as named members, and how it is built again from them.
public interface ILegacySurrogate
{
    /// Whether the handler stands for the type of that name (its name without namespace).
    bool Handles(string typeName);

    /// Writes the value's members.
    void GetObjectData(object value, IDictionary<string, object?> members);

    /// Builds a new value from its members.
    object SetObjectData(IReadOnlyDictionary<string, object?> members);
}
