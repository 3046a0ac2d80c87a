/*
 * Asks the variable for its count as an ICountProvider, so one condition serves sets of any item
 * type, and compares that count with the constant at each query.
 */
using Fallow.Engine.Platform;

namespace Fallow.Game;

/// Compares the number of members of a database set with a constant.
public class CheckDatabaseSetCount : WorldMachine.Condition
{
    public enum CompareType { Less = 0, Equals = 1, Greater = 2 }

    public DatabaseVaribleReference variable = new();
    public int value;
    public CompareType compareType;

    public override bool IsSatisfied
    {
        get
        {
            // Also covers an absent reference and a variable without a count. A missing set is
            // therefore not an empty one: Less with 1 holds only for the latter.
            if (variable?.Variable is not ICountProvider counted)
            {
                Log.Error(DatabaseChanges.CantGet);
                return false;
            }
            switch (compareType)
            {
                case CompareType.Less: return counted.Count < value;
                case CompareType.Equals: return counted.Count == value;
                case CompareType.Greater: return counted.Count > value;
                default: Log.Error("Unknown operation"); return false;
            }
        }
    }
}
