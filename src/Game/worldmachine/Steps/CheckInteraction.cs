/*
 * Reads an integer database variable at each query and compares it with a fixed count, the
 * variable on the left: value 2 with count 3 satisfies Less.
 */
using Fallow.Engine.Platform;

namespace Fallow.Game;

/// Compares the interaction count in a database integer with a number.
public class CheckInteraction : WorldMachine.Condition
{
    public enum CompareType { Less = 0, Equal = 1, Greater = 2 }

    public DatabaseVaribleReference variable = new();
    public CompareType compareType;
    public int count;

    public override int Complexity => 50;

    public override bool IsSatisfied
    {
        get
        {
            var v = DatabaseChanges.Get<IntegerDatabaseVariable>(variable);
            // A variable that isn't found satisfies no comparison; it does not count as zero, so
            // Less fails too.
            if (v is null) return false;
            switch (compareType)
            {
                case CompareType.Less: return v.Value < count;
                case CompareType.Equal: return v.Value == count;
                case CompareType.Greater: return v.Value > count;
                default: Log.Error("Unknown compare type"); return false;
            }
        }
    }
}
