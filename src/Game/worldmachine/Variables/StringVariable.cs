using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

[SerializableStateMachineObject]
public class StringVariable : Variable
{
    [Designer, HideName] string? stringValue;

    /// Setting another text (ordinal comparison) raises the changed notice.
    public string? Value
    {
        get => stringValue;
        set => Change(ref stringValue, value, StringComparer.Ordinal);
    }
}
