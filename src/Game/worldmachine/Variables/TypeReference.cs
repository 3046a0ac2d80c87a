using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachineReflectionUtility;
using Newtonsoft.Json;

namespace Fallow.Game.WorldMachine;

/// A stored kind, by name; resolved through the reflection registry and cached. Only the game's own kinds may
/// be stored (subclasses may narrow that further). Saved records may hold one.
[Fallow.Engine.Serialization.StoreRecord]
public class TypeReference
{
    [Designer, JsonProperty("typeName")] string? typeName;
    [JsonIgnore] TypeDescriptor? descriptor;

    public string? TypeName => typeName;

    /// The descriptor of the named kind (absent for an empty or unknown name). Setting absent empties the
    /// reference; a kind that is not allowed here is refused with an error line.
    [JsonIgnore]
    public TypeDescriptor? Descriptor
    {
        get
        {
            if (descriptor is not null) return descriptor;
            if (string.IsNullOrEmpty(typeName)) return null;
            var kind = KindNames.Resolve(typeName);
            return descriptor = kind is null ? null : ReflectionUtility.GetDescriptor(kind);
        }
        set
        {
            if (value is null) { typeName = ""; descriptor = null; return; }
            if (!IsAllowedType(value.Type)) { Log.Error("Type is not allowed to be stored here"); return; }
            descriptor = value;
            typeName = KindNames.NameOf(value.Type);
        }
    }

    [JsonIgnore]
    public Type? Type
    {
        get => Descriptor?.Type;
        set => Descriptor = ReflectionUtility.GetDescriptor(value);
    }

    /// The game's own kinds only; engine and library kinds are refused.
    public virtual bool IsAllowedType(Type kind) => kind.Assembly == typeof(TypeReference).Assembly;
}
