namespace Fallow.Game.WorldMachine;

/// Sets, clears or toggles a database flag when its node is entered.
public class SetBoolDatabaseAction : Action, IOnEnterHandler
{
    public enum ChangeType { True = 0, False = 1, Toggle = 2 }

    public DatabaseVaribleReference variable = new();
    public ChangeType changeType;

    public virtual void OnEnter(Transition? transition) => DatabaseChanges.Bool(variable, (int)changeType);
}
