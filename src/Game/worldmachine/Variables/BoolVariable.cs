/*
 * Holds a true or false value and receives comparison outcomes through BoolValue, which raises the
 * notice on a change; SetDirect and AssignValue write the field without it.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

[SerializableStateMachineObject]
public class BoolVariable : Variable
{
    [Designer, HideName, BeginHorizontal] bool boolValue;

    /// Setting another value raises the changed notice.
    public bool BoolValue
    {
        get => boolValue;
        set
        {
            if (boolValue == value) return;
            boolValue = value;
            NotifyOnChanged();
        }
    }

    internal void SetDirect(bool value) => boolValue = value;

    /// <summary>
    /// A null other gives false, not an untouched result.
    /// </summary>
    [EqualMethod]
    public void AreEqual(BoolVariable other, BoolVariable result) { if (result != null) result.BoolValue = other != null && boolValue == other.boolValue; }

    /// <summary>
    /// A null source stores false rather than keeping the old value.
    /// </summary>
    [AssignValueMethod]
    public void AssignValue(BoolVariable other) => boolValue = other != null && other.boolValue;
}
