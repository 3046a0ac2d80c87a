/*
 * Looks the flag up through DatabaseChanges.Get at each query; a variable that can't be fetched
 * leaves the condition unsatisfied, for False as well as True.
 */
namespace Fallow.Game;

/// Whether a database flag is true (or false).
public class CheckDatabaseBool : WorldMachine.Condition
{
    public enum CompareType { True = 0, False = 1 }

    public DatabaseVaribleReference variable = new();
    public CompareType compareType;

    public override bool IsSatisfied
    {
        get
        {
            var v = DatabaseChanges.Get<BoolDatabaseVariable>(variable);
            if (v is null) return false;
            return compareType == CompareType.True ? v.Value : !v.Value;
        }
    }
}
