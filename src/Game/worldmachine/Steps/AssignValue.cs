using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// Assigns one variable's value to another through the assignment operator of the target's kind.
[MenuLocation("Operators/Assign value")]
public class AssignValue : Action, IOnEnterHandler
{
    public Variable? from;
    public Variable? to;
    readonly Type?[] parameterTypes = new Type?[1];
    readonly Type?[] attributes = { typeof(AssignValueMethodAttribute) };
    // the operator found for the operands' kinds of the last call, looked up again only when they change
    Type? resolvedFrom, resolvedTo;
    OperatorCall? call;

    public virtual void OnEnter(Transition? transition)
    {
        if (from == null || to == null) return;
        var fromKind = from!.GetType(); var toKind = to!.GetType();
        if (fromKind != resolvedFrom || toKind != resolvedTo)
        {
            parameterTypes[0] = fromKind;
            var method = OperatorLookup.Find(toKind, parameterTypes, attributes);
            call = method == null ? null : OperatorLookup.CallOf(method);
            resolvedFrom = fromKind; resolvedTo = toKind;
        }
        if (call == null)
        {
            Log.Error("Can't assign " + fromKind.Name + " to " + toKind.Name);
            return;
        }
        call.Invoke(to, from);
    }
}
