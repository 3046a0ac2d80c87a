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
    // the operator found for the operands' kinds of the last call, looked up again only when they change
    // (while the operands are the same variables their kinds are the same too)
    Type? resolvedFirst, resolvedSecond, resolvedResult, resolvedMarker;
    Variable? operandFirst, operandSecond, operandResult;
    OperatorCall? call;

    public void DoAction(Type attributeType)
    {
        if (first == null || second == null || result == null) return;
        if (!ReferenceEquals(first, operandFirst) || !ReferenceEquals(second, operandSecond) || !ReferenceEquals(result, operandResult)
            || attributeType != resolvedMarker)
            Resolve(attributeType);
        if (call == null)
        {
            Log.Error("Can't perform operation " + resolvedFirst!.Name + " to " + resolvedSecond!.Name);
            return;
        }
        call.Invoke(first, second, result);
    }

    void Resolve(Type attributeType)
    {
        operandFirst = first; operandSecond = second; operandResult = result;
        var firstKind = first!.GetType(); var secondKind = second!.GetType(); var resultKind = result!.GetType();
        if (firstKind != resolvedFirst || secondKind != resolvedSecond || resultKind != resolvedResult || attributeType != resolvedMarker)
        {
            attributes[0] = attributeType;
            parameterTypes[0] = secondKind;
            parameterTypes[1] = resultKind;
            var method = OperatorLookup.Find(firstKind, parameterTypes, attributes);
            call = method == null ? null : OperatorLookup.CallOf(method);
            resolvedFirst = firstKind; resolvedSecond = secondKind; resolvedResult = resultKind; resolvedMarker = attributeType;
        }
    }
}
