namespace Fallow.Game;

/// An object condition on a database flag; an unset reference never blocks.
public class DatabaseBoolCondition : ConditionBehaviour
{
    public enum CompareType { True = 0, False = 1 }

    public DatabaseVaribleReference variableToCheck = new();
    public CompareType type;

    public override int Complexity => 100;

    public override bool IsSatisfied()
    {
        if (variableToCheck == null || !variableToCheck.IsSet) return true;
        var v = DatabaseChanges.Get<BoolDatabaseVariable>(variableToCheck);
        if (v is null) return false;
        return type == CompareType.True ? v.Value : !v.Value;
    }
}
