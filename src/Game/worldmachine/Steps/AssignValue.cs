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
    readonly object?[] parameters = new object?[1];

    public virtual void OnEnter(Transition? transition)
    {
        if (from == null || to == null) return;
        parameterTypes[0] = from!.GetType();
        var method = OperatorLookup.Find(to!.GetType(), parameterTypes, attributes);
        if (method == null)
        {
            Log.Error("Can't assign " + from.GetType().Name + " to " + to.GetType().Name);
            return;
        }
        parameters[0] = from;
        method.Info.Invoke(to, parameters);
    }
}
