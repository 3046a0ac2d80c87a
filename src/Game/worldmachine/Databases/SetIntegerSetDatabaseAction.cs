namespace Fallow.Game.WorldMachine;

/// Adds an integer to a database set, or removes it, when its node is entered.
public class SetIntegerSetDatabaseAction : Action, IOnEnterHandler
{
    public enum ChangeType { Add = 0, Remove = 1 }

    public DatabaseVaribleReference variable = new();
    public ChangeType changeType;
    public int value;

    public virtual void OnEnter(Transition? transition) => DatabaseChanges.Set(variable, (int)changeType, value, DatabaseChanges.NotFound, logUnknown: false);
}
