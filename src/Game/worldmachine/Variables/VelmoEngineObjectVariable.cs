using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Any engine object: an asset, a scene object or a component.
[SerializableStateMachineObject]
public class VelmoEngineObjectVariable : Variable
{
    [Designer, HideName] EngineObject? reference;

    /// Setting another object raises the changed notice.
    public EngineObject? Reference
    {
        get => reference;
        set => Change(ref reference, value, ReferenceEqualityComparer.Instance);
    }
}
