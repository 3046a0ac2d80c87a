namespace Fallow.Game.WorldMachine;

/// Sets a database integer, or adds or subtracts a constant, when its node is entered.
public class SetIntegerDatabaseAction : Action, IOnEnterHandler
{
    public enum ChangeType { Decrement = -1, Set = 0, Increment = 1 }

    public DatabaseVaribleReference variable = new();
    public ChangeType changeType;
    public int value;

    public virtual void OnEnter(Transition? transition) => DatabaseChanges.Integer(variable, (int)changeType, value);
}
