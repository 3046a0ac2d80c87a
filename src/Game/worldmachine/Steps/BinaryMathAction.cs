using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// The arithmetic actions: first op second into result, through the operator of the first operand's kind.
public abstract class BinaryMathAction : Action
{
    public Variable? first;
    public Variable? second;
    public Variable? result;
    readonly Type?[] parameterTypes = new Type?[2];
    readonly Type?[] attributes = new Type?[1];
    readonly object?[] parameters = new object?[2];

    public void DoAction(Type attributeType)
    {
        if (first == null || second == null || result == null) return;
        attributes[0] = attributeType;
        parameterTypes[0] = second!.GetType();
        parameterTypes[1] = result!.GetType();
        parameters[0] = second;
        parameters[1] = result;
        var method = OperatorLookup.Find(first!.GetType(), parameterTypes, attributes);
        if (method == null)
        {
            Log.Error("Can't perform operation " + first.GetType().Name + " to " + second.GetType().Name);
            return;
        }
        method.Info.Invoke(first, parameters);
    }
}
