using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// A reference to a kind of the game's own code.
[SerializableStateMachineObject]
public class TypeReferenceVariable : Variable
{
    [Designer, HideName] TypeReference reference = new();

    public TypeReference Reference => reference;
}
