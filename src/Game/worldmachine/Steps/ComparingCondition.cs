using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// The comparison conditions: variableA compared with variableB through the comparison operator of A's kind,
/// written into a result variable of the graph.
public abstract class ComparingCondition : Condition
{
    public enum ComparingResult { Satisfied = 0, NotSatisfied = 1, NotSupported = 2 }

    public Variable? variableA;
    public Variable? variableB;
    [Designer] BoolVariable? result;
    readonly Type?[] parameterTypes = { null, typeof(BoolVariable) };
    readonly Type?[] attributes = new Type?[1];
    // the operator found for the operands' kinds of the last call, looked up again only when they change;
    // while the operands are the same variables their kinds are the same too
    Type? resolvedA, resolvedB, resolvedMarker;
    Variable? operandA, operandB;
    OperatorCall? call;

    public override int Complexity => 100;

    /// The result variable, made in the graph on first use.
    public BoolVariable? Result
    {
        get
        {
            if (result == null && Owner != null) result = Owner!.CreateStateMachineObject<BoolVariable>();
            return result;
        }
    }

    /// Two absent operands compare satisfied, one absent not. Kinds without the operator give NotSupported
    /// (after the error line): no condition built on it holds, NotEqual included.
    public ComparingResult GetIsSatisfied(Type attributeType)
    {
        if (variableA == null || variableB == null) return variableA == null && variableB == null ? ComparingResult.Satisfied : ComparingResult.NotSatisfied;
        var r = Result;
        if (r == null) return ComparingResult.NotSupported;
        if (r!.BoolValue) { r.SetDirect(false); r.NotifyOnChanged(); }
        if (!ReferenceEquals(variableA, operandA) || !ReferenceEquals(variableB, operandB) || attributeType != resolvedMarker) Resolve(attributeType);
        if (call == null)
        {
            Log.Error("Can't compare " + variableA + " " + variableB + " in node " + NodeText());
            return ComparingResult.NotSupported;
        }
        call.Invoke(variableA, variableB, r);
        return r.BoolValue ? ComparingResult.Satisfied : ComparingResult.NotSatisfied;
    }

    void Resolve(Type attributeType)
    {
        operandA = variableA; operandB = variableB;
        var kindA = variableA!.GetType(); var kindB = variableB!.GetType();
        if (kindA != resolvedA || kindB != resolvedB || attributeType != resolvedMarker)
        {
            attributes[0] = attributeType;
            parameterTypes[0] = kindB;
            var method = OperatorLookup.Find(kindA, parameterTypes, attributes);
            call = method == null ? null : OperatorLookup.CallOf(method);
            resolvedA = kindA; resolvedB = kindB; resolvedMarker = attributeType;
        }
    }

    // the node of the exit behaviour of the exit holding this condition's transition
    string NodeText()
    {
        var transition = Parent;
        var exit = transition != null ? transition!.Exit : null;
        var behaviour = exit != null ? exit!.Parent : null;
        var node = behaviour != null ? behaviour!.Parent : null;
        return node != null ? node!.ToString() : "null";
    }
}
