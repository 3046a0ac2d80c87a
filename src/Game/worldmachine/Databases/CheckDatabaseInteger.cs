/*
 * Fetches the integer through DatabaseChanges.Get at each query and compares it with the constant,
 * variable on the left: Less with 5 holds for 4 but not for 5. A variable that can't be fetched
 * gives false for each comparison, NotEqual included.
 */
using Fallow.Engine.Platform;

namespace Fallow.Game;

/// Compares a database integer with a constant.
public class CheckDatabaseInteger : WorldMachine.Condition
{
    public enum CompareType { Less = 0, LessOrEqual = 1, NotEqual = 2, Equal = 3, GreaterOrEqual = 4, Greater = 5 }

    public DatabaseVaribleReference variable = new();
    public CompareType compareType;
    public int value;

    public override bool IsSatisfied
    {
        get
        {
            var v = DatabaseChanges.Get<IntegerDatabaseVariable>(variable);
            if (v is null) return false;
            switch (compareType)
            {
                case CompareType.Less: return v.Value < value;
                case CompareType.LessOrEqual: return v.Value <= value;
                case CompareType.NotEqual: return v.Value != value;
                case CompareType.Equal: return v.Value == value;
                case CompareType.GreaterOrEqual: return v.Value >= value;
                case CompareType.Greater: return v.Value > value;
                // An enumeration field can hold a number that has no member; it is logged and
                // counts as unsatisfied.
                default: Log.Error("Unknown compare"); return false;
            }
        }
    }
}
